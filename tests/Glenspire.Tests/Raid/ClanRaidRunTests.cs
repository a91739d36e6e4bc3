/*
 * Drives a raid from the ready screen to its end and checks the mode, the clock, the keys and
 * where damage is filed. OpenRaid must come first: it sets up the clan, enters the mode and stands
 * the archer on holding 1. The recorded entry reply then starts the run, and the bed's steps move
 * it through the warning, the timed play and the end delay. State is read from the session's raid
 * view and stage. Further tests cover returning after an absence and the back key.
 */
using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Raid;
using Glenspire.Tests.Play.Modes;

namespace Glenspire.Tests.Raid;

/// <summary>
/// A raid run on the shipped data, headless: the raid mode opened as the ready screen opens it, a lent archer placed
/// on holding 1, then the run started from a recorded entry reply and played until it ends by time (the
/// boss's banner answered as its screen does).
/// </summary>
public sealed class ClanRaidRunTests : IDisposable
{
    private readonly GameBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// Looked up at each use, so a test sees the raid view as it is now and not as it was when the
    /// test began.
    /// </summary>
    private static KVEntity View => Session[RaidKeys.ClanRaidView];

    private static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>
    /// One hour ahead as a KV date, written with a decimal point so that it can stand in JSON under
    /// any culture.
    /// </summary>
    private static string Later => KVDateTimeUtil.ToKVDate(KVSystem.Now.AddHours(1)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The entry reply as the server sends it for a level 3 boss with two tactics on the timeline.</summary>
    private const string Entry = """
        {
          "BossInfo": { "Level": 3, "BossHP": 90000000 },
          "ClanRaidKey": 2,
          "PlayerInfo": { "LastChargeTime": 46000 },
          "Tactics": { "SetUpBallista": { "Time": 0 }, "DirectDamage": { "Time": 1 } },
          "Drops": { "Drop_RaidCrest": 1 },
          "Seed": 7
        }
        """;

    /// <summary>
    /// Leaves the raid in selection with one supporter placed. The clan data is written before the
    /// mode is entered, and the lent hero must be known before DeploySupporters can place ann.
    /// </summary>
    private void OpenRaid()
    {
        var info = Session["Clan"]["Info"];
        info["ClanGlobalToken"] = "guard";
        info["ClanToken"] = "me";
        info["Tactics"] = Json("""{ "SetUpBallista": { "Level": 1 }, "DirectDamage": { "Level": 1 } }""");
        _bed.Step(5);
        PlayMode.ChangeMode(ClanRaid.ModeName, KVEntity.Empty);
        // A result below the limit means that the condition was met in time; reaching 100 would
        // mean that the mode never opened.
        Assert.True(_bed.RunUntil(() => Session["PlayMode"]["Mode"].ToString() == ClanRaid.ModeName, 100) < 100);
        RaidCommands.Of(_bed.Game.Runtime).SetClanRaidMemberSupportersInfo(Json($$"""
            { "Supporters": { "1": { "ann": { "EndTime": {{Later}}, "Name": "Ann", "Hero": { "HeroID": "Archer", "Level": 40, "Rank": 1, "Promote": 1 } } } } }
            """));
        // Ann is written into the placement map directly, and DeploySupporters then gives her a
        // unit and the map its count.
        View["Deploy"]["Holdings"]["1"] = "ann";
        ClanRaid.DeploySupporters();
    }

    [Fact]
    public void The_run_warns_teases_fires_its_timeline_runs_out_of_time_and_files_each_damage_by_its_tag()
    {
        OpenRaid();
        Assert.Equal("Select", View["Mode"].ToString());
        Assert.Equal("Reward", View["ReadyMode"].ToString());
        Assert.Equal(1, View["Deploy"]["Holdings"]["Count"].GetInt());
        Assert.True(View["Supporters"]["1"]["ann"]["Hero"]["ParentHandle"].IsExist(), "the lent archer stands on holding 1");

        RaidEntryCommands.Of(_bed.Game.Runtime).OnReceiveClanRaidEnter(Json(Entry));

        // This reference is kept for the whole run, so the countdown can still be read from it
        // later.
        var stage = Session["Stage"];
        Assert.Equal("Play", View["Mode"].ToString());
        double length = KVSystem.GetGV("ClanRaidLimitTime").GetDouble();
        // The run starts with the lead-in added to its time: MaxTime is the plain length, LeftTime
        // the length plus the lead-in.
        Assert.Equal((length, length + ClanRaid.LeadIn), (stage["MaxTime"].GetDouble(), stage["LeftTime"].GetDouble()));
        // The seed 7 and the remaining key count 2 come from the entry reply.
        Assert.Equal((7, 2), (stage["RandomSeed"].GetInt(), Session["Player"]["ClanRaidKey"].GetInt()));
        Assert.True(View["PlayWarning"]);

        Assert.True(_bed.RunUntil(() => !View["PlayWarning"], 200) < 200);
        // The warning uses up the lead-in, so at its end the clock stands at the full length or
        // less than about a second below it.
        Assert.InRange(stage["LeftTime"].GetDouble(), length - 1, length);
        Assert.True(Session["SeasonBuffTeaser"]["Current"].IsExist(), "a season buff fitting level 3 is teased after the warning");

        // Running out of time removes LeftTime, while the stage itself goes only after the end
        // delay, so the two are waited for in turn.
        Assert.True(_bed.RunUntil(() => !stage["LeftTime"].IsExist(), 4000) < 4000);
        Assert.True(Session["Stage"], "the units act on for the end delay");
        Assert.True(_bed.RunUntil(() => !Session["Stage"], 100) < 100);

        var damages = View["Damages"];
        // A supporter's damage is filed under the holding number with the lender's token and the
        // hero's id; damage by tactics and allies goes to EtcDamages.
        Assert.Equal(("ann", "Archer"), (damages["1"]["ClanToken"].ToString(), damages["1"]["HeroID"].ToString()));
        Assert.True(damages["1"]["Damage"].GetDouble() > 0, "the lent archer hit the boss");
        Assert.True(View["EtcDamages"]["DirectDamage"]["Damage"].GetDouble() > 0, "the direct hit is filed under its tactic");
        Assert.True(View["EtcDamages"].IsExistChild("RaidBallista"), "the ballista is filed under its ally id");
        Assert.False(View["Damages"].IsExistChild("RaidBallista"));
        Assert.Equal("DirectDamage", View["TacticsView"]["1"]["DirectDamage"].ToString());
        // The direct hit has damage of its own but no unit, so it must not appear among the hero
        // units.
        Assert.False(Session["HeroUnits"].IsExistChild("DirectDamage"));
        Assert.True(View["CurrentDamage"].GetDouble() > 0, "the end report carries the run's total");
        Assert.False(View[ClanRaid.Running], "the run is over: a stage written later does not end it again");
    }

    [Fact]
    public void Coming_back_after_a_long_absence_gives_the_run_up_and_during_the_selection_does_nothing()
    {
        OpenRaid();
        // No run has started yet, so a resume must leave the selection open.
        PlayMode.OnResume(KVEntity.Empty);
        Assert.Equal("Select", View["Mode"].ToString());

        RaidEntryCommands.Of(_bed.Game.Runtime).OnReceiveClanRaidEnter(Json(Entry));
        _bed.Step(10);
        // Hardly any time has passed since the run began, so this resume keeps it going.
        PlayMode.OnResume(KVEntity.Empty);
        Assert.Equal("Play", View["Mode"].ToString());

        // Moves the clock by the whole wait time without playing a frame, as when the game is in
        // the background.
        KVSystem.Now = KVSystem.Now.AddSeconds(KVSystem.GetGV("ClanRaidWaitTime").GetDouble());
        PlayMode.OnResume(KVEntity.Empty);

        Assert.False(View["Mode"].IsExist(), "the raid is left for the normal game");
        // The reason for leaving is put where the clan view shows its errors, and the run counts
        // no damage.
        Assert.Equal(RaidRunCommands.PauseOutDesc, Session["ClanView"]["Error"].ToString());
        Assert.False(Session["Stage"]);
        Assert.Equal(0, View["CurrentDamage"].GetDouble());
    }

    [Fact]
    public void The_back_key_during_a_run_opens_no_pause_popup()
    {
        OpenRaid();
        RaidEntryCommands.Of(_bed.Game.Runtime).OnReceiveClanRaidEnter(Json(Entry));
        _bed.Step(5);

        PlayMode.OnEscape();
        // A few steps give a pause time to show itself; the popup flag must stay unset and the
        // game clock must keep a speed above 0.
        _bed.Step(5);

        Assert.False(Session["PauseDungeon"]);
        Assert.True(KVTime.Get(KVTime.Game).Speed > 0);
        Assert.Equal("Play", View["Mode"].ToString());
    }
}
