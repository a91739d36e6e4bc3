using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Hosting;

/// <summary>
/// Settings of the local game server. Every value can come from configuration under the section
/// "DevServer" (command line <c>--DevServer:Port=5001</c>, environment <c>DevServer__DataFolder</c>, ...).
/// </summary>
public sealed class DevServerOptions
{

    /// <summary>Loopback port; 0 picks a free one (the chosen port is in <see cref="LocalGameServer.BaseAddress"/>).</summary>
    public int Port { get; set; } = 5000;

    /// <summary>Folder that holds the account database; created when missing.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>
    /// The most the account database may grow to, in bytes; 0 for no limit but the disk's. A call that needs more room
    /// is answered as on a full disk: 503 "STR_Error_StorageFull" with "Retry-After", nothing stored.
    /// </summary>
    public long MaxDatabaseBytes { get; set; }

    /// <summary>The seconds a call refused for want of room asks the client to wait ("Retry-After").</summary>
    public int StorageFullRetrySeconds { get; set; } = 60;

    /// <summary>The protocol version clients must send in the "Version" header; any other value gets 505.</summary>
    public string ServerVersion { get; set; } = "1";

    /// <summary>Largest accepted request body on the wire, in bytes (the Base64 text).</summary>
    public int MaxBodyBytes { get; set; } = 1 << 20;

    /// <summary>
    /// Largest accepted JSON text after unpacking, in bytes; guards against small bodies that inflate hugely (a
    /// report's blocks are capped again by <see cref="Rules.ProgressRules.MaxBlockBytes"/>).
    /// </summary>
    public int MaxJsonBytes { get; set; } = 1 << 20;

    /// <summary>
    /// How long a session token works after its sign-in; a later call with it gets 401 and the client
    /// signs in again. Configuration takes a time span ("30.00:00:00").
    /// </summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>
    /// Most sign-ins one client address may make in a minute; one more is refused as a failed call
    /// ("STR_Error_TooManyRequests", with the seconds to wait in "Contents" "RetryAfter" and the header "Retry-After"). Every client of a server on the loopback address shares
    /// one address, so this is the guard against one program creating accounts without end.
    /// </summary>
    public int SignInsPerMinute { get; set; } = 60;

    /// <summary>
    /// How long a request body may take to start arriving at a useful rate (240 bytes a second); a body slower than
    /// that is answered 408 "STR_Error_Timeout", so a client that sends a byte now and then holds no connection.
    /// </summary>
    public TimeSpan BodyGracePeriod { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Most calls one "Player/Nagle" batch may carry.</summary>
    public int MaxBatchCalls { get; set; } = 64;

    /// <summary>
    /// Game server address named in the server check reply; empty means this server's own address.
    /// </summary>
    public string GameUrl { get; set; } = "";

    /// <summary>Chat server address named in the server check reply; empty means this server's own address.</summary>
    public string ChatUrl { get; set; } = "";

    /// <summary>
    /// The data patch this server hands out (see <see cref="DataPatchFile"/> for its form); empty means
    /// "datapatch.json" in <see cref="DataFolder"/>. Without the file the server has no patch.
    /// </summary>
    public string DataPatchPath { get; set; } = "";

    /// <summary>The data patch file in use: <see cref="DataPatchPath"/>, or "datapatch.json" in the data folder.</summary>
    public string EffectiveDataPatchPath => DataPatchPath.Length > 0 ? DataPatchPath : Path.Combine(DataFolder, DataPatchFile.FileName);

    /// <summary>
    /// The seed of the box draws ("Player/OpenBox"): with the account and its count of openings it makes each opening's
    /// generator, so the same seed gives the same draws.
    /// </summary>
    public int BoxSeed { get; set; } = 20260101;

    /// <summary>
    /// The coupon codes this server accepts (see <see cref="CouponFile"/> for the form); empty means "coupons.json" in
    /// <see cref="DataFolder"/> when it is there, else the file shipped beside the server.
    /// </summary>
    public string CouponsPath { get; set; } = "";

    /// <summary>The coupon file in use (see <see cref="CouponsPath"/>).</summary>
    public string EffectiveCouponsPath
    {
        get
        {
            if (CouponsPath.Length > 0)
                return CouponsPath;
            string own = Path.Combine(DataFolder, CouponFile.FileName);
            return File.Exists(own) ? own : Path.Combine(AppContext.BaseDirectory, CouponFile.FileName);
        }
    }

    /// <summary>Least level of the server's own log lines (the web host's own are shown from warnings up).</summary>
    public Microsoft.Extensions.Logging.LogLevel LogLevel { get; set; } = Microsoft.Extensions.Logging.LogLevel.Information;

    /// <summary>An extra destination of the server's log lines besides the console (tests read them here).</summary>
    public Microsoft.Extensions.Logging.ILoggerProvider? LogSink { get; set; }

    /// <summary>The rules of progress, first-clear bonuses and prestige (section "DevServer:Progress").</summary>
    public ProgressRules Progress { get; set; } = new();

    /// <summary>How far reported statistics may grow (section "DevServer:Statistics").</summary>
    public StatisticRules Statistics { get; set; } = new();

    /// <summary>How fast dungeon and raid runs may go by the server's clock (section "DevServer:Runs").</summary>
    public RunRules Runs { get; set; } = new();

    /// <summary>The rules of the tapping hero's jobs (section "DevServer:ClickerJobs").</summary>
    public ClickerJobRules ClickerJobs { get; set; } = new();

    /// <summary>The rules of the Miner's mining (section "DevServer:Mining").</summary>
    public MiningRules Mining { get; set; } = new();

    /// <summary>
    /// The seed of the awaken ability draws: a draw depends only on it, the account and how many draws the account made
    /// before, so the same seed draws the same abilities again (section "DevServer:AwakenSeed").
    /// </summary>
    public int AwakenSeed { get; set; } = 5701;

    /// <summary>The rules of the profile: nickname length, change price and banned words (section "DevServer:Profile").</summary>
    public ProfileRules Profile { get; set; } = new();

    /// <summary>
    /// The key under which this server checks social login credentials (see <see cref="StandInSocialCredentials"/>);
    /// empty means a random key for the run, so that no social login passes.
    /// </summary>
    public string SocialCredentialKey { get; set; } = "";

    /// <summary>
    /// The key under which this server signs the receipts of the game's stand-in store and checks them again
    /// ("Player/StandInPurchase", "Player/StoreBilling"); empty means a random key made once and kept in
    /// "receipt.key" in <see cref="DataFolder"/>, so receipts issued before a restart still pass.
    /// </summary>
    public string ReceiptKey { get; set; } = "";

    /// <summary>
    /// Whether "Player/StandInPurchase" issues receipts, standing in for the phone store's payment: a developer's
    /// setting (the game's own server turns it on in a developer build), off otherwise, since every receipt it issues
    /// is a paid purchase nobody paid for. Off, the call is refused ("STR_ProductUnavailable").
    /// </summary>
    public bool StandInPurchases { get; set; }

    /// <summary>The receipt signer under <see cref="ReceiptKey"/>, made once.</summary>
    public ReceiptSigner Receipts =>
        LazyInitializer.EnsureInitialized(ref _receipts, () => ReceiptSigner.Create(ReceiptKey, DataFolder));

    private ReceiptSigner? _receipts;

    /// <summary>How long a requested account removal waits before the account goes; the sign-in reports it.</summary>
    public TimeSpan AccountRemovalGrace { get; set; } = TimeSpan.FromDays(7);

    /// <summary>The credential check under <see cref="SocialCredentialKey"/>, made once.</summary>
    public StandInSocialCredentials SocialCredentials =>
        LazyInitializer.EnsureInitialized(ref _socialCredentials, () => new StandInSocialCredentials(SocialCredentialKey));

    private StandInSocialCredentials? _socialCredentials;

    /// <summary>
    /// Whether Ctrl+C and the process's stop signal stop the server: true for the server program; a server inside
    /// another program (the game's own) leaves the process's signals to that program.
    /// </summary>
    public bool StopsOnProcessSignals { get; set; } = true;

    /// <summary>
    /// The seed of the server's draws (badge rerolls): with the same seed the same account gets the same draws in the
    /// same order of calls.
    /// </summary>
    public long DrawSeed { get; set; } = 56;

    /// <summary>Clock of the server; tests put a fixed one here.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// How far the server's time runs ahead of <see cref="Clock"/> (negative: behind). Every rule and the
    /// "ServerTime" of each reply read <see cref="Now"/>, and the game takes its time from those replies, so a run
    /// can be played on another day of the seasons than today's (configuration takes a time span, "3.00:00:00").
    /// </summary>
    public TimeSpan ClockOffset { get; set; }

    /// <summary>The server's time: <see cref="Clock"/> moved by <see cref="ClockOffset"/>.</summary>
    public DateTimeOffset Now() => Clock.GetUtcNow() + ClockOffset;

    /// <summary>The per-user data folder used when none is configured.</summary>
    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.Create), "Glenspire", "DevServer");
}
