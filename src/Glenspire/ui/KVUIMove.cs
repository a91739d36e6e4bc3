using System.Numerics;
using Glenspire.Engine.Transforms;

namespace Glenspire.UI;

/// <summary>
/// Slides its element between its place (shown) and a displacement <see cref="offset"/> (hidden), eased so both
/// directions start fast and slow down. Only the change of displacement is applied each frame, so a position the
/// layout gives the element meanwhile is kept. Paced by the engine's scaled frame time; the named clocks' pauses do
/// not hold it.
/// </summary>
public sealed class KVUIMove : KVUIOnOffTransition
{
    /// <summary>Seconds of a change to on.</summary>
    public float onDuration = 0.3f;

    /// <summary>Seconds of a change to off.</summary>
    public float offDuration = 0.3f;

    /// <summary>The displacement of the hidden state; screen fitting may change it before the first change.</summary>
    public Vector3 offset;

    /// <summary>The element's rectangle.</summary>
    public UIRect? rect;

    /// <summary>Progress from hidden (0) to shown (1).</summary>
    public float currentTime;

    /// <summary>The displacement applied now.</summary>
    public Vector3 currentOffset;

    public override void AutoBind() => rect ??= UIRects.Of(Transform);

    public override void OnInit()
    {
        AutoBind();
        currentTime = currentState ? 1f : 0f;
        ApplyOffset(currentState ? Vector3.Zero : offset);
    }

    public override bool OnUpdate()
    {
        var finished = KVUIEase.Advance(ref currentTime, currentState, Time.DeltaTime, onDuration, offDuration);
        var e = KVUIEase.Eased(currentTime, currentState);
        ApplyOffset(offset + ((Vector3.Zero - offset) * e));
        return finished;
    }

    private void ApplyOffset(Vector3 d)
    {
        AutoBind();
        var move = d - currentOffset;
        rect!.AnchoredPosition += new Vector2(move.X, move.Y);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = local with { Z = local.Z + move.Z };
        currentOffset = d;
    }
}
