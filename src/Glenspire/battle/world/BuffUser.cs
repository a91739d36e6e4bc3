using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Battle.World;

/// <summary>
/// Shows a unit's buffs: a buff with an "Icon" is announced under session "BuffEvents".&lt;buff id&gt; for 3
/// seconds, a "BuffScale" multiplies the unit's scale and a "BuffEffect" (a pooled <see cref="KVEffect"/> with
/// "BuffEffectContext" as its context, on the unit's clock and layer) stays bound to the unit while the buff
/// lasts (one of each per buff id), and a refresh plays the buff's "BuffStartEffect" once, bound to the unit.
/// </summary>
public sealed class BuffUser : UnitComponent
{
    /// <summary>Seconds a buff icon announcement stays.</summary>
    public const double IconSeconds = 3;

    private readonly Dictionary<string, float> _scales = new();
    private readonly Dictionary<string, KVEffect> _effects = new();

    public void AddBuff(KVEntity context)
    {
        string buffId = context.ID ?? "";
        if (buffId.Length == 0)
            return;
        if (!Utility.IsNullOrFalse(context[UnitKeys.Icon]))
        {
            var announce = KVEntity.Empty;
            announce[UnitKeys.Icon] = context[UnitKeys.Icon];
            announce[UnitKeys.Duration] = IconSeconds;
            announce[UnitKeys.Handle] = entity[UnitKeys.Handle];
            KVGame.session["BuffEvents"][buffId] = announce;
        }
        var scale = context["BuffScale"];
        if (!Utility.IsNullOrFalse(scale))
        {
            UndoScale(buffId);
            float factor = (float)scale.GetDouble();
            if (factor > 0)
            {
                _scales[buffId] = factor;
                Transform.LocalScale *= factor;
            }
        }
        var effectName = context["BuffEffect"];
        if (!Utility.IsNullOrFalse(effectName) && unit is not null)
        {
            EndEffect(buffId);
            var given = context["BuffEffectContext"];
            var effectContext = Utility.IsNullOrFalse(given) || given.IsValue ? KVEntity.Empty : given.Clone();
            effectContext["Loop"] = true;
            effectContext[UnitKeys.Bind] = entity[UnitKeys.Handle];
            effectContext[UnitKeys.Time] = Utility.IsNullOrFalse(entity[UnitKeys.Time]) ? KVTime.Game : entity[UnitKeys.Time];
            effectContext["Layer"] = GameObject.Layer;
            if (KVEffect.MakeEffect(effectName.ToString(), effectContext, unit) is { } effect)
                _effects[buffId] = effect;
        }
    }

    public void RefreshBuff(KVEntity context)
    {
        var startEffect = context["BuffStartEffect"];
        if (Utility.IsNullOrFalse(startEffect) || unit is null)
            return;
        var effectContext = KVEntity.Empty;
        effectContext[UnitKeys.Bind] = entity[UnitKeys.Handle];
        effectContext["Layer"] = GameObject.Layer;
        KVEffect.MakeEffect(startEffect.ToString(), effectContext, unit);
    }

    public void RemoveBuff(KVEntity context)
    {
        string buffId = context.ID ?? "";
        UndoScale(buffId);
        EndEffect(buffId);
    }

    private void EndEffect(string buffId)
    {
        // The effect may have been returned and reused meanwhile: end it only while it still follows this unit.
        if (_effects.Remove(buffId, out var effect) && effect.IsLive && effect.context[UnitKeys.Bind] == entity[UnitKeys.Handle])
            effect.EndEffect();
    }

    private void UndoScale(string buffId)
    {
        if (_scales.Remove(buffId, out var factor))
            Transform.LocalScale /= factor;
    }
}
