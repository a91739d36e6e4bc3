using System.Globalization;
using System.Reflection;
using Glenspire.Engine.Platform;

namespace Glenspire.Desktop;

/// <summary>App information of the desktop program: its assembly version, the OS, the UI language and the window size.</summary>
public sealed class DesktopAppInfo : IAppInfo, IScreenSizeSink
{
    public string Version { get; } = ReadVersion();

    public string PlatformName { get; } =
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : OperatingSystem.IsLinux() ? "Linux" : "Other";

    public string Language { get; } = ReadLanguage();

    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    /// <summary>The window's dots per inch: 96 times its scale once the window is open, 0 before.</summary>
    public float ScreenDpi => Raylib_cs.Raylib.IsWindowReady() ? 96f * Raylib_cs.Raylib.GetWindowScaleDPI().Y : 0f;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    private static string ReadVersion()
    {
        var info = typeof(DesktopAppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The build may append "+commit"; the game shows and sends only the version itself.
        return info?.Split('+')[0] ?? "0.0.0";
    }

    private static string ReadLanguage()
    {
        var code = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return code is "" or "iv" ? "en" : code;
    }
}
