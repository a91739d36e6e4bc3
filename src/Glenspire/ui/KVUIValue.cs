using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;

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
        if (useRaw)
        {
            text.Content = UIServices.GetString(bindingValue, e);
            return;
        }
        var middle = userInput
            ? Utility.Get(e, bindingValue).ToString()
            : UIServices.GetString(useTag ? string.Format("{{{0}:{1}}}", bindingValue, tagID) : string.Format("{{{0}}}", bindingValue), e);
        text.Content = UIServices.GetString(prefix, e) + middle + UIServices.GetString(postfix, e);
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
