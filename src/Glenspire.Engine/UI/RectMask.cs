using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of its object and every descendant to the object's rectangle.</summary>
public sealed class RectMask : Component
{
    protected internal override void OnCreated() => Transform.EnsureRect();
}
