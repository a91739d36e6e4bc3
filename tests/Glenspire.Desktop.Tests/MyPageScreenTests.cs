/*
 * Walks from the menu to my page and on to the profile by pressing objects found by name in the
 * scene, once with the Fighter joined and once without. The account is filled before play starts,
 * because the flag in its tutorials decides whether the way is open. After presses and edits the
 * game is stepped where a screen needs a tick to follow the session. Both paths end by requiring
 * that neither log holds an error.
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
/// My page and the profile window, reached from the menu of the normal game: locked (and saying why) until the Fighter
/// has joined, then showing the player and the records, and the profile's name change usable only for a new valid name.
/// </summary>
public class MyPageScreenTests
{
    /// <summary>
    /// The locked case ends at the closed page; the profile is tried only once the hero has joined.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_opens_my_page_once_the_fighter_has_joined_and_my_page_opens_the_profile(bool joined)
    {
        using var log = new LogCapture();
        using var _ = EngineLog.Capture(out var lines);
        var runtime = ScreenGame.Boot(consentStored: true);
        var account = PZGameSaver.NewAccount();
        account["Name"] = "Rowan";
        account["PlayerCode"] = "GS-1234";
        account["MaxClearStage"] = 12;
        account["Tutorials"]["JoinNewHeroFighter"] = joined;
        ScreenGame.Play(account);
        // Past its first clear an account meets its tapping hero at once: one that has not, is held back from it.
        if (!joined)
            Glenspire.Live.TutorialManager.Tutorials["JoinNewHeroFighter"] = false;
        Steps(runtime, 30);

        ScreenGame.Press(runtime, Menu(runtime).FindChild("MenuButton")!);
        // The menu opens at the game object's next tick.
        Steps(runtime, 30);
        var toggles = Menu(runtime).FindChild("MenuWindow")!.FindChild("MenuPanel")!.FindChild("Toggles")!;
        var button = toggles.FindChild("MyPageButton")!;
        Assert.True(button.ActiveInHierarchy);
        // The reason for the lock shows exactly when the button cannot be used.
        Assert.Equal(!joined, toggles.FindChild("MyPageLocked")!.FindChild("Text")!.ActiveInHierarchy);
        Assert.Equal(joined, button.GetComponent<Button>()!.Interactable);
        // Pressed in the locked case too: a button that is not interactable must leave the page
        // closed.
        ScreenGame.Press(runtime, button);

        var page = Screen(runtime, "MyPage").FindChild("MyPagePanel")!;
        Assert.Equal(joined, page.ActiveInHierarchy);
        if (joined)
        {
            var texts = page.GetComponentsInChildren<Text>().Select(t => t.Content).ToList();
            Assert.Contains("Rowan", texts);
            Assert.Contains(texts, t => t.Contains("GS-1234", StringComparison.Ordinal));
            Assert.Contains(texts, t => t.Contains("12", StringComparison.Ordinal));
            // "STR_" or an open brace in a shown text would mean a text key left untranslated or a
            // placeholder left unfilled.
            Assert.DoesNotContain(texts, t => t.Contains("STR_", StringComparison.Ordinal) || t.Contains('{'));

            ScreenGame.Press(runtime, page.FindChild("ProfileSettingOn")!);
            var profile = Screen(runtime, "ProfileSetting").FindChild("ProfilePanel")!;
            Assert.True(profile.ActiveInHierarchy);
            var change = profile.FindChild("RequestUpdateProfile")!.GetComponent<Button>()!;
            // Nothing has been typed yet, so there is no new name to ask for.
            Assert.False(change.Interactable);
            var field = profile.FindChild("NameField")!.GetComponent<InputField>()!;
            // A single letter differs from the current name but is still refused, so a change
            // alone is not enough.
            field.Text = "R";
            Steps(runtime, 10);
            Assert.False(change.Interactable);
            field.Text = "RowanBold";
            Steps(runtime, 10);
            // What is typed reaches the session, and the button follows after the steps.
            Assert.Equal("RowanBold", KVGame.session["ProfileSetting"]["Name"].ToString());
            Assert.True(change.Interactable);

            // Closed from the inside out: the profile was opened from the page, whose own close
            // button is pressed last.
            ScreenGame.Press(runtime, profile.FindChild("ProfileSettingOff")!);
            Assert.False(profile.ActiveInHierarchy);
            ScreenGame.Press(runtime, page.FindChild("MyPageOff")!);
            Assert.False(page.ActiveInHierarchy);
        }
        Assert.DoesNotContain(lines, l => l.Level is LogLevel.Error);
        Assert.Empty(log.Errors);
    }

    private static GameObject Menu(GameRuntime runtime) => runtime.RootObjects.Single(o => o.Name == "NormalGame_Menu");

    /// <summary>
    /// Both windows hang below one root object named "MyPage". Single throws when that root is
    /// missing or there twice, so a broken setup fails here and not in a later check.
    /// </summary>
    private static GameObject Screen(GameRuntime runtime, string name) =>
        runtime.RootObjects.Single(o => o.Name == "MyPage").FindChild(name)!;

    private static void Steps(GameRuntime runtime, int frames)
    {
        for (var i = 0; i < frames; i++)
            runtime.Step(1f / 60f);
    }
}
