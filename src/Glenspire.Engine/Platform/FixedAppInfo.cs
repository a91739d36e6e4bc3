namespace Glenspire.Engine.Platform;

/// <summary>
/// App information with fixed values, for tests and headless runs; the window host updates the screen size. A
/// resolution the game asks for is only recorded.
/// </summary>
public sealed class FixedAppInfo : IAppInfo, IScreenSizeSink, IResolutionRequest
{
    public string Version { get; init; } = "0.0.0";

    public string PlatformName { get; init; } = "Headless";

    public string Language { get; init; } = "en";

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public float ScreenDpi { get; set; }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>The latest resolution asked for (width, height, full screen), or null.</summary>
    public (int Width, int Height, bool FullScreen)? RequestedResolution { get; private set; }

    public void RequestResolution(int width, int height, bool fullScreen) => RequestedResolution = (width, height, fullScreen);
}
