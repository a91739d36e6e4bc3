using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Rules;

namespace Glenspire.Shell;

/// <summary>
/// Builds the account of a "PlayGame" reply from two sources. The device's save supplies what only the client keeps
/// (the clan chat history, the rating request and notice state, the mimic lottery and its scroll maximum, the
/// rewarded-video timing) and, unless the server announces a new-device sync, the progress the client computes between
/// syncs (hero levels, gold, stages, clicker and trait points, mode set-ups, purchase counters, ability locks); on a
/// new-device sync the server's "DeviceSync" supplies that progress. The server supplies everything it grants or keeps.
/// A copy sets the key to the source's value, so a key the source lacks ends up absent.
/// </summary>
public static class AccountMerge
{
    /// <summary>Kept from the save always.</summary>
    private static readonly string[] ClientState = ["RatingRequest", "Notice", "EventPackage", "Lottery", "MimicScrollMax", "ADRewardShowTime"];

    /// <summary>Kept from the save unless the reply has "NewDeviceSync".</summary>
    private static readonly string[] ClientProgress =
    [
        "Heroes", "Gold", "ClearStage", "ClickerPoint", "ClickerPointStage", "TraitPoint", "TraitPointStage", "Modes",
        "BuyCounts", "AwakenAbilLocks", "CurrentStage",
    ];

    private static readonly string[] ServerIdentity = ["Name", "NicknameChangeCount", "MaxClearStage", "PlayerCode", "Session"];

    private static readonly string[] ServerWallet =
    [
        "ExceedStone", "RelicStone", "RankingEndTime", "DailyADRewardCount", "DailyADRewardCountResetTime",
        "MimicScrollFragment", "MimicScroll", "Skills", "ClanCoinTraits", "Emblem", "ElfMarble", "MeleeAwakenStone",
        "RangedAwakenStone", "MagicAwakenStone", "Mileage", "StageFirstClearBonus",
    ];

    /// <summary>
    /// Fills <paramref name="player"/> (session "Player", emptied by the caller) from <paramref name="save"/> and the
    /// reply's contents <paramref name="reply"/>, handing each feature block of the reply to its handler on
    /// <paramref name="game"/> in the fixed order the handlers rely on.
    /// </summary>
    public static void Merge(PZGame game, KVEntity player, KVEntity save, KVEntity reply)
    {
        player["ClanChat"] = save["ClanChat"];
        RebuildChatRing(player["ClanChat"], save["ClanChat"], KVSystem.GetGV("MaxChatCount").GetInt());
        Copy(player, save, ClientState);
        var deviceSync = reply["NewDeviceSync"].IsExist();
        if (!deviceSync)
            Copy(player, save, ClientProgress);
        SetPauseTime(player, reply, save);
        if (reply["ChangeDevice"])
            player["RatingRequest"]["Count"] = 2;
        Copy(player, reply, ServerIdentity);
        if (deviceSync)
            ApplyDeviceSync(player, reply);
        if (!player["Gold"].IsNumeric)
            player["Gold"] = 0;
        if (reply["Modes"])
            player["Modes"] = reply["Modes"];
        if (!player["Modes"][PZGame.NormalGameMode]["SubMode"])
            player["Modes"][PZGame.NormalGameMode]["SubMode"] = FirstSubMode();
        // From the merged preset, wherever it came from: a saved preset with automatic fever keeps it after a restart.
        var normal = player["Modes"][PZGame.NormalGameMode];
        var subMode = normal["SubMode"].ToString();
        KVGame.session["AutoFever"] = subMode.Length > 0 ? normal[subMode]["AutoFever"] : KVEntity.Empty;
        Copy(player, reply, "Medal", "Gem");
        player["SessionGold"] = player["Gold"];
        Copy(player, reply, "GearStone", "RankingCoin", "ClanCoin");
        if (!player["ClanCoin"])
            player["ClanCoin"] = 0;
        Copy(player, reply, ServerWallet);
        if (!player["Mileage"])
            player["Mileage"] = 0;
        player["MileageMax"] = KVSystem.GetGV("AwakenAbilMileageCost");
        foreach (var tutorial in reply["Tutorials"])
            player["Tutorials"][tutorial.ID!] = true;
        Copy(player, reply, "HeroesStore", "ChatSetting", "Emblems");
        AccountBlocks.Hand(game, player, reply);
        if (player["DailyADRewardCount"].GetDouble() > KVSystem.GetGV("ADRewardDailyLimitCount").GetDouble())
            player["ADRewardShowTime"] = reply["DailyADRewardCountResetTime"];
        game.UpdateClanCoinTraitBuffs();
        Copy(player, reply, "CheckFreeBox", "Exchange");
    }

    /// <summary>
    /// Player "ResumeBonus"."PauseTime": the later of the reply's and the save's pause time, as a number. When neither
    /// holds a date (both absent, 0 or not numbers) the key stays absent: a pause time of 0 would read as a date in
    /// 1899 and pay the offline reward of more than a century.
    /// </summary>
    private static void SetPauseTime(KVEntity player, KVEntity reply, KVEntity save)
    {
        double later = Math.Max(DateNumber(reply["PauseTime"]), DateNumber(save["ResumeBonus"]["PauseTime"]));
        player["ResumeBonus"]["PauseTime"] = later > 0 ? later : false;
    }

    private static double DateNumber(KVEntity value) =>
        value.IsNumeric && double.IsFinite(value.GetDouble()) ? value.GetDouble() : 0;

    /// <summary>Sets each key of <paramref name="target"/> to the source's value (absent when the source lacks it).</summary>
    public static void Copy(KVEntity target, KVEntity source, params ReadOnlySpan<string> keys)
    {
        foreach (var key in keys)
            target[key] = source[key];
    }

    /// <summary>
    /// The clan chat ring: a saved list longer than <paramref name="max"/> (the global "MaxChatCount") is rebuilt into
    /// the keys <paramref name="max"/> down to 1, newest first from the saved slot before "Index", reading backwards
    /// round the ring (below slot 0 the read goes on at the saved entry count, or at one less when that slot is
    /// missing); "Index" becomes 0. A maximum of 0 or less keeps nothing.
    /// </summary>
    public static void RebuildChatRing(KVEntity chat, KVEntity savedChat, int max)
    {
        var saved = savedChat["List"];
        var count = saved.Count();
        if (count <= max)
            return;
        chat["List"] = false;
        if (max > 0)
        {
            var read = savedChat["Index"].GetInt() - 1;
            for (var key = max; key >= 1; key--)
            {
                if (read < 0)
                    read = saved.IsExistChild(Text(count)) ? count : count - 1;
                chat["List"][Text(key)] = saved[Text(read)];
                read--;
            }
        }
        chat["Index"] = 0;
    }

    private static string Text(int number) => number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The new-device sync: hero levels and keys, gold, clear stage and the point counts from "DeviceSync"; the clear
    /// stage's bookkeeping (<see cref="NormalGameUtil.SetClearStage"/>) and the current stage one past it; then the
    /// server's exact clear stage again, and the purchase counters and ability locks from the reply.
    /// </summary>
    private static void ApplyDeviceSync(KVEntity player, KVEntity reply)
    {
        var sync = reply["DeviceSync"];
        foreach (var hero in sync["Heroes"])
        {
            var record = player["Heroes"][hero.ID!];
            record["Level"] = hero["Level"];
            foreach (var key in hero)
                player["Heroes"][hero.ID!][key.ID!] = key;
        }
        Copy(player, sync, "Gold", "ClearStage");
        foreach (var key in new[] { "ClickerPoint", "ClickerPointStage", "TraitPoint", "TraitPointStage", "ClnaPointStage" })
        {
            if (sync[key].IsExist())
                player[key] = sync[key];
        }
        NormalGameUtil.SetClearStage(player, player["ClearStage"].GetInt());
        player["CurrentStage"] = player["ClearStage"].GetInt() + 1;
        player["ClearStage"] = sync["ClearStage"];
        Copy(player, reply, "BuyCounts", "AwakenAbilLocks");
    }

    /// <summary>The first sub-mode of the normal mode's data row: its "SubModes" entry "0", else its first entry.</summary>
    private static KVEntity FirstSubMode()
    {
        var subModes = KVSystem.GetEntity("PlayMode", PZGame.NormalGameMode)["SubModes"];
        return subModes.IsExistChild("0") ? subModes["0"] : subModes.FirstOrDefault() ?? KVEntity.Empty;
    }
}
