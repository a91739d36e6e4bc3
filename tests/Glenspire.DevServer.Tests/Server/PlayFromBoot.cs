using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Net;
using Glenspire.Engine.Preferences;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Server.Session;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Server;

/// <summary>
/// The whole game on a headless runtime, booted as the program boots it (the shipped data and models, every manager,
/// the scene "Game"), talking to a server over real HTTP, with its preferences in a folder a later game may reopen.
/// Between frames it waits (real time, bounded) only while HTTP work is out and its outcome has not arrived, so the
/// frames a test sees do not depend on how fast the machine is.
/// </summary>
internal sealed class PlayFromBoot : IDisposable
{
    public const float FrameTime = 1f / 30f;

    /// <param name="serverUrl">The game server.</param>
    /// <param name="userData">The folder of the preferences.</param>
    /// <param name="country">The device's country, as the loading scene stores it before the game starts (outside the
    /// EU no consent window holds the sign-in).</param>
    /// <param name="social">The social sign-in provider (the stand-in that answers "cancelled" when null).</param>
    /// <param name="pressStart">Whether the title presses its own start (else the test runs "GameStart").</param>
    /// <param name="screens">Whether the game has its screens (the title's, the intro's, the prompts), worked with the pointer.</param>
    public PlayFromBoot(string serverUrl, string userData, string country = "US", ISocialSignIn? social = null, bool pressStart = true,
        bool screens = false)
    {
        Headless = new HeadlessGame(frameTime: FrameTime, assets: new FolderTextAssetSource(ShippedData.Folders));
        Runtime.Preferences = new FilePreferenceStore(userData);
        ConturyCodeManager.SetContury(country);
        VisualResources.For(Runtime).LoadModels(Path.Combine(ShippedData.Folders.Resources, "Models"));
        GameScene.Register(Runtime);
        Transport = new TrackingTransport(HttpTransport.Shared);
        Headless.Boot(GameScene.Boot(serverUrl) with { ServerTransport = Transport, Network = new FixedNetworkStatus(true), SocialSignIn = social, PressStart = pressStart,
            Screens = screens, ResourceMode = Glenspire.Framework.Resources.KVLoadResourceFrom.ResourceOnly });
        Runtime.Scenes.Load(GameScene.Name);
    }

    public HeadlessGame Headless { get; }

    public GameRuntime Runtime => Headless.Runtime;

    public TrackingTransport Transport { get; }

    public KVEntity Session => Headless.Read(() => KVGame.session);

    public KVEntity Player => Session["Player"];

    /// <summary>The current play mode's name.</summary>
    public string Mode => Session["PlayMode"]["Mode"].ToString();

    /// <summary>Runs frames until <paramref name="done"/> holds (checked with this game current); fails after <paramref name="maxFrames"/>.</summary>
    public async Task RunUntilAsync(Func<bool> done, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Headless.MakeCurrent();
            if (done())
                return;
            await FrameAsync();
        }
        Headless.MakeCurrent();
        Assert.True(done(), $"condition not met after {maxFrames} frames (mode {Mode}, sent {string.Join(", ", Transport.Apis)})");
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public async Task RunAsync(int frames)
    {
        for (var i = 0; i < frames; i++)
            await FrameAsync();
        Headless.MakeCurrent();
    }

    /// <summary>
    /// Whether a tutorial that shows is passed at once as a player can: its Skip when it has one, else its OK (the
    /// first lessons of a new account would otherwise hold the game); off for a test that follows them.
    /// </summary>
    public bool SkipTutorials { get; set; } = true;

    /// <summary>Whether frames wait for HTTP work that is out; off while a test holds a request on purpose.</summary>
    public bool WaitForHttp { get; set; } = true;

    private async Task FrameAsync()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        Headless.MakeCurrent();
        while (WaitForHttp && Transport.Outstanding && KVGameServer.Client.Env.Completions.Pending == 0)
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("HTTP work did not finish");
            await Task.Delay(1);
            Headless.MakeCurrent();
        }
        Headless.Step();
        if (SkipTutorials && KVGame.session["CurrentTutorial"] is { } tutorial && tutorial && !tutorial["StartDuration"])
        {
            if (tutorial["Skip"])
                KVGame.Command("TutorialSkip", KVEntity.Empty);
            else if (tutorial["Confirm"])
                KVGame.Command("TutorialEnd", tutorial);
        }
    }

    /// <summary>The window closes: the app's quit calls, as the host makes them.</summary>
    public void Quit()
    {
        Headless.MakeCurrent();
        Runtime.NotifyQuit();
    }

    public void Dispose() => Headless.Dispose();
}
