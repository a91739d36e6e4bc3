/*
 * Walks the path from the raid button to the start of a raid by sending game commands. The
 * supporter tab and the own-hero tab share the view's deploy state, while own heroes are stored in
 * the player's raid mode line-up. Switching tabs and starting are guarded by questions whose
 * answers last for one attempt. The record of sent requests shows that a refused step never
 * reached the server.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Raid;

namespace Glenspire.Tests.Raid;

/// <summary>
/// The raid button's checks and the deployment: the newcomer lock's bound, the lending the raid needs, the supporter
/// tab (one hero kind once, nine at most), the own-hero tab (a kind already lent leaves the own line-up for good), both
/// confirmations and the start that needs a key.
/// </summary>
public sealed class RaidReadyTests : IDisposable
{
    private readonly RaidRunBed _raid = new();

    public void Dispose() => _raid.Dispose();

    private static KVEntity Session => RaidRunBed.Session;

    private static KVEntity View => RaidRunBed.View;

    private static KVEntity Deploy => RaidRunBed.Deploy;

    /// <summary>
    /// The player's saved raid line-up, which outlives the deploy screen; the supporters'
    /// placements are kept in Deploy instead.
    /// </summary>
    private static KVEntity OwnLineUp => Session["Player"]["Modes"][ClanRaid.ModeName]["Default"]["Holdings"];

    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, true)]
    public void Only_a_join_later_than_the_lock_s_days_ago_locks_the_raid_button(int minutesEarlier, bool locked)
    {
        double days = KVSystem.GetGV("ClanRaidNewbieLockTime").GetDouble();
        // The sign is turned: -1 puts the join one minute after the bound, which locks, and 0 puts
        // it exactly on the bound, which does not.
        double joined = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddDays(-days).AddMinutes(-minutesEarlier));
        Session["Clan"]["Info"]["JoinTime"] = joined;

        KVGame.Command("ToRaidReadyOn", KVEntity.Empty);

        Assert.Equal(locked, View["NewbieLock"].IsExist());
        if (locked)
        {
            Assert.Equal("STR_Error_CantPlayRaidByJoinTime", View["NewbieLock"]["Error"].ToString());
            // These dates count in days, so join time plus lock days is the moment the lock ends.
            Assert.Equal(joined + days, View["NewbieLock"]["LeftTime"].GetDouble(), 6);
        }
        else
        {
            // Past the lock the next check answers: a hero must be lent first. That error proves
            // the newcomer check let the player through.
            Assert.Equal("STR_ClanRaid_NeedSupporterSend", Session["ClanView"]["Error"].ToString());
        }
        // Both cases stop on the client before the raid information is requested.
        Assert.DoesNotContain("GetRaidInfo2", _raid.Sent);
    }

    [Fact]
    public void One_hero_kind_stands_once_among_the_supporters_and_a_full_placement_takes_no_more()
    {
        KVGame.Command("ClanRaidDeploySuppoters", KVEntity.Empty);
        Assert.Equal(("Deploy", "Supporters"), (View["Mode"].ToString(), View["DeployMode"].ToString()));

        _raid.Place("1", "ann");
        Assert.Equal(1, Deploy["Count"].GetInt());
        // The same supporter again is refused and the count stays at 1.
        _raid.Place("1", "ann");
        Assert.Equal("STR_ClanRaid_AlreadyDeployedSupporter", Session["ClanView"]["Error"].ToString());
        // Cleared so that the next check sees a new error and not the one left from above.
        Session["ClanView"]["Error"] = false;
        // Another member in another holding, but with a hero of a kind already placed: the kind
        // decides, not the owner.
        _raid.Place("2", "bob");
        Assert.Equal("STR_ClanRaid_AlreadyDeployedSupporter", Session["ClanView"]["Error"].ToString());
        Assert.Equal(1, Deploy["Count"].GetInt());

        // Lowers the limit to the present count, so the placement is full without placing nine
        // supporters.
        Deploy["MaxCount"] = 1;
        _raid.Place("2", "cid");
        Assert.Equal(1, Deploy["Count"].GetInt());
        Assert.False(Deploy["Holdings"].IsExistChild("2"), "a full placement takes nobody more, silently");
    }

    [Fact]
    public void An_own_hero_of_a_placed_supporter_s_kind_leaves_the_raid_line_up_for_good()
    {
        KVGame.Command("ClanRaidDeploySuppoters", KVEntity.Empty);
        _raid.Place("2", "cid");

        // The switch to the own tab is the moment the line-up is compared with the supporters;
        // holding 10 loses its hero here.
        KVGame.Command("ClanRaidDeployNormal", KVEntity.Empty);

        Assert.Equal("Normal", View["DeployMode"].ToString());
        Assert.False(OwnLineUp.IsExistChild("10"));
        KVGame.Command("ClanRaidDeploySuppoters", KVEntity.Empty);
        KVGame.Command("SelectRaidHolding", RaidRunBed.Entity("HoldingID", "2"));
        KVGame.Command("UnDeployRaidHero", RaidRunBed.Entity("ClanToken", "cid"));
        // Taking the only supporter off leaves the tab empty, so the move to the own tab goes
        // through the confirmation.
        KVGame.Command("ClanRaidDeploySupporterConfirmOK", KVEntity.Empty);
        Assert.Equal(0, Deploy["Count"].GetInt());
        Assert.False(OwnLineUp.IsExistChild("10"), "taking the supporter off does not bring the own hero back");
    }

    [Fact]
    public void The_own_hero_tab_places_a_chosen_hero_into_an_own_holding_and_only_there()
    {
        // Clears the one starting hero so that the hero count begins at 0.
        OwnLineUp["10"] = false;
        KVGame.Command("ClanRaidDeploySuppoters", KVEntity.Empty);
        // Sent while the supporter tab is still open and before a hero is chosen; the count below
        // shows it placed nobody.
        KVGame.Command("PlaceOwnRaidHero", RaidRunBed.Entity("HoldingID", "10"));
        KVGame.Command("ClanRaidDeploySupporterConfirmOK", KVEntity.Empty);
        // The list can hold plain values beside the holding entries; these are filtered out before
        // the ids are read.
        Assert.Equal(["10", "11", "12"], Deploy["OwnHoldingList"].Where(e => !e.IsValue).Select(e => e["HoldingID"].ToString()));
        Assert.Equal(0, Session["HoldingCount"].GetInt());

        KVGame.Command("PlaceOwnRaidHero", RaidRunBed.Entity("HoldingID", "11"));
        Assert.False(OwnLineUp.IsExistChild("11"), "no hero chosen: nothing placed");
        KVGame.Command("DeployHero", RaidRunBed.Entity("HeroID", "Knight"));
        // The refusal keeps the chosen hero, which is why the next command can place the Knight
        // without choosing again.
        KVGame.Command("PlaceOwnRaidHero", RaidRunBed.Entity("HoldingID", "3"));
        Assert.False(OwnLineUp.IsExistChild("3"), "a supporter's holding takes no own hero");
        KVGame.Command("PlaceOwnRaidHero", RaidRunBed.Entity("HoldingID", "11"));

        Assert.Equal("Knight", OwnLineUp["11"].ToString());
        Assert.Equal(1, Session["HoldingCount"].GetInt());
        // Placing the hero also ends the choosing state.
        Assert.False(Session["EntryUp"]);
    }

    [Fact]
    public void Leaving_the_supporter_tab_empty_asks_each_time()
    {
        KVGame.Command("ClanRaidDeploySuppoters", KVEntity.Empty);

        // With no supporter placed the switch stops at a question and the tab stays; OK then
        // completes the switch.
        KVGame.Command("ClanRaidDeployNormal", KVEntity.Empty);
        Assert.True(View["DeploySupporterConfirm"]);
        Assert.Equal("Supporters", View["DeployMode"].ToString());
        KVGame.Command("ClanRaidDeploySupporterConfirmOK", KVEntity.Empty);
        Assert.Equal("Normal", View["DeployMode"].ToString());
        Assert.False(View["DeploySupporterConfirm"]);

        // Coming back starts over, so the earlier OK must not let this second switch through.
        KVGame.Command("ClanRaidDeploySuppoters", KVEntity.Empty);
        KVGame.Command("ClanRaidDeployNormal", KVEntity.Empty);
        Assert.True(View["DeploySupporterConfirm"], "the answer counted for one switch");
    }

    [Fact]
    public void A_start_without_a_hero_asks_and_one_without_a_key_opens_the_key_prompt_and_uses_up_the_answer()
    {
        KVGame.Command("ClanRaidDeploySuppoters", KVEntity.Empty);
        // Both obstacles are set at once to show their order: the missing hero is asked about
        // before the key is checked.
        Session["Player"]["ClanRaidKey"] = 0;
        Session["HoldingCount"] = 0;

        KVGame.Command("StartClanRaid", KVEntity.Empty);
        Assert.True(View["DeployMyHeroConfirm"]);
        // OK carries on with the start, which now gets past the hero question and stops at the
        // missing key.
        KVGame.Command("ClanRaidDeployMyHeroConfirmOK", KVEntity.Empty);

        Assert.True(Session["ClanRaid"]["RequireClanRaidKey"]["On"]);
        Assert.Equal(KVSystem.GetGV("ClanRaidKeyChargeCost").GetDouble(), Session["ClanRaid"]["RequireClanRaidKey"]["Price"].GetDouble());
        // The stored answer sits in Deploy, apart from the question in View, and is used up even
        // though the start failed.
        Assert.False(Deploy["DeployMyHeroConfirm"]);
        KVGame.Command("StartClanRaid", KVEntity.Empty);
        Assert.True(View["DeployMyHeroConfirm"], "the next start asks again");
        // Neither attempt sent the entry request, as the client checks the key first.
        Assert.DoesNotContain("ClanRaidEnter", _raid.Sent);
    }
}
