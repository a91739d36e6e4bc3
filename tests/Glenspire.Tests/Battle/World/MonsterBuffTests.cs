/*
 * Runs monster and hero buffs in a live battle world and checks what they leave on the unit's
 * entity, in the session and in the global boosts. The constructor makes the world and the path
 * Left, and Monster adds a unit set to walk it. Each test then attaches buffs by class name,
 * raises EndPath or steps the bed, and reads the results back. Steps matter, because the clean-up
 * after a removal is asserted only after one or two of them. Two tests replace the static
 * GlobalBuff.Current before they add their buff.
 */
using Glenspire.Battle.World;
using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Buffs;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Battle.World;

public sealed class MonsterBuffTests : IDisposable
{
    /// <summary>
    /// HardModeLife of 3 sets the laps for the hard mode tests: two restarts, then the real end.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "HardModeLife": 3 },
          "UnitBinds": { "Grunt": { "Actions": { "Idle": "G_Idle", "Move": "G_Move", "Stun": "G_Stun" } } },
          "Actions": { "G_Idle": { "Length": 1000 }, "G_Move": { "Length": 1000 }, "G_Stun": { "Length": 1000 } }
        }
        """;

    private readonly UnitTestBed _bed = new(Data);
    private readonly PZWorld _world;

    public MonsterBuffTests()
    {
        _world = BattleWorlds.Make(_bed.Runtime);
        _world.MakePath("Left", new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 20));
        // Registers the effect name that the rage test later looks up among the KVEffect
        // components; the builder itself does nothing.
        _bed.Runtime.Templates.Register(StageRage.Effect, _ => { });
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Bind name, path and offset are written before AddUnit, and BindActions comes last, when the
    /// unit has both its bind name and its place in the world. PathOffset Z = 2 shifts restart
    /// positions: path point (0, 0, 0) becomes (0, 0, 2).
    /// </summary>
    private Unit Monster(string tag = "Monster")
    {
        var unit = _bed.MakeUnit(tag);
        unit.entity[UnitKeys.UnitBind] = "Grunt";
        unit.entity["MoveContext"]["Path"] = "Left";
        unit.entity["PathOffset"]["Z"] = 2;
        _world.AddUnit(unit);
        unit.BindActions();
        return unit;
    }

    private static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>
    /// Laps count from 1 and are keyed by their invariant text; a unit's handle below a lap's Off
    /// marks that the unit has finished that lap.
    /// </summary>
    private static KVEntity OffMarks(int lap) => KVGame.session["HardMode"]["Wave"][lap.ToString(System.Globalization.CultureInfo.InvariantCulture)]["Off"];

    /// <summary>
    /// With three lives, the first and second EndPath keep the monster walking and only the third
    /// leaves the EndPath flag on its entity. The warning comes with the second, as the last lap
    /// begins.
    /// </summary>
    [Fact]
    public void AHardModeMonsterWalksItsLivesOfLapsWithAWarningOnTheLast()
    {
        var monster = Monster();
        monster.AddBuff("hard", nameof(HardModeMonster), KVEntity.Empty);
        string handle = monster.entity[UnitKeys.Handle].ToString();
        Assert.True(monster.entity[UnitKeys.Buffs]["hard"].IsExistChild("Unremovable"));

        // Puts the monster at the end of the path, with an index past its three points, so that
        // the reset of both position and index shows.
        monster.position = new Vector3(10, 0, 20);
        monster.entity["MoveContext"]["PathIndex"] = 3;
        monster.Event("EndPath");
        Assert.Equal(new Vector3(0, 0, 2), monster.position);
        Assert.Equal(0, monster.entity["MoveContext"]["PathIndex"].GetInt());
        Assert.True(OffMarks(1).IsExistChild(handle));
        Assert.False(monster.entity[UnitKeys.Buffs].IsExistChild(HardModeMonster.WarningBuffId));

        monster.Event("EndPath");
        var warning = monster.entity[UnitKeys.Buffs][HardModeMonster.WarningBuffId];
        Assert.Equal(HardModeMonster.WarningEffect, warning["BuffEffect"].ToString());
        Assert.Equal(monster.entity[UnitKeys.Handle].GetInt(), warning["BuffEffectContext"][UnitKeys.Bind].GetInt());
        Assert.True(KVGame.session["Stage"]["Warning"].IsExistChild(handle));
        Assert.False(monster.entity.IsExistChild("EndPath"));

        // The second EndPath sent the monster back, so it is moved to the end again; a wrong
        // restart on the last lap would then show in its position.
        monster.position = new Vector3(10, 0, 20);
        monster.Event("EndPath");
        Assert.True(monster.entity.IsExistChild("EndPath"));
        Assert.Equal(new Vector3(10, 0, 20), monster.position);
        Assert.True(OffMarks(3).IsExistChild(handle));

        // The lap marks are gone after the first step, while the warning, a separate buff, is
        // asserted gone one step later.
        monster.RemoveBuff("hard");
        _bed.Step();
        Assert.False(OffMarks(1).IsExistChild(handle));
        Assert.False(OffMarks(3).IsExistChild(handle));
        _bed.Step();
        Assert.False(monster.entity[UnitKeys.Buffs].IsExistChild(HardModeMonster.WarningBuffId));
    }

    /// <summary>
    /// HardModeLife 3 less the reduction of 2 leaves one lap, so the first EndPath is already the
    /// last and no later lap is left to warn about.
    /// </summary>
    [Fact]
    public void ALifeReductionToOneEndsThePathAtTheFirstLapWithoutAWarning()
    {
        var boosts = new FixedBoosts();
        boosts.Sums["StageLifeReduceValue"] = 2;
        GlobalBuff.Current = boosts;
        var monster = Monster();
        monster.AddBuff("hard", nameof(HardModeMonster), KVEntity.Empty);

        monster.Event("EndPath");

        Assert.True(monster.entity.IsExistChild("EndPath"));
        Assert.False(monster.entity[UnitKeys.Buffs].IsExistChild(HardModeMonster.WarningBuffId));
    }

    /// <summary>
    /// For a reversed monster the start is the path's last point: (10, 0, 20) plus the offset of 2
    /// on Z gives (10, 0, 22). The destination is reset along with the position.
    /// </summary>
    [Fact]
    public void AReversedMonsterRestartsAtTheLastPointOfItsPath()
    {
        var monster = Monster();
        monster.entity["MoveContext"]["Reverse"] = true;
        monster.AddBuff("hard", nameof(HardModeMonster), KVEntity.Empty);

        monster.Event("EndPath");

        Assert.Equal(new Vector3(10, 0, 22), monster.position);
        Assert.Equal(new Vector3(10, 0, 22), monster.dest);
    }

    [Fact]
    public void StageRageKeepsAMonsterRunningTenTimesAsFastThroughStunsAndSlows()
    {
        var monster = Monster();
        // Frost is present before the rage, while the stun, the slow and ReverseMove arrive after
        // it, so the test covers both existing and later hindrances.
        monster.entity[UnitKeys.SpeedModify]["Frost"] = 0.5;
        monster.AddBuff(nameof(StageRage), nameof(StageRage), KVEntity.Empty);
        var fire = Assert.Single(_bed.Runtime.FindComponents<KVEffect>(), e => e.Name == StageRage.Effect);
        Assert.Equal(monster.entity[UnitKeys.Handle].GetInt(), fire.context[UnitKeys.Bind].GetInt());

        monster.AddBuff("stun", nameof(Stun), KVEntity.Empty);
        monster.AddBuff("slow", nameof(SpeedChange), Json("""{ "SpeedRate": 50 }"""));
        monster.entity["ReverseMove"] = true;
        _bed.Step();

        var e = monster.entity;
        Assert.True(e.IsExistChild("StageRage"));
        Assert.False(e.IsExistChild("CantMove"));
        Assert.False(e.IsExistChild(UnitKeys.SpeedModifyAdd));
        Assert.False(e.IsExistChild("ReverseMove"));
        // Only the rage's own entry is left, with factor 10. Frost does not return when the rage
        // ends: the whole SpeedModify child is gone by then.
        Assert.Equal([nameof(StageRage)], e[UnitKeys.SpeedModify].Select(m => m.ID));
        Assert.Equal(10, e[UnitKeys.SpeedModify][nameof(StageRage)].GetDouble());
        Assert.Equal("MOVE", monster.currAction[UnitKeys.Tag].ToString());
        Assert.True(e[UnitKeys.Buffs][nameof(StageRage)].IsExistChild("Unremovable"));

        monster.RemoveBuff(nameof(StageRage));
        _bed.Step();
        Assert.False(e.IsExistChild("StageRage"));
        Assert.False(e.IsExistChild(UnitKeys.SpeedModify));
    }

    /// <summary>
    /// Curse and Stun go while MoveSpeedUp stays. The missing CantMove shows that the stun also
    /// took back its effect on the entity, not just its place in the buff list.
    /// </summary>
    [Fact]
    public void ACleanseEndsEveryDebuffAndItselfButKeepsTheOtherBuffs()
    {
        var monster = Monster();
        monster.AddBuff("curse", nameof(Curse), KVEntity.Empty);
        monster.AddBuff("stun", nameof(Stun), KVEntity.Empty);
        monster.AddBuff("haste", nameof(MoveSpeedUp), Json("""{ "SpeedRate": 120 }"""));

        monster.AddBuff("cleanse", nameof(MonsterCleanse), KVEntity.Empty);
        _bed.Step();

        Assert.Equal(["haste"], monster.entity[UnitKeys.Buffs].Select(b => b.ID));
        Assert.False(monster.entity.IsExistChild("CantMove"));
    }

    /// <summary>
    /// The boost starts at the buff's own Value of 100 and is then added again under the same id
    /// with the entity's rate of 150. Three steps give just two Add calls, so an unchanged rate is
    /// not sent again. The boost type follows ATKType: Ranged gives RangedCompatibilityATKRate.
    /// </summary>
    [Fact]
    public void TheCompatibilityBoostFollowsTheExpedientRatesAndGoesWhenBothAreLost()
    {
        var boosts = new RecordingBoosts();
        GlobalBuff.Current = boosts;
        var hero = Monster("Hero");
        hero.entity["ATKType"] = "Ranged";
        hero.entity["ExpedientCompatibilityATKRate"] = 150;

        hero.AddBuff("compat", nameof(Compatibility), Json("""{ "Value": 100 }"""));
        _bed.Step(3);

        Assert.Equal(["Add BuffCompatibility Hero RangedCompatibilityATKRate 100", "Add BuffCompatibility Hero RangedCompatibilityATKRate 150"], boosts.Calls);
        // A value of false counts as a lost rate: on the next step the boost is taken off and the
        // buff ends itself.
        hero.entity["ExpedientCompatibilityATKRate"] = false;
        _bed.Step();
        Assert.Equal("Remove BuffCompatibility", boosts.Calls[^1]);
        Assert.False(hero.entity[UnitKeys.Buffs].IsExistChild("compat"));
    }

    /// <summary>
    /// Writes each add and remove as one line of text, so that a test can check their order and
    /// number. The two getters give fixed answers that do not depend on what was added.
    /// </summary>
    private sealed class RecordingBoosts : GlobalBuff
    {
        public List<string> Calls { get; } = new();

        public override KVEntity GetSumBonus(string category) => KVEntity.Empty;

        public override double GetRateBonus(string category) => 100;

        public override void AddBuff(string buffID, string contentType, KVEntity boost) =>
            Calls.Add($"Add {buffID} {contentType} {boost["Type"]} {boost["Bonus"].GetDouble()}");

        public override void RemoveBuff(string buffID) => Calls.Add("Remove " + buffID);
    }
}
