using System.Text;
using Glenspire.Engine.Input;
using Glenspire.Engine.UI.Events;

namespace Glenspire.Engine.UI;

/// <summary>
/// A text the player types into. A press on a usable field gives it the keyboard focus; while focused it takes the
/// typed characters at the caret (each code point first passes <see cref="OnValidateInput"/> and, when it is not a
/// control character, must have a glyph in the text component's font), Backspace, Delete, Left, Right, Home and
/// End. Enter, Escape, a press elsewhere or losing usability ends the edit; while the field is focused it holds the
/// keyboard, so an Escape that ends the edit is not also the screen's back key. Every change of <see cref="Text"/>,
/// typed or set from code, tells <see cref="OnValueChanged"/>; the end of an edit tells <see cref="OnEndEdit"/>.
/// The text component shows the text, the placeholder shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IFocusHandler, IKeyboardTaker
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    /// <summary>The text widget that shows the text.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>A graphic shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most code points the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>
    /// Checks one typed code point: given the text, the caret position (in chars) and the code point, it returns
    /// the code point to insert, or 0 to refuse it.
    /// </summary>
    public Func<string, int, int, int>? OnValidateInput { get; set; }

    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    bool IKeyboardTaker.TakesKeys => IsFocused && IsActiveAndEnabled;

    /// <summary>The caret's position in chars from the start of the text.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>Sets the text without telling the listeners.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    /// <summary>Gives the field the keyboard focus, when it is usable.</summary>
    public void Focus()
    {
        if (IsUsable)
        {
            EventSystem.Ensure(Runtime).SetFocus(GameObject);
        }
    }

    /// <summary>Ends the edit when the field has the focus.</summary>
    public void Blur()
    {
        if (EventSystem.Find(Runtime) is { } events && events.Focused == GameObject)
        {
            events.SetFocus(null);
        }
    }

    void IFocusHandler.OnFocus()
    {
        if (!IsUsable)
        {
            Blur();
            return;
        }
        IsFocused = true;
        CaretPosition = _text.Length;
        InputState.Of(Runtime).KeyboardTaker = this;
    }

    void IFocusHandler.OnBlur()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        var input = InputState.Of(Runtime);
        if (input.KeyboardTaker == this)
        {
            input.KeyboardTaker = null;
        }
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Applies typed input as if it came from the keyboard this frame: text, then the keys.</summary>
    public void ApplyKeyboard(string typed, IEnumerable<Key> keys)
    {
        if (!IsFocused)
        {
            return;
        }
        if (!IsUsable)
        {
            Blur();
            return;
        }
        if (typed.Length > 0)
        {
            Insert(typed);
        }
        foreach (var key in keys)
        {
            HandleKey(key);
        }
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        TextComponent ??= GameObject.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => t != Placeholder);
        Refresh();
    }

    protected internal override void OnFrame()
    {
        if (IsFocused)
        {
            var input = InputState.Of(Runtime);
            ApplyKeyboard(input.TypedText, input.PressedKeys);
        }
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Blur();
    }

    private void Insert(string typed)
    {
        var text = _text;
        var caret = Math.Clamp(CaretPosition, 0, text.Length);
        var count = CodePoints.Of(text).Count();
        var added = new StringBuilder();
        foreach (var cp in CodePoints.Of(typed))
        {
            if (cp < 0x20 || cp == 0x7F || (CharacterLimit > 0 && count >= CharacterLimit))
            {
                continue;
            }
            var current = text.Insert(caret, added.ToString());
            var accepted = OnValidateInput is { } validate ? validate(current, caret + added.Length, cp) : cp;
            if (accepted <= 0 || accepted > 0x10FFFF || (accepted is >= 0xD800 and <= 0xDFFF))
            {
                continue;
            }
            if (TextComponent is { } t && !t.HasGlyph(accepted))
            {
                continue;
            }
            added.Append(char.ConvertFromUtf32(accepted));
            count++;
        }
        if (added.Length > 0)
        {
            CaretPosition = caret + added.Length;
            SetText(text.Insert(caret, added.ToString()), notify: true);
        }
    }

    private void HandleKey(Key key)
    {
        var caret = Math.Clamp(CaretPosition, 0, _text.Length);
        switch (key)
        {
            case Key.Backspace when caret > 0:
                var from = caret - (caret >= 2 && char.IsSurrogatePair(_text[caret - 2], _text[caret - 1]) ? 2 : 1);
                CaretPosition = from;
                SetText(_text.Remove(from, caret - from), notify: true);
                break;
            case Key.Delete when caret < _text.Length:
                var length = caret + 1 < _text.Length && char.IsSurrogatePair(_text[caret], _text[caret + 1]) ? 2 : 1;
                SetText(_text.Remove(caret, length), notify: true);
                break;
            case Key.Left when caret > 0:
                CaretPosition = caret - (caret >= 2 && char.IsSurrogatePair(_text[caret - 2], _text[caret - 1]) ? 2 : 1);
                break;
            case Key.Right when caret < _text.Length:
                CaretPosition = caret + (caret + 1 < _text.Length && char.IsSurrogatePair(_text[caret], _text[caret + 1]) ? 2 : 1);
                break;
            case Key.Home:
                CaretPosition = 0;
                break;
            case Key.End:
                CaretPosition = _text.Length;
                break;
            case Key.Escape:
                InputState.Of(Runtime).TakeBack();
                Blur();
                break;
            case Key.Enter:
                Blur();
                break;
        }
    }

    private void SetText(string value, bool notify)
    {
        if (value == _text)
        {
            return;
        }
        _text = value;
        var caret = Math.Clamp(CaretPosition, 0, _text.Length);
        // A caret left between the halves of a surrogate pair would split the pair at the next keystroke.
        if (caret > 0 && caret < _text.Length && char.IsSurrogatePair(_text[caret - 1], _text[caret]))
        {
            caret--;
        }
        CaretPosition = caret;
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void Refresh()
    {
        if (TextComponent is { } t)
        {
            t.Content = _text;
        }
        if (Placeholder is { } p)
        {
            p.Enabled = _text.Length == 0;
        }
    }
}
