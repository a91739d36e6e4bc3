using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;

namespace Glenspire.Raid;

/// <summary>
/// Which supporter (a hero a clan member lent) stands on which raid holding, and the world kept in step with it.
/// A supporter is named by its lender's token. The choice lives in session "ClanRaidView"."Deploy"."Holdings"
/// (holding id → token, with "Count" inside it while anything stands), the server's stored choice in session
/// "ClanRaid"."Holdings". A holding holds one supporter; placing another one there takes the first off. Nothing is
/// reported: a placement whose supporter is gone is skipped and not counted.
/// </summary>
public static class ClanRaidHeroPlacement
{
    /// <summary>The key inside the placement map that counts the standing supporters.</summary>
    public const string Count = "Count";

    private static KVEntity Session => KVGame.session;

    private static KVEntity Placement => Session[RaidKeys.ClanRaidView]["Deploy"]["Holdings"];

    private static KVEntity MapHoldings => Session["Map"]["Holdings"];

    /// <summary>The hero view of the supporter lent by <paramref name="userToken"/> for <paramref name="holding"/>; empty when there is none.</summary>
    public static KVEntity GetHero(string holding, string userToken)
    {
        if (holding.Length == 0 || userToken.Length == 0)
            return KVEntity.Empty;
        var hero = Session[RaidKeys.ClanRaidView]["Supporters"][holding][userToken]["Hero"];
        return hero.IsExist() && !hero.IsValue ? hero : KVEntity.Empty;
    }

    /// <summary>
    /// Places the supporter <paramref name="heroView"/> of <paramref name="userToken"/> on the map holding
    /// <paramref name="holdingEntity"/> (an entry of "Map"."Holdings"), or takes it off when that is null or empty.
    /// Placing it where it stands changes nothing; placing it where another stands takes that one off.
    /// </summary>
    public static void EntryDown(KVEntity? holdingEntity, KVEntity heroView, string userToken)
    {
        var current = CurrentHolding(heroView);
        if (holdingEntity is null || !holdingEntity.IsExist() || string.IsNullOrEmpty(holdingEntity.ID))
        {
            if (current is null)
                return;
            DropHolding(heroView);
            Placement[current] = false;
            UpdateHoldings();
            return;
        }
        string target = holdingEntity.ID;
        if (!heroView[UnitKeys.ParentHandle].IsExist())
        {
            HeroManager.UpdateHeroEntity(heroView, heroView);
            var holding = KVEntity.Empty;
            holding["HoldingID"] = target;
            UnitFactory.MakeHolding(heroView, holding, KVVectorMath.ExtractEntityXYZ(holdingEntity));
        }
        if (current == target)
            return;
        if (current is not null)
            Placement[current] = false;
        var standing = Placement[target].ToString();
        if (standing.Length > 0 && standing != userToken)
        {
            var other = GetHero(target, standing);
            if (other.IsExist())
                DropHolding(other);
        }
        Placement[target] = userToken;
        if (heroView[UnitKeys.ParentHandle].IsExist() && PZWorld.inst?.GetUnit(heroView[UnitKeys.ParentHandle].GetInt()) is { } parent)
            parent.Event("ChangeHolding", holdingEntity);
        UpdateHoldings();
    }

    /// <summary>
    /// Refreshes the flags from the placement map: no "Up" on any map holding and no "Holding" on any supporter, then
    /// for each placement whose supporter exists its "Holding", the holding's "Up" and one more in "Count" (absent
    /// while none stands).
    /// </summary>
    public static void UpdateHoldings()
    {
        foreach (var holding in MapHoldings)
        {
            if (!holding.IsValue)
                holding["Up"] = false;
        }
        foreach (var group in Session[RaidKeys.ClanRaidView]["Supporters"])
        {
            if (group.IsValue)
                continue;
            foreach (var supporter in group)
            {
                if (!supporter.IsValue)
                    supporter["Hero"]["Holding"] = false;
            }
        }
        var placement = Placement;
        placement[Count] = false;
        int count = 0;
        foreach (var entry in placement.ToList())
        {
            if (!entry.IsValue || entry.ID is not { } id)
                continue;
            var hero = GetHero(id, entry.ToString());
            if (!hero.IsExist())
                continue;
            hero["Holding"] = id;
            count++;
            MapHoldings[id]["Up"] = true;
        }
        if (count > 0)
            placement[Count] = count;
    }

    /// <summary>
    /// Puts the placed supporters into the world: the current placement, or the server's stored one when that is
    /// empty (copied entry by entry). A placement without its supporter, or whose hero already has a unit in the
    /// world, is passed over. With <paramref name="autoDeploy"/> and a sub-mode without holdings only the flags refresh.
    /// </summary>
    public static void DeployHeroes(bool autoDeploy)
    {
        HeroManager.UpdateHeroes(true);
        if (autoDeploy && !Play.Modes.PlayMode.GetCurrentPlayerSubMode()["Holdings"].IsExist())
        {
            UpdateHoldings();
            return;
        }
        var source = HasPlacement(Placement) ? Placement : Session["ClanRaid"]["Holdings"];
        foreach (var entry in source.ToList())
        {
            if (!entry.IsValue || entry.ID is not { } id)
                continue;
            var hero = GetHero(id, entry.ToString());
            if (!hero.IsExist() || WorldUtil.GetWorldHeroUnit(PZWorld.inst, hero[UnitKeys.HeroID].ToString()) is not null)
                continue;
            var holding = MapHoldings[id];
            if (holding.IsExist())
                EntryDown(holding, hero, entry.ToString());
        }
        UpdateHoldings();
    }

    /// <summary>Takes every placed supporter off the world and out of the placement map.</summary>
    public static void UndeployHeroes()
    {
        foreach (var entry in Placement.ToList())
        {
            if (entry.IsValue && entry.ID is { } id)
            {
                var hero = GetHero(id, entry.ToString());
                if (hero.IsExist())
                    DropHolding(hero);
            }
        }
        UpdateHoldings();
    }

    private static bool HasPlacement(KVEntity placement) =>
        placement.Any(e => e.IsValue && e.ID is { } id && id != Count);

    private static string? CurrentHolding(KVEntity heroView)
    {
        var token = heroView["ClanToken"].ToString();
        if (token.Length == 0)
            return null;
        foreach (var entry in Placement)
        {
            if (entry.IsValue && entry.ID is { } id && id != Count && entry.ToString() == token)
                return id;
        }
        return null;
    }

    private static void DropHolding(KVEntity heroView)
    {
        var world = PZWorld.inst;
        if (heroView[UnitKeys.Handle].IsExist() && world?.GetUnit(heroView[UnitKeys.Handle].GetInt()) is { } hero)
            hero.Event("Unselect", KVEntity.Empty);
        if (heroView[UnitKeys.ParentHandle].IsExist() && world?.GetUnit(heroView[UnitKeys.ParentHandle].GetInt()) is { } parent)
            world.RemoveUnit(parent);
        heroView[UnitKeys.ParentHandle] = false;
        var holding = heroView["Holding"].ToString();
        if (holding.Length > 0)
            Placement[holding] = false;
        heroView["Holding"] = false;
    }
}
