using Glenspire.Framework.Session;
using Glenspire.Play.Field;
using Glenspire.Progression.Boosts;

namespace Glenspire.Progression.Heroes;

public partial class HeroManager : IBoostFollower
{
    /// <summary>
    /// A hero level cap that changed rebuilds every hero view; the awaken-ability rate-up syncs them; the leader
    /// bonus re-prices every hero's "LeaderBonus" and, while a mode is running, re-applies the line-up's leader.
    /// </summary>
    void IBoostFollower.OnBoostRecalculated(BoostFamily family, string type)
    {
        switch (family)
        {
            case BoostFamily.HeroLevelCap:
                UpdateHeroes(true);
                break;
            case BoostFamily.AwakenAbilRateUp:
                UpdateHeroes(false);
                break;
            case BoostFamily.LeaderBonus:
                foreach (var view in KVGame.session["HeroesView"].ToList())
                {
                    if (!view.IsValue)
                        UpdateLeaderEntity(view);
                }
                if (KVGame.session["PlayMode"]["Mode"])
                    HeroPlacement.UpdateLeader();
                break;
        }
    }
}
