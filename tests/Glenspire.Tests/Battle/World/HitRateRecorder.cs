using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.World;

/// <summary>Keeps a copy of the last "Hit" context its game saw, after the buffs' "BeforeHit" changed it.</summary>
public sealed class HitRateRecorder : UnitComponent
{
    public static KVEntity Last
    {
        get => GameRuntime.Current.State<Seen>().Last;
        private set => GameRuntime.Current.State<Seen>().Last = value;
    }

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

    private sealed class Seen
    {
        public KVEntity Last { get; set; } = KVEntity.Empty;
    }
}
