using Glenspire.Progression.Heroes;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Progression;

namespace Glenspire.Play.Field;

/// <summary>
/// Keeps the heroes on the battlefield in step with the line-up the player saved for the current mode and sub-mode
/// (player "Modes".&lt;mode&gt;.&lt;sub-mode&gt;: "Holdings" holding id -&gt; HeroID, and "Leader"). A hero stands in
/// a holding when its holding unit and its hero unit are in the world. Every operation is static and works on the
/// session, the player entity and the battle world (<see cref="UnitFactory.World"/>); after each change the line-up is
/// recounted by attack type, which feeds the stat recalculation and the party flags of the boosts.
/// </summary>
public sealed partial class HeroPlacement : PZBehaviour
{
    /// <summary>The tapping hero's id.</summary>
    public const string ClickerID = UnitFactory.ClickerID;

    /// <summary>The mode whose leader is shown on a holding.</summary>
    public const string NormalGame = "NormalGame";

    /// <summary>The boost id of the leader's bonus.</summary>
    public const string LeaderBuffID = "Leader";

    /// <summary>The boost id of the tapping hero's job bonus.</summary>
    public const string ClickerBuffID = "ClickerBonus";

    private const string Holdings = "Holdings";
    private const string HoldingKey = "Holding";
    private const string Leader = "Leader";

    /// <summary>The recalculations a line-up change asks for.</summary>
    private static readonly string[] RecalcStats =
    [
        "Holding1And2ATKRate", "Holding7And8ATKRate", "MajorATKTypeATKRate", "MinorATKTypeATKRate",
        "MajorATKTypeATKSpeedBonus", "MinorATKTypeATKSpeedBonus",
    ];

    /// <summary>The attack types the line-up is counted by.</summary>
    public static readonly string[] ATKTypes = ["Melee", "Ranged", "Magic"];

    /// <summary>Session "Map"."Holdings": the current map's holdings, keyed "1", "2", ... in map order.</summary>
    public static KVEntity MapHoldings => KVGame.session["Map"][Holdings];

    /// <summary>The current line-up: the current mode's sub-mode of the player.</summary>
    public static KVEntity SubMode => PlayerSubMode;

    private static IWorld? World => UnitFactory.World;

    /// <summary>
    /// Puts the saved line-up into the world, or with <paramref name="autoDeploy"/> and no saved "Holdings" an
    /// automatic one (each holding in map order gets the free hero of lowest "Order"); makes the tapping hero in a
    /// mode with "UseClicker" (in "NormalGame" only once the tutorial "JoinNewHeroFighter" is done); then the leader,
    /// the counts and the leader's holding. A saved hero without a view is left out (logged) and keeps its place in
    /// the line-up.
    /// </summary>
    public static void DeployHeroes(bool autoDeploy)
    {
        HeroManager.UpdateHeroes(true);
        if (CurrentMode["UseClicker"]
            && (CurrentMode["Mode"].ToString() != NormalGame || player["Tutorials"]["JoinNewHeroFighter"]))
            SetClicker();
        var saved = SubMode[Holdings];
        if (autoDeploy && !saved)
        {
            foreach (var holding in MapHoldings)
            {
                if (FirstFreeHero() is { } hero)
                    EntryDown(holding, hero);
            }
        }
        else
        {
            foreach (var entry in saved)
            {
                var view = HeroManager.GetHero(entry.ToString());
                if (!view)
                {
                    KVShared.Log.Warn("Line-up holding {0} names hero [{1}], who has no view; left out", entry.ID, entry);
                    continue;
                }
                EntryDown(MapHoldings[entry.ID!], view);
            }
        }
        UpdateLeader();
        UpdateHoldings();
        // The leader was chosen before the views learnt their holdings from the line-up just placed.
        if (KVGame.session["CurrentLeader"])
            KVGame.session["LeaderHolding"] = HeroManager.GetHero(KVGame.session["CurrentLeader"][UnitKeys.HeroID].ToString())[HoldingKey];
    }

    /// <summary>Takes every hero and the tapping hero out of the world; the saved line-up and leader stay.</summary>
    public static void UndeployHeroes()
    {
        if (SubMode[Leader])
        {
            DropLeaderBonus();
            KVGame.session["CurrentLeader"] = false;
        }
        DropClicker();
        foreach (var heroID in HeroManager.GetHoldings())
            DropHolding(HeroManager.GetHero(heroID.ToString()));
        UpdateHoldings();
    }

    /// <summary>
    /// Selects a hero for placement: "Unselect" on the previously selected hero's unit, "Select" on this one's,
    /// session "EntryUp" = a link to its view, and the session event "EntryUp".
    /// </summary>
    public static void EntryUp(KVEntity heroEntity)
    {
        if (LiveUnit(KVGame.session["EntryUp"][UnitKeys.Handle]) is { } previous)
            previous.Event("Unselect", KVEntity.Empty);
        if (LiveUnit(heroEntity[UnitKeys.Handle]) is { } selected)
            selected.Event("Select", KVEntity.Empty);
        var view = HeroManager.GetHero(heroEntity[UnitKeys.HeroID].ToString());
        KVGame.session["EntryUp"] = view.Link() ?? KVEntity.Empty;
        KVGame.SessionEvent("EntryUp", heroEntity);
    }

    /// <summary>
    /// Places, moves, swaps or takes out a hero (<paramref name="heroView"/>, or the selected one of session "EntryUp"
    /// when none is given). With no holding, a placed hero leaves the field and the line-up. Dropped on the holding it
    /// stands in, only its missing holding unit is made. Dropped on an occupied holding, the occupant moves to the
    /// hero's old holding, or leaves the field when the hero had none.
    /// </summary>
    public static void EntryDown(KVEntity? holdingEntity, KVEntity? heroView)
    {
        if (Utility.IsNullOrFalse(heroView))
            heroView = KVGame.session["EntryUp"];
        if (Utility.IsNullOrFalse(heroView))
            return;
        var holdings = SubMode[Holdings];
        var heroID = heroView![UnitKeys.HeroID].ToString();
        var from = HoldingOf(holdings, heroID);
        var noHolding = Utility.IsNullOrFalse(holdingEntity);
        if (from is not null && noHolding)
        {
            DropHolding(heroView);
            holdings[from] = false;
            UpdateHoldings();
            return;
        }
        if (noHolding)
            return;
        var target = holdingEntity!.ID ?? "";
        if (!heroView[UnitKeys.ParentHandle])
        {
            var context = KVEntity.Empty;
            context["HoldingID"] = target;
            UnitFactory.MakeHolding(heroView, context, KVVectorMath.ExtractEntityXYZ(holdingEntity));
        }
        if (from == target)
            return;
        if (from is not null)
            holdings[from] = false;
        var occupant = holdings[target].ToString();
        if (occupant.Length > 0 && occupant != heroID)
        {
            if (from is not null)
                EntryDown(MapHoldings[from], HeroManager.GetHero(occupant));
            else
                DropHolding(HeroManager.GetHero(occupant));
        }
        SubMode[Holdings][target] = heroID;
        if (LiveUnit(heroView[UnitKeys.ParentHandle]) is { } holdingUnit)
            holdingUnit.Event("ChangeHolding", holdingEntity);
        UpdateHoldings();
        // Before the first leader is chosen (an automatic line-up at the mode's start) there is no leader to follow.
        var leader = KVGame.session["CurrentLeader"][UnitKeys.HeroID].ToString();
        if (CurrentMode["Mode"].ToString() == NormalGame && leader.Length > 0)
            KVGame.session["LeaderHolding"] = HeroManager.GetHero(leader)[HoldingKey];
    }

    /// <summary>Places a hero into the first holding of the map that no hero of the line-up holds; nothing when all are taken.</summary>
    public static void EntryDownEmpty(KVEntity heroView)
    {
        foreach (var holding in MapHoldings)
        {
            if (!holding["Up"])
            {
                EntryDown(holding, heroView);
                return;
            }
        }
    }

    /// <summary>
    /// Takes a hero's units out of the world (its holding unit takes the hero unit with it) and deletes the view's
    /// "ParentHandle"; the saved line-up is not touched. The leader of a mode with "UseLeader" hands over to the
    /// tapping hero, with the teaser "LeaderUndeployed".
    /// </summary>
    public static void DropHolding(KVEntity heroView)
    {
        if (LiveUnit(heroView[UnitKeys.Handle]) is { } hero)
            hero.Event("Unselect", KVEntity.Empty);
        var heroID = heroView[UnitKeys.HeroID].ToString();
        if (CurrentMode["UseLeader"] && heroID.Length > 0 && KVGame.session["CurrentLeader"][UnitKeys.HeroID].ToString() == heroID)
        {
            ChangeLeader(ClickerID);
            TutorialManager.StartTeaser("LeaderUndeployed");
        }
        if (LiveUnit(heroView[UnitKeys.ParentHandle]) is { } holding)
            World?.RemoveUnit(holding);
        heroView[UnitKeys.ParentHandle] = false;
    }

    /// <summary>The first holding id of the line-up whose hero is <paramref name="heroID"/>, or null.</summary>
    private static string? HoldingOf(KVEntity holdings, string heroID)
    {
        if (heroID.Length == 0)
            return null;
        foreach (var entry in holdings)
        {
            if (entry.ToString() == heroID)
                return entry.ID;
        }
        return null;
    }

    /// <summary>
    /// The hero view that automatic placement takes next: not lent out or away ("Fellowship", "Supporter",
    /// "SupporterDeployed", "RelicFellowship"), not the tapping hero ("Type" "Click"), not in the field ("Handle"),
    /// the lowest "Order" first (ties keep the view order).
    /// </summary>
    private static KVEntity? FirstFreeHero()
    {
        KVEntity? best = null;
        foreach (var view in KVGame.session[HeroManager.HeroesView])
        {
            if (view.IsValue || view["Fellowship"] || view["Supporter"] || view["SupporterDeployed"] || view["RelicFellowship"]
                || view["Type"].ToString() == "Click" || view[UnitKeys.Handle])
                continue;
            if (best is null || view["Order"].CompareTo(best["Order"]) < 0)
                best = view;
        }
        return best;
    }

    /// <summary>The live unit of the world with the handle held by the entity, or null.</summary>
    private static Unit? LiveUnit(KVEntity handle)
    {
        if (!handle || World?.GetUnit(handle.GetInt()) is not { } unit || unit.IsDestroyed)
            return null;
        return unit;
    }
}
