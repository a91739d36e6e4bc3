/*
 * Checks the rules for refilling and buying dungeon entries against a clock fixed at noon. The
 * constructor boots a game on inline data, installs adjustable boosts and sets KVSystem.Now; each
 * test then writes held counts, dates or purchase counts to the session's Player and calls a
 * static utility. Refills change the Player in place, count and LastChargeTime together, while the
 * price methods return a number. Dispose clears the static boosts so that they do not reach other
 * tests.
 */
using Glenspire.Battle.Stats;
using Glenspire.Dungeons.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Dungeons;

/// <summary>The daily refill of tickets and keys, the gear key's timed charge, and the gem and ranking-store prices.</summary>
public sealed class DungeonKeyRulesTests : IDisposable
{
    /// <summary>
    /// The caps are reachable in a few purchases, and GearKeyChargeTime is in seconds.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": {
            "AwakenTicketMax": 5, "ExceedKeyMax": 3, "GearKeyMax": 10, "GearKeyChargeTime": 600,
            "AwakenTicketChargeCostBase": 50, "AwakenTicketChargeCostAdd": 25, "AwakenTicketChargeCostMax": 200,
            "ExceedKeyChargeCostBase": 40, "ExceedKeyChargeCostAdd": 10, "ExceedKeyChargeCostMax": 60,
            "GearKeyChargeCost": 100, "GearKeyChargeCostMax": 500, "GearKeyChargeLimit": 3
          },
          "RankingStore": { "AwakenTicket": { "Price": 30 }, "GearKey": { "Price": 40 } }
        }
        """;

    /// <summary>
    /// Noon puts the start of the day exactly twelve hours back, so an offset of -2 hours is today
    /// and -13 hours is yesterday.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 28, 12, 0, 0);

    private readonly HeadlessGame _game;
    private readonly FixedBoosts _boosts = new();

    public DungeonKeyRulesTests()
    {
        _game = new HeadlessGame(new GameBootOptions { Data = new InlineData(Data), Clock = new Glenspire.Tests.Framework.TextData.FixedClock() });
        GlobalBuff.Init(_boosts);
        // Set after the boot, so that the rules measure elapsed time and the current day from this
        // moment.
        KVSystem.Now = Noon;
    }

    public void Dispose()
    {
        GlobalBuff.Init(null);
        _game.Dispose();
    }

    private static KVEntity Player => KVGame.session["Player"];

    private static double KV(DateTime time) => KVDateTimeUtil.ToKVDate(time);

    /// <summary>
    /// Midnight of the fixed day; purchase dates are stored as days without a time, and Today - 1
    /// lies before the current day.
    /// </summary>
    private static double Today => KV(Noon.Date);

    [Fact]
    public void A_new_account_gets_full_tickets_and_keys_charged_now()
    {
        // Added to the maximum of 5, so a new account starts with 7 tickets.
        _boosts.Boosts["AwakenDungeonTicketMaxCountValue"] = 2;

        AwakenDungeonUtil.UpdateTicketChargeTime(Player);
        ExceedDungeonUtil.UpdateKeyChargeTime(Player);
        GearDungeonUtil.UpdateKeyChargeTime(Player);

        Assert.Equal("7 7 3 3 10 10", $"{Player["AwakenTicket"]} {Player["AwakenTicketMax"]} {Player["ExceedKey"]} {Player["ExceedKeyMax"]} {Player["GearKey"]} {Player["GearKeyMax"]}");
        // Dates are held as doubles, so they are compared to six decimals instead of exactly.
        Assert.Equal(KV(Noon), Player["AwakenDungeon"]["LastChargeTime"].GetDouble(), 6);
        Assert.Equal(KV(Noon), Player["ExceedDungeon"]["LastChargeTime"].GetDouble(), 6);
        Assert.Equal(KV(Noon), Player["GearDungeon"]["LastChargeTime"].GetDouble(), 6);
    }

    [Theory]
    [InlineData(0, -2.0, 0)]   // used up earlier today: stays empty
    [InlineData(0, -13.0, 5)]  // last charged yesterday: full at the first check of the day
    [InlineData(7, -13.0, 7)]  // bought above the maximum: kept
    [InlineData(3, -13.0, 5)]
    public void The_daily_refill_raises_tickets_to_the_maximum_once_a_day_and_never_lowers_them(int held, double hoursAgo, int expected)
    {
        Player["AwakenTicket"] = held;
        Player["AwakenDungeon"]["LastChargeTime"] = KV(Noon.AddHours(hoursAgo));

        AwakenDungeonUtil.UpdateTicketChargeTime(Player);

        Assert.Equal(expected, Player["AwakenTicket"].GetInt());
        // Only a refill check on a new day moves the time to now; a charge from earlier today
        // keeps its time, even with no tickets left.
        Assert.Equal(hoursAgo < -12 ? KV(Noon) : KV(Noon.AddHours(hoursAgo)), Player["AwakenDungeon"]["LastChargeTime"].GetDouble(), 6);
    }

    [Theory]
    [InlineData(8, 1500, 0, 10, 1200)]  // two short: two keys, the time they took
    [InlineData(9, 1500, 0, 10, 600)]   // one short: one key; the rest is dropped at the next call at the maximum
    [InlineData(5, 1500, 25, 8, 1440)]  // a 25 % bonus: a key every 480 s
    [InlineData(5, 500, 0, 5, 0)]       // not a whole interval yet
    public void Gear_keys_charge_one_per_interval_and_carry_the_unspent_time(int held, int elapsed, int bonus, int expected, int advanced)
    {
        // A 25 percent bonus divides the interval: 600 / 1.25 = 480 seconds. 1500 seconds then
        // hold three whole intervals, so 5 keys become 8 and 1440 seconds are used up.
        _boosts.Boosts["GearDungeonKeyChargeTimeBonus"] = bonus;
        var last = Noon.AddSeconds(-elapsed);
        Player["GearKey"] = held;
        Player["GearDungeon"]["LastChargeTime"] = KV(last);

        GearDungeonUtil.UpdateKeyChargeTime(Player);

        Assert.Equal(expected, Player["GearKey"].GetInt());
        // The time moves on by the intervals paid out, not to now, so the remaining 60 seconds of
        // the bonus case count towards the next key.
        Assert.Equal(KV(last.AddSeconds(advanced)), Player["GearDungeon"]["LastChargeTime"].GetDouble(), 6);
    }

    [Fact]
    public void Gear_keys_restart_a_charge_time_from_the_future_and_bank_nothing_while_full()
    {
        Player["GearKey"] = 4;
        // A time ahead of the clock gives no elapsed time to charge from; it is set to now and the
        // held keys stay as they are.
        Player["GearDungeon"]["LastChargeTime"] = KV(Noon.AddHours(3));
        GearDungeonUtil.UpdateKeyChargeTime(Player);
        Assert.Equal("4", Player["GearKey"].ToString());
        Assert.Equal(KV(Noon), Player["GearDungeon"]["LastChargeTime"].GetDouble(), 6);

        // Above the maximum of 10 the keys are kept, but the charge time moves to now. Otherwise
        // five hours would turn into keys as soon as some were spent.
        Player["GearKey"] = 12;
        Player["GearDungeon"]["LastChargeTime"] = KV(Noon.AddHours(-5));
        GearDungeonUtil.UpdateKeyChargeTime(Player);
        Assert.Equal("12", Player["GearKey"].ToString());
        Assert.Equal(KV(Noon), Player["GearDungeon"]["LastChargeTime"].GetDouble(), 6);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-100)]
    public void A_charge_time_of_0_or_a_bonus_that_stops_time_charges_nothing_and_says_so_once(double boost)
    {
        // The first case has no interval in the data; the second keeps 600 seconds but has a bonus
        // of -100 percent, which leaves 600 / 0. Neither gives a usable interval.
        if (boost == 0)
            KVSystem.GetEntities("GlobalVariable")["GearKeyChargeTime"] = 0;
        _boosts.Boosts["GearDungeonKeyChargeTimeBonus"] = boost;
        Player["GearKey"] = 2;
        // Three days at 600 seconds a key would fill up the keys many times over, so the unchanged
        // 2 shows that nothing was charged.
        Player["GearDungeon"]["LastChargeTime"] = KV(Noon.AddDays(-3));

        GearDungeonUtil.UpdateKeyChargeTime(Player);
        // Called twice to show that the warning is not repeated.
        GearDungeonUtil.UpdateKeyChargeTime(Player);

        Assert.Equal(2, Player["GearKey"].GetInt());
        Assert.Single(_game.Log.Warnings, l => l.StartsWith("Gear keys do not charge", StringComparison.Ordinal));
    }

    /// <summary>
    /// The price is 50 + 25 × purchases, capped at 200: six purchases reach 200 exactly and nine
    /// stay there. A reduction of 10 percent then gives 75 × 0.9 = 67.5, which is not rounded.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50)]
    [InlineData(1, 0, 75)]
    [InlineData(2, 0, 100)]
    [InlineData(6, 0, 200)]
    [InlineData(9, 0, 200)]
    [InlineData(0, 10, 45)]
    [InlineData(1, 10, 67.5)]
    [InlineData(2, 10, 90)]
    public void The_ticket_price_rises_by_a_step_per_purchase_of_the_day_up_to_its_cap(int bought, double reduce, double price)
    {
        _boosts.Boosts["AwakenTicketCostReduceRateValue"] = reduce;
        Player["AwakenDungeon"]["BuyTicketCount"] = bought;

        Assert.Equal(price, AwakenDungeonUtil.AwakenTicketBuyCost(Player), 9);
    }

    [Fact]
    public void The_exceed_key_price_follows_the_same_rule_over_its_own_values()
    {
        // 40 + 1 × 10 = 50. Five purchases would make 90, so the cap of 60 applies.
        Player["ExceedDungeon"]["BuyKeyCount"] = 1;
        Assert.Equal(50, ExceedDungeonUtil.ExceedKeyBuyCost(Player));
        Player["ExceedDungeon"]["BuyKeyCount"] = 5;
        Assert.Equal(60, ExceedDungeonUtil.ExceedKeyBuyCost(Player));
    }

    /// <summary>
    /// The price is 100 × (purchases + 1) up to 500, so a fifth purchase no longer raises it. The
    /// limit of 3 stops buying once three have been bought, whatever the price.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 200, true)]
    [InlineData(true, 2, 300, true)]
    [InlineData(true, 3, 400, false)]
    [InlineData(true, 4, 500, false)]
    [InlineData(true, 5, 500, false)]
    [InlineData(false, 5, 100, true)]
    public void The_gear_key_price_multiplies_by_the_days_purchases_and_the_day_limit_stops_buying(bool boughtToday, int count, double price, bool canBuy)
    {
        // An older date makes the count void without resetting it: five purchases from yesterday
        // give the base price and allow buying.
        Player["GearDungeon"]["LastBuyKeyDate"] = boughtToday ? Today : Today - 1;
        Player["GearDungeon"]["BuyKeyCount"] = count;

        Assert.Equal(price, GearDungeonUtil.GearKeyBuyCost(Player));
        Assert.Equal(canBuy, GearDungeonUtil.CanGearKeyBuy(Player));
    }

    [Fact]
    public void Ranking_store_prices_grow_with_the_days_ranking_purchases_up_to_the_cap()
    {
        // No ranking purchase is on record yet, so these are the plain store prices.
        Assert.Equal(30, AwakenDungeonUtil.AwakenTicketRankingBuyCost(Player));
        Assert.Equal(40, GearDungeonUtil.GearKeyRankingBuyCost(Player));

        Player["AwakenDungeon"]["LastBuyTicketRankingDate"] = Today;
        Player["AwakenDungeon"]["BuyTicketRankingCount"] = 2;
        Player["GearDungeon"]["LastBuyKeyRankingDate"] = Today;
        Player["GearDungeon"]["BuyKeyRankingCount"] = 20;

        // 30 × (2 + 1) = 90 stays below its cap, while 40 × (20 + 1) = 840 is cut to 500.
        Assert.Equal(90, AwakenDungeonUtil.AwakenTicketRankingBuyCost(Player));
        Assert.Equal(500, GearDungeonUtil.GearKeyRankingBuyCost(Player));
    }
}
