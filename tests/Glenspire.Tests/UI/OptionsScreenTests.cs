/*
 * Boots the shipped game in a `ShippedScreenBed`, then compares the options screen with the
 * session values it is bound to. The tests write `System` and `Options` entries, step frames so
 * that the bindings refresh, and read which objects are active.
 */
using Glenspire.Engine.UI;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

/// <summary>The options window's developer switches on the game's own screen.</summary>
public sealed class OptionsScreenTests : IDisposable
{
    private readonly ShippedScreenBed _bed = new();

    /// <summary>
    /// The bed's field initializer runs before this body, so the session written to here is the one
    /// that the boot has already set up.
    /// </summary>
    public OptionsScreenTests() => KVGame.session["AddOn"]["Option"] = true;

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_game_tells_the_options_window_what_build_it_is() =>
        Assert.Equal(BuildFlags.DeveloperTools, (bool)KVGame.session["System"]["DeveloperTools"]);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_switches_stand_only_in_a_developer_build(bool developer)
    {
        var screen = _bed.Screen("Options");
        // Overwrites the value found after boot, so both cases run whatever
        // `BuildFlags.DeveloperTools` is in this build.
        KVGame.session["System"]["DeveloperTools"] = developer;
        _bed.Frame();

        var rows = UITestBed.Find(screen, "OptionsWindow/SwitchesPanel/DeveloperRows");
        foreach (var name in new[] { "DebugSwitch", "CheatSwitch" })
            Assert.Equal(developer, rows.FindChild(name)!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("DebugSwitch", "ToggleDebug", "Debug", "Developer console")]
    [InlineData("CheatSwitch", "ToggleCheat", "Cheat", "Developer cheats")]
    public void A_developer_switch_names_its_command_and_shows_its_option(string row, string command, string option, string label)
    {
        var screen = _bed.Screen("Options");
        KVGame.session["System"]["DeveloperTools"] = true;
        _bed.Frame();
        var button = UITestBed.Find(screen, "OptionsWindow/SwitchesPanel/DeveloperRows/" + row);
        Assert.Equal(command, button.GetComponent<KVUIButton>()!.command);
        Assert.Equal(label, UITestBed.Find(button, "Label").GetComponent<Text>()!.Content);
        // Nothing has set the option yet, and an unset option must show the off text.
        Assert.True(UITestBed.Find(button, "Off/Text").ActiveInHierarchy);

        KVGame.session["Options"][option] = true;
        _bed.Frame();

        // Both halves are checked, since a binding that only added the on text would leave two
        // texts showing.
        Assert.True(UITestBed.Find(button, "On/Text").ActiveInHierarchy);
        Assert.False(UITestBed.Find(button, "Off/Text").ActiveInHierarchy);
    }
}
