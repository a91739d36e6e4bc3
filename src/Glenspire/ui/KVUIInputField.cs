using System.Text.RegularExpressions;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// Binds a text input widget to a key below its block's path: the widget shows the session text, and every change
/// of the text (typed, or a refill from the session after the field's first frame) is cleaned of what <see cref="regex"/> matches (emoji by
/// default) and written back, followed by <see cref="changeCommand"/> when one is set; an emptied text deletes the
/// key. A typed character that alone matches the pattern, or that the font cannot draw, is refused. Markup is shown
/// as typed. With a condition (a check value) the field is usable only while it holds.
/// </summary>
public sealed class KVUIInputField : UIComponent
{
    private readonly Action _onChangeBindingValue;
    private Regex? _compiled;
    private string? _compiledFrom;

    public KVUIInputField() => _onChangeBindingValue = OnChangeBindingValue;

    /// <summary>A command sent after each change of the text; empty for none.</summary>
    public string changeCommand = "";

    /// <summary>The field's block.</summary>
    public KVUIEntity? sessionEntity;

    /// <summary>The text input widget on the same object.</summary>
    public InputField? inputField;

    /// <summary>The key, below the block's path, of the session text; empty when the field is not bound.</summary>
    public string bindingValue = "";

    /// <summary>The usability condition.</summary>
    public KVValueComparison comparison = new();

    /// <summary>A regular expression of what is removed from the text.</summary>
    public string regex = EmojiPattern.Default;

    public override void AutoBind()
    {
        sessionEntity ??= FindEntity();
        inputField ??= GetComponent<InputField>();
        if (inputField is null)
        {
            return;
        }
        inputField.TextComponent ??= GetComponent<Text>();
        if (inputField.TextComponent is not null)
        {
            inputField.TextComponent.RichText = false;
        }
    }

    /// <summary>Puts the session text into the widget; that counts as a change of the text.</summary>
    public void OnChangeBindingValue()
    {
        if (inputField is null || sessionEntity is null)
        {
            return;
        }
        inputField.Text = Utility.Get(sessionEntity.session, bindingValue).ToString();
    }

    /// <summary>Applies the condition's result.</summary>
    public void OnChange()
    {
        if (inputField is not null)
        {
            inputField.Interactable = !comparison.useCheckValue || comparison.currResult;
        }
    }

    /// <summary>The text with every match of the pattern removed; a pattern that runs too long leaves the text as it is.</summary>
    public string Clean(string text)
    {
        try
        {
            return Pattern()?.Replace(text, "") ?? text;
        }
        catch (RegexMatchTimeoutException)
        {
            KVShared.Log.Warn("Input filter pattern on {0} took too long", GameObject.Name);
            return text;
        }
    }

    protected override void OnEnabled()
    {
        AutoBind();
        if (sessionEntity is not null && !string.IsNullOrEmpty(bindingValue))
        {
            Watch(Utility.CombinePath(sessionEntity.bindPath, bindingValue), _onChangeBindingValue);
        }
        if (comparison.useCheckValue && sessionEntity is not null)
        {
            Watch(comparison, sessionEntity.bindPath, OnChange);
        }
    }

    // The listeners come on the first frame, after the fill of the first enable: that fill is shown as it is and
    // reported to nobody; every later fill counts as a change.
    protected override void OnFirstFrame()
    {
        AutoBind();
        if (inputField is null)
        {
            return;
        }
        inputField.OnValidateInput = (_, _, codePoint) => IsRefused(codePoint) ? 0 : codePoint;
        inputField.OnEndEdit.AddListener(OnEndEdit);
        inputField.OnValueChanged.AddListener(OnValueChanged);
    }

    private bool IsRefused(int codePoint)
    {
        var pattern = Pattern();
        try
        {
            if (pattern is not null && pattern.IsMatch(char.ConvertFromUtf32(codePoint)))
            {
                return true;
            }
        }
        catch (RegexMatchTimeoutException)
        {
            return true;
        }
        return inputField?.TextComponent is { } text && !text.HasGlyph(codePoint);
    }

    private void OnEndEdit(string text)
    {
        var cleaned = Show(text);
        if (!string.IsNullOrEmpty(bindingValue))
        {
            Write(cleaned);
        }
    }

    private void OnValueChanged(string text)
    {
        var cleaned = Show(text);
        if (!string.IsNullOrEmpty(changeCommand))
        {
            // Without a bound key there is nothing to write: no text lands under an empty key.
            if (!string.IsNullOrEmpty(bindingValue))
            {
                Write(cleaned);
            }
            if (sessionEntity is not null)
            {
                KVGame.Command(changeCommand, sessionEntity.session);
            }
        }
        else if (!string.IsNullOrEmpty(bindingValue))
        {
            Write(cleaned);
        }
    }

    private string Show(string text)
    {
        var cleaned = Clean(text);
        if (cleaned != text)
        {
            inputField?.SetTextWithoutNotify(cleaned);
        }
        return cleaned;
    }

    private void Write(string text)
    {
        if (sessionEntity is not null)
        {
            Utility.Set(sessionEntity.session, bindingValue, text);
        }
    }

    private Regex? Pattern()
    {
        if (_compiledFrom == regex)
        {
            return _compiled;
        }
        _compiledFrom = regex;
        try
        {
            _compiled = string.IsNullOrEmpty(regex) ? null : new Regex(regex, RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
        }
        catch (ArgumentException e)
        {
            KVShared.Log.Error("Bad input filter pattern on {0} : {1}", GameObject.Name, e.Message);
            _compiled = null;
        }
        return _compiled;
    }
}
