using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Play.Stages;

/// <summary>
/// The stage engine of every battle mode. It holds the one current stage (session "Stage"), composes the stages of
/// the main mode from the data spaces "Stages", "StageDifficults" and "StageThemes", starts the stages any mode
/// hands it, shows their map, answers the success and failure questions the modes poll every tick, keeps the
/// warning flags and counts the monsters on the field by kind. Its other half turns the stage into seeded waves of
/// monster groups and spawns them (StageManager.Waves.cs, StageManager.Spawning.cs).
/// The manager belongs to its game: the static operations forward to the current game's manager, and do nothing
/// (or answer false and empty) in a game without one. It ticks on the clock "Game".
/// </summary>
[KVOrder(20)]
public partial class StageManager : PZManager, IStageProgress
{
    /// <summary>The swarm offsets: the place of each member of a spawn around its base point, by swarm index.</summary>
    public static readonly IReadOnlyList<Vector3> poses =
    [
        new(0, 0, 0), new(0, 0, 1), new(-1, 0, 0), new(0, 0, -1), new(1, 0, 0),
        new(0.7f, 0, 0.7f), new(-0.7f, 0, -0.7f), new(-0.7f, 0, 0.7f), new(0.7f, 0, -0.7f),
    ];

    private static readonly string[] CensusKinds = ["Ground", "Air", "Spirit"];

    /// <summary>The path groups of the current wave that still have monsters to spawn.</summary>
    private KVEntity _currentWave = KVEntity.Empty;

    /// <summary>Names already logged once (bad scores and swarms, missing rows), so a faulty row is told once per game.</summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>The current game's stage manager, or null when the game has none.</summary>
    public static StageManager? Current => Find<StageManager>();

    /// <summary>The current stage: session "Stage" (a missing entity when no stage runs).</summary>
    public static KVEntity stageEntity => KVGame.session[StageKeys.Stage];

    /// <summary>The path groups of the current wave still to spawn; empty without a stage manager.</summary>
    public static KVEntity currentWave => Current?._currentWave ?? KVEntity.Empty;

    /// <summary>Whether some group of the current wave still has monsters to spawn.</summary>
    public static bool HasPendingGroup => Current?.Pending ?? false;

    /// <summary>
    /// A normal stage failed: false on a grind stage; otherwise whether some monster of the world has "EndPath"
    /// (it reached the end of its path).
    /// </summary>
    public static bool isFail => Current?.Failed ?? false;

    /// <summary>
    /// The stage is won: false on a grind stage and while "Wave" or "WaveCount" is 0; otherwise the last wave runs,
    /// no group is pending and no monster is left.
    /// </summary>
    public static bool isSuccess => Current?.Succeeded ?? false;

    /// <summary>
    /// Exactly one monster of the last wave is left: false on a grind stage; otherwise "Wave" equals "WaveCount", no
    /// group is pending and one monster is in the world.
    /// </summary>
    public static bool isLastMonster => Current?.LastMonster ?? false;

    bool IStageProgress.isLastMonster => LastMonster;

    void IStageProgress.MakeNextMonster(Unit baseUnit, string monsterName) => SpawnNext(baseUnit, monsterName);

    /// <summary>
    /// Sets or clears one warning flag of the stage: with a "Handle" in the context, "Stage"."Warning".&lt;handle&gt;
    /// (a monster near the end of its path); otherwise "Stage"."Warning"."StageRage".
    /// </summary>
    public static void UpdateWarning(KVEntity context, bool isWarning)
    {
        var key = context[UnitKeys.Handle] ? context[UnitKeys.Handle].ToString() : StageKeys.StageRage;
        UpdateWarning(key, isWarning);
    }

    /// <summary>The same under a warning's key (a monster's handle as text, or <see cref="StageKeys.StageRage"/>), written in place.</summary>
    public static void UpdateWarning(string key, bool isWarning) =>
        KVInPlace.SetFlag(stageEntity[StageKeys.Warning], key, isWarning);

    private bool Pending
    {
        get
        {
            foreach (var _ in _currentWave)
                return true;
            return false;
        }
    }

    private bool Failed
    {
        get
        {
            if (stageEntity[StageKeys.Grind])
                return false;
            if (Monsters() is { } monsters)
            {
                foreach (var monster in monsters)
                {
                    if (EntityRead.Has(monster.entity, StageKeys.EndPath))
                        return true;
                }
            }
            return false;
        }
    }

    private bool Succeeded
    {
        get
        {
            var stage = stageEntity;
            int wave = stage[StageKeys.Wave].GetInt();
            int waveCount = stage[StageKeys.WaveCount].GetInt();
            if (stage[StageKeys.Grind] || wave == 0 || waveCount == 0)
                return false;
            return waveCount == wave && !Pending && MonsterCount(2) == 0;
        }
    }

    private bool LastMonster
    {
        get
        {
            var stage = stageEntity;
            if (stage.IsExistChild(StageKeys.Grind) || stage[StageKeys.WaveCount].GetInt() != stage[StageKeys.Wave].GetInt())
                return false;
            return MonsterCount(2) == 1 && !Pending;
        }
    }

    /// <summary>The live monsters of the current battle world, without allocating; null without a world.</summary>
    private static Dictionary<int, Unit>.ValueCollection? Monsters() => PZWorld.inst?.TagView("Monster");

    /// <summary>The number of monsters in the world, counted up to <paramref name="upTo"/>.</summary>
    private static int MonsterCount(int upTo)
    {
        int count = 0;
        if (Monsters() is { } monsters)
        {
            foreach (var _ in monsters)
            {
                if (++count >= upTo)
                    break;
            }
        }
        return count;
    }

    /// <summary>Logs a warning the first time the key is seen in this game.</summary>
    private void WarnOnce(string key, string format, params object?[] args)
    {
        if (_reported.Add(key))
            KVShared.Log.Warn(format, args);
    }

    /// <summary>Runs on the clock "Game"; the default tick stays.</summary>
    protected override void OnInit(KVManagerParam param) => param.timeID = KVTime.Game;

    /// <summary>
    /// The census: session "StageMonsterType" is rebuilt, counting each monster of the world under each of the kinds
    /// "Ground", "Air" and "Spirit" its entity holds, by "MonsterID".
    /// </summary>
    protected override void UpdateManager()
    {
        var session = KVGame.session;
        if (Monsters() is not { } monsters)
        {
            session["StageMonsterType"] = null;
            _written.Clear();
            return;
        }
        // Counted first; when the counts are those written last tick and the census written then is still in place,
        // the tree would come out the same, so it is left as it is.
        if (Count(monsters) && _census.SequenceEqual(_written) && ReferenceEquals(EntityRead.Child(session, "StageMonsterType"), _writtenTree))
            return;
        session["StageMonsterType"] = null;
        _written.Clear();
        // Written once per kind and monster, in the order first met: the tree a write per monster would leave,
        // without a number made for every monster every tick.
        _census.Clear();
        _censusAt.Clear();
        foreach (var monster in monsters)
        {
            var e = monster.entity;
            foreach (var kind in CensusKinds)
            {
                if (!EntityRead.Has(e, kind))
                    continue;
                string id = EntityRead.Child(e, "MonsterID")?.ToString() ?? "";
                if (id.Length == 0)
                {
                    // What the per-monster write does with a missing id (it says so in the log) is kept.
                    var count = session["StageMonsterType"][kind][id];
                    session["StageMonsterType"][kind][id] = count.GetInt() + 1;
                    continue;
                }
                Tally(kind, id);
            }
        }
        foreach (var (kind, id, count) in _census)
            session["StageMonsterType"][kind][id] = count;
        _written.AddRange(_census);
        _writtenTree = EntityRead.Child(session, "StageMonsterType");
    }

    /// <summary>
    /// Counts the monsters into the census; false when one of them has no "MonsterID". The keys are read through the
    /// slots each unit keeps of its entity, so a tick asks no table per monster.
    /// </summary>
    private bool Count(Dictionary<int, Unit>.ValueCollection monsters)
    {
        _census.Clear();
        _censusAt.Clear();
        // Taken in a list first, so that while one monster is counted those after it have their memory asked for
        // ahead, a level deeper the nearer they come (see Unit.PrefetchCensus): a full field's monsters are no longer
        // in the processor's cache by the time the census comes round.
        var walk = _walk;
        walk.Clear();
        foreach (var monster in monsters)
            walk.Add(monster);
        try
        {
            int n = walk.Count;
            for (int m = 0; m < n; m++)
            {
                for (int level = 0; level < Unit.CensusLevels; level++)
                {
                    int ahead = m + Unit.CensusLevels - level;
                    if (ahead < n)
                        walk[ahead].PrefetchCensus(level);
                }
                var monster = walk[m];
                var e = monster.entity;
                var keys = monster.Keys;
                // Read once for the monster, at its first kind: a monster of two or three kinds asks for it once.
                string? id = null;
                for (int kind = 0; kind < CensusKinds.Length; kind++)
                {
                    if (!keys.Has(e, CensusKindKeys[kind]))
                        continue;
                    // Read as text, so a text kept inline stays inline (its node would be one more line a monster).
                    id ??= keys.Text(e, Unit.K.MonsterID);
                    if (id.Length == 0)
                        return false;
                    Tally(CensusKinds[kind], id);
                }
            }
            return true;
        }
        finally
        {
            // Not kept past the count: a monster gone from the world is not held here.
            walk.Clear();
        }
    }

    /// <summary>The unit keys of the kinds of <see cref="CensusKinds"/>, in its order.</summary>
    private static readonly int[] CensusKindKeys = [Unit.K.Ground, Unit.K.Air, Unit.K.Spirit];

    private void Tally(string kind, string id)
    {
        // A stage has a handful of (kind, monster) pairs and its monsters share their id texts: a short walk with a
        // reference test first finds the pair without hashing the id; a census past that size uses its index.
        int at = -1;
        if (_census.Count <= TallyWalk)
        {
            for (int i = 0; i < _census.Count; i++)
            {
                var (k, known, _) = _census[i];
                if (ReferenceEquals(k, kind) && (ReferenceEquals(known, id) || string.Equals(known, id, StringComparison.Ordinal)))
                {
                    at = i;
                    break;
                }
            }
        }
        else if (!_censusAt.TryGetValue((kind, id), out at))
        {
            at = -1;
        }
        if (at >= 0)
        {
            _census[at] = (kind, id, _census[at].Count + 1);
            return;
        }
        _censusAt[(kind, id)] = _census.Count;
        _census.Add((kind, id, 1));
    }

    /// <summary>The census size up to which <see cref="Tally"/> walks the census instead of asking its index.</summary>
    private const int TallyWalk = 16;

    /// <summary>The census as written last tick, and the tree it was written into.</summary>
    private readonly List<(string Kind, string ID, int Count)> _written = [];
    private KVEntity? _writtenTree;

    private readonly List<(string Kind, string ID, int Count)> _census = [];
    private readonly List<Unit> _walk = [];
    private readonly Dictionary<(string, string), int> _censusAt = new();
}
