using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Battle.Stats;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Play.Rules;
using Glenspire.Progression;

namespace Glenspire.Shell;

/// <summary>
/// My page: the player's own summary window (session "MyPage": the sign-in kind, a snapshot of the player with its
/// leader and emblem icons, the summary of the account-wide boosts and statistics, the offline progress figures).
/// </summary>
public partial class PZGame
{
    /// <summary>Pause reason of the clock "Game" while my page is open (before the first prestige), and its session key.</summary>
    public const string MyPageKey = "MyPage";

    /// <summary>The tutorial after which my page opens.</summary>
    public const string MyPageTutorial = "JoinNewHeroFighter";

    /// <summary>
    /// Opens my page once the tutorial "JoinNewHeroFighter" is done: the clock "Game" pauses before the first prestige;
    /// "MyPage"."Auth"."AuthType" names the sign-in kind unless the player is a guest ("Facebook" or "Apple" as stored,
    /// any other kind "Android"); "MyPage"."Player" is a snapshot of the player with "Icon" (the current preset's leader)
    /// and "EmblemIcon"; then the two summaries.
    /// </summary>
    [KVCommand]
    public void MyPageOn(KVEntity context)
    {
        if (!player["Tutorials"][MyPageTutorial])
            return;
        var game = KVTime.Get(KVTime.Game);
        if (player["Session"].GetDouble() < 2 && !game.IsPause(MyPageKey))
            game.Pause(MyPageKey);
        var preferences = Runtime.Preferences;
        string auth = preferences.HasKey("Auth") ? preferences.GetString("Auth") : "Guest";
        var page = session[MyPageKey];
        page["Auth"] = false;
        if (auth is not ("Guest" or ""))
            page["Auth"]["AuthType"] = auth is "Facebook" or "Apple" ? auth : "Android";
        var snapshot = player.Clone();
        snapshot["Icon"] = LeaderIcon(TapPresets.Current["Leader"].ToString());
        snapshot["EmblemIcon"] = GetEmblemIconPath(player);
        page["Player"] = snapshot;
        UpdateMyPageGlobalInfo();
        UpdateMyPagePlayerInfo();
    }

    /// <summary>Closes my page; the clock "Game" resumes when my page paused it.</summary>
    [KVCommand]
    public void MyPageOff(KVEntity context)
    {
        var game = KVTime.Get(KVTime.Game);
        if (player["Session"].GetDouble() < 2 && game.IsPause(MyPageKey))
            game.Resume(MyPageKey);
        session[MyPageKey] = false;
    }

    /// <summary>
    /// The boost and statistics summary, session "MyPage"."GlobalInfo", one entry per row of the data "GlobalInfo" in
    /// data order. A boost row ("GlobalBoost") sums the active buffs of session "GlobalBuffs".&lt;row id&gt; in total and per
    /// content type: a row whose id ends with "Rate" multiplies 100 by each buff's rate (so 150 and 120 give 180),
    /// any other row adds the bonuses; a row without active buffs stays empty. A statistics row ("Statistics") shows
    /// the player's statistic of its id and is left out while that is 0 or absent. Rows of any other group are empty.
    /// </summary>
    public static void UpdateMyPageGlobalInfo()
    {
        var summary = KVEntity.Empty;
        foreach (var group in KVSystem.GetEntities("GlobalInfo"))
        {
            if (group.IsValue)
                continue;
            foreach (var row in group)
            {
                string id = row.ID!;
                var entry = KVEntity.Empty;
                switch (group.ID)
                {
                    case "GlobalBoost":
                        SumBoost(entry, id, row["ValueDesc"]);
                        summary[id] = entry;
                        break;
                    case "Statistics":
                        var value = player["Statistics"][id];
                        if (!value || value.GetDouble() == 0)
                            break;
                        entry["Name"] = "STR_" + id;
                        entry["Total"]["ValueDesc"] = row["ValueDesc"];
                        entry["Total"]["Value"] = value;
                        summary[id] = entry;
                        break;
                    default:
                        summary[id] = entry;
                        break;
                }
            }
        }
        session[MyPageKey]["GlobalInfo"] = summary;
    }

    private static void SumBoost(KVEntity entry, string id, KVEntity valueDesc)
    {
        bool rate = id.EndsWith("Rate", StringComparison.Ordinal);
        foreach (var buff in session[GlobalBuffManager.Buffs][id])
        {
            if (buff.IsValue || !buff[GlobalBuffManager.Active])
                continue;
            string content = buff[GlobalBuffManager.ContentType].ToString();
            if (content.Length == 0)
                content = "None";
            var bonus = buff["Bonus"];
            var total = entry["Total"];
            var part = entry[content];
            if (!total["Value"])
            {
                entry["Name"] = "STR_" + id;
                total["ValueDesc"] = valueDesc;
                if (rate)
                    total["Value"] = 100;
            }
            if (!part["Value"])
            {
                part["ValueDesc"] = valueDesc;
                if (rate)
                    part["Value"] = 100;
            }
            if (rate)
            {
                total["Value"] = total["Value"].GetDouble() * KVMath.ToKVRate(bonus);
                part["Value"] = part["Value"].GetDouble() * KVMath.ToKVRate(bonus);
            }
            else
            {
                total["Value"] = total["Value"] + bonus;
                part["Value"] = part["Value"] + bonus;
            }
        }
    }

    /// <summary>
    /// The player summary, session "MyPage"."PlayerInfo": the prestige count (player "Session" − 1), the best and clear
    /// stages, the player code, the emblem icon, the offline stage limit (the smaller of "MaxTargetStage", recomputed
    /// first, and the best stage times the global "OfflineStageLimitRate", rounded up) and the seconds per stage while
    /// away under the boosts "ResumeStageBonus" and "ResumeStageRate".
    /// </summary>
    public static void UpdateMyPagePlayerInfo()
    {
        NormalGame.UpdateMaxTargetStage();
        double limit = Math.Min(player["MaxTargetStage"].GetDouble(),
            Math.Ceiling(player["MaxClearStage"].GetDouble() * KVSystem.GetGV("OfflineStageLimitRate").GetDouble()));
        double perSecond = NormalGameUtil.GetForwardStageByTime(1, GlobalBuff.GetGlobalBoost("ResumeStageBonus", null, null),
            KVMath.ToKVRate(GlobalBuff.GetGlobalBoost("ResumeStageRate", null, null)));
        var info = KVEntity.Empty;
        info["PrestigeCount"] = player["Session"].GetInt() - 1;
        info["MaxClearStage"] = player["MaxClearStage"].GetInt();
        info["MaxTargetStage"] = limit;
        info["OfflineSecPerStage"] = perSecond > 0 ? 1 / perSecond : 0;
        info["ClearStage"] = player["ClearStage"].GetInt();
        info["PlayerCode"] = player["PlayerCode"].ToString();
        info["EmblemIcon"] = GetEmblemIconPath(player);
        session[MyPageKey]["PlayerInfo"] = info;
    }

    /// <summary>The icon of a player's emblem: data "Emblems".&lt;its "Emblem", or "None"&gt;."Icon". Used wherever a player is shown.</summary>
    public static string GetEmblemIconPath(KVEntity context)
    {
        string emblem = context["Emblem"].ToString();
        return KVSystem.GetEntity("Emblems", emblem.Length > 0 ? emblem : "None")["Icon"].ToString();
    }

    /// <summary>
    /// The icon of a player's leader: for the tapping hero the icon of its job (data "ClickerJobs"), for any other hero
    /// that of its costume (data "Costumes".&lt;hero&gt;, "Awaken" when awakened, else "Basic").
    /// </summary>
    public static string GetHeroIconPath(string heroID, string clickerJob, bool awaken)
    {
        if (heroID == ClickerManager.ClickerID)
            return KVSystem.GetEntity("ClickerJobs", clickerJob)["Icon"].ToString();
        return KVSystem.GetEntity("Costumes", heroID)[awaken ? "Awaken" : "Basic"]["Icon"].ToString();
    }

    /// <summary>
    /// The leader's icon on the player's own screens: its hero view's "Icon" when it has one (the costume it wears, or
    /// the tapping hero's job), else that of its basic costume.
    /// </summary>
    private static string LeaderIcon(string heroID)
    {
        string shown = HeroManager.GetHero(heroID)["Icon"].ToString();
        return shown.Length > 0 ? shown : GetHeroIconPath(heroID, TapPresets.Current["ClickerJob"].ToString(), false);
    }
}
