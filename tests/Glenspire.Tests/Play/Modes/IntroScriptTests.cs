/*
 * Plays a six-step intro script at 0.05 seconds a frame and checks the session rows and the pause
 * reasons on the game clock. Tests move the script with the commands IntroNextStep and
 * IntroPlaySkip, or step frames and let its timer do it. The stage-skip test uses the same booted
 * game but touches only SkipStage. The two theories on the title call its static methods directly.
 * xUnit makes a new instance for each test case, so each starts with a freshly booted game.
 */
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Server.Session;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Play.Modes;

/// <summary>The intro script's commands, its step timer and the stage-skip timer, on a small script; and the title's pure rules.</summary>
public sealed class IntroScriptTests : IDisposable
{
    private const float FrameTime = 0.05f;

    /// <summary>
    /// The row ids are the values IntroStep takes. Only step 1 has durations, which is why the
    /// timer tests stay on it.
    /// </summary>
    private const string Data = """
        {
          "IntroPlays": {
            "1": {"Type": "Chat", "Name": "ChatA", "StartDuration": 1, "SkipDuration": 3},
            "2": {"Type": "Chat", "Name": "ChatB"},
            "3": {"Type": "Skill", "Name": "SkillStep"},
            "4": {"Type": "Story", "Name": "DeadFlagStory"},
            "5": {"Type": "Fade", "Name": "Fade"},
            "6": {"Type": "StartGame"}
          },
          "GlobalVariable": {"SaveTimeInterval": 10}
        }
        """;

    private readonly HeadlessGame _game = new(frameTime: FrameTime);

    public IntroScriptTests()
    {
        _game.Runtime.Scenes.Register("Game", _ => { });
        _game.Runtime.Scenes.Load("Game");
        _game.Boot(new GameBootOptions
        {
            Data = new InlineData(Data),
            Game = new PZGame(),
            Managers = [new IntroManager(), new SkipEnd()],
        });
    }

    public void Dispose() => _game.Dispose();

    private static KVTime Game => KVTime.Get(KVTime.Game);

    private static KVEntity Session => KVGame.session;

    private static int IntroPauses => new[] { IntroPlay.PauseReason }.Count(Game.IsPause);

    [Fact]
    public void A_chat_into_a_chat_keeps_one_intro_pause_and_leaving_the_skill_step_resumes_the_battle()
    {
        KVGame.Command("IntroNextStep", KVEntity.Empty);
        Assert.Equal(1, Session["IntroStep"].GetInt());
        Assert.True(Game.IsPause(IntroPlay.PauseReason));

        KVGame.Command("IntroNextStep", KVEntity.Empty);
        Assert.Equal("ChatB", Session["Intro"]["Name"].ToString());
        Assert.Equal(1, IntroPauses);
        Assert.True(Game.IsPaused);

        KVGame.Command("IntroNextStep", KVEntity.Empty);
        Assert.False(Game.IsPause(IntroPlay.PauseReason));
        // Entering the skill step has already lifted the pause, so it is set again by hand;
        // otherwise the check after the next command would prove nothing about leaving the step.
        Game.Pause(IntroPlay.PauseReason);
        KVGame.Command("IntroNextStep", KVEntity.Empty);
        Assert.False(Game.IsPause(IntroPlay.PauseReason));
        Assert.Equal(3, Session["SkillsView"]["Skill5"]["Duration"].GetInt());
        Assert.Equal(30, Session["SkillsView"]["Skill5"]["Bonus"].GetInt());
    }

    [Fact]
    public void The_step_timer_ends_a_step_then_moves_on_on_frame_time_even_while_the_intro_holds_the_battle()
    {
        KVGame.Command("IntroNextStep", KVEntity.Empty);
        Assert.True(Game.IsPause(IntroPlay.PauseReason));

        // The float 0.05 is slightly above 0.05, so the cast gives 19, not 20. The 49 frames last
        // about 2.45 seconds: past the StartDuration of 1, short of the SkipDuration of 3.
        _game.Step((int)(1.0 / FrameTime) + 30);
        Assert.True(Session["Intro"]["End"]);
        Assert.Equal(1, Session["IntroStep"].GetInt());

        _game.RunUntil(() => Session["IntroStep"].GetInt() == 2, 100);
        // A count carried over from step 1 would already be above 2, so a value below 1 shows that
        // it began again.
        Assert.True(Session["Intro"]["DeltaTime"].GetDouble() < 1);
    }

    [Fact]
    public void The_step_timer_stands_still_while_the_battle_is_paused_for_another_reason()
    {
        KVGame.Command("IntroNextStep", KVEntity.Empty);
        // Swaps the intro's own pause for a foreign one. The 200 frames are 10 seconds, well
        // beyond both durations of step 1, yet the timer must not count at all.
        Game.Resume(IntroPlay.PauseReason);
        Game.Pause("EndApp");
        _game.Step(200);
        Assert.False(Session["Intro"]["DeltaTime"]);
        Assert.Equal(1, Session["IntroStep"].GetInt());
    }

    [Fact]
    public void A_dead_flag_step_clears_the_target_markers_and_a_skip_jumps_to_the_fade_and_resumes()
    {
        // Starting from 3 makes the next command enter step 4, the DeadFlagStory row, without
        // playing the earlier steps.
        Session["IntroStep"] = 3;
        KVGame.Command("IntroNextStep", KVEntity.Empty);
        // Set after the step has begun, so it is the running step that has to clear it within 60
        // frames, or 3 seconds.
        Session["Targets"]["1"] = true;
        _game.Step(60);
        Assert.False(Session["Targets"]);

        // Paused by hand so that the resume seen below is the work of the skip.
        Game.Pause(IntroPlay.PauseReason);
        KVGame.Command("IntroPlaySkip", KVEntity.Empty);
        Assert.Equal("Fade", Session["Intro"]["Type"].ToString());
        Assert.Equal(5, Session["IntroStep"].GetInt());
        Assert.False(Game.IsPause(IntroPlay.PauseReason));
    }

    [Fact]
    public void The_stage_skip_presentation_goes_after_one_and_a_half_seconds_also_while_game_time_is_paused()
    {
        _game.Step(60);
        Game.Pause("EndApp");
        Session["SkipStage"]["Start"] = true;
        // The cast cuts 27.99 down to 27 frames, or 1.35 seconds, so the presentation must still
        // be there.
        _game.Step((int)(1.4 / FrameTime));
        Assert.True(Session["SkipStage"]["Start"]);
        // Adds 3 + 2 frames, which makes 32 in all, or 1.6 seconds: just over the limit of one and
        // a half.
        _game.Step((int)(0.2 / FrameTime) + 2);
        Assert.False(Session["SkipStage"]["Start"]);
        Assert.False(Session["SkipStage"]["StartDelay"]);
    }

    /// <summary>
    /// Places run from 1 to 100, not 0 to 99: 250 gives 50 and 101 gives 1, but 100 stays 100. The
    /// number is padded to four digits.
    /// </summary>
    [Theory]
    [InlineData(250, "Stage0050")]
    [InlineData(100, "Stage0100")]
    [InlineData(1, "Stage0001")]
    [InlineData(101, "Stage0001")]
    public void The_title_demo_uses_the_stage_row_of_its_place_in_the_hundred(int current, string row) =>
        Assert.Equal(row, Title.StageRowID(current));

    /// <summary>
    /// A missing preference and "Guest" both count as guest and show no type. Facebook and Apple
    /// show under their own names, and the other stored values tried here show as Android.
    /// </summary>
    [Theory]
    [InlineData(null, true, "")]
    [InlineData("Guest", true, "")]
    [InlineData("Facebook", false, "Facebook")]
    [InlineData("Apple", false, "Apple")]
    [InlineData("SocialAPI", false, "Android")]
    [InlineData("Other", false, "Android")]
    public void The_title_shows_the_stored_login_kind(string? stored, bool guest, string shown)
    {
        // For null nothing is written, so that case covers a preference that was never stored.
        if (stored is not null)
            GameRuntime.Current.Preferences.SetString(LoginCommands.AuthPref, stored);
        var titleAuth = KVEntity.Empty;
        Title.ShowLoginKind(titleAuth);
        Assert.Equal(guest, (bool)titleAuth["On"]);
        Assert.Equal(shown, titleAuth["AuthType"].ToString());
    }
}
