/*
 * Checks what single raid tactics do once the timeline fires them. StartTactics lays out the
 * timeline, Update advances the tactics' clock by the given seconds, and the bed's Step lets the
 * boss act on what was fired, so damage shows only after a Step. Damage is credited to a row in
 * HeroUnits under the tactic's id. Wild cards queue copies in DelayedTactics, numbered from 1,
 * which later updates fire.
 */
using Glenspire.Entity;
using Glenspire.Raid;
using static Glenspire.Tests.Raid.RaidBed;

namespace Glenspire.Tests.Raid;

public sealed class TacticEffectTests : IDisposable
{
    private readonly RaidBed _raid = new();

    public void Dispose() => _raid.Dispose();

    [Fact]
    public void The_direct_hit_lands_one_second_later_and_shows_as_the_clans_row()
    {
        var boss = _raid.Boss();
        ClanRaidTacticsManager.StartTactics(Json("""{ "DirectDamage": { "Time": 0 } }"""));

        ClanRaidTacticsManager.Update(3);
        // The tactic has fired, but its hit is still on the way, so the HP is unchanged until the
        // step.
        Assert.Equal(1000, boss.entity["RealHP"].GetDouble());
        _raid.Step();

        Assert.Equal(950, boss.entity["RealHP"].GetDouble());
        var row = Session["HeroUnits"]["DirectDamage"];
        Assert.Equal((50.0, "Glen", "Tactics", "Icons/Direct"), (row["CurrentDamage"].GetDouble(), row["UserName"].ToString(), row["Tag"].ToString(), row["Icon"].ToString()));
        // The hit counts towards the run's total as well as the tactic's own row.
        Assert.Equal(50, Session["ClanRaidView"]["CurrentDamage"].GetDouble());
    }

    [Fact]
    public void The_groggy_spell_holds_the_boss_for_its_running_time_at_its_damage_rate()
    {
        var boss = _raid.Boss();
        ClanRaidTacticsManager.StartTactics(Json("""{ "GroggyAttack": { "Time": 0 } }"""));

        ClanRaidTacticsManager.Update(3);

        var groggy = boss.entity["Buffs"]["GroggyAttack"];
        Assert.Equal(("Groggy", 150, 8), (groggy["Buff"].ToString(), groggy["GroggyATKRate"].GetInt(), groggy["Duration"].GetInt()));
        // The buff is only stored so far; the boss enters the groggy action in the step.
        _raid.Step();
        Assert.Equal("GROGGY", boss.currAction["Tag"].ToString());
        boss.Event("Hit", Json("""{ "RawDamage": "True", "ATK": 1 }"""));
        // The stored rate of 150 is a percentage, so a hit during the spell counts 150 / 100 = 1.5
        // times.
        Assert.Equal([1.5], HitLog.Of(boss).Rates);
    }

    [Fact]
    public void The_line_hit_takes_a_share_of_a_bar_and_fires_once()
    {
        var boss = _raid.Boss();
        ClanRaidTacticsManager.StartTactics(Json("""{ "HPLineAttack": { "Time": 0 } }"""));

        // No Update is needed here: the tactic waits for the boss to lose HP, and this hit of 100
        // sets it off.
        boss.Event("Hit", Json("""{ "RawDamage": "True", "ATK": 100 }"""));
        _raid.Step();

        // 1000 less the hit of 100 and one line hit of 50; firing again on its own damage would
        // leave 800.
        Assert.Equal(850, boss.entity["RealHP"].GetDouble());
        Assert.Equal(50, Session["HeroUnits"]["HPLineAttack"]["CurrentDamage"].GetDouble());
        Assert.Equal("Glen", Session["HeroUnits"]["HPLineAttack"]["UserName"].ToString());
    }

    [Fact]
    public void A_wild_card_after_the_book_queues_the_books_tactic_and_pushes_its_timeline_run_behind_the_copy()
    {
        _raid.Hero();
        Session["Clan"]["Info"]["Tactics"]["WildCard"]["Level"] = 5;
        _raid.Boosts.Boosts["AllTacticsLevelAdd"] = 1;
        ClanRaidTacticsManager.StartTactics(Json("""{ "WildCard": { "Time": 1 }, "Fury": { "Time": 2 } }"""));
        // Sets the scene by hand: the last tactic was the book, and the book had played Fury. The
        // card must therefore copy Fury and not the book.
        View["LastTactic"] = "TacticalBook";
        View["TacticalBook"] = "Fury";
        View["CurrentTime"] = 35;
        View["ActiveTime"] = 1;

        // Moves the clock from 35 to 40.5, where the card in slot 1 fires.
        ClanRaidTacticsManager.Update(5.5f);

        var copy = View["DelayedTactics"]["1"];
        Assert.Equal(("Fury", 4.0), (copy["DelayedTacticID"].ToString(), copy["DelayedTime"].GetDouble()));
        // The card's level 6 (5 and the boost) capped at Fury's 5, without the boost.
        Assert.Equal(("Icons/Wild", 5), (copy["Delayed"]["Icon"].ToString(), copy["Level"].GetInt()));
        Assert.Equal(13, copy["ActiveDuration"].GetInt());
        Assert.Equal("Fury", View["WildCard"].ToString());
        // 40.5 + 4 + 13 reaches slot 2: its own Fury waits behind the copy.
        var pushed = View["DelayedTactics"]["2"];
        // The pushed run waits out the copy's delay of 4 and its running time of 13, so it is due
        // at 57.5.
        Assert.Equal(4 + 13, pushed["DelayedTime"].GetDouble());
        Assert.True(View["Timeline"]["2"]["Tactics"]["Fury"]["AlreadyDelayedTactic"]);

        // At 45.5 the copy, due at 44.5, is running, while slot 2 has not been reached.
        ClanRaidTacticsManager.Update(5);
        Assert.True(View["DelayedTactics"]["1"]["Active"]);
        Assert.False(View["Timeline"]["2"]["Tactics"]["Fury"]["Active"]);
        ClanRaidTacticsManager.Update(15);   // 60.5 s: the pushed copy fires, and slot 2 skips its own Fury
        Assert.True(View["DelayedTactics"]["2"]["Active"]);
        Assert.True(View["Timeline"]["2"]["Tactics"]["Fury"]["Active"]);
        // The two events are the card's copy and the pushed run; a third would mean slot 2 had
        // played its own Fury too.
        Assert.Equal(2, SessionEvents("ActiveTactics").Count(e => e["TacticID"].ToString() == "Fury"));
    }

    [Fact]
    public void Two_wild_cards_in_a_row_wait_for_each_others_copies()
    {
        ClanRaidTacticsManager.StartTactics(Json("""{ "WildCard": { "Time": 0 } }"""));
        View["LastTactic"] = "Volley";
        var card = View["Timeline"]["0"]["Tactics"]["WildCard"];

        // The effect is called directly and no time passes, so the first copy is still waiting
        // when the second is queued.
        RaidTacticEffects.WildCard(card);
        RaidTacticEffects.WildCard(card);

        Assert.Equal(4, View["DelayedTactics"]["1"]["DelayedTime"].GetDouble());
        // The second copy lines up 5 seconds behind the first instead of sharing its delay of 4.
        Assert.Equal(4 + 5, View["DelayedTactics"]["2"]["DelayedTime"].GetDouble());
    }

    [Fact]
    public void A_wild_card_before_any_tactic_and_a_book_without_a_tactic_do_nothing()
    {
        ClanRaidTacticsManager.StartTactics(Json("""{ "WildCard": { "Time": 0 }, "TacticalBook": { "Time": 1 } }"""));
        ClanRaidTacticsManager.Update(3);
        // With no last tactic there is nothing to copy, and not even an empty queue node may be
        // left behind.
        Assert.False(View.IsExistChild("DelayedTactics"));
    }

    [Fact]
    public void A_copied_active_tactic_plays_its_own_effect_and_credits_its_own_row()
    {
        var boss = _raid.Boss();
        ClanRaidTacticsManager.StartTactics(Json("""{ "DirectDamage": { "Time": 0 }, "WildCard": { "Time": 1 } }"""));

        ClanRaidTacticsManager.Update(3);     // the direct hit fires
        ClanRaidTacticsManager.Update(20);    // the wild card queues a copy of it
        _raid.Step();
        // The card fired at 23 with a delay of 4, so the copy is due at 27 and 27.5 is just past
        // it.
        ClanRaidTacticsManager.Update(4.5f);  // the copy fires
        _raid.Step();

        // Two hits of 50, the original and the copy.
        Assert.Equal(900, boss.entity["RealHP"].GetDouble());
        Assert.Equal(100, Session["HeroUnits"]["DirectDamage"]["CurrentDamage"].GetDouble());
        // The copy sits in the queue under "1", but its damage must go to the row of the tactic it
        // copies.
        Assert.False(Session["HeroUnits"].IsExistChild("1"));
        Assert.True(View["DelayedTactics"]["1"]["Active"]);
    }
}
