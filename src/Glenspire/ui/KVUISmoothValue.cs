using System.Globalization;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.UI;

/// <summary>
/// Shows a number of its block's session entity on the text of its object and, when the number changes, glides the
/// shown number there in a straight line over <see cref="smoothDuration"/> seconds while the text flashes
/// <see cref="increaseColor"/> or <see cref="decreaseColor"/> for <see cref="colorDuration"/> seconds. Counts the
/// engine's scaled frame time, not a named clock. A missing block entity holds the text as it is.
/// </summary>
public sealed class KVUISmoothValue : UIComponent
{
    /// <summary>The block.</summary>
    public KVUIEntity? sessionEntity;

    /// <summary>The text on the same object.</summary>
    public Text? text;

    /// <summary>Dotted path of the value below the block's entity.</summary>
    public string bindingValue = "";

    /// <summary>Template put before the number.</summary>
    public string prefix = "";

    /// <summary>Template put after the number.</summary>
    public string postfix = "";

    /// <summary>Show the plain number instead of its short huge-number text.</summary>
    public bool noBigNumStr;

    /// <summary>Seconds of the glide; 0 or less shows a change at once.</summary>
    public float smoothDuration;

    /// <summary>Seconds of the colour flash.</summary>
    public float colorDuration;

    public Color normalColor = new(0f, 0f, 0f, 1f);

    public Color increaseColor = new(0.706f, 1f, 0.122f, 1f);

    public Color decreaseColor = new(1f, 0f, 0f, 1f);

    public double oldValue;

    /// <summary>The number shown now.</summary>
    public double current;

    /// <summary>The number the glide runs to.</summary>
    public double newValue;

    /// <summary>Seconds left of the glide.</summary>
    public float currSmoothDuration;

    /// <summary>Seconds left of the colour flash.</summary>
    public float currColorDuration;

    public override void AutoBind()
    {
        sessionEntity ??= FindEntity();
        text ??= GetComponent<Text>();
    }

    protected override void OnEnabled()
    {
        AutoBind();
        if (text is not null)
        {
            text.Color = normalColor;
        }
        current = Value().GetDouble();
        Show();
    }

    protected override void OnDisabling()
    {
        oldValue = 0;
        current = 0;
        newValue = 0;
        currSmoothDuration = 0;
        currColorDuration = 0;
    }

    protected override void OnFrame()
    {
        if (sessionEntity is null || sessionEntity.session == false)
        {
            return;
        }
        var v = Value();
        if (v != newValue)
        {
            currSmoothDuration = smoothDuration;
            currColorDuration = colorDuration;
            newValue = v.GetDouble();
            oldValue = current;
            if (text is not null && newValue < current)
            {
                text.Color = decreaseColor;
            }
            else if (text is not null && newValue > current)
            {
                text.Color = increaseColor;
            }
            // Without a glide the change shows at once; the glide below would never run to show it.
            if (smoothDuration <= 0f)
            {
                current = newValue;
                Show();
            }
        }
        var dt = Time.DeltaTime;
        if (currSmoothDuration > 0f)
        {
            currSmoothDuration -= dt;
            if (currSmoothDuration <= 0f)
            {
                current = newValue;
            }
            else
            {
                var a = currSmoothDuration / smoothDuration;
                current = (oldValue * a) + (newValue * (1 - a));
            }
            Show();
        }
        if (currColorDuration > 0f)
        {
            currColorDuration -= dt;
            if (currColorDuration <= 0f && text is not null)
            {
                text.Color = normalColor;
            }
        }
    }

    private KVEntity Value() =>
        sessionEntity is null ? KVEntity.Empty : Utility.Get(sessionEntity.session, bindingValue);

    private void Show()
    {
        if (text is null || sessionEntity is null)
        {
            return;
        }
        var e = sessionEntity.session;
        var number = noBigNumStr ? current.ToString(CultureInfo.InvariantCulture) : KVHugeNumber.HugeNumString(current);
        text.Content = UIServices.GetString(prefix, e) + UIServices.GetString(number, e) + UIServices.GetString(postfix, e);
    }
}
