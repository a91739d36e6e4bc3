using System.Globalization;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.UI;

/// <summary>
/// Runs a shown number from a start value to an end value of its block's session entity, after a delay, on the text
/// and the slider of its object (either may be absent): the number rises fast and slows down (a cubic ease-out over
/// <see cref="smoothDuration"/> seconds), as bars filling from an old to a new amount do. An end value that changes
/// meanwhile restarts the glide from the number shown. The slider moves only while the number is not negative and
/// the full amount is positive. Counts the engine's scaled frame time, not a named clock.
/// </summary>
public sealed class KVUIValueToValue : UIComponent
{
    /// <summary>The block.</summary>
    public KVUIEntity? sessionEntity;

    public Text? text;

    public Slider? slider;

    /// <summary>Dotted path of the start value below the block's entity.</summary>
    public string startValue = "";

    /// <summary>Dotted path of the end value below the block's entity.</summary>
    public string endValue = "";

    /// <summary>Dotted path of the slider's full amount below the block's entity.</summary>
    public string maxValue = "";

    /// <summary>Template put before the number.</summary>
    public string prefix = "";

    /// <summary>Template put after the number.</summary>
    public string postfix = "";

    /// <summary>Show the number with digit groups instead of its short big-number text.</summary>
    public bool noBigNumStr;

    /// <summary>Seconds of the glide.</summary>
    public float smoothDuration;

    /// <summary>Seconds before the glide starts, counted from the enabling.</summary>
    public float delayDuration;

    public KVEntity oldValue = KVEntity.Empty;

    /// <summary>The number shown now.</summary>
    public KVEntity current = KVEntity.Empty;

    /// <summary>The number the glide runs to.</summary>
    public KVEntity newValue = KVEntity.Empty;

    /// <summary>The slider's full amount, read once per enabling.</summary>
    public KVEntity sliderMaxValue = KVEntity.Empty;

    /// <summary>Seconds left of the glide.</summary>
    public float currSmoothDuration;

    /// <summary>Seconds left of the delay.</summary>
    public float currDelayDuration;

    public override void AutoBind()
    {
        sessionEntity ??= FindEntity();
        text ??= GetComponent<Text>();
        slider ??= GetComponent<Slider>();
    }

    protected override void OnEnabled()
    {
        AutoBind();
        oldValue = Read(startValue);
        newValue = Read(endValue);
        sliderMaxValue = Read(maxValue);
        current = oldValue;
        currSmoothDuration = smoothDuration;
        currDelayDuration = delayDuration;
        Show();
    }

    protected override void OnDisabling()
    {
        oldValue = KVEntity.Empty;
        current = KVEntity.Empty;
        newValue = KVEntity.Empty;
        currSmoothDuration = 0f;
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (currDelayDuration > 0f)
        {
            currDelayDuration -= dt;
            return;
        }
        if (sessionEntity is null || sessionEntity.session == false)
        {
            return;
        }
        var v = Read(endValue);
        if (v != newValue)
        {
            newValue = v;
            currSmoothDuration = smoothDuration;
            oldValue = current;
        }
        if (currSmoothDuration > 0f)
        {
            currSmoothDuration -= dt;
            if (currSmoothDuration <= 0f)
            {
                current = newValue;
            }
            else
            {
                var p = 1.0 - (currSmoothDuration / smoothDuration);
                current = oldValue + ((newValue - oldValue) * (1.0 - KVMath.Pow(1.0 - p, 3.0))) ?? KVEntity.Empty;
            }
            Show();
        }
    }

    private KVEntity Read(string path) =>
        sessionEntity is null ? KVEntity.Empty : Utility.Get(sessionEntity.session, path);

    private void Show()
    {
        if (slider is not null && current >= 0 && sliderMaxValue > 0)
        {
            slider.Value = (float)(current / sliderMaxValue).GetDouble();
            slider.MaxValue = 1f;
        }
        if (text is not null && sessionEntity is not null)
        {
            var e = sessionEntity.session;
            var number = noBigNumStr
                ? string.Format(CultureInfo.InvariantCulture, "{0:N0}", current.GetDouble())
                : KVBigNumber.BigNumString(current);
            text.Content = UIServices.GetString(prefix, e) + number + UIServices.GetString(postfix, e);
        }
    }
}
