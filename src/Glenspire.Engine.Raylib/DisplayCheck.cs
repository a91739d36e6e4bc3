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

    /// <summary>
    /// Checks the display of this machine. The returned probe keeps its test connection to the X display open until
    /// it is disposed: an X server resets when its last client leaves, and a window opened during that reset fails,
    /// so keep the probe until the window is open.
    /// </summary>
    public static DisplayProbe Probe()
    {
        var probe = new DisplayProbe();
        probe.Problem = Problem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, probe.ConnectX);
        return probe;
    }

    /// <summary>
    /// Why no window can be opened, as one line, or null when a display is there; from whether the system is Linux,
    /// the environment, and a test that connects to the X display named by DISPLAY.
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
}

/// <summary>The outcome of <see cref="DisplayCheck.Probe"/>, holding its X connection (if any) until disposed.</summary>
public sealed unsafe class DisplayProbe : IDisposable
{
    private nint _xlib;
    private nint _connection;
    private delegate* unmanaged<nint, int> _close;

    internal DisplayProbe()
    {
    }

    /// <summary>Why no window can be opened, as one line; null when a display is there.</summary>
    public string? Problem { get; internal set; }

    public void Dispose()
    {
        if (_connection != 0)
        {
            _ = _close(_connection);
            _connection = 0;
        }
        if (_xlib != 0)
        {
            NativeLibrary.Free(_xlib);
            _xlib = 0;
        }
    }

    /// <summary>Connects to the X display named by DISPLAY and keeps the connection; false when it refuses or Xlib is not installed.</summary>
    internal bool ConnectX()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out _xlib))
        {
            return false;
        }
        if (!NativeLibrary.TryGetExport(_xlib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(_xlib, "XCloseDisplay", out var close))
        {
            return false;
        }
        _close = (delegate* unmanaged<nint, int>)close;
        _connection = ((delegate* unmanaged<nint, nint>)open)(0);
        return _connection != 0;
    }
}
