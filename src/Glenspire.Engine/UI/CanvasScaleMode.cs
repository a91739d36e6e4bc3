namespace Glenspire.Engine.UI;

/// <summary>How a canvas scaler picks the canvas's scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>The scaler's <see cref="CanvasScaler.ConstantScale"/>, whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>The smaller of screen width over reference width and screen height over reference height, so the whole reference area stays visible.</summary>
    ScaleWithScreenSize,
}
