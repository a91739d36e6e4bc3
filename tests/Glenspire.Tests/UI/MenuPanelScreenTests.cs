/*
 * Each case builds one shipped screen in its own `ShippedScreenBed`, raises the panel's flag in
 * the shared `KVGame.session`, clicks a button and reads the flag back. The expected outcome is
 * checked twice: in the `closes` list the button carries, and in the session after the click.
 */
using Glenspire.Engine.UI;
using Glenspire.Framework.Session;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

/// <summary>The menu panel on the game's own screens: a button that opens a window closes the panel under it.</summary>
public sealed class MenuPanelScreenTests : IDisposable
{
    private readonly ShippedScreenBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("NormalGame_Menu", "MenuWindow/MenuPanel/LeagueButton", true)]
    [InlineData("NormalGame_Menu", "MenuWindow/MenuPanel/EventQuestButton", true)]
    [InlineData("NormalGame_Menu", "MenuWindow/MenuPanel/NoticeButton", true)]
    [InlineData("NormalGame_Menu", "MenuWindow/MenuPanel/EnergySaveButton", true)]
    [InlineData("ItemButtons", "InMenu/GearButton", true)]
    [InlineData("ItemButtons", "InMenu/TraitButton", true)]
    [InlineData("ExpeditionButtons", "InMenu/ExpeditionButton", true)]
    [InlineData("ExpeditionButtons", "InMenu/RelicsButton", true)]
    [InlineData("NormalGame_Menu", "MenuWindow/MenuPanel/Toggles/AutoFever", false)]
    [InlineData("NormalGame_Menu", "MenuWindow/MenuPanel/PointsGuide", false)]
    public void A_window_opened_from_the_menu_closes_the_menu_and_a_switch_leaves_it_open(string screenId, string path, bool closes)
    {
        var screen = _bed.Screen(screenId);
        KVGame.session["Tabs"]["MenuPanel"]["On"] = true;
        // The bed's default of two frames, each with a session refresh, lets the panel under the
        // button become active before the next check.
        _bed.Frame();
        var button = UITestBed.Find(screen, path);
        Assert.True(button.ActiveInHierarchy);
        Assert.Equal(closes, button.GetComponent<KVUIButton>()!.closes.Length > 0);

        UITestBed.Click(button);
        _bed.Frame();

        // The flag starts as true, so a closing button must leave it false and a switch such as
        // `AutoFever` must leave it true.
        Assert.Equal(!closes, (bool)KVGame.session["Tabs"]["MenuPanel"]["On"]);
    }
}
