using System.Numerics;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Effects;

/// <summary>Helps the buff-giving code keep its aura effects in step.</summary>
public static class EffectUtil
{
    /// <summary>
    /// True when the aura must be made again: it is missing or destroyed, or it is an "Aura" whose object is
    /// inactive (it was returned) while the option "RangeBuffEffect" is on.
    /// </summary>
    public static bool CheckResetAura(KVEffect? aura)
    {
        if (aura is null || aura.IsDestroyed || aura.GameObject.IsDestroyed)
            return true;
        return !Utility.IsNullOrFalse(aura.context["Aura"]) && !aura.GameObject.ActiveSelf && KVEffect.AurasShown;
    }

    /// <summary>Gives the aura the size of a range: its context "Scale" and its local scale become range × scaleBase.</summary>
    public static void ChangeRange(KVEffect? aura, double scaleBase, int range)
    {
        if (aura is null || aura.IsDestroyed)
            return;
        double scale = range * scaleBase;
        aura.context["Scale"] = scale;
        aura.Transform.LocalScale = new Vector3((float)scale);
    }
}
