using Glenspire.Engine.UI.Events;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;

namespace Glenspire.UI;

/// <summary>
/// Repeats a command while its element is held down: the first repeat <see cref="firstTriggerSecond"/> seconds after
/// the press, then every <see cref="triggerDuration"/> seconds, at most once a frame, each writing the seconds held
/// into its block's session entity under <see cref="triggerBind"/> and playing <see cref="triggerSound"/>. Releasing,
/// leaving the element or disabling the component stops it and deletes the held time. The times follow the
/// engine's unscaled time since start, which never goes back, so neither a paused game clock nor a change of the
/// device clock disturbs the repeats. The element keeps drags and the wheel from reaching a scroll view around it.
/// Without an enclosing block it triggers nothing. A button on the same element asks <see cref="EndsTriggeredHold"/>
/// before its click: the release of a hold that has triggered is not a click as well.
/// </summary>
public sealed class KVUILongPressed : UIComponent, IPointerPressHandler, IPointerReleaseHandler, IPointerExitHandler,
    IScrollHandler, IPotentialDragHandler, IDragBeginHandler, IDragHandler, IDragEndHandler
{
    public float firstTriggerSecond = 0.3f;

    public float triggerDuration = 0.15f;

    /// <summary>The key below the block's entity that receives the seconds held.</summary>
    public string triggerBind = "LongPressDuration";

    public string triggerCommand = "";

    /// <summary>Also trigger at the moment of the press (whatever <see cref="triggerCommand"/> holds).</summary>
    public bool triggerImmediate;

    public string triggerSound = "UI/SE_UI_click";

    /// <summary>The block.</summary>
    public KVUIEntity? sessionEntity;

    /// <summary>The element is held down.</summary>
    public bool pressed;

    /// <summary>Engine unscaled time of the press.</summary>
    public double firstTriggerTime = double.MinValue;

    /// <summary>Engine unscaled time after which the next repeat comes.</summary>
    public double nextTriggerTime = double.MinValue;

    // The pointer went down on the element and has not been released yet (leaving the element does not end it).
    private bool _down;

    // The command triggered during the present press, or the last one until the frame after its release.
    private bool _triggered;

    public override void AutoBind() => sessionEntity ??= FindEntity();

    /// <summary>
    /// Whether a click now is the release of a press that has already triggered the command, which must do nothing
    /// more; true once for such a press. A short press that triggered nothing answers false, so it clicks.
    /// </summary>
    public bool EndsTriggeredHold()
    {
        if (!_triggered)
        {
            return false;
        }
        _triggered = false;
        return true;
    }

    public void OnPointerPress(PointerEventData data)
    {
        pressed = true;
        _down = true;
        _triggered = false;
        var now = Time.UnscaledTime;
        firstTriggerTime = now;
        if (triggerImmediate && sessionEntity is not null)
        {
            Trigger(now);
        }
        nextTriggerTime = now + firstTriggerSecond;
    }

    public void OnPointerRelease(PointerEventData data)
    {
        // The click, if any, comes right after this in the same release: the frame after, a hold's mark is gone.
        _down = false;
        Release();
    }

    public void OnPointerExit(PointerEventData data) => Release();

    public void OnScroll(PointerEventData data)
    {
    }

    public void OnPotentialDrag(PointerEventData data)
    {
    }

    public void OnDragBegin(PointerEventData data)
    {
    }

    public void OnDrag(PointerEventData data)
    {
    }

    public void OnDragEnd(PointerEventData data)
    {
    }

    protected override void OnEnabled() => AutoBind();

    protected override void OnDisabling()
    {
        _down = false;
        Release();
    }

    protected override void OnFrame()
    {
        if (!_down)
        {
            _triggered = false;
        }
        if (sessionEntity is null || !pressed)
        {
            return;
        }
        var now = Time.UnscaledTime;
        if (now > nextTriggerTime)
        {
            if (!string.IsNullOrEmpty(triggerCommand))
            {
                Trigger(now);
            }
            nextTriggerTime = now + triggerDuration;
        }
    }

    private void Trigger(double now)
    {
        _triggered = true;
        var session = sessionEntity!.session;
        session[triggerBind] = now - firstTriggerTime;
        KVGame.Command(triggerCommand, session);
        KVSound.PlaySound(triggerSound, "Effect", loop: false, unique: false, reset: true, volume: 1f);
    }

    private void Release()
    {
        pressed = false;
        if (sessionEntity is not null)
        {
            sessionEntity.session[triggerBind] = false;
        }
    }
}
