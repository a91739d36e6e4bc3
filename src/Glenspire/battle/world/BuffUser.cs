using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework;

namespace Glenspire.Battle.World;

/// <summary>
/// Shows a unit's buffs: a buff with an "Icon" is announced under session "BuffEvents".&lt;buff id&gt; for 3
/// seconds, a "BuffScale" multiplies the unit's scale and a "BuffEffect" stays bound to the unit while the
/// buff lasts (one of each per buff id), and a refresh plays the buff's "BuffStartEffect" once.
/// </summary>
public sealed class BuffUser : UnitComponent
{
    /// <summary>Seconds a buff icon announcement stays.</summary>
    public const double IconSeconds = 3;

    /// <summary>Seconds a one-shot start effect stays.</summary>
    public const double StartEffectSeconds = 1;

    private readonly Dictionary<string, float> _scales = new();
    private readonly Dictionary<string, GameObject> _effects = new();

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
        if (!Utility.IsNullOrFalse(effectName))
        {
            EndEffect(buffId);
            if (UnitEffects.Spawn(effectName.ToString(), context["BuffEffectContext"], GameObject) is { } effect)
            {
                effect.SetLayerRecursively(GameObject.Layer);
                _effects[buffId] = effect;
            }
        }
    }

    public void RefreshBuff(KVEntity context)
    {
        var startEffect = context["BuffStartEffect"];
        if (Utility.IsNullOrFalse(startEffect))
            return;
        if (UnitEffects.Spawn(startEffect.ToString(), KVEntity.Empty, GameObject) is { } effect)
            UnitEffects.RemoveLater(this, effect, StartEffectSeconds);
    }

    public void RemoveBuff(KVEntity context)
    {
        string buffId = context.ID ?? "";
        UndoScale(buffId);
        EndEffect(buffId);
    }

    private void EndEffect(string buffId)
    {
        if (_effects.Remove(buffId, out var effect) && !effect.IsDestroyed)
            effect.Destroy();
    }

    private void UndoScale(string buffId)
    {
        if (_scales.Remove(buffId, out var factor))
            Transform.LocalScale /= factor;
    }
}
