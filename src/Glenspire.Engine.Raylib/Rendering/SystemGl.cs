using System.Runtime.InteropServices;

namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// Finds OpenGL functions raylib does not offer in the system's OpenGL library: exported by it, or else through the
/// system's own look-up of extension functions (the window's context must be current).
/// </summary>
internal static class SystemGl
{
    private static readonly object Gate = new();
    private static nint _library;
    private static bool _tried;

    /// <summary>The address of the function, or 0 where the system does not give it.</summary>
    public static unsafe nint Find(string name)
    {
        lock (Gate)
        {
            if (!_tried)
            {
                _tried = true;
                _library = Open();
            }
        }
        if (_library == 0)
        {
            return 0;
        }
        if (NativeLibrary.TryGetExport(_library, name, out var fn))
        {
            return fn;
        }
        var lookUp = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
        if (!OperatingSystem.IsMacOS() && NativeLibrary.TryGetExport(_library, lookUp, out var getProc))
        {
            var text = Marshal.StringToHGlobalAnsi(name);
            try
            {
                var found = ((delegate* unmanaged<nint, nint>)getProc)(text);
                // Windows' look-up answers small numbers for functions it does not know.
                return found is 0 or 1 or 2 or 3 or -1 ? 0 : found;
            }
            finally
            {
                Marshal.FreeHGlobal(text);
            }
        }
        return 0;
    }

    private static nint Open()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib))
            {
                return lib;
            }
        }
        return 0;
    }
}
