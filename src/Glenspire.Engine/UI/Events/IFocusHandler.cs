namespace Glenspire.Engine.UI.Events;

/// <summary>
/// An element that can hold the keyboard focus (an input field). A press on it gives it the focus; a press
/// elsewhere, or <see cref="EventSystem.SetFocus"/>, takes it away.
/// </summary>
public interface IFocusHandler
{
    void OnFocus();

    void OnBlur();
}
