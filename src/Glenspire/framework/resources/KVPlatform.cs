namespace Glenspire.Framework.Resources;

/// <summary>The platform the game runs on, as the asset bundles name their folders.</summary>
public enum KVPlatform
{
    Other,
    IPhone,
    Android,
    WebGL,
    OSX,
    Windows,
    Linux,
}
