using Glenspire.Entity;
using Glenspire.Framework;

namespace Glenspire.Battle.World;

/// <summary>
/// Shows a unit's buffs: a buff with an "Icon" is announced under session "BuffEvents".&lt;buff id&gt; for 3
/// seconds, and a "BuffScale" multiplies the unit's scale while the buff lasts (one scale per buff id).
/// </summary>
public sealed class BuffUser : UnitComponent
{
    /// <summary>Seconds a buff icon announcement stays.</summary>
    public const double IconSeconds = 3;

    private readonly Dictionary<string, float> _scales = new();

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
    }

    public void RemoveBuff(KVEntity context) => UndoScale(context.ID ?? "");

    private void UndoScale(string buffId)
    {
        if (_scales.Remove(buffId, out var factor))
            Transform.LocalScale /= factor;
    }
}
