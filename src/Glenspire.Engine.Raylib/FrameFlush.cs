using Glenspire.Engine.Raylib.Rendering;

namespace Glenspire.Engine.Raylib;

/// <summary>
/// Hands what was drawn so far to the driver without waiting for it (OpenGL's flush), so a software renderer starts
/// drawing it on its own threads. The call goes to the system's OpenGL library; where it cannot be found
/// <see cref="Run"/> answers false and does nothing.
/// </summary>
internal static unsafe class FrameFlush
{
    private static delegate* unmanaged<void> _glFlush;
    private static bool _tried;

    /// <summary>Flushes; false where OpenGL's flush is not found.</summary>
    public static bool Run()
    {
        if (!_tried)
        {
            _tried = true;
            _glFlush = (delegate* unmanaged<void>)SystemGl.Find("glFlush");
        }
        if (_glFlush is null)
        {
            return false;
        }
        _glFlush();
        return true;
    }
}
