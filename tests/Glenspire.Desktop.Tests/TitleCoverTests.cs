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
        for (var i = 0; i < 3000 && KVGame.session["PlayMode"]["Mode"].ToString() != PlayMode.TitleMode; i++)
            _runtime.Step(1f / 60f);
        Assert.Equal(PlayMode.TitleMode, KVGame.session["PlayMode"]["Mode"].ToString());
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
            if (!button.GameObject.ActiveInHierarchy)
                continue;
            var root = button.GameObject;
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
        Assert.Superset(new SortedSet<string>(["NormalGame_Menu", "Quests", "StoreButton", "ClanButton", "Dungeons", "ItemButtons"]), inGame);
    }
}
