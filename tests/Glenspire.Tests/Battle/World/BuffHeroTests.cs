using System.Numerics;
using Glenspire.Battle.World.Buffs;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class BuffHeroTests : IDisposable
{
    private const string Aura = "Effects/TestAura";
    private readonly UnitTestBed _bed = new();

    public BuffHeroTests() => _bed.Runtime.Templates.Register(Aura, _ => { });

    public void Dispose() => _bed.Dispose();

    private static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    private Unit Unit(string tag, string atkType, Vector3 at, string heroId = "")
    {
        var unit = _bed.MakeUnit(tag);
        unit.entity["ATKType"] = atkType;
        unit.entity["ATKBonus"] = 0;
        if (heroId.Length > 0)
            unit.entity[UnitKeys.HeroID] = heroId;
        unit.position = at;
        _bed.World.AddUnit(unit);
        return unit;
    }

    /// <summary>A giver hero with one learned ability adding 10 "ATKBonus".</summary>
    private Unit Giver(string ability, Vector3 at, string heroId = "Bard")
    {
        var hero = _bed.MakeUnit("Hero", typeof(BuffHero));
        hero.entity[UnitKeys.HeroID] = heroId;
        hero.entity["ATKType"] = "Magic";
        hero.entity["Abilities"]["Song"] = Json(ability);
        hero.entity["RangeBuff"] = hero.entity["Abilities"]["Song"]["RangeBuff"];
        hero.entity["RangeBuffRangeValue"] = 10;
        hero.position = at;
        _bed.World.AddUnit(hero);
        return hero;
    }

    private static string Key(Unit giver) => "Song" + giver.entity[UnitKeys.Handle];

    private static bool Has(Unit unit, Unit giver) => unit.entity[UnitKeys.Buffs].IsExistChild(Key(giver));

    private const string RangeAbility = """
        { "Learned": true, "RangeBuff": "ATKBonusUp", "BuffATKBonus": 10, "Level": 1, "BuffCondition": "Hero", "RangeBuffAura": "Effects/TestAura", "RangeBuffAuraScaleBase": 0.5 }
        """;

    [Fact]
    public void ARangeBuffReachesTheHeroesAndSummonsInRangeAndFallsAwayOutOfIt()
    {
        var giver = Giver(RangeAbility, Vector3.Zero);
        var near = Unit("Hero", "Melee", new Vector3(3, 4, 0));
        var high = Unit("Hero", "Melee", new Vector3(0, 11, 0));
        var summon = Unit("Summon", "Ranged", new Vector3(-5, 0, 5));
        var monster = Unit("Monster", "Melee", new Vector3(1, 0, 0));

        _bed.Step();

        Assert.True(Has(near, giver));
        Assert.True(Has(summon, giver));
        Assert.True(Has(giver, giver));
        Assert.False(Has(high, giver));
        Assert.False(Has(monster, giver));
        Assert.Equal(10, near.entity["ATKBonus"].GetDouble());
        Assert.Equal(giver.entity[UnitKeys.Handle].GetInt(), near.entity[UnitKeys.Buffs][Key(giver)]["AbilityOwnerHandle"].GetInt());

        near.position = new Vector3(20, 0, 0);
        _bed.Step();
        Assert.False(Has(near, giver));
        Assert.Equal(0, near.entity["ATKBonus"].GetDouble());
        near.position = new Vector3(2, 0, 0);
        _bed.Step(2);
        Assert.True(Has(near, giver));
    }

    [Fact]
    public void TwoGiversOfOneAbilityStackButAGiverNeverStacksWithItself()
    {
        var first = Giver(RangeAbility, Vector3.Zero);
        var second = Giver(RangeAbility, new Vector3(2, 0, 0), "Dancer");
        var receiver = Unit("Hero", "Melee", new Vector3(1, 0, 0));

        _bed.Step(3);

        Assert.True(Has(receiver, first));
        Assert.True(Has(receiver, second));
        Assert.Equal(20, receiver.entity["ATKBonus"].GetDouble());
    }

    [Fact]
    public void AMonsterRangeBuffReachesOnlyTheMonstersInRange()
    {
        var giver = Giver(RangeAbility.Replace("\"Hero\"", "\"Monster\"", StringComparison.Ordinal), Vector3.Zero);
        var low = Unit("Monster", "Melee", new Vector3(3, 0, 6));
        var far = Unit("Monster", "Melee", new Vector3(30, 0, 0));
        var flying = Unit("Monster", "Melee", new Vector3(2, 40, 0));
        var hero = Unit("Hero", "Melee", new Vector3(1, 0, 0));

        _bed.Step(3);

        Assert.True(Has(low, giver));
        Assert.False(Has(far, giver));
        Assert.False(Has(hero, giver));
        // Monsters are picked on the ground plane but keep the buff only within its range in three dimensions, so
        // a high flyer loses it again in the frame it gets it.
        Assert.False(Has(flying, giver));
        Assert.Equal(0, flying.entity["ATKBonus"].GetDouble());
        flying.position = new Vector3(2, 1, 0);
        _bed.Step();
        Assert.True(Has(flying, giver));
        Assert.Equal(10, flying.entity["ATKBonus"].GetDouble());
    }

    [Theory]
    [InlineData("NoMelee", "Ranged,Magic,SummonRanged")]
    [InlineData("RangedMagic", "Ranged,Magic,SummonRanged")]
    [InlineData("Melee", "Melee")]
    [InlineData("Hero", "Ranged,Magic,Melee,SummonRanged")]
    [InlineData("Summon", "SummonRanged")]
    [InlineData("Monster", "Monster")]
    public void AnAllBuffReachesTheUnitsItsConditionNames(string condition, string expected)
    {
        var giver = Giver($$"""{ "Learned": true, "AllBuff": "ATKBonusUp", "BuffATKBonus": 5, "Level": 1, "BuffCondition": "{{condition}}" }""", Vector3.Zero);
        giver.entity["ATKType"] = "Giver";
        var units = new Dictionary<string, Unit>
        {
            ["Ranged"] = Unit("Hero", "Ranged", new Vector3(500, 0, 0)),
            ["Magic"] = Unit("Hero", "Magic", new Vector3(-500, 0, 0)),
            ["Melee"] = Unit("Hero", "Melee", new Vector3(0, 0, 500)),
            ["SummonRanged"] = Unit("Summon", "Ranged", new Vector3(0, 0, -500)),
            ["Monster"] = Unit("Monster", "Melee", new Vector3(300, 0, 300)),
        };

        _bed.Step();

        Assert.Equal(expected.Split(','), units.Where(p => Has(p.Value, giver)).Select(p => p.Key));
    }

    [Fact]
    public void ANewLevelRestartsTheBuffOnEveryReceiver()
    {
        var giver = Giver(RangeAbility, Vector3.Zero);
        var receiver = Unit("Hero", "Melee", new Vector3(1, 0, 0));
        _bed.Step();

        giver.entity["Abilities"]["Song"][UnitKeys.Level] = 2;
        giver.entity["Abilities"]["Song"]["BuffATKBonus"] = 25;
        _bed.Step();

        Assert.Equal(25, receiver.entity["ATKBonus"].GetDouble());
        Assert.Equal(2, receiver.entity[UnitKeys.Buffs][Key(giver)][UnitKeys.Level].GetInt());
    }

    [Fact]
    public void TheAuraFollowsTheRangeAndTheOptionsAndAuraOffStillGivesTheBuff()
    {
        KVGame.session["Options"]["RangeBuffEffect"] = true;
        var giver = Giver(RangeAbility, Vector3.Zero);
        var receiver = Unit("Hero", "Melee", new Vector3(1, 0, 0));
        _bed.Step();
        var buffHero = giver.GameObject.GetComponent<BuffHero>()!;
        var aura = buffHero.aura!;
        Assert.True(aura.IsLive);
        Assert.Equal(new Vector3(5), aura.Transform.LocalScale);

        giver.entity["RangeBuffRangeAddValue"] = 4;
        _bed.Step();
        Assert.Equal(new Vector3(7), aura.Transform.LocalScale);

        giver.entity["AuraOff"] = true;
        _bed.Step(2);
        Assert.False(aura.IsLive);
        Assert.True(Has(receiver, giver));
        Assert.False(EffectUtil.CheckResetAura(buffHero.aura) && buffHero.aura!.IsLive);
    }

    [Fact]
    public void ABadgeWithOnlyARangeBuffGivesNothing()
    {
        var giver = Giver(RangeAbility, Vector3.Zero);
        giver.entity["Abilities"] = false;
        giver.entity["BadgeStats"]["Song"] = Json(RangeAbility);
        var receiver = Unit("Hero", "Melee", new Vector3(1, 0, 0));

        _bed.Step();

        Assert.False(Has(receiver, giver));
    }

    [Fact]
    public void ASynergyCopyIsMeasuredFromThePartnerAndEndsWithIt()
    {
        var giver = Giver(RangeAbility, Vector3.Zero);
        giver.entity["RangeBuffCopy"] = "Knight";
        var partner = Unit("Hero", "Melee", new Vector3(100, 0, 0), "Knight");
        var byPartner = Unit("Hero", "Melee", new Vector3(104, 0, 0));
        string copyKey = Key(giver) + "Synergy";

        _bed.Step(2);
        Assert.True(byPartner.entity[UnitKeys.Buffs].IsExistChild(copyKey));
        Assert.False(Has(byPartner, giver));

        _bed.World.RemoveUnit(partner);
        _bed.Step();
        Assert.False(byPartner.entity[UnitKeys.Buffs].IsExistChild(copyKey));
    }

    [Fact]
    public void AnActiveRangeTurnsTheRangeBuffIntoAWiderTimedTargetBuff()
    {
        var giver = Giver(RangeAbility, Vector3.Zero);
        giver.entity["ActiveRangeToBuffRange"] = true;
        giver.entity["ActiveARangeValue"] = 5;
        giver.entity["TargetBuffDurationValue"] = 4;
        var wide = Unit("Hero", "Melee", new Vector3(13, 0, 0));

        _bed.Step();

        var entry = wide.entity[UnitKeys.Buffs][Key(giver)];
        Assert.Equal(15, entry["Range"].GetDouble());
        Assert.False(entry.IsExistChild("AbilityOwnerHandle"));
        Assert.Equal(giver.entity[UnitKeys.Handle].GetInt(), entry["CasterHandle"].GetInt());
        Assert.True(entry[UnitKeys.Duration].GetDouble() is > 3 and <= 4);
        Assert.False(giver.entity["RangeBuffs"]["Song"].IsExistChild("CasterHandle"));
    }
}
