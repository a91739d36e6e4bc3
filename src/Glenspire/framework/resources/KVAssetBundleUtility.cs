using Glenspire.Engine;

namespace Glenspire.Framework.Resources;

/// <summary>Names the asset-bundle folder of each platform; the game uses it as the manifest bundle's name.</summary>
public static class KVAssetBundleUtility
{
    /// <summary>The running platform: set by the host, else read from the engine's app information.</summary>
    public static KVPlatform CurrentPlatform
    {
        get => S.Platform ?? FromPlatformName(GameRuntime.CurrentOrNull?.App.PlatformName);
        set => S.Platform = value;
    }

    /// <summary>The platform of an engine platform name such as "Linux", "Windows" or "OSX".</summary>
    public static KVPlatform FromPlatformName(string? name) => name switch
    {
        "IPhonePlayer" or "iPhone" or "iOS" => KVPlatform.IPhone,
        "Android" => KVPlatform.Android,
        "WebGL" or "WebGLPlayer" => KVPlatform.WebGL,
        "OSX" or "OSXPlayer" => KVPlatform.OSX,
        "Windows" or "WindowsPlayer" => KVPlatform.Windows,
        "Linux" or "LinuxPlayer" => KVPlatform.Linux,
        _ => KVPlatform.Other,
    };

    public static string? GetPlatformName() => GetPlatformForAssetBundles(CurrentPlatform);

    /// <summary>"iOS", "Android", "WebGL", "OSX", "Windows", "Linux", or null for any other platform.</summary>
    public static string? GetPlatformForAssetBundles(KVPlatform platform) => platform switch
    {
        KVPlatform.IPhone => "iOS",
        KVPlatform.Android => "Android",
        KVPlatform.WebGL => "WebGL",
        KVPlatform.OSX => "OSX",
        KVPlatform.Windows => "Windows",
        KVPlatform.Linux => "Linux",
        _ => null,
    };

    private static PlatformSetting S => GameRuntime.Current.State<PlatformSetting>();

    /// <summary>The platform the host set; one per runtime.</summary>
    private sealed class PlatformSetting
    {
        public KVPlatform? Platform { get; set; }
    }
}
