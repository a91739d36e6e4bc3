namespace Glenspire.Engine.UI;

/// <summary>The direction a layout group stacks its children in: top to bottom, or left to right.</summary>
public enum LayoutAxis
{
    Vertical,
    Horizontal,
}
