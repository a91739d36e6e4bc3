/*
 * Checks how PlayMode switches between modes and passes calls on to the running one. ChangeMode
 * stores a request under Ready in the session's PlayMode entity. When its delay has run out, the
 * old mode gets OnEnd and the new one OnStart, or the running mode gets OnContinue if it was the
 * one asked for. ModeBed supplies modes that write the calls they receive to Journal, and Started
 * brings a bed to a running Title. The state lives in the static KVGame.session, so a test creates
 * its bed before touching it.
 */
using System.Numerics;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Play.Modes;

public sealed class PlayModeTests
{
    [Fact]
    public void The_first_tick_raises_the_title_event_and_starts_the_title_at_once_with_a_copy_of_its_row()
    {
        var bed = new ModeBed();
        var titleEvents = 0;
        // The limit of 100 steps makes a title that never starts fail the check below instead of
        // looping for ever.
        for (var i = 0; i < 100 && !bed.Journal.Contains("Title.OnStart Title"); i++)
        {
            bed.Step();
            // Counts the steps in which the Title event is up. One in total means that it is
            // raised once and does not linger into the next step.
            titleEvents += KVGame.session["Events"]["Title"] ? 1 : 0;
        }

        Assert.Equal(["Title.OnStart Title"], bed.Journal.Take(1));
        Assert.Equal(1, titleEvents);
        Assert.Equal("Title", KVGame.session["PlayMode"]["Mode"].ToString());
        Assert.False(KVGame.session["PlayMode"]["Ready"]);
        Assert.False(KVGame.session["PlayMode"]["Changed"]);
        Assert.Same(bed.Manager.insts["Title"], bed.Manager.currMode);

        // Writing to the session's entity must leave the table row alone. If the two were shared,
        // every later start of Title would see the change.
        KVGame.session["PlayMode"]["UIs"] = "Changed";
        Assert.Equal("TitleScreen", KVSystem.GetEntity("PlayMode", "Title")["UIs"].ToString());
    }

    [Fact]
    public void A_switch_waits_the_ready_delay_then_ends_the_old_mode_before_the_new_one_starts_with_its_row()
    {
        var bed = new ModeBed().Started();
        // The teaser and SuccessDelay are planted as leftovers of the old mode, to show that a
        // switch clears them.
        KVGame.session["Teasers"]["Teaser"]["Desc"] = "STR_Hint";
        KVGame.session["PlayMode"]["SuccessDelay"] = 1.5;

        PlayMode.ChangeMode("Beta", ModeBed.Context("""{"Stage": 7}"""));
        var ready = KVGame.session["PlayMode"]["Ready"];
        Assert.Equal(("Beta", "Change", 0.4), (ready["Mode"].ToString(), ready["ReadyType"].ToString(), ready["ReadyDelay"].GetDouble()));
        Assert.True(KVGame.session["PlayMode"]["Changed"]);

        // With the 0.4 delay the switch falls on the eighth step. After seven, neither mode has
        // been ended, started or updated.
        bed.Step(7);
        Assert.DoesNotContain(bed.Journal, e => e.StartsWith("Beta.", StringComparison.Ordinal) || e.EndsWith("OnEnd", StringComparison.Ordinal));
        Assert.Empty(bed.Updates);
        bed.Step();

        // The first entry records what Title saw inside OnEnd, so the teasers are already gone by
        // then. The 7 is the Stage of the request's context, which reaches the new mode's OnStart.
        Assert.Equal(["Title.OnEnd Title teasers False", "Beta.OnStart Beta 7"], bed.Journal);
        var playMode = KVGame.session["PlayMode"];
        Assert.Equal("Beta", playMode["Mode"].ToString());
        Assert.False(playMode["Ready"]);
        Assert.False(playMode["Changed"]);
        Assert.False(playMode["SuccessDelay"]);
        Assert.Same(bed.Manager.insts["Beta"], bed.Manager.currMode);
    }

    [Fact]
    public void A_switch_done_by_the_ready_counter_reaches_the_new_mode_in_a_later_frame_and_the_old_mode_no_more()
    {
        var bed = new ModeBed().Started();
        PlayMode.ChangeMode("Beta", KVEntity.Empty);

        bed.StepUntil("Beta.OnStart Beta");
        // The frame of the start is kept so that the first update can be shown to come strictly
        // later and not in the same frame.
        var startFrame = bed.Frame;
        bed.StepUntil("Beta.OnUpdate");

        Assert.All(bed.Updates, u => Assert.Equal("Beta", u.Mode));
        Assert.True(bed.Updates[0].Frame > startFrame);
    }

    [Fact]
    public void A_request_for_the_running_mode_only_continues_it_and_its_run_time_keys_survive()
    {
        var bed = new ModeBed().Started();
        // The same keys that a real switch clears are set here and must outlive the continuation.
        KVGame.session["PlayMode"]["SuccessDelay"] = 1.5;
        KVGame.session["Teasers"]["Teaser"]["Desc"] = "STR_Hint";

        PlayMode.ChangeMode("Title", ModeBed.Context("""{"Stage": 3}"""));
        Assert.Equal("Continue", KVGame.session["PlayMode"]["Ready"]["ReadyType"].ToString());
        bed.StepUntil("Title.OnContinue Continue 3");

        Assert.Equal(["Title.OnContinue Continue 3"], bed.Journal);
        var playMode = KVGame.session["PlayMode"];
        Assert.Equal(1.5, playMode["SuccessDelay"].GetDouble());
        Assert.True(KVGame.session["Teasers"]);
        Assert.False(playMode["Ready"]);
        // A switch has already reset Changed by the time it is done, but a continuation leaves it
        // set until the mode's next update, as the last check shows.
        Assert.True(playMode["Changed"]);

        bed.StepUntil("Title.OnUpdate");
        Assert.False(KVGame.session["PlayMode"]["Changed"]);
    }

    [Fact]
    public void Of_two_requests_within_the_delay_only_the_second_is_carried_out_a_full_delay_after_it_was_made()
    {
        var bed = new ModeBed().Started();
        PlayMode.ChangeMode("Alpha", KVEntity.Empty);
        // Five of the eight steps pass before the second request. It needs eight of its own and
        // not the remaining three, so a new request restarts the delay.
        bed.Step(5);
        PlayMode.ChangeMode("Beta", KVEntity.Empty);

        var frames = bed.StepUntil("Beta.OnStart Beta");

        Assert.Equal(8, frames);
        Assert.DoesNotContain(bed.Journal, e => e.StartsWith("Alpha.", StringComparison.Ordinal));
    }

    [Fact]
    public void An_immediate_request_switches_within_the_call_and_drops_a_waiting_one()
    {
        var bed = new ModeBed().Started();
        PlayMode.ChangeMode("Alpha", KVEntity.Empty);

        PlayMode.ChangeMode("Beta", ModeBed.Context("""{"Immediate": "True"}"""));

        // No step has been taken since the request, so both calls happened inside ChangeMode.
        Assert.Equal(["Title.OnEnd Title teasers False", "Beta.OnStart Beta"], bed.Journal);
        Assert.False(KVGame.session["PlayMode"]["Ready"]);
        // Twenty steps are well past the eight that the dropped Alpha request would have needed.
        bed.Step(20);
        Assert.DoesNotContain(bed.Journal, e => e.StartsWith("Alpha.", StringComparison.Ordinal));
        Assert.Contains("Beta.OnUpdate", bed.Journal);
    }

    [Fact]
    public void With_game_time_paused_a_waiting_switch_still_completes_but_the_new_mode_ticks_only_when_game_time_runs()
    {
        var bed = new ModeBed().Started();
        KVTime.Get(KVTime.Game).Pause("Popup");
        PlayMode.ChangeMode("Beta", KVEntity.Empty);

        // The same eight steps are enough with game time stopped, so the countdown does not run on
        // that clock, while the modes' updates do.
        bed.Step(8);
        Assert.Contains("Beta.OnStart Beta", bed.Journal);
        bed.Step(40);
        Assert.Empty(bed.Updates);

        // The pause is lifted under the same name that set it.
        KVTime.Get(KVTime.Game).Resume("Popup");
        bed.StepUntil("Beta.OnUpdate");
    }

    [Fact]
    public void A_mode_without_a_class_leaves_the_old_mode_running_and_records_the_name_once_in_the_log()
    {
        var bed = new ModeBed().Started();
        using var log = LogCapture.Start();

        // Gamma is asked for twice, once with the delay and once immediately, so both routes meet
        // the missing class.
        PlayMode.ChangeMode("Gamma", KVEntity.Empty);
        bed.Step(8);
        PlayMode.ChangeMode("Gamma", ModeBed.Context("""{"Immediate": "True"}"""));
        bed.Step(10);

        // The absence of OnEnd matters most here: the missing class has to be noticed before the
        // old mode is ended, or no mode would be left running.
        Assert.DoesNotContain(bed.Journal, e => e.Contains("OnEnd", StringComparison.Ordinal) || e.Contains("OnStart", StringComparison.Ordinal));
        Assert.Contains("Title.OnUpdate", bed.Journal);
        Assert.Equal("Gamma", KVGame.session["ErrorState"]["ModeChange"].ToString());
        Assert.Equal("Title", KVGame.session["PlayMode"]["Mode"].ToString());
        Assert.False(KVGame.session["PlayMode"]["Ready"]);
        Assert.Same(bed.Manager.insts["Title"], bed.Manager.currMode);
        // Two failed requests, one error: Assert.Single also fails on a second matching entry.
        Assert.Single(log.Errors, e => e.Contains("Gamma", StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_without_a_mode_name_is_not_carried_out()
    {
        var bed = new ModeBed().Started();
        // ReadyEnd is called directly with an empty request, skipping the countdown, and must not
        // start anything.
        PlayMode.ReadyEnd(KVEntity.Empty);
        bed.Step(3);
        Assert.DoesNotContain(bed.Journal, e => e.Contains("OnStart", StringComparison.Ordinal));
    }

    /// <summary>
    /// Row by row: a tutorial that still has StartDuration swallows the key silently; CantBack
    /// without it shows the notice; a negative Duration without CantBack ends the tutorial; a
    /// positive or missing Duration leaves it running. Only the last row, with no tutorial, lets
    /// the key through to the mode.
    /// </summary>
    [Theory]
    [InlineData("""{"TutorialID": "T1", "StartDuration": 1, "CantBack": "True", "Duration": -1}""", "", false, false)]
    [InlineData("""{"TutorialID": "T1", "CantBack": "True", "Duration": -1}""", "STR_CantBackTutorial", false, false)]
    [InlineData("""{"TutorialID": "T1", "Duration": -0.5}""", "", true, false)]
    [InlineData("""{"TutorialID": "T1", "Duration": 2}""", "", false, false)]
    [InlineData("""{"TutorialID": "T1"}""", "", false, false)]
    [InlineData("", "", false, true)]
    public void The_back_key_goes_to_a_running_tutorial_and_never_to_the_mode(
        string tutorial, string notice, bool tutorialEnds, bool modeHearsIt)
    {
        var bed = new ModeBed().Started();
        if (tutorial.Length > 0)
            KVGame.session["CurrentTutorial"] = ModeBed.Context(tutorial);

        PlayMode.OnEscape();

        var rolling = KVGame.session["RollingNotice"];
        Assert.Equal(notice, rolling["Current"]["Contents"].ToString());
        Assert.Equal(notice.Length > 0 ? 12 : 0, rolling["Current"]["ShowTime"].GetInt());
        Assert.Equal(notice.Length > 0, (bool)rolling["On"]);
        // A tutorial that is ended by the key is also recorded as done under its ID in the
        // player's data.
        Assert.Equal(tutorialEnds, (bool)KVGame.session["Player"]["Tutorials"]["T1"]);
        // The current tutorial is missing afterwards in two cases: the key ended it, or there was
        // none to begin with.
        Assert.Equal(tutorialEnds || tutorial.Length == 0, !KVGame.session["CurrentTutorial"]);
        Assert.Equal(modeHearsIt ? ["Title.OnEscape"] : [], bed.Journal);
    }

    [Fact]
    public void Taps_pause_and_resume_reach_the_current_mode_and_nothing_breaks_before_one_runs()
    {
        var bed = new ModeBed();
        // These calls come before the first step, when no mode is current yet, and each has to
        // pass without an exception.
        PlayMode.OnClick(new Vector3(3, 0, 0));
        PlayMode.OnPause();
        PlayMode.OnResume(KVEntity.Empty);
        PlayMode.OnEscape();
        PlayMode.Event("Cheer", KVEntity.Empty);
        Assert.Empty(bed.Journal);

        bed.Started();
        PlayMode.OnClick(new Vector3(3, 0, 0));
        PlayMode.OnPause();
        PlayMode.OnResume(ModeBed.Context("""{"Reason": "Back"}"""));

        Assert.Equal(["Title.OnClick 3", "Title.OnPause", "Title.OnResume Back"], bed.Journal);
    }

    [Fact]
    public void A_named_event_calls_the_modes_operation_of_that_name_taking_one_entity_and_nothing_else()
    {
        var bed = new ModeBed().Started();
        PlayMode.ChangeMode("Beta", ModeBed.Context("""{"Immediate": "True"}"""));
        // Drops the entries of the switch itself, so that only the events remain to be compared.
        bed.Journal.Clear();

        PlayMode.Event("Cheer", ModeBed.Context("""{"Loud": 2}"""));
        // Shout leaves its trace in the session and not in the journal, hence the separate check
        // at the end.
        PlayMode.Event("Shout", ModeBed.Context("""{"Loud": 5}"""));
        PlayMode.Event("Score", KVEntity.Empty);
        PlayMode.Event("TwoArguments", KVEntity.Empty);
        PlayMode.Event("Count", KVEntity.Empty);
        PlayMode.Event("Nothing", KVEntity.Empty);
        // Names are matched by case, so this must not reach Cheer.
        PlayMode.Event("cheer", KVEntity.Empty);

        Assert.Equal(["Beta.Cheer 2"], bed.Journal);
        Assert.Equal(5, KVGame.session["Shouted"].GetInt());
    }

    /// <summary>
    /// Without a SubMode the Default entry is used. A chosen SubMode that has no entry gives an
    /// empty result and does not fall back to Default, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData("""{"SubMode": "Preset2", "Preset2": {"Leader": "Witch"}, "Default": {"Leader": "Knight"}}""", "Witch")]
    [InlineData("""{"Preset2": {"Leader": "Witch"}, "Default": {"Leader": "Knight"}}""", "Knight")]
    [InlineData("""{"SubMode": "Preset3", "Default": {"Leader": "Knight"}}""", "")]
    public void The_current_sub_mode_is_the_one_the_player_chose_else_the_default(string modes, string leader)
    {
        new ModeBed().Started();
        // Sub-modes are stored under the name of the running mode, which is Title after Started.
        KVGame.session["Player"]["Modes"]["Title"] = ModeBed.Context(modes);

        Assert.Equal(leader, PlayMode.GetCurrentPlayerSubMode()["Leader"].ToString());
    }

    [Fact]
    public void The_play_mode_manager_comes_before_the_ready_counter_in_the_game_and_ticks_on_game_time()
    {
        var managers = new List<Glenspire.Framework.Managers.KVManager>();
        KVSystemUtility.CreateInstanceList(managers);
        var playMode = managers.FindIndex(m => m is PlayMode);
        var ready = managers.FindIndex(m => m is Ready);

        // The lower bound of 0 also rejects the -1 that FindIndex gives for a missing manager, and
        // the upper bound makes the order strict.
        Assert.InRange(playMode, 0, ready - 1);
        var bed = new ModeBed();
        Assert.Equal(KVTime.Game, bed.Manager.param.timeID);
    }
}
