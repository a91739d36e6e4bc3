/*
 * Runs the Scientist's component and the potion table it places, from the first table to its
 * refills and its removal. The constructor links the hero to a holding and steps once, which
 * already makes the table, so tests start with one standing. The table's state is reached in two
 * ways, through the obstacle's entity and through the session's "PotionTable" link, and the tests
 * write by one and read by the other. Charging needs the stage's "Start" flag, which a test sets
 * before it steps.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using ScientistHero = Glenspire.Heroes.Scientist.Scientist;

namespace Glenspire.Tests.Heroes.Scientist;

/// <summary>The Scientist's potion table: made once per holding, charging only in a stage, its refills and their rolled kinds.</summary>
public sealed class ScientistTests : IDisposable
{
    private const string Data = """
        { "UnitBinds": { "Obstacle_PotionTable": { "Tag": "Obstacle" } } }
        """;

    private readonly HeroBed _bed = new(Data);
    private readonly Unit _first;
    private readonly Unit _scientist;

    public ScientistTests()
    {
        // Registers the names with builders that do nothing, so that the bed knows them without
        // real models.
        foreach (var name in new[] { "Models/PotionBottle", "Models/CriticalPotion", "Models/MultiShotPotion", "Effects/RelicActive" })
            _bed.Attack.Bed.Runtime.Templates.Register(name, _ => { });
        _first = Holding("H1", Vector3.Zero);
        // A bonus of 500 charges the table by 50 a step, which the step counts in the tests rely
        // on. The bottle ratios are percentages.
        _scientist = _bed.Hero("Scientist", """
            { "ObstacleName": "PotionTable", "Holding": "H1", "ActiveRelicChargeBonus": 500, "PotionTableStackCount": 3,
              "RelicPotionATKRate": 120, "CriticalPotionRatio": 30, "MultiShotPotionRatio": 20, "EffectPotionAddRatio": 10,
              "MultiShotPotionValue": 2, "EffectPotionATKRate": 150 }
            """, Vector3.Zero, typeof(ScientistHero));
        _scientist.entity["ParentHandle"] = _first.entity["Handle"];
        _bed.Step();
    }

    public void Dispose() => _bed.Dispose();

    private KVEntity E => _scientist.entity;

    private Unit Holding(string id, Vector3 at) => _bed.Unit("Holding", $$"""{ "HoldingID": "{{id}}" }""", at);

    /// <summary>
    /// HasEntity is checked first, so that the type is read only from units that still have an
    /// entity. The result is a fresh list, so a test may remove units while going through it.
    /// </summary>
    private List<Unit> Tables => _bed.World.ByTag("Obstacle").Where(u => u.HasEntity && u.entity["Type"].ToString() == "PotionTable").ToList();

    /// <summary>
    /// Searches anew on each use and fails unless exactly one table stands, so it also guards
    /// against duplicates.
    /// </summary>
    private KVEntity Table => Assert.Single(Tables).entity;

    [Fact]
    public void TheTableStandsInFrontOfTheHoldingOnceAndChargesOnlyInAStage()
    {
        var table = Assert.Single(Tables);
        Assert.Equal("H1", E["TableHolding"].ToString());
        Assert.Equal(0, table.position.X, 3);
        // The table stands 30 along Z from the holding at the origin.
        Assert.Equal(30, table.position.Z, 3);
        Assert.Equal(Units.Handle(table), KVGame.session["PotionTable"]["Handle"].GetInt());
        Assert.Equal(E["ParentHandle"].GetInt(), table.entity["ParentHandle"].GetInt());

        // Five steps without a stage must neither charge the table nor make a second one.
        _bed.Step(5);
        Assert.Single(Tables);
        Assert.Equal(0, Table["CurrentActiveRelicCharge"].GetDouble());

        KVGame.session["Stage"]["Start"] = true;
        _bed.Step(5);
        // 5 steps × 50 = 250.
        Assert.Equal(250, Table["CurrentActiveRelicCharge"].GetDouble(), 3);
    }

    [Fact]
    public void AFullChargeRefillsTheTableReplacingWhatWasLeft()
    {
        KVGame.session["Stage"]["Start"] = true;
        // 20 steps × 50 = 1000 fills the charge, which refills the table and falls back to 0.
        _bed.Step(20);
        Assert.Equal(3, Table["PotionCount"].GetInt());
        Assert.Equal(0, Table["CurrentActiveRelicCharge"].GetDouble(), 6);
        // The hero's 120 percent is handed on as the factor 1.2, the form in which the potion buff
        // takes it.
        Assert.Equal(1.2, Table["BuffContext"]["RelicPotionATKRate"].GetDouble(), 9);

        // The throw takes potions through the session's link.
        KVGame.session["PotionTable"]["PotionCount"] = 1;
        KVGame.session["PotionTable"]["RemainPotionCount"] = 2;
        _bed.Step(20);
        // The refill sets the count: 3, not 1 + 3 = 4. Potions still marked as remaining are
        // dropped as well.
        Assert.Equal(3, Table["PotionCount"].GetInt());
        Assert.Equal(0, Table["RemainPotionCount"].GetInt());
    }

    /// <summary>
    /// The extra ratio of 10 widens both kinds: critical takes 30 + 10 = 40 draws, 0 to 39,
    /// multi-shot 20 + 10 = 30 draws, 40 to 69, and the rest give no kind. The rows sit on both
    /// sides of each border.
    /// </summary>
    [Theory]
    [InlineData(0, "Critical")]
    [InlineData(39, "Critical")]
    [InlineData(40, "MultiShot")]
    [InlineData(69, "MultiShot")]
    [InlineData(70, "")]
    [InlineData(99, "")]
    public void TheRefillsKindIsRolledFromTheRatios(int draw, string kind)
    {
        KVGame.session["Stage"]["Start"] = true;
        // Large enough to fill the charge in a single step, so the roll happens in the one step
        // below. The fixed draw has to be in place before it.
        E["ActiveRelicChargeBonus"] = 100000;
        BattleRandom.Source = new FixedDraws(draw);
        _bed.Step();

        var relic = Table["BuffContext"];
        Assert.Equal(kind, relic["RelicPotionType"].ToString());
        Assert.Equal(kind == "Critical" ? 100 : 0, relic["CriticalAddRatio"].GetDouble());
        Assert.Equal(kind == "MultiShot" ? 2 : 0, relic["MultiShotValueAdd"].GetDouble());
        // The stronger attack rate comes with either kind, but not with a refill that rolled none.
        Assert.Equal(kind == "" ? 0 : 150, relic["EffectPotionATKRate"].GetDouble());
    }

    [Fact]
    public void MovingToAnotherHoldingRemovesTheTableAndTheNewHoldingGetsAFreshOne()
    {
        KVGame.session["Stage"]["Start"] = true;
        _bed.Step(20);
        var second = Holding("H2", new Vector3(200, 0, 0));
        E["Holding"] = "H2";
        E["ParentHandle"] = second.entity["Handle"];
        // The hero has the new holding but still stands at the old place, so the old table goes
        // and no new one is made yet.
        _bed.Step(2);
        Assert.Empty(Tables);
        Assert.False(E.IsExistChild("TableHolding"));
        Assert.False(KVGame.session.IsExistChild("PotionTable"));

        // Arriving at the holding is what lets the new table be made.
        _scientist.position = new Vector3(200, 0, 0);
        _bed.Step();
        var table = Assert.Single(Tables);
        Assert.Equal("H2", E["TableHolding"].ToString());
        Assert.Equal(200, table.position.X, 3);
        Assert.False(table.entity.IsExistChild("PotionCount"));
        // The old charge and potions are not carried over: at most one step's 50 may be there,
        // with a little room for rounding.
        Assert.InRange(table.entity["CurrentActiveRelicCharge"].GetDouble(), 0, 50.001);
    }

    [Fact]
    public void WithoutATableNameNoTableIsMadeAndATableWithoutItsOwnerGoes()
    {
        E["TableHolding"] = false;
        E["ObstacleName"] = false;
        foreach (var t in Tables)
            _bed.World.RemoveUnit(t);
        _bed.Step(3);
        Assert.Empty(Tables);

        var orphan = KVEntity.Empty;
        orphan["Type"] = "PotionTable";
        // No unit in this test has the handle 9999, so the table finds no owner and removes
        // itself.
        orphan["OwnerHandle"] = 9999;
        UnitFactory.MakeObstacle(orphan, Vector3.Zero);
        _bed.Step();
        Assert.Empty(Tables);
    }

    [Fact]
    public void AnOldTableGoingLeavesTheLinkOfANewerOne()
    {
        var first = Assert.Single(Tables);
        var again = KVEntity.Empty;
        again["Type"] = "PotionTable";
        again["OwnerHandle"] = E["Handle"];
        // Made by hand for the same owner. The newer table takes over the session link while the
        // first still stands.
        var second = UnitFactory.MakeObstacle(again, Vector3.Zero)!;
        _bed.Step();
        Assert.Equal(Units.Handle(second), KVGame.session["PotionTable"]["Handle"].GetInt());

        _bed.World.RemoveUnit(first);
        _bed.Step();
        // A leaving table may clear the link only if it still points to itself; otherwise the
        // newer table would be cut off.
        Assert.Equal(Units.Handle(second), KVGame.session["PotionTable"]["Handle"].GetInt());
    }
}
