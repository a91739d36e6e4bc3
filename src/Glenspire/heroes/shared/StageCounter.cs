using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Heroes;

/// <summary>
/// A hero's per-stage counters: the key "Stage" + name on the hero's entity ("StageMeteorCount",
/// "StageTornadoCount", ...), raised by the family and read capped by the global value "StageHeroCheckMaxValue"
/// (an absent cap counts as none). A family only raises its counters; what clears them is the stage's own business.
/// </summary>
public static class StageCounter
{
    public const string CapKey = "StageHeroCheckMaxValue";

    /// <summary>The entity key of the counter.</summary>
    public static string Key(string name) => "Stage" + name;

    /// <summary>Raises the counter by <paramref name="by"/> (an integer count stays an integer).</summary>
    public static void Add(KVEntity hero, string name, int by = 1)
    {
        string key = Key(name);
        hero[key] = EntityRead.Int(hero, key) + by;
    }

    /// <summary>The counter as it stands, uncapped (0 when absent).</summary>
    public static double Raw(KVEntity hero, string name) => EntityRead.Number(hero, Key(name));

    /// <summary>The counter capped by the global "StageHeroCheckMaxValue" (uncapped when that value is absent).</summary>
    public static double Capped(KVEntity hero, string name)
    {
        double raw = Raw(hero, name);
        var cap = KVSystem.GetGV(CapKey);
        return cap.IsExist() ? Math.Min(raw, cap.GetDouble()) : raw;
    }
}
