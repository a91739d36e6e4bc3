/*
 * Follows the Miner's charge through the mining cycle to the goods it pays, along with the goods
 * view and the awakened buff that takes the place of mining. Stepping frames runs the delay and
 * the skill action, while raising Mining by hand stands for the moment the action takes effect.
 * Server answers are passed straight to MinerMiningReply.OnReply, which works on the Miner's
 * entity and the player's record. The bed, the session and the static GlobalBuff are shared state,
 * set up for each test and released in Dispose.
 */
using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Heroes.Miner;
using Glenspire.Play.Rules;
using Glenspire.Play.Stages;
using Glenspire.Progression;
using Glenspire.Progression.Boosts;

namespace Glenspire.Tests.Heroes.Miner;

/// <summary>The Miner's mining cycle, its reply, the goods view and the awakened buff (no server client: requests are dropped).</summary>
public sealed class MinerTests : IDisposable
{
    private MinerBed _m = new();

    /// <summary>
    /// GlobalBuff is static and not part of the bed, so it is set here and cleared in Dispose to
    /// keep one test's client from reaching the next.
    /// </summary>
    public MinerTests() => GlobalBuff.Init(new GlobalBuffClient());

    public void Dispose()
    {
        GlobalBuff.Init(null);
        _m.Dispose();
    }

    private KVEntity E => _m.E;

    private static KVEntity Player => MinerBed.Player;

    /// <summary>
    /// Use it before writing to E or Player, because E then belongs to a new Miner. The global buff
    /// client is renewed along with the bed.
    /// </summary>
    private void Use(string columns, bool normalGame = true)
    {
        _m.Dispose();
        _m = new MinerBed(columns, normalGame);
        GlobalBuff.Init(new GlobalBuffClient());
    }

    /// <summary>
    /// Start of the day after the bed's current time, so the value moves when a test moves the
    /// clock.
    /// </summary>
    private double Tomorrow => KVDateTimeUtil.ToKVDate(_m.Clock.Time.Date.AddDays(1));

    [Fact]
    public void AFullChargeWaitsTheDelayThenMinesAndADroppedRequestGivesTheChargeBackForTheNextCycle()
    {
        E["CurrentActiveACharge"] = 100;

        _m.Step();
        // The delay is 1 s and one frame takes 0.1 s, which leaves 0.9. The charge is also copied
        // to the player's record for the mode.
        Assert.Equal(0.9, E["ReadyMakeGoods"].GetDouble(), 6);
        Assert.Equal(100, Player["Modes"]["NormalGame"]["Miner"].GetDouble());
        // Nine frames have now run and the Miner still waits; the next two carry it past 1 s and
        // into the skill.
        _m.Step(8);
        Assert.Equal("IDLE", _m.Miner.currAction["Tag"].ToString());
        _m.Step(2);
        Assert.Equal("SKILL", _m.Miner.currAction["Tag"].ToString());
        Assert.Equal(["STR_Up_Miner01"], _m.Chats);

        // Without a server client the request is not sent: the charge comes back and the delay starts over.
        _m.Miner.Event("Mining", KVEntity.Empty);
        Assert.Equal(100, E["CurrentActiveACharge"].GetDouble());
        Assert.False(E.IsExistChild("MiningPending"));
        Assert.False(E.IsExistChild("ReadyMakeGoods"));
        Assert.Empty(_m.Coins.Bursts);
    }

    [Fact]
    public void ARequestWithoutAnAnswerGivesTheChargeBackAfterItsWaitAndALateReplyStillPays()
    {
        // Starts as if a request had already taken the charge: nothing left on the Miner, 100 held
        // in the pending entry.
        E["CurrentActiveACharge"] = 0;
        E["MiningPending"]["Charge"] = 100;
        E["MiningPending"]["Serial"] = 4;

        // The wait is about 30 s: at 29.9 s nothing has come back, and at 30.1 s the charge is
        // returned and the pending entry removed.
        _m.Step(299);
        Assert.Equal(0, E["CurrentActiveACharge"].GetDouble());
        _m.Step(2);
        Assert.Equal(100, E["CurrentActiveACharge"].GetDouble());
        Assert.False(E.IsExistChild("MiningPending"));

        // Serial 4 no longer has a pending entry, yet its goods are still paid. The charge stays
        // at the 100 already returned.
        MinerMiningReply.OnReply(E, 4, HeroBed.Json("""{ "Goods": { "0": { "Type": "Gem", "Value": 3 } } }"""));
        Assert.Equal(3, Assert.Single(_m.Coins.Bursts)["TotalCoin"].GetDouble());
        Assert.Equal(100, E["CurrentActiveACharge"].GetDouble());
    }

    [Fact]
    public void TheReplyStoresRunesShownByVirtualCoinsAndWorksOutTheGoldFromTheStagesClearBonus()
    {
        Use(""" "MiningGoldRate": 200, "MiningRuneMax": 3 """);
        Player["Heroes"]["Miner"]["Level"] = 40;
        KVGame.session["ScreenCenterPos"] = HeroBed.Json("""{ "X": 1, "Y": 2, "Z": 3 }""");
        var reply = HeroBed.Json($$"""
            {
              "Miner": { "MiningRune": 2, "MiningGem": 5, "RefreshTime": {{Tomorrow}} },
              "Goods": {
                "0": { "Type": "Rune", "Value": 1, "RuneDetail": "Rune_ATK_1" },
                "1": { "Type": "Gold", "Value": 99999999 },
                "2": { "Type": "Rune", "Value": 1, "RuneDetail": "Rune_Speed_2" }
              },
              "Runes": { "Rune_ATK_1": 4, "Rune_Speed_2": 1 }
            }
            """);

        MinerMiningReply.OnReply(E, 0, reply);

        // Rune totals come from the reply's Runes entry, so the rune bursts are marked Virtual and
        // only show what was stored.
        Assert.Equal(4, Player["Runes"]["Rune_ATK_1"].GetDouble());
        Assert.Equal(1, Player["Runes"]["Rune_Speed_2"].GetDouble());
        // The reply's Miner record is merged into the player's: the gem count arrives while the
        // level, which the reply does not mention, survives.
        Assert.Equal(40, Player["Heroes"]["Miner"]["Level"].GetDouble());
        Assert.Equal(5, Player["Heroes"]["Miner"]["MiningGem"].GetDouble());
        Assert.Equal(["Rune", "Gold", "Rune"], _m.Coins.Bursts.Select(b => b["RewardType"].ToString()));
        Assert.All(_m.Coins.Bursts.Where(b => b["RewardType"].ToString() == "Rune"), b =>
        {
            Assert.True(IsTrue(b, "Virtual"));
            Assert.Equal(1, b["TotalCoinCount"].GetDouble());
        });
        var gold = _m.Coins.Bursts[1];
        // The Value of 99999999 sent with the gold is ignored. The amount is the level 10 clear
        // bonus times the global gold bonus, doubled by a MiningGoldRate of 200.
        Assert.Equal(NormalGameUtil.GetClearBonus(10) * GlobalBuffUtil.GoldBonus() * 2, gold["TotalCoin"].GetDouble(), 6);
        Assert.Equal(5, gold["TotalCoinCount"].GetDouble());
        Assert.Equal("High", gold["Priority"].ToString());
        Assert.Equal(3, gold["Position"]["Z"].GetDouble());
        // No frame has been stepped, so the reply itself must have brought the view's count up to
        // date.
        Assert.Equal(2, E["Goods"]["Rune"]["Count"].GetDouble());
    }

    /// <summary>
    /// Accepts both spellings of the value's text. The "or" belongs to the pattern, so the
    /// existence check guards both.
    /// </summary>
    private static bool IsTrue(KVEntity e, string key) => e[key].IsExist() && e[key].ToString() is "True" or "true";

    [Fact]
    public void AHostileReplyChangesNothing()
    {
        Player["Heroes"]["Miner"]["Level"] = 40;
        Player["Heroes"]["Miner"]["MiningGem"] = 2;
        // Each entry breaks one rule: a type that is not a good, a rune name with a dot, a
        // negative value, a value that is no number and a rune without a name. The record adds a
        // gem count in words and a level that would overwrite the player's 40.
        var reply = HeroBed.Json("""
            {
              "Miner": { "MiningGem": "lots", "Level": 1 },
              "Goods": {
                "0": { "Type": "Level", "Value": 100 },
                "1": { "Type": "Rune", "Value": 1, "RuneDetail": "a.b" },
                "2": { "Type": "Gem", "Value": -5 },
                "3": { "Type": "Gem", "Value": "many" },
                "4": { "Type": "Rune", "Value": 1, "RuneDetail": "" }
              },
              "Runes": { "a.b": 1, "a": { "b": 1 } }
            }
            """);

        MinerMiningReply.OnReply(E, 0, reply);

        Assert.Empty(_m.Coins.Bursts);
        // Neither the dotted name nor the nested one may create a Runes entry, not even an empty
        // one.
        Assert.False(Player["Runes"].IsExist());
        Assert.Equal(40, Player["Heroes"]["Miner"]["Level"].GetDouble());
        Assert.Equal(2, Player["Heroes"]["Miner"]["MiningGem"].GetDouble());
        Assert.False(Player.IsExistChild("Level"));
    }

    [Fact]
    public void TheViewShowsTheDaysCountsAndCapsAndOnlyTheGoodsWhoseCapIsSet()
    {
        Use(""" "MiningRelicStoneMax": 4, "MiningRuneMax": 3, "MiningRuneMaxAdd": 2 """);
        Player["Heroes"]["Miner"]["RefreshTime"] = Tomorrow;
        Player["Heroes"]["Miner"]["MiningGem"] = 7;
        Player["Heroes"]["Miner"]["MiningRune"] = 1;
        Player["Heroes"]["Miner"]["MiningAwakenStone"] = 9;

        _m.Step();

        var goods = E["Goods"];
        // AwakenStone has a count of 9 but no cap, so it is left out. GearStone and Gem appear
        // through the caps the bed gives by default.
        Assert.Equal(["GearStone", "Gem", "RelicStone", "Rune"], goods.Select(g => g.ID!).ToList());
        Assert.Equal((50.0, 2, 7.0), (goods["Gem"]["Max"].GetDouble(), goods["Gem"]["Order"].GetInt(), goods["Gem"]["Count"].GetDouble()));
        // The rune cap is the sum of two columns, 3 + 2 = 5.
        Assert.Equal((5.0, 6, 1.0), (goods["Rune"]["Max"].GetDouble(), goods["Rune"]["Order"].GetInt(), goods["Rune"]["Count"].GetDouble()));
        Assert.Equal(Tomorrow, E["RefreshTime"].GetDouble(), 9);

        // A cap that goes takes its good out; a changed cap rebuilds the view.
        E["MiningRelicStoneMax"] = false;
        E["MiningGemMaxValue"] = 60;
        _m.Step();
        Assert.False(E["Goods"].IsExistChild("RelicStone"));
        Assert.Equal(60, E["Goods"]["Gem"]["Max"].GetDouble());

        // The day turns: no counts until the server sends the new record, and the next day's start to wait for.
        _m.Clock.Time = _m.Clock.Time.AddDays(1).AddHours(1);
        _m.Step();
        Assert.False(E["Goods"]["Gem"].IsExistChild("Count"));
        Assert.Equal(60, E["Goods"]["Gem"]["Max"].GetDouble());
        Assert.Equal(KVDateTimeUtil.ToKVDate(_m.Clock.Time.Date.AddDays(1)), E["RefreshTime"].GetDouble(), 9);
    }

    [Fact]
    public void OutsideTheNormalGameAMinerNeverMinesAndKeepsNoView()
    {
        Use(""" "CurrentActiveACharge": 100 """, normalGame: false);

        // Two seconds are twice the mining delay and the charge is full, so only the mode can be
        // holding the Miner back.
        _m.Step(20);

        Assert.False(E.IsExistChild("ReadyMakeGoods"));
        Assert.False(E.IsExistChild("Goods"));
        Assert.Equal("IDLE", _m.Miner.currAction["Tag"].ToString());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAwakenedMinerCastsItsBuffInAnyModeRotatingItsSlots(bool normalGame)
    {
        Use(""" "MiningDamageRate": 150, "MiningBuffDurationValue": 30, "MinigBuffStackCountValue": 3 """, normalGame);
        var archer = _m.Hero("Archer", new Vector3(10, 0, 0));
        E["CurrentActiveACharge"] = 100;

        // One frame is enough: the awakened cast does not wait out the mining delay.
        _m.Step();
        Assert.Equal("SKILL", _m.Miner.currAction["Tag"].ToString());
        Assert.Equal(["STR_Awaken_Miner_MiningBuff1"], _m.Chats);
        var ids = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            _m.Miner.Event("Mining", KVEntity.Empty);
            ids.Add("MiningBuff" + E["MiningBuffStack"].GetInt());
        }
        _m.Step();

        // The slot moves on by one and wraps at the stack count of 3, giving 1, 2, 0, 1. The
        // fourth cast therefore lands on a slot already in use.
        Assert.Equal(["MiningBuff1", "MiningBuff2", "MiningBuff0", "MiningBuff1"], ids);
        Assert.True(Units.HasBuff(archer, "MiningBuff0") && Units.HasBuff(archer, "MiningBuff1") && Units.HasBuff(archer, "MiningBuff2"));
        // Different slots multiply, 100 * 1.5 * 1.5 * 1.5 = 337.5, and the repeated slot 1 adds no
        // fourth factor.
        Assert.Equal(100 * 1.5 * 1.5 * 1.5, archer.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(0, E["CurrentActiveACharge"].GetDouble());
        Assert.False(E.IsExistChild("Goods"));
    }

    [Fact]
    public void WithoutSlotsEveryCastRefreshesOneBuff()
    {
        // Leaving out the stack count column gives the buff one fixed name, so the second cast
        // renews it: the rate is 150, not 225.
        Use(""" "MiningDamageRate": 150, "MiningBuffDurationValue": 30 """);
        var archer = _m.Hero("Archer", new Vector3(10, 0, 0));

        _m.Miner.Event("Mining", KVEntity.Empty);
        _m.Miner.Event("Mining", KVEntity.Empty);
        _m.Step();

        Assert.True(Units.HasBuff(archer, "MiningBuff"));
        Assert.Equal(150, archer.entity["ATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void AStageClearChargesTheMinerUnlessItsAttacksDo()
    {
        E["StageClearChargeBonus"] = 20;
        E["StageClearChargeBonusRate"] = 150;
        E["CurrentActiveACharge"] = 10;
        _m.Step();

        StageSkips.ChargeMiner();
        // The bonus is scaled by its rate, 20 * 150 / 100 = 30, and added to the 10 already there.
        Assert.Equal(40, E["CurrentActiveACharge"].GetDouble(), 6);

        // Once the Miner charges by attacking, a stage clear adds nothing and the charge stays at
        // 40.
        E["AttackChargeBonus"] = 1;
        StageSkips.ChargeMiner();
        Assert.Equal(40, E["CurrentActiveACharge"].GetDouble(), 6);
        Assert.True(KVGame.session["Miner"].IsExist());
    }
}
