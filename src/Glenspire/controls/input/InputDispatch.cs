using System.Numerics;

namespace Glenspire.Controls.Input;

/// <summary>
/// The input's state of one game: the current input mode, the live touches, the current input module and the count of
/// world taps. <see cref="PZInput"/>, <see cref="ControlMode"/> and <see cref="InputModule"/> reach it through their
/// static members.
/// </summary>
internal sealed class InputDispatch
{
    public InputMode? Mode { get; set; }

    /// <summary>Touch id to the last screen point of that touch; it outlives mode changes and is never cleared.</summary>
    public Dictionary<int, Vector3> Touches { get; } = [];

    public InputModule? Module { get; set; }

    public int Taps { get; set; }

    public static InputDispatch Of => Glenspire.Engine.GameRuntime.Current.State<InputDispatch>();
}
