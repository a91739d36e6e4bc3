/*
 * Boots the game on a new account, adds one gold boost directly and then works the menu by
 * pressing its buttons. Frames are stepped after the boost is added and after each press, so the
 * assertions read the interface once it has had time to update. Each press of the switch is
 * checked twice over, in the session's option and in the objects on screen, and both log captures
 * must end without errors.
 */
using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The menu lists the running boosts by their icons; its "Details" switch flips the option that shows each boost's line.
/// </summary>
public class BuffNoticeMenuTests
{
    [Fact]
    public void The_menu_shows_a_running_boost_and_its_switch_shows_and_hides_the_boost_line()
    {
        using var log = new LogCapture();
        using var _ = EngineLog.Capture(out var lines);
        var runtime = ScreenGame.Boot(consentStored: true);
        var account = PZGameSaver.NewAccount();
        account["MaxClearStage"] = 12;
        ScreenGame.Play(account);
        var boost = KVEntity.Empty;
        boost["Type"] = "GoldBonus";
        boost["Bonus"] = 20;
        boost["Icon"] = "Sprites/Icons/Skills/Skill3";
        boost["ShortDesc"] = "STR_ClanBuff_ClanGold_Short";
        Glenspire.Progression.Boosts.GlobalBuffManager.AddBuff("MenuTest", boost, "Item");
        Steps(runtime, 30);

        var menu = runtime.RootObjects.Single(o => o.Name == "NormalGame_Menu");
        ScreenGame.Press(runtime, menu.FindChild("MenuButton")!);
        Steps(runtime, 30);
        var panel = menu.FindChild("MenuWindow")!.FindChild("MenuPanel")!;
        // An object is active in the hierarchy only while its parents are, so finding the icon
        // here also proves that the press opened the panel.
        var icons = Shown(panel.FindChild("Buffs")!);
        Assert.Single(icons);
        Assert.Equal("Sprites/Icons/Skills/Skill3", icons[0].GetComponent<Image>()!.Sprite?.Name);

        var sw = panel.FindChild("BuffDetail")!;
        var details = panel.FindChild("BuffDetails")!.FindChild("Lines")!.FindChild("Viewport")!.FindChild("Content")!;
        bool before = KVGame.session["Options"]["BuffNoticeDetail"];
        // Each press flips the option: starting from false, the rounds expect true and then false,
        // so both directions are covered whatever the starting value.
        foreach (var on in new[] { !before, before })
        {
            ScreenGame.Press(runtime, sw);
            Steps(runtime, 5);
            Assert.Equal(on, (bool)KVGame.session["Options"]["BuffNoticeDetail"]);
            Assert.Equal(on, sw.FindChild("State")!.FindChild("On")!.FindChild("Text")!.ActiveInHierarchy);
            Assert.Equal(!on, sw.FindChild("State")!.FindChild("Off")!.FindChild("Text")!.ActiveInHierarchy);
            var shown = Shown(details);
            Assert.Equal(on ? 1 : 0, shown.Count);
            if (on)
            {
                string line = shown[0].GetComponent<Text>()!.Content;
                Assert.False(string.IsNullOrWhiteSpace(line), $"line: [{line}]");
                // A remaining "STR_" would mean the text id itself was shown, a remaining brace
                // that a placeholder was left unfilled.
                Assert.DoesNotContain("STR_", line, StringComparison.Ordinal);
                Assert.DoesNotContain("{", line, StringComparison.Ordinal);
            }
        }
        Assert.DoesNotContain(lines, l => l.Level is LogLevel.Error);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Looks at direct children only and skips hidden ones, so inactive rows left in a list do not
    /// count.
    /// </summary>
    private static List<GameObject> Shown(GameObject list) => list.Children.Where(c => c.ActiveInHierarchy).ToList();

    private static void Steps(GameRuntime runtime, int frames)
    {
        for (var i = 0; i < frames; i++)
            runtime.Step(1f / 60f);
    }
}
