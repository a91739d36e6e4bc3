using System.Diagnostics;
using System.Globalization;
using Glenspire.Testing;

namespace Glenspire.Bench.Battle;

/// <summary>
/// The full field's frame with the processor's caches emptied before each frame, as the window's drawing leaves
/// them: before every timed frame a buffer four times the size of the last cache is read and written through, so the units' objects come
/// from main memory again, and only the frame itself is timed. Prints the median and fastest tenth of the cold
/// frames and of as many warm frames (no read-through) taken by turns, each a frame and a monster. With a third number,
/// that many helper threads read and write through buffers of their own the whole time, as the window's drawing
/// threads go through memory while the game's thread steps the next frame. Run by hand:
/// <c>dotnet run -c Release --project bench/Glenspire.Bench -- cold [MONSTERS] [FRAMES] [BUSY]</c> (1000, 600 and 0 by default).
/// </summary>
public static class ColdFieldMeasure
{
    private const int FlushBytes = 128 << 20;

    public static void Run(string[] args)
    {
        int monsters = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        int busy = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0;
        var field = FullField.Start(monsters);
        field.Runtime.MakeCurrent();
        var flush = new byte[FlushBytes];
        Random.Shared.NextBytes(flush);
        var cold = new double[frames];
        var warm = new double[frames];
        long sink = 0;
        using var stop = new CancellationTokenSource();
        var helpers = Busy(busy, stop.Token);
        for (int i = 0; i < frames; i++)
        {
            sink += ReadThrough(flush);
            long start = Stopwatch.GetTimestamp();
            field.Frame();
            cold[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            start = Stopwatch.GetTimestamp();
            field.Frame();
            warm[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        stop.Cancel();
        foreach (var helper in helpers)
            helper.Join();
        Array.Sort(cold);
        Array.Sort(warm);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Cold field: {monsters} monsters, {frames} frames each, {busy} threads busy beside; cold median {cold[frames / 2]:0} µs ({cold[frames / 2] / monsters:0.00} µs a monster), fastest tenth {cold[frames / 10]:0} µs; warm median {warm[frames / 2]:0} µs ({warm[frames / 2] / monsters:0.00} µs a monster), fastest tenth {warm[frames / 10]:0} µs; load {Load()} ({sink & 1})"));
    }

    /// <summary>Threads that read and write through a buffer of their own each until told to stop.</summary>
    internal static List<Thread> Busy(int threads, CancellationToken stop)
    {
        var started = new List<Thread>();
        for (int t = 0; t < threads; t++)
        {
            var thread = new Thread(() =>
            {
                var buffer = new byte[FlushBytes / 2];
                while (!stop.IsCancellationRequested)
                    ReadThrough(buffer);
            }) { IsBackground = true, Name = "busy " + t.ToString(CultureInfo.InvariantCulture) };
            thread.Start();
            started.Add(thread);
        }
        return started;
    }

    internal static long ReadThrough(byte[] buffer)
    {
        long sum = 0;
        for (int i = 0; i < buffer.Length; i += 64)
        {
            sum += buffer[i];
            buffer[i] = (byte)sum;
        }
        return sum;
    }

    internal static string Load()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }
}
