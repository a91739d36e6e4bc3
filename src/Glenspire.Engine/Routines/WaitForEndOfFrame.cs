namespace Glenspire.Engine.Routines;

/// <summary>
/// Resumes in the end-of-frame step of the current frame, after the late calls and before destroys and drawing
/// (of the next frame when yielded outside a frame or during the end-of-frame step itself).
/// </summary>
public sealed class WaitForEndOfFrame
{
    public static WaitForEndOfFrame Instance { get; } = new();
}
