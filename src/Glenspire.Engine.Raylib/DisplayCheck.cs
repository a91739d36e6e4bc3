using System.Runtime.InteropServices;

namespace Glenspire.Engine.Raylib;

/// <summary>
/// Tells, before a window is opened, whether there is a display to open it on. Raylib crashes the process when it
/// finds none, so the host asks first. On Linux a display is a Wayland one (WAYLAND_DISPLAY set) or an X display
/// (DISPLAY set) that accepts a connection; other systems always have one.
/// </summary>
public static class DisplayCheck
{
    /// <summary>How to get a display where there is no screen.</summary>
    public const string XvfbHint = "on a machine without a screen, start a virtual one first: Xvfb :99 & export DISPLAY=:99";

    /// <summary>Why no window can be opened here, as one line; null when a display is there.</summary>
    public static string? Problem() => Problem(
        OperatingSystem.IsLinux(),
        Environment.GetEnvironmentVariable,
        CanOpenXDisplay);

    /// <summary>
    /// The check with its inputs given: whether the system is Linux, the environment, and a test that connects to
    /// the X display named by DISPLAY.
    /// </summary>
    public static string? Problem(bool linux, Func<string, string?> environment, Func<bool> canOpenX)
    {
        if (!linux || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
        {
            return null;
        }
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return $"no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set); {XvfbHint}";
        }
        return canOpenX() ? null : $"cannot connect to the X display '{display}'; {XvfbHint}";
    }

    /// <summary>Whether the X display named by DISPLAY accepts a connection (false when Xlib is not installed).</summary>
    public static unsafe bool CanOpenXDisplay()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib))
        {
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open)
                || !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var close))
            {
                return false;
            }
            var connection = ((delegate* unmanaged<nint, nint>)open)(0);
            if (connection == 0)
            {
                return false;
            }
            _ = ((delegate* unmanaged<nint, int>)close)(connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(xlib);
        }
    }
}
