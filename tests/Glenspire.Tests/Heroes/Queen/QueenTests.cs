/*
 * Puts a Queen in a HeroBed and checks the buffs and entity keys she leaves on herself, her allies
 * and summons. The Queen and Ally helpers build the heroes; a test then raises an event such as
 * "AfterAttack" by hand or lets frames pass with Step, and reads the result back from the units'
 * entities. A multi-shot is simulated by writing "MultiShot" on the Queen before the event, and
 * the key keeps its value until a test changes it. xUnit makes a new instance for every test case,
 * so each one has its own bed, which Dispose tears down.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes.Queen;

/// <summary>The Queen's vassal call, lion heart, after-attack buffs and relic.</summary>
public sealed class QueenTests : IDisposable
{
    private readonly HeroBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private Unit Queen(string columns, Vector3 at = default) =>
        _bed.Hero("Queen", columns, at, typeof(Glenspire.Heroes.Queen.Queen), typeof(HeroEvents));

    /// <summary>
    /// The base rate of 100 makes bonuses readable: a 150 percent bonus shows as 150, and a return
    /// to 100 proves it was taken off.
    /// </summary>
    private Unit Ally(string id, Vector3 at) => _bed.Hero(id, """{ "ATKRate": 100 }""", at, typeof(HeroEvents));

    [Fact]
    public void TheVassalsAreCalledOnlyWithAllThreeToTheirPostsAndAgainOnANewHoldingOrRate()
    {
        var home = _bed.Unit("Holding", """{ "HoldingID": "1" }""", new Vector3(100, 0, 0));
        var other = _bed.Unit("Holding", """{ "HoldingID": "2" }""", new Vector3(0, 0, 100));
        var queen = Queen($$"""{ "VassalCallATKRate": 150, "SynergyHero1": "A", "SynergyHero2": "B", "SynergyHero3": "C", "ParentHandle": {{Units.Handle(home)}} }""");
        var a = Ally("A", Vector3.Zero);
        var b = Ally("B", Vector3.Zero);
        _bed.Step();
        Assert.False(Units.HasBuff(a, "VassalCallATKRate"));

        var c = Ally("C", Vector3.Zero);
        _bed.Step();
        // The posts lie 40 from the centre and 120 degrees apart: 40 × cos 30° = 34.641 and 40 ×
        // sin 30° = 20.
        Assert.Equal([(34.641, -20.0), (-34.641, -20.0), (0.0, 40.0)],
            new[] { a, b, c }.Select(v => (Math.Round(v.entity["HoldingOffsetX"].GetDouble(), 3), Math.Round(v.entity["HoldingOffsetZ"].GetDouble(), 3))));
        Assert.All([a, b, c], v => Assert.Equal(Units.Handle(home), v.entity["ChangeHoldingHandle"].GetInt()));
        Assert.All([a, b, c], v => Assert.Equal(150, v.entity["ATKRate"].GetDouble(), 9));
        Assert.All([a, b, c], v => Assert.Single(HeroEvents.Of(v).Of("SkillChat")));
        // Three more frames with nothing changed must not repeat the call, so each vassal still
        // has one chat line.
        _bed.Step(3);
        Assert.All([a, b, c], v => Assert.Single(HeroEvents.Of(v).Of("SkillChat")));

        queen.entity["ParentHandle"] = Units.Handle(other);
        _bed.Step();
        Assert.All([a, b, c], v => Assert.Equal(Units.Handle(other), v.entity["ChangeHoldingHandle"].GetInt()));
        // The new rate replaces the old one: 100 × 200 percent is 200, while stacking on the
        // earlier 150 would give 300.
        queen.entity["VassalCallATKRate"] = 200;
        _bed.Step();
        Assert.All([a, b, c], v => Assert.Equal(200, v.entity["ATKRate"].GetDouble(), 9));

        // Losing one vassal ends the call for the other two as well, and their offset and holding
        // keys are removed rather than zeroed.
        _bed.World.RemoveUnit(b);
        _bed.Step(2);
        Assert.All([a, c], v => Assert.False(Units.HasBuff(v, "VassalCallATKRate")));
        Assert.All([a, c], v => Assert.Equal(100, v.entity["ATKRate"].GetDouble(), 9));
        Assert.All([a, c], v => Assert.False(EntityRead.Has(v.entity, "HoldingOffsetX") || EntityRead.Has(v.entity, "ChangeHoldingHandle")));
    }

    [Fact]
    public void TheLionHeartGrowsWithMultiShotsInARowUpToItsCapAndDropsOnAPlainAttack()
    {
        var queen = Queen("""{ "ATKRate": 100, "MultiAttackStackATKRate": 110, "LionHeartMaxStackValue": 2 }""");
        _bed.Step();
        var rows = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            queen.entity["MultiShot"] = true;
            queen.Event("AfterAttack", KVEntity.Empty);
            _bed.Step();
            rows.Add(queen.entity["LionHeartBuffStack"].GetInt());
        }
        Assert.Equal([1, 2, 2], rows);
        // The two stacks multiply: 100 × 1.1 × 1.1 = 121, where adding them would give 120.
        Assert.Equal(121, queen.entity["ATKRate"].GetDouble(), 9);

        // One plain attack drops both stacks at once, not one at a time.
        queen.entity["MultiShot"] = false;
        queen.Event("AfterAttack", KVEntity.Empty);
        _bed.Step();
        Assert.Equal(100, queen.entity["ATKRate"].GetDouble(), 9);
        // The buff entry is still there without stacks and only carries the key that hides its
        // icon.
        Assert.True(EntityRead.Has(Units.Buff(queen, "LionHeartBuff"), "HideIcon"));
    }

    /// <summary>
    /// Ratios of 0 and 100 take chance out of the test. The imperium text ends in a comma because
    /// it is pasted in as the first key of the JSON.
    /// </summary>
    [Theory]
    [InlineData(0, "", null)]
    [InlineData(100, "", "Nobility")]
    [InlineData(100, "\"ImperiumATKRateValue\": 5,", "Imperium")]
    public void DignityProcsByItsChanceAsTheSkillBuffOfItsForm(int ratio, string imperium, string? kind)
    {
        var queen = Queen($$"""
            { {{imperium}} "QueenDignityATKRate": 150, "DignityRatio": {{ratio}}, "ActiveAATKRate": 120, "TargetBuffDurationValue": 5,
              "ActiveAbility": { "Name": "STR_Up_Queen01", "Icon": "Sprites/Icons/Queen", "Duration": 7 } }
            """);
        // Twenty tries give a wrong proc at ratio 0 many chances to show.
        for (int i = 0; i < 20; i++)
        {
            queen.entity["MultiShot"] = true;
            queen.Event("AfterAttack", KVEntity.Empty);
        }
        var dignity = Units.Buff(queen, "Dignity");
        Assert.Equal(kind, dignity.IsExist() ? dignity["Buff"].ToString() : null);
        if (kind is not null)
        {
            Assert.Equal(150, dignity["DignityATKRate"].GetInt());
            Assert.Equal("Queen10", dignity["ExceedTraitID"].ToString());
        }
    }

    [Fact]
    public void AMultiShotGivesEveryHeroTheQueensBonusUntilSheLeaves()
    {
        var queen = Queen("""{ "MultiShotGlobalATKRate": 120, "MultiShotGlobalATKDuration": 30 }""");
        var ally = Ally("Archer", new Vector3(200, 0, 0));
        // The buff id ends in the Queen's handle, which ties the bonus to the one who gave it.
        string id = "MultiShotGlobalATKRate" + Units.Handle(queen);
        queen.Event("AfterAttack", KVEntity.Empty);
        Assert.False(Units.HasBuff(ally, id));

        queen.entity["MultiShot"] = true;
        queen.Event("AfterAttack", KVEntity.Empty);
        Assert.True(Units.HasBuff(queen, id));
        Assert.Equal(120, ally.entity["ATKRate"].GetDouble(), 9);

        // The bonus was given for 30, so its end after one frame comes from her removal and not
        // from time running out.
        _bed.World.RemoveUnit(queen);
        _bed.Step();
        Assert.Equal(100, ally.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void TheDraftCallCountsEveryHeroAndSummonButSkipsNoSummonUnits()
    {
        var queen = Queen("""{ "ATKRate": 100, "DraftCallATKRateValue": 10, "RelicDurationValue": 5, "DraftCallAddRange": 15 }""");
        var heroes = Enumerable.Range(0, 4).Select(i => Ally("H" + i, new Vector3(10 * i, 0, 0))).ToList();
        var summon = _bed.Unit("Summon", """{ "ATKRate": 100, "RangeValue": 20 }""", Vector3.Zero);
        var fake = _bed.Unit("Summon", """{ "ATKRate": 100, "NoSummon": "True" }""", Vector3.Zero);

        queen.Event("DraftCall", HeroBed.Json("""{ "Icon": "Sprites/Icons/Draft" }"""));

        // 170 is 100 plus 7 × 10. Seven matches the Queen, four allies and both summons, although
        // the "NoSummon" one gets no buff itself.
        Assert.All([queen, .. heroes, summon], u => Assert.Equal(170, Units.Buff(u, "DraftCall")["BuffATKRate"].GetDouble(), 9));
        Assert.Equal(170, summon.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(35, summon.entity["RangeValue"].GetDouble(), 9);
        Assert.False(Units.HasBuff(fake, "DraftCall"));
        // Sixty frames outlast the duration of 5, after which range (20 + 15 = 35) and rate both
        // fall back to their base.
        _bed.Step(60);
        Assert.Equal(20, summon.entity["RangeValue"].GetDouble(), 9);
        Assert.Equal(100, summon.entity["ATKRate"].GetDouble(), 9);
    }
}
