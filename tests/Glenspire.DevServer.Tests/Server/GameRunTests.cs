/*
 * Boots the whole client against a server owned by the test and follows state across restarts.
 * Each Boot opens the same user data folder, so a second one acts as the same device started
 * again, while the server and its accounts live on. A test waits in PlayingAsync for the stage,
 * changes state by commands or direct writes, waits for the transport to fall quiet, and quits
 * before it boots again. The results are read from the saved slot, the server's record and the
 * next run.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>The whole game from boot against the local server in process: sign-in, data patch, play, save, restart.</summary>
public sealed class GameRunTests : IAsyncLifetime
{
    private const string PlayGame = "Player/PlayGame";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so saves and accounts pass between
    /// the boots of one test but not between tests.
    /// </summary>
    private readonly TempFolder _userData = new();
    private readonly TempFolder _serverData = new();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private ServerFixture _server = null!;

    /// <summary>
    /// The server gets this path in every test, but only the first test writes the file; the others
    /// run without a patch.
    /// </summary>
    private string PatchFile => Path.Combine(_serverData.Path, "datapatch.json");

    public async Task InitializeAsync() => _server = await ServerFixture.StartOwnAsync(o => o.DataPatchPath = PatchFile);

    public async Task DisposeAsync()
    {
        // The server stops before the folder with its patch file is deleted.
        await _server.DisposeAsync();
        _userData.Dispose();
        _serverData.Dispose();
    }

    private PlayFromBoot Boot() => new(_server.Server.BaseAddress, _userData.Path);

    /// <summary>
    /// Waits for the mode and for a stage, since the tests go on to read and change a running game.
    /// </summary>
    private static async Task PlayingAsync(PlayFromBoot game) =>
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode && KVGame.session["Stage"]);

    /// <summary>
    /// Falls back to an empty entity when the slot holds nothing that parses, so lookups on the
    /// result do not meet a null.
    /// </summary>
    private static KVEntity Saved(PlayFromBoot game) =>
        game.Headless.Read(() => JsonLoader.Parse(game.Runtime.Preferences.GetString(PZGameSaver.SlotKey(1))) ?? KVEntity.Empty);

    [Fact]
    public async Task The_game_signs_in_patches_plays_saves_at_the_pause_and_a_restart_continues_the_same_account()
    {
        // Written before the boot because the client asks for the patch on its way into play. The
        // 7 must end up in the preferences and the 900 in the global variable.
        await File.WriteAllTextAsync(PatchFile, """{"DataVersion": 7, "Patch": {"GlobalVariable.DataCheckTime": 900}}""");
        string playerCode;
        using (var game = Boot())
        {
            await PlayingAsync(game);
            // The sync timer's background fetches (ability breaks, chat, notices, hot-time boosts, event quests) may come between them.
            Assert.Equal(["Player/AuthServer", "Player/AuthSignin", "Player/DataPatch", PlayGame], game.Transport.Apis.Where(a => a is not ("Player/AbilityBreak" or "Chatting/SyncGlobalChat" or "Player/RollingNotice" or "Player/HotTimeBuffs" or "Player/EventQuestList")).Take(4));
            Assert.Equal(900, KVSystem.GetGV("DataCheckTime").GetInt());
            Assert.Equal(7, game.Runtime.Preferences.GetInt(PZGame.DataVersionPref));
            Assert.Equal("NewPlayer", game.Player["Name"].ToString());
            playerCode = game.Player["PlayerCode"].ToString();
            Assert.Equal(playerCode, game.Runtime.Preferences.GetString("PlayerCode"));

            // The progress the client computes between syncs.
            game.Player["Gold"] = 4321;
            game.Player["ClearStage"] = 7;
            game.Player["MaxClearStage"] = 7;
            var asked = game.Transport.Count(PlayGame);

            // The save is written within this call: the slot is read right after it, with no frame
            // run between.
            game.Runtime.SetPaused(true);
            Assert.Equal(4321, Saved(game)["Gold"].GetInt());
            Assert.Equal(7, Saved(game)["ClearStage"].GetInt());
            Assert.True(KVGame.session["Events"]["SaveGame"]);

            // The resume's event is seen by its counter: the one-tick event may be gone before the last reply is in.
            var resumes = game.Headless.Read(() => KVGame.session["EventCounts"]["OnResume"].ToString());
            game.Runtime.SetPaused(false);
            await game.RunUntilAsync(() => game.Transport.Count(PlayGame) == asked + 1 && !game.Transport.Outstanding
                && KVGame.session["EventCounts"]["OnResume"].ToString() != resumes);
            // Lets the game run on, so that a second "PlayGame" sent late would show in the count.
            await game.RunAsync(30);
            Assert.Equal(asked + 1, game.Transport.Count(PlayGame));
            // The reply to the resume's "PlayGame" must not overwrite the progress that so far
            // only the client has computed.
            Assert.Equal(4321, game.Player["Gold"].GetInt());
            Assert.Equal(7, game.Player["ClearStage"].GetInt());

            // Changed after the pause's save, so the 5000 found in the slot can only come from the
            // save made by the quit.
            game.Player["Gold"] = 5000;
            game.Quit();
            Assert.Equal(5000, Saved(game)["Gold"].GetInt());
        }

        using (var again = Boot())
        {
            await PlayingAsync(again);
            Assert.Equal(playerCode, again.Player["PlayerCode"].ToString());
            Assert.Equal(5000, again.Player["Gold"].GetInt());
            Assert.Equal(7, again.Player["ClearStage"].GetInt());
            // The restart goes on at the stage after the last one cleared: 7 + 1 = 8.
            Assert.Equal(8, KVGame.session["Stage"]["Level"].GetInt());
            Assert.Equal(900, KVSystem.GetGV("DataCheckTime").GetInt());
            // The save was still there, so the start must not be handled as a new device's.
            Assert.False(again.Player["NewDeviceSync"]);
        }
        // The second start signed in to the existing account; a new guest would make both counts
        // 2.
        Assert.Equal(1, _server.Server.Accounts.CountAccounts());
        Assert.Equal(1, _server.Server.Accounts.CountPlayers());
    }

    [Fact]
    public async Task A_device_that_lost_its_save_comes_back_with_heroes_standing_in_the_holdings()
    {
        using (var game = Boot())
        {
            await PlayingAsync(game);
            game.Quit();
            // Deleted after the quit, because the quit writes the slot. Only the save goes: the
            // other preferences stay, and with them the link to the same account.
            game.Runtime.Preferences.DeleteKey(PZGameSaver.SlotKey(1));
            game.Runtime.Preferences.Save();
        }

        // The server knows the account but was told no line-up yet: the device syncs from its record.
        using var again = Boot();
        await PlayingAsync(again);
        Assert.True(Glenspire.Play.Field.HeroPlacement.SubMode["Holdings"].Count() > 0);
        // The Clicker can also be found under this tag, so only a different hero shows that the
        // holdings were filled from the server's record.
        Assert.Contains(again.Headless.Read(() => Glenspire.Battle.World.PZWorld.inst!.ByTag("Hero").ToList()), hero => hero.entity["HeroID"].ToString() != Glenspire.Controls.Clicker.ClickerID);
    }

    [Fact]
    public async Task A_device_that_lost_its_save_gets_back_the_ranks_and_abilities_the_server_holds()
    {
        using (var game = Boot())
        {
            await PlayingAsync(game);
            // Read runs the block in this game's context and hands back a value; the true serves
            // only as that result.
            game.Headless.Read(() =>
            {
                // A claim the server does not take: its record's rank and ability levels hold.
                var knight = KVGame.session["Player"]["Heroes"]["Knight"];
                knight["Rank"] = 9;
                knight["Knight02"] = 9;
                var force = KVEntity.Empty;
                // Makes the report go out at once, even inside the report interval.
                force["ForceRequest"] = true;
                KVGame.Command("RequestUpdateClearStage", force);
                return true;
            });
            // The count alone would pass while the reply is still on its way, so the transport
            // must be quiet as well.
            await game.RunUntilAsync(() => game.Transport.Count("Player/Update") > 0 && !game.Transport.Outstanding);
            game.Quit();
            game.Runtime.Preferences.DeleteKey(PZGameSaver.SlotKey(1));
            game.Runtime.Preferences.Save();
        }

        // The rank and ability level the server's own hero requests would have written into its record.
        var accounts = _server.Server.Accounts;
        // The code below uses the fixed id 1, which is this device's player only while there is a
        // single account.
        Assert.Equal(1, accounts.CountAccounts());
        var record = accounts.LoadPlayer(1)!;
        var knight = record["Heroes"]!["Knight"]!.AsObject();
        // 3 and 4 differ from the two 9s the client claimed, so the asserts after the restart can
        // tell which side the values came from.
        knight["Rank"] = 3;
        knight["Knight02"] = 4;
        accounts.SavePlayer(1, record, DateTimeOffset.UtcNow);

        // With no save left, the client has only the server's record to take the rank and the
        // ability level from.
        using var lost = Boot();
        await PlayingAsync(lost);
        Assert.Equal(3, lost.Player["Heroes"]["Knight"]["Rank"].GetInt());
        Assert.Equal(4, lost.Player["Heroes"]["Knight"]["Knight02"].GetInt());
        Assert.True(lost.Player["Heroes"]["Knight"]["Level"].GetInt() >= 1);
    }

    [Fact]
    public async Task A_quit_right_after_a_clear_comes_back_with_the_best_stage_line_up_and_hero_filter_it_left()
    {
        using (var game = Boot())
        {
            await PlayingAsync(game);
            // The start's report is answered: the clear that follows is inside the report interval and is not sent.
            game.Headless.Read(() =>
            {
                var force = KVEntity.Empty;
                force["ForceRequest"] = true;
                KVGame.Command("RequestUpdateClearStage", force);
                return true;
            });
            await game.RunUntilAsync(() => game.Transport.Count("Player/Update") > 0 && !game.Transport.Outstanding);
            // Counted after the forced report is answered, so that any further report would raise
            // the number.
            var reports = game.Transport.Count("Player/Update");
            game.Headless.Read(() =>
            {
                Glenspire.Play.Rules.NormalGameUtil.SetClearStage(KVGame.session["Player"], 3);
                KVGame.Command("RequestUpdateClearStage", KVEntity.Empty);
                // A made-up key in the line-up's preset: finding it after the restart shows that
                // the preset came back from the save.
                KVGame.session["Player"]["Modes"]["NormalGame"]["Preset1"]["Marker"] = "left";
                // Moves the hero list's filter one step on, to the "DPS" type at index 1 that the
                // second run expects.
                KVGame.Command("TabHeroFilter", KVEntity.Empty);
                return true;
            });
            Assert.Equal(reports, game.Transport.Count("Player/Update"));
            game.Quit();
            // The quit's report never left the process: the server still holds the run before the clear.
            Assert.NotEqual("3", _server.Server.Accounts.LoadPlayer(1)!["MaxClearStage"]?.ToString());
        }

        using (var again = Boot())
        {
            await PlayingAsync(again);
            var apis = again.Transport.Apis.ToList();
            // IndexOf gives -1 for a call that was not sent, so the pattern demands that the kept
            // report went out and also names its position. It must come before "PlayGame", so that
            // the server knows stage 3 by the time it answers that.
            Assert.True(apis.IndexOf("Player/Update") is >= 0 and var update && update < apis.IndexOf(PlayGame), string.Join(", ", apis));
            Assert.Equal(3, again.Player["MaxClearStage"].GetInt());
            Assert.Equal(3, again.Player["ClearStage"].GetInt());
            Assert.Equal("left", again.Player["Modes"]["NormalGame"]["Preset1"]["Marker"].ToString());
            // The hero list's filter comes back as the type it was, and the list still shows the heroes.
            Assert.Equal("DPS", again.Session["Tabs"]["Hero"]["Filter"]["Type"].ToString());
            Assert.Equal(1, again.Session["Tabs"]["Hero"]["Filter"]["Index"].GetInt());
            Assert.True(again.Session["HeroesView"].Count(v => !v.IsValue && !v["Filtered"]) > 2);
            // The kept report is removed once it has been delivered; left in place, it could be
            // sent again at a later start.
            Assert.False(again.Runtime.Preferences.HasKey(Glenspire.Play.Stages.ProgressUpdateCommands.KeptReportKey(1)));
        }
        // The server lacked this value at the quit, so it can only have come from the report sent
        // at the restart.
        Assert.Equal("3", _server.Server.Accounts.LoadPlayer(1)!["MaxClearStage"]?.ToString());
    }

    [Fact]
    public async Task A_hero_placed_in_a_free_holding_ends_the_placing_hint_also_after_a_restart()
    {
        // Declared outside the first run because the second run looks for the Knight in the same
        // holding.
        string moved;
        using (var game = Boot())
        {
            await PlayingAsync(game);
            // A hero off the field, told to the server: the hint asks for a placement.
            game.Headless.Read(() =>
            {
                KVGame.Command("Undeploy", KVGame.session["HeroesView"]["Knight"]);
                var force = KVEntity.Empty;
                force["ForceRequest"] = true;
                KVGame.Command("RequestUpdateClearStage", force);
                return true;
            });
            // Waits for both the hint and the answered report, so that the placement below starts
            // from a state the server has been told.
            await game.RunUntilAsync(() => game.Session["DeployGuide"]["On"] && game.Transport.Count("Player/Update") > 0 && !game.Transport.Outstanding);

            // The hint's placement: the hero waits for a holding and the player picks a free one.
            moved = game.Headless.Read(() =>
            {
                KVGame.Command("DeployHero", KVGame.session["HeroesView"]["Knight"]);
                var lineUp = Glenspire.Play.Field.HeroPlacement.SubMode["Holdings"];
                // A free holding is an entity, not a plain value, whose ID has no entry in the
                // line-up.
                var free = Glenspire.Play.Field.HeroPlacement.MapHoldings.First(h => !h.IsValue && !lineUp[h.ID!]);
                // Completes the placement: DeployHero must run first, as it makes the Knight the
                // hero that waits for a holding.
                KVGame.Command("EntryDownHero", free);
                return free.ID!;
            });
            await game.RunUntilAsync(() => !game.Session["DeployGuide"]);
            Assert.Equal("Knight", game.Headless.Read(() => Glenspire.Play.Field.HeroPlacement.SubMode["Holdings"][moved].ToString()));
            game.Quit();
        }

        using var again = Boot();
        await PlayingAsync(again);
        // Gives the hint time to come up again before its absence is checked.
        await again.RunAsync(60);
        Assert.Equal("Knight", again.Headless.Read(() => Glenspire.Play.Field.HeroPlacement.SubMode["Holdings"][moved].ToString()));
        Assert.False(again.Session["DeployGuide"]);
    }

    [Fact]
    public async Task Two_returns_while_a_request_is_in_flight_send_one_PlayGame()
    {
        using var game = Boot();
        await PlayingAsync(game);
        var asked = game.Transport.Count(PlayGame);
        // The server leaves this call unanswered, which keeps the client syncing through both
        // returns.
        _server.Server.Switches.Hang("Player/Hold");
        // Lets frames go on while the held request has no reply; it is switched back on once the
        // sync has ended.
        game.WaitForHttp = false;
        // The static server class is called directly below, outside Headless.Read, so this game
        // must be made the current one first.
        game.Headless.MakeCurrent();
        Glenspire.Server.KVGameServer.Request("Hold", null, null, _ => { });
        await game.RunUntilAsync(() => Glenspire.Server.KVGameServer.IsSyncing);

        for (var i = 0; i < 2; i++)
        {
            game.Runtime.SetPaused(true);
            game.Runtime.SetPaused(false);
            await game.RunAsync(5);
        }
        // Neither return may send anything during the sync; the pending mark shows that the wish
        // to play is remembered, once for both.
        Assert.Equal(asked, game.Transport.Count(PlayGame));
        Assert.True(PZGameSaver.context["PendingGamePlay"]);

        // The held request ends by its time-out; then the waiting routine sends its one "PlayGame".
        await game.RunUntilAsync(() => !Glenspire.Server.KVGameServer.IsSyncing, 3000);
        game.WaitForHttp = true;
        await game.RunUntilAsync(() => game.Transport.Count(PlayGame) > asked && !game.Transport.Outstanding, 3000);
        // Runs on after the first "PlayGame", so that one sent for the second return would be
        // caught.
        await game.RunAsync(60);
        Assert.Equal(asked + 1, game.Transport.Count(PlayGame));
    }
}
