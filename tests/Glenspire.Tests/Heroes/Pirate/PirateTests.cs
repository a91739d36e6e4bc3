/*
 * Runs the Pirate's components in a HeroBed world and checks what its "Flag" and "Oak" events and
 * the Oak buff leave behind. Planted flags are read from the session's "Flags" node, keyed by
 * holding id, and from the obstacle units in the world. Barrels are read from the recorded
 * launches, and barrel hits on monsters from the AttackRecorder on the Pirate. The holdings, flags
 * and session belong to KVGame, not to the test class, so the bed has to be built before the
 * constructor writes into the session.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Pirate;

namespace Glenspire.Tests.Heroes.Pirate;

/// <summary>The Pirate's flag planting and its oak barrel with its buff (frames of 0.1 s).</summary>
public sealed class PirateTests : IDisposable
{
    /// <summary>
    /// The binds give both flag obstacles the "Obstacle" tag, so the tests find them by tag and
    /// tell the two types apart by name. "Flag" and "Relic" are separate actions because the number
    /// of flags planted depends on which one is playing.
    /// </summary>
    private const string Data = """
        {
          "UnitBinds": {
            "PirateT": { "Actions": { "Idle": "PT_Idle", "Flag": "PT_Flag", "Relic": "PT_Relic" } },
            "Obstacle_Flag": { "Tag": "Obstacle", "RangeBuffAuraRange": 50 },
            "Obstacle_Flag2": { "Tag": "Obstacle", "RangeBuffAuraRange": 50 }
          },
          "Actions": {
            "PT_Idle": { "Length": 60 },
            "PT_Flag": { "Length": 60, "PlayToEnd": "True", "ActiveAbility": "True" },
            "PT_Relic": { "Length": 60, "PlayToEnd": "True" }
          }
        }
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the bed is up when the holdings are
    /// written below.
    /// </summary>
    private readonly HeroBed _bed = new(Data);

    /// <summary>
    /// Puts holdings "1" to "4" at x = 100, 200, 300 and 400. Holding "2" at x = 200 is the
    /// Pirate's home, the spot where the helper below places it.
    /// </summary>
    public PirateTests()
    {
        for (int i = 1; i <= 4; i++)
            KVVectorMath.MakeXYZToEntity(KVGame.session["Map"]["Holdings"][i.ToString()], new Vector3(i * 100, 0, 0));
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The shared columns are spliced in after every opening brace, so a nested object such as
    /// "ActiveAbility" receives them too. A column given by the test comes after the shared ones.
    /// </summary>
    private Unit Pirate(string columns) =>
        _bed.Hero("Pirate", columns.Replace("{", """{ "UnitBind": "PirateT", "Holding": "2", "ATKRate": 100, """), new Vector3(200, 0, 0),
            typeof(Glenspire.Heroes.Pirate.Pirate), typeof(AttackRecorder));

    /// <summary>
    /// Reads as an empty list while no "Flags" node exists. The ids come in the order the session
    /// holds them, which the first test relies on to see that home was flagged first.
    /// </summary>
    private static List<string> Flagged => KVGame.session["Flags"].IsExist() ? KVGame.session["Flags"].Select(f => f.ID!).ToList() : [];

    [Fact]
    public void TheFirstFlagGoesHomeAndTheSecondOfADoublePlantToAFreeHolding()
    {
        // A ratio of 100 makes the double plant certain, and a limit of 3 leaves room for both
        // flags.
        var pirate = Pirate("""{ "FlagMaxCountValue": 3, "DoubleFlagRatioValue": 100, "AADurationValue": 10, "ActiveAbility": { "Level": 2 } }""");
        HeroBed.Play(pirate, "FLAG");
        // The "Flag" action must already be playing when the event arrives, or only one flag is
        // planted.
        pirate.Event("Flag", KVEntity.Empty);
        Assert.Equal(2, Flagged.Count);
        Assert.Equal("2", Flagged[0]);
        var flags = _bed.World.ByTag("Obstacle").Where(u => u.GameObject.Name == "Obstacle_Flag").ToList();
        Assert.Equal(2, flags.Count);
        Assert.Equal(new Vector3(200, 0, 0), flags[0].position);
        // The flag takes its level from the nested "ActiveAbility" and its life time from
        // "AADurationValue".
        Assert.Equal(2, flags[0].entity["Level"].GetInt());
        Assert.Equal(10, flags[0].entity["LifeTime"].GetDouble(), 9);
    }

    [Theory]
    // Home flagged, one holding free: that one is chosen.
    [InlineData("1,2,3", 5, "FLAG", new[] { "1", "2", "3", "4" })]
    // At the most flags before the second of a double plant: only one is planted.
    [InlineData("", 1, "FLAG", new[] { "2" })]
    // A "Flag" event raised from another action plants one flag.
    [InlineData("", 5, "RELIC", new[] { "2" })]
    // Every holding flagged: nothing is chosen.
    [InlineData("1,2,3,4", 9, "FLAG", new[] { "1", "2", "3", "4" })]
    public void PlantingFollowsTheFreeHoldingsTheLimitAndTheAction(string standing, int max, string action, string[] after)
    {
        // Dropping empty entries turns the "" rows into no standing flags; a plain split would
        // flag a holding with an empty id.
        foreach (var id in standing.Split(',', StringSplitOptions.RemoveEmptyEntries))
            KVGame.session["Flags"][id] = true;
        var pirate = Pirate($$"""{ "FlagMaxCountValue": {{max}}, "DoubleFlagRatioValue": 100, "AADurationValue": 10 }""");
        HeroBed.Play(pirate, action);
        pirate.Event("Flag", KVEntity.Empty);

        // Both sides are compared sorted, because the free holding for a second flag is not fixed
        // by the test.
        Assert.Equal(after, Flagged.Order().ToArray());
    }

    [Theory]
    [InlineData(", \"FlagTotalATKRateValue\": 10", "Obstacle_Flag2")]
    [InlineData("", "Obstacle_Flag")]
    public void AFlagIsOfTheSecondTypeWithTheTotalAttackRate(string total, string name)
    {
        // A limit of 1 keeps the obstacle count at one, which Single() below needs.
        var pirate = Pirate($$"""{ "FlagMaxCountValue": 1, "AADurationValue": 10 {{total}} }""");
        pirate.Event("Flag", KVEntity.Empty);
        Assert.Equal(name, _bed.World.ByTag("Obstacle").Single().GameObject.Name);
    }

    [Fact]
    public void TheViewIconShowsWhileFlagsStand()
    {
        var pirate = Pirate("""{ "FlagATKRateValue": 10 }""");
        _bed.Step();
        Assert.False(Units.HasBuff(pirate, "FlagATKRateValueForView"));
        // The flag is written straight into the session, without planting, so the buff is shown to
        // follow the session's flags alone.
        KVGame.session["Flags"]["1"] = true;
        _bed.Step();
        Assert.Equal("Sprites/Icons/Ability/icon_pirate9", Units.Buff(pirate, "FlagATKRateValueForView")["Icon"].ToString());
        // Replacing the whole node with false takes the flags away; two frames then pass before
        // the buff must be gone.
        KVGame.session["Flags"] = false;
        _bed.Step(2);
        Assert.False(Units.HasBuff(pirate, "FlagATKRateValueForView"));
    }

    [Fact]
    public void WithoutATargetTheBarrelAimsAtAHeroThatIsNotTheTappingHeroAndEmptiesTheCharge()
    {
        // The "Click" hero stands in the same world, so it would turn up among the aims if it were
        // not excluded.
        _bed.Hero("Clicker", """{ "Type": "Click" }""", new Vector3(900, 0, 0));
        var pirate = Pirate("""{ "CurrentActiveACharge": 700, "RelicRangeBuffRangeValue": 40, "RelicDurationValue": 6, "OakATKRate": 150, "OakDamageRate": 300 }""");
        var archer = _bed.Hero("Archer", "{}", new Vector3(400, 0, 0));

        // A single throw may go to either the Pirate or the archer, so several are made and the
        // archer has to appear at least once.
        for (int i = 0; i < 8; i++)
            pirate.Event("Oak", HeroBed.Json("""{ "X": 0, "Y": 10, "Z": 0, "ShootType": "Parabola", "ShootTime": 0.5, "BuffIcon": "Sprites/Icons/Relics/buff_pirate_oak" }"""));

        Assert.Equal(0, pirate.entity["CurrentActiveACharge"].GetInt());
        var aims = _bed.Shots.Launches.Select(l => l.Target).ToList();
        Assert.All(aims, a => Assert.True(a == pirate || a == archer));
        Assert.Contains(archer, aims);
        var shot = _bed.Shots.Launches[0];
        // The start is the Pirate's position plus the event's offset: (200, 0, 0) + (0, 10, 0).
        Assert.Equal(new Vector3(200, 10, 0), shot.Start);
        Assert.Equal(40, shot.Context["Splash"].GetInt());
        Assert.Equal("Oak", shot.Context["Buff"].ToString());
        Assert.Equal("Buff", shot.Context["ShootEvent"].ToString());
        Assert.Equal(Units.Handle(pirate), shot.Context["RequireUnitHandle"].GetInt());
        Assert.Equal("Sprites/Icons/Relics/buff_pirate_oak", shot.Context["Icon"].ToString());
        Assert.True(shot.Context["NoOnlyMonster"] && shot.Context["MonsterDebuff"]);
        // Choosing an aim for the barrel must not leave it behind as the Pirate's own target.
        Assert.Null(pirate.target);
    }

    /// <summary>
    /// The extra keys go in just before the closing brace, so they must begin with a comma.
    /// </summary>
    private static KVEntity Barrel(string extra = "") =>
        HeroBed.Json($$"""{ "Duration": 5, "OakATKRate": 150, "OakATKSpeedBonus": 20, "ATKPerOakRateValue": 10, "MaxOakCountValue": 2 {{extra}} }""");

    [Fact]
    public void OakOnAHeroAppliesItsRateOnceStacksUpToTheMostAndSurvivesAStatRebuild()
    {
        // Four barrels against a most of 2 give 100 × 150 % × (1 + 2 × 10 %) = 180. The flat speed
        // bonus of 20 is added once, not once per barrel.
        var archer = _bed.Hero("Archer", """{ "ATKRate": 100, "ATKSpeedBonus": 0 }""", Vector3.Zero);
        for (int i = 0; i < 4; i++)
            archer.AddBuff(Oak.ID, Oak.ID, Barrel());
        Assert.Equal(2, Units.Buff(archer, Oak.ID)["StackCount"].GetInt());
        Assert.Equal(150 * 1.2, archer.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(20, archer.entity["ATKSpeedBonus"].GetDouble(), 9);

        // A rebuild writes fresh columns and starts every buff again without its end.
        archer.entity["ATKRate"] = 100;
        archer.entity["ATKSpeedBonus"] = 0;
        // The stack count has to outlive the restart: with the stacks lost, the rate would come
        // back as less than 180.
        archer.ResetBuff();
        Assert.Equal(150 * 1.2, archer.entity["ATKRate"].GetDouble(), 6);

        // The frame after the removal lets the buff's end run before the columns are checked for
        // their old values.
        archer.RemoveBuff(Oak.ID);
        _bed.Step();
        Assert.Equal(100, archer.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(0, archer.entity["ATKSpeedBonus"].GetDouble(), 9);
    }

    [Fact]
    public void ASummonGetsTheRateButNoStacks()
    {
        var summon = _bed.Unit("Summon", """{ "ATKRate": 100 }""", Vector3.Zero);
        for (int i = 0; i < 3; i++)
            summon.AddBuff(Oak.ID, Oak.ID, Barrel());
        // Three barrels still give 100 × 150 %; stacks as on a hero would have made it 180.
        Assert.Equal(150, summon.entity["ATKRate"].GetDouble(), 6);
        summon.RemoveBuff(Oak.ID);
        _bed.Step();
        Assert.Equal(100, summon.entity["ATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void EachBarrelOnAMonsterIsAnAttackOfThePiratePushingItAwayFromTheTargetPoint()
    {
        var pirate = Pirate("{}");
        var monster = _bed.Monster(new Vector3(30, 0, 40));
        var barrel = Barrel(""", "OakDamageRate": 300, "OakKnockBackValue": 25, "IsDebuff": "True", "Icon": "X", "TargetPosition": { "X": 0, "Y": 0, "Z": 0 } """);
        monster.AddBuff(Oak.ID, Oak.ID, barrel);
        monster.AddBuff(Oak.ID, Oak.ID, barrel);

        // The recorder is fetched while the Pirate is still in the world, so its list can be read
        // after the removal below.
        var attacks = AttackRecorder.Of(pirate).Heard;
        Assert.Equal(2, attacks.Count);
        var hit = attacks[0].Context;
        // The 300 % of "OakDamageRate" reaches the attack as the factor 3.
        Assert.Equal(3, hit["DamageRate"].GetDouble(), 9);
        Assert.Equal(25, hit["KnockBackPowerValue"].GetInt());
        // The direction is the monster's position minus the target point, (30, 0, 40) - (0, 0, 0),
        // and keeps its length of 50.
        Assert.Equal(new Vector3(30, 0, 40), EntityRead.XYZ(hit, "KnockBackDirection"));
        Assert.Equal(Units.Handle(monster), hit["Targets"].First()["Handle"].GetInt());
        Assert.False(Units.Buff(monster, Oak.ID)["Icon"]);

        // With the Pirate gone there is no attacker, so a new barrel on another monster leaves the
        // count at 2.
        _bed.World.RemoveUnit(pirate);
        var other = _bed.Monster(Vector3.Zero);
        other.AddBuff(Oak.ID, Oak.ID, barrel);
        Assert.Equal(2, attacks.Count);
    }
}
