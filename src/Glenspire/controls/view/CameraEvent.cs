using Glenspire.Engine.Transforms;

namespace Glenspire.Controls.View;

/// <summary>Something that drives the view for a while: each frame it gives the view rectangle (plane units) until it reports <see cref="isEnd"/>.</summary>
public abstract class CameraEvent
{
    /// <summary>Whether the event has run its course.</summary>
    public bool isEnd { get; protected set; }

    /// <summary>Whether the camera eases toward the event's view rather than following it at once; no kind sets it.</summary>
    public bool isInterpolate { get; protected set; }

    /// <summary>The view rectangle of this frame, from the one of the frame before.</summary>
    public abstract Rect2 OnUpdate(Rect2 view);
}
