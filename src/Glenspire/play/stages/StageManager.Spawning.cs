using System.Globalization;
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Play.Stages;

public partial class StageManager
{
    /// <summary>Seconds the first group of the first wave waits; each later group waits <see cref="FirstDelayStep"/> more.</summary>
    public const double FirstDelay = 2;

    /// <inheritdoc cref="FirstDelay"/>
    public const double FirstDelayStep = 0.5;

    /// <summary>Seconds every path waits before its first monster of a later wave.</summary>
    public const double WaveBreak = 10;

    /// <summary>The most units one spawn makes: the size of the swarm offset table.</summary>
    public const int MaxSwarm = 9;

    /// <summary>The speed layer of the clock "Game" that all but stops the battle while a boss enters.</summary>
    public const string BossSpeedLayer = "Boss";

    private readonly List<string> _groupWalk = [];

    /// <summary>
    /// Starts wave <paramref name="wave"/> of the current stage: "Wave" is set, the wave composed
    /// (<see cref="MakeWave"/>), "MonsterList" filled with the display of each monster in it and each group's
    /// "MonsterCount" zeroed; spawn timing is not reset. A wave before the last that composes to no monster is passed
    /// over (logged) for the next, so the stage always goes on.
    /// </summary>
    public static void SetWave(int wave) => Current?.StartWave(wave);

    /// <summary>
    /// One tick of spawning with <paramref name="deltaTime"/> seconds of game time: the first call starts wave 1
    /// (its groups wait 2 s, 2.5 s, ..., or nothing with the mode's "SpeedMode"); a grind stage whose last wave is out
    /// and whose field is empty starts wave 1 again; otherwise each pending group whose delay has passed spawns its
    /// next monster, and a group that has spawned all its monsters closes (<see cref="EndWave"/>).
    /// </summary>
    public static void UpdateWave(float deltaTime) => Current?.Spawn(deltaTime);

    /// <summary>
    /// Closes a group: it leaves the wave and its path waits 10 s; when it was the last pending group of a wave before
    /// the last, the next wave starts.
    /// </summary>
    public static void EndWave(string path) => Current?.CloseGroup(path);

    /// <summary>The group's next monster comes on the next tick.</summary>
    public static void SkipWave(string path) => stageEntity[path][StageKeys.CurrentDelay] = 0;

    /// <summary>
    /// Spawns entry <paramref name="index"/> (decimal text) of the group on its path: at the path's first point, its
    /// last on a "ReverseWave" stage, or the point nearest the world origin on an "EscapeWave" stage; then sets the
    /// group's next delay: the mode's "CustomDelay", else ("WaveScore" − 1) × 0.3 + 1 s times the mode's "DelayWeight".
    /// </summary>
    public static void MakeStageMonster(string path, string index) => Current?.SpawnEntry(path, index);

    /// <summary>
    /// Makes one spawn of a monster: its "Monsters" row overlaid with the stage's level, health, boss and reward keys
    /// and the move context, as "Swarm" units around <paramref name="basePosition"/> (each offset by its swarm place
    /// times a draw of 10 to 24), each with "PathOffset" and "SwarmIndex". A "Swarm" outside 1 to 9 is held inside it
    /// (logged once); a monster without a row makes nothing (logged once). The first boss unit of a stage all but
    /// stops the battle (speed layer "Boss" of "Game" at 0.01) and raises the session event "Boss".
    /// </summary>
    public static void MakeMonster(string monsterName, Vector3 basePosition, KVEntity moveContext) =>
        Current?.SpawnMonster(monsterName, basePosition, moveContext);

    /// <summary>A monster at the unit's position that walks on with a copy of the unit's "MoveContext".</summary>
    public static void MakeNextMonster(Unit baseUnit, string monsterName) => Current?.SpawnNext(baseUnit, monsterName);

    /// <summary>Removes every monster of the world.</summary>
    public static void ClearMonster() => PZWorld.inst?.ClearByTag("Monster");

    /// <summary>Closes every pending group in order (closing the last may start the next wave), then <see cref="ClearMonster"/>.</summary>
    public static void ClearAllMonster()
    {
        if (Current is { } manager)
        {
            foreach (var group in manager._currentWave)
                manager.CloseGroup(group.ID!);
        }
        ClearMonster();
    }

    private void StartWave(int wave)
    {
        var stage = stageEntity;
        int waveCount = stage[StageKeys.WaveCount].GetInt();
        while (true)
        {
            stage[StageKeys.Wave] = wave;
            _currentWave = ComposeWave();
            if (Pending || wave >= waveCount)
                break;
            KVShared.Log.Warn("Wave {0} of stage {1} has no monster: wave {2} follows", wave, stage[StageKeys.Level], wave + 1);
            wave++;
        }
        foreach (var group in _currentWave)
        {
            foreach (var entry in group)
            {
                var id = entry[StageKeys.Name].ToString();
                var row = KVSystem.GetEntity("Monsters", id);
                var shown = stage[StageKeys.MonsterList][id];
                shown["Name"] = row["Name"];
                shown["Icon"] = row["Icon"];
                shown["Boss"] = row["HPBase"].GetDouble() > 500;
                shown["Order"] = row["HPBase"];
                shown["DefenseType"] = row["DefenseType"];
            }
            stage[group.ID!][StageKeys.MonsterCount] = 0;
        }
    }

    private void Spawn(float deltaTime)
    {
        var stage = stageEntity;
        if (!stage)
            return;
        if (stage[StageKeys.Wave].GetInt() == 0)
        {
            StartWave(1);
            FirstDelays(stage);
        }
        if (!Pending)
        {
            if (stage[StageKeys.Grind] && MonsterCount(1) == 0)
            {
                StartWave(1);
                FirstDelays(stage);
            }
            return;
        }
        _groupWalk.Clear();
        foreach (var group in _currentWave)
            _groupWalk.Add(group.ID!);
        foreach (var group in _groupWalk)
        {
            if (!_currentWave.IsExistChild(group))
                continue;
            var timing = stage[group];
            double time = timing[StageKeys.CurrentTime].GetDouble() + deltaTime;
            timing[StageKeys.CurrentTime] = time;
            if (!(time > timing[StageKeys.CurrentDelay].GetDouble()))
                continue;
            int count = timing[StageKeys.MonsterCount].GetInt();
            SpawnEntry(group, count.ToString(CultureInfo.InvariantCulture));
            timing = stage[group];
            timing[StageKeys.CurrentTime] = 0;
            timing[StageKeys.MonsterCount] = ++count;
            if (_currentWave.IsExistChild(group) && count >= Entries(_currentWave[group]))
                CloseGroup(group);
        }
    }

    private void FirstDelays(KVEntity stage)
    {
        bool speedMode = CurrentMode["SpeedMode"];
        int a = 0;
        foreach (var group in _currentWave)
            stage[group.ID!][StageKeys.CurrentDelay] = speedMode ? 0 : FirstDelay + FirstDelayStep * a++;
    }

    private static int Entries(KVEntity group)
    {
        int n = 0;
        foreach (var _ in group)
            n++;
        return n;
    }

    private void CloseGroup(string path)
    {
        var stage = stageEntity;
        _currentWave[path] = false;
        stage[path][StageKeys.CurrentDelay] = WaveBreak;
        stage[path][StageKeys.CurrentTime] = 0;
        int wave = stage[StageKeys.Wave].GetInt();
        if (!Pending && stage[StageKeys.WaveCount].GetInt() > wave)
            StartWave(wave + 1);
    }

    private void SpawnEntry(string path, string index)
    {
        var stage = stageEntity;
        string id = _currentWave[path][index][StageKeys.Name].ToString();
        var moveContext = KVEntity.Empty;
        moveContext["Reverse"] = stage["ReverseWave"];
        moveContext["Escape"] = stage["EscapeWave"];
        moveContext["Path"] = path;
        var world = PZWorld.inst;
        int at = moveContext["Escape"] ? world?.GetNearestPathIndex(Vector3.Zero, path) ?? 0 : moveContext["Reverse"] ? 9999 : 0;
        var basePosition = world?.GetPath(at, path) ?? Vector3.Zero;
        SpawnMonster(id, basePosition, moveContext);

        var mode = CurrentMode;
        double delay;
        if (mode["CustomDelay"])
        {
            delay = mode["CustomDelay"].GetDouble();
        }
        else
        {
            delay = (KVSystem.GetEntity("Monsters", id)[StageKeys.WaveScore].GetDouble() - 1) * 0.3 + 1;
            if (mode["DelayWeight"])
                delay *= mode["DelayWeight"].GetDouble();
        }
        stageEntity[path][StageKeys.CurrentDelay] = delay;
    }

    private void SpawnMonster(string id, Vector3 basePosition, KVEntity moveContext)
    {
        var row = KVSystem.GetEntity("Monsters", id);
        if (!row || row.IsValue)
        {
            WarnOnce("Row" + id, "No \"Monsters\" row [{0}]: nothing spawns", id);
            return;
        }
        var monster = Overlay(id, row, moveContext);
        int swarm = Swarm(id, row);
        for (int a = 0; a < swarm; a++)
        {
            int f = BattleRandom.Range(10, 25);
            var offset = poses[a] * f;
            var unit = UnitFactory.MakeMonster(monster, basePosition + offset);
            if (!unit.HasEntity)
                continue;
            KVVectorMath.MakeXYZToEntity(unit.entity[StageKeys.PathOffset], offset);
            unit.entity[StageKeys.SwarmIndex] = a;
            AnnounceBoss(unit);
        }
    }

    /// <summary>The monster's overlay: its row with the keys the stage and the mode give every unit of it.</summary>
    private static KVEntity Overlay(string id, KVEntity row, KVEntity moveContext)
    {
        var stage = stageEntity;
        var mode = CurrentMode;
        var session = KVGame.session;
        var monster = row.Override() ?? KVEntity.Empty;
        bool boss = row[StageKeys.Boss] || (mode["UseBoss"] && id == stage[StageKeys.BossMonster].ToString());
        monster["MonsterID"] = id;
        monster[StageKeys.Level] = boss && stage[StageKeys.BossLevel] ? stage[StageKeys.BossLevel] : stage[StageKeys.Level];
        monster["HPRate"] = stage["HPRate"];
        monster[StageKeys.Boss] = boss;
        if (boss)
            monster["BossHPRate"] = stage[StageKeys.Difficult]["BossHPRate"];
        if (mode["MonsterLevelDown"])
            monster["HPLevel"] = Math.Max(1, monster[StageKeys.Level].GetDouble() - GlobalBoost("MonsterLevelReduceBonus"));
        else
            monster["HPLevel"] = false;
        monster["GoldLevel"] = stage["GoldLevel"];
        monster["NoUseLevel"] = mode["NoUseLevel"];
        monster["UseLogScale"] = mode["UseLogScale"];
        monster[StageKeys.Rewards] = false;
        monster["MimicScrollFragmentMonster"] = id == "Mimic" && player["MimicScroll"] < player["MimicScrollMax"] && !stage[StageKeys.Grind];
        monster["NewGearMonster"] = mode["DropGear"] && boss;
        monster["GearStoneMonster"] = mode["DropGearStone"];
        monster["GoldMonster"] = mode["DropGold"];
        monster[StageKeys.MoveContext] = moveContext;
        return monster;
    }

    private int Swarm(string id, KVEntity row)
    {
        int swarm = row[StageKeys.Swarm].GetInt();
        if (swarm is >= 1 and <= MaxSwarm)
            return swarm;
        int held = Math.Clamp(swarm, 1, MaxSwarm);
        WarnOnce("Swarm" + id, "Monster [{0}] has \"Swarm\" {1}, outside 1 to {2}: it spawns {3}", id, row[StageKeys.Swarm], MaxSwarm, held);
        return held;
    }

    /// <summary>The first boss unit of the stage: session "BossMonster", the boss speed layer and the session event "Boss".</summary>
    private static void AnnounceBoss(Unit unit)
    {
        var session = KVGame.session;
        if (!unit.entity[StageKeys.Boss] || session["BossMonster"])
            return;
        session["BossMonster"] = session["WorldUnit"][unit.entity[UnitKeys.Handle].ToString()].Link() ?? KVEntity.Empty;
        KVTime.Get(KVTime.Game).SetSpeed(BossSpeedLayer, 0.01f, false);
        KVGame.SessionEvent("Boss", KVEntity.Empty);
    }

    private void SpawnNext(Unit baseUnit, string monsterName)
    {
        var moveContext = baseUnit.entity[StageKeys.MoveContext].Clone();
        SpawnMonster(monsterName, baseUnit.position, moveContext);
    }

    private static double GlobalBoost(string type) => Battle.Stats.GlobalBuff.GetGlobalBoost(type, null, null);
}
