/*
 * Drives Update, Prestige and PlayGame with inflated or odd reports and checks what the store
 * keeps. The inherited clock moves only when a test moves it, so the stages a run may gain can be
 * worked out exactly. SignInAsync gives the token for requests and the account id for the store,
 * CallAsync makes a request that must succeed, and Record loads the stored result. Tests that
 * expect a refusal call Client directly, because CallAsync fails on any status but 200.
 */
using System.Text;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Hosting;
using Glenspire.DevServer.Rules;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// The server's economy against a client that reports what it likes: stages rise only at the rule's rate of the
/// server's clock, a prestige pays once for the stages played, and every stored number is bounded by the rules.
/// </summary>
public sealed class ProgressEconomyTests : ClockedServerTests
{
    /// <summary>
    /// A default rule set from which the expected values are computed. Configure changes only the
    /// report limit and the pace on the server's side, so a default altered there as well would
    /// make the two disagree.
    /// </summary>
    private readonly ProgressRules _rules = new();

    protected override void Configure(DevServerOptions o)
    {
        // These clients report as often as they like: the limit of reports a minute has its own test.
        o.Progress.ReportsPerMinute = 100000;
        // Their stages are ones the data does not describe, paced by the setting: one stage per 20 s of play (the
        // pace of the shipped stages has its own tests).
        o.Progress.Pace = StagePace.FromJson(new JsonObject());
        // Both limits are 1 MiB. That leaves room for the tests of oversized blocks to reach the
        // block rule, while the body of 8 MiB still goes over.
        o.MaxBodyBytes = 1 << 20;
        o.MaxJsonBytes = 1 << 20;
    }

    private async Task<(string Token, long Account)> SignInAsync()
    {
        var token = (await Client.SignInAsync())["Token"]!.GetValue<string>();
        return (token, Fixture.Server.Accounts.FindByToken(token, Clock.Now)!.Id);
    }

    /// <summary>
    /// Loads afresh on each call, so it shows what the latest request stored. The result can be
    /// null at run time for an account with no stored record, in spite of the "!".
    /// </summary>
    private JsonObject Record(long account) => Fixture.Server.Accounts.LoadPlayer(account)!;

    private async Task<JsonObject> CallAsync(string api, string token, string body)
    {
        var (status, reply) = await Client.PostJsonAsync("Player/" + api, body, token);
        // The API name and the reply go into the failure message, as one test makes many calls.
        Assert.True(status == 200, $"{api}: {status} {reply.ToJsonString()}");
        return reply["Contents"]!.AsObject();
    }

    [Fact]
    public async Task Two_thousand_back_to_back_reports_advance_no_faster_than_the_rules_rate()
    {
        var (token, account) = await SignInAsync();

        for (var i = 1; i <= 2000; i++)
        {
            // 2000 steps of 30 ms make exactly one minute, while the reported stage climbs to
            // 100000.
            Clock.Now += TimeSpan.FromMilliseconds(30);
            await CallAsync("Update", token, $$"""{"ClearStage": {{i * 50}}}""");
            if (i % 250 != 0)
                continue;
            double minutes = (Clock.Now - Start).TotalMinutes;
            double stage = Record(account)["ClearStage"]!.GetValue<double>();
            // The bound grows with the clock and not with the number of reports. At the first
            // check, after 250 reports or 7.5 s, it is the allowance plus 7.5 / 20 = 0.375 of a
            // stage.
            Assert.True(stage <= _rules.StageAllowance + minutes * 60 / _rules.SecondsPerStage, $"stage {stage} after {minutes} minutes");
        }

        // One minute of play: the banked 50 and one stage for each 20 s of the minute (less a rounding of the clock's
        // day numbers at most), in whole stages.
        var record = Record(account);
        // Compared as JSON text, which also shows that a whole number was stored and not a
        // fraction such as 52.99.
        var text = record["ClearStage"]!.ToJsonString();
        Assert.True(text is "53" or "52", text);
        Assert.Equal(record["ClearStage"]!.GetValue<double>(), record["MaxClearStage"]!.GetValue<double>());
    }

    [Fact]
    public async Task A_report_within_the_rate_is_recorded_as_reported_and_play_refills_the_allowance()
    {
        var (token, account) = await SignInAsync();
        // 40 is within the 50 stages banked at the start, so it is taken as reported and leaves 10
        // for the next step.
        await CallAsync("Update", token, """{"ClearStage": 40}""");
        Assert.Equal(40, Record(account)["ClearStage"]!.GetValue<double>());

        Clock.Now += TimeSpan.FromMinutes(2);
        await CallAsync("Update", token, """{"ClearStage": 100000}""");

        // 10 banked + 6 for two minutes of play (one stage per 20 s).
        Assert.Equal(56, Record(account)["ClearStage"]!.GetValue<double>());

        // Ten minutes away refill nothing, and below the offline reward's best stage time away moves nobody.
        Clock.Now += TimeSpan.FromMinutes(10);
        await CallAsync("Update", token, """{"ClearStage": 100000}""");
        Assert.Equal(56, Record(account)["ClearStage"]!.GetValue<double>());
    }

    /// <summary>Plays up to <paramref name="stage"/> at the pace the rules allow: a report every minute of the clock.</summary>
    private async Task ClimbAsync(string token, long account, int stage)
    {
        // A missing record counts as stage 0. A minute allows 3 stages at one per 20 s, so going
        // from 50 to 110 takes about 20 rounds. The cap of 1000 rounds ends the loop if the stage
        // stops rising, and the caller's assertions then fail.
        for (var i = 0; i < 1000 && (Record(account)?["ClearStage"]?.GetValue<double>() ?? 0) < stage; i++)
        {
            Clock.Now += TimeSpan.FromMinutes(1);
            await CallAsync("Update", token, $$"""{"ClearStage": {{stage}}}""");
        }
    }

    public static TheoryData<string> PrestigeWays() => ["repeated", "batched", "parallel"];

    [Theory]
    [MemberData(nameof(PrestigeWays))]
    public async Task Prestiges_pay_once_for_the_stages_played(string way)
    {
        var (token, account) = await SignInAsync();
        // Spends the 50 banked stages at once, so that the remaining climb to 110 is earned by the
        // clock.
        await CallAsync("Update", token, """{"ClearStage": 50}""");
        await ClimbAsync(token, account, 110);
        const string prestige = """{"ClearStage": 110}""";

        // The first prestige pays; every other one finds a new run with nothing played and is refused.
        switch (way)
        {
            case "repeated":
                var statuses = new List<int>();
                for (var i = 0; i < 10; i++)
                    statuses.Add((await Client.PostJsonAsync("Player/Prestige", prestige, token)).Status);
                // The order matters here: the first call is the one that pays, and the nine after
                // it are refused with status 500.
                Assert.Equal([200, .. Enumerable.Repeat(500, 9)], statuses);
                break;
            case "batched":
                var calls = new JsonObject();
                // A batch is an object keyed "0", "1" and so on. The body is parsed anew for each
                // call because a JsonNode can have only one parent.
                for (var i = 0; i < 40; i++)
                    calls[i.ToString()] = new JsonObject { ["API"] = "Prestige", ["Data"] = JsonNode.Parse(prestige) };
                await Client.PostJsonAsync("Player/Nagle", calls.ToJsonString(), token);
                break;
            default:
                // Any of the 20 requests may win, so the check is that exactly one does and that
                // the others are refused for their stage, not for some other failure.
                var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Client.PostJsonAsync("Player/Prestige", prestige, token)));
                Assert.Single(replies, r => r.Status == 200);
                Assert.All(replies.Where(r => r.Status != 200), r => Assert.Equal("STR_Error_PrestigeStage", r.Reply["Error"]!.GetValue<string>()));
                break;
        }
        Assert.Equal(1, Record(account)["Prestiges"]!.GetValue<double>());

        var record = Record(account);
        // One payment for stage 110 whichever way was taken. The batch's reply is not examined, so
        // for that way the record is the evidence.
        Assert.Equal(_rules.Medals(110, doubled: false), record["Medal"]!.GetValue<double>());
        Assert.Equal(0, record["ClearStage"]!.GetValue<double>());

        // The next run pays again once it is played, by the clock.
        await ClimbAsync(token, account, 30);
        await CallAsync("Prestige", token, """{"ClearStage": 500}""");
        // The second prestige claimed stage 500 but is paid for the 30 that were played, on top of
        // the first payment.
        Assert.Equal(_rules.Medals(110, false) + _rules.Medals(30, false), Record(account)["Medal"]!.GetValue<double>());
    }

    /// <summary>
    /// Out-of-range values are handled by kind. A stage of 33.33 is cut to 33 and gold below zero
    /// becomes 0. A hero level of 1e308 is brought down to 501, but a level that is negative, text
    /// or fractional is not taken at all: Knight keeps the 12 reported earlier, while Monk, Bard
    /// and the non-object "Odd" are not stored.
    /// </summary>
    [Theory]
    [InlineData("""{"MimicScroll": 1e9, "MimicScrollFragment": 55.5}""", "MimicScroll", "1")]
    [InlineData("""{"MimicScroll": 1e9, "MimicScrollFragment": 55.5}""", "MimicScrollFragment", "0")]
    [InlineData("""{"MimicScroll": 0, "MimicScrollFragment": 3, "ClearStage": 1}""", "MimicScrollFragment", "0")]
    [InlineData("""{"MimicScroll": -4}""", "MimicScroll", "1")]
    [InlineData("""{"Gold": -1e308, "SessionGold": "lots"}""", "Gold", "0")]
    [InlineData("""{"ClearStage": 33.33450017217547}""", "ClearStage", "33")]
    [InlineData("""{"Heroes": {"Knight": {"Level": 1e308, "Rank": 2}}}""", "Heroes", """{"Knight":{"Level":501,"Rank":1}}""")]
    [InlineData("""{"Heroes": {"Knight": {"Level": -5}, "Monk": {"Level": "9"}, "Bard": {"Level": 7.9}, "Odd": 3}}""", "Heroes", """{"Knight":{"Level":12}}""")]
    public async Task Every_reported_number_is_bounded_by_the_rules_and_a_new_device_gets_the_bounded_values(string report, string key, string stored)
    {
        var (token, account) = await SignInAsync();
        await CallAsync("PlayGame", token, "{}");
        // Gives Knight a valid level first, so that the rows with a bad level have a held value to
        // fall back on.
        await CallAsync("Update", token, """{"Heroes": {"Knight": {"Level": 12}}}""");

        await CallAsync("Update", token, report);

        // Text comparison also pins the number form and the order of keys, so 33.0 would not pass
        // for 33.
        Assert.Equal(stored, Record(account)[key]!.ToJsonString());
        // InitPlayer "True" asks as a new device would, and the reply's DeviceSync carries the
        // stored progress back. A bad value that got past the bounds would spread from there.
        var sync = await CallAsync("PlayGame", token, """{"InitPlayer": "True"}""");
        if (key is "Gold" or "ClearStage")
            Assert.Equal(stored, sync["DeviceSync"]![key]!.ToJsonString());
        if (key == "Heroes")
            Assert.True(sync["DeviceSync"]!["Heroes"]!["Knight"]!["Level"]!.GetValue<double>() <= _rules.MaxHeroLevel);
    }

    [Fact]
    public async Task Gold_the_client_spent_and_its_turret_choices_are_kept_and_a_new_device_gets_them()
    {
        var (token, account) = await SignInAsync();
        await CallAsync("PlayGame", token, "{}");
        await CallAsync("Update", token, """{"Gold": 1000}""");

        // Gold goes down from 1000 to 900, and the lower figure has to replace the higher, or
        // spent gold would come back on the next device.
        await CallAsync("Update", token, """{"Gold": 900, "Modes": {"NormalGame": {"Default": {"Tinker": {"1": "TurretBuff", "3": "TurretSuperRobot"}}}}}""");

        Assert.Equal(900, Record(account)["Gold"]!.GetValue<double>());
        var sync = await CallAsync("PlayGame", token, """{"InitPlayer": "True"}""");
        Assert.Equal("900", sync["DeviceSync"]!["Gold"]!.ToJsonString());
        // The turret choices come back under the reply's own Modes, not inside DeviceSync as the
        // gold does.
        Assert.Equal("""{"1":"TurretBuff","3":"TurretSuperRobot"}""", sync["Modes"]!["NormalGame"]!["Default"]!["Tinker"]!.ToJsonString());
    }

    [Fact]
    public async Task A_line_up_reported_again_as_held_stays_and_a_changed_one_replaces_it()
    {
        var (token, account) = await SignInAsync();
        await CallAsync("PlayGame", token, "{}");
        const string first = """{"NormalGame":{"SubMode":"Preset1","Default":{"Leader":"Knight"}}}""";
        const string changed = """{"NormalGame":{"SubMode":"Preset1","Default":{"Leader":"Archer"}}}""";
        // The space before the last brace is needed: in a $$ string two closing braces in a row
        // would not be read as plain text.
        string Report(string modes, int tap) => $$"""{"Modes": {{modes}}, "Skills": {"Tap": {{tap}}} }""";
        await CallAsync("Update", token, Report(first, 1));
        // The same line-up again must leave the stored text as it was, neither merged twice nor
        // lost.
        await CallAsync("Update", token, Report(first, 1));
        Assert.Equal(first, Record(account)["Modes"]!.ToJsonString());

        await CallAsync("Update", token, Report(changed, 2));
        // A report that names neither block must leave both as they are, so the checks below come
        // after it.
        await CallAsync("Update", token, """{"Gold": 5}""");

        Assert.Equal(changed, Record(account)["Modes"]!.ToJsonString());
        Assert.Equal("""{"Tap":2}""", Record(account)["Skills"]!.ToJsonString());
    }

    [Fact]
    public async Task A_block_larger_than_the_rules_store_is_refused_whole_and_stores_nothing()
    {
        var (token, account) = await SignInAsync();
        await CallAsync("Update", token, """{"ClearStage": 3}""");
        // The filler alone is as long as the limit, so the JSON around it takes the block over.
        var big = new string('x', _rules.MaxBlockBytes);

        var (status, reply) = await Client.PostJsonAsync("Player/Update", "{\"ClearStage\": 9, \"Statistics\": {\"Kills\": \"" + big + "\"}}", token);

        Assert.Equal(500, status);
        Assert.Equal("STR_Error_BadRequest", reply["Error"]!.GetValue<string>());
        Assert.Contains("Statistics", reply["Contents"]!.GetValue<string>());
        var record = Record(account);
        // Stage 9 would have been allowed by itself. It stays 3 because the refusal covers the
        // whole report, not just the block that is too large.
        Assert.Equal(3, record["ClearStage"]!.GetValue<double>());
        Assert.Null(record["Statistics"]);
    }

    [Theory]
    // Short as sent, but six times as long once its characters are escaped as the record stores them.
    [InlineData("<", 2, false)]
    // Long as sent, for its spaces, but short as the record stores it.
    [InlineData(" ", 2, true)]
    public async Task A_block_is_measured_as_the_record_stores_it_not_as_it_was_sent(string filler, int fillerShare, bool taken)
    {
        var (token, account) = await SignInAsync();
        var filling = string.Concat(Enumerable.Repeat(filler, _rules.MaxBlockBytes / fillerShare));
        // The spaces go between tokens, where parsing drops them, while the "<" characters go
        // inside a string, where they are kept.
        var statistics = filler == " " ? "{" + filling + "\"Kills\": 5}" : "{\"Kills\": \"" + filling + "\"}";

        var (status, _) = await Client.PostJsonAsync("Player/Update", "{\"ClearStage\": 1, \"Statistics\": " + statistics + "}", token);

        Assert.Equal(taken ? 200 : 500, status);
        // A refused first report leaves the account with no record at all, hence the
        // null-conditional access.
        Assert.Equal(taken, Fixture.Server.Accounts.LoadPlayer(account)?["Statistics"] is JsonObject);
    }

    [Fact]
    public async Task A_body_that_unpacks_to_8_MiB_is_refused_in_the_wire_form()
    {
        var (token, account) = await SignInAsync();
        // 8 << 20 is 8388608 characters, eight times the limit set in Configure for unpacked JSON.
        var json = "{\"ClearStage\": 9, \"Heroes\": {\"Knight\": {\"Note\": \"" + new string('x', 8 << 20) + "\"}}}";
        var packed = WireTestClient.Pack(json);
        // Makes sure the packed size is far below the body limit, so that the refusal can only
        // come from the unpacked size.
        Assert.True(packed.Length < 64 * 1024, "the body is small on the wire");

        var (status, reply) = await Client.PostRawAsync("Player/Update", Encoding.ASCII.GetBytes(packed), token);

        Assert.Equal(400, status);
        Assert.Equal("STR_Error_BadRequest", reply["Error"]!.GetValue<string>());
        // "   at " begins the lines of a .NET stack trace, which must not reach the client.
        Assert.DoesNotContain("   at ", reply.ToJsonString());
        Assert.Null(Fixture.Server.Accounts.LoadPlayer(account));
    }

    [Fact]
    public async Task The_blocks_live_apart_so_the_record_every_call_rewrites_stays_small()
    {
        var (token, account) = await SignInAsync();
        var modes = new JsonObject();
        for (var i = 0; i < 2000; i++)
            modes["Mode" + i] = i;
        await CallAsync("Update", token, new JsonObject { ["ClearStage"] = 2, ["Modes"] = modes }.ToJsonString());

        // 2000 entries of at least nine characters each come to well over 2048, so this can hold
        // only if the block is kept outside the hot record. Record, used on the next line, still
        // shows both parts as one object.
        Assert.True(Fixture.Server.Accounts.HotRecordLength(account) < 2048);
        Assert.Equal(1999, Record(account)["Modes"]!["Mode1999"]!.GetValue<int>());
        // A later call that does not touch the block keeps it.
        await CallAsync("Update", token, """{"ClearStage": 4}""");
        Assert.Equal(2000, Record(account)["Modes"]!.AsObject().Count);
    }
}
