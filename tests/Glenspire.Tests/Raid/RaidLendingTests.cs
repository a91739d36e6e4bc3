/*
 * Drives the lending of a hero through game commands and reads the result under the Supporter part
 * of the raid view. The lending itself lives in the session's ClanRaid block;
 * UpdateClanRaidSupporterInfo derives the status from it and the clock, while the picker keeps its
 * own state under Select. Times are counted in periods of ClanRaidSupporterReturnTime, so the
 * tests hold for whatever length the data gives.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression.Heroes;
using Glenspire.Raid;

namespace Glenspire.Tests.Raid;

/// <summary>
/// The lending of a hero to the raid on the client: the status and its reward by periods, the ticket "CanRaid", the
/// picker's hero list and the replies' effects on the picker.
/// </summary>
public sealed class RaidLendingTests : IDisposable
{
    private readonly RaidRunBed _raid = new();

    public void Dispose() => _raid.Dispose();

    private static KVEntity Session => RaidRunBed.Session;

    private static KVEntity Status => RaidRunBed.View["Supporter"];

    /// <summary>
    /// Length of one reward period in seconds, read from the data at each use.
    /// </summary>
    private static double Period => KVSystem.GetGV("ClanRaidSupporterReturnTime").GetDouble();

    /// <summary>
    /// Writes a lending that began periodsAgo and lasts periodsLong. With 2.2 and 2.5 it ends 0.3
    /// periods from now; with 40 and 2.5 it ended 37.5 periods ago. The clock is read once so both
    /// dates share one instant.
    /// </summary>
    private static void Lent(double periodsAgo, double periodsLong)
    {
        var now = KVSystem.Now;
        var lending = Session["ClanRaid"]["Supporter"];
        lending["HeroID"] = "Knight";
        lending["StartTime"] = KVDateTimeUtil.ToKVDate(now.AddSeconds(-periodsAgo * Period));
        lending["EndTime"] = KVDateTimeUtil.ToKVDate(now.AddSeconds((periodsLong - periodsAgo) * Period));
    }

    [Theory]
    [InlineData(2.2, 2, true)]
    [InlineData(2.5, 3, false)]
    [InlineData(40, 3, false)]
    [InlineData(0.5, 0, true)]
    public void A_lending_of_two_and_a_half_periods_earns_a_period_s_reward_per_completed_period_and_one_more_at_its_end(
        double periodsAgo, double periods, bool canRaid)
    {
        // At 2.2 periods two are complete, so the reward is 2. At 2.5 the lending is over and the
        // begun third period counts as well, giving 3. It stays 3 at 40 periods, since time after
        // the end earns nothing.
        Lent(periodsAgo, 2.5);

        KVGame.Command("UpdateClanRaidSupporterInfo", KVEntity.Empty);

        Assert.Equal(periods * KVSystem.GetGV("ClanRaidSupporterClanCoin").GetDouble(), Status["Reward"]["ClanCoin"].GetDouble());
        Assert.Equal(periods * KVSystem.GetGV("ClanRaidSupporterClanPoint").GetDouble(), Status["Reward"]["ClanPoint"].GetDouble());
        // Elapsed time stops at the lending's length: 2.5 periods even when 40 have passed.
        Assert.Equal(Math.Min(periodsAgo, 2.5) * Period, Status["ElapsedTime"].GetDouble(), 3);
        Assert.Equal(canRaid, (bool)Status["CanRaid"]);
        // The ticket and the end exclude each other: a lending that has run out no longer lets the
        // player raid.
        Assert.Equal(!canRaid, (bool)Status["End"]);
        Assert.True(Status["Sended"]);
    }

    [Fact]
    public void A_lending_gone_from_the_raid_block_takes_the_raid_ticket_with_it()
    {
        Lent(1, 2.5);
        KVGame.Command("UpdateClanRaidSupporterInfo", KVEntity.Empty);
        // Confirms the ticket was there first, so its later absence comes from the removed
        // lending.
        Assert.True(Status["CanRaid"]);

        // Assigning false clears the block, as when the raid data holds no lending any more.
        Session["ClanRaid"]["Supporter"] = false;
        KVGame.Command("UpdateClanRaidSupporterInfo", KVEntity.Empty);

        Assert.False(Status["CanRaid"], "the server refuses such an entry anyway");
        foreach (var key in new[] { "StartTime", "Sended", "Clear", "Reward", "End" })
            Assert.False(Status[key].IsExist(), key);
        // With nobody lent the status falls back to the offer: one period's length and the coins
        // one period pays.
        Assert.Equal(Period, Status["ReturnTime"].GetDouble());
        Assert.Equal(KVSystem.GetGV("ClanRaidSupporterClanCoin").GetDouble(), Status["Value1"].GetDouble());
    }

    [Fact]
    public void The_picker_lists_every_hero_but_the_tapping_one_and_marks_those_in_the_stage_line_up_or_on_an_expedition()
    {
        var player = Session["Player"];
        player["Heroes"]["Archer"]["Level"] = 10;
        var normal = player["Modes"]["NormalGame"];
        // SubMode names the part of the normal game in use, and its holdings are the line-up the
        // picker looks at.
        normal[normal["SubMode"].ToString()]["Holdings"]["3"] = "Archer";
        // The Knight is put on an expedition, which is marked as Sended, apart from the Deployed
        // mark of the line-up.
        Session["Fellowships"]["Area"]["1"]["Fellowships"]["Knight"] = "Knight";
        // Runs after the session is seeded and before the picker opens.
        HeroManager.UpdateHeroes(true);

        KVGame.Command("RaidSupporterOn", KVEntity.Empty);

        var heroes = Status["Select"]["Heroes"];
        Assert.DoesNotContain(heroes, h => h["Type"].ToString() == "Click");
        Assert.True(heroes["Archer"]["Deployed"]);
        Assert.True(heroes["Knight"]["Sended"]);
        Assert.Equal(9, Status["Select"]["Holdings"].Count());
        Assert.Equal(2, Status["Select"]["Holdings"]["2"]["Count"].GetInt());
    }

    [Fact]
    public void A_hero_with_one_awaken_page_keeps_it_and_a_lending_reply_closes_the_picker_even_after_a_kick()
    {
        HeroManager.UpdateHeroes(true);
        KVGame.Command("RaidSupporterOn", KVEntity.Empty);
        // The picker is filled in steps: open it, choose a holding, then a hero; the hero window
        // opened next shows that choice.
        KVGame.Command("SelectRaidSupporterHolding", RaidRunBed.Entity("HoldingID", "4"));
        KVGame.Command("SelectRaidSupporterHero", RaidRunBed.Entity("HeroID", "Knight"));
        Assert.True(Status["Select"]["On"]);
        KVGame.Command("MyHeroInfoOn", KVEntity.Empty);
        var hero = RaidRunBed.View["MyHeroInfo"]["Hero"];
        Assert.Equal((1, 1), (hero["AwakenPageCount"].GetInt(), hero["CurrentAwakenPage"].GetInt()));

        var page = KVEntity.Empty;
        // A page beyond the hero's single awaken page; the change is ignored and page 1 stays.
        page["Index"] = 2;
        KVGame.Command("MyHeroInfoPresetChange", page);
        Assert.Equal(1, RaidRunBed.View["MyHeroInfo"]["Hero"]["CurrentAwakenPage"].GetInt());

        var kicked = KVEntity.Empty;
        kicked["State"] = "STR_Clan_Kicked";
        // The reply carries a lending besides the kick, so the last check can tell that the kick
        // stops it from being stored.
        kicked["ClanRaid"]["Supporter"]["HeroID"] = "Knight";
        // Called directly, as the handler would be on a server reply. The picker must close even
        // on a kick, or it would stay open over a clan the player has left.
        RaidLendingCommands.Of(_raid.Bed.Game.Runtime).OnReceiveSendClanRaidSupporter(kicked);
        Assert.False(Status["Select"].IsExist());
        Assert.False(Session["ClanRaid"]["Supporter"].IsExist(), "nothing of a kicked reply is applied");
    }
}
