namespace Glenspire.Engine.UI.Immediate;

/// <summary>
/// A component that draws with the immediate-mode GUI: after the frame's late calls of the other components its
/// <see cref="OnGUI"/> runs several times (<see cref="ImmediateGui.Run"/>), each run with the same calls in the same
/// order, so the layout of the first pass serves the later ones.
/// </summary>
public abstract class GuiBehaviour : Objects.Component
{
    /// <summary>Draws the component's GUI for the pass <see cref="ImmediateGui.Pass"/> of <paramref name="gui"/>.</summary>
    public abstract void OnGUI(ImmediateGui gui);

    /// <summary>What the component's last layout pass recorded; the passes after it place their controls by it.</summary>
    internal GuiRecord? LastLayout { get; set; }

    protected internal override void OnLateFrame() => ImmediateGui.Of(Runtime).Run(this);
}
