/*
 * Follows the Enchanter through its flight, its blessing and the buffs it gives, reading rates and
 * flags from the entities. One Enchanter is built in the constructor, after the map centre its
 * flight sinks to has been set. The flight is driven by FlyStart and then by stepping frames, so
 * its checks depend on exact frame counts. The blessing is raised as a TargetBuff event and read
 * back through BuffRecorder, and the other buffs are added and removed by hand, with a frame
 * stepped after each removal before the values are read.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Enchanter;

/// <summary>The Enchanter's flight, its blessing and its sanctuary and idolization buffs, in frames of 0.05 s.</summary>
public sealed class EnchanterTests : IDisposable
{
    private readonly HeroBed _bed = new(frameTime: 0.05f);
    private readonly Unit _enchanter;

    public EnchanterTests()
    {
        foreach (var effect in (string[])["Effects/AngelAura", "Effects/AngelRing", "Effects/BigCross"])
            _bed.Attack.Bed.Runtime.Templates.Register(effect, _ => { });
        KVGame.session["PlayMode"]["Mode"] = "NormalGame";
        KVVectorMathFor(KVGame.session["Map"]["Center"]["1"], new Vector3(10, 0, -20));
        // Rates are percentages, so 100 is the neutral value. The two Fly rates multiply the
        // Sanctuary and Bless rates for the time of the flight.
        _enchanter = _bed.Hero("Enchanter", """
            { "Type": "Unit", "ATKRate": 100, "Level": 5, "RangeValue": 100, "SanctuaryATKRate": 120, "FlySanctuaryBuffATKRate": 150,
              "BlessATKRate": 130, "FlyBlessBuffATKRate": 200, "RangeBuffRangeValue": 60,
              "Abilities": { "Enchanter01": { "RangeBuff": "Sanctuary", "BuffCondition": "Hero", "RangeBuffAuraScaleBase": 0.1 } } }
            """, new Vector3(50, 0, 0), typeof(Glenspire.Heroes.Enchanter.Enchanter), typeof(BuffUser), typeof(BuffRecorder));
    }

    public void Dispose() => _bed.Dispose();

    private static void KVVectorMathFor(KVEntity entity, Vector3 v) => Glenspire.Framework.Numbers.KVVectorMath.MakeXYZToEntity(entity, v);

    /// <summary>
    /// Read from the unit at each use, so no test works on an older entity.
    /// </summary>
    private KVEntity E => _enchanter.entity;

    private Unit Hero(string id, Vector3 at, int level = 1) =>
        _bed.Hero(id, $$"""{ "Type": "Unit", "ATKRate": 100, "Level": {{level}} }""", at, typeof(BuffUser));

    [Fact]
    public void TheFlightRisesIsLiftedThenSinksToTheMapCentreATenthOfTheWayAFrame()
    {
        E["MaxActiveRelicCharge"] = 100;
        E["CurrentActiveRelicCharge"] = 30;
        _enchanter.Event("FlyStart", KVEntity.Empty);
        // The factors apply at once, before any frame: 120 x 150 / 100 = 180 and 130 x 200 / 100 =
        // 260. The range grows by addition, 100 + 9999.
        Assert.Equal(180, E["SanctuaryATKRate"].GetDouble(), 6);
        Assert.Equal(260, E["BlessATKRate"].GetDouble(), 6);
        Assert.Equal(10099, E["RangeValue"].GetDouble(), 6);
        Assert.True(EntityRead.Has(E, "PositionFix"));

        _bed.Step();
        // The rise aims 500 above the starting point (50, 0, 0). On this first frame the goal is
        // off by 1 on each axis, and by the fifth it is exact.
        Assert.Equal(new Vector3(51, 501, 1), _enchanter.dest);
        Assert.True(EntityRead.Has(E, "AuraOff"));
        Assert.True(EntityRead.Has(E["LockAction"], "Fly"));
        Assert.False(EntityRead.Has(E, "CurrentActiveRelicCharge"));
        _bed.Step(4);
        Assert.Equal(new Vector3(50, 500, 0), _enchanter.dest);

        _bed.Step();
        // The sixth frame already belongs to the descent: X is that of the map centre, and 900 is
        // what a height of 1000 leaves after losing a tenth.
        Assert.Equal(900, _enchanter.position.Y, 2);
        Assert.Equal(10, _enchanter.position.X, 3);
        Assert.False(EntityRead.Has(E, "LockAction"));
        Assert.True(EntityRead.Has(E["ActionOverride"], "NeedCustomAction"));
        Assert.True(Units.HasBuff(_enchanter, "FlyRingEffect"));

        // NoAttack marks the landing. Losing a tenth a frame, 900 falls below 1 after 65 frames,
        // so the limit of 100 leaves room and still stops a flight that never lands.
        int frames = 0;
        while (!EntityRead.Has(E, "NoAttack") && frames++ < 100)
        {
            float y = _enchanter.position.Y;
            _bed.Step();
            // The frame that lands is left out, since its height need not follow the 0.9 ratio.
            if (!EntityRead.Has(E, "NoAttack"))
                Assert.Equal(y * 0.9f, _enchanter.position.Y, 2);
        }
        Assert.True(_enchanter.position.Y < 1);
        Assert.False(EntityRead.Has(E, "AuraOff"));
        Assert.False(EntityRead.Has(E, "MaxActiveRelicCharge"));
    }

    [Fact]
    public void TheFlightsEndTakesItsFactorsBack()
    {
        // Twelve frames take the flight past its rise and into the descent, so the end has both
        // the factors and the ActionOverride to undo.
        _enchanter.Event("FlyStart", KVEntity.Empty);
        _bed.Step(12);
        var e = E;

        // The flight lasts the unit's life; its end runs as the unit leaves the world or the buff goes.
        _enchanter.RemoveBuff("Fly");
        _bed.Step();

        // Each change is reversed by its own kind: 180 / 1.5 = 120, 260 / 2 = 130 and 10099 - 9999
        // = 100.
        Assert.Equal(120, e["SanctuaryATKRate"].GetDouble(), 6);
        Assert.Equal(130, e["BlessATKRate"].GetDouble(), 6);
        Assert.Equal(100, e["RangeValue"].GetDouble(), 6);
        Assert.False(EntityRead.Has(e, "PositionFix"));
        Assert.False(EntityRead.Has(e, "ActionOverride"));
    }

    /// <summary>
    /// Raises TargetBuff, with an empty context when none is given, and returns the last blessing
    /// BuffRecorder heard, with the targets and rates the Enchanter filled in.
    /// </summary>
    private KVEntity Blessing(KVEntity? given = null)
    {
        _enchanter.Event("TargetBuff", given ?? KVEntity.Empty);
        return BuffRecorder.Of(_enchanter).Heard.Last();
    }

    /// <summary>
    /// At 0 the blessing never spreads, at 100 it always does, so chance plays no part in either
    /// case.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 3)]
    public void TheBlessingSpreadsToTheAuraByItsChance(int ratio, int spread)
    {
        E["BlessSanctuaryRatioValue"] = ratio;
        Hero("Archer", new Vector3(80, 0, 0));
        Hero("Bard", new Vector3(50, 0, 40));
        // The Knight is 150 from the Enchanter, beyond both its ranges of 60 and 100; the Archer
        // at 30 and the Bard at 40 are reached.
        Hero("Knight", new Vector3(200, 0, 0));

        var blessing = Blessing();

        // The Enchanter itself stands in its aura too.
        Assert.Equal(spread, blessing["Targets"].Count());
        Assert.True(EntityRead.Has(blessing, "MovableBuff"));
    }

    [Fact]
    public void ASpreadKeepsTheEntryOfTheHeroAlreadyAimedAt()
    {
        E["BlessSanctuaryRatioValue"] = 100;
        var archer = Hero("Archer", new Vector3(80, 0, 0));
        var given = KVEntity.Empty;
        // Targets are keyed by Handle, so the spread meets an entry for the Archer that is already
        // there. It must keep the Chosen mark and add only the Enchanter, for a count of 2.
        given["Targets"][archer.entity["Handle"].ToString()]["Chosen"] = true;

        var blessing = Blessing(given);

        Assert.True(EntityRead.Has(blessing["Targets"][archer.entity["Handle"].ToString()], "Chosen"));
        Assert.Equal(2, blessing["Targets"].Count());
    }

    /// <summary>
    /// Each level adds 10 percent in the normal mode. The Enchanter's own 5 levels give 130 x 1.5 =
    /// 195; with the Archer's 10 counted too, 15 levels give 130 x 2.5 = 325. In the other mode the
    /// rate stays 130.
    /// </summary>
    [Theory]
    [InlineData("NormalGame", false, 130 * 1.5)]
    [InlineData("GoldDungeon", false, 130.0)]
    [InlineData("NormalGame", true, 130 * 2.5)]
    public void TheBlessingGrowsWithTheLevelsCountedInTheNormalMode(string mode, bool allHeroes, double rate)
    {
        KVGame.session["PlayMode"]["Mode"] = mode;
        E["BlessATKPerLevelRateValue"] = 10;
        if (allHeroes)
            E["BlessATKPerSanctuaryHeroLevel"] = true;
        Hero("Archer", new Vector3(80, 0, 0), level: 10);
        // Level 30 but 350 away, so counting heroes outside the aura would show clearly in the
        // rate.
        Hero("Knight", new Vector3(400, 0, 0), level: 30);

        Assert.Equal(rate, Blessing()["BlessATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void ASelfBlessingAlsoRaisesTheGroundAndAirRatesAndAnotherHerosOnlyItsAttackAndSpirit()
    {
        var archer = Hero("Archer", new Vector3(80, 0, 0));
        // The ground and air rates take the factor of BlessSpiritATKRate, 120, not that of
        // BlessATKRate. The Enchanter's data holds none of these three rates, and an absent one
        // counts as 100.
        var bless = HeroBed.Json("""{ "BlessATKRate": 150, "BlessSpiritATKRate": 120, "SelfCureAffectsGroundAir": true, "HeroID": "Enchanter" }""");

        _enchanter.AddBuff("Bless", "Bless", bless);
        archer.AddBuff("Bless", "Bless", bless);

        Assert.Equal(150, E["ATKRate"].GetDouble(), 6);
        Assert.Equal(120, E["SpiritATKRate"].GetDouble(), 6);
        Assert.Equal(120, E["GroundATKRate"].GetDouble(), 6);
        Assert.Equal(120, E["AirATKRate"].GetDouble(), 6);
        Assert.Equal(150, archer.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(120, archer.entity["SpiritATKRate"].GetDouble(), 6);
        // On another hero the rate is not even created, although the same context with
        // SelfCureAffectsGroundAir was used.
        Assert.False(EntityRead.Has(archer.entity, "GroundATKRate"));

        _enchanter.RemoveBuff("Bless");
        _bed.Step();
        Assert.Equal(100, E["ATKRate"].GetDouble(), 6);
        // The rate was absent before the blessing; taking the factor back leaves it at the neutral
        // 100.
        Assert.Equal(100, E["GroundATKRate"].GetDouble(), 6);
        Assert.Equal(100, E["SpiritATKRate"].GetDouble(), 6);
    }

    [Theory]
    [InlineData("""{ "SanctuaryATKRate": 125 }""", 125)]
    [InlineData("{}", 100)]
    public void TheSanctuaryMultipliesTheAttackRateAndAnAbsentRateCountsAs100(string context, double during)
    {
        var archer = Hero("Archer", new Vector3(80, 0, 0));

        archer.AddBuff("Sanctuary", "Sanctuary", HeroBed.Json(context));
        Assert.Equal(during, archer.entity["ATKRate"].GetDouble(), 6);
        archer.RemoveBuff("Sanctuary");
        _bed.Step();

        Assert.Equal(100, archer.entity["ATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void IdolizedUnitsStandInTheSessionWhileTheBuffRunsAndOnlyTheEnchanterShowsItsIcon()
    {
        var archer = Hero("Archer", new Vector3(80, 0, 0));
        var idolize = HeroBed.Json("""{ "Icon": "Sprites/Icons/Ability/icon_enchanter_idol" }""");

        // Both units get the same context, the Archer first, so dropping the Archer's Icon must
        // not take it from the context the Enchanter receives next.
        archer.AddBuff("Idolize", "Idolize", idolize);
        _enchanter.AddBuff("Idolize", "Idolize", idolize);

        Assert.Equal(2, KVGame.session["Idolized"].Count());
        Assert.False(EntityRead.Has(Units.Buff(archer, "Idolize"), "Icon"));
        Assert.True(EntityRead.Has(Units.Buff(_enchanter, "Idolize"), "Icon"));
        archer.RemoveBuff("Idolize");
        _bed.Step();
        // The session lists idolized units by Handle, so the Archer's end removes its own entry
        // and leaves the Enchanter's.
        Assert.Equal([E["Handle"].ToString()], KVGame.session["Idolized"].Select(i => i.ID!));
    }
}
