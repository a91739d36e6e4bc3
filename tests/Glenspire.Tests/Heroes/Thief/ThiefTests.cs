/*
 * Drives a Thief in a small test battle through its GloryCoin, DoubleAttackStart and
 * DoubleAttackEnd events, and checks the coin bursts, the attack buff, the player's gold and the
 * mark of a paid attack. Make builds the bed and the Thief from extra columns, and Use swaps both
 * for a new pair, so a test calls it before touching E. The recording coin manager outlives that
 * swap, while gold, best stage and play mode are set in the shared game session.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Rules;
using Glenspire.Tests.Battle.World;
using Glenspire.Tests.Store.Rewards;

namespace Glenspire.Tests.Heroes.Thief;

/// <summary>The Thief's glory coin and its gold-paid double attack, over the battle's seeded source.</summary>
public sealed class ThiefTests : IDisposable
{
    private const string Data = """
        {
          "GlobalVariable": { "WaveBaseCost": 10, "StageClearBonus": 5, "HardModeStartStage": 500, "NormalToHugeNumber": 1, "GoldPower": 1.13 },
          "Stages": { "Stage0010": { "FirstWaveCost": 33 } },
          "StageDifficults": { "Difficult01": { "Difficult": 100 } },
          "UnitBinds": { "ThiefT": { "Actions": { "Idle": "TH_Idle", "Double": "TH_Double" } } },
          "Actions": { "TH_Idle": { "Length": 60 }, "TH_Double": { "Length": 30 } }
        }
        """;

    /// <summary>
    /// Filled before the constructor body runs, which matters because Make hands it to the bed.
    /// </summary>
    private readonly RewardBed.RecordingCoins _coins = new();
    private HeroBed _bed;
    private Unit _thief;

    public ThiefTests() => (_bed, _thief) = Make("");

    public void Dispose() => _bed.Dispose();

    private KVEntity E => _thief.entity;

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>
    /// Columns are bare JSON members; the comma is added only when there are some, since a dangling
    /// one would break the JSON. The caller stores the returned pair.
    /// </summary>
    private (HeroBed, Unit) Make(string columns)
    {
        var bed = new HeroBed(Data, managers: [_coins]);
        string json = """{ "Type": "Unit", "UnitBind": "ThiefT" """ + (columns.Length > 0 ? ", " + columns : "") + " }";
        var thief = bed.Hero("Thief", json, Vector3.Zero, typeof(Glenspire.Heroes.Thief.Thief));
        return (bed, thief);
    }

    private void Use(string columns)
    {
        _bed.Dispose();
        (_bed, _thief) = Make(columns);
    }

    [Fact]
    public void AGloryCoinDropsWholeGoldFromTheScreenCentreWorthItsShareOfTheBestStagesClearGold()
    {
        Use(""" "GloryCoinGoldRate": 50 """);
        Player["MaxClearStage"] = 10;
        KVGame.session["ScreenCenterPos"] = HeroBed.Json("""{ "X": 1, "Y": 2, "Z": 3 }""");

        _thief.Event("GloryCoin", KVEntity.Empty);

        var burst = Assert.Single(_coins.Bursts);
        Assert.Equal("Gold", burst["RewardType"].ToString());
        Assert.Equal(1, burst["TotalCoinCount"].GetInt());
        // Half of stage 10's clear bonus, rounded down. The check for more than zero below keeps
        // two zeros from passing as equal.
        Assert.Equal(Math.Floor(NormalGameUtil.GetClearBonus(10) * 0.5), burst["TotalCoin"].GetDouble());
        Assert.True(burst["TotalCoin"].GetDouble() > 0);
        Assert.Equal(3, burst["Position"]["Z"].GetDouble());
        // This Thief has no ATKPerMaxClearStageRateValue, so the coin pays gold without giving the
        // attack buff.
        Assert.False(Units.HasBuff(_thief, "GloryCoinATK"));
    }

    /// <summary>
    /// The rate is 100 plus 10 per stage: stage 10 gives 200, and stage 40 gives 500, cut to 300
    /// where a cap is set. A missing cap means no limit, not a cap of zero.
    /// </summary>
    [Theory]
    [InlineData(0, """ "GloryCoinMaxATKRate": 300 """, 100)]
    [InlineData(10, """ "GloryCoinMaxATKRate": 300 """, 200)]
    [InlineData(40, """ "GloryCoinMaxATKRate": 300 """, 300)]
    [InlineData(40, "", 500)]
    public void TheGloryCoinsAttackGrowsWithTheBestStageUpToItsCapAndWithoutACapWithoutBound(int stage, string cap, double rate)
    {
        Use(""" "ATKPerMaxClearStageRateValue": 10, "RelicDurationValue": 5, "ATKRate": 100 """ + (cap.Length > 0 ? ", " + cap : ""));
        Player["MaxClearStage"] = stage;

        _thief.Event("GloryCoin", KVEntity.Empty);
        // The buff reaches ATKRate through a step. Its rate is a percentage, so 200 on a base of
        // 100 gives 200, and 100 changes nothing.
        _bed.Step();

        var buff = E["Buffs"]["GloryCoinATK"];
        Assert.Equal(rate, buff["BuffATKRate"].GetDouble());
        Assert.Equal(rate, E["ATKRate"].GetDouble(), 6);
        Assert.Equal("STR_RelicTraits_Thief01_Name", buff["Name"].ToString());
    }

    [Fact]
    public void EachPaidDoubleAttackTakesItsShareOfTheGoldInWholeCoinsAndMarksTheAttack()
    {
        Use(""" "DoubleAttackUseGoldRatioValue": 50, "DoubleAttackUseGoldRateValue": 90 """);
        KVGame.session["PlayMode"]["DropGold"] = true;
        Player["Gold"] = 1005;
        // With a chance of 50 a draw must be below it to pay: 10 and 49 do, 70 and 50 do not. The
        // 90 is the share kept, rounded down: 1005 leaves 904 (from 904.5), and 904 leaves 813
        // (from 813.6).
        BattleRandom.Source = new QueuedRandom(10, 70, 49, 50);
        (double Gold, bool Paid)[] expected = [(904, true), (904, false), (813, true), (813, false)];

        foreach (var (gold, paid) in expected)
        {
            _thief.Event("DoubleAttackStart", KVEntity.Empty);
            Assert.Equal(gold, Player["Gold"].GetDouble());
            Assert.Equal(paid, EntityRead.Has(E, "UseGoldDoubleAttack"));
            _thief.Event("DoubleAttackEnd", KVEntity.Empty);
            Assert.False(EntityRead.Has(E, "UseGoldDoubleAttack"));
        }
    }

    /// <summary>
    /// The first case has a certain chance but gold drops are off; the second has drops on but no
    /// chance column, which counts as no chance.
    /// </summary>
    [Theory]
    [InlineData(false, """ "DoubleAttackUseGoldRatioValue": 100, "DoubleAttackUseGoldRateValue": 90 """)]
    [InlineData(true, """ "DoubleAttackUseGoldRateValue": 90 """)]
    public void WithoutGoldDropsOrAChanceTheDoubleAttackNeverCostsGold(bool dropGold, string columns)
    {
        Use(columns);
        KVGame.session["PlayMode"]["DropGold"] = dropGold;
        Player["Gold"] = 1000;

        _thief.Event("DoubleAttackStart", KVEntity.Empty);

        Assert.Equal(1000, Player["Gold"].GetDouble());
        Assert.False(EntityRead.Has(E, "UseGoldDoubleAttack"));
    }

    [Fact]
    public void APaidDoubleAttackCutShortLosesItsMarkAtTheNextActionAndAtTheThiefsEnd()
    {
        // A chance of 100 pays on any draw, so no draws are queued.
        Use(""" "DoubleAttackUseGoldRatioValue": 100 """);
        KVGame.session["PlayMode"]["DropGold"] = true;
        HeroBed.Play(_thief, "DOUBLE");
        _thief.Event("DoubleAttackStart", KVEntity.Empty);
        // The mark lasts through a step while the double attack still plays; only the change to
        // another action clears it, with no DoubleAttackEnd raised.
        _bed.Step();
        Assert.True(EntityRead.Has(E, "UseGoldDoubleAttack"));

        HeroBed.Play(_thief, "IDLE");
        _bed.Step();
        Assert.False(EntityRead.Has(E, "UseGoldDoubleAttack"));

        HeroBed.Play(_thief, "DOUBLE");
        _thief.Event("DoubleAttackStart", KVEntity.Empty);
        // Removal has to clear the mark by itself, as no step or end event follows.
        _bed.World.RemoveUnit(_thief);
        Assert.False(EntityRead.Has(E, "UseGoldDoubleAttack"));
    }
}
