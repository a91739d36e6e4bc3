using System.Numerics;
using Glenspire.Engine.Objects;

namespace Glenspire.Desktop.Demo;

/// <summary>A line of text drawn over the scene at a screen position in pixels (top-left origin).</summary>
public sealed class Caption : Component
{
    public string Text { get; set; } = "";

    public Vector2 Position { get; set; } = new(20f, 20f);

    public int FontSize { get; set; } = 24;

    public Vector4 Color { get; set; } = Vector4.One;
}
