using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Text;

namespace Glenspire.UI;

/// <summary>
/// Shows a value of its block's session entity on the first widget of its object: a text (a template
/// "{key}" or "{key:tag}" between <see cref="prefix"/> and <see cref="postfix"/>, a whole template with
/// <see cref="useRaw"/>, or the typed text verbatim with <see cref="userInput"/>), else an image (the sprite named by
/// the value), else a slider (value over maximum). It refreshes when the block's path or the value's path changes,
/// and every tick seconds for a tag that refreshes by itself. A missing block entity leaves the widget as it is.
/// </summary>
public sealed class KVUIValue : UIComponent
{
    private readonly Action _onChange;
    private KVEntity _oldValue = KVEntity.Empty;
    private KVEntity _oldMaxValue = KVEntity.Empty;
    private int _oldSize;
    private readonly ShownValues _shown = new();

    public KVUIValue() => _onChange = OnChange;

    /// <summary>The view's block.</summary>
    public KVUIEntity? sessionEntity;

    public Text? text;

    /// <summary>Template put before the value.</summary>
    public string prefix = "";

    /// <summary>Template put after the value.</summary>
    public string postfix = "";

    /// <summary><see cref="bindingValue"/> is a whole template rather than a key.</summary>
    public bool useRaw;

    /// <summary>Show the value's text verbatim (texts typed by players).</summary>
    public bool userInput;

    /// <summary>The format tag applied to the value; empty for none.</summary>
    public string tagID = "";

    public Image? image;

    public Slider? slider;

    /// <summary>The key of the value below the block's path (with <see cref="useRaw"/>, the template).</summary>
    public string bindingValue = "";

    /// <summary>The key of the slider's maximum below the block's path.</summary>
    public string bindingMaxValue = "";

    /// <summary>A format tag is set.</summary>
    public bool useTag => !string.IsNullOrEmpty(tagID);

    public override void AutoBind()
    {
        sessionEntity ??= FindEntity();
        text ??= GetComponent<Text>();
        image ??= GetComponent<Image>();
        slider ??= GetComponent<Slider>();
    }

    /// <summary>Refreshes the first widget present from the block's entity.</summary>
    public void OnChange()
    {
        if (sessionEntity is null || sessionEntity.session == null)
        {
            return;
        }
        if (text is not null)
        {
            OnChangeText();
        }
        else if (image is not null)
        {
            OnChangeImage();
        }
        else if (slider is not null)
        {
            OnChangeSlider();
        }
    }

    public void OnChangeText()
    {
        if (text is null || sessionEntity is null)
        {
            return;
        }
        var e = sessionEntity.session;
        if (!userInput && _shown.Unchanged(this, e))
        {
            return;
        }
        if (useRaw)
        {
            text.Content = UIServices.GetString(bindingValue, e);
            _shown.Remember(e);
            return;
        }
        var middle = userInput
            ? Utility.Get(e, bindingValue).ToString()
            : UIServices.GetString(useTag ? string.Format("{{{0}:{1}}}", bindingValue, tagID) : string.Format("{{{0}}}", bindingValue), e);
        text.Content = UIServices.GetString(prefix, e) + middle + UIServices.GetString(postfix, e);
        if (!userInput)
        {
            _shown.Remember(e);
        }
    }

    /// <summary>
    /// The values the shown text was made from: the keys its templates name ("{Key}", "{Key:tag}") and what each held.
    /// The block's entity changes whenever any of its keys does (a stage's clock every frame), so the text is made again
    /// only when one of the named values changed, and a steady value makes no new text. A template that names a deeper
    /// path, holds markup or a tag that refreshes by itself is made again at every change, as are keys holding branches.
    /// </summary>
    private sealed class ShownValues
    {
        private string[]? _keys;
        private bool _usable;
        private double[] _numbers = [];
        private string?[] _texts = [];
        private bool _held;

        /// <summary>Forgets the keys and values (the language or the binding may have changed).</summary>
        public void Reset()
        {
            _keys = null;
            _held = false;
        }

        public bool Unchanged(KVUIValue owner, KVEntity e)
        {
            if (_keys is null)
            {
                Find(owner, e);
            }
            if (!_usable || !_held)
            {
                return false;
            }
            var keys = _keys!;
            for (var i = 0; i < keys.Length; i++)
            {
                if (!Read(e, keys[i], out var number, out var text))
                {
                    return false;
                }
                if (text is null ? _texts[i] is not null || number != _numbers[i] : !string.Equals(text, _texts[i], StringComparison.Ordinal))
                {
                    return false;
                }
            }
            return true;
        }

        public void Remember(KVEntity e)
        {
            _held = false;
            if (!_usable)
            {
                return;
            }
            var keys = _keys!;
            for (var i = 0; i < keys.Length; i++)
            {
                if (!Read(e, keys[i], out _numbers[i], out _texts[i]))
                {
                    return;
                }
            }
            _held = true;
        }

        // A number read in place, else the text; false for a branch, whose own changes the text may show.
        private static bool Read(KVEntity e, string key, out double number, out string? text)
        {
            text = null;
            if (KVInPlace.TryNumber(e, key, out number))
            {
                return true;
            }
            if (KVInPlace.Branch(e, key) is not null || KVInPlace.Child(e, key) is KVContainerBase)
            {
                return false;
            }
            // A text that is itself a template or a text id may name further values.
            text = KVInPlace.Text(e, key);
            return !text.Contains('{') && !text.Contains("STR_", StringComparison.Ordinal);
        }

        private void Find(KVUIValue owner, KVEntity e)
        {
            var keys = new List<string>();
            _usable = owner.useRaw
                ? Named(Template(owner.bindingValue), keys)
                : Named("{" + owner.bindingValue + (owner.useTag ? ":" + owner.tagID : "") + "}", keys)
                    && Named(Template(owner.prefix), keys)
                    && Named(Template(owner.postfix), keys);
            _keys = [.. keys];
            _numbers = new double[_keys.Length];
            _texts = new string?[_keys.Length];
            _held = false;
        }

        // The text as written before its placeholders are filled, as the expansion picks it; any other text as it is.
        private static string Template(string text) => KVStringUtil.Template(text) ?? text;

        // Adds the keys the template's placeholders name; false when the text may depend on more than those values.
        private static bool Named(string template, List<string> keys)
        {
            if (template.Contains('<') || template.Contains("STR_", StringComparison.Ordinal))
            {
                return false;
            }
            var at = 0;
            while ((at = template.IndexOf('{', at)) >= 0)
            {
                var end = template.IndexOf('}', at + 1);
                if (end < 0)
                {
                    return false;
                }
                var inside = template.AsSpan(at + 1, end - at - 1);
                var colon = inside.IndexOf(':');
                var key = colon >= 0 ? inside[..colon] : inside;
                if (key.Length == 0 || key.IndexOfAny(".{[") >= 0)
                {
                    return false;
                }
                if (colon >= 0 && UIServices.GetUpdateTick(inside[(colon + 1)..].ToString()) != 0f)
                {
                    return false;
                }
                keys.Add(key.ToString());
                at = end + 1;
            }
            return true;
        }
    }

    public void OnChangeImage()
    {
        if (image is null || sessionEntity is null)
        {
            return;
        }
        var value = Utility.Get(sessionEntity.session, bindingValue);
        if (value == _oldValue)
        {
            return;
        }
        _oldValue = value;
        image.Sprite = UIServices.GetSprite(value.ToString());
    }

    public void OnChangeSlider()
    {
        if (slider is null || sessionEntity is null)
        {
            return;
        }
        var e = sessionEntity.session;
        var value = Utility.Get(e, bindingValue);
        var max = Utility.Get(e, bindingMaxValue);
        if (value == _oldValue && max == _oldMaxValue)
        {
            return;
        }
        if (value < 0)
        {
            KVShared.Log.Debug("value can't negative. {0}.{1} : {2}", sessionEntity.bindPath, bindingValue, value);
            return;
        }
        if (max <= 0)
        {
            KVShared.Log.Debug("max value can't negative or zero. {0}.{1} : {2}", sessionEntity.bindPath, bindingMaxValue, max);
            return;
        }
        _oldValue = value;
        _oldMaxValue = max;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = (float)(value / max);
    }

    protected override void OnEnabled()
    {
        AutoBind();
        if (text is not null)
        {
            _oldSize = text.MinSize;
            if (KVUIUtil.IsJapanese)
            {
                text.MinSize = (int)(text.MaxSize * 0.78f);
            }
            KVUIUtil.UpdateFont(text);
        }
        if (sessionEntity is null)
        {
            KVShared.Log.Error("Can't Find sessionEntity", this);
        }
        _oldValue = KVEntity.Empty;
        _oldMaxValue = KVEntity.Empty;
        _shown.Reset();
        if (sessionEntity is null)
        {
            return;
        }
        var boundPath = sessionEntity.bindPath;
        if (text is not null && boundPath.Length > 0)
        {
            Watch(boundPath, _onChange);
            var tick = useTag ? UIServices.GetUpdateTick(tagID) : 0f;
            if (tick != 0f)
            {
                WatchTicks(boundPath, tagID, tick);
            }
        }
        else if (useRaw)
        {
            OnChange();
        }
        if (useRaw)
        {
            return;
        }
        if (!string.IsNullOrEmpty(bindingValue))
        {
            Watch(Utility.CombinePath(boundPath, bindingValue), _onChange);
        }
        if (!string.IsNullOrEmpty(bindingMaxValue))
        {
            Watch(Utility.CombinePath(boundPath, bindingMaxValue), _onChange);
        }
    }

    protected override void OnDisabling()
    {
        if (text is not null)
        {
            text.MinSize = _oldSize;
        }
    }
}
