namespace Glenspire.Engine.Platform;

/// <summary>What the game may ask about the app and the device.</summary>
public interface IAppInfo
{
    /// <summary>The app's version text, e.g. "0.1.0".</summary>
    string Version { get; }

    /// <summary>The platform's name: "Linux", "Windows", "OSX" or "Headless".</summary>
    string PlatformName { get; }

    /// <summary>The system language as a two-letter code, e.g. "en" or "ko".</summary>
    string Language { get; }

    /// <summary>Width of the game's screen (window) in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>The screen's dots per inch, or 0 when the device does not say.</summary>
    float ScreenDpi => 0f;
}
