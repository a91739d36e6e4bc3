/*
 * Boots a game runtime, steps it until the session is in title mode, and checks which root screens
 * are active or offer buttons there, in the normal game and in dungeons. xUnit makes a new
 * instance for each test case, so the constructor's boot runs before each one. A test changes the
 * session through ScreenGame.Play, PlayMode.ChangeMode or DungeonCommands and must then call Step,
 * because the screens follow only as the runtime ticks. ScreensTakingPresses and ShownScreens read
 * the result from the object tree.
 */
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Audio;
using Glenspire.Engine.UI;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

/// <summary>The title plays a stage behind it; the battle's screens stay hidden there and come back with the game.</summary>
public sealed class TitleCoverTests
{
    private readonly GameRuntime _runtime;

    public TitleCoverTests()
    {
        _runtime = ScreenGame.Boot(consentStored: true);
        // The wait is bounded: 3000 frames of 1/60 second are 50 seconds of game time. The loop
        // also ends when the bound is reached, so the assert after it tells a boot that never came
        // to the title.
        for (var i = 0; i < 3000 && KVGame.session["PlayMode"]["Mode"].ToString() != PlayMode.TitleMode; i++)
            _runtime.Step(1f / 60f);
        Assert.Equal(PlayMode.TitleMode, KVGame.session["PlayMode"]["Mode"].ToString());
        // Two more seconds let the screens catch up with the mode, which the session may hold
        // before they have followed.
        Step(120);
    }

    /// <summary>Steps the game; the screens follow the session at the game object's ticks.</summary>
    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
            _runtime.Step(1f / 60f);
        _runtime.MakeCurrent();
    }

    /// <summary>The screens (root objects) with a button a player can press now.</summary>
    private SortedSet<string> ScreensTakingPresses()
    {
        var screens = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var button in _runtime.FindComponents<Button>())
        {
            // ActiveInHierarchy is false when the button or an ancestor is switched off, so hiding
            // a root takes its buttons out of the set.
            if (!button.GameObject.ActiveInHierarchy)
                continue;
            var root = button.GameObject;
            // Climbs to the object without a parent; a button that is itself a root counts as its
            // own screen.
            while (root.Parent is { } parent)
                root = parent;
            screens.Add(root.Name);
        }
        return screens;
    }

    [Fact]
    public void Under_the_title_only_its_own_screens_take_presses_and_the_hud_is_back_once_the_game_starts()
    {
        var underTitle = ScreensTakingPresses();
        Assert.True(underTitle.SetEquals(["Title"]), "screens taking presses under the title: " + string.Join(", ", underTitle));

        ScreenGame.Play(PZGameSaver.NewAccount());
        Step(120);
        var inGame = ScreensTakingPresses();
        // Assert.Superset takes the expected set first: these six must be there, and further
        // screens may take presses too.
        Assert.Superset(new SortedSet<string>(["NormalGame_Menu", "Quests", "StoreButton", "ClanButton", "Dungeons", "HeroList"]), inGame);
    }

    /// <summary>The root screens that are shown now, by name.</summary>
    private SortedSet<string> ShownScreens(IEnumerable<string> names)
    {
        var shown = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            // A name that finds no object counts as not shown, just like a hidden one. The dungeon
            // test therefore asserts that the whole list is shown before it asserts that the list
            // is gone.
            if (_runtime.FindObject(name) is { ActiveInHierarchy: true })
                shown.Add(name);
        }
        return shown;
    }

    [Theory]
    [InlineData("AwakenDungeon")]
    [InlineData("ExceedDungeon")]
    [InlineData("GearDungeon")]
    [InlineData("GoldDungeon")]
    [InlineData("RelicDungeon")]
    [InlineData("EventDungeon")]
    public void A_dungeon_puts_the_normal_games_own_screens_and_entries_away_and_the_normal_game_brings_them_back(string mode)
    {
        string[] normalGame = ["NormalGame_Hud", "NormalGame_Menu", "NormalGame_Stages", "Quests", "StoreButton", "ClanButton", "Dungeons", "ItemButtons", "ExpeditionButtons"];
        string[] shared = ["StageBanners", "TapControls"];
        ScreenGame.Play(PZGameSaver.NewAccount());
        Step(120);
        // Assert.Equal compares in sequence here, so the expected names are put in the ordinal
        // order of the SortedSet.
        Assert.Equal(normalGame.Concat(shared).Order(StringComparer.Ordinal), ShownScreens(normalGame.Concat(shared)));
        Assert.Contains("TapControls", ScreensTakingPresses());

        PlayMode.ChangeMode(mode, Glenspire.Entity.KVEntity.Empty);
        Step(60);
        Assert.Equal(mode, KVGame.session["PlayMode"]["Mode"].ToString());
        Assert.Empty(ShownScreens(normalGame));
        Assert.Equal(shared.Order(StringComparer.Ordinal), ShownScreens(shared));
        // No dungeon has player skills or fever: their buttons give way with them.
        Assert.DoesNotContain("TapControls", ScreensTakingPresses());

        Glenspire.Dungeons.Modes.DungeonCommands.Of(_runtime).ToNormalGame();
        Step(60);
        Assert.Equal("NormalGame", KVGame.session["PlayMode"]["Mode"].ToString());
        Assert.Equal(normalGame.Concat(shared).Order(StringComparer.Ordinal), ShownScreens(normalGame.Concat(shared)));
        Assert.Contains("TapControls", ScreensTakingPresses());
    }

    [Fact]
    public void A_boss_entrance_in_a_dungeon_ends_with_its_banner_while_the_normal_games_screens_are_away()
    {
        ScreenGame.Play(PZGameSaver.NewAccount());
        Step(120);
        PlayMode.ChangeMode("GoldDungeon", Glenspire.Entity.KVEntity.Empty);
        Step(60);
        Assert.Empty(ShownScreens(["NormalGame_Hud"]));

        // What the stage does as its boss comes in: the battle nearly stands still until the banner has shown.
        var game = Glenspire.Framework.Time.KVTime.Get(Glenspire.Framework.Time.KVTime.Game);
        game.SetSpeed(Glenspire.Play.Stages.StageManager.BossSpeedLayer, 0.01f, false);
        KVGame.SessionEvent("Boss", Glenspire.Entity.KVEntity.Empty);
        // 600 frames are ten seconds of stepping, but only 0.1 second of time slowed to 0.01, so a
        // banner timed by the slowed clock would hardly have moved.
        Step(600);

        Assert.Equal(1f, game.GetSpeed(Glenspire.Play.Stages.StageManager.BossSpeedLayer));
        Assert.False(KVGame.session["Events"]["Boss"].IsExist());
    }
}
