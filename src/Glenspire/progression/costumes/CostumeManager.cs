using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Progression.Costumes;

/// <summary>
/// A hero's look and costume stats from its costume record (player "Costumes".&lt;HeroID&gt;.&lt;key&gt; =
/// {"Acquired", "Active"}): the view's costume list, the worn costume's "UnitBind", "Icon" and "FullIcon", and one
/// "CostumeStats" entry per costume with a stat (granted by the stat engine only while acquired); and the icon
/// lookups other screens use.
/// </summary>
public static class CostumeManager
{
    /// <summary>
    /// Fills the view's "Costumes" ("List": the hero's data costumes with their "Acquired" and "Active" flags,
    /// "Active": the worn key), its look from the worn costume (the last active one in list order) and its
    /// "CostumeStats". A hero without a costume record wears "Basic", or "Awaken" once awakened. A "FakeStat" costume
    /// grants nothing; a "RangeValue" stat becomes "TowerRangeValue" on a tower hero. A hero whose data has no
    /// costumes keeps its look.
    /// </summary>
    public static void UpdateCostume(KVEntity hero, KVEntity? playerCostumes) => UpdateCostume(hero, playerCostumes, wearLook: true);

    /// <summary>
    /// <see cref="UpdateCostume(KVEntity, KVEntity?)"/>; with <paramref name="wearLook"/> false the view keeps its own
    /// "UnitBind", "Icon" and "FullIcon" (a summon that copies its owner takes the costume stats, not the model).
    /// </summary>
    public static void UpdateCostume(KVEntity hero, KVEntity? playerCostumes, bool wearLook)
    {
        var heroID = KVInPlace.Text(hero, UnitKeys.HeroID);
        var data = KVSystem.GetEntity("Costumes", heroID);
        // The view's list is made whole (each row a copy of its own) and placed once; its rows are read in place.
        var list = new KVContainer(KVInPlace.Count(data));
        foreach (var row in new KVLiveChildren(data))
        {
            if (!row.IsValue)
                list[row.ID!] = row;
        }
        string? active = null;
        bool hasRecord = !Utility.IsNullOrFalse(playerCostumes) && !playerCostumes!.IsValue;
        foreach (var costume in new KVLiveChildren(list))
        {
            var stored = hasRecord ? KVInPlace.Child(playerCostumes!, costume.ID!) : null;
            CopyFlag(costume, "Acquired", stored);
            CopyFlag(costume, "Active", stored);
            if (KVInPlace.Has(costume, "Active"))
            {
                active = costume.ID!;
                if (wearLook)
                    WearLook(hero, costume);
            }
        }
        // Without a record the default costume is worn, as long as the data has one: a hero without data costumes
        // keeps its own look instead of losing its model.
        if (!hasRecord && KVInPlace.Child(list, "Basic") is { } basic)
        {
            KVInPlace.SetFlag(basic, "Acquired", true);
            var worn = basic;
            if (KVInPlace.Has(hero, HeroStatKeys.Awaken) && KVInPlace.Child(list, "Awaken") is { } awaken)
            {
                KVInPlace.SetFlag(awaken, "Acquired", true);
                worn = awaken;
            }
            KVInPlace.SetFlag(worn, "Active", true);
            if (wearLook)
                WearLook(hero, worn);
        }
        KVInPlace.Clear(hero, "Costumes");
        var view = new KVContainer(2);
        view["List"] = list;
        KVInPlace.SetText(view, "Active", active);
        hero["Costumes"] = view;
        KVInPlace.Clear(hero, HeroStatKeys.CostumeStats);
        KVContainer? stats = null;
        foreach (var costume in new KVLiveChildren(list))
        {
            if (costume.IsValue || KVInPlace.Has(costume, "FakeStat") || !KVInPlace.Has(costume, HeroStatKeys.MainStat))
                continue;
            var entry = costume.Clone();
            KVInPlace.Copy(entry, StatKey(hero, KVInPlace.Text(costume, HeroStatKeys.MainStat)), costume, HeroStatKeys.Value);
            if (KVInPlace.Has(costume, HeroStatKeys.MainStat2))
                KVInPlace.Copy(entry, StatKey(hero, KVInPlace.Text(costume, HeroStatKeys.MainStat2)), costume, "Value2");
            (stats ??= new KVContainer())["CostumeStats_" + KVInPlace.Text(costume, "Key")] = entry;
        }
        if (stats is not null)
            hero[HeroStatKeys.CostumeStats] = stats;
    }

    /// <summary><c>costume[key] = stored[key]</c>: the record's flag, or none (the key deleted) where the record has none.</summary>
    private static void CopyFlag(KVEntity costume, string key, KVEntity? stored)
    {
        if (stored is null)
            KVInPlace.Clear(costume, key);
        else
            KVInPlace.Copy(costume, key, stored);
    }

    /// <summary>The costume's look on the hero; a model or portrait name that would leave the asset root becomes a placeholder.</summary>
    private static void WearLook(KVEntity hero, KVEntity costume)
    {
        hero["UnitBind"] = HeroAssets.Safe(costume["UnitBind"], HeroAssets.PlaceholderModel);
        hero["Icon"] = HeroAssets.Safe(costume["Icon"], HeroAssets.PlaceholderIcon);
        hero["FullIcon"] = HeroAssets.Safe(costume["FullIcon"], HeroAssets.PlaceholderIcon);
    }

    private static string StatKey(KVEntity hero, string stat) =>
        stat == "RangeValue" && KVInPlace.Number(hero, "TowerRange") > 0 ? "TowerRangeValue" : stat;

    /// <summary>The portrait the player chose: the view's "Icon", else the data's "Basic" icon.</summary>
    public static KVEntity GetPrivateHeroIcon(string heroID) => PrivateLook(heroID, "Icon");

    /// <summary>The full-body sprite the player chose: the view's "FullIcon", else the data's "Basic" one.</summary>
    public static KVEntity GetPrivateHeroFullIcon(string heroID) => PrivateLook(heroID, "FullIcon");

    /// <summary>The portrait by awakening alone: the data's "Awaken" icon for an awakened hero, else its "Basic" icon.</summary>
    public static KVEntity GetPublicHeroIcon(string heroID) => PublicLook(heroID, "Icon");

    /// <summary>The full-body sprite by awakening alone.</summary>
    public static KVEntity GetPublicHeroFullIcon(string heroID) => PublicLook(heroID, "FullIcon");

    private static KVEntity PrivateLook(string heroID, string key)
    {
        var view = KVGame.session["HeroesView"][heroID];
        return view ? view[key] : KVSystem.GetEntity("Costumes", heroID)["Basic"][key];
    }

    private static KVEntity PublicLook(string heroID, string key)
    {
        var costume = KVGame.session["HeroesView"][heroID][HeroStatKeys.Awaken] ? "Awaken" : "Basic";
        return KVSystem.GetEntity("Costumes", heroID)[costume][key];
    }
}
