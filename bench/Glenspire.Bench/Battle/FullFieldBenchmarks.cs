using System.Globalization;
using BenchmarkDotNet.Attributes;
using Glenspire.Testing;

namespace Glenspire.Bench.Battle;

/// <summary>
/// One frame (1/60 s) of a full field, headless, on our data: stage 50 played as a cleared stage with a new account's
/// heroes (Knight, Archer, Witch, Cannoneer, Tamer) and their summons, and exactly <see cref="Monsters"/> of the
/// stage's monsters spread along its path, walking round it. The monsters take every hit but never fall (their health
/// is out of reach), so the field stays full and the frame is the steady state: targets chosen, attacks, shots in
/// flight, hits, separation of the summons, movement, buffs. Waves stop once the field is set.
/// Targets: at most 0.5 ms a frame on one core and 0 B allocated a frame; the cost per monster is the frame over
/// <see cref="Monsters"/> (the "Per monster" column). The cleanup prints the field before and after 3,000 more frames, the bytes a frame
/// allocates on this thread, and the most a frame in which a unit joins or leaves makes (target: at most 2 KB; a beast
/// called again from its unit's pool makes a few hundred bytes). The frames in which nothing joins or leaves must make
/// nothing: that is also a test (<c>FullFieldFrameTests</c>).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
[MedianColumn]
[PerMonsterColumn]
public class FullFieldBenchmarks
{
    private FullField _field = null!;

    /// <summary>The monsters on the field.</summary>
    [Params(300)]
    public int Monsters { get; set; }

    [GlobalSetup]
    public void Setup() => _field = FullField.Start(Monsters);

    [Benchmark]
    public void Frame() => _field.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _field.Runtime.MakeCurrent();
        int before = _field.MonsterCount();
        var bytes = _field.MeasureFrames(3_000);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// Stage {FullField.Level}: {before} monsters, {_field.MonsterCount()} after {bytes.Frames} more frames, {_field.SummonCount()} summons, {bytes.PerFrame:0.#} B a frame, {bytes.PerFrame / Monsters:0.##} B a monster; {bytes.Turnovers} frames with a unit joining or leaving, at most {bytes.MostInTurnover} B; {bytes.Quiet} B in the others"));
    }
}
