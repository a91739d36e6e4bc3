using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.World;

/// <summary>Keeps a copy of the last "Hit" context it saw, after the buffs' "BeforeHit" changed it.</summary>
public sealed class HitRateRecorder : UnitComponent
{
    public static KVEntity Last { get; private set; } = KVEntity.Empty;

    public void Hit(KVEntity context)
    {
        var seen = KVEntity.Empty;
        foreach (var key in new[] { "DamageRate", "FixDamage" })
        {
            if (!Utility.IsNullOrFalse(context[key]))
                seen[key] = context[key].GetDouble();
        }
        Last = seen;
    }
}
