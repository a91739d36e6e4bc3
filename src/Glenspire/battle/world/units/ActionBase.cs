using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// The first component of every unit. Its "Effect" handler shows the effect template named by the context's
/// "Resource" at the unit, raised by "Y" and scaled by "Scale", for "Duration" seconds (1 when absent).
/// A name that no template has is logged once and skipped.
/// </summary>
public class ActionBase : UnitComponent
{
    private const double DefaultEffectSeconds = 1;

    public void Effect(KVEntity context)
    {
        if (UnitEffects.Spawn(context["Resource"].ToString(), context, null) is not { } effect)
            return;
        effect.Transform.Position += Transform.Position;
        var duration = context[UnitKeys.Duration];
        UnitEffects.RemoveLater(this, effect, Utility.IsNullOrFalse(duration) ? DefaultEffectSeconds : duration.GetDouble());
    }
}
