/*
 * Exercises Player/Nagle, the endpoint that takes a JSON object of numbered calls, runs each and
 * answers with an object of results under the same numbers. A test signs in for a token, posts one
 * batch through the shared client and reads the HTTP status, the batch's own error and the entries
 * in Contents. Calls fail one by one, which turns the batch into a 500 but keeps the other
 * results, whereas a batch of the wrong shape or size is a 400 as a whole. The server is shared by
 * the tests here, so forced statuses must be cleared after each one.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Hosting;

namespace Glenspire.Tests.DevServer;

public sealed class BatchTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    private readonly WireTestClient _client = new(fixture.Server.BaseAddress);

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, while the fixture's
    /// server lives on. Without the clearing, a status forced by one test could hit an Echo call of
    /// the next.
    /// </summary>
    public void Dispose()
    {
        fixture.Server.Switches.Clear();
        _client.Dispose();
    }

    private async Task<string> TokenAsync() => (await _client.SignInAsync())["Token"]!.GetValue<string>();

    [Fact]
    public async Task EveryCallReachesItsHandlerUnderItsIndex()
    {
        var token = await TokenAsync();
        var calls = new JsonObject();
        for (var i = 0; i < 6; i++)
            calls[i.ToString()] = new JsonObject { ["API"] = "Echo", ["Data"] = new JsonObject { ["N"] = i } };
        // A call without Data must still be served. It is the seventh call, and its Got comes back
        // null rather than as an error.
        calls["6"] = new JsonObject { ["API"] = "Echo" };

        var (status, reply) = await _client.PostJsonAsync("Player/Nagle", calls.ToJsonString(), token);

        Assert.Equal(200, status);
        var results = reply["Contents"]!.AsObject();
        Assert.Equal(7, results.Count);
        for (var i = 0; i < 6; i++)
            Assert.Equal(i, results[i.ToString()]!["Contents"]!["Got"]!["N"]!.GetValue<int>());
        Assert.Null(results["6"]!["Contents"]!["Got"]);
    }

    [Fact]
    public async Task FailedCallsComeBackWithTheirErrorAndTheBatchIsA500()
    {
        var token = await TokenAsync();
        // The forced status is used up by the first Echo that runs: call 0 fails with STR_Forced,
        // while call 4, also an Echo, succeeds below. The 505 stays inside the batch, whose own
        // status is 500.
        fixture.Server.Switches.ForceStatus("Player/Echo", 505, "STR_Forced");
        var body = """
            {"0":{"API":"Echo","Data":{"N":0}},"1":{"API":"Refuse"},"2":{"API":"Missing"},
             "3":{"API":"Throw"},"4":{"API":"Echo","Data":{"N":4}},"5":{"API":"Nagle"}}
            """;

        var (status, reply) = await _client.PostJsonAsync("Player/Nagle", body, token);

        Assert.Equal(500, status);
        var results = reply["Contents"]!.AsObject();
        Assert.Equal("STR_Forced", results["0"]!["Error"]!.GetValue<string>());
        Assert.Equal("STR_Error_Refused", results["1"]!["Error"]!.GetValue<string>());
        // A refused call keeps its contents next to its error, so a handler's details survive the
        // batching.
        Assert.Equal("test", results["1"]!["Contents"]!["Why"]!.GetValue<string>());
        Assert.Equal("STR_Error_PageNotFound", results["2"]!["Error"]!.GetValue<string>());
        Assert.Equal("STR_Error_Server", results["3"]!["Error"]!.GetValue<string>());
        Assert.Null(results["4"]!["Error"]);
        Assert.Equal(4, results["4"]!["Contents"]!["Got"]!["N"]!.GetValue<int>());
        // A batch inside a batch is refused as a single call and does not spoil its neighbours.
        Assert.Equal("STR_Error_BadRequest", results["5"]!["Error"]!.GetValue<string>());
    }

    /// <summary>
    /// Three ways to fail as a whole: an array instead of an object, a key that is not a number,
    /// and too many calls. The last is sized from the default options, so it follows a changed
    /// limit as long as the fixture's server runs with that default.
    /// </summary>
    public static TheoryData<string> MalformedBatches() => new()
    {
        "[1,2]",
        """{"x":{"API":"Echo"}}""",
        // One call more than the server serves in a batch.
        new JsonObject(Enumerable.Range(0, new DevServerOptions().MaxBatchCalls + 1)
            .Select(i => KeyValuePair.Create(i.ToString(), (JsonNode?)new JsonObject { ["API"] = "Echo" }))).ToJsonString(),
    };

    [Theory]
    [MemberData(nameof(MalformedBatches))]
    public async Task MalformedBatchIsRefused(string body)
    {
        var (status, reply) = await _client.PostJsonAsync("Player/Nagle", body, await TokenAsync());
        Assert.Equal(400, status);
        Assert.Equal("STR_Error_BadRequest", reply["Error"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("""{"Data":{}}""")]
    [InlineData("""{"API":7}""")]
    [InlineData("""{"API":" "}""")]
    [InlineData("""5""")]
    public async Task ACallWithoutANameIsRefusedOnItsOwnAndTheOthersRun(string unnamed)
    {
        // The fragment is spliced in as raw JSON, so that call 1 can also be something other than
        // an object, as with 5. It sits between two good calls to show that both the earlier and
        // the later one run.
        var body = """{"0":{"API":"Echo","Data":{"N":0}},"1":""" + unnamed + ""","2":{"API":"Echo","Data":{"N":2}}}""";

        var (status, reply) = await _client.PostJsonAsync("Player/Nagle", body, await TokenAsync());

        Assert.Equal(500, status);
        Assert.Equal("STR_Error_Batch", reply["Error"]!.GetValue<string>());
        var results = reply["Contents"]!.AsObject();
        Assert.Equal("STR_Error_BadRequest", results["1"]!["Error"]!.GetValue<string>());
        Assert.Equal(0, results["0"]!["Contents"]!["Got"]!["N"]!.GetValue<int>());
        Assert.Equal(2, results["2"]!["Contents"]!["Got"]!["N"]!.GetValue<int>());
        Assert.Null(results["2"]!["Error"]);
    }

    [Fact]
    public async Task SignInIsRefusedInsideABatchAndCreatesNoAccount()
    {
        var token = await TokenAsync();
        // Counted after this test's own sign-in, so an account made by that does not show up as a
        // difference. Tests of one class run one after another, so no other test here adds
        // accounts before the second count.
        var accounts = fixture.Server.Accounts.CountAccounts();
        var calls = new JsonObject { ["0"] = new JsonObject { ["API"] = "Echo" } };
        // Starting at 1 and stopping below the limit fills the batch exactly: one Echo plus
        // MaxBatchCalls - 1 sign-ins. One call more would have the whole batch refused with a 400,
        // and the single calls would not be tested.
        for (var i = 1; i < new DevServerOptions().MaxBatchCalls; i++)
            calls[i.ToString()] = new JsonObject { ["API"] = "AuthSignin", ["Data"] = new JsonObject { ["AuthType"] = "Guest" } };

        var (status, reply) = await _client.PostJsonAsync("Player/Nagle", calls.ToJsonString(), token);

        Assert.Equal(500, status);
        var results = reply["Contents"]!.AsObject();
        Assert.Null(results["0"]!["Error"]);
        for (var i = 1; i < results.Count; i++)
            Assert.Equal("STR_Error_BadRequest", results[i.ToString()]!["Error"]!.GetValue<string>());
        Assert.Equal(accounts, fixture.Server.Accounts.CountAccounts());
    }
}
