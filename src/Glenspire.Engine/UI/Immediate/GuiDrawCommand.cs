using Glenspire.Engine.Geometry;
using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.UI.Immediate;

/// <summary>What a <see cref="GuiDrawCommand"/> draws.</summary>
public enum GuiDrawKind
{
    /// <summary>A filled rectangle.</summary>
    Box,

    /// <summary>Text from the rectangle's upper left corner, one line per line feed.</summary>
    Text,
}

/// <summary>
/// One thing the immediate-mode GUI draws this frame, in screen pixels with the origin at the upper left and Y
/// down; <see cref="Clip"/> (when set) is the rectangle outside which nothing of it shows.
/// </summary>
public readonly record struct GuiDrawCommand(GuiDrawKind Kind, Rect2 Rect, Color Color, string Text, float FontSize, Rect2? Clip);
