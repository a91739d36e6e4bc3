namespace Glenspire.Engine.Platform;

/// <summary>App information with fixed values, for tests and headless runs; the window host updates the screen size.</summary>
public sealed class FixedAppInfo : IAppInfo, IScreenSizeSink
{
    public string Version { get; init; } = "0.0.0";

    public string PlatformName { get; init; } = "Headless";

    public string Language { get; init; } = "en";

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }
}
