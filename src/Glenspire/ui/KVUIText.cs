using System.Globalization;
using System.Numerics;
using Glenspire.Engine.UI;

namespace Glenspire.UI;

/// <summary>
/// A text that screens fill from code: <see cref="SetText"/> turns the first bracketed number "[n]" into the icon
/// glyph at 0xFB00 + n, and <see cref="SetFontSize"/> adapts the object's scale and rectangle to a design font size.
/// </summary>
public sealed class KVUIText : UIComponent
{
    /// <summary>The font size the design scale refers to.</summary>
    public const float DesignFontSize = 21.5f;

    public Text? text;

    /// <summary>The design font size; 0 for none.</summary>
    public int fontSize;

    /// <summary>The source text.</summary>
    public string textStr = "";

    public override void AutoBind() => text ??= GetComponent<Text>();

    /// <summary>Shows <see cref="textStr"/>, every "[n]" of its first bracketed number as that icon glyph.</summary>
    public void SetText()
    {
        AutoBind();
        if (text is null)
        {
            return;
        }
        var source = textStr ?? "";
        var open = source.IndexOf('[');
        var close = source.IndexOf(']');
        if (open >= 0 && close > open
            && int.TryParse(source.AsSpan(open + 1, close - open - 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            var glyph = (char)(ushort)(n + 0xFB00);
            source = source.Replace(source[open..(close + 1)], "<color=white>" + glyph + "</color>", StringComparison.Ordinal);
        }
        text.Content = source;
    }

    /// <summary>
    /// Scales the text to the design font size when the object's scale is the same on its first two axes: the text
    /// object gets the scale c = fontSize / 21.5 and an automatic font size, and this object's rectangle grows by
    /// the scale over c so that the text keeps its place. Without a design font size it does nothing.
    /// </summary>
    public void SetFontSize()
    {
        AutoBind();
        var scale = Transform.LocalScale;
        // Without a design size (0, the default) there is nothing to scale to: the text keeps its scale and size.
        if (scale.X != scale.Y || text is null || fontSize <= 0)
        {
            return;
        }
        var c = fontSize / DesignFontSize;
        var a = scale.X / c;
        if (Transform.Rect is { } rect)
        {
            var size = rect.SizeDelta;
            var extent = UILayout.Size(GameObject);
            var x = rect.AnchorMin.X == rect.AnchorMax.X ? a * size.X : size.X + ((a - 1f) * extent.X);
            var y = rect.AnchorMin.Y == rect.AnchorMax.Y ? a * size.Y : size.Y + ((a - 1f) * extent.Y);
            rect.SizeDelta = new Vector2(x, y);
        }
        text.Transform.LocalScale = new Vector3(c, c, 1f);
        text.FontSize = 0;
    }

    protected override void OnEnabled()
    {
        AutoBind();
        KVUIUtil.UpdateFont(text);
    }
}
