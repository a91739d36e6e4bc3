/*
 * Parses the options, starts one bare server that serves as anchor for the whole run, then goes
 * through the measures "update", "new" and "returning" in that order, skipping those not asked
 * for. Each measure starts a game server of its own, prepares tokens or packed bodies before any
 * timing, and hands Compare a function that gives client i its n-th call. Compare drives the
 * servers through LoadRun and merges the rounds, and Line prints the result. The servers run in
 * this same process, so processor time and allocations a call include the clients' work.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Hosting;
using Glenspire.ServerRatio;

// Run by hand, in Release:
//   dotnet run -c Release --project bench/Glenspire.ServerRatio [-- --seconds 6 --rounds 3 --clients 1,10,50 --accounts 1000,24000,100000]
// Measures the local game server beside a bare server that reads the same wire form (BareServer), in one process and
// one run, with closed-loop clients: progress updates and new sign-ins at each number of clients, and returning sign-ins
// as the stored accounts grow. Each line prints its figure, its anchor and its target.
var options = Options.Parse(args);
var culture = CultureInfo.InvariantCulture;
// The first field of /proc/loadavg is the load average over the last minute; where that file does
// not exist, as on Windows, "?" is printed instead.
string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
// Padding to seven places keeps the columns of successive lines aligned: 12345.6 becomes "
// 12,346".
string Rate(double perSecond) => perSecond.ToString("N0", culture).PadLeft(7);
string Ms(double ms) => ms.ToString("F1", culture);
Console.WriteLine($"{Environment.ProcessorCount} processors, load {Load()}; {options.Seconds} s a measure in {options.Rounds} rounds by turns with the bare server's, each after {options.WarmUp} s of warm-up");

// Lives until the program ends, so every measure is set against the same running anchor.
await using var bare = await BareServer.StartAsync();
var warmUp = TimeSpan.FromSeconds(options.WarmUp);
var timed = TimeSpan.FromSeconds(options.Seconds);
// The timed seconds are taken in rounds, the bare server's and the game server's by turns, so a load that comes and goes
// on the machine falls on both alike.
var slice = timed / options.Rounds;
// Both servers get the same calls from next, while beside brings its own, since its tokens belong
// to its own accounts. Warm-up is repeated before each slice: with 6 s, 3 rounds and 1 s of
// warm-up, each server is timed 3 times for 2 s and warmed 3 times for 1 s. The figures of beside
// go into the caller's list, as the result carries only the game's and the anchor's.
async Task<(RunFigures Game, RunFigures Anchor)> Compare(string game, int clients, Func<int, int, Call> next,
    (string Address, Func<int, int, Call> Next, List<RunFigures> Figures)? beside = null)
{
    var (games, anchors) = (new List<RunFigures>(), new List<RunFigures>());
    for (int round = 0; round < options.Rounds; round++)
    {
        anchors.Add(await LoadRun.RunAsync(bare.BaseAddress, clients, next, warmUp, slice));
        if (beside is { } other)
            other.Figures.Add(await LoadRun.RunAsync(other.Address, clients, other.Next, warmUp, slice));
        games.Add(await LoadRun.RunAsync(game, clients, next, warmUp, slice));
    }
    // Merging pools the latencies of all rounds before taking percentiles, so p99 is that of all
    // timed calls and not a mean of the rounds' p99s.
    return (RunFigures.Merge(games), RunFigures.Merge(anchors));
}

// The target text is appended directly to the ratio, so a caller passes its own leading space or
// semicolon, or an empty string for no target.
void Line(string what, int clients, RunFigures game, RunFigures anchor, string target)
{
    // A ratio of 0.50 means the game server answered half as many calls a second as the bare one.
    // These are doubles, so an anchor that answered nothing gives infinity or NaN and no
    // exception.
    var ratio = game.PerSecond / anchor.PerSecond;
    Console.WriteLine($"{what,-18} {clients,3} clients: {Rate(game.PerSecond)}/s (p50 {Ms(game.P50Ms)} ms, p99 {Ms(game.P99Ms)} ms)"
        + $"  bare {Rate(anchor.PerSecond)}/s (p99 {Ms(anchor.P99Ms)} ms)  ratio {ratio.ToString("F2", culture)}{target}"
        + $"  [processor time a call {game.CpuUsPerCall:F0} us, bare {anchor.CpuUsPerCall:F0} us; allocated a call {game.BytesPerCall / 1024:F1} KB, bare {anchor.BytesPerCall / 1024:F1} KB; load {Load()}]");
    // Failed calls count neither in the rate nor in the percentiles, so without this line a server
    // that refuses calls would merely look slow.
    foreach (var (name, figures) in new[] { ("game", game), ("bare", anchor) })
    {
        if (figures.Failed > 0)
            Console.WriteLine($"  {name}: {figures.Failed} calls not answered 200, the first: {figures.FirstFailure}");
    }
}

if (options.Runs("update"))
{
    await using var game = await GameServer.StartAsync();
    // Tokens are made once for the largest number of clients; a smaller run uses the first ones.
    // With 1, 10 and 50 clients that is 50 accounts.
    int most = options.Clients.Max();
    var tokens = new string[most];
    using (var http = LoadRun.NewClient(game.BaseAddress, 1))
    {
        for (int i = 0; i < most; i++)
        {
            // The account is made directly in the server's store, but its first game goes over
            // HTTP like the measured calls. A refusal stops the bench here, before any figure is
            // taken.
            tokens[i] = game.Accounts.SignInGuest(null, DateTimeOffset.UtcNow).Token;
            var (status, reply) = await LoadRun.SendAsync(http, new Call("Player/PlayGame", LoadRun.Pack("""{"GameStart":"True"}"""), tokens[i]), CancellationToken.None);
            if (status != 200)
                throw new InvalidOperationException("the first game of a client failed: " + reply);
        }
    }
    // The game's progress report: the stage it cleared, its gold, its heroes' levels and its line-up.
    var reports = Enumerable.Range(1, 64).Select(n => LoadRun.Pack(new JsonObject
    {
        ["ClearStage"] = n,
        ["Gold"] = n * 1000,
        ["SessionGold"] = n * 400,
        ["Heroes"] = new JsonObject { ["Knight"] = new JsonObject { ["Level"] = n }, ["Archer"] = new JsonObject { ["Level"] = 3 } },
        ["Modes"] = new JsonObject { ["NormalGame"] = new JsonObject { ["SubMode"] = "Preset1" } },
    }.ToJsonString())).ToArray();
    // The build given with --before, measured in the same rounds on its own accounts.
    await using var before = options.Before is { } folder ? await BeforeServer.StartAsync(folder) : null;
    // Stays empty without a build to compare; BeforeNext, which indexes it, is then not passed to
    // Compare.
    var beforeTokens = new string[before is null ? 0 : most];
    if (before is not null)
    {
        using var http = LoadRun.NewClient(before.BaseAddress, 1);
        for (int i = 0; i < most; i++)
        {
            // Signed in at the other build's server, which keeps its own data folder and so does
            // not share the accounts made above.
            beforeTokens[i] = before.SignIn();
            var (status, reply) = await LoadRun.SendAsync(http, new Call("Player/PlayGame", LoadRun.Pack("""{"GameStart":"True"}"""), beforeTokens[i]), CancellationToken.None);
            if (status != 200)
                throw new InvalidOperationException("the first game of a client of the build before failed: " + reply);
        }
    }
    foreach (int clients in options.Clients)
    {
        // The 64 reports are sent in a circle: call 0 reports stage 1, call 63 stage 64 and call
        // 64 stage 1 again. Every run starts n at 0, so each round repeats the same sequence.
        Call Next(int client, int n) => new("Player/Update", reports[n % reports.Length], tokens[client]);
        Call BeforeNext(int client, int n) => new("Player/Update", reports[n % reports.Length], beforeTokens[client]);
        // A new list for each number of clients, so that the merge below covers only the rounds of
        // this number.
        List<RunFigures> beforeFigures = [];
        var (figures, anchor) = await Compare(game.BaseAddress, clients, Next, before is null ? null : (before.BaseAddress, BeforeNext, beforeFigures));
        // The target is printed from 10 clients up; the line for fewer is for information only.
        Line("progress update", clients, figures, anchor, clients >= 10 ? " (target >= 0.50)" : "");
        if (before is not null)
            Line("  the build before", clients, RunFigures.Merge(beforeFigures), anchor, "");
    }
    // Read once after the loop, so these counters cover every number of clients together, warm-up
    // calls included. The lower bound of 1 keeps the division defined when there were no shared
    // transactions.
    Console.WriteLine($"  changes decided again at their write {game.Accounts.ChangesDecidedAgain}, connections opened {game.Accounts.ConnectionsOpened}, "
        + $"writes a shared transaction {game.Accounts.SharedWrites / (double)Math.Max(1, game.Accounts.SharedTransactions):F1}, "
        + $"the writing handed to a spinning caller {game.Accounts.WritingHandedToSpinners:N0} times and to the pool {game.Accounts.WritingHandedToPool:N0}");
}

if (options.Runs("new"))
{
    await using var game = await GameServer.StartAsync();
    // One body serves all calls: it names no AuthID, unlike the bodies of the returning sign-ins,
    // and the calls carry an empty token.
    var signIn = LoadRun.Pack("""{"AuthType":"Guest"}""");
    // The server is kept across the numbers of clients, so a later one starts with the accounts
    // that the earlier ones left stored.
    foreach (int clients in options.Clients)
    {
        Call Next(int client, int n) => new("Player/AuthSignin", signIn, "");
        var (figures, anchor) = await Compare(game.BaseAddress, clients, Next);
        // The target here is on latency and not on the ratio, so the measured p99 is repeated
        // beside it.
        Line("new sign-in", clients, figures, anchor, clients >= 50 ? $" (target p99 <= 50 ms: {Ms(figures.P99Ms)} ms)" : "");
    }
    Console.WriteLine($"  accounts at the end {game.Accounts.CountAccounts():N0}, "
        + $"writes a shared transaction {game.Accounts.SharedWrites / (double)Math.Max(1, game.Accounts.SharedTransactions):F1}");
}

if (options.Runs("returning"))
{
    await using var game = await GameServer.StartAsync();
    var ids = new List<string>();
    // Baselines taken from the first count of accounts; later counts are printed as fractions of
    // them.
    double? first = null;
    double? firstRate = null;
    // The fixed seed makes each run of the bench pick the same positions in the list of accounts.
    var random = new Random(7);
    // Counts should be given in ascending order, because accounts are only added: going from 1,000
    // to 24,000 adds 23,000, while a count below the last one adds none.
    foreach (int accounts in options.Accounts)
    {
        var seeding = System.Diagnostics.Stopwatch.StartNew();
        while (ids.Count < accounts)
            ids.Add(game.Accounts.SignInGuest(null, DateTimeOffset.UtcNow).AuthId);
        Console.WriteLine($"  {accounts:N0} accounts stored ({seeding.Elapsed.TotalSeconds:F1} s to add them)");
        // Packed ahead so that compression does not weigh on the timed calls. Accounts are drawn
        // with repetition from all those stored, so a measure touches at most 4,096 different
        // ones, even with 100,000 stored.
        var bodies = Enumerable.Range(0, 4096)
            .Select(_ => LoadRun.Pack(new JsonObject { ["AuthType"] = "Guest", ["AuthID"] = ids[random.Next(ids.Count)] }.ToJsonString()))
            .ToArray();
        // Clients start at different places in the circle of bodies, so they do not ask for the
        // same account in step: client 1 starts at 613, and client 9 at 5517 % 4096 = 1421.
        Call Next(int client, int n) => new("Player/AuthSignin", bodies[(client * 613 + n) % bodies.Length], "");
        var (figures, anchor) = await Compare(game.BaseAddress, options.ReturningClients, Next);
        // The rate over the first count's; beside it the same for the ratio to the bare server, which moves with the
        // machine's load where the rate does not.
        var ratio = figures.PerSecond / anchor.PerSecond;
        // Assigned in the first pass only, so the first line shows 1.00 for both fractions.
        first ??= ratio;
        firstRate ??= figures.PerSecond;
        Line($"returning sign-in", options.ReturningClients, figures, anchor,
            $"; {accounts:N0} accounts: {(figures.PerSecond / firstRate.Value).ToString("F2", culture)} of the first count's rate (target flat, >= 0.80),"
            + $" ratio {(ratio / first.Value).ToString("F2", culture)} of its");
    }
}

/// <summary>The local game server as the bench runs it: its own data folder, and no limit of calls a minute.</summary>
internal static class GameServer
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so this server can run beside the others; callers
    /// read the address from BaseAddress.
    /// </summary>
    public static async Task<LocalGameServer> StartAsync()
    {
        // A new GUID for each start keeps one measure's accounts out of the next measure's server.
        var folder = Path.Combine(Path.GetTempPath(), "glenspire-ratio-" + Guid.NewGuid().ToString("N"));
        var server = await LocalGameServer.StartAsync(new DevServerOptions
        {
            Port = 0,
            DataFolder = folder,
            StopsOnProcessSignals = false,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            SignInsPerMinute = int.MaxValue,
            Progress = { ReportsPerMinute = int.MaxValue },
        });
        // The folder is deleted at process exit and not when the server is disposed. If a file in
        // it is still in use, the IOException is swallowed and the folder stays behind, rather
        // than failing a finished bench.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return server;
    }
}

/// <summary>The command line: seconds a run, numbers of clients, counts of stored accounts and which measures.</summary>
internal sealed record Options(double Seconds, double WarmUp, int Rounds, int[] Clients, int[] Accounts, int ReturningClients, string[] Only,
    string? Before = null)
{
    /// <summary>
    /// No names given means all measures; names are compared exactly, case included.
    /// </summary>
    public bool Runs(string measure) => Only.Length == 0 || Only.Contains(measure);

    /// <summary>
    /// Reads name and value in pairs. Each pair replaces the record with a changed copy, so an
    /// option given twice takes its last value; an unknown name or an unreadable number throws.
    /// </summary>
    public static Options Parse(string[] args)
    {
        // The defaults, in the record's order: 6 s timed, 1 s of warm-up, 3 rounds, the client
        // numbers, the account counts, 10 returning clients and no filter on measures.
        var options = new Options(6, 1, 3, [1, 10, 50], [1_000, 24_000, 100_000], 10, []);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            // A local function, so the value is split into integers only for the options that call
            // it; a folder or a list of names is not parsed as numbers.
            int[] Numbers() => value.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            // At least one round is kept, because the timed seconds are later divided by the
            // rounds.
            options = args[i] switch
            {
                "--seconds" => options with { Seconds = double.Parse(value, CultureInfo.InvariantCulture) },
                "--warmup" => options with { WarmUp = double.Parse(value, CultureInfo.InvariantCulture) },
                "--rounds" => options with { Rounds = Math.Max(1, int.Parse(value, CultureInfo.InvariantCulture)) },
                "--clients" => options with { Clients = Numbers() },
                "--accounts" => options with { Accounts = Numbers() },
                "--returning-clients" => options with { ReturningClients = int.Parse(value, CultureInfo.InvariantCulture) },
                "--only" => options with { Only = value.Split(',') },
                "--before" => options with { Before = value },
                _ => throw new ArgumentException($"unknown option {args[i]} (--seconds, --warmup, --rounds, --clients, --accounts, --returning-clients, --only update,new,returning, --before FOLDER)"),
            };
        }
        return options;
    }
}
