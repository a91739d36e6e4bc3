using System.Numerics;
using Glenspire.Engine.UI;

namespace Glenspire.UI;

/// <summary>
/// Grows its element's preferred layout size from 0 x 0 (hidden) to <see cref="size"/> (shown) and back, eased so
/// both directions start fast and slow down. An axis the layout does not use (preferred value -1) is left alone,
/// yet a change still lasts its duration. Paced by the engine's scaled frame time.
/// </summary>
public sealed class KVUILayoutElement : KVUIOnOffTransition
{
    /// <summary>Seconds of a change to on.</summary>
    public float onDuration = 0.3f;

    /// <summary>Seconds of a change to off.</summary>
    public float offDuration = 0.3f;

    /// <summary>The preferred size of the shown state; screen fitting may change it before the first change.</summary>
    public Vector2 size;

    /// <summary>The element's layout settings.</summary>
    public LayoutElement? layoutElement;

    /// <summary>Progress from hidden (0) to shown (1).</summary>
    public float currentTime;

    public override void AutoBind() => layoutElement ??= GetComponent<LayoutElement>();

    public override void OnInit()
    {
        AutoBind();
        currentTime = currentState ? 1f : 0f;
        Apply(currentState ? 1f : 0f);
    }

    public override bool OnUpdate()
    {
        var finished = KVUIEase.Advance(ref currentTime, currentState, Time.DeltaTime, onDuration, offDuration);
        Apply(KVUIEase.Eased(currentTime, currentState));
        return finished;
    }

    private void Apply(float e)
    {
        if (layoutElement is null)
        {
            return;
        }
        if (layoutElement.PreferredWidth >= 0f)
        {
            layoutElement.PreferredWidth = size.X * e;
        }
        if (layoutElement.PreferredHeight >= 0f)
        {
            layoutElement.PreferredHeight = size.Y * e;
        }
    }
}
