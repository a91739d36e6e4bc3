using Glenspire.Engine;
using Glenspire.Engine.Objects;

namespace Glenspire.UI;

/// <summary>
/// Lists the close buttons of the open windows, newest last, so the back key closes the newest window and a reset
/// can close them all. A window is listed while this component, beside its close button, is enabled; a window
/// without a <see cref="KVUIButton"/> on the same object is never listed. Pressing a close button only sends its
/// command: the window leaves the list when the command's session change switches it off.
/// </summary>
public sealed class KVUIWindowsList : Component
{
    /// <summary>The close buttons of the open windows, oldest first.</summary>
    public static IReadOnlyList<KVUIButton> buttonList => S.Buttons;

    /// <summary>The close button on the same object, looked up at every enabling.</summary>
    public KVUIButton? button { get; private set; }

    /// <summary>
    /// Presses the newest window's close button (its click sound and command, without the click debounce) and
    /// returns true; false when no window is open, so the caller goes on with its own back-key handling.
    /// </summary>
    public static bool OnEscape()
    {
        if (S.Buttons.Count == 0)
        {
            return false;
        }
        S.Buttons[^1].GetFastAction()();
        return true;
    }

    /// <summary>Presses every listed close button, newest window first, then empties the list.</summary>
    public static void Clear()
    {
        S.Buttons.Reverse();
        foreach (var listed in S.Buttons.ToArray())
        {
            listed.GetFastAction()();
        }
        S.Buttons.Clear();
    }

    /// <summary>Forgets every listed window (a new runtime starts with none).</summary>
    public static void ResetShared() => S.Buttons.Clear();

    protected override void OnEnabled()
    {
        button = GetComponent<KVUIButton>();
        if (button is not null)
        {
            S.Buttons.Add(button);
        }
    }

    protected override void OnDisabled()
    {
        if (button is not null)
        {
            S.Buttons.Remove(button);
        }
    }

    private static Stack S => GameRuntime.Current.State<Stack>();

    /// <summary>The open windows of a game; one per runtime.</summary>
    private sealed class Stack
    {
        public List<KVUIButton> Buttons { get; } = [];
    }
}
