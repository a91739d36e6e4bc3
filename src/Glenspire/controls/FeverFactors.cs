using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Controls;

/// <summary>The multiplying and dividing shared by the tapping boosts.</summary>
internal static class FeverFactors
{
    /// <summary>Whether session "ClickerFever"."FeverMode"."Current" is above 0.</summary>
    public static bool FeverRunning => KVGame.session[TapKeys.ClickerFever][TapKeys.FeverMode]["Current"].GetDouble() > 0;

    /// <summary>
    /// Multiplies (or with <paramref name="undo"/> divides) each stat by the context's factor of the same key; a factor
    /// that is absent or 0 is skipped, since it could not be undone.
    /// </summary>
    public static void Apply(Unit unit, KVEntity buffContext, bool undo, params string[] keys)
    {
        foreach (var key in keys)
        {
            double factor = buffContext[key].GetDouble();
            if (factor == 0)
                continue;
            unit.entity[key] = undo ? unit.entity[key] / factor : unit.entity[key] * factor;
        }
    }
}
