/*
 * Tests how SelfBuffer turns a hero's abilities into buffs on the hero itself. Some come from a
 * SelfBuff event whose flags match the ability's BuffCondition; the Expedient ones come from a
 * timer that starts with the EXPEDIENT action and counts while the stage runs. Each test builds a
 * hero from JSON, raises events or plays actions, and steps the bed by half-second frames where
 * time matters.
 */
using Glenspire.Battle.World.Buffs;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class SelfBufferTests : IDisposable
{
    private readonly UnitTestBed _bed = new(frameTime: 0.5f);

    public void Dispose() => _bed.Dispose();

    private static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>
    /// The entity is filled before the unit joins the world, so the components find the abilities
    /// when they start. With ATKRate at 1, an amount of 150 gives 1.5.
    /// </summary>
    private Unit Hero(string abilities, string awaken = "{}")
    {
        var hero = _bed.MakeUnit("Hero", typeof(SelfBuffer), typeof(StepRecorder));
        hero.entity["ATKRate"] = 1;
        hero.entity["Abilities"] = Json(abilities);
        hero.entity["AwakenAbilities"] = Json(awaken);
        _bed.World.AddUnit(hero);
        return hero;
    }

    private static KVEntity Buffs(Unit hero) => hero.entity[UnitKeys.Buffs];

    /// <summary>
    /// BloodThirst counts as a kill, while a flag of another condition gives nothing. The ability
    /// stands under SelfBuffs in either case, so that list holds what may be given, not what was
    /// given.
    /// </summary>
    [Theory]
    [InlineData("Kill", """{ "Kill": true }""", true)]
    [InlineData("Kill", """{ "BloodThirst": true }""", true)]
    [InlineData("Hit", """{ "Hit": true }""", true)]
    [InlineData("NoKill", """{ "NoKill": true }""", true)]
    [InlineData("Kill", """{ "Hit": true }""", false)]
    public void AnAttackEventGivesTheSelfBuffsOfItsCondition(string condition, string flags, bool given)
    {
        var hero = Hero($$"""{ "A1": { "Learned": true, "SelfBuff": "ATKRateUp", "BuffCondition": "{{condition}}", "BuffATKRate": 150, "Level": 1, "Duration": 5 } }""");

        hero.Event("SelfBuff", Json(flags));

        Assert.Equal(given, Buffs(hero).IsExistChild("A1"));
        Assert.Equal(given ? 1.5 : 1, hero.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal("A1", hero.entity["SelfBuffs"]["A1"]["AbilityID"].ToString());
    }

    /// <summary>
    /// Unlearned lacks Learned and W1 is Locked, so neither gives; W2 gives without a Learned flag.
    /// Two frames use up one of A1's five seconds, and the second kill sets the duration back to 5
    /// without applying the rate twice, which would give 2.25.
    /// </summary>
    [Fact]
    public void OnlyLearnedAndAvailableAbilitiesGiveAndAKillAgainRefreshes()
    {
        var hero = Hero(
            """
            { "Unlearned": { "SelfBuff": "ATKRateUp", "BuffCondition": "Kill", "BuffATKRate": 200 },
              "A1": { "Learned": true, "SelfBuff": "ATKRateUp", "BuffCondition": "Kill", "BuffATKRate": 150, "Level": 1, "Duration": 5 } }
            """,
            """
            { "W1": { "Locked": true, "SelfBuff": "ATKRateUp", "BuffCondition": "Kill", "BuffATKRate": 300 },
              "W2": { "SelfBuff": "ATKBonusUp", "BuffCondition": "Kill", "BuffATKBonus": 7 } }
            """);

        hero.Event("SelfBuff", Json("""{ "Kill": true }"""));
        _bed.Step(2);
        hero.Event("SelfBuff", Json("""{ "Kill": true }"""));

        Assert.Equal(["A1", "W2"], Buffs(hero).Select(b => b.ID).Order());
        Assert.Equal(1.5, hero.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(7, hero.entity["ATKBonus"].GetDouble());
        Assert.Equal(5, Buffs(hero)["A1"][UnitKeys.Duration].GetDouble(), 6);
    }

    [Fact]
    public void TheHerosDurationAndStackLimitReplaceTheAbilitysAndANewLevelStartsANewBuff()
    {
        var hero = Hero("""{ "A1": { "Learned": true, "SelfBuff": "ATKRateUp", "BuffCondition": "Kill", "BuffATKRate": 150, "Level": 1, "Duration": 2 } }""");
        hero.entity["TargetBuffDurationValue"] = 8;
        hero.entity["MaxStackCountValue"] = 4;

        hero.Event("SelfBuff", Json("""{ "Kill": true }"""));
        Assert.Equal(8, Buffs(hero)["A1"][UnitKeys.Duration].GetDouble(), 6);
        Assert.Equal(4, Buffs(hero)["A1"]["MaxStackCount"].GetInt());

        // The step lets SelfBuffer take the new level over into SelfBuffs before the next kill.
        // The old buff's rate is undone first: 1 x 200 / 100 = 2, where stacking on 1.5 would give
        // 3.
        hero.entity["Abilities"]["A1"][UnitKeys.Level] = 2;
        hero.entity["Abilities"]["A1"]["BuffATKRate"] = 200;
        _bed.Step();
        Assert.Equal(2, hero.entity["SelfBuffs"]["A1"][UnitKeys.Level].GetInt());
        hero.Event("SelfBuff", Json("""{ "Kill": true }"""));

        Assert.Equal(2, hero.entity["ATKRate"].GetDouble(), 9);
    }

    /// <summary>
    /// The ability carries no BuffATKRate; the amount stands on the hero and is written after the
    /// start, so the hero's current value is what counts.
    /// </summary>
    private Unit ExpedientHero(string extra = "")
    {
        KVGame.session["Stage"]["Start"] = true;
        var hero = Hero($$"""{ "E1": { "Learned": true, "SelfBuff": "ATKRateUp", "BuffCondition": "Expedient", "BuffDelay": 3, "Level": 1 {{extra}} } }""");
        hero.entity["BuffATKRate"] = 150;
        return hero;
    }

    private static void Play(Unit hero, string tag)
    {
        var action = KVEntity.Empty;
        action[UnitKeys.Tag] = tag;
        hero.ChangeAction(action);
    }

    [Fact]
    public void TheExpedientBuffComesTheDelayAfterTheSkillWithTheHerosCurrentRate()
    {
        var hero = ExpedientHero();
        // Four seconds pass, more than the delay of 3, yet nothing comes before the skill is
        // played.
        _bed.Step(8);
        Assert.False(Buffs(hero).IsExistChild("E1"));

        Play(hero, "EXPEDIENT");
        _bed.Step();
        Assert.Equal(0, hero.entity["SelfBuffTime"].GetDouble());
        Play(hero, "IDLE");
        // Five frames make 2.5 s, just short of the delay; the sixth reaches 3 s, gives the buff
        // and removes SelfBuffTime.
        _bed.Step(5);
        Assert.False(Buffs(hero).IsExistChild("E1"));
        _bed.Step();

        Assert.True(Buffs(hero).IsExistChild("E1"));
        Assert.Equal(1.5, hero.entity["ATKRate"].GetDouble(), 9);
        Assert.False(hero.entity.IsExistChild("SelfBuffTime"));

        Play(hero, "EXPEDIENT");
        _bed.Step(2);
        Assert.False(Buffs(hero).IsExistChild("E1"));
        Assert.Equal(1, hero.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void WithoutDelayTheExpedientBuffComesTheFirstFrameAfterTheSkillAndTakesTheReadyBonus()
    {
        var hero = ExpedientHero();
        hero.entity["ExpedientATKNoDelay"] = true;
        hero.entity["NextExpedientReady"] = 2;
        hero.entity["NextExpedientATKPerHitRateValue"] = 10;

        Play(hero, "EXPEDIENT");
        _bed.Step();
        Play(hero, "IDLE");
        _bed.Step();

        // NextExpedientReady of 2 times 10 percent adds a fifth: 150 x 1.2 = 180. The ready count
        // is used up in the giving.
        Assert.Equal(180, Buffs(hero)["E1"]["BuffATKRate"].GetDouble(), 9);
        Assert.False(hero.entity.IsExistChild("NextExpedientReady"));
    }

    [Fact]
    public void OutsideARunningStageTheExpedientTimerNeitherCountsNorGives()
    {
        var hero = ExpedientHero();
        Play(hero, "EXPEDIENT");
        _bed.Step();
        Play(hero, "IDLE");
        KVGame.session["Stage"]["Start"] = false;

        // Five seconds would be enough for the delay of 3, but the timer stays at 0 while Start is
        // false.
        _bed.Step(10);

        Assert.Equal(0, hero.entity["SelfBuffTime"].GetDouble());
        Assert.False(Buffs(hero).IsExistChild("E1"));
    }
}
