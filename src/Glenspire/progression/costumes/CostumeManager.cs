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
    public static void UpdateCostume(KVEntity hero, KVEntity playerCostumes)
    {
        var heroID = hero[UnitKeys.HeroID].ToString();
        var data = KVSystem.GetEntity("Costumes", heroID);
        var list = KVEntity.Empty;
        foreach (var row in data)
        {
            if (!row.IsValue)
                list[row.ID!] = row;
        }
        KVEntity active = KVEntity.Empty;
        bool hasRecord = !Utility.IsNullOrFalse(playerCostumes) && !playerCostumes.IsValue;
        foreach (var costume in list)
        {
            var stored = hasRecord ? playerCostumes[costume.ID!] : KVEntity.Empty;
            costume["Acquired"] = stored["Acquired"];
            costume["Active"] = stored["Active"];
            if (costume["Active"])
            {
                active = costume.ID!;
                WearLook(hero, costume);
            }
        }
        // Without a record the default costume is worn, as long as the data has one: a hero without data costumes
        // keeps its own look instead of losing its model.
        if (!hasRecord && list.IsExistChild("Basic"))
        {
            list["Basic"]["Acquired"] = true;
            var key = "Basic";
            if (hero[HeroStatKeys.Awaken] && list.IsExistChild("Awaken"))
            {
                list["Awaken"]["Acquired"] = true;
                key = "Awaken";
            }
            list[key]["Active"] = true;
            WearLook(hero, list[key]);
        }
        hero["Costumes"] = false;
        hero["Costumes"]["List"] = list;
        hero["Costumes"]["Active"] = active;
        hero[HeroStatKeys.CostumeStats] = false;
        foreach (var costume in hero["Costumes"]["List"])
        {
            if (costume.IsValue || costume["FakeStat"] || !costume[HeroStatKeys.MainStat])
                continue;
            var entry = costume.Clone();
            entry[StatKey(hero, costume[HeroStatKeys.MainStat].ToString())] = costume[HeroStatKeys.Value];
            if (costume[HeroStatKeys.MainStat2])
                entry[StatKey(hero, costume[HeroStatKeys.MainStat2].ToString())] = costume["Value2"];
            hero[HeroStatKeys.CostumeStats]["CostumeStats_" + costume["Key"].ToString()] = entry;
        }
    }

    /// <summary>The costume's look on the hero; a model or portrait name that would leave the asset root becomes a placeholder.</summary>
    private static void WearLook(KVEntity hero, KVEntity costume)
    {
        hero["UnitBind"] = HeroAssets.Safe(costume["UnitBind"], HeroAssets.PlaceholderModel);
        hero["Icon"] = HeroAssets.Safe(costume["Icon"], HeroAssets.PlaceholderIcon);
        hero["FullIcon"] = HeroAssets.Safe(costume["FullIcon"], HeroAssets.PlaceholderIcon);
    }

    private static string StatKey(KVEntity hero, string stat) =>
        stat == "RangeValue" && hero["TowerRange"].GetDouble() > 0 ? "TowerRangeValue" : stat;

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
