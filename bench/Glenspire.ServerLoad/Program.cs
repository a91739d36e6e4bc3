using System.Diagnostics;
using System.Globalization;
using Glenspire.DevServer.Hosting;
using Glenspire.ServerLoad;

// Run by hand, in Release: dotnet run -c Release --project bench/Glenspire.ServerLoad [-- SECONDS [NORMAL ABUSIVE]]
// Starts a local game server in process with its default settings, signs in the normal clients, then runs them beside
// the abusive ones and prints the normal clients' latency and errors.
int seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 30;
int normalCount = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 50;
int abusiveCount = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 16;

var folder = Path.Combine(Path.GetTempPath(), "glenspire-load-" + Guid.NewGuid().ToString("N"));
await using var server = await LocalGameServer.StartAsync(new DevServerOptions
{
    Port = 0,
    DataFolder = folder,
    StopsOnProcessSignals = false,
    LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
    // The normal clients report four times a second to load the server, far more often than the game does; the
    // abusive ones meet the limit of reports a minute as a cheating client would.
    Progress = { ReportsPerMinute = 300 },
});
try
{
    var normal = new List<NormalClient>();
    for (int i = 0; i < normalCount; i++)
        normal.Add(await NormalClient.SignInAsync(server.BaseAddress, i));
    var abusive = Enumerable.Range(0, abusiveCount).Select(i => new AbusiveClient(server.BaseAddress, (AbuseKind)(i % 4))).ToList();

    using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
    var clock = Stopwatch.StartNew();
    await Task.WhenAll(normal.Select(c => c.RunAsync(stop.Token)).Concat(abusive.Select(c => c.RunAsync(stop.Token))));
    var elapsed = clock.Elapsed.TotalSeconds;

    var latencies = normal.SelectMany(c => c.Latencies).Order().ToArray();
    double Percentile(double p) => latencies.Length == 0 ? 0 : latencies[Math.Min(latencies.Length - 1, (int)Math.Ceiling(p * latencies.Length) - 1)];
    Console.WriteLine($"{normalCount} normal clients beside {abusiveCount} abusive ones for {elapsed:F1} s");
    Console.WriteLine($"normal: {latencies.Length} calls, {latencies.Length / elapsed:F0} req/s, errors {normal.Sum(c => c.Errors)}");
    Console.WriteLine($"normal latency ms: p50 {Percentile(0.50):F1}, p95 {Percentile(0.95):F1}, p99 {Percentile(0.99):F1}, max {Percentile(1):F1}");
    foreach (var group in abusive.GroupBy(c => c.Kind))
    {
        Console.WriteLine($"abusive {group.Key}: {group.Sum(c => c.Calls)} calls, refused {group.Sum(c => c.Refused)}, "
            + $"server faults (5xx other than a refusal) {group.Sum(c => c.Faults)}");
    }
    Console.WriteLine($"accounts {server.Accounts.CountAccounts()}, player records {server.Accounts.CountPlayers()}");
    foreach (var problem in normal.SelectMany(c => c.Problems).Take(5))
        Console.WriteLine("normal client error: " + problem);
}
finally
{
    try
    {
        Directory.Delete(folder, recursive: true);
    }
    catch (IOException)
    {
    }
}
