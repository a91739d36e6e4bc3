namespace Glenspire.Engine.UI.Immediate;

/// <summary>How one element asks to be sized: a fixed width or height in pixels, or to take the room left.</summary>
public readonly record struct GuiOption(float? Width = null, float? Height = null, bool? ExpandWidth = null, bool? ExpandHeight = null)
{
    public static GuiOption FixedWidth(float width) => new(Width: width);

    public static GuiOption FixedHeight(float height) => new(Height: height);

    public static GuiOption Size(float width, float height) => new(width, height);

    public static GuiOption FillWidth => new(ExpandWidth: true);

    public static GuiOption FillHeight => new(ExpandHeight: true);

    /// <summary>The options of <paramref name="options"/> merged, later ones winning.</summary>
    internal static GuiOption Merge(ReadOnlySpan<GuiOption> options)
    {
        var merged = new GuiOption();
        foreach (var o in options)
            merged = new GuiOption(o.Width ?? merged.Width, o.Height ?? merged.Height, o.ExpandWidth ?? merged.ExpandWidth, o.ExpandHeight ?? merged.ExpandHeight);
        return merged;
    }
}
