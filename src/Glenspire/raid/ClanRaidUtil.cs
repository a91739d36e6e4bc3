using Glenspire.Battle.Attack;
using Glenspire.Entity;

namespace Glenspire.Raid;

/// <summary>Rules of the clan raid. This form has the boss's stacked HP bar; the raid's other rules come with the raid.</summary>
public static class ClanRaidUtil
{
    /// <summary>The stacked HP bar {"Count", "Color"} of a boss with that HP left and bars of that size (<see cref="MultiHPBar.Make"/>).</summary>
    public static KVEntity MakeMultiHPBar(double realHP, double maxHP) => MultiHPBar.Make(realHP, maxHP);
}
