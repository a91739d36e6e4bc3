using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Costumes;
using Glenspire.Progression.Heroes;
using Glenspire.Shell;

namespace Glenspire.Store.Heroes;

/// <summary>
/// The hero offers both hero stores show (the store's Heroes tab and the ranking store's heroes): an offer entry built
/// over the data hero from the server's offer and the player's hero, the buy popup's context of an entry, and the
/// purchase request made of the confirmed context.
/// </summary>
public static class HeroStoreOffers
{
    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>The player's level of the hero (0 while it is not hired).</summary>
    public static int Level(string heroID) => Player["Heroes"][heroID]["Level"].GetInt();

    /// <summary>
    /// An offer entry: a copy of the data hero; "Name", "Icon", "Awaken" and "BasePromote" from the hero's view when it
    /// has one; "HeroID"; "Price", "Count", "Slot", "Type", "Max" and "Value" from the server's
    /// <paramref name="offer"/> ("Max" forced for a hire of a hero already hired); "MaxCount" = "HeroStoreMaxScroll";
    /// "Level"; the key ability with its "Value"; the promotion shown (the view's, else promote 1 with the first
    /// promotion's need).
    /// </summary>
    public static KVEntity Entry(string heroID, KVEntity offer)
    {
        var entry = KVSystem.GetEntity("Heroes", heroID).Clone();
        var view = HeroManager.GetHero(heroID);
        if (view)
        {
            foreach (var key in (string[])["Name", "Icon", "Awaken", "BasePromote"])
                entry[key] = view[key].Clone();
        }
        entry["HeroID"] = heroID;
        entry["Price"] = offer["Price"].Clone();
        entry["Count"] = offer["Count"].Clone();
        entry["MaxCount"] = KVSystem.GetGV("HeroStoreMaxScroll").Clone();
        entry["Slot"] = offer["Slot"].Clone();
        entry["Type"] = offer["Type"].Clone();
        entry["Max"] = offer["Max"].Clone();
        int level = Level(heroID);
        if (offer["Type"].ToString() == "Hero" && level != 0)
            entry["Max"] = true;
        entry["Level"] = level;
        entry["Value"] = offer["Value"].Clone();
        SetKeyAbility(entry, heroID);
        SetPromotion(entry, heroID, level > 0 ? view : KVEntity.Empty);
        return entry;
    }

    /// <summary>"KeyAbility": a copy of the hero's ability named by its "KeyAbilityName", with "Value" = "BaseRate" + "BonusRate"; none without a name.</summary>
    public static void SetKeyAbility(KVEntity entry, string heroID)
    {
        string name = KVSystem.GetEntity("Heroes", heroID)["KeyAbilityName"].ToString();
        entry["KeyAbility"] = false;
        if (name.Length == 0)
            return;
        var ability = KVSystem.GetEntity("Abilities", heroID)[name].Clone();
        if (ability)
            ability["Value"] = ability["BaseRate"].GetDouble() + ability["BonusRate"].GetDouble();
        entry["KeyAbility"] = ability;
    }

    /// <summary>The promotion shown: the hired hero's view's, else promote 1, the first promotion's need and no experience.</summary>
    public static void SetPromotion(KVEntity entry, string heroID, KVEntity view)
    {
        if (view)
        {
            foreach (var key in (string[])["Promote", "PromoteMaxExp", "PromoteExp", "Promotable"])
                entry[key] = view[key].Clone();
            return;
        }
        entry["Promote"] = 1;
        entry["PromoteMaxExp"] = KVSystem.GetEntity("PromotionRequire", "1").Clone();
        entry["PromoteExp"] = 0;
        entry["Promotable"] = false;
    }

    /// <summary>
    /// The buy popup's context for an offer entry: "Name" (the view's, else the data's), "Icon" (the full portrait),
    /// "HeroID", "Price" and <paramref name="priceType"/>; for a hired hero the portrait, "ScrollModel", "CurrentScroll" 1,
    /// "BasePromote", "Count" and "RemainScroll" = "HeroStoreMaxScroll" − "Count". With <paramref name="publicLook"/> the
    /// looks are by awakening alone, else the player's chosen costume.
    /// </summary>
    public static KVEntity BuyContext(KVEntity entry, string priceType, bool publicLook)
    {
        string heroID = entry["HeroID"] ? entry["HeroID"].ToString() : entry.ID ?? "";
        var view = HeroManager.GetHero(heroID);
        var context = KVEntity.Empty;
        context["Name"] = (view ? view : KVSystem.GetEntity("Heroes", heroID))["Name"].Clone();
        context["Icon"] = (publicLook ? CostumeManager.GetPublicHeroFullIcon(heroID) : CostumeManager.GetPrivateHeroFullIcon(heroID)).Clone();
        context["HeroID"] = heroID;
        context["Price"] = entry["Price"].Clone();
        context["PriceType"] = priceType;
        if (Level(heroID) > 0)
        {
            context["Icon"] = (publicLook ? CostumeManager.GetPublicHeroIcon(heroID) : CostumeManager.GetPrivateHeroIcon(heroID)).Clone();
            context["ScrollModel"] = true;
            context["CurrentScroll"] = 1;
            context["BasePromote"] = entry["BasePromote"].Clone();
            context["Count"] = entry["Count"].Clone();
            context["RemainScroll"] = KVSystem.GetGV("HeroStoreMaxScroll").GetInt() - entry["Count"].GetInt();
        }
        return context;
    }

    /// <summary>The purchase request of a confirmed context: "HeroID" and, for scrolls only, "CurrentScroll".</summary>
    public static KVEntity BuyRequest(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["HeroID"] = context["HeroID"].Clone();
        if (context["ScrollModel"])
            request["CurrentScroll"] = context["CurrentScroll"].Clone();
        return request;
    }
}
