using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Store;

namespace Glenspire.Raid;

public sealed partial class RaidCommands
{
    /// <summary>The data space of the clan ranking's reward rows.</summary>
    public const string RankingRewards = "ClanRankingRewards";

    /// <summary>Claims the ranking reward of the ended season ("Player/GetClanRaidRankingReward", empty body).</summary>
    [KVCommand]
    public void RequestGetClanRaidRankingReward(KVEntity context) =>
        KVGameServer.Request("GetClanRaidRankingReward", KVEntity.Empty, OnReceiveGetClanRaidRankingReward, OnReceiveError);

    /// <summary>
    /// The claim's reply, ignored once the player has no clan: its "Sync" as a full clan sync, the kick check (the
    /// rest is applied either way), "ClanRaid"."NextRewardTime" and the reply's "Rewards" granted with the confirmation
    /// "ClanRaidRankingRewardOn".
    /// </summary>
    public void OnReceiveGetClanRaidRankingReward(KVEntity response)
    {
        if (!Session["Clan"] || response is null)
            return;
        var clan = Clan.Info.ClanCommands.Of(_runtime!);
        if (response["Sync"].IsExist())
            clan.OnReceiveClanSync(response["Sync"]);
        clan.CheckKicked(response["State"].ToString());
        Session["ClanRaid"]["NextRewardTime"] = response["NextRewardTime"];
        Session["Player"]["ClanRaid"]["NextRewardTime"] = response["NextRewardTime"];
        RewardGrantHook.GetRewards(response["Rewards"], "ClanRaidRankingRewardOn");
    }

    /// <summary>The ranking reward popup: session "Result" with the clan flag, the title and the context's rewards.</summary>
    [KVCommand]
    public void ClanRaidRankingRewardOn(KVEntity context)
    {
        var result = Session["Result"];
        result["Clan"] = true;
        result["Title"] = "STR_ClanRanking_RewardTitle";
        result["Reward"] = context["Reward"];
        result["Rewards"] = context["Rewards"];
        result["RewardCount"] = context["Rewards"].Count();
    }

    /// <summary>Closes the ranking reward popup: session "Result" goes and the clock "Game" runs again.</summary>
    [KVCommand]
    public void ClanRaidRankingRewardOff(KVEntity context) => Dungeons.Modes.DungeonCommands.EndDungeonResult();

    /// <summary>
    /// The ranking reward table: "ClanRaidView"."RankingInfo" = a copy of "ClanRankingRewards", each row with its
    /// "Desc" and, for a row with "RewardDetail", the clan buff it gives ("Bonus", "BonusName", "BonusIcon" from "ClanStore").
    /// </summary>
    [KVCommand]
    public void ClanRaidRankingInfoOn(KVEntity context)
    {
        var info = KVSystem.GetFileRoot()[RankingRewards].Clone();
        foreach (var row in info)
        {
            if (row.IsValue || row.ID is not { } id)
                continue;
            row["Desc"] = "STR_ClanRanking_Ranking" + id;
            if (!row["RewardDetail"].IsExist())
                continue;
            var detail = row["RewardDetail"].ToString();
            var store = KVSystem.GetEntity("ClanStore", detail);
            row["Bonus"] = store["Value"];
            row["BonusName"] = "STR_ClanBuff_" + detail;
            row["BonusIcon"] = store["SmallIcon"];
        }
        View["RankingInfo"] = info;
    }

    /// <summary>Closes the ranking reward table.</summary>
    [KVCommand]
    public void ClanRaidRankingInfoOff(KVEntity context) => View["RankingInfo"] = false;

    /// <summary>
    /// The members' ranking window "ClanRaidView"."MemberRanking": the clan's row with its rank and raid buff icon,
    /// the player's row, every member's row and the rewards the player's rank earns from the clan's rank
    /// (<see cref="RewardRow"/>, <see cref="MemberTier"/>).
    /// </summary>
    [KVCommand]
    public void ClanRaidMemberRankingOn(KVEntity context)
    {
        var ranking = View["ClanRanking"];
        int rank = ranking["MyClan"]["Ranking"].GetInt();
        var window = View["MemberRanking"];
        var clan = ranking["MyClan"].Clone();
        clan["Value"] = rank;
        var buff = KVSystem.GetEntity("ClanStore", "RankingATKRate" + rank.ToString(CultureInfo.InvariantCulture));
        if (buff.IsExist())
            clan["RaidBuffIcon"] = buff["SmallIcon"];
        window["ClanInfo"] = clan;
        var mine = View["MyDamage"].Clone();
        mine["Value"] = mine["Rank"];
        window["MyDamage"] = mine;
        window["TotalDamage"] = View["TotalDamage"].Clone();
        int clans = ranking["List"].Count(r => !r.IsValue);
        var row = RewardRow(rank, clans);
        string tier = MemberTier(View["MyDamage"]["Rank"].GetInt()).ToString(CultureInfo.InvariantCulture);
        window["Reward"]["Gem"] = row?["Tier" + tier] ?? KVEntity.Empty;
        window["Reward"]["ClanCoin"] = row?["Tier" + tier + "ClanCoin"] ?? KVEntity.Empty;
    }

    /// <summary>Closes the members' ranking window.</summary>
    [KVCommand]
    public void ClanRaidMemberRankingOff(KVEntity context) => View["MemberRanking"] = false;

    /// <summary>
    /// The first "ClanRankingRewards" row, in data order, that a clan of rank <paramref name="rank"/> among
    /// <paramref name="clans"/> earns: a row with "Ranking" when the rank is not above it, a row with only
    /// "Percentage" when rank / clans × 100 is not above it (no clans: an infinite share, so only ranked rows match).
    /// Null when none matches.
    /// </summary>
    public static KVEntity? RewardRow(int rank, int clans)
    {
        double share = clans == 0 ? (rank == 0 ? double.NaN : double.PositiveInfinity) : rank / (double)clans * 100;
        foreach (var row in KVSystem.GetFileRoot()[RankingRewards])
        {
            if (row.IsValue)
                continue;
            if (row.IsExistChild("Ranking"))
            {
                if (rank <= row["Ranking"].GetDouble())
                    return row;
            }
            else if (row.IsExistChild("Percentage") && share <= row["Percentage"].GetDouble())
            {
                return row;
            }
        }
        return null;
    }

    /// <summary>A member's reward tier from its damage rank: 1 up to rank 10 (and without a rank), 2 up to 20, else 3.</summary>
    public static int MemberTier(int rank) => rank <= 10 ? 1 : rank <= 20 ? 2 : 3;
}
