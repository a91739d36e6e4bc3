/*
 * Posts openings to Player/OpenBox and checks three things: when a free draw is allowed, what a
 * paid one costs, and what the box holds. Tests give a fresh account just the gems they need, open
 * boxes, and compare the reply with the stored record. Where a test needs time to pass or an
 * opening to be repeated, it rewrites the record directly instead of waiting. Because the draw is
 * seeded, restoring a record repeats its draw, and the statistical test has a fixed tolerance.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer;
using Glenspire.DevServer.Apis.Stores;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// Box openings against the local server over HTTP: the free draws follow the server's record of the box (used today,
/// the next free time, the daily reset), paid ones its own prices and gems, and the contents its seeded draw from our
/// data; the reply always carries the gems and the box's free state.
/// </summary>
public sealed class BoxApisTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const string Open = "Player/OpenBox";

    private JsonObject Record(long account) => fixture.Server.Accounts.LoadPlayer(account)!;

    /// <summary>
    /// Loads the whole record, edits it and saves it back. Call it only between awaited requests: a
    /// request that saved the same account in between would have its changes overwritten.
    /// </summary>
    private void Change(long account, Action<JsonObject> change)
    {
        var record = Record(account);
        change(record);
        fixture.Server.Accounts.SavePlayer(account, record, DateTimeOffset.UtcNow);
    }

    /// <summary>
    /// The current time in the server's date numbers, counted in days and read anew at each use. An
    /// offset of 0.1 is therefore 2.4 hours.
    /// </summary>
    private static double Now => KVDate.From(DateTimeOffset.UtcNow);

    private static JsonObject FreeState(double used, double canFree, double reset) =>
        new() { ["FreeCount"] = used, ["CanFreeTime"] = canFree, ["ResetTime"] = reset };

    [Fact]
    public async Task A_free_draw_waits_for_its_next_free_time_and_its_daily_count_until_the_reset()
    {
        // With no gems at all, a free draw that wrongly charged could not pass as a success.
        var (client, token, account) = await fixture.NewAccountAsync(r => r["Gem"] = 0);
        using var _ = client;

        var (status, reply) = await client.PostJsonAsync(Open, """{"Type": "HeroBox1", "Free": "True"}""", token);

        Assert.Equal(200, status);
        var contents = reply["Contents"]!;
        Assert.Equal(0, contents["Gem"]!.GetValue<double>());
        Assert.Equal(1, contents["FreeContext"]!["FreeCount"]!.GetValue<double>());
        // Just under two hours ahead. Now is read after the reply has arrived, so the bound leaves
        // some room for the time the request took.
        Assert.True(contents["FreeContext"]!["CanFreeTime"]!.GetValue<double>() > Now + 1.9 / 24);
        Assert.Single(contents["Reward"]!["Heroes"]!.AsObject());
        Assert.Equal(2, Record(account)["CheckFreeBox"]!.GetValue<double>());

        (status, reply) = await client.PostJsonAsync(Open, """{"Type": "HeroBox1", "Free": "True"}""", token);
        // Only one draw of the day is used at this point, so it is the next free time that refuses
        // this one. The next step swaps the two conditions: time passed, count used up.
        Assert.Equal(500, status);
        Assert.Equal("STR_Error_NoFreeBox", reply["Error"]!.GetValue<string>());

        // Every draw of the day used, the next free time passed: still none until the reset.
        Change(account, r => r["HeroesStore"]!["Free"]!["HeroBox1"] = FreeState(3, Now - 0.1, Now + 0.5));
        (status, reply) = await client.PostJsonAsync(Open, """{"Type": "HeroBox1", "Free": "True"}""", token);
        Assert.Equal(500, status);

        // The same used-up count, but the reset now lies 0.01 days, about 14 minutes, in the past.
        // The count must start over, so the reply says 1 and not 4, and a new reset lies ahead.
        Change(account, r => r["HeroesStore"]!["Free"]!["HeroBox1"] = FreeState(3, Now - 0.1, Now - 0.01));
        (status, reply) = await client.PostJsonAsync(Open, """{"Type": "HeroBox1", "Free": "True"}""", token);
        Assert.Equal(200, status);
        Assert.Equal(1, reply["Contents"]!["FreeContext"]!["FreeCount"]!.GetValue<double>());
        Assert.True(reply["Contents"]!["FreeContext"]!["ResetTime"]!.GetValue<double>() > Now);
    }

    [Fact]
    public async Task A_paid_draw_takes_the_servers_price_from_its_gems_and_is_refused_without_a_change_when_they_fall_short()
    {
        var (client, token, account) = await fixture.NewAccountAsync(r => r["Gem"] = 400);
        using var _ = client;

        // The Price of 1 in the body must be ignored: the server takes its own 300, so 400 gems
        // become 100. That is too little for a second box, which sets up the refusal below.
        var (status, reply) = await client.PostJsonAsync(Open, """{"Type": "HeroBox1", "Price": 1}""", token);

        Assert.Equal(200, status);
        Assert.Equal(100, reply["Contents"]!["Gem"]!.GetValue<double>());
        Assert.Empty(reply["Contents"]!["FreeContext"]!.AsObject());
        Assert.Equal(100, Record(account)["Gem"]!.GetValue<double>());
        // The whole record is kept as text, so any change made by the refused opening would show,
        // not only one to the gems.
        var before = Record(account).ToJsonString();

        (status, reply) = await client.PostJsonAsync(Open, """{"Type": "HeroBox1"}""", token);

        Assert.Equal(500, status);
        Assert.Equal("STR_Error_NotEnoughGem", reply["Error"]!.GetValue<string>());
        Assert.Equal(before, Record(account).ToJsonString());
    }

    [Theory]
    [InlineData("""{"Type": "NoSuchBox"}""", "STR_Error_InvalidBox")]
    [InlineData("""{}""", "STR_Error_InvalidBox")]
    [InlineData("""{"Type": "HeroBox2", "Free": "True"}""", "STR_Error_NoFreeBox")]
    public async Task An_unknown_box_or_a_free_draw_of_a_box_without_free_draws_is_refused(string body, string error)
    {
        // Plenty of gems, so that a refusal can only come from the box or its missing free draws
        // and not from the price.
        var (client, token, _) = await fixture.NewAccountAsync(r => r["Gem"] = 99999);
        using var _ = client;

        var (status, reply) = await client.PostJsonAsync(Open, body, token);

        Assert.Equal(500, status);
        Assert.Equal(error, reply["Error"]!.GetValue<string>());
    }

    [Fact]
    public async Task The_same_account_at_the_same_opening_draws_the_same_heroes_and_owned_heroes_come_as_scrolls()
    {
        var (client, token, account) = await fixture.NewAccountAsync(r => r["Gem"] = 2700);
        using var _ = client;
        // Taken before the first opening. Saving it back restores the gems and the account's count
        // of openings, so the second request is the same opening again and must draw the same
        // heroes.
        var start = Record(account);

        var (_, first) = await client.PostJsonAsync(Open, """{"Type": "HeroBox2"}""", token);
        var heroes = first["Contents"]!["Reward"]!["Heroes"]!.AsObject();
        Assert.Equal(10, heroes.Count);
        fixture.Server.Accounts.SavePlayer(account, start, DateTimeOffset.UtcNow);
        var (_, again) = await client.PostJsonAsync(Open, """{"Type": "HeroBox2"}""", token);

        Assert.Equal(heroes.ToJsonString(), again["Contents"]!["Reward"]!["Heroes"]!.ToJsonString());
        // A hero drawn twice in one box is new once, then scrolls that the record's hero holds.
        var record = Record(account);
        foreach (var (_, entry) in heroes)
        {
            string hero = entry!["HeroID"]!.GetValue<string>();
            Assert.True(record["Heroes"]![hero]!["Level"]!.GetValue<double>() >= 1);
        }
        // Entries with a Value are scrolls, and entries without one are new heroes. A hero drawn
        // three times gives one entry without a Value and two with, and its PromoteExp must equal
        // the sum of those two.
        var scrolls = heroes.Where(h => h.Value!["Value"] is not null).Sum(h => h.Value!["Value"]!.GetValue<double>());
        // Distinct makes each hero's PromoteExp count once, however often it was drawn; a hero
        // without the field counts as 0.
        var held = heroes.Select(h => h.Value!["HeroID"]!.GetValue<string>()).Distinct()
            .Sum(h => record["Heroes"]![h]!["PromoteExp"]?.GetValue<double>() ?? 0);
        Assert.Equal(scrolls, held);
        // Each different hero is new exactly once. This holds only while the fresh account owns
        // none of the drawn heroes beforehand, since an owned one would come as scrolls from the
        // first draw.
        Assert.Equal(heroes.Select(h => h.Value!["HeroID"]!.GetValue<string>()).Distinct().Count(), heroes.Count(h => h.Value!["Value"] is null));
    }

    [Fact]
    public async Task Rune_and_gear_boxes_give_rows_of_our_data_and_count_them_in_the_record()
    {
        // Exactly enough for both boxes: 1350 for the runes and the remaining 500 for the gear,
        // which is why the last assertion expects 0 gems.
        var (client, token, account) = await fixture.NewAccountAsync(r => r["Gem"] = 1850);
        using var _ = client;

        var (status, runes) = await client.PostJsonAsync(Open, """{"Type": "AllTier10FoldRuneBox"}""", token);
        Assert.Equal(200, status);
        var drawn = runes["Contents"]!["Reward"]!["Runes"]!.AsObject().Select(r => r.Value!["RuneID"]!.GetValue<string>()).ToList();
        Assert.Equal(10, drawn.Count);
        Assert.All(drawn, id => Assert.Matches("^(Fire|Wind|Eye|Reach)[1-7]$", id));
        var bag = Record(account)["Runes"]!;
        // The bag starts empty, so each rune's count in the record must equal how often it was
        // drawn: an ID drawn twice is held as 2.
        Assert.All(drawn.Distinct(), id => Assert.Equal(drawn.Count(d => d == id), bag[id]!.GetValue<double>()));

        var (_, gears) = await client.PostJsonAsync(Open, """{"Type": "GearBox1"}""", token);
        var reward = gears["Contents"]!["Reward"]!["Gears"]!.AsObject();
        Assert.Equal(100, reward["GearStone"]!["Value"]!.GetValue<double>());
        // Pieces are summed by Value instead of counting rows, so two pieces of the same gear in
        // one row still make 2. GearStone shares the list and is left out, as its 100 is an amount
        // of its own.
        Assert.Equal(2, reward.Where(g => g.Key != "GearStone").Sum(g => g.Value!["Value"]!.GetValue<double>()));
        Assert.All(reward.Where(g => g.Key != "GearStone"), g => Assert.StartsWith("Gear_", g.Value!["GearID"]!.GetValue<string>()));
        Assert.Equal(100, Record(account)["GearStone"]!.GetValue<double>());
        Assert.Equal(0, gears["Contents"]!["Gem"]!.GetValue<double>());
    }

    [Theory]
    [InlineData(false, 0.40)]  // Eye and Reach weigh 20 + 20 of 100
    [InlineData(true, 0.667)]  // wished, each weighs three times as much: 120 of 180
    public async Task A_rune_wishlist_weighs_its_types_by_the_wishlist_multiplier_in_the_draw(bool wished, double share)
    {
        const int boxes = 100;
        // Pays for exactly 100 boxes, so the final balance of 0 confirms the price of each one and
        // that applying the wishlist cost nothing.
        var (client, token, account) = await fixture.NewAccountAsync(r => r["Gem"] = 1350 * boxes);
        using var _ = client;
        if (wished)
        {
            // Must come before the first box, since draws made without the wishlist would pull the
            // share back towards 0.40.
            var (applied, _) = await client.PostJsonAsync("Player/RuneWishlistApply", """{"Wishlist": {"Eye": "True", "Reach": "True"}}""", token);
            Assert.Equal(200, applied);
        }

        var drawn = new List<string>();
        for (int i = 0; i < boxes; i++)
        {
            var (status, reply) = await client.PostJsonAsync(Open, """{"Type": "AllTier10FoldRuneBox"}""", token);
            Assert.Equal(200, status);
            drawn.AddRange(reply["Contents"]!["Reward"]!["Runes"]!.AsObject().Select(r => r.Value!["RuneID"]!.GetValue<string>()));
        }
        Assert.Equal(10 * boxes, drawn.Count);
        // With 1000 draws the standard deviation is about 0.015, so 0.065 is a little over four of
        // them. The accepted ranges, 0.335 to 0.465 and 0.602 to 0.732, do not overlap, so a
        // wishlist without effect would fail the wished case.
        double ofWished = drawn.Count(id => id.StartsWith("Eye", StringComparison.Ordinal) || id.StartsWith("Reach", StringComparison.Ordinal)) / (double)drawn.Count;
        // A thousand draws of a seeded generator: within four standard deviations of the weighting.
        Assert.InRange(ofWished, share - 0.065, share + 0.065);
        Assert.Equal(0, Record(account)["Gem"]!.GetValue<double>());
    }

    [Fact]
    public void An_openings_seed_depends_on_the_seed_the_account_and_the_opening_only()
    {
        // Equal arguments must give an equal seed, which is what makes an opening repeatable.
        // Changing only the last or only the first argument must give another one, so successive
        // openings do not repeat the same draw.
        Assert.Equal(Glenspire.DevServer.Apis.Stores.BoxApis.Seed(7, 3, 0), Glenspire.DevServer.Apis.Stores.BoxApis.Seed(7, 3, 0));
        Assert.NotEqual(Glenspire.DevServer.Apis.Stores.BoxApis.Seed(7, 3, 0), Glenspire.DevServer.Apis.Stores.BoxApis.Seed(7, 3, 1));
        Assert.NotEqual(Glenspire.DevServer.Apis.Stores.BoxApis.Seed(7, 3, 0), Glenspire.DevServer.Apis.Stores.BoxApis.Seed(8, 3, 0));
    }
}
