using System.Numerics;
using Glenspire.Engine.Objects;

namespace Glenspire.Desktop.Demo;

/// <summary>A flat rectangle on the XZ plane at its object's position, for demo grounds.</summary>
public sealed class PlaneShape : Component
{
    public Vector2 Size { get; set; } = new(10f, 10f);

    public Vector4 Color { get; set; } = new(0.35f, 0.55f, 0.3f, 1f);

    /// <summary>Grid lines every this many units; 0 draws none.</summary>
    public float GridStep { get; set; } = 1f;
}
