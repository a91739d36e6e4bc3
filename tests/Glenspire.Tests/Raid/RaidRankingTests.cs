/*
 * Covers the rewards a clan and its members get from the raid ranking: picking the reward row from
 * the clan's rank, picking the tier from the member's damage rank, the two windows that show them,
 * and the server's reward reply. The windows combine both choices, reading ranks already in the
 * view and amounts from the bed's reward rows. The pure choices are tested on their own first.
 */
using System.Globalization;
using Glenspire.Entity;
using Glenspire.Raid;

namespace Glenspire.Tests.Raid;

public sealed class RaidRankingTests : IDisposable
{
    private readonly RaidInfoBed _bed = new();

    private static KVEntity View => RaidInfoBed.View;

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Fills the ranking list with count clans and puts our own at rank ours. The list's length
    /// matters, because percentage rows are measured against it.
    /// </summary>
    private static void Clans(int count, int ours)
    {
        for (int i = 1; i <= count; i++)
            View["ClanRanking"]["List"][i.ToString(CultureInfo.InvariantCulture)]["Ranking"] = i;
        View["ClanRanking"]["MyClan"]["Ranking"] = ours;
        View["ClanRanking"]["MyClan"]["Name"] = "Guard";
    }

    // Rows {Ranking 3} A, {Ranking 10} B, {Percentage 30} C.
    [Theory]
    [InlineData(2, 40, "A")]
    [InlineData(7, 40, "B")]
    [InlineData(11, 40, "C")]
    [InlineData(12, 40, "C")]
    [InlineData(13, 40, null)]
    [InlineData(11, 0, null)]
    [InlineData(3, 0, "A")]
    public void The_clan_rank_picks_the_first_matching_reward_row(int rank, int clans, string? row)
    {
        // Rows are tried in order: rank 2 also fits B but A comes first. Row C reaches rank 12 of
        // 40 clans (30 percent), so 13 gets null. With no clans known a percentage row cannot
        // match, while fixed ranks still do.
        Assert.Equal(row, RaidCommands.RewardRow(rank, clans)?.ID);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(20, 2)]
    [InlineData(21, 3)]
    public void A_member_s_damage_rank_picks_the_reward_tier(int rank, int tier)
    {
        // Tiers change after ranks 10 and 20. A member without a rank (0) falls into tier 1.
        Assert.Equal(tier, RaidCommands.MemberTier(rank));
    }

    [Fact]
    public void The_member_ranking_window_shows_the_clan_buff_and_the_rewards_of_the_member_s_tier()
    {
        // Clan rank 7 picks row B, and member rank 14 picks its tier 2: 15 gems and 1 clan coin.
        Clans(40, 7);
        View["MyDamage"]["Rank"] = 14;
        View["MyDamage"]["Damage"] = 300;
        View["TotalDamage"]["me"]["Damage"] = 300;

        _bed.Raid.ClanRaidMemberRankingOn(KVEntity.Empty);

        var window = View["MemberRanking"];
        // The icon follows the clan's rank through the store row RankingATKRate7; row B's own
        // RewardDetail would give Buff2.
        Assert.Equal((7, "Buff7"), (window["ClanInfo"]["Value"].GetInt(), window["ClanInfo"]["RaidBuffIcon"].ToString()));
        Assert.Equal(14, window["MyDamage"]["Value"].GetInt());
        Assert.Equal(300, window["TotalDamage"]["me"]["Damage"].GetInt());
        Assert.Equal((15, 1), (window["Reward"]["Gem"].GetInt(), window["Reward"]["ClanCoin"].GetInt()));

        _bed.Raid.ClanRaidMemberRankingOff(KVEntity.Empty);
        Assert.False(View["MemberRanking"]);
    }

    [Fact]
    public void The_ranking_info_lists_every_row_with_its_text_and_the_buff_a_row_gives()
    {
        _bed.Raid.ClanRaidRankingInfoOn(KVEntity.Empty);

        var info = View["RankingInfo"];
        Assert.Equal(["A", "B", "C"], info.Select(r => r.ID!).ToArray());
        Assert.Equal("STR_ClanRanking_RankingB", info["B"]["Desc"].ToString());
        // The bonus comes from the ClanStore row that RewardDetail names.
        Assert.Equal((5, "STR_ClanBuff_RankingATKRate2", "Buff2"), (info["B"]["Bonus"].GetInt(), info["B"]["BonusName"].ToString(), info["B"]["BonusIcon"].ToString()));
        // Row A has no RewardDetail, so the Bonus key is left out altogether instead of being
        // zero.
        Assert.False(info["A"].IsExistChild("Bonus"));
    }

    [Fact]
    public void A_reward_reply_after_leaving_the_clan_is_ignored_and_a_kicked_member_still_gets_it()
    {
        var reply = RaidInfoBed.Json("""{ "State": "STR_Clan_Kicked", "NextRewardTime": 46100, "Rewards": { "0": { "Type": "Gem", "Value": 20 } } }""");

        _bed.Raid.OnReceiveGetClanRaidRankingReward(reply);

        // The kick drops the clan and shows its error, yet the next reward time is still stored.
        Assert.False(RaidInfoBed.Session["Clan"]);
        Assert.Equal("STR_Clan_Kicked", RaidInfoBed.Session["ClanView"]["Error"].ToString());
        Assert.Equal(46100, RaidInfoBed.Session["ClanRaid"]["NextRewardTime"].GetInt());

        // Without a ClanRaid block the player counts as having left, so the same reply must not
        // create the block again.
        RaidInfoBed.Session["ClanRaid"] = false;
        _bed.Raid.OnReceiveGetClanRaidRankingReward(reply);
        Assert.False(RaidInfoBed.Session["ClanRaid"]["NextRewardTime"].IsExist());
    }
}
