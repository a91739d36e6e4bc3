using Glenspire.Progression.Heroes;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Progression;
using Glenspire.Store;
using Glenspire.Store.Lottery;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>The heroes every account has hired.</summary>
    public static readonly IReadOnlyList<string> StartingHeroes = [Clicker.ClickerID, "Knight", "Archer"];

    /// <summary>
    /// Brings a loaded account into line with the data the client holds, at every account load: entries whose ids the
    /// data no longer knows are dropped, every id the data knows gets an entry, two old layouts are migrated, the
    /// starting heroes are hired (one "HireHero" event each), the stage counters and the mimic lottery are put back in
    /// their bounds. It asks the server nothing; the next sync sends the repaired account.
    /// </summary>
    public static void CheckIntegrity(KVEntity player)
    {
        DropUnknown(player["Heroes"], "Heroes");
        DropUnknown(player["ClickerJobs"], "ClickerJobs");
        DropStaleHoldings(player);
        DropUnknown(player["Skills"], "Skills");
        DropUnknown(player["Gears"], "Gears");
        DropUnknown(player["HeroAchievements"], "Heroes");
        foreach (var space in new[] { "ItemStore", "InAppStore", "UpgradeStore", "Traits" })
            DropUnknown(player[space], space);
        foreach (var group in player["HeroAchievements"])
            DropUnknown(group, group.ID == Clicker.ClickerID ? "ClickerAchievements" : "HeroAchievements");
        DropUnknown(player["Achievements"], "Achievements");

        AddHeroes(player);
        foreach (var job in KVSystem.GetEntities("ClickerJobs"))
        {
            if (IsMissing(player["ClickerJobs"][job.ID!]))
                player["ClickerJobs"][job.ID!]["JobLevel"] = job.ID == Clicker.ClickerID ? 1 : 0;
        }
        CheckPlayerModeInfo(player);
        foreach (var skill in KVSystem.GetEntities("Skills"))
        {
            if (IsMissing(player["Skills"][skill.ID!]))
                player["Skills"][skill.ID!]["Lock"] = true;
        }
        AddHeroAchievements(player);
        AddMissing(player["Achievements"], "Achievements", "Level", 0);
        AddLeveled(player["Gears"], "Gears");
        AddLeveled(player["Relics"], "Relics");
        foreach (var item in KVSystem.GetEntities("ItemStore"))
        {
            if (!item["Instantly"] && IsMissing(player["ItemStore"][item.ID!]))
                player["ItemStore"][item.ID!]["EndTime"] = 0;
        }
        foreach (var package in KVSystem.GetEntities("InAppStore"))
        {
            if (package["BuyableLimit"].ToString() == "Period" && IsMissing(player["InAppStore"][package.ID!]))
                player["InAppStore"][package.ID!]["EndTime"] = 0;
        }
        foreach (var space in new[] { "UpgradeStore", "ExceedStore", "Traits" })
            AddMissing(player[space], space, "Level", 0);

        CheckStages(player);
        CheckAmounts(player);
        var mimic = player["Lottery"]["Mimic"];
        if (!mimic)
        {
            player["MimicScrollFragment"] = 0;
            player["MimicScroll"] = 1;
            player["MimicScrollMax"] = 1;
            Lottery.SetLottery(nameof(RangeLottery), player["Lottery"]["Mimic"]);
        }
        player["Lottery"]["Mimic"]["Min"] = 10;
        player["Lottery"]["Mimic"]["Max"] = 50;
    }

    /// <summary>
    /// The stage counters: an account without "CurrentStage" stands one past its "ClearStage" (the clear stage and the
    /// best stage default to 0 only when absent), and no account stands more than one stage past its clear stage.
    /// </summary>
    private static void CheckStages(KVEntity player)
    {
        if (!player["CurrentStage"])
        {
            if (!player["ClearStage"])
                player["ClearStage"] = 0;
            if (!player["MaxClearStage"])
                player["MaxClearStage"] = 0;
            player["CurrentStage"] = player["ClearStage"].GetInt() + 1;
        }
        var next = player["ClearStage"].GetInt() + 1;
        if (player["CurrentStage"].GetInt() > next)
            player["CurrentStage"] = next;
    }

    /// <summary>The account's amounts that can never be negative, endless or anything but a number.</summary>
    public static readonly IReadOnlyList<string> AccountAmounts =
    [
        "Gold", "SessionGold", "Gem", "Medal", "GearStone", "RankingCoin", "ClanCoin", "Mileage", "MimicScroll",
        "MimicScrollFragment",
    ];

    /// <summary>
    /// The amounts, as the stage counters are: one out of range (below 0 or endless) or of the wrong kind (a text, an
    /// object, where a number belongs) is refused, set to 0 with a warning naming the key.
    /// </summary>
    private static void CheckAmounts(KVEntity player)
    {
        foreach (var key in AccountAmounts)
        {
            var value = player[key];
            if (!value.IsExist())
                continue;
            if (!value.IsValue || !value.IsNumeric)
            {
                KVShared.Log.Warn("The account's {0} is no number: it is set to 0", key);
                player[key] = 0;
            }
            else if (value.GetDouble() is var amount && !(double.IsFinite(amount) && amount >= 0))
            {
                KVShared.Log.Warn("The account's {0} is out of range: it is set to 0", key);
                player[key] = 0;
            }
        }
    }

    private static bool IsMissing(KVEntity entry) => Utility.IsNullOrFalse(entry);

    private static bool Known(string space, string id) => !Utility.IsNullOrFalse(KVSystem.GetEntity(space, id));

    private static void DropUnknown(KVEntity entries, string space) =>
        KVLinqUtil.RemoveIf(entries, entry => !Known(space, entry.ID!));

    /// <summary>Holdings of each known sub-mode lose heroes below level 1, then the tap hero (it never stands in one).</summary>
    private static void DropStaleHoldings(KVEntity player)
    {
        foreach (var mode in player["Modes"])
        {
            foreach (var subMode in KVSystem.GetEntity("PlayMode", mode.ID!)["SubModes"])
            {
                var holdings = mode[subMode.ToString()]["Holdings"];
                KVLinqUtil.RemoveIf(holdings, h => player["Heroes"][h.ToString()]["Level"].GetDouble() < 1);
                KVLinqUtil.RemoveIf(holdings, h => h.ToString() == Clicker.ClickerID);
            }
        }
    }

    private static void AddHeroes(KVEntity player)
    {
        foreach (var hero in KVSystem.GetEntities("Heroes"))
        {
            var id = hero.ID!;
            if (StartingHeroes.Contains(id) && player["Heroes"][id]["Level"].GetDouble() == 0)
            {
                HeroManager.HireHero(player, id);
                var hired = KVEntity.Empty;
                hired["HeroID"] = id;
                SessionEvent("HireHero", hired);
            }
            if (IsMissing(player["Heroes"][id]))
            {
                player["Heroes"][id]["Level"] = 0;
                player["Heroes"][id]["Rank"] = 1;
            }
        }
    }

    /// <summary>Every hero's achievements get an entry; an old entry's "Step" becomes its "Level".</summary>
    private static void AddHeroAchievements(KVEntity player)
    {
        foreach (var hero in KVSystem.GetEntities("Heroes"))
        {
            var list = hero.ID == Clicker.ClickerID ? "ClickerAchievements" : "HeroAchievements";
            foreach (var achievement in KVSystem.GetEntities(list))
            {
                var entry = player["HeroAchievements"][hero.ID!][achievement.ID!];
                if (IsMissing(entry))
                {
                    entry["Level"] = 0;
                }
                else if (entry["Step"])
                {
                    entry["Level"] = entry["Step"];
                    entry["Step"] = false;
                }
            }
        }
    }

    private static void AddMissing(KVEntity entries, string space, string key, int value)
    {
        foreach (var row in KVSystem.GetEntities(space))
        {
            if (IsMissing(entries[row.ID!]))
                entries[row.ID!][key] = value;
        }
    }

    /// <summary>Gears and relics: a missing entry gets "Level" 0; an old plain number becomes "Level" 1, or goes when 0.</summary>
    private static void AddLeveled(KVEntity entries, string space)
    {
        foreach (var row in KVSystem.GetEntities(space))
        {
            var id = row.ID!;
            if (IsMissing(entries[id]))
            {
                entries[id]["Level"] = 0;
            }
            else if (entries[id].IsValue)
            {
                var old = entries[id].GetDouble();
                entries[id] = false;
                if (old != 0)
                    entries[id]["Level"] = 1;
            }
        }
    }

    /// <summary>Repairs the account's mode set-ups; the profile adds it.</summary>
    static partial void CheckPlayerModeInfo(KVEntity player);
}
