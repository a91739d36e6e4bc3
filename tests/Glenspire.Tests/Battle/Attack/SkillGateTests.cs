/*
 * Checks, frame by frame, what lets a hero start its active ability or its relic, and what becomes
 * of the charge. xUnit builds a new instance for each case, so the constructor gives every case a
 * fresh bed and hero, and Dispose ends the bed. A case writes the ability's type and numbers into
 * the hero's entity, places monsters or fills the charge where its rule needs them, and only then
 * steps the bed. The outcome is read from event counts, the hero's entity and its current action.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Tests.Battle.Attack;

public sealed class SkillGateTests : IDisposable
{
    private readonly AttackBed _bed = new(AttackCycleTests.Data);
    private readonly Unit _hero;

    public SkillGateTests()
    {
        KVGame.session["Stage"]["Start"] = true;
        _hero = AttackCycleTests.MakeHero(_bed, """{ "ATKSpeed": 100, "ATKSpeedBase": 1000, "ActiveAAction": "Skill", "ViewRange": 30, "TowerRange": 20 }""");
    }

    public void Dispose() => _bed.Dispose();

    private static int Abilities => AttackCycleTests.Count("OnActiveAbility");

    private static int Relics => AttackCycleTests.Count("OnActiveRelic");

    private static int Attacks => AttackCycleTests.Count("OnAttack");

    private KVEntity E => _hero.entity;

    private void Monsters(int count, float distance = 5, string json = """{ "HP": 100 }""")
    {
        for (int i = 0; i < count; i++)
            _bed.Monster(new Vector3(distance, 0, i), json);
    }

    /// <summary>
    /// Puts the charge at its maximum, so that only the rule under test can hold the ability back.
    /// </summary>
    private void Full()
    {
        E["MaxActiveACharge"] = 1000;
        E["CurrentActiveACharge"] = 1000;
    }

    [Fact]
    public void ATimedAbilityFillsInAThousandOverItsBonusSecondsOfTheGameClock()
    {
        E["ActiveAType"] = "Buff";
        E["ActiveAChargeBonus"] = 250;

        // Each frame adds a tenth of the bonus, 25 here, so 39 frames reach 975, one frame short
        // of the 1000 that starts the ability.
        _bed.Step(39);
        Assert.Equal(0, Abilities);
        Assert.Equal(975, E["CurrentActiveACharge"].GetDouble(), 2);

        KVTime.Get(KVTime.Game).Pause("Test");
        _bed.Step(5);
        Assert.Equal(975, E["CurrentActiveACharge"].GetDouble(), 2);
        KVTime.Get(KVTime.Game).Resume("Test");

        // The fortieth counted frame brings the charge to 1000, and that same frame starts the
        // ability and spends the charge.
        _bed.Step();
        Assert.Equal(1, Abilities);
        Assert.Equal(0, E["CurrentActiveACharge"].GetDouble(), 2);
        Assert.Equal("SKILL", _hero.currAction[UnitKeys.Tag].ToString());
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    public void AFullCorruptionStartsWithMoreThanFourMonstersInTowerRange(int monsters, int started)
    {
        E["ActiveAType"] = "Corruption";
        Full();
        Monsters(monsters);

        _bed.Step();

        Assert.Equal(started, Abilities);
    }

    [Fact]
    public void CorruptionDoesNotFillWhileItsBuffRuns()
    {
        E["ActiveAType"] = "Corruption";
        E["ActiveAChargeBonus"] = 100;
        _bed.Step();
        double charged = E["CurrentActiveACharge"].GetDouble();
        // With the buff in place three more frames must leave the charge at 10; filling on would
        // bring it to 40.
        E["Buffs"]["Corruption"]["Buff"] = "Corruption";

        _bed.Step(3);

        Assert.Equal(10, charged, 3);
        Assert.Equal(charged, E["CurrentActiveACharge"].GetDouble(), 6);
    }

    /// <summary>
    /// Three monsters are too few and four are enough, but with SingleContinuousSlash set one will
    /// do. No case fills a charge, and no charge maximum is made either.
    /// </summary>
    [Theory]
    [InlineData(3, false, 0)]
    [InlineData(4, false, 1)]
    [InlineData(1, true, 1)]
    public void AContinuousSlashNeedsNoCharge(int monsters, bool single, int started)
    {
        E["ActiveAType"] = "ContinuousSlash";
        E["ContinuousSlash"]["Ready"] = true;
        if (single)
            E["SingleContinuousSlash"] = true;
        Monsters(monsters);

        _bed.Step();

        Assert.Equal(started, Abilities);
        Assert.False(E.IsExistChild("MaxActiveACharge"));
    }

    [Theory]
    [InlineData("ActiveARange", true)]
    [InlineData("MinRangeIn", true)]
    [InlineData("InfinityRange", false)]
    [InlineData("Normal", true)]
    public void SomeTypesWaitForADueAttackAndOthersDoNot(string type, bool waits)
    {
        E["ActiveAType"] = type;
        E["ActiveARangeValue"] = 10;
        E["MinRange"] = 10;
        Full();
        Monsters(1);
        _hero.target = WorldMonster();
        // Keeps the next attack from being due in the two frames below, so only a type that does
        // not wait can start.
        E["ATKDelay"] = 5;

        _bed.Step(2);
        Assert.Equal(waits ? 0 : 1, Abilities);

        if (!waits)
            return;
        // A negative delay makes the attack due. The ability takes that attack's place, which is
        // why no attack is counted.
        E["ATKDelay"] = -1;
        _bed.Step();
        Assert.Equal(1, Abilities);
        Assert.Equal(0, Attacks);
    }

    [Fact]
    public void AFlagAbilityAtTheFlagCapStartsTheRelicInstead()
    {
        E["ActiveAType"] = "Flag";
        E["FlagMaxCountValue"] = 2;
        E["ActiveRelicAction"] = "Storm";
        Full();
        KVGame.session["Flags"]["A"] = 1;

        _bed.Step();
        Assert.Equal((1, 0), (Abilities, Relics));

        // The second flag reaches the cap of 2, so the refilled ability charge now starts the
        // relic, whose own charge the test leaves unset.
        Full();
        KVGame.session["Flags"]["B"] = 1;
        _bed.Step();
        Assert.Equal((1, 1), (Abilities, Relics));
        Assert.Equal("STORM", _hero.currAction[UnitKeys.Tag].ToString());
    }

    /// <summary>
    /// With a cap of 2, one banner is below it and gives the relic, while three are above it and
    /// give the ability. The charge is spent either way.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(3, 0, 1)]
    public void ASummonerBelowItsBannerCapStartsTheRelicAndLosesItsCharge(int banners, int relics, int abilities)
    {
        E["ActiveAType"] = "Summon";
        E["CanSummon"] = true;
        E["BannerLegionnareMaxCountValue"] = 2;
        E["BannerLegionnareAddCountValue"] = 1;
        KVGame.session["BannerLegionnareCount"] = banners;
        Full();

        _bed.Step();

        Assert.Equal((relics, abilities), (Relics, Abilities));
        Assert.Equal(0, E["CurrentActiveACharge"].GetDouble());
    }

    [Theory]
    [InlineData("Heavy", 1)]
    [InlineData("Light", 0)]
    [InlineData("Normal", 0)]
    public void AnExpedientNeedsATargetOfExactlyNeutralCompatibilityOtherThanNormal(string defense, int started)
    {
        E["ActiveAType"] = "Expedient";
        E["ATKType"] = "Melee";
        Full();
        Monsters(1, json: $$"""{ "HP": 100, "DefenseType": "{{defense}}" }""");
        _hero.target = WorldMonster();

        _bed.Step();

        Assert.Equal(started, Abilities);
    }

    [Fact]
    public void AHitAbilityStartsInPlaceOfTheAttackAfterItsCountOfAttacks()
    {
        E["ActiveAType"] = "Hit";
        E["ActiveCountValue"] = 5;
        E["ATKSpeed"] = 1000;
        Monsters(1);
        _hero.target = WorldMonster();

        // The fifth attack completes the count but does not start the ability in its own frame.
        // Attacks then stay at 5, so the ability came in place of a sixth.
        while (Attacks < 5)
            _bed.Step();
        Assert.Equal(0, Abilities);
        _bed.Step(2);

        Assert.Equal((5, 1), (Attacks, Abilities));
    }

    [Fact]
    public void AnAbilityThatKeepsItsChargeMayStartAgainAtOnce()
    {
        E["ActiveAType"] = "Buff";
        // A ratio of 100 leaves the whole 1000 after a start, so nothing has to refill before the
        // next one.
        E["ActiveAMaxRatioValue"] = 100;
        Full();

        _bed.Step(3);

        Assert.True(Abilities >= 2);
        Assert.Equal(1000, E["CurrentActiveACharge"].GetDouble());
    }

    [Fact]
    public void WeakenAimsAtTheHighestStackAndTheFirstOfEquals()
    {
        E["ActiveRelicType"] = "Weaken";
        E["ActiveRelicAction"] = "Storm";
        E["MaxActiveRelicCharge"] = 10;
        E["CurrentActiveRelicCharge"] = 10;
        // The lowest stack is nearest the origin and made first, so neither distance nor order
        // alone picks the right monster. Between the two stacks of 3, the one made first wins.
        var low = _bed.Monster(new Vector3(3, 0, 0));
        var first = _bed.Monster(new Vector3(4, 0, 0));
        var second = _bed.Monster(new Vector3(5, 0, 0));
        low.entity["Buffs"]["W"] = AttackBed.Json("""{ "Buff": "Weaken", "StackCount": 2 }""");
        first.entity["Buffs"]["W"] = AttackBed.Json("""{ "Buff": "Weaken", "StackCount": 3 }""");
        second.entity["Buffs"]["W"] = AttackBed.Json("""{ "Buff": "Weaken", "StackCount": 3 }""");

        _bed.Step();

        Assert.Equal(1, Relics);
        Assert.Equal(first.entity[UnitKeys.Handle].GetInt(), E["ExplosionSpearTargetHandle"].GetInt());
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void TargetHeroNeedsTwoHeroesBesideTheTapHero(int others, int relics)
    {
        E["ActiveRelicType"] = "TargetHero";
        E["ActiveRelicAction"] = "Storm";
        E["MaxActiveRelicCharge"] = 10;
        E["CurrentActiveRelicCharge"] = 10;
        _bed.Unit("Hero", """{ "Type": "Click" }""", Vector3.Zero);
        // Starts at 1 because the Click hero is the first of the others. With 2 others the field
        // has one more plain hero, which together with the test's own hero makes the two needed.
        for (int i = 1; i < others; i++)
            _bed.Unit("Hero", "{}", Vector3.Zero);

        _bed.Step();

        Assert.Equal(relics, Relics);
    }

    [Fact]
    public void ARelicWithoutItsActionLosesItsChargeOnTheNextFrame()
    {
        E["ActiveRelicType"] = "Normal";
        E["ActiveRelicAction"] = "Storm";
        E["ActiveRelicChargeBonus"] = 1;
        _bed.Step();
        Assert.True(E.IsExistChild("MaxActiveRelicCharge"));

        // The first frame made the charge keys; without an action the next one removes them
        // instead of setting them to zero.
        E["ActiveRelicAction"] = false;
        _bed.Step();

        Assert.False(E.IsExistChild("MaxActiveRelicCharge"));
        Assert.False(E.IsExistChild("CurrentActiveRelicCharge"));
    }

    [Fact]
    public void AConcentrateRelicPosesWhenThereIsNothingElseToDo()
    {
        E["ActiveRelicType"] = "Concentrate";
        E["ActiveRelicAction"] = "Storm";

        _bed.Step();

        Assert.Equal("RELIC", _hero.currAction[UnitKeys.Tag].ToString());
    }

    /// <summary>
    /// First throws on an empty field, so a monster must be placed before this is called.
    /// </summary>
    private Unit WorldMonster() => WorldUtil.GetMonsters(_bed.World).First();
}
