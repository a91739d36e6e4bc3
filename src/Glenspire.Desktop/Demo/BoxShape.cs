using System.Numerics;
using Glenspire.Engine.Objects;

namespace Glenspire.Desktop.Demo;

/// <summary>A solid box drawn at its object's world placement, for demo scenes (RGBA colour in [0, 1]).</summary>
public sealed class BoxShape : Component
{
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector4 Color { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);

    /// <summary>Draw dark edges around the box.</summary>
    public bool Outline { get; set; } = true;
}
