namespace Glenspire.UI;

/// <summary>
/// The settings of a screen canvas. It has no behaviour: the same settings reach the running game through the
/// canvas's entry in the data space "Canvases", under "KVUICanvas", where the canvas root and the loading scene
/// read them.
/// </summary>
public sealed class KVUICanvas : UIComponent
{
    /// <summary>The canvas is created while loading, before it is first shown.</summary>
    public bool isPreload;

    /// <summary>How the canvas matches the screen's shape; empty for the default.</summary>
    public string matchType = "";

    /// <summary>The canvas is a split canvas, shown by condition beside the play mode's canvases.</summary>
    public bool split;
}
