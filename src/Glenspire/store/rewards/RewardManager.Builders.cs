using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Costumes;
using Glenspire.Progression.Heroes;

namespace Glenspire.Store.Rewards;

public sealed partial class RewardManager
{
    private static KVEntity Player => KVGame.session["Player"];

    // Reveal art named by data a patch can replace: only names under the asset root, else the placeholder (logged).
    private static KVEntity SafeIcon(KVEntity name) => HeroAssets.Safe(name, HeroAssets.PlaceholderIcon);

    private static KVEntity RowCopy(string space, string id)
    {
        var row = KVSystem.GetEntity(space, id);
        return row && !row.IsValue ? row.Clone() : KVEntity.Empty;
    }

    /// <summary>
    /// The hero reveal's popup: a copy of the data "Heroes" row with "HeroID", "New" (<paramref name="hired"/>: the
    /// hero is new), "Value", "KeyAbility" (the row's "KeyAbilityName" ability with "Value" = its "BaseRate" +
    /// "BonusRate"), "UnitBindTemp" (the model shown from the reveal on; "UnitBind" is deleted), the view's "Level",
    /// "Promote", "PromoteMaxExp", "MaxPromote", "PromoteExp" = <paramref name="promoteExp"/> and "Promotable"
    /// (dropped at the top promotion); "Awaken", "Icon" and "Name" from the view, or the basic costume's icon without one.
    /// </summary>
    public static KVEntity MakeHeroRewardInfo(string heroID, bool hired, int promoteExp, int value)
    {
        var info = RowCopy("Heroes", heroID);
        info["HeroID"] = heroID;
        info["New"] = hired;
        info["Value"] = value;
        var keyName = info["KeyAbilityName"].ToString();
        if (keyName.Length > 0)
        {
            var ability = KVSystem.GetEntity("Abilities", heroID)[keyName];
            if (ability && !ability.IsValue)
            {
                info["KeyAbility"] = ability;
                info["KeyAbility"]["Value"] = ability["BaseRate"] + ability["BonusRate"];
            }
        }
        info["UnitBindTemp"] = info["UnitBind"];
        info["UnitBind"] = false;
        var view = HeroManager.GetHero(heroID);
        info["Level"] = view["Level"];
        info["Promote"] = view["Promote"];
        info["PromoteMaxExp"] = view["PromoteMaxExp"];
        info["MaxPromote"] = view["MaxPromote"];
        info["PromoteExp"] = promoteExp;
        info["Promotable"] = promoteExp >= view["PromoteMaxExp"].GetDouble();
        if (view)
        {
            info["Awaken"] = view["Awaken"];
            info["Icon"] = SafeIcon(view["Icon"]);
            info["Name"] = view["Name"];
        }
        else
        {
            info["Icon"] = SafeIcon(KVSystem.GetEntity("Costumes", heroID)["Basic"]["Icon"]);
        }
        if (info["MaxPromote"])
            info["Promotable"] = false;
        return info;
    }

    /// <summary>
    /// The gear reveal's popup: "GearID", "New", "Value", the data row's "Name" and "Grade", the player's "Level",
    /// "Exp", "MaxExp" (the "GearRequire" row of the grade at max(1, level)), "Upgradable" and "UnitBindTemp".
    /// </summary>
    public static KVEntity MakeGearRewardInfo(string gearID, bool newGear, int exp, int value)
    {
        var row = KVSystem.GetEntity("Gears", gearID);
        var info = KVEntity.Empty;
        info["GearID"] = gearID;
        info["New"] = newGear;
        info["Value"] = value;
        info["Name"] = row["Name"];
        info["Grade"] = row["Grade"];
        info["Icon"] = SafeIcon(row["Icon"]);
        int level = Player["Gears"][gearID]["Level"].GetInt();
        info["Level"] = level;
        info["Exp"] = exp;
        var require = KVSystem.GetEntity("GearRequire", row["Grade"].ToString())[Math.Max(1, level).ToString(System.Globalization.CultureInfo.InvariantCulture)]["Require"];
        info["MaxExp"] = require;
        info["Upgradable"] = exp >= require.GetDouble();
        info["UnitBindTemp"] = row["UnitBind"];
        info["UnitBind"] = false;
        return info;
    }

    /// <summary>
    /// The relic reveal's popup: "RelicID", "New", "ShowExp" (not new), "Value", the row's "Name" and "Grade", the
    /// player's "Level", "HeroID" (the row's "HeroBind"), "Exp"; below the row's "MaxLevel" also "MaxExp" (the
    /// "RelicRequire" row of max(1, level)) and "Upgradable" (which shows the experience too); "UnitBindTemp".
    /// </summary>
    public static KVEntity MakeRelicRewardInfo(string relicID, bool newRelic, int exp, int value)
    {
        var row = KVSystem.GetEntity("Relics", relicID);
        var info = KVEntity.Empty;
        info["RelicID"] = relicID;
        info["New"] = newRelic;
        info["ShowExp"] = !newRelic;
        info["Value"] = value;
        info["Name"] = row["Name"];
        info["Grade"] = row["Grade"];
        info["Icon"] = SafeIcon(row["Icon"]);
        int level = Player["Relics"][relicID]["Level"].GetInt();
        info["Level"] = level;
        info["HeroID"] = row["HeroBind"];
        info["Exp"] = exp;
        if (level < row["MaxLevel"].GetDouble())
        {
            var require = KVSystem.GetEntity("RelicRequire", Math.Max(1, level).ToString(System.Globalization.CultureInfo.InvariantCulture))["Require"];
            info["MaxExp"] = require;
            bool upgradable = exp >= require.GetDouble();
            info["Upgradable"] = upgradable;
            if (upgradable)
                info["ShowExp"] = true;
        }
        info["UnitBindTemp"] = row["UnitBind"];
        info["UnitBind"] = false;
        return info;
    }

    /// <summary>The awakening reveal's popup: a copy of the data "Heroes" row and "AwakenIcon", the awakened costume's icon.</summary>
    public static KVEntity MakeAwakenHeroRewardInfo(string heroID)
    {
        var info = RowCopy("Heroes", heroID);
        info["AwakenIcon"] = SafeIcon(KVSystem.GetEntity("Costumes", heroID)["Awaken"]["Icon"]);
        return info;
    }
}
