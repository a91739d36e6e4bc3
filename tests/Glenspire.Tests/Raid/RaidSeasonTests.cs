/*
 * Checks how UpdateRankingSeason derives the raid season's state from the clock and the member's
 * own data. Each test files damage, boss, join time or next reward time in the session, sets
 * KVSystem.Now to an offset from RaidInfoBed.Init and then reads RaidSeason. The data must be
 * filed before the update, because the state is worked out during that call. The last tests cover
 * what a change of state sets off: a request for raid information and the closing of the lending
 * panel.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;
using Glenspire.Raid;

namespace Glenspire.Tests.Raid;

public sealed class RaidSeasonTests : IDisposable
{
    private readonly RaidInfoBed _bed = new();

    private static KVEntity View => RaidInfoBed.View;

    private static KVEntity Season => View["RaidSeason"];

    public void Dispose() => _bed.Dispose();

    private static DateTime At(double seconds) => RaidInfoBed.Init.AddSeconds(seconds);

    /// <summary>
    /// The clock is moved first, since the update reads it to place the moment within the season.
    /// </summary>
    private void StateAt(double seconds)
    {
        KVSystem.Now = At(seconds);
        _bed.Raid.UpdateRankingSeason(KVEntity.Empty);
    }

    /// <summary>
    /// The defaults describe a member with damage of their own on a boss that has lost HP, which is
    /// enough for a reward.
    /// </summary>
    private static void Damaged(double damage = 50, double bossHP = 900, int level = 1)
    {
        View["MyDamage"]["Damage"] = damage;
        View["BossInfo"]["Level"] = level;
        View["BossInfo"]["BossHP"] = bossHP;
    }

    // A season of 7 minutes: play to minute 5, ranking to minute 6, rest to minute 7.
    [Theory]
    [InlineData(299, "Ongoing", 300)]
    [InlineData(300, "Calculate", 360)]
    [InlineData(360, "Calculate", 360)]
    [InlineData(361, "Rewardable", 420)]
    [InlineData(419, "Rewardable", 420)]
    public void The_state_follows_the_season_clock_in_minutes(double seconds, string state, double endSeconds)
    {
        Damaged();
        // A next reward time at the end of play means this season's reward is still to be fetched,
        // which the Rewardable rows need.
        RaidInfoBed.Session["ClanRaid"]["NextRewardTime"] = KVDateTimeUtil.ToKVDate(At(300));

        StateAt(seconds);

        // The borders differ: second 300 already counts as Calculate, while second 360 still does
        // and only 361 shows the reward state.
        Assert.Equal(state, Season["State"].ToString());
        // The times pass through a numeric date, so a few milliseconds of rounding are allowed.
        Assert.Equal(At(endSeconds), KVDateTimeUtil.ToDateTime(Season["EndTime"]), TimeSpan.FromMilliseconds(5));
        if (state != "Ongoing")
            Assert.Equal(At(420), KVDateTimeUtil.ToDateTime(Season["SeasonEndTime"]), TimeSpan.FromMilliseconds(5));
    }

    /// <summary>
    /// A reward needs the member's own damage, a boss that was hurt or beaten, and a join before
    /// the season's play ended. At level 1 a boss with 1000 HP counts as untouched, while the same
    /// 1000 HP at level 2 follows a kill. A next reward time of 400 instead of 300 means the reward
    /// was already taken.
    /// </summary>
    [Theory]
    [InlineData(50, 900, 1, -30, 300, "Rewardable")]
    [InlineData(50, 900, 1, -30, 400, "Rewarded")]
    [InlineData(0, 900, 1, -30, 300, "Unrewardable")]
    [InlineData(50, 1000, 1, -30, 300, "Unrewardable")]
    [InlineData(50, 1000, 2, -30, 300, "Rewardable")]
    [InlineData(50, 900, 1, 300, 300, "Unrewardable")]
    public void After_the_ranking_the_member_sees_whether_a_reward_waits(double damage, double bossHP, int level, double joinSeconds, double nextRewardSeconds, string state)
    {
        Damaged(damage, bossHP, level);
        RaidInfoBed.Session["Clan"]["Info"]["JoinTime"] = KVDateTimeUtil.ToKVDate(At(joinSeconds));
        RaidInfoBed.Session["ClanRaid"]["NextRewardTime"] = KVDateTimeUtil.ToKVDate(At(nextRewardSeconds));

        // Second 390 lies in the rest part, between the ranking's end at 360 and the season's end
        // at 420.
        StateAt(390);

        Assert.Equal(state, Season["State"].ToString());
    }

    [Fact]
    public void A_member_without_a_damage_row_sees_no_reward()
    {
        // Level 3 meets the boss condition, so only the missing damage row can refuse the reward.
        View["BossInfo"]["Level"] = 3;
        StateAt(390);

        Assert.Equal("Unrewardable", Season["State"].ToString());
    }

    [Fact]
    public void A_new_season_after_a_reward_asks_for_the_raid_information_once_unless_the_selection_is_asking()
    {
        Season["State"] = "Rewarded";
        // One minute into the second season, as the first ends at second 420.
        KVSystem.Now = At(420 + 60);
        var asking = KVEntity.Empty;
        // With RequestRaid set the caller is already fetching the information, so a second request
        // would be a duplicate.
        asking["RequestRaid"] = true;
        _bed.Raid.UpdateRankingSeason(asking);
        _bed.Headless.Step();
        Assert.Equal(0, Glenspire.Server.KVGameServer.Client.WaitingCount);

        // The update above has moved the state on, so it is set back to see the change of season
        // again.
        Season["State"] = "Rewarded";
        _bed.Raid.UpdateRankingSeason(KVEntity.Empty);
        // The second call finds the state already Ongoing and must add no request, which keeps the
        // count at 1.
        _bed.Raid.UpdateRankingSeason(KVEntity.Empty);
        _bed.Headless.Step();

        Assert.Equal(1, Glenspire.Server.KVGameServer.Client.WaitingCount);
        Assert.Equal("Ongoing", Season["State"].ToString());
    }

    [Fact]
    public void The_lending_panel_closes_when_the_play_part_ends()
    {
        View["Supporter"]["Select"] = true;

        // Second 330 is in the ranking part, when heroes can no longer be lent.
        StateAt(330);

        Assert.False(View["Supporter"]["Select"]);
        Assert.Equal(RaidCommands.SeasonTimeEnd, RaidInfoBed.Session["ClanView"]["Error"].ToString());
    }
}
