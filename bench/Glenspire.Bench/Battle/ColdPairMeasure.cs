using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;

namespace Glenspire.Bench.Battle;

/// <summary>
/// <see cref="ColdFieldMeasure"/> of two builds side by side in one process, frames by turns (in the order first,
/// second, second, first, ...), so the machine's load falls on both alike: each build's <c>Glenspire</c> assemblies
/// (the output folder of its <c>bench/Glenspire.Bench</c>) load in a context of their own, each boots its own game and
/// field (the first one first; then one compacting collection for both), and before each cold frame the caches are
/// emptied as there. Prints one line a build: the medians and fastest tenths of its cold and warm frames. Two fields of
/// one build still differ by a few per cent in a run (without the collection, the one started first ran 8-19 % faster),
/// so a change is measured both ways round. Run by hand:
/// <c>dotnet run -c Release --project bench/Glenspire.Bench -- coldpair FIRST_FOLDER SECOND_FOLDER [MONSTERS] [FRAMES] [BUSY]</c>
/// (1000, 600 and 0 by default).
/// </summary>
public static class ColdPairMeasure
{
    public static void Run(string[] args)
    {
        string first = Path.GetFullPath(args[0]), second = Path.GetFullPath(args[1]);
        int monsters = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1000;
        int frames = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 600;
        int busy = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 0;
        var a = OtherField(first, monsters);
        var b = OtherField(second, monsters);
        // Both fields' objects compacted alike: the one started first has otherwise been through more collections.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var fields = new (string Name, Action Current, Action Frame)[]
        {
            (first, a.Current, a.Frame),
            (second, b.Current, b.Frame),
        };
        var flush = new byte[128 << 20];
        Random.Shared.NextBytes(flush);
        var cold = new double[2][];
        var warm = new double[2][];
        for (int f = 0; f < 2; f++)
        {
            cold[f] = new double[frames];
            warm[f] = new double[frames];
        }
        long sink = 0;
        using var stop = new CancellationTokenSource();
        var helpers = ColdFieldMeasure.Busy(busy, stop.Token);
        for (int i = 0; i < frames; i++)
        {
            for (int turn = 0; turn < 2; turn++)
            {
                int f = (i + turn) % 2 == 0 ? 0 : 1;
                fields[f].Current();
                sink += ColdFieldMeasure.ReadThrough(flush);
                long start = Stopwatch.GetTimestamp();
                fields[f].Frame();
                cold[f][i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                start = Stopwatch.GetTimestamp();
                fields[f].Frame();
                warm[f][i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
        }
        stop.Cancel();
        foreach (var helper in helpers)
            helper.Join();
        for (int f = 0; f < 2; f++)
        {
            Array.Sort(cold[f]);
            Array.Sort(warm[f]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Cold field, {fields[f].Name}: {monsters} monsters, {frames} frames each by turns, {busy} threads busy beside; cold median {cold[f][frames / 2]:0} µs ({cold[f][frames / 2] / monsters:0.00} µs a monster), fastest tenth {cold[f][frames / 10]:0} µs; warm median {warm[f][frames / 2]:0} µs ({warm[f][frames / 2] / monsters:0.00} µs a monster), fastest tenth {warm[f][frames / 10]:0} µs; load {ColdFieldMeasure.Load()} ({sink & 1})"));
        }
    }

    /// <summary>The other build's field, started, and its calls that make its runtime current and step a frame.</summary>
    private static (Action Current, Action Frame) OtherField(string folder, int monsters)
    {
        var context = new OwnAssemblies(folder);
        var testing = context.LoadFromAssemblyPath(Path.Combine(folder, "Glenspire.Testing.dll"));
        var type = testing.GetType("Glenspire.Testing.FullField", throwOnError: true)!;
        var field = type.GetMethod("Start", BindingFlags.Public | BindingFlags.Static)!.Invoke(null, [monsters, 3_000])!;
        var runtime = type.GetProperty("Runtime")!.GetValue(field)!;
        var current = runtime.GetType().GetMethod("MakeCurrent", Type.EmptyTypes)!.CreateDelegate<Action>(runtime);
        var frame = type.GetMethod("Frame", Type.EmptyTypes)!.CreateDelegate<Action>(field);
        return (current, frame);
    }

    /// <summary>The game's own assemblies from the other build's folder; everything else as this process loads it.</summary>
    private sealed class OwnAssemblies(string folder) : AssemblyLoadContext("other", isCollectible: false)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name is not { } own || (own != "Glenspire" && !own.StartsWith("Glenspire.", StringComparison.Ordinal)))
                return null;
            var path = Path.Combine(folder, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
