using System.Runtime.InteropServices;

namespace Glenspire.Engine.Raylib;

/// <summary>
/// What the window's graphics driver says of itself, which raylib does not tell its caller. The call goes to the
/// system's OpenGL library directly; where it cannot be loaded it reports nothing.
/// </summary>
public static unsafe class GraphicsInfo
{
    private const uint Renderer = 0x1F01;
    private static delegate* unmanaged<uint, byte*> _getString;
    private static bool _tried;

    /// <summary>Names of software renderers, as their drivers begin their renderer string.</summary>
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe"];

    /// <summary>Whether the renderer string names a renderer that draws on the processor, not on a graphics card.</summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer is { Length: > 0 } && SoftwareNames.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>The current context's renderer string (GL_RENDERER), or null when it cannot be asked.</summary>
    public static string? RendererName()
    {
        Load();
        if (_getString is null)
        {
            return null;
        }
        var text = _getString(Renderer);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    private static void Load()
    {
        if (_tried)
        {
            return;
        }
        _tried = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib))
            {
                if (NativeLibrary.TryGetExport(lib, "glGetString", out var getString))
                {
                    _getString = (delegate* unmanaged<uint, byte*>)getString;
                }
                return;
            }
        }
    }
}
