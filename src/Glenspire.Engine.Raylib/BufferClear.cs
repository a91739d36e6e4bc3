using Glenspire.Engine.Raylib.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib;

/// <summary>
/// The clear of the window's buffers at a frame's or a camera's start, taking the stencil with the depth. The
/// window's depth buffer shares each pixel's word with an 8-bit stencil (24-bit depth); raylib clears colour and
/// depth only, so the driver has to keep the stencil bits of every word, and a software renderer does that pixel by
/// pixel instead of filling memory (several milliseconds a frame at 1280x720 there). Nothing here draws with the stencil, so clearing it too
/// changes no pixel. The calls go to the system's OpenGL library; where it cannot be loaded raylib's own clear runs.
/// </summary>
internal static unsafe class BufferClear
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint StencilBufferBit = 0x00000400;
    private const uint ColorBufferBit = 0x00004000;

    private static delegate* unmanaged<uint, void> _glClear;
    private static bool _tried;

    /// <summary>Whether the clear can go to OpenGL directly (false when its library or glClear is not found).</summary>
    private static bool Available
    {
        get
        {
            if (!_tried)
            {
                _tried = true;
                _glClear = Load();
            }
            return _glClear is not null;
        }
    }

    /// <summary>Fills the picture with <paramref name="color"/> and clears depth and stencil.</summary>
    public static void All(Color color)
    {
        if (!Available)
        {
            Rl.ClearBackground(color);
            return;
        }
        // What waits in raylib's batch was drawn before the clear.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        _glClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    private static delegate* unmanaged<uint, void> Load() =>
        (delegate* unmanaged<uint, void>)SystemGl.Find("glClear");
}
