/*
 * Exercises the Bard's Symphony charge and its release, the March, and the auras that act on
 * monsters near a Bard. Tests play actions on a HeroBed or add buffs by hand, then step the bed by
 * tenths of a second and read entities, the session and the global buffs. Charge builds up while
 * the relic action plays, and the first step in another action releases it. GlobalBuff is static
 * state, set up in the constructor and cleared in Dispose.
 */
using System.Numerics;
using Glenspire.Progression.Boosts;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Bard;
using Glenspire.Progression;

namespace Glenspire.Tests.Heroes;

public sealed class BardTests : IDisposable
{
    /// <summary>
    /// RELIC needs an action distinct from the others, because the charge depends on which one is
    /// playing.
    /// </summary>
    private const string Data = """
        {
          "UnitBinds": { "BardBind": { "Actions": { "Idle": "B_Idle", "Move": "B_Move", "Relic": "B_Relic", "Attack": "B_Attack" } } },
          "Actions": { "B_Idle": { "Length": 6000 }, "B_Move": { "Length": 6000, "Move": "True" }, "B_Relic": { "Length": 6000 }, "B_Attack": { "Length": 6000 } }
        }
        """;

    private readonly HeroBed _bed = new(Data);

    public BardTests() => GlobalBuff.Init(new GlobalBuffClient());

    public void Dispose()
    {
        // The client would otherwise outlive this test and carry its March buffs into the next
        // one.
        GlobalBuff.Init(null);
        _bed.Dispose();
    }

    /// <summary>
    /// A fragment without braces: callers wrap it and may append keys after a comma.
    /// </summary>
    private const string Symphony = """
        "UnitBind": "BardBind", "SymphonyATKRateValue": 5, "OverSymphonyATKRateValue": 2, "SymphonyPerCharge": 100,
        "ActiveRelicChargeBonus": 100, "ActiveRelic": { "Name": "STR_Chat_Bard_Relic" }
        """;

    private Unit Bard(string json, params Type[] more) =>
        _bed.Hero("Bard", json, Vector3.Zero, [typeof(Bard), typeof(HeroEvents), .. more]);

    private static List<string> Chats(Unit bard) => HeroEvents.Of(bard).Of("SkillChat").Select(c => c["Name"].ToString()).ToList();

    /// <summary>
    /// Up to 1000 each full 100 of charge adds 5, and above it each adds 2: 950 has nine steps for
    /// 145, while 1250 has ten and then two, 150 + 4 = 154.
    /// </summary>
    [Theory]
    [InlineData(950, 145)]
    [InlineData(1000, 150)]
    [InlineData(1100, 152)]
    [InlineData(1250, 154)]
    public void TheReleaseGivesAStepPerChargeStepAndTheOverRateAboveAThousand(double charge, double bonus)
    {
        var bard = HeroBed.Json("{" + Symphony + "}");

        Assert.Equal(bonus, Glenspire.Heroes.Bard.Bard.SymphonyBonus(bard, charge)["BuffATKRate"].GetDouble());
    }

    [Fact]
    public void TheChargeGrowsOnlyInTheRelicActionAndFasterWithEveryThousand()
    {
        var bard = Bard("{" + Symphony + ", \"OverchargeMaxActiveRelicCharge\": 3000 }");
        HeroBed.Play(bard, "RELIC");
        // The row's 100 per second is 10 a step. Each full thousand already held adds another 10,
        // so the next steps bring 10, 20 from 1000, and 30 from 2000.
        bard.entity["CurrentActiveRelicCharge"] = 990;

        _bed.Step();
        Assert.Equal(1000, bard.entity["CurrentActiveRelicCharge"].GetDouble(), 6);
        _bed.Step();
        Assert.Equal(1020, bard.entity["CurrentActiveRelicCharge"].GetDouble(), 6);
        bard.entity["CurrentActiveRelicCharge"] = 2000;
        _bed.Step();
        Assert.Equal(2030, bard.entity["CurrentActiveRelicCharge"].GetDouble(), 6);

        HeroBed.Play(bard, "IDLE");
        _bed.Step(3);
        // Leaving the relic action stops the growth; without a NeedConcentrateCharge in the row
        // the charge is also kept here. The shown buff value is a tenth of it.
        Assert.Equal(2030, bard.entity["CurrentActiveRelicCharge"].GetDouble(), 6);
        Assert.Equal(203, bard.entity["Buffs"]["SymphonyFakeBuff"]["Value"].GetInt());
        // A full step of 30 would reach 3025, so this shows the charge stopping at the overcharge
        // limit.
        bard.entity["CurrentActiveRelicCharge"] = 2995;
        HeroBed.Play(bard, "RELIC");
        _bed.Step();
        Assert.Equal(3000, bard.entity["CurrentActiveRelicCharge"].GetDouble(), 6);
        Assert.Equal(3000, bard.entity["MaxActiveRelicCharge"].GetDouble());
    }

    [Fact]
    public void OverchargeChatsComeAtTheFirstThousandThenPastTenAndTwentyAndNotAtTheCap()
    {
        var bard = Bard("{" + Symphony + ", \"OverchargeMaxActiveRelicCharge\": 30000 }");
        HeroBed.Play(bard, "RELIC");
        bard.entity["CurrentActiveRelicCharge"] = 1000;

        _bed.Step(2);
        // Two steps above a thousand yield one chat, so a threshold speaks once and not on each
        // step.
        Assert.Equal(["STR_Chat_Symphony1"], Chats(bard));
        // Even the basic growth of 10 carries this past 11000 within the step, yet no chat comes:
        // the threshold is judged on the charge held before it grows.
        bard.entity["CurrentActiveRelicCharge"] = 10999;
        _bed.Step();
        Assert.Single(Chats(bard));
        bard.entity["CurrentActiveRelicCharge"] = 11000;
        _bed.Step();
        Assert.Equal(["STR_Chat_Symphony1", "STR_Chat_Symphony2"], Chats(bard));
        bard.entity["CurrentActiveRelicCharge"] = 29999;
        _bed.Step(2);
        Assert.Equal(30000, bard.entity["CurrentActiveRelicCharge"].GetDouble());
        Assert.Equal(2, Chats(bard).Count);
    }

    [Fact]
    public void TheFirstOtherActionReleasesTheChargeOnEveryHeroAndSummon()
    {
        var bard = Bard("{" + Symphony + ", \"NeedConcentrateCharge\": 100, \"ATKRate\": 1 }");
        var ally = _bed.Unit("Hero", """{ "ATKRate": 1 }""", Vector3.Zero);
        var summon = _bed.Unit("Summon", """{ "ATKRate": 1 }""", Vector3.Zero);
        HeroBed.Play(bard, "RELIC");
        // Fifteen steps bring 150 charge and 1.5 seconds of concentration. Only the charge is
        // overwritten next, so the bonus follows 1100 while its duration follows the time.
        _bed.Step(15);
        Assert.Equal(150, bard.entity["CurrentActiveRelicCharge"].GetDouble(), 3);
        bard.entity["CurrentActiveRelicCharge"] = 1100;

        HeroBed.Play(bard, "ATTACK");
        _bed.Step();

        foreach (var member in new[] { bard, ally, summon })
        {
            var up = member.entity["Buffs"]["SymphonyATKRateUp"];
            Assert.Equal(152, up["BuffATKRate"].GetDouble());
            // The lower bound leaves room for one step having already run off the 1.5 seconds.
            Assert.InRange(up["Duration"].GetDouble(), 1.39, 1.5001);
            Assert.Equal(1.52, member.entity["ATKRate"].GetDouble(), 9);
        }
        Assert.Equal(["STR_Chat_Bard_Relic"], Chats(bard));
        Assert.Equal(0, bard.entity["CurrentActiveRelicCharge"].GetDouble());
        Assert.Equal(0, bard.entity["ConcentrateTime"].GetDouble());
        // The display buff is given one more step to go after the charge is cleared.
        _bed.Step();
        Assert.False(bard.entity["Buffs"].IsExistChild("SymphonyFakeBuff"));
    }

    [Fact]
    public void AReleaseAtOrBelowTheNeededChargeGivesNothingButStillClearsIt()
    {
        var bard = Bard("{" + Symphony + ", \"NeedConcentrateCharge\": 100 }");
        HeroBed.Play(bard, "RELIC");
        _bed.Step(5);
        // Equal to the needed charge on purpose: the release has to be strictly above it to give
        // the buff.
        bard.entity["CurrentActiveRelicCharge"] = 100;

        HeroBed.Play(bard, "ATTACK");
        _bed.Step();

        Assert.False(bard.entity["Buffs"].IsExistChild("SymphonyATKRateUp"));
        Assert.Equal(0, bard.entity["CurrentActiveRelicCharge"].GetDouble());
        Assert.Empty(Chats(bard));
    }

    [Fact]
    public void ABardWithoutTheSymphonyNeverChargesButCopiesItsRageCapToTheSession()
    {
        var bard = Bard("""{ "UnitBind": "BardBind", "ActiveRelicChargeBonus": 100, "MaxDiscordRageExtendAddValue": 4 }""");
        HeroBed.Play(bard, "RELIC");

        _bed.Step(3);

        // The key must not even be created, which is stricter than a charge of zero.
        Assert.False(bard.entity.IsExistChild("CurrentActiveRelicCharge"));
        Assert.Equal(4, KVGame.session["MaxDiscordRageExtendAddValue"].GetDouble());
    }

    /// <summary>
    /// A gold rate of 100 is no gain, so no gold buff is placed; the game speed buff comes in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(150, true)]
    public void TheMarchSpeedsTheGameAddsGoldOnlyAboveAHundredAndBuffsTheSideUntilItEnds(double goldRate, bool gold)
    {
        var bard = Bard($$"""{ "MarchGoldRate": {{goldRate}}, "MarchGlobalATKRate": 120, "MarchATKSpeedBonus": 30, "ATKRate": 1, "ATKSpeedBonus": 0 }""");
        var ally = _bed.Unit("Hero", """{ "ATKRate": 1, "ATKSpeedBonus": 0 }""", Vector3.Zero);
        var march = KVEntity.Empty;
        march["Duration"] = 1;

        bard.AddBuff("March", "March", march);
        _bed.Step();

        Assert.True(GlobalBuff.Current.HasBuff("GameSpeed5X", "March"));
        Assert.Equal(gold, GlobalBuff.Current.HasBuff("GoldRate", "MarchGold"));
        foreach (var member in new[] { bard, ally })
        {
            Assert.True(member.entity["Buffs"].IsExistChild("MarchEffect"));
            Assert.Equal(1.2, member.entity["ATKRate"].GetDouble(), 9);
            Assert.Equal(30, member.entity["ATKSpeedBonus"].GetDouble(), 9);
        }

        // Changed while the March runs: the ally's bonus is read anew from the Bard and not fixed
        // at the start.
        bard.entity["MarchGlobalATKRate"] = 150;
        _bed.Step();
        Assert.Equal(1.5, ally.entity["ATKRate"].GetDouble(), 9);

        _bed.Step(10);
        // The speed buff's entry is still in the session and is marked as ended, so the flag is
        // checked instead of its absence.
        Assert.True(KVGame.session["GlobalBuffs"]["GameSpeed5X"]["March"]["End"]);
        foreach (var member in new[] { bard, ally })
        {
            Assert.False(member.entity["Buffs"].IsExistChild("MarchATK"));
            Assert.Equal(1, member.entity["ATKRate"].GetDouble(), 9);
            Assert.Equal(0, member.entity["ATKSpeedBonus"].GetDouble(), 9);
        }
    }

    private static KVEntity Hit(double rate)
    {
        var hit = KVEntity.Empty;
        hit["DamageRate"] = rate;
        return hit;
    }

    /// <summary>
    /// The aura reaches 80 + 20 = 100, and a monster at exactly 100 is outside. Inside, 2 * 1.5 =
    /// 3, and the March doubles that to 6 if the row has its rate. That rate does nothing without
    /// the March.
    /// </summary>
    [Theory]
    [InlineData(50, """{ "DiscordDamageRate": 150 }""", false, 3)]
    [InlineData(100, """{ "DiscordDamageRate": 150 }""", false, 2)]
    [InlineData(50, """{ "DiscordDamageRate": 150, "DiscordMarchDamageRate": 200 }""", true, 6)]
    [InlineData(50, """{ "DiscordDamageRate": 150 }""", true, 3)]
    [InlineData(50, """{ "DiscordMarchDamageRate": 200 }""", false, 2)]
    public void DiscordRaisesTheDamageOfHitsStrictlyInsideTheAuraAndMoreDuringTheMarch(float distance, string row, bool marching, double damageRate)
    {
        // The returned unit is not needed, but a Bard must be in the world to give the aura its
        // centre and range.
        Bard("""{ "RangeBuffRangeValue": 80, "RangeBuffRangeAddValue": 20 }""");
        var monster = _bed.Monster(new Vector3(0, 0, distance));
        monster.AddBuff("Bard4", "DiscordDamageRate", HeroBed.Json(row));
        if (marching)
        {
            var speed = KVEntity.Empty;
            speed["Type"] = "GameSpeed5X";
            speed["Bonus"] = 1;
            // Stands in for a real March by placing its speed buff, so no March effects reach the
            // units.
            GlobalBuff.Current.AddBuff("March", "Hero", speed);
        }
        var hit = Hit(2);

        // Called directly on the buff, so no other part of an attack can alter the rate.
        UnitBuff.Event("BeforeHit", "DiscordDamageRate", monster, monster.entity["Buffs"]["Bard4"], hit);

        Assert.Equal(damageRate, hit["DamageRate"].GetDouble(), 9);
    }

    [Fact]
    public void DiscordEndsWithoutABard()
    {
        var monster = _bed.Monster(Vector3.Zero);
        monster.AddBuff("Bard4", "DiscordDamageRate", HeroBed.Json("""{ "DiscordDamageRate": 150 }"""));
        var hit = Hit(2);

        UnitBuff.Event("BeforeHit", "DiscordDamageRate", monster, monster.entity["Buffs"]["Bard4"], hit);
        _bed.Step();

        Assert.Equal(2, hit["DamageRate"].GetDouble());
        Assert.False(monster.entity["Buffs"].IsExistChild("Bard4"));
    }

    [Fact]
    public void EveryFullSecondInTheAuraPushesTheRageTimerBackUntilThePushBackPassesItsCap()
    {
        Bard("""{ "RangeBuffRangeValue": 100, "MaxDiscordRageExtendAddValue": 1 }""");
        var near = _bed.Monster(new Vector3(10, 0, 0));
        var far = _bed.Monster(new Vector3(500, 0, 0));
        var stage = KVGame.session["Stage"];
        stage["StageRageTime"] = 30;
        // The cap is 2 from the row plus 1 from the Bard, 3 in all. Pushes of 1.5 reach 1.5, then
        // 3, which is not yet past it, so a third is allowed and ends at 4.5.
        var row = HeroBed.Json("""{ "MaxDiscordRageExtendValue": 2, "DiscordRageExtendPerSec": 1.5 }""");
        near.AddBuff("Bard5", "DiscordRageExtend", row);
        far.AddBuff("Bard5", "DiscordRageExtend", row);

        _bed.Step(9);
        // Nine steps are 0.9 seconds, and a part of a second pushes nothing back.
        Assert.Equal(30, stage["StageRageTime"].GetDouble(), 6);
        _bed.Step(1);
        Assert.Equal(28.5, stage["StageRageTime"].GetDouble(), 6);
        _bed.Step(10);
        Assert.Equal(27, stage["StageRageTime"].GetDouble(), 6);
        Assert.Equal(3, stage["DiscordRageExtendedTime"].GetDouble(), 6);
        _bed.Step(10);
        Assert.Equal(25.5, stage["StageRageTime"].GetDouble(), 6);
        _bed.Step(30);
        // Three more seconds in the aura add nothing once the total has passed the cap.
        Assert.Equal(4.5, stage["DiscordRageExtendedTime"].GetDouble(), 6);
        Assert.Equal(0, far.entity["Buffs"]["Bard5"]["DiscordResidenceTime"].GetDouble());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSlowingAuraLocksSkillsUnlessImmuneAndTakesBothBack(bool immune)
    {
        var monster = _bed.Monster(Vector3.Zero);
        // Set before the buff is added, because the lock is decided at that moment and checked
        // without a step.
        if (immune)
            monster.entity["LockSkillImmune"] = true;

        monster.AddBuff("Bard3", "SpeedChangeAndLockSkill", HeroBed.Json("""{ "SpeedRate": 60 }"""));

        Assert.Equal(!immune, monster.entity["LockSkill"].IsExistChild("SpeedChangeAndLockSkill"));
        // Stored under the buff's own ID, so that its removal can take back this share of the slow
        // by name.
        Assert.Equal(0.6, monster.entity["SpeedModifyAdd"]["Bard3"].GetDouble(), 9);
        Assert.True(monster.entity["Buffs"]["Bard3"]["IsDebuff"]);
        monster.RemoveBuff("Bard3");
        _bed.Step();
        Assert.False(monster.entity["SpeedModifyAdd"].IsExistChild("Bard3"));
        Assert.False(monster.entity["LockSkill"].IsExistChild("SpeedChangeAndLockSkill"));
    }
}
