namespace Glenspire.Engine.Input;

/// <summary>The keys the UI reads besides typed text.</summary>
public enum Key
{
    Backspace,
    Delete,
    Enter,
    Escape,
    Left,
    Right,
    Home,
    End,
    Tab,
}
