/*
 * Drives the static KVAssetBundleManager through whole loads and checks what it opens, reports and
 * logs. Initialize reads the manifest and starts the loads, and each Step call plays one frame in
 * which finished requests are taken in and the listener is told. The listener's callbacks append
 * to one event list, so the tests compare the order of reports as well as their content. In the
 * asynchronous tests AsyncLoad must be set before Initialize, and requests are finished by hand
 * between steps.
 */
using Glenspire.Engine;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Resources;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

public sealed class KVAssetBundleManagerTests
{
    private readonly InMemoryBundleProvider _files = new();
    private readonly KVAssetBundlesLoadingListener _listener = new();
    private readonly List<string> _events = [];

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one. The manager is used
    /// through static members and Initialize takes effect once, so a test needs a new runtime and a
    /// Reset to start afresh. The synchronous tests never set AsyncLoad and rely on this start
    /// leaving it off. Address and platform are set after Reset, so they hold whatever it clears.
    /// </summary>
    public KVAssetBundleManagerTests()
    {
        _ = new GameRuntime();
        KVAssetBundleManager.Reset(_files);
        KVAssetBundleManager.BaseDownloadingURL = "bundles";
        KVAssetBundleUtility.CurrentPlatform = KVPlatform.Linux;
        _listener.StartLoadCallbacks.Add(total => _events.Add("start " + total));
        _listener.ProgressCallbacks.Add((name, progress) => _events.Add($"progress {name} {progress}"));
        _listener.LoadingEndCallbacks.Add((name, frame) => _events.Add($"loaded {name} {frame}"));
        _listener.EndCallbacks.Add(() => _events.Add("end"));
    }

    [Fact]
    public void SynchronousLoadingOpensEveryBundleAtStartAndReportsTheEndOnTheNextFrame()
    {
        _files.AddManifest("bundles/Linux", ("ui", []), ("units", []));
        _files.Add("bundles/ui", ("assets/resources/ui/icon.png", "icon"));
        _files.Add("bundles/units", ("assets/resources/units/knight.prefab", "knight"));

        KVAssetBundleManager.Initialize(_listener, "Linux");
        // Both bundles can already be fetched before any Step, yet the end is held back until a
        // frame is played.
        Assert.Equal(["start 2"], _events);
        Assert.NotNull(KVAssetBundleManager.GetLoadedAssetBundle("ui", out _));
        Assert.NotNull(KVAssetBundleManager.GetLoadedAssetBundle("units", out _));

        KVAssetBundleManager.Step(1);
        KVAssetBundleManager.Step(2);
        // The second step must not report the end again, and synchronous loading gives no progress
        // or loaded event for the single bundles.
        Assert.Equal(["start 2", "end"], _events);
    }

    [Fact]
    public void InitializeRunsOnce()
    {
        _files.AddManifest("bundles/Linux", ("ui", []));
        _files.Add("bundles/ui");
        KVAssetBundleManager.Initialize(_listener, "Linux");
        KVAssetBundleManager.Initialize(_listener, "Linux");
        // One opening is the manifest and one is ui; a second run would have made it four.
        Assert.Equal(2, _files.Opened.Count);
        Assert.True(KVAssetBundleManager.InitStarted);
    }

    [Fact]
    public void AsynchronousLoadingReportsEachBundleOneFrameAfterItWasAddedAndTheEndOnce()
    {
        _files.AddManifest("bundles/Linux", ("a", []), ("b", []));
        KVAssetBundleManager.AsyncLoad = true;
        KVAssetBundleManager.Initialize(_listener, "Linux");
        // The manifest is opened directly even in this mode, so the requests hold just the two
        // bundles, in manifest order.
        var (a, b) = (_files.Requests[0], _files.Requests[1]);
        Assert.Equal("file:///bundles/a", a.Address);
        Assert.Equal("hash-a", a.VersionHash);

        a.Progress = 0.5f;
        KVAssetBundleManager.Step(1);
        a.Finish(new InMemoryBundleProvider.Bundle([]));
        KVAssetBundleManager.Step(2);
        KVAssetBundleManager.Step(3);
        b.Finish(new InMemoryBundleProvider.Bundle([]));
        KVAssetBundleManager.Step(4);
        KVAssetBundleManager.Step(5);
        KVAssetBundleManager.Step(6);

        // Frame 1 reports the progress of both. Frame 2 takes a in, leaving progress for b alone,
        // and frame 3 reports a as loaded before b's progress. In the same way b is taken in on
        // frame 4 and reported on frame 5, and the end follows once by frame 6.
        Assert.Equal(
            ["start 2", "progress a 0.5", "progress b 0", "progress b 0", "loaded a 3", "progress b 0", "loaded b 5", "end"],
            _events);
        Assert.True(a.Disposed && b.Disposed);
    }

    [Fact]
    public void ABundleListedAsADependencyAndByTheManifestIsRequestedOnceWithOneReference()
    {
        // The shared bundle is reached twice, as a dependency of units and by its own manifest
        // entry, yet it must lead to one request and a count of 1.
        _files.AddManifest("bundles/Linux", ("units", ["shared"]), ("shared", []));
        KVAssetBundleManager.AsyncLoad = true;
        KVAssetBundleManager.Initialize(_listener, "Linux");
        Assert.Equal(2, _files.Requests.Count);

        foreach (var request in _files.Requests)
        {
            request.Finish(new InMemoryBundleProvider.Bundle([]));
        }

        KVAssetBundleManager.Step(1);
        KVAssetBundleManager.Step(2);
        Assert.Equal(1, KVAssetBundleManager.GetLoadedAssetBundle("units", out _)!.ReferencedCount);
        Assert.Equal(1, KVAssetBundleManager.GetLoadedAssetBundle("shared", out _)!.ReferencedCount);
        Assert.Equal("end", _events[^1]);
    }

    [Fact]
    public void AFailedRequestRecordsItsErrorAndStillLetsTheEndBeReported()
    {
        _files.AddManifest("bundles/Linux", ("a", []), ("b", ["a"]));
        KVAssetBundleManager.AsyncLoad = true;
        using var log = LogCapture.Start();
        KVAssetBundleManager.Initialize(_listener, "Linux");
        _files.Requests[0].Fail("disk error");
        // Finished without an error but also without a bundle, which is a different failure from
        // the one above.
        _files.Requests[1].Finish(null);
        KVAssetBundleManager.Step(1);

        Assert.Null(KVAssetBundleManager.GetLoadedAssetBundle("a", out var error));
        Assert.Equal("Failed downloading bundle a from file:///bundles/a: disk error", error);
        // Although b depends on the failed a, the error given is b's own.
        Assert.Null(KVAssetBundleManager.GetLoadedAssetBundle("b", out error));
        Assert.Equal("b is not a valid asset bundle.", error);
        // Failed bundles count as settled, so the end comes in the same single step and a listener
        // is not left waiting.
        Assert.Equal("end", _events[^1]);
        Assert.Contains(log.Errors, e => e.Contains("disk error", StringComparison.Ordinal));
    }

    [Fact]
    public void ALoadedBundleWithAFailedDependencyGivesTheDependencyError()
    {
        // The manifest does not list shared as a bundle, so its request can come only from the
        // dependency of units.
        _files.AddManifest("bundles/Linux", ("units", ["shared"]));
        KVAssetBundleManager.AsyncLoad = true;
        KVAssetBundleManager.Initialize(_listener, "Linux");
        var units = _files.Requests.Single(r => r.Address.EndsWith("units", StringComparison.Ordinal));
        var shared = _files.Requests.Single(r => r.Address.EndsWith("shared", StringComparison.Ordinal));
        units.Finish(new InMemoryBundleProvider.Bundle([]));
        KVAssetBundleManager.Step(1);
        // The units bundle has arrived, but it is withheld while its dependency is still pending.
        Assert.Null(KVAssetBundleManager.GetLoadedAssetBundle("units", out _));

        shared.Fail("gone");
        KVAssetBundleManager.Step(2);
        // Once the dependency has failed the wait is over: the bundle is returned together with
        // the dependency's error, so a caller must look at both.
        Assert.NotNull(KVAssetBundleManager.GetLoadedAssetBundle("units", out var error));
        Assert.Contains("gone", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ui/icon")]
    [InlineData("UI/Icon")]
    public void AssetsAreFoundByTheirLowerCaseResourceName(string name)
    {
        _files.AddManifest("bundles/Linux", ("ui", []));
        // The lookup key is the full name in lower case without the leading assets/resources/ and
        // the extension, so Assets/Resources/UI/Icon.png is found as ui/icon. The requested name
        // is lowered as well.
        _files.Add("bundles/ui", ("Assets/Resources/UI/Icon.png", "icon"), ("assets/resources/ui/noext", "plain"));
        KVAssetBundleManager.Initialize(_listener, "Linux");

        Assert.Equal("icon", KVAssetBundleManager.LoadObjectSync<string>(name));
        // An asset whose full name has no extension gets no key, and a known key asked for as the
        // wrong type also gives null.
        Assert.Null(KVAssetBundleManager.LoadObjectSync<string>("ui/noext"));
        Assert.Null(KVAssetBundleManager.LoadObjectSync<List<int>>(name));
    }

    [Fact]
    public void TheFirstBundleKeepsAKeyThatTwoBundlesHold()
    {
        _files.AddManifest("bundles/Linux", ("one", []), ("two", []));
        _files.Add("bundles/one", ("assets/resources/ui/icon.png", "first"));
        _files.Add("bundles/two", ("assets/resources/ui/icon.png", "second"), ("assets/resources/ui/other.png", "other"));
        KVAssetBundleManager.Initialize(_listener, "Linux");

        Assert.Equal("first", KVAssetBundleManager.LoadObjectSync<string>("ui/icon"));
        // Loading a folder goes bundle by bundle in manifest order and is not limited by key
        // ownership: "second" is returned although ui/icon belongs to the first bundle.
        Assert.Equal(["first", "second", "other"], KVAssetBundleManager.LoadAllObjectSync<string>("UI"));
    }

    [Fact]
    public void UnloadingReleasesTheBundleAndItsDependenciesAndForgetsTheirAssets()
    {
        _files.AddManifest("bundles/Linux", ("units", ["shared"]), ("shared", []));
        KVAssetBundleManager.AsyncLoad = true;
        KVAssetBundleManager.Initialize(_listener, "Linux");
        // This full name lies outside assets/resources/, so its key keeps the whole path and drops
        // just the extension.
        var unitsBundle = new InMemoryBundleProvider.Bundle(new() { ["assets/units/knight.prefab"] = "knight" });
        var sharedBundle = new InMemoryBundleProvider.Bundle([]);
        _files.Requests[0].Finish(unitsBundle);
        _files.Requests[1].Finish(sharedBundle);
        KVAssetBundleManager.Step(1);

        using var log = LogCapture.Start();
        KVAssetBundleManager.UnloadAssetBundle("units");
        // Both bundles had one reference, so releasing units brings its own count and that of
        // shared to zero.
        Assert.True(unitsBundle.Unloaded && sharedBundle.Unloaded);
        Assert.Null(KVAssetBundleManager.GetLoadedAssetBundle("units", out _));
        Assert.Null(KVAssetBundleManager.LoadObjectSync<string>("assets/units/knight"));
        Assert.Contains("units has been unloaded successfully", log.Infos);
    }

    [Fact]
    public void LoadingWithoutAManifestIsRefusedAndLogged()
    {
        using var log = LogCapture.Start();
        KVAssetBundleManager.LoadAssetBundle("ui");
        Assert.Contains("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()", log.Errors);
        // The refusal comes before the provider is asked for anything.
        Assert.Empty(_files.Opened);
    }

    [Fact]
    public void AMissingManifestIsLoggedAndLoadingStillEnds()
    {
        using var log = LogCapture.Start();
        KVAssetBundleManager.Initialize(_listener, "Linux");
        KVAssetBundleManager.Step(1);
        // With no manifest there are zero bundles to wait for, so the first frame already reports
        // the end.
        Assert.Equal(["start 0", "end"], _events);
        Assert.Contains(log.Errors, e => e.Contains("manifest", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The order of the active variants decides, not that of the manifest: with hd before sd the
    /// result is base.hd, though base.sd is listed first. With none active, the first listed
    /// variant is taken and a warning is logged.
    /// </summary>
    [Theory]
    [InlineData(new[] { "hd", "sd" }, "base.hd", false)]
    [InlineData(new[] { "sd" }, "base.sd", false)]
    [InlineData(new string[0], "base.sd", true)]
    public void VariantsRemapToTheBestActiveOne(string[] active, string expected, bool warned)
    {
        _files.AddManifest("bundles/Linux", ("base.sd", []), ("base.hd", []), ("other", []));
        KVAssetBundleManager.Initialize(_listener, "Linux");
        KVAssetBundleManager.ActiveVariants = [.. active];

        using var log = LogCapture.Start();
        Assert.Equal(expected, KVAssetBundleManager.RemapVariantName("base"));
        // A name without variants comes back unchanged.
        Assert.Equal("other", KVAssetBundleManager.RemapVariantName("other"));
        Assert.Equal(warned, log.Warnings.Any(w => w.StartsWith("Ambigious asset bundle variant chosen", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Two platforms differ in the address: IPhone gets two slashes and Android the bare path,
    /// while the others shown get three. An unknown platform has no folder name but still gets an
    /// address.
    /// </summary>
    [Theory]
    [InlineData(KVPlatform.IPhone, "iOS", "file://x")]
    [InlineData(KVPlatform.Android, "Android", "x")]
    [InlineData(KVPlatform.Windows, "Windows", "file:///x")]
    [InlineData(KVPlatform.OSX, "OSX", "file:///x")]
    [InlineData(KVPlatform.WebGL, "WebGL", "file:///x")]
    [InlineData(KVPlatform.Other, null, "file:///x")]
    public void PlatformsNameTheirFolderAndFileAddress(KVPlatform platform, string? folder, string address)
    {
        KVAssetBundleUtility.CurrentPlatform = platform;
        Assert.Equal(folder, KVAssetBundleUtility.GetPlatformName());
        Assert.Equal(address, KVAssetBundleManager.CombineLocalFileProtocol("x"));
    }

    [Fact]
    public void PairsCompareByBothValues()
    {
        // The namespace is spelled out because System.Tuple has the same name and number of type
        // parameters.
        var a = new Glenspire.Framework.Resources.Tuple<string, string>("x", "y");
        var b = new Glenspire.Framework.Resources.Tuple<string, string>("x", "y");
        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a == new Glenspire.Framework.Resources.Tuple<string, string>("x", "z"));
        Assert.Equal("<x, y>", a.ToString());
    }
}
