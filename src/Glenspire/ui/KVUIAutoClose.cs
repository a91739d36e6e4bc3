using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// Closes the window it stands in on its own: <see cref="seconds"/> of unscaled time after its object was shown, when
/// the session flag at <see cref="when"/> holds then (always, with no path), it runs the game command
/// <see cref="command"/> once, as the window's own close button would. Hidden and shown again, it counts afresh; a flag
/// that does not hold at the end leaves the window to its buttons. Unscaled time, so a paused game still ends the wait.
/// </summary>
public sealed class KVUIAutoClose : UIComponent
{
    /// <summary>Seconds the window stays before it closes.</summary>
    public float seconds = 5f;

    /// <summary>The command that closes the window.</summary>
    public string command = "";

    /// <summary>The session path of the flag that asks for the close; empty closes always.</summary>
    public string when = "";

    private double _left;
    private bool _done;

    protected override void OnEnabled()
    {
        _left = seconds;
        _done = false;
    }

    protected override void OnFrame()
    {
        if (_done)
            return;
        _left -= Time.UnscaledDeltaTime;
        if (_left > 0)
            return;
        _done = true;
        if (command.Length > 0 && (when.Length == 0 || KVGame.SessionGet(when)))
            KVGame.Command(command, KVEntity.Empty);
    }
}
