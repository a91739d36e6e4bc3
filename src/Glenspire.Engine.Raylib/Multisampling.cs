namespace Glenspire.Engine.Raylib;

/// <summary>Whether the window smooths edges with 4x multisampling.</summary>
public enum Multisampling
{
    /// <summary>On unless the graphics driver is a software renderer (see <see cref="GraphicsInfo.IsSoftwareRenderer"/>), where it halves the frame rate.</summary>
    Auto,

    /// <summary>Always on.</summary>
    On,

    /// <summary>Always off.</summary>
    Off,
}
