using Glenspire.Engine;
using Glenspire.Engine.Input;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;

namespace Glenspire.Shell;

/// <summary>
/// The back key (Escape on the desktop) in the least form the game needs until the input dispatch takes it over: while
/// the exit prompt is open it closes the prompt ("CancelEndApp"); otherwise it goes to the play mode
/// (<see cref="PlayMode.OnEscape"/>), which closes the newest window or opens the exit prompt. A key a text field took
/// is not the back key.
/// </summary>
public sealed class BackKeyInput : Component
{
    /// <summary>Back keys handled so far.</summary>
    public int Presses { get; private set; }

    /// <summary>One press of the back key.</summary>
    public static void Back()
    {
        if (KVGame.session["Escape"])
            KVGame.Command("CancelEndApp", KVEntity.Empty);
        else
            PlayMode.OnEscape();
    }

    protected override void OnFrame()
    {
        if (!InputState.Of(Runtime).BackPressed)
            return;
        Presses++;
        Back();
    }
}
