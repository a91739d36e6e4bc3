/*
 * Checks which heroes the Queen's Nobility and Imperium buffs reach and at what rate. Her columns
 * decide which extra call buffs go along with Nobility, so each test writes just the columns for
 * the case it examines, raises the event and reads the buffs on the units around her. Distance
 * decides who is called, which makes the positions part of the test data. The handed-out buffs
 * hang on the Queen's own Nobility buff: casting again replaces them, and removing it takes them
 * back after a step or two.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes.Queen;

/// <summary>The Queen's skill buffs and the call buffs they hand out.</summary>
public sealed class NobilityTests : IDisposable
{
    private readonly HeroBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// HeroEvents keeps the events raised on the unit, which is how the tests count chat lines.
    /// </summary>
    private Unit Queen(string columns) =>
        _bed.Hero("Queen", columns, Vector3.Zero, typeof(Glenspire.Heroes.Queen.Queen), typeof(HeroEvents));

    /// <summary>
    /// Heroes H1, H2 and so on stand 10, 20 and so on from the origin, so their order in the list
    /// is also their order of distance from the Queen.
    /// </summary>
    private List<Unit> Allies(int count) =>
        Enumerable.Range(1, count).Select(i => _bed.Hero("H" + i, """{ "ATKRate": 100 }""", new Vector3(10 * i, 0, 0), typeof(HeroEvents))).ToList();

    [Theory]
    // The Queen and her three nearest at her full rate; with a share of her rate only the others, at that share.
    [InlineData("", 150, new[] { 0, 1, 2, 3 })]
    [InlineData("\"ActiveAATKAddRate\": 50,", 75, new[] { 1, 2, 3 })]
    public void NobilityReachesTheNearestHeroesAndNeverTheTappingHero(string share, double rate, int[] reached)
    {
        // A NobilityCountValue of 2 calls three heroes, one more than the value. With the share of
        // 50 the rate becomes 150 * 50 / 100 = 75, and the Queen herself goes without.
        var queen = Queen($$"""{ {{share}} "ATKRate": 100, "NobilityCountValue": 2, "ActiveAATKRate": 150, "TargetBuffDurationValue": 10 }""");
        var allies = Allies(5);
        // At a distance of 1 the tapping hero is the nearest of all, so a choice by distance alone
        // would take it first.
        var tapper = _bed.Hero("Fighter", """{ "Type": "Click" }""", new Vector3(1, 0, 0));
        // Index 0 is the Queen and index i is the ally at 10 * i, matching the expected lists in
        // the rows above.
        List<Unit> all = [queen, .. allies];

        queen.Event("Nobility", KVEntity.Empty);

        Assert.Equal(reached, all.Select((u, i) => (u, i)).Where(p => Units.HasBuff(p.u, "NobilityATKRate")).Select(p => p.i));
        Assert.All(reached, i => Assert.Equal(rate, Units.Buff(all[i], "NobilityATKRate")["BuffATKRate"].GetDouble(), 9));
        Assert.False(Units.HasBuff(tapper, "NobilityATKRate"));
        string icon = share.Length > 0 ? "Sprites/Icons/Ability/Awaken_Queen_QueenCallTarget" : "Sprites/Icons/Ability/icon_queen5";
        Assert.Equal(icon, Units.Buff(all[reached[0]], "NobilityATKRate")["Icon"].ToString());
    }

    [Fact]
    public void CastingAgainHandsOutAnewAndAHeroPickedTwiceCarriesOneBuff()
    {
        // With a count of 0 a single hero is called: first H1 at 10, then H2 once it has moved to
        // 5.
        var queen = Queen("""{ "NobilityCountValue": 0, "ActiveAATKRate": 150, "TargetBuffDurationValue": 10 }""");
        var allies = Allies(2);
        queen.Event("Nobility", KVEntity.Empty);
        allies[1].position = new Vector3(5, 0, 0);

        queen.Event("Nobility", KVEntity.Empty);
        _bed.Step();

        Assert.False(Units.HasBuff(allies[0], "NobilityATKRate"));
        // 100 * 150 / 100 = 150. A second factor on top of the first would read 225.
        Assert.Equal(150, allies[1].entity["ATKRate"].GetDouble(), 9);
        // Only the Queen's buff is removed here; the called hero loses its share as a result and
        // returns to 100.
        queen.RemoveBuff("Nobility");
        _bed.Step(2);
        Assert.Equal(100, allies[1].entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void ImperiumGrowsWithTheHeroCountAndIsRerunWithOneChatWhenAHeroJoins()
    {
        var queen = Queen("""{ "ImperiumATKRateValue": 5, "ActiveAbility": { "Duration": 30 } }""");
        Allies(5);
        _bed.Hero("Fighter", """{ "Type": "Click" }""", Vector3.One);
        queen.Event("Imperium", KVEntity.Empty);
        // The Queen and five allies count, the tapping hero does not: 100 + 6 * 5 = 130.
        Assert.Equal(130, Units.Buff(queen, "ImperiumATKRateValue")["BuffATKRate"].GetDouble(), 9);
        int chats = HeroEvents.Of(queen).Of("SkillChat").Count();

        // The new hero raises the count to seven, so the buff becomes 100 + 7 * 5 = 135.
        _bed.Hero("H9", "{}", new Vector3(0, 0, 50));
        _bed.Step();

        Assert.Equal(135, Units.Buff(queen, "ImperiumATKRateValue")["BuffATKRate"].GetDouble(), 9);
        Assert.Equal(chats + 1, HeroEvents.Of(queen).Of("SkillChat").Count());
        // A further step with the same heroes adds no chat, so the buff is renewed on a change of
        // the count and not at each step.
        _bed.Step();
        Assert.Equal(chats + 1, HeroEvents.Of(queen).Of("SkillChat").Count());
    }

    [Fact]
    public void DejureCarriersBuffTheHeroesAroundThemButNeverTheirOwnHeroID()
    {
        var queen = Queen("""
            { "NobilityCountValue": 0, "ActiveAATKRate": 100, "TargetBuffDurationValue": 10, "CallRangeATKRate": 120, "DejureRangeValue": 30,
              "AwakenAbilities": { "Awaken_Queen_CallRangeATKRate1": { "CallRangeATKRate": 120, "Level": 2 } } }
            """);
        var near = _bed.Hero("H1", "{}", new Vector3(10, 0, 0));
        // A second unit with the Queen's hero ID. It waits at 500 while Nobility picks its hero,
        // so that H1 is called, and then moves to 5 to stand inside the range of 30.
        var twin = _bed.Hero("Queen", "{}", new Vector3(0, 0, 500));
        var far = _bed.Hero("H2", "{}", new Vector3(100, 0, 0));
        queen.Event("Nobility", KVEntity.Empty);
        twin.position = new Vector3(0, 0, 5);
        _bed.Step();

        Assert.True(Units.HasBuff(queen, "Dejure") && Units.HasBuff(near, "Dejure"));
        // The buff name carries the handle of its giver, so buffs from several carriers can stand
        // side by side on one hero.
        string fromQueen = "DejureATKRate" + Units.Handle(queen), fromNear = "DejureATKRate" + Units.Handle(near);
        Assert.True(Units.HasBuff(near, fromQueen));
        Assert.True(Units.HasBuff(queen, fromNear));
        Assert.False(Units.HasBuff(queen, fromQueen));
        // The twin is in range of the Queen but shares her hero ID, so it gets nothing from her;
        // from H1, which has another ID, it does.
        Assert.False(Units.HasBuff(twin, fromQueen));
        Assert.True(Units.HasBuff(twin, fromNear));
        Assert.False(Units.HasBuff(far, fromQueen));
        Assert.Equal(120, Units.Buff(near, fromQueen)["BuffATKRate"].GetInt());
    }

    [Fact]
    public void TheMovedHoldingAndGoldCallsGoOnlyWhereTheyApply()
    {
        var home = _bed.Unit("Holding", """{ "HoldingID": "1" }""", Vector3.Zero);
        var away = _bed.Unit("Holding", """{ "HoldingID": "2" }""", new Vector3(50, 0, 0));
        var queen = Queen("""{ "NobilityCountValue": 1, "ActiveAATKRate": 100, "TargetBuffDurationValue": 10, "CallMoveHoldingATKRate": 130, "NobilityGoldCostReduceRate": 80 }""");
        // This hero belongs to Holding 1 while its change points to Holding 2. The hero below has
        // a change that points to its own Holding 1, even at a higher priority, and does not count
        // as moved.
        var moved = _bed.Hero("H1", $$"""{ "Holding": "1", "ChangeHolding": { "VassalCall": { "Priority": 2, "Handle": {{Units.Handle(away)}} } } }""", new Vector3(10, 0, 0), typeof(HeroEvents));
        var stays = _bed.Hero("H2", $$"""{ "Holding": "1", "ChangeHolding": { "Own": { "Priority": 5, "Handle": {{Units.Handle(home)}} } } }""", new Vector3(20, 0, 0));

        queen.Event("Nobility", KVEntity.Empty);

        Assert.True(Units.HasBuff(moved, "MoveHoldingATKRate"));
        Assert.Contains(HeroEvents.Of(moved).Of("SkillChat"), c => c["Name"].ToString() == "STR_Awaken_Queen_CallMoveHoldingATKRate");
        Assert.False(Units.HasBuff(stays, "MoveHoldingATKRate"));
        Assert.False(Units.HasBuff(queen, "MoveHoldingATKRate"));
        // The gold reduction has no such condition: the Queen and both called heroes receive it at
        // 80.
        Assert.All([queen, moved, stays], u => Assert.Equal(80, Units.Buff(u, "NobilityGoldCostReduceRate")["BuffGoldCostReduceRate"].GetInt()));

        queen.RemoveBuff("Nobility");
        _bed.Step(2);
        Assert.All([moved, stays], u => Assert.False(Units.HasBuff(u, "NobilityGoldCostReduceRate") || Units.HasBuff(u, "MoveHoldingATKRate")));
    }
}
