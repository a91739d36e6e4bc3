using Glenspire.Engine.Assets;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.UI;

/// <summary>
/// The game's own screens on our shipped data and texts, headless, with no managers stepping: a test builds a screen,
/// sets the session as a feature would and reads what the screen shows after a refresh pass.
/// </summary>
internal sealed class ShippedScreenBed : IDisposable
{
    public const float FrameTime = 0.05f;

    public ShippedScreenBed()
    {
        Headless = new HeadlessGame(frameTime: FrameTime, assets: new FolderTextAssetSource(ShippedData.Folders));
        Headless.AfterFrame = () => KVGame.SessionCacheUpdate(Headless.FrameTime);
        Headless.Boot(ShippedData.Boot with { Screens = true, Game = new PZGame(), StepManagers = false });
    }

    public HeadlessGame Headless { get; }

    public GameObject Screen(string id) =>
        Headless.Runtime.Templates.Instantiate("Canvases/" + id) ?? throw new InvalidOperationException($"no screen {id}");

    public void Frame(int count = 2) => Headless.Step(count, FrameTime);

    /// <summary>The text the object at the path below the screen shows, or null when it is not shown.</summary>
    public static string? Shown(GameObject screen, string path)
    {
        var o = UITestBed.Find(screen, path);
        return o.ActiveInHierarchy ? o.GetComponent<Text>()?.Content : null;
    }

    public void Dispose() => Headless.Dispose();
}
