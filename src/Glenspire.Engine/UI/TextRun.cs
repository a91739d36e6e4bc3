using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.UI;

/// <summary>A piece of text drawn in one style. <see cref="SizeScale"/> multiplies the text's font size.</summary>
public readonly record struct TextRun(string Text, Color Color, bool Bold = false, bool Italic = false, float SizeScale = 1f);
