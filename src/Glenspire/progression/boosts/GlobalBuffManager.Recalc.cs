using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Progression.Boosts;

public partial class GlobalBuffManager
{
    /// <summary>The session flags that ask the stat engine to recompute what depends on a type.</summary>
    public const string Recalc = "Recalc";

    /// <summary>
    /// Brings what depends on a boost type up to date with its entries, by the type's family
    /// (<see cref="BoostFamilies"/>; a name outside the table does nothing): the product or sum into session
    /// "GlobalBoost", a stat recalculation request, or the one feature that caches it (told through
    /// <see cref="IBoostFollower"/>).
    /// </summary>
    public static void RecalcBuff(string type)
    {
        if (BoostFamilies.Of(type) is not { } family)
            return;
        var boosts = KVGame.session[Boosts];
        switch (family)
        {
            case BoostFamily.Rate:
                boosts[type] = GetRateBonus(type);
                return;
            case BoostFamily.Sum:
                boosts[type] = GetSumBonus(type);
                return;
            case BoostFamily.Stat:
                KVGame.session[Recalc][type] = true;
                return;
            case BoostFamily.Passive:
                return;
            case BoostFamily.SeasonEvent:
                string key = KVSystem.GetEntity("SeasonEvent", type)["Setting"]["Type"].ToString();
                if (key.Length > 0)
                    boosts[key] = GetSumBonus(type);
                else
                    KVShared.Log.Warn("Season event boost [{0}] has no \"SeasonEvent\" row with a \"Setting\".\"Type\": no value", type);
                break;
            case BoostFamily.SeasonReward:
                foreach (var season in KVSystem.GetEntities("SeasonEvent"))
                {
                    if (season["Setting"]["ShowHotTimeBuff"].ToString() != type)
                        continue;
                    boosts[season["Setting"]["Type"].ToString() + "Reward"] = GetSumBonus(type);
                    break;
                }
                return;
            case BoostFamily.HeroLevelCap:
                var sum = GetSumBonus(type);
                if (sum.GetDouble() == boosts[type].GetDouble())
                    return;
                boosts[type] = sum;
                break;
            case BoostFamily.AwakenAbilRateUp:
                break;
            default:
                boosts[type] = GetSumBonus(type);
                break;
        }
        IBoostFollower.Tell(family, type);
    }
}
