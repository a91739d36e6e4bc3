namespace Glenspire.Engine.Input;

/// <summary>What a touch did in a frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
