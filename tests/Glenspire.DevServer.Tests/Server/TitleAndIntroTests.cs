/*
 * Steps a whole game in process until a condition on its mode or on the session tree holds, then
 * reads that tree, the game clock and the recorded requests. Each test first waits for the title
 * mode with "Title"."Ready" set, and only then starts play, by command or by a press on the
 * button. A second boot within a test uses the same server and user data as the first, so it meets
 * the account the first one made. The session tree is reached through a static, so the first game
 * is quit and disposed before the second boots.
 */
using Glenspire.Engine.Input;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>A run from start against the local server in process: the title's demo, the start, the intro script, the normal mode; a returning player skips the intro.</summary>
public sealed class TitleAndIntroTests : OwnServerGameTests
{
    /// <summary>
    /// Leaves the game at the title, so each test sends the start itself. All boots in a test share
    /// the server address and user data, which is what makes the second one a returning player.
    /// </summary>
    private PlayFromBoot Boot(bool screens = false) => new(Server.BaseAddress, UserData, pressStart: false, screens: screens);

    private static KVTime Game => KVTime.Get(KVTime.Game);

    [Fact]
    public async Task The_title_runs_its_demo_then_a_new_device_plays_the_intro_script_into_the_normal_mode_and_a_returning_one_skips_it()
    {
        using (var game = Boot())
        {
            await game.RunUntilAsync(() => game.Mode == PlayMode.TitleMode && KVGame.session["Title"]["Ready"]);
            await game.RunAsync(30);
            Assert.True(KVGame.session["Stage"]);
            Assert.True(KVGame.session["TitleAuth"]["On"]);
            Assert.Equal(1.5f, Game.GetSpeed(Title.DemoSpeedLayer));
            Assert.True(KVGame.session["Stage"]["Hard"]);
            Assert.Equal(16, KVGame.session["Stage"]["Level"].GetInt());
            // No start has been sent, so a longer run must leave the title where it is.
            await game.RunAsync(120);
            Assert.Equal(PlayMode.TitleMode, game.Mode);
            // The ability break list, the global chat, the rolling notices, the hot-time boosts and the event quests are fetched in the background by the sync timer once signed in; the sign-in steps are these.
            Assert.Equal(["Player/AuthServer", "Player/AuthSignin", "Player/DataPatch"], game.Transport.Apis.Where(a => a is not ("Player/AbilityBreak" or "Chatting/SyncGlobalChat" or "Player/RollingNotice" or "Player/HotTimeBuffs" or "Player/EventQuestList")));

            KVGame.Command("GameStart", KVEntity.Empty);
            var steps = new List<string>();
            // The condition also records the script: it adds a type only when it differs from the
            // last one added. A step that lasts many checks is therefore listed once, while "Chat"
            // is listed twice because other steps lie between. Two neighbouring steps of one type
            // would merge.
            await game.RunUntilAsync(() =>
            {
                var type = KVGame.session["Intro"]["Type"].ToString();
                if (type.Length > 0 && (steps.Count == 0 || steps[^1] != type))
                    steps.Add(type);
                return game.Mode == PZGame.NormalGameMode && KVGame.session["Stage"];
            }, 6000);
            Assert.Equal(["Story", "Deploy", "Chat", "Defense", "Skill", "Rage", "Chat", "Spurt", "Fade", "Story", "StartGame"], steps);
            // What the title and the intro set must be gone by now: the pause, the demo's 1.5
            // speed, the flags and the demo's level 16.
            Assert.False(Game.IsPause(IntroPlay.PauseReason));
            Assert.Equal(1f, Game.GetSpeed(Title.DemoSpeedLayer));
            Assert.False(KVGame.session["Nochat"]);
            Assert.False(KVGame.session["TitleAuth"]);
            Assert.Equal(1, KVGame.session["Stage"]["Level"].GetInt());
            Assert.Equal("NewPlayer", game.Player["Name"].ToString());
            game.Quit();
        }
        using (var again = Boot())
        {
            await again.RunUntilAsync(() => again.Mode == PlayMode.TitleMode && KVGame.session["Title"]["Ready"]);
            KVGame.Command("GameStart", KVEntity.Empty);
            var sawIntro = false;
            await again.RunUntilAsync(() =>
            {
                // Latched with |=, so a single check that finds the intro mode is enough to fail
                // the test later.
                sawIntro |= again.Mode == IntroPlay.ModeName;
                return again.Mode == PZGame.NormalGameMode && KVGame.session["Stage"];
            });
            Assert.False(sawIntro);
        }
        // Both boots signed in to one account; a second one would mean the device was not
        // recognised.
        Assert.Equal(1, Server.Accounts.CountAccounts());
    }

    [Fact]
    public async Task The_titles_start_button_brings_a_returning_player_into_the_normal_mode_at_the_saved_stage()
    {
        using (var first = Boot())
        {
            await first.RunUntilAsync(() => first.Mode == PlayMode.TitleMode && KVGame.session["Title"]["Ready"]);
            KVGame.Command("GameStart", KVEntity.Empty);
            KVGame.Command("IntroPlaySkip", KVEntity.Empty);
            await first.RunUntilAsync(() => first.Mode == PZGame.NormalGameMode && KVGame.session["Stage"], 6000);
            first.Quit();
        }
        // The button sends the entity of its block, which is bound to the flag "Title"."Ready".
        using var again = Boot(screens: true);
        await again.RunUntilAsync(() => again.Runtime.FindObject("Start") is { ActiveInHierarchy: true });
        // The press needs a point on the screen, so the button must be active before its rectangle
        // is read.
        var at = UILayout.ScreenRect(again.Runtime.FindObject("Start")!).Center;
        var input = InputState.Of(again.Runtime);
        input.PressPrimary(at);
        input.ReleasePrimary(at);

        await again.RunUntilAsync(() => again.Mode == PZGame.NormalGameMode && KVGame.session["Stage"]);
        Assert.True(KVGame.session["Title"]["Ready"].IsValue);
        // The count comes from the second game's own transport, so the first boot's request is not
        // in it.
        Assert.Equal(1, again.Transport.Count("Player/PlayGame"));
    }

    [Fact]
    public async Task Skipping_the_intro_jumps_to_its_fade_and_the_game_still_starts_once()
    {
        using var game = Boot();
        await game.RunUntilAsync(() => game.Mode == PlayMode.TitleMode && KVGame.session["Title"]["Ready"]);
        KVGame.Command("GameStart", KVEntity.Empty);
        // "Chat" is a step that pauses the game clock, so skipping from here also shows that the
        // skip lifts the pause.
        await game.RunUntilAsync(() => KVGame.session["Intro"]["Type"].ToString() == "Chat");
        Assert.True(Game.IsPause(IntroPlay.PauseReason));

        KVGame.Command("IntroPlaySkip", KVEntity.Empty);
        // Nothing is stepped between the command and these checks: the skip acts at once. "Fade"
        // is ninth in the order the full run above expects, which matches the 9 in "IntroStep".
        Assert.Equal("Fade", KVGame.session["Intro"]["Type"].ToString());
        Assert.Equal(9, KVGame.session["IntroStep"].GetInt());
        Assert.False(Game.IsPause(IntroPlay.PauseReason));
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode && KVGame.session["Stage"]);
        Assert.Equal(1, game.Transport.Count("Player/PlayGame"));
    }
}
