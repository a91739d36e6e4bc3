/*
 * Runs the account load (PlayGame), the progress report (Update) and the data patch requests
 * against a server started for the test, and compares the replies with the stored records. A test
 * signs in once through TokenAsync and passes that token to CallAsync, which insists on status
 * 200. The first PlayGame creates the record, so tests of a known account make that call before
 * the one they examine. Some tests then change the record behind the requests, by SQL or through
 * Accounts, to tell stored values from claimed ones. The patch tests write the file at _patchPath,
 * which the server was given before the file existed.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Play;
using Glenspire.DevServer.Rules;
using Microsoft.Data.Sqlite;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// xUnit builds a new instance for each test case, so each gets its own server and patch path. That
/// is why a test can expect an exact player count or update the players table without a WHERE
/// clause.
/// </summary>
public sealed class GameApisTests : IAsyncLifetime
{
    /// <summary>
    /// The random part keeps cases from sharing a patch file. Nothing is created here: until a test
    /// writes the file, the server sees a path with no file.
    /// </summary>
    private readonly string _patchPath = Path.Combine(Path.GetTempPath(), "glenspire-patch-" + Guid.NewGuid().ToString("N") + ".json");
    private ServerFixture _fixture = null!;
    private WireTestClient _client = null!;

    public async Task InitializeAsync()
    {
        _fixture = await ServerFixture.StartOwnAsync(o => o.DataPatchPath = _patchPath);
        _client = new WireTestClient(_fixture.Server.BaseAddress);
    }

    /// <summary>
    /// The client goes before the server it talks to, and the patch file last, once this server has
    /// stopped. File.Delete does nothing when the test never wrote the file.
    /// </summary>
    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _fixture.DisposeAsync();
        File.Delete(_patchPath);
    }

    private async Task<string> TokenAsync() => (await _client.SignInAsync())["Token"]!.GetValue<string>();

    /// <summary>
    /// Fits only requests that should succeed, since another status fails the test here. It returns
    /// the inner Contents object, so callers read its keys directly.
    /// </summary>
    private async Task<JsonObject> CallAsync(string api, string token, string body = "{}")
    {
        var (status, reply) = await _client.PostJsonAsync("Player/" + api, body, token);
        Assert.Equal(200, status);
        return reply["Contents"]!.AsObject();
    }

    /// <summary>
    /// Undoes the packing of a patch in reverse order: base64 text to bytes, gzip to plain bytes,
    /// then UTF-8 to text.
    /// </summary>
    private static string Unpack(string packed)
    {
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(packed)), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    [Fact]
    public async Task A_game_start_keeps_a_grant_stored_while_it_waited_to_write_the_record()
    {
        var token = await TokenAsync();
        // Creates the record first, so the contested start below is a load of a known account and
        // the SQL update finds a row.
        await CallAsync("PlayGame", token);
        Task<JsonObject> start;
        using (var db = new SqliteConnection($"Data Source={_fixture.Server.Accounts.DatabasePath}"))
        {
            db.Open();
            // A transaction that is not deferred takes SQLite's write lock at once. A deferred one
            // would take it only at the UPDATE, and the game start could finish its write before
            // that.
            using var tx = db.BeginTransaction(deferred: false);
            // Must not be awaited here: the request waits for the lock this block holds, so the
            // commit below would not be reached while it waited.
            start = CallAsync("PlayGame", token);
            // The game start has come as far as its write, which cannot begin before this commits.
            for (int i = 0; _fixture.Server.Accounts.WritersAtTurn == 0; i++)
            {
                // 6,000 rounds of at least 5 ms allow some 30 seconds before the test gives up
                // instead of hanging.
                Assert.True(i < 6_000, "the game start never came to its write");
                // An answer at this point would mean that the start did not wait for its write,
                // and the test would prove nothing.
                Assert.False(start.IsCompleted, "the game start answered while the record was held");
                await Task.Delay(5);
            }
            using var grant = db.CreateCommand();
            grant.Transaction = tx;
            // The grant lands when the start has already reached its write. A start that then
            // saved a copy read earlier would wipe out the 500 gems.
            grant.CommandText = "UPDATE players SET record = json_set(record, '$.Gem', 500)";
            Assert.Equal(1, grant.ExecuteNonQuery());
            tx.Commit();
        }

        var reply = await start;

        // The reply and the stored record are both checked, as either alone could still hold the
        // count from before the grant.
        Assert.Equal(500, reply["Gem"]!.GetValue<double>());
        var account = _fixture.Server.Accounts.FindByToken(token, DateTimeOffset.UtcNow)!;
        Assert.Equal(500, _fixture.Server.Accounts.LoadPlayer(account.Id)!["Gem"]!.GetValue<double>());
    }

    [Fact]
    public async Task The_account_load_sends_the_gears_relics_runes_and_their_stones_the_server_holds()
    {
        var token = await TokenAsync();
        // The body claims a level 9 sword and 99 relic stones; the checks below show that neither
        // reaches a new account.
        var first = await CallAsync("PlayGame", token, """{"InitPlayer": "True", "Gears": {"Gear_Sword": {"Level": 9}}, "RelicStone": 99}""");
        // A new account holds none (an empty block reads as an absent one).
        foreach (var block in new[] { "Gears", "Relics", "Runes", "RuneWishlist", "RelicLearned" })
            Assert.True(first[block] is null || first[block]!.AsObject().Count == 0, block);
        Assert.Equal(0, first["GearStone"]?.GetValue<int>() ?? 0);
        Assert.Equal(0, first["RelicStone"]?.GetValue<int>() ?? 0);

        // Writes to the database directly, so the values in the next load can come only from the
        // stored record and not from something a client sent.
        using (var db = new SqliteConnection($"Data Source={_fixture.Server.Accounts.DatabasePath}"))
        {
            db.Open();
            using var grant = db.CreateCommand();
            // The json() calls make SQLite store objects; without them json_set would store the
            // same text as one JSON string, and the server would find no entries in it.
            grant.CommandText = """
                UPDATE players SET record = json_set(record, '$.Gears', json('{"Gear_Sword": {"Level": 2, "Exp": 3}}'),
                  '$.Relics', json('{"Relic_Archer": {"Level": 1, "Exp": 0}}'), '$.Runes', json('{"Fire3": 2}'),
                  '$.GearStone', 400, '$.RelicStone', 250)
                """;
            Assert.Equal(1, grant.ExecuteNonQuery());
        }

        var reply = await CallAsync("PlayGame", token, """{"GameStart": "True"}""");

        Assert.Equal(2, reply["Gears"]!["Gear_Sword"]!["Level"]!.GetValue<int>());
        Assert.Equal(1, reply["Relics"]!["Relic_Archer"]!["Level"]!.GetValue<int>());
        Assert.Equal(2, reply["Runes"]!["Fire3"]!.GetValue<int>());
        Assert.Equal("400 250", $"{reply["GearStone"]} {reply["RelicStone"]}");
    }

    [Fact]
    public async Task A_first_game_makes_the_account_from_the_servers_own_values_whatever_the_client_claims()
    {
        // The whole sign-in reply is kept because its PlayerCode must match the one in the account
        // load.
        var signIn = await _client.SignInAsync();
        var token = signIn["Token"]!.GetValue<string>();

        // Each claimed value differs from what the server gives a new account, so one taken over
        // from the body would show in the checks below.
        var reply = await CallAsync("PlayGame", token, """{"InitPlayer": "True", "Gold": 1e12, "MaxClearStage": 5000, "Gem": 999, "Name": "Cheat"}""");

        Assert.Equal(GameApis.NewPlayerName, reply["Name"]!.GetValue<string>());
        Assert.Equal(0, reply["MaxClearStage"]!.GetValue<int>());
        Assert.Equal(0, reply["Gem"]!.GetValue<int>());
        Assert.Equal(1, reply["Session"]!.GetValue<int>());
        Assert.Equal(signIn["PlayerCode"]!.GetValue<string>(), reply["PlayerCode"]!.GetValue<string>());
        Assert.True(reply["Time"]!.GetValue<double>() > 40000);
        // InitPlayer alone does not ask for a sync: no record existed before this call, so there
        // is nothing to restore.
        Assert.False(reply.ContainsKey("NewDeviceSync"));
        Assert.False(reply.ContainsKey("Gold"));
        Assert.Equal(1, _fixture.Server.Accounts.CountPlayers());
        // The tapping hero has joined the new account's battles.
        Assert.Equal("True", reply["Tutorials"]![GameApis.TappingHeroTutorial]!.GetValue<string>());
    }

    [Fact]
    public async Task A_device_without_a_save_on_a_known_account_is_told_to_sync_from_the_server()
    {
        var token = await TokenAsync();
        var first = await CallAsync("PlayGame", token, """{"InitPlayer": "True"}""");

        // GameStart comes from a device that still has its save, so a known account gets no sync
        // order.
        var again = await CallAsync("PlayGame", token, """{"GameStart": "True"}""");
        Assert.False(again.ContainsKey("NewDeviceSync"));
        // The server stored the time of the first load and returns it as the last access of the
        // second; the comparison rounds to six decimals.
        Assert.Equal(first["Time"]!.GetValue<double>(), again["LastAccessTime"]!.GetValue<double>(), 6);

        // The same body as the first call, but now the record exists. That combination means the
        // device lost its save, and the reply carries DeviceSync.
        var lost = await CallAsync("PlayGame", token, """{"InitPlayer": "True"}""");
        Assert.True(lost["NewDeviceSync"]!.GetValue<string>() == "True");
        var sync = lost["DeviceSync"]!.AsObject();
        // No progress was reported in this test, so the sync holds zeros and an empty hero list,
        // which must still be present.
        Assert.Equal(0, sync["Gold"]!.GetValue<int>());
        Assert.Equal(0, sync["ClearStage"]!.GetValue<int>());
        Assert.Empty(sync["Heroes"]!.AsObject());
    }

    [Fact]
    public async Task A_device_that_syncs_from_the_server_gets_the_line_ups_last_reported()
    {
        var token = await TokenAsync();
        await CallAsync("PlayGame", token, """{"InitPlayer": "True"}""");
        await CallAsync("Update", token, """{"ClearStage": 3, "Modes": {"NormalGame": {"SubMode": "Preset1", "Preset1": {"Holdings": {"1": "Knight", "4": "Archer"}}}}}""");

        var again = await CallAsync("PlayGame", token, """{"GameStart": "True"}""");
        // A device with its save keeps its own line-ups; they are sent back only with the sync
        // below.
        Assert.False(again.ContainsKey("Modes"));

        var lost = await CallAsync("PlayGame", token, """{"InitPlayer": "True"}""");
        var holdings = lost["Modes"]!["NormalGame"]!["Preset1"]!["Holdings"]!.AsObject();
        Assert.Equal("Knight", holdings["1"]!.GetValue<string>());
        Assert.Equal("Archer", holdings["4"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_load_returns_the_skills_and_statistics_last_reported_and_a_sync_every_key_of_each_hero()
    {
        var token = await TokenAsync();
        await CallAsync("PlayGame", token, """{"InitPlayer": "True"}""");
        // The rank, promotion and ability level are the server's own (its hero requests write them), the level the report's.
        var accounts = _fixture.Server.Accounts;
        var account = accounts.FindByToken(token, DateTimeOffset.UtcNow)!.Id;
        // Loads the record, changes it and saves it whole. The stored level is 1, so the 40
        // expected later can come only from the report, while rank, promotion and ability must
        // already be on the server.
        var record = accounts.LoadPlayer(account)!;
        record["Heroes"] = new JsonObject { ["Knight"] = new JsonObject { ["Level"] = 1, ["Rank"] = 3, ["Promote"] = 2, ["Knight02"] = 4 } };
        accounts.SavePlayer(account, record, DateTimeOffset.UtcNow);
        await CallAsync("Update", token, """
            {"ClearStage": 3,
             "Skills": {"Skill1": {"LastUseDate": 46000.25}, "Skill2": {"Lock": "True"}},
             "Statistics": {"AccumMonsterKillCount": 120, "Heroes": {"Knight": {"MaxLevel": 7}}},
             "Heroes": {"Knight": {"Level": 40, "Rank": 3, "Promote": 2, "Knight02": 4}, "Archer": {"Level": 5}}}
            """);

        // Skills and statistics come back on an ordinary start too, without a sync.
        var again = await CallAsync("PlayGame", token, """{"GameStart": "True"}""");
        Assert.Equal(46000.25, again["Skills"]!["Skill1"]!["LastUseDate"]!.GetValue<double>());
        Assert.Equal("True", again["Skills"]!["Skill2"]!["Lock"]!.GetValue<string>());
        Assert.Equal(120, again["Statistics"]!["AccumMonsterKillCount"]!.GetValue<double>());
        Assert.Equal(7, again["Statistics"]!["Heroes"]!["Knight"]!["MaxLevel"]!.GetValue<double>());

        // The heroes are read from the sync block. Archer was never in the seeded record, so its
        // level 5 shows that a report can add a hero.
        var lost = await CallAsync("PlayGame", token, """{"InitPlayer": "True"}""");
        var knight = lost["DeviceSync"]!["Heroes"]!["Knight"]!.AsObject();
        Assert.Equal(40, knight["Level"]!.GetValue<double>());
        Assert.Equal(3, knight["Rank"]!.GetValue<double>());
        Assert.Equal(2, knight["Promote"]!.GetValue<double>());
        Assert.Equal(4, knight["Knight02"]!.GetValue<double>());
        Assert.Equal(5, lost["DeviceSync"]!["Heroes"]!["Archer"]!["Level"]!.GetValue<double>());
    }

    [Fact]
    public async Task Without_a_patch_file_the_patch_reply_says_so_and_no_check_sends_a_client_back()
    {
        var token = await TokenAsync();

        Assert.True((await CallAsync("DataPatch", token, """{"DataVersion": 4}"""))["NoDataPatch"]!.GetValue<string>() == "True");
        Assert.False((await CallAsync("DataCheck", token, """{"DataVersion": 4}""")).ContainsKey("DataCheck"));
        // The Name key marks a full account load here; a start that is sent back for the patch
        // lacks it.
        Assert.True((await CallAsync("PlayGame", token, """{"DataVersion": 4}""")).ContainsKey("Name"));
    }

    [Fact]
    public async Task The_patch_goes_packed_with_its_version_and_a_client_on_another_version_is_sent_back_for_it()
    {
        // The file appears after the server has started, so the server has to look for it later
        // than at start-up.
        await File.WriteAllTextAsync(_patchPath, """{"DataVersion": 3, "Patch": {"GlobalVariable.SaveTimeInterval": 60, "Stages.7": "__Remove"}}""");
        var token = await TokenAsync();

        var patch = await CallAsync("DataPatch", token, """{"DataVersion": 1}""");
        Assert.Equal(3, patch["DataVersion"]!.GetValue<int>());
        // The packed text has no spaces although the file has them: the patch is written out again
        // from parsed JSON. The dotted keys stay whole and are not expanded into nested objects.
        Assert.Equal("""{"GlobalVariable.SaveTimeInterval":60,"Stages.7":"__Remove"}""", Unpack(patch["Patch"]!.GetValue<string>()));

        // The flag is sent when the client's version differs from the file's 3 and left out when
        // they match.
        Assert.True((await CallAsync("DataCheck", token, """{"DataVersion": 1}"""))["DataCheck"]!.GetValue<string>() == "True");
        Assert.False((await CallAsync("DataCheck", token, """{"DataVersion": 3}""")).ContainsKey("DataCheck"));

        var stale = await CallAsync("PlayGame", token, """{"DataVersion": 1}""");
        Assert.Equal(3, stale["DataVersion"]!.GetValue<int>());
        Assert.False(stale.ContainsKey("Name"));
        // The refused start must end before the account is made, or a client with old data would
        // already own a record.
        Assert.Equal(0, _fixture.Server.Accounts.CountPlayers());
        Assert.True((await CallAsync("PlayGame", token, """{"DataVersion": 3}""")).ContainsKey("Name"));
    }

    /// <summary>
    /// The rows break the file in four ways: a dotted key with nothing between two dots, a negative
    /// version, a patch that is not an object, and JSON cut off midway. The second value must occur
    /// in both the log line and the exception.
    /// </summary>
    [Theory]
    [InlineData("""{"DataVersion": 2, "Patch": {"Heroes..Archer": 1}}""", "empty segment")]
    [InlineData("""{"DataVersion": -1, "Patch": {}}""", "DataVersion")]
    [InlineData("""{"DataVersion": 2, "Patch": "all"}""", "Patch")]
    [InlineData("""{"DataVersion": 2, "Patch": {""", "not JSON")]
    public async Task A_broken_patch_file_is_logged_once_and_serves_no_patch_until_it_is_mended(string file, string reason)
    {
        // This test needs a server with a log sink, so it starts a second one and leaves the one
        // from InitializeAsync idle.
        var log = new ServerLog();
        await using var server = await ServerFixture.StartOwnAsync(o =>
        {
            o.DataPatchPath = _patchPath;
            o.LogLevel = Microsoft.Extensions.Logging.LogLevel.Information;
            o.LogSink = log;
        });
        using var client = new WireTestClient(server.Server.BaseAddress);
        await File.WriteAllTextAsync(_patchPath, file);
        var token = (await client.SignInAsync())["Token"]!.GetValue<string>();

        // Three rounds of three requests read the broken file's path nine times, yet the log may
        // hold only one line about it.
        for (var i = 0; i < 3; i++)
        {
            foreach (var (api, body) in new[] { ("DataPatch", "{}"), ("DataCheck", """{"DataVersion": 1}"""), ("PlayGame", """{"DataVersion": 1}""") })
            {
                var (status, reply) = await client.PostJsonAsync("Player/" + api, body, token);
                // A broken patch must not stop play: the requests still succeed, only without a
                // patch.
                Assert.Equal(200, status);
                Assert.False(reply["Contents"]!.AsObject().ContainsKey("Patch"));
            }
        }

        var broken = Assert.Single(log.Lines, l => l.Contains("data patch", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(reason, broken, StringComparison.Ordinal);
        // A parser message or a piece of the file with a line break in it would split the entry
        // over several log lines.
        Assert.DoesNotContain("\n", broken, StringComparison.Ordinal);
        // Reading the file directly does throw, with the same reason, so it is the server around
        // it that turns the failure into a log line.
        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => DataPatchFile.Read(_patchPath)).Message, StringComparison.Ordinal);

        // The same server must pick up the mended file without a restart. An empty patch with a
        // valid version counts as a patch.
        await File.WriteAllTextAsync(_patchPath, """{"DataVersion": 2, "Patch": {}}""");
        var (_, mended) = await client.PostJsonAsync("Player/DataPatch", "{}", token);
        Assert.Equal(2, mended["Contents"]!["DataVersion"]!.GetValue<int>());
    }
}
