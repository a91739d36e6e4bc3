using Glenspire.Engine.Logging;
using Raylib_cs;

namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// Clears only the depth buffer (the stencil with it: see <see cref="BufferClear"/>), so a camera that keeps the
/// picture below still draws over it.
/// raylib clears colour and depth together, so this calls the system's OpenGL library directly;
/// where that cannot be loaded the clear is skipped once with a log line (later cameras then
/// depth-test against the earlier ones).
/// </summary>
internal static unsafe class DepthClear
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint StencilBufferBit = 0x00000400;
    private static delegate* unmanaged<uint, void> _glClear;
    private static bool _tried;

    public static void Run()
    {
        if (!_tried)
        {
            _tried = true;
            _glClear = Load();
        }
        if (_glClear is null)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _glClear(DepthBufferBit | StencilBufferBit);
    }

    private static delegate* unmanaged<uint, void> Load()
    {
        var fn = SystemGl.Find("glClear");
        if (fn == 0)
        {
            EngineLog.Warn("Depth-only camera clear is not available: OpenGL's glClear could not be loaded");
        }
        return (delegate* unmanaged<uint, void>)fn;
    }
}
