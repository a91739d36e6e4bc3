using Glenspire.Framework.Session;
using Glenspire.Play.Field;
using Glenspire.Progression.Boosts;

namespace Glenspire.Progression.Heroes;

public partial class HeroManager : IBoostFollower
{
    /// <summary>Whether the leader is being re-applied after a leader bonus change (a leader whose own bonus is of that type must not start it again).</summary>
    private bool _reapplyingLeader;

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
            case BoostFamily.LeaderBonus when !_reapplyingLeader:
                _reapplyingLeader = true;
                try
                {
                    foreach (var view in KVGame.session["HeroesView"].ToList())
                    {
                        if (!view.IsValue)
                            UpdateLeaderEntity(view);
                    }
                    if (KVGame.session["PlayMode"]["Mode"])
                        HeroPlacement.UpdateLeader();
                }
                finally
                {
                    _reapplyingLeader = false;
                }
                break;
        }
    }
}
