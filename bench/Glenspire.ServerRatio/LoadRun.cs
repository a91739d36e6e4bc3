using System.Diagnostics;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;

namespace Glenspire.ServerRatio;

/// <summary>One call of a run: its path, its packed body and the token it carries.</summary>
internal readonly record struct Call(string Path, byte[] Body, string Token);

/// <summary>What a run measured: calls answered 200 a second, the latency of every call and the calls answered otherwise.</summary>
internal sealed record RunFigures(double PerSecond, double P50Ms, double P99Ms, int Failed, string? FirstFailure, double CpuUsPerCall)
{
    /// <summary>The bytes the process allocated a call over the timed calls (the clients' share included).</summary>
    public double BytesPerCall => Allocated / (double)Math.Max(1, Latencies.Length + Failed);

    public long Allocated { get; init; }

    /// <summary>The latencies (ms) of the calls answered 200, in order, and the timed seconds and processor time behind the figures.</summary>
    public double[] Latencies { get; init; } = [];

    public double Seconds { get; init; }

    public TimeSpan Cpu { get; init; }

    /// <summary>The figures of several runs taken together, as if one run of their seconds added up.</summary>
    public static RunFigures Merge(IReadOnlyList<RunFigures> runs)
    {
        var all = runs.SelectMany(r => r.Latencies).Order().ToArray();
        double seconds = runs.Sum(r => r.Seconds);
        int failed = runs.Sum(r => r.Failed);
        var cpu = TimeSpan.FromTicks(runs.Sum(r => r.Cpu.Ticks));
        return new RunFigures(all.Length / seconds, Percentile(all, 0.50), Percentile(all, 0.99), failed,
            runs.Select(r => r.FirstFailure).FirstOrDefault(f => f is not null), cpu.TotalMicroseconds / Math.Max(1, all.Length + failed))
        {
            Latencies = all,
            Seconds = seconds,
            Cpu = cpu,
            Allocated = runs.Sum(r => r.Allocated),
        };
    }

    public static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}

/// <summary>
/// A closed-loop load: each client sends its next call as soon as the last one is answered, for a warm-up and then for
/// the timed seconds; only the timed calls count.
/// </summary>
internal static class LoadRun
{
    public static byte[] Pack(string json)
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(json));
        return Encoding.ASCII.GetBytes(Convert.ToBase64String(packed.ToArray()));
    }

    public static HttpClient NewClient(string baseAddress, int connections) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = connections,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
    })
    {
        BaseAddress = new Uri(baseAddress),
        Timeout = TimeSpan.FromSeconds(60),
    };

    public static async Task<(int Status, string Reply)> SendAsync(HttpClient http, Call call, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, call.Path) { Content = new ByteArrayContent(call.Body) };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/kventity");
        request.Headers.Add("Token", call.Token);
        request.Headers.Add("Version", "1");
        using var response = await http.SendAsync(request, cancel);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(cancel));
    }

    /// <summary>Runs <paramref name="clients"/> clients, client i sending <paramref name="next"/>(i, n) as its n-th call.</summary>
    public static async Task<RunFigures> RunAsync(string baseAddress, int clients, Func<int, int, Call> next, TimeSpan warmUp, TimeSpan timed)
    {
        using var http = NewClient(baseAddress, clients);
        var latencies = new List<double>[clients];
        var failed = new int[clients];
        string? firstFailure = null;
        long start = 0;
        long end = long.MaxValue;
        var begin = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        async Task Client(int index)
        {
            var own = latencies[index] = new List<double>(4096);
            await begin.Task;
            for (int n = 0; ; n++)
            {
                long sent = Stopwatch.GetTimestamp();
                if (sent >= end)
                    return;
                var (status, reply) = await SendAsync(http, next(index, n), CancellationToken.None);
                long answered = Stopwatch.GetTimestamp();
                if (sent < start || answered > end)
                    continue;
                if (status == 200)
                {
                    own.Add(Stopwatch.GetElapsedTime(sent, answered).TotalMilliseconds);
                }
                else
                {
                    failed[index]++;
                    Interlocked.CompareExchange(ref firstFailure, $"{status} {reply}", null);
                }
            }
        }

        var running = Enumerable.Range(0, clients).Select(i => Task.Run(() => Client(i))).ToArray();
        start = Stopwatch.GetTimestamp() + (long)(warmUp.TotalSeconds * Stopwatch.Frequency);
        end = start + (long)(timed.TotalSeconds * Stopwatch.Frequency);
        begin.SetResult();
        // The process's processor time over the timed calls (the clients' share included, the same for every server).
        while (Stopwatch.GetTimestamp() < start)
            await Task.Delay(10);
        var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        long allocatedStart = GC.GetTotalAllocatedBytes();
        while (Stopwatch.GetTimestamp() < end)
            await Task.Delay(10);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
        long allocated = GC.GetTotalAllocatedBytes() - allocatedStart;
        await Task.WhenAll(running);

        var all = latencies.SelectMany(l => l).Order().ToArray();
        return new RunFigures(all.Length / timed.TotalSeconds, RunFigures.Percentile(all, 0.50), RunFigures.Percentile(all, 0.99), failed.Sum(), firstFailure,
            cpu.TotalMicroseconds / Math.Max(1, all.Length + failed.Sum()))
        {
            Latencies = all,
            Seconds = timed.TotalSeconds,
            Cpu = cpu,
            Allocated = allocated,
        };
    }
}
