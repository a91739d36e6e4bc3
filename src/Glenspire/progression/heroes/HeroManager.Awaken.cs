using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Field;

namespace Glenspire.Progression.Heroes;

public partial class HeroManager
{
    /// <summary>The heroes whose summons outlive an awaken ability refund; the Cannoneer's also outlive a page change.</summary>
    private const string Cannoneer = "Cannoneer", Witch = "Witch";

    /// <summary>
    /// The server's awakening of a hero: the record's "Awaken", the awaken costume worn (every other costume put off),
    /// the hero taken out of its holding, refreshed and put back into the same one with a new unit (a hero off the
    /// field stays off), and the session event "Awaken" with the new icon.
    /// </summary>
    public static void Awaken(string heroID, int awaken)
    {
        var view = GetHero(heroID);
        Player["Heroes"][heroID][HeroStatKeys.Awaken] = awaken;
        var costumes = Player["Costumes"][heroID];
        foreach (var costume in costumes)
        {
            if (!costume.IsValue)
                costume["Active"] = false;
        }
        costumes["Awaken"]["Acquired"] = true;
        costumes["Awaken"]["Active"] = true;
        string holdingID = view["Holding"].ToString();
        var holding = holdingID.Length > 0 ? KVGame.session["Map"]["Holdings"][holdingID] : null;
        HeroPlacement.EntryDown(null, view);
        UpdateMyHeroEntity(view);
        if (holding is not null && holding.IsExist())
            HeroPlacement.EntryDown(holding, view);
        var context = KVEntity.Empty;
        context[UnitKeys.HeroID] = heroID;
        context[UnitKeys.Handle] = view[UnitKeys.Handle];
        context["Icon"] = view["Icon"];
        KVGame.SessionEvent("Awaken", context);
    }

    /// <summary>The record's "Awaken" without a costume change, a re-placement or an event; the view is refreshed.</summary>
    public static void AwakenSlotAdd(string heroID, int awaken)
    {
        Player["Heroes"][heroID][HeroStatKeys.Awaken] = awaken;
        UpdateMyHeroEntity(GetHero(heroID));
    }

    /// <summary>A drawn awaken ability (a copy of the server's entity) on the record's current page; the view is refreshed.</summary>
    public static void AwakenAbilityBuy(string heroID, string abilityID, KVEntity ability)
    {
        AwakenPage(heroID)[abilityID] = ability.Clone();
        UpdateMyHeroEntity(GetHero(heroID));
    }

    /// <summary>The new level of an awaken ability of the record's current page; the view is refreshed.</summary>
    public static void AwakenAbilityUp(string heroID, string abilityID, int level)
    {
        AwakenPage(heroID)[abilityID][HeroStatKeys.Level] = level;
        UpdateMyHeroEntity(GetHero(heroID));
    }

    /// <summary>
    /// A refunded awaken ability leaves the record's current page: the hero's unit on the field drops its summons
    /// (not the Cannoneer's nor the Witch's), the view's ability stats are emptied; the caller refreshes the view.
    /// </summary>
    public static void AwakenAbilityRefund(string heroID, string abilityID)
    {
        if (heroID is not (Cannoneer or Witch))
            UnsummonAll(heroID);
        UnitUtil.InitHeroAbility(GetHero(heroID));
        AwakenPage(heroID)[abilityID] = false;
    }

    /// <summary>
    /// Another awaken page: the view's page flags and "CurrentAwakenPage", the record's "CurrentAwakenPage", and the
    /// hero's unit drops its summons (not the Cannoneer's); the caller refreshes the view.
    /// </summary>
    public static void AwakenPageChange(string heroID, int pageIndex)
    {
        var view = GetHero(heroID);
        view["AwakenPage"][view["CurrentAwakenPage"].ToString()]["On"] = false;
        view["CurrentAwakenPage"] = pageIndex;
        view["AwakenPage"][pageIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)]["On"] = true;
        Player["Heroes"][heroID]["CurrentAwakenPage"] = pageIndex;
        if (heroID != Cannoneer)
            UnsummonAll(heroID);
    }

    /// <summary>The new level of an exceed trait; the view is refreshed.</summary>
    public static void ExceedTraitUp(string heroID, string traitID, int level)
    {
        Player["Heroes"][heroID]["ExceedTraits"][traitID][HeroStatKeys.Level] = level;
        UpdateMyHeroEntity(GetHero(heroID));
    }

    /// <summary>Every exceed trait back to level 0 and none active; the view is refreshed.</summary>
    public static void ExceedTraitReset(string heroID)
    {
        Player["Heroes"][heroID]["ExceedTraits"] = false;
        UpdateMyHeroEntity(GetHero(heroID));
    }

    /// <summary>An exceed trait into a slot, or out of it (false: its stat is emptied first); the view is refreshed.</summary>
    public static void ExceedTraitActive(string heroID, string traitID, KVEntity activeSlot)
    {
        var view = GetHero(heroID);
        if (!activeSlot)
            UnitUtil.InitHeroAbility(view);
        Player["Heroes"][heroID]["ExceedTraits"][traitID]["ActiveSlot"] = activeSlot ? activeSlot.Clone() : false;
        UpdateMyHeroEntity(view);
    }

    /// <summary>The record's awaken abilities of its current page ("AwakenAbils", or "AwakenAbils" + the page number).</summary>
    private static KVEntity AwakenPage(string heroID)
    {
        var record = Player["Heroes"][heroID];
        return record["AwakenAbils" + HeroUtil.GetAwakenAbilPresetIndex(record)];
    }

    /// <summary>The unit event "UnsummonAll" on the hero's unit on the field, if it has one.</summary>
    private static void UnsummonAll(string heroID)
    {
        if (WorldUtil.GetWorldHeroUnit(UnitFactory.World, heroID) is { } unit)
            unit.Event("UnsummonAll", KVEntity.Empty);
    }
}
