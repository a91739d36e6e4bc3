namespace Glenspire.Engine;

/// <summary>The step of a frame the driver is in; <see cref="Idle"/> between frames.</summary>
public enum FramePhase
{
    Idle,
    Input,
    Routines,
    Frame,
    Late,
    EndOfFrame,
    Destroy,
    Draw,
}
