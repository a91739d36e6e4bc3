namespace Glenspire.Engine.UI;

/// <summary>How a canvas scaler picks the canvas's scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>The scaler's <see cref="CanvasScaler.ConstantScale"/>, whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>The smaller of screen width over reference width and screen height over reference height, so the whole reference area stays visible.</summary>
    ScaleWithScreenSize,

    /// <summary>
    /// The window's shorter side against the reference's shorter side and its longer side against the longer one,
    /// the smaller of the two. In a landscape window this is <see cref="ScaleWithScreenSize"/>; in a portrait window
    /// the reference area stands upright too, so texts keep a readable size instead of shrinking with the width.
    /// </summary>
    MatchShorterSide,
}
