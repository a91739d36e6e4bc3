/*
 * Drives ClanRaidTacticsManager through a raid by hand: StartTactics lays the given tactics out on
 * a timeline in the session, Update(seconds) moves its clock, and the tests read the result from
 * View and from the recorded ActiveTactics events. The clock starts at 17.5 and the slots lie 20
 * apart, slot 0 at 20 and slot 1 at 40, so Update(3) is enough to fire slot 0 alone. StartTactics
 * has to run before a test edits View or steps the clock. The raid bed supplies the session,
 * boosts and units that the tactics work on.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Raid;
using static Glenspire.Tests.Raid.RaidBed;

namespace Glenspire.Tests.Raid;

public sealed class TacticsTimelineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so no timeline, boost or unit
    /// carries over from one test to the next.
    /// </summary>
    private readonly RaidBed _raid = new();

    public void Dispose() => _raid.Dispose();

    /// <summary>
    /// Takes the ids from the recorded events in the order they were raised, which lets a test
    /// check order and count; the Active flags in the view show neither.
    /// </summary>
    private static List<string> Fired() => SessionEvents("ActiveTactics").Select(e => e["TacticID"].ToString()).ToList();

    [Fact]
    public void An_empty_list_still_builds_the_seven_slots_and_the_clock_and_fires_nothing()
    {
        ClanRaidTacticsManager.StartTactics(KVEntity.Empty);

        Assert.Equal(["-1", "0", "1", "2", "3", "4", "5"], View["Timeline"].Select(s => s.ID));
        Assert.Equal([-1, 0, 1, 2, 3, 4, 5], View["Timeline"].Select(s => s["Time"].GetInt()));
        Assert.False(View["Timeline"]["0"].IsExistChild("Number"));
        Assert.Equal(5, View["Timeline"]["5"]["Number"].GetInt());
        // Seven slots of 20 give the MaxTime of 140. ActiveTime is the clock divided by 20 with
        // the remainder dropped, so 17.5 gives 0.
        Assert.Equal((17.5, 0, 140, 7), (View["CurrentTime"].GetDouble(), View["ActiveTime"].GetInt(), View["MaxTime"].GetInt(), View["TimelineCount"].GetInt()));

        // This single step carries the clock from 17.5 past the end at 140, so the empty slots are
        // crossed too.
        ClanRaidTacticsManager.Update(200);
        Assert.Empty(Fired());
    }

    [Fact]
    public void A_large_step_fires_the_slots_it_passes_in_order_and_slot_minus_one_never()
    {
        // Volley is listed before Fury but sits in the later slot, so the expected order below can
        // only come from the slots, not from the list.
        ClanRaidTacticsManager.StartTactics(Json("""{ "Volley": { "Time": 1 }, "Fury": { "Time": 0 }, "DirectDamage": { "Time": -1 } }"""));

        // 17.5 + 2.4 = 19.9, just short of slot 0 at 20.
        ClanRaidTacticsManager.Update(2.4f);
        Assert.Empty(Fired());
        // 19.9 + 22.6 = 42.5 crosses both 20 and 40 in one step, and 42.5 / 20 leaves ActiveTime
        // at 2.
        ClanRaidTacticsManager.Update(22.6f);

        Assert.Equal(["Fury", "Volley"], Fired());
        Assert.Equal(2, View["ActiveTime"].GetInt());
        Assert.Equal("Volley", View["LastTactic"].ToString());
        Assert.True(View["Timeline"]["0"]["Tactics"]["Fury"]["Active"]);
        // Slots that have fired stay spent however far the clock runs on, and slot -1 lies before
        // the starting clock, so DirectDamage is not reached.
        ClanRaidTacticsManager.Update(1000);
        Assert.Equal(2, Fired().Count);
    }

    [Fact]
    public void A_tactic_takes_the_clans_level_and_one_the_clan_lacks_plays_at_level_zero()
    {
        // The boost is added to the level the clan holds, 2 + 1 = 3, but not to a tactic the clan
        // lacks: Volley stays at 0 instead of rising to 1.
        _raid.Boosts.Boosts["AllTacticsLevelAdd"] = 1;
        Session["Clan"]["Info"]["Tactics"]["Fury"]["Level"] = 2;
        ClanRaidTacticsManager.StartTactics(Json("""{ "Fury": { "Time": 0 }, "Volley": { "Time": 0 } }"""));

        var fury = View["Timeline"]["0"]["Tactics"]["Fury"];
        Assert.Equal((3, 120, 11), (fury["Level"].GetInt(), fury["Value"].GetInt(), fury["ActiveDuration"].GetInt()));
        Assert.Equal("Sprites/Game/Raid/bg_raidtactic_Buff", fury["BGIcon"].ToString());
        Assert.Equal(0, View["Timeline"]["0"]["Tactics"]["Volley"]["Level"].GetInt());
        // The level belongs to the timeline's entry only. Written into the RaidTactics table, it
        // would leak into whatever reads that row next.
        Assert.False(Glenspire.Framework.Boot.KVSystem.GetEntity("RaidTactics", "Fury").IsExistChild("Level"));
    }

    [Fact]
    public void The_book_takes_its_level_from_the_boost_or_leaves_the_clans_tactics()
    {
        // With no book boost the clan's own level 4 does not count: StartTactics takes the book
        // out of the clan's tactics, yet the view still names the random tactic it stands for.
        Session["Clan"]["Info"]["Tactics"]["TacticalBook"]["Level"] = 4;
        ClanRaidTacticsManager.StartTactics(Json("""{ "TacticalBook": { "Time": 2, "RandomTactic": "Fury" } }"""));
        Assert.False(Session["Clan"]["Info"]["Tactics"].IsExistChild("TacticalBook"));
        Assert.Equal("Fury", View["TacticalBook"].ToString());

        // With the boost set, the book comes back at the boost's value, 2, with nothing left of
        // the earlier 4.
        Session["GlobalBoost"]["TacticsBookLevelAddValue"] = 2;
        ClanRaidTacticsManager.StartTactics(Json("""{ "TacticalBook": { "Time": 2, "RandomTactic": "Fury" } }"""));
        Assert.Equal(2, Session["Clan"]["Info"]["Tactics"]["TacticalBook"]["Level"].GetInt());
    }

    [Fact]
    public void Running_tactics_count_down_from_the_next_update_and_stay_listed_once_stopped()
    {
        ClanRaidTacticsManager.StartTactics(Json("""{ "Volley": { "Time": 0 } }"""));
        // The clock reaches 20.5 and fires Volley, but its running time is still the full 5: the
        // update that fires a timeline tactic does not count it down.
        ClanRaidTacticsManager.Update(3);
        var running = View["ActiveTactics"]["Volley"];
        Assert.Equal(5, running["ActiveDuration"].GetDouble());

        // 5 - 4 leaves 1, so it still runs; the next second brings it to 0, which clears Active
        // but keeps the entry.
        ClanRaidTacticsManager.Update(4);
        Assert.True(running["Active"]);
        ClanRaidTacticsManager.Update(1);
        Assert.False(running["Active"]);
        Assert.Equal(0, running["ActiveDuration"].GetDouble());
        Assert.True(View["ActiveTactics"].IsExistChild("Volley"));
    }

    /// <summary>
    /// Without a running copy the delay is 4. With one, the time left takes the place of the 4,
    /// raised to the next whole second: 6.5 gives 7, 0.0 gives 1 and -0.05 gives 0.
    /// </summary>
    [Theory]
    [InlineData(null, 4)]
    [InlineData(6.5, 7)]
    [InlineData(-0.05, 0)]
    [InlineData(0.0, 1)]
    public void A_new_copy_waits_four_seconds_plus_what_runs_of_its_tactic(double? runningLeft, float delay)
    {
        ClanRaidTacticsManager.StartTactics(KVEntity.Empty);
        // A null row leaves Fury out of the running tactics altogether, which is a different case
        // from a copy with 0.0 left.
        if (runningLeft is { } left)
        {
            View["ActiveTactics"]["Fury"]["TacticID"] = "Fury";
            View["ActiveTactics"]["Fury"]["ActiveDuration"] = left;
        }
        // Another tactic with a long time left shows that only copies with the same TacticID
        // count.
        View["ActiveTactics"]["Volley"]["TacticID"] = "Volley";
        View["ActiveTactics"]["Volley"]["ActiveDuration"] = 30;
        Assert.Equal(delay, ClanRaidTacticsManager.GetDelayTime("Fury"));
    }

    [Fact]
    public void A_waiting_copy_adds_its_running_time_and_fires_only_below_zero()
    {
        ClanRaidTacticsManager.StartTactics(KVEntity.Empty);
        View["DelayedTactics"]["1"] = Json("""{ "Type": "Buff", "TacticID": "Volley", "DelayedTacticID": "Volley", "DelayedTime": 0.5, "ActiveDuration": 6 }""");
        // Nothing of Volley runs yet, so the base of 4 applies, and the waiting copy adds its
        // ActiveDuration: 4 + 6 = 10.
        Assert.Equal(10, ClanRaidTacticsManager.GetDelayTime("Volley"));

        // 0.5 - 0.5 is exactly 0, which still waits; the next step takes it to -0.25 and fires it.
        ClanRaidTacticsManager.Update(0.5f);
        Assert.Empty(Fired());
        ClanRaidTacticsManager.Update(0.25f);
        Assert.Equal(["Volley"], Fired());
        // The update that fired the copy counted its running time down already.
        Assert.Equal(5.75, View["ActiveTactics"]["1"]["ActiveDuration"].GetDouble());
        Assert.True(View["DelayedTactics"]["1"]["Active"]);
        // The copy now counts as running and no longer as waiting: 5.75 left rounds up to 6,
        // without another 6 on top.
        Assert.Equal(6, ClanRaidTacticsManager.GetDelayTime("Volley"));
    }

    [Fact]
    public void Conditional_tactics_fire_once_at_the_first_occurrence()
    {
        ClanRaidTacticsManager.StartTactics(Json("""{ "Rally": { "Time": 0 } }"""));
        Assert.True(View["Conditional"].IsExistChild("Rally"));

        // No Update is called here: a conditional tactic is fired by its condition and not by the
        // clock, and a condition it does not answer to leaves it waiting.
        ClanRaidTacticsManager.ActiveConditionalTactic("Other");
        Assert.Empty(Fired());
        ClanRaidTacticsManager.ActiveConditionalTactic("HPLineReduce");
        ClanRaidTacticsManager.ActiveConditionalTactic("HPLineReduce");
        Assert.Equal(["Rally"], Fired());
    }

    [Fact]
    public void An_ally_tactic_places_its_unit_at_its_map_slot_without_becoming_the_last_tactic()
    {
        // The position comes from the map's entry for the ally, so it has to be in the session
        // before the tactic fires.
        Session["Map"]["Allys"]["1"] = Json("""{ "X": 40, "Y": 0, "Z": -20 }""");
        ClanRaidTacticsManager.StartTactics(Json("""{ "Volley": { "Time": 0 }, "SetUpBallista": { "Time": 0 } }"""));

        ClanRaidTacticsManager.Update(3);

        var ally = Assert.Single(WorldUtil.GetAllys(_raid.World));
        Assert.Equal(new Vector3(40, 0, -20), ally.position);
        Assert.Equal(("Glen", "Icons/Ballista", "RaidBallista"), (ally.entity["UserName"].ToString(), ally.entity["Icon"].ToString(), ally.entity["AllyID"].ToString()));
        Assert.Equal(10, ally.entity["Tactics"]["SetUpBallista"]["Value"].GetInt());
        // Both tactics share slot 0 and the ballista is listed last, so this would read
        // SetUpBallista if ally tactics were recorded here.
        Assert.Equal("Volley", View["LastTactic"].ToString());

        // Ending the tactics takes the placed unit out of the world as well as the view out of the
        // session.
        ClanRaidTacticsManager.EndTactics();
        Assert.Empty(WorldUtil.GetAllys(_raid.World));
        Assert.False(Session.IsExistChild("TacticsView"));
    }

    [Fact]
    public void A_buff_tactic_reaches_heroes_then_summons_of_its_condition_and_attack_type()
    {
        var melee = _raid.Hero("""{ "ATKType": "Melee" }""");
        var ranged = _raid.Hero("""{ "ATKType": "Ranged" }""");
        var summon = _raid.Summon("""{ "ATKType": "Melee" }""");
        ClanRaidTacticsManager.StartTactics(Json("""{ "Fury": { "Time": 0 }, "Volley": { "Time": 1 } }"""));
        // Narrowing the timeline's entry after the start limits this run's buff to melee units,
        // which is why the ranged hero is passed over.
        View["Timeline"]["0"]["Tactics"]["Fury"]["BuffATKType"] = "Melee";

        ClanRaidTacticsManager.Update(3);
        Assert.Equal([true, false, true], new[] { melee, ranged, summon }.Select(u => u.entity["Buffs"].IsExistChild("ATKRateUp")));
        var buff = melee.entity["Buffs"]["ATKRateUp"];
        Assert.Equal((120, 8, "Effects/Fire_001"), (buff["BuffATKRate"].GetInt(), buff["Duration"].GetInt(), buff["BuffEffect"].ToString()));

        // The first buff is cleared from the hero so that finding it again could only mean that
        // Volley had reached him.
        melee.entity["Buffs"] = false;
        ClanRaidTacticsManager.Update(20);
        Assert.False(melee.entity["Buffs"].IsExistChild("ATKRateUp"));
        Assert.False(ranged.entity["Buffs"].IsExistChild("ATKRateUp"));
        // The summon's buffs were not cleared, so 110 in place of 120 shows that Volley's buff
        // took the place of Fury's under the same key.
        Assert.Equal(110, summon.entity["Buffs"]["ATKRateUp"]["BuffATKRate"].GetInt());
    }

    [Fact]
    public void An_active_tactic_without_an_effect_is_told_and_still_counts_as_fired()
    {
        ClanRaidTacticsManager.StartTactics(Json("""{ "Summon": { "Time": 0 } }"""));
        // The error is announced before the update because that is the call that logs it.
        _raid.Bed.Game.Log.ExpectError("Can't Run [Summon]");

        ClanRaidTacticsManager.Update(3);

        Assert.Equal(["Summon"], Fired());
        Assert.Equal("Summon", View["LastTactic"].ToString());
    }
}
