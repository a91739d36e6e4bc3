/*
 * Drives the app's pause, resume, quit and exit-prompt paths through a shell bed and checks what
 * they do to the running mode, the save slot and the game clock. Signals come in as runtime calls
 * (SetPaused, NotifyQuit) or as KVGame commands. Results are read from the bed's journal of mode
 * callbacks, the session's event lists and the preferences. Most tests begin with Playing, which
 * enters the normal game and then clears those records, so that what they find later comes from
 * the step under test.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Tests.Shell;

public sealed class PauseAndExitTests : IDisposable
{
    private readonly ShellBed _bed = new(withServer: true);

    public void Dispose() => _bed.Dispose();

    private static int Events(string name) => KVGame.session["Events"][name].Count();

    private bool Saved => _bed.Preferences.HasKey(PZGameSaver.SlotKey(1));

    /// <summary>
    /// Order matters here: the save sets the last save time, and the slot is then deleted, so Saved
    /// turns true only through a new write. Clearing the events and the journal last removes the
    /// traces of this setup, such as OnStart and the SaveGame event.
    /// </summary>
    private void Playing()
    {
        _bed.EnterNormalGame();
        ShellBed.Player["Gold"] = 12;
        // A save a moment ago: only a forced save writes again within the interval.
        PZGameSaver.SaveGame(true);
        _bed.Preferences.DeleteKey(PZGameSaver.SlotKey(1));
        KVGame.session["Events"] = false;
        _bed.Journal.Clear();
    }

    [Fact]
    public void Minimising_a_saving_mode_stops_play_with_a_forced_save_and_restoring_asks_for_the_account_once()
    {
        Playing();
        var queued = KVGameServer.Client.WaitingCount;

        _bed.Runtime.SetPaused(true);

        Assert.Equal(1, Events("AppPause"));
        Assert.Equal(["OnPause"], _bed.Journal);
        Assert.True(Saved);
        Assert.Equal(1, Events("SaveGame"));
        // Pausing sends nothing to the server; the one extra request appears after the resume and
        // a step.
        Assert.Equal(queued, KVGameServer.Client.WaitingCount);

        _bed.Runtime.SetPaused(false);
        _bed.Step();

        _bed.Headless.MakeCurrent();
        Assert.Equal(1, Events("AppResume"));
        Assert.Equal(queued + 1, KVGameServer.Client.WaitingCount);
        Assert.False(PZGameSaver.context["PendingGamePlay"]);
    }

    [Fact]
    public void Outside_a_saving_mode_the_background_only_raises_its_events_and_the_return_rebuilds_the_slot_list()
    {
        _bed.ToTitleScreen();
        var queued = KVGameServer.Client.WaitingCount;
        // Wipes the slot list, so the row found below must have been built again on the return.
        KVGame.session["SaveDatas"] = false;

        _bed.Runtime.SetPaused(true);
        _bed.Runtime.SetPaused(false);

        Assert.Equal(1, Events("AppPause"));
        Assert.Equal(1, Events("AppResume"));
        Assert.Empty(_bed.Journal);
        Assert.False(Saved);
        // Slot 1 holds no save, so its button carries the new-game label.
        Assert.Equal("새게임", KVGame.session["SaveDatas"]["1"]["Button"].ToString());
        Assert.Equal(queued, KVGameServer.Client.WaitingCount);
    }

    [Fact]
    public void A_skipped_pair_is_ignored_once_and_the_next_background_is_handled()
    {
        Playing();
        // One skip covers a pause together with its resume; the pause after that pair is handled
        // as usual.
        PZGameSaver.SkipNextPauseEvent();

        _bed.Runtime.SetPaused(true);
        _bed.Runtime.SetPaused(false);
        Assert.Equal(0, Events("AppPause"));
        Assert.False(Saved);

        _bed.Runtime.SetPaused(true);
        Assert.Equal(1, Events("AppPause"));
        Assert.True(Saved);
    }

    [Fact]
    public void A_skip_without_its_one_time_mark_holds_until_cancelled()
    {
        Playing();
        PZGameSaver.SkipPauseEvent();
        // Two rounds are needed: a one-time skip would be used up by the first pair and the second
        // pause would be counted.
        for (var i = 0; i < 2; i++)
        {
            _bed.Runtime.SetPaused(true);
            _bed.Runtime.SetPaused(false);
        }
        Assert.Equal(0, Events("AppPause"));

        PZGameSaver.CancelSkipPauseEvent();
        _bed.Runtime.SetPaused(true);
        Assert.Equal(1, Events("AppPause"));
    }

    [Fact]
    public void Stopping_play_in_a_mode_without_saving_still_pauses_the_mode_but_saves_nothing()
    {
        // Takes UseSave out of the data by exact text, so a change to the spelling or spacing in
        // ShellBed.Data would leave saving on. This bed is created after the field's one, and the
        // command below reaches it.
        using var bed = new ShellBed(ShellBed.Data.Replace("\"UseSave\": \"True\", ", ""));
        bed.EnterNormalGame();

        KVGame.Command("StopGame", KVEntity.Empty);

        // OnStart is still listed because this test does not go through Playing, which clears the
        // journal.
        Assert.Equal(["OnStart", "OnPause"], bed.Journal);
        Assert.False(bed.Preferences.HasKey(PZGameSaver.SlotKey(1)));
    }

    [Fact]
    public void The_exit_prompt_freezes_the_game_clock_until_it_is_cancelled()
    {
        Playing();
        var game = KVTime.Get(KVTime.Game);

        KVGame.Command("OnEndApp", KVEntity.Empty);
        // Asking twice must not stack: the single CancelEndApp below has to release the pause.
        KVGame.Command("OnEndApp", KVEntity.Empty);
        Assert.True(game.IsPause(PZGame.EndAppPauseReason));
        Assert.True(KVGame.session["Escape"]);
        _bed.Step();
        _bed.Headless.MakeCurrent();
        Assert.Equal(0f, KVTime.Get(KVTime.Game).DeltaTime);

        KVGame.Command("CancelEndApp", KVEntity.Empty);
        Assert.False(game.IsPause(PZGame.EndAppPauseReason));
        Assert.False(KVGame.session["Escape"]);
        _bed.Step();
        _bed.Headless.MakeCurrent();
        Assert.True(KVTime.Get(KVTime.Game).DeltaTime > 0f);

        // A cancel with no prompt open leaves Escape off and does not toggle it back on.
        KVGame.Command("CancelEndApp", KVEntity.Empty);
        Assert.False(KVGame.session["Escape"]);
    }

    [Fact]
    public void Ending_the_app_from_the_prompt_saves_once_and_the_platforms_quit_does_not_repeat_it()
    {
        Playing();

        KVGame.Command("EndApp", KVEntity.Empty);
        Assert.True(_bed.Runtime.QuitRequested);
        Assert.True(Saved);
        _bed.Runtime.NotifyQuit();

        // EndApp has already paused the mode and saved, so the quit that follows adds no second
        // OnPause or AppPause.
        Assert.Equal(["OnPause"], _bed.Journal);
        Assert.Equal(1, Events("AppPause"));
    }

    [Fact]
    public void Closing_the_window_runs_the_pause_handling_and_the_quit_so_the_account_is_saved()
    {
        Playing();

        _bed.Runtime.NotifyQuit();

        Assert.True(Saved);
        // Without the prompt, NotifyQuit reaches the mode twice, once through the pause handling
        // and once through the quit.
        Assert.Equal(["OnPause", "OnPause"], _bed.Journal);
        Assert.Equal(12, Glenspire.Entity.JsonLoader.Parse(_bed.Preferences.GetString(PZGameSaver.SlotKey(1)))!["Gold"].GetInt());
    }

    [Fact]
    public void The_resume_window_passes_its_gold_to_the_mode_and_closes()
    {
        Playing();
        KVGame.session["Resume"]["Window"] = true;

        KVGame.Command("GetResumeGold", ShellBed.Json("""{"Gold": 40}"""));
        KVGame.Command("ResumeOff", KVEntity.Empty);

        Assert.Equal(["OnResumeGold 40"], _bed.Journal);
        Assert.False(KVGame.session["Resume"]["Window"]);
        // Paid keeps its 40 after the window closes, so ResumeOff must turn off Window without
        // clearing the whole Resume entry.
        Assert.Equal(40, KVGame.session["Resume"]["Paid"].GetInt());
    }

    [Fact]
    public void Back_to_the_title_stops_play_saves_and_drops_the_account_at_once()
    {
        Playing();

        // No step follows, so the command itself must do all of this. The save has to come before
        // the account is dropped, or there would be nothing left to write, and it has to be
        // forced, since Playing saved a moment ago.
        KVGame.Command("ToTitle", KVEntity.Empty);

        Assert.Equal(["OnPause", "OnEnd"], _bed.Journal);
        Assert.True(Saved);
        Assert.Equal(PlayMode.TitleMode, KVGame.session["PlayMode"]["Mode"].ToString());
        Assert.False(KVGame.session["Player"]);
        Assert.True(KVGame.session["TitleAuth"]["On"]);
    }
}
