using System.Globalization;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Stages;
using Glenspire.Shell;

namespace Glenspire.Testing;

/// <summary>
/// A full battle field on our data, headless: stage <see cref="Level"/> played as a cleared stage by a new account
/// (its heroes in their holdings, their summons out), with a given number of the stage's monsters spread along its
/// path. The monsters take every hit but cannot fall (their health is out of reach) and the waves stop once the
/// field is set, so every frame is the same steady state: monsters walking round the path, heroes choosing targets
/// and attacking, shots in flight, summons keeping apart. For the frame benchmark and the frame's byte budget.
/// </summary>
public sealed class FullField
{
    /// <summary>The stage played.</summary>
    public const int Level = 50;

    /// <summary>The frame time: sixty frames a second.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>Health no hit takes away within any run.</summary>
    private const double Unbreakable = 1e15;

    private FullField(GameRuntime runtime) => Runtime = runtime;

    public GameRuntime Runtime { get; }

    /// <summary>
    /// Boots the game, starts the stage, lets its first monsters come, then sets the field to exactly
    /// <paramref name="monsters"/> monsters and steps <paramref name="settleFrames"/> frames so pools and
    /// caches have filled.
    /// </summary>
    public static FullField Start(int monsters, int settleFrames = 3_000)
    {
        var runtime = DataGame.Boot();
        DataGame.StartClearedStage(Level, ratingAnswered: true);
        // The field of the heroes in their holdings: the tapping hero, whose lesson would bring it in, stays out.
        Live.TutorialManager.Tutorials["JoinNewHeroFighter"] = false;
        var field = new FullField(runtime);
        // The first monsters of the stage come out, so the path they walk is known.
        for (int i = 0; i < 20_000 && field.MonsterCount() == 0; i++)
            field.Frame();
        field.Fill(monsters);
        for (int i = 0; i < settleFrames; i++)
            field.Frame();
        return field;
    }

    /// <summary>One frame; a boss entrance is ended at once, as its screen would, so it does not hold the battle still.</summary>
    public void Frame()
    {
        Runtime.Step(FrameTime);
        // Asked without the placeholders of absent keys, so the harness adds nothing to the frame's bytes.
        if (EntityRead.Child(KVGame.session, "Events") is { } events && EntityRead.Has(events, "Boss"))
            KVGame.Command("EndBossEvent", KVEntity.Empty);
    }

    /// <summary>One frame, and whether a unit joined or left the field during it.</summary>
    public bool FrameWithTurnover()
    {
        var world = PZWorld.inst;
        var before = world?.Turnover;
        Frame();
        return world?.Turnover != before;
    }

    /// <summary>
    /// Plays <paramref name="frames"/> frames and counts the bytes each makes on this thread: in all, in the frames in
    /// which no unit joined or left the field, and the most one frame with such a turnover made.
    /// </summary>
    public FrameBytes MeasureFrames(int frames)
    {
        Runtime.MakeCurrent();
        long all = 0, quiet = 0, turnover = 0;
        int turnovers = 0;
        for (int i = 0; i < frames; i++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            bool changed = FrameWithTurnover();
            long made = GC.GetAllocatedBytesForCurrentThread() - start;
            all += made;
            if (changed)
            {
                turnovers++;
                turnover = Math.Max(turnover, made);
            }
            else
            {
                quiet += made;
            }
        }
        return new FrameBytes(frames, all, quiet, turnovers, turnover);
    }

    /// <summary>The monsters on the field.</summary>
    public int MonsterCount() => WorldUtil.GetMonsters(PZWorld.inst).Count();

    /// <summary>The summons on the field.</summary>
    public int SummonCount() => WorldUtil.GetSummons(PZWorld.inst).Count();

    private void Fill(int monsters)
    {
        var world = PZWorld.inst ?? throw new InvalidOperationException("no world");
        var first = WorldUtil.GetMonsters(world).FirstOrDefault() ?? throw new InvalidOperationException("stage " + Level + " made no monster");
        string path = first.entity["MoveContext"]["Path"].ToString();
        // No more waves: every pending group is closed (closing the last one of a wave starts the next).
        for (int i = 0; i < 100 && StageManager.HasPendingGroup; i++)
            StageManager.ClearAllMonster();
        StageManager.ClearMonster();
        var names = StageMonsters();
        int points = Math.Max(1, world.GetPathCount(path));
        var random = new Random(50);
        for (int n = 0; MonsterCount() < monsters; n++)
        {
            var move = KVEntity.Empty;
            move["Path"] = path;
            int index = random.Next(points);
            move["PathIndex"] = index;
            StageManager.MakeMonster(names[n % names.Count], world.GetPath(index, path), move);
            if (n > monsters * 10)
                throw new InvalidOperationException("the field does not fill");
        }
        var extra = WorldUtil.GetMonsters(world).Skip(monsters).ToList();
        foreach (var unit in extra)
            world.RemoveUnit(unit);
        foreach (var unit in WorldUtil.GetMonsters(world))
        {
            var e = unit.entity;
            e["MaxHP"] = Unbreakable;
            e["HP"] = Unbreakable;
            e["RealHP"] = Unbreakable;
        }
    }

    /// <summary>The monsters the stage's row names, bosses left out.</summary>
    private static List<string> StageMonsters()
    {
        var row = KVSystem.GetEntity("Stages", StageManager.StageRowID(Level));
        var names = new List<string>();
        for (int i = 1; i <= StageManager.StageMonsters; i++)
        {
            var name = row["Monster" + i.ToString(CultureInfo.InvariantCulture)];
            if (name && !KVSystem.GetEntity("Monsters", name.ToString())["Boss"])
                names.Add(name.ToString());
        }
        if (names.Count == 0)
            throw new InvalidOperationException("stage " + Level + " names no monster");
        return names;
    }
}
