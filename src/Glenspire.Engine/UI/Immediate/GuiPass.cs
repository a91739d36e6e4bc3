namespace Glenspire.Engine.UI.Immediate;

/// <summary>What one run of a <see cref="GuiBehaviour.OnGUI"/> does.</summary>
public enum GuiPass
{
    /// <summary>Records what the drawing asks for; controls answer as if nothing happened.</summary>
    Layout,

    /// <summary>Handles the frame's pointer, wheel and keys over the last layout; draws nothing.</summary>
    Input,

    /// <summary>Draws over the last layout.</summary>
    Repaint,
}
