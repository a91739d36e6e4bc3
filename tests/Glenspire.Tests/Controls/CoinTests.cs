/*
 * Follows coin bursts from registration to the player's balance. CoinManager.RegisterCoinMaker
 * settles the number of coins and queues the burst, or credits or refuses it at once; later frames
 * turn queued bursts into Coin units, each carrying its share in Acquire, and a share is credited
 * when its coin lands. Tests therefore register first, step five frames so that the manager ticks
 * at least once, and then wait until the coin units are gone. Queue, balance and running totals
 * are shared through CoinManager.Current and TapBed's player and session, which the helpers read
 * anew on each use.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Tests.Controls;

/// <summary>Coin bursts in a normal-mode battle of our data (one display unit per scaled unit, the high performance setting unless a test sets another).</summary>
public sealed class CoinTests : IDisposable
{
    private readonly TapBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVEntity Player => TapBed.Player;

    /// <summary>
    /// The extra text is pasted into the JSON straight after Position, so it has to begin with a
    /// comma. The fixed position matters too: one test looks for its X of 40 in the event.
    /// </summary>
    private static KVEntity Burst(double total, int count, double bonusRate = 0, string type = "Gold", string extra = "")
    {
        var burst = TapBed.Json($$"""{ "RewardType": "{{type}}", "TotalCoin": {{TapBed.N(total)}}, "TotalCoinCount": {{count}}, "BonusRate": {{TapBed.N(bonusRate)}}, "Position": { "X": 40, "Y": 0, "Z": -20 }{{extra}} }""");
        // A burst without a type gets false in that entry, so the refusal test sees an unset type.
        if (type.Length == 0)
            burst["RewardType"] = false;
        return burst;
    }

    /// <summary>
    /// Adds up the full coin counts of the bursts still queued, after any bonus or limit, and does
    /// not subtract coins that have already left.
    /// </summary>
    private static int Queued => CoinManager.Current!.Bursts.Sum(b => b["TotalCoinCount"].GetInt());

    /// <summary>
    /// A snapshot of the coins in the world now; a list kept in a variable still holds the units
    /// after they have landed.
    /// </summary>
    private List<Unit> CoinUnits => _bed.World.ByTag("Coin").ToList();

    /// <summary>
    /// A rate of 600 doubles ten coins to 20 and 1000 triples them to 30; 5000 still gives 30, and
    /// a rate of zero leaves the count alone.
    /// </summary>
    [Theory]
    [InlineData(10, 600, 20)]
    [InlineData(10, 1000, 30)]
    [InlineData(10, 5000, 30)]
    [InlineData(10, 0, 10)]
    [InlineData(5, 2000, 15)]
    public void AtTheHighSettingTheBonusRateMultipliesTheCoinsUpToThree(int count, double bonusRate, int coins)
    {
        // The amount returned is 1000 in each row, since the bonus rate changes only how many
        // coins share the money.
        Assert.Equal(1000, CoinManager.RegisterCoinMaker(Burst(1000, count, bonusRate), 0).GetDouble());

        Assert.Equal(coins, Queued);
    }

    [Fact]
    public void ABurstHasNoMoreCoinsThanDisplayUnits()
    {
        // Three units of gold cannot fill five coins, so the count drops to three.
        CoinManager.RegisterCoinMaker(Burst(3, 5), 0);

        Assert.Equal(3, Queued);
    }

    [Fact]
    public void AtTheLowSettingsNoCoinFliesUnlessItsPriorityIsHighAndEverythingIsCreditedAtOnce()
    {
        TapBed.Session["Performance"]["Coin"] = 0;
        TapBed.Session["Performance"]["CoinBonus"] = 1;
        double gold = Player["Gold"].GetDouble();

        CoinManager.RegisterCoinMaker(Burst(100, 10, 600), 0);
        // The same rate of 600 that doubles the coins at the high setting leaves them at ten here.
        Assert.Equal(10, Queued);
        _bed.Step(5);

        Assert.Empty(CoinUnits);
        Assert.Equal(gold + 100, Player["Gold"].GetDouble(), 9);
        Assert.Equal(100, Player["SessionGold"].GetDouble(), 9);

        // The setting is still low; only the priority makes these three coins fly.
        CoinManager.RegisterCoinMaker(Burst(30, 3, 0, "Gold", """, "Priority": "High" """), 0);
        _bed.Step(5);
        Assert.Equal(3, CoinUnits.Count);
    }

    [Fact]
    public void TheCoinsFlyAndCreditTheirSharesWhenTheyLandAddingUpToTheBurstExactly()
    {
        double gold = Player["Gold"].GetDouble();
        CoinManager.RegisterCoinMaker(Burst(10, 3), 0);

        _bed.Step(5);
        var coins = CoinUnits;
        Assert.Equal(3, coins.Count);
        Assert.Equal(3, CoinManager.CoinCount);
        Assert.Equal(gold, Player["Gold"].GetDouble());
        // The shares are read while the coins are in the air, because the units leave the world on
        // landing.
        var shares = coins.Select(c => c.entity["Acquire"].GetDouble()).ToList();
        Assert.Equal(10, shares.Sum(), 12);
        var coin = coins[0].GameObject.GetComponent<Coin>()!;
        _bed.Seconds(0.2);
        // The arc shows in the local height of the child RootObject, so that is where the test
        // looks for it.
        Assert.True(coins[0].GameObject.FindChild("RootObject")!.Transform.LocalPosition.Y > 0);

        _bed.Until(() => CoinUnits.Count == 0, 200);

        Assert.Equal(gold + 10, Player["Gold"].GetDouble(), 12);
        Assert.Equal(0, CoinManager.CoinCount);
        Assert.Equal(10, TapBed.Session["CoinAcquires"]["Gold"]["Acquire"].GetDouble(), 12);
        Assert.True(TapBed.Session["EventCounts"]["GoldAcquire"].GetInt() >= 3);
        // The component was fetched before landing, so its final time can still be read after the
        // unit is gone.
        Assert.True(coin.NormalizedTime > coin.removeDelay);
    }

    /// <summary>
    /// Each share is rounded down and one coin takes the rest: 52 / 3 gives 17, 17 and 18, and 100
    /// / 7 gives six coins of 14, which make 84, and one of 16.
    /// </summary>
    [Theory]
    [InlineData(52, 3, "17 17 18")]
    [InlineData(100, 7, "14 14 14 14 14 14 16")]
    [InlineData(9, 9, "1 1 1 1 1 1 1 1 1")]
    public void AWholeAmountIsSharedInWholeCoinsThatAddUpToItExactly(double total, int count, string shares)
    {
        Player["Gold"] = 0;
        CoinManager.RegisterCoinMaker(Burst(total, count), 0);
        _bed.Step(5);

        // Sorted, so the test does not depend on which coin carries the remainder.
        Assert.Equal(shares, string.Join(" ", CoinUnits.Select(c => c.entity["Acquire"].GetDouble()).Order()));
        _bed.Until(() => CoinUnits.Count == 0, 200);
        Assert.Equal(total, Player["Gold"].GetDouble());
    }

    [Fact]
    public void AShareBelowTheSmallestCoinIsRaisedToIt()
    {
        // With a smallest coin of 5, the three shares of 1 are each raised to 5. The player then
        // gets 15 from a burst of 3, so the shares no longer add up to the burst.
        KVSystem.GetEntities("GlobalVariable")["NormalToHugeNumber"] = 5;
        double gold = Player["Gold"].GetDouble();
        CoinManager.RegisterCoinMaker(Burst(3, 3), 0);

        _bed.Step(5);
        Assert.All(CoinUnits, c => Assert.Equal(5, c.entity["Acquire"].GetDouble()));
        _bed.Until(() => CoinUnits.Count == 0, 200);

        Assert.Equal(gold + 15, Player["Gold"].GetDouble());
    }

    [Fact]
    public void ABurstWhoseCountWorksOutToNothingIsCreditedWholeAtOnce()
    {
        // Clearing the settings makes the coin count come out as zero although the burst asked for
        // four. Such a burst is paid during registration, so no frame is stepped before the
        // balance is checked.
        TapBed.Session["Performance"] = false;
        double gold = Player["Gold"].GetDouble();

        var paid = CoinManager.RegisterCoinMaker(Burst(250, 4), 0);

        Assert.Equal(250, paid.GetDouble());
        Assert.Empty(CoinManager.Current!.Bursts);
        Assert.Equal(gold + 250, Player["Gold"].GetDouble());
        Assert.Equal(250, TapBed.Session["CoinAcquires"]["Gold"]["Acquire"].GetDouble());
        Assert.Equal(40, TapBed.Session["Events"]["GoldAcquire"].Last()["X"].GetDouble());
    }

    /// <summary>
    /// Unlike a count that only works out to zero, a burst that arrives with no count, no positive
    /// amount or no type pays nothing and is not queued.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "Gold")]
    [InlineData(100, 0, "Gold")]
    [InlineData(-5, 5, "Gold")]
    [InlineData(100, 5, "")]
    public void ABurstWithoutCountAmountOrTypeIsRefusedWithZero(double total, int count, string type)
    {
        double gold = Player["Gold"].GetDouble();

        Assert.Equal(0, CoinManager.RegisterCoinMaker(Burst(total, count, 0, type), 0).GetDouble());

        Assert.Empty(CoinManager.Current!.Bursts);
        Assert.Equal(gold, Player["Gold"].GetDouble());
    }

    [Fact]
    public void VirtualCoinsFlyAndCountButCreditNothing()
    {
        double gold = Player["Gold"].GetDouble();
        CoinManager.RegisterCoinMaker(Burst(20, 2, 0, "Gold", """, "Virtual": "True" """), 0);

        _bed.Step(5);
        Assert.Equal(2, CoinUnits.Count);
        _bed.Until(() => CoinUnits.Count == 0, 200);

        Assert.Equal(gold, Player["Gold"].GetDouble());
        // The running total on display still counts the 20, although the balance has not moved.
        Assert.Equal(20, TapBed.Session["CoinAcquires"]["Gold"]["Acquire"].GetDouble());
    }

    [Fact]
    public void APausedGameHoldsTheCoinsInTheAir()
    {
        CoinManager.RegisterCoinMaker(Burst(20, 2), 0);
        _bed.Step(5);
        var coin = CoinUnits[0].GameObject.GetComponent<Coin>()!;
        // The pause is held under a name, and the resume below gives the same name to let the
        // coins finish their flight.
        KVTime.Get(KVTime.Game).Pause("Test");
        float at = coin.NormalizedTime;

        _bed.Seconds(3);

        Assert.Equal(at, coin.NormalizedTime);
        Assert.Equal(2, CoinUnits.Count);
        KVTime.Get(KVTime.Game).Resume("Test");
        _bed.Until(() => CoinUnits.Count == 0, 200);
    }

    [Fact]
    public void TheCoinsOfABurstComeDelayApart()
    {
        CoinManager.RegisterCoinMaker(Burst(60, 6), 0.1f);
        // Taken before any frame runs, because a burst leaves the queue when its coins are out and
        // could not be looked up then.
        var burst = CoinManager.Current!.Bursts[0];

        int first = _bed.Until(() => burst["CurrCoinCount"].GetInt() == 1, 30);
        // This count starts where the first coin appeared, so it covers the five gaps between six
        // coins, about 0.5 seconds.
        int last = _bed.Until(() => burst["CurrCoinCount"].GetInt() == 6, 60);

        // Five more coins 0.1 s apart, counted in manager ticks of four frames.
        Assert.InRange(last * TapBed.FrameTime, 0.45, 0.6);
        // The first coin does not wait for the delay; it comes with the first manager tick or the
        // one after.
        Assert.InRange(first, 4, 8);
    }

    [Fact]
    public void TwoCoinsASecondApartShowOneRunningTotalUntilOneAndAHalfSecondsAfterTheSecond()
    {
        // With the low setting no coin flies, so each amount is credited on a tick and flight time
        // does not blur the timing.
        TapBed.Session["Performance"]["Coin"] = 0;
        CoinManager.RegisterCoinMaker(Burst(7, 1), 0);
        _bed.Step(5);
        _bed.Seconds(1);
        CoinManager.RegisterCoinMaker(Burst(8, 1), 0);
        _bed.Step(5);

        Assert.Equal(15, TapBed.Session["CoinAcquires"]["Gold"]["Acquire"].GetDouble());
        // By now 2.3 seconds have passed since the first coin but only 1.3 since the second, so
        // the total shows just because the second coin restarted the wait. Another 0.4 seconds
        // takes it past 1.5.
        _bed.Seconds(1.3);
        Assert.True(TapBed.Session["CoinAcquires"]["Gold"]);
        _bed.Seconds(0.4);
        Assert.False(TapBed.Session["CoinAcquires"]["Gold"]);
    }

    [Fact]
    public void ClearingATypeDropsItsQueuedBursts()
    {
        // No frame is stepped, so both bursts are still whole in the queue when one type is
        // cleared.
        CoinManager.RegisterCoinMaker(Burst(10, 2), 0.5f);
        CoinManager.RegisterCoinMaker(Burst(10, 2, 0, "GearStone"), 0.5f);

        CoinManager.ClearCoinList("Gold");

        Assert.Equal("GearStone", Assert.Single(CoinManager.Current!.Bursts)["RewardType"].ToString());
    }

    /// <summary>
    /// The cap is the bonus plus one. With a cap of 2 and one scroll held, 25 fragments could make
    /// two scrolls but only one fits, and the leftover fragments go to zero. Below the cap the rest
    /// is kept: 25 fragments give two scrolls and leave 5, while 9 give none and stay 9.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 1, 25, 2, 0)]
    [InlineData(10, 3, 0, 25, 2, 5)]
    [InlineData(10, 3, 0, 9, 0, 9)]
    [InlineData(10, 3, 2, 1000000000, 4, 0)]
    public void FragmentsBecomeScrollsUpToTheCap(double perScroll, double capBonus, int scrolls, double fragments, int scrollsAfter, double fragmentsAfter)
    {
        KVSystem.GetEntities("GlobalVariable")["MimicScrollFragmentCount"] = perScroll;
        _bed.Boosts.Boosts["MimicDungeonMaxCountValue"] = capBonus;
        Player["MimicScroll"] = scrolls;
        Player["MimicScrollFragment"] = fragments;

        CoinManager.UpdateMimicScrollFragment();

        Assert.Equal(capBonus + 1, Player["MimicScrollMax"].GetDouble());
        Assert.Equal(scrollsAfter, Player["MimicScroll"].GetDouble());
        Assert.Equal(fragmentsAfter, Player["MimicScrollFragment"].GetDouble());
    }

    [Fact]
    public void FragmentCoinsBecomeScrollsAsTheyLand()
    {
        KVSystem.GetEntities("GlobalVariable")["MimicScrollFragmentCount"] = 10;
        _bed.Boosts.Boosts["MimicDungeonMaxCountValue"] = 5;
        Player["MimicScroll"] = 0;
        Player["MimicScrollFragment"] = 8;

        // Nothing here calls UpdateMimicScrollFragment; landing does the conversion. The 8 held
        // and the 4 that land make 12, which is one scroll and 2 left over. The cap of 6 is out of
        // reach.
        CoinManager.RegisterCoinMaker(Burst(4, 2, 0, "MimicScrollFragment"), 0);
        _bed.Step(5);
        _bed.Until(() => CoinUnits.Count == 0, 200);

        Assert.Equal(1, Player["MimicScroll"].GetDouble());
        Assert.Equal(2, Player["MimicScrollFragment"].GetDouble());
    }

    [Fact]
    public void AKilledMonsterPaysItsGoldThroughCoinsThatLand()
    {
        var monster = _bed.Monster(new Vector3(220, 0, -90));
        // Read before the kill, since the unit may lose its entity when it dies.
        double reward = monster.entity["Rewards"]["Gold"]["TotalCoin"].GetDouble();
        Assert.True(reward > 0);
        double gold = Player["Gold"].GetDouble();
        monster.entity["HP"] = 1;

        ClickerManager.OnClick(monster.position);
        _bed.Until(() => !monster.HasEntity || monster.entity["Dead"], 120);
        // Both conditions are needed: while a burst is still queued there may be no coin in the
        // world, and checking the units alone could end the wait before anything is paid.
        _bed.Until(() => CoinUnits.Count == 0 && CoinManager.Current!.Bursts.Count == 0, 400);

        Assert.Equal(gold + reward, Player["Gold"].GetDouble(), 6);
    }
}
