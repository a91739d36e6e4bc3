/*
 * Drives the error popup and the party warning by writing to the game session, running a frame and
 * reading what the screens then show. The session is the only input: the popup reads an entity
 * under ErrorView, the warning a plain key named Error. A last test needs no running screen and
 * scans the screen JSON for comparisons that lack a check value.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.UI;

/// <summary>The general error popup and the expedition windows' party warning on the game's own screens and texts.</summary>
public sealed class ErrorPopupScreenTests : IDisposable
{
    private readonly ShippedScreenBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("STR_Clan", "STR_Error_ClanInfo", 0, "The clan server did not answer. Try again in a moment.")]
    [InlineData("STR_BattlePass", "STR_NoRewardBattlePass", 0, "The season has ended with no premium step reached")]
    [InlineData("STR_Exceed", "STR_RequireStage", 50, "Clear stage 50 first.")]
    public void The_error_popup_shows_the_errors_own_message_and_its_button_closes_it(string title, string message, int stage, string shown)
    {
        var screen = _bed.Screen("HeroInfo");
        _bed.Frame();
        var error = KVEntity.Empty;
        error["Title"] = title;
        error["Message"] = message;
        // Stage is written only for the message that needs a number; with 50 the placeholder in
        // STR_RequireStage turns into "Clear stage 50 first."
        if (stage > 0)
            error["Stage"] = stage;
        KVGame.session["ErrorView"]["Error"] = error;
        _bed.Frame();

        Assert.Equal(shown, ShippedScreenBed.Shown(screen, "ErrorPopupModal/ErrorPopup/Error/Message"));
        // The expected title comes from the same text lookup, so a missing text could give the raw
        // key on both sides and still match. The next check rules that out by refusing the STR_
        // prefix.
        Assert.Equal(KVSystem.GetString("{Title}", error), ShippedScreenBed.Shown(screen, "ErrorPopupModal/ErrorPopup/Error/Title"));
        Assert.DoesNotContain("STR_", ShippedScreenBed.Shown(screen, "ErrorPopupModal/ErrorPopup/Error/Title"));

        var close = UITestBed.Find(screen, "ErrorPopupModal/ErrorPopup/Close").GetComponent<Glenspire.UI.KVUIButton>()!;
        Assert.Equal("ErrorOff", close.command);
        // The button's command is sent straight to the game instead of clicking, so this covers
        // the command's name and its effect, not the pointer handling.
        KVGame.Command(close.command, KVEntity.Empty);
        _bed.Frame();

        Assert.False(UITestBed.Find(screen, "ErrorPopupModal/ErrorPopup").ActiveInHierarchy);
    }

    [Theory]
    [InlineData("Relics", "RelicsWindow/RelicStage/Panel/Error")]
    [InlineData("Expeditions", "FellowshipWindow/Stage/Panel/Error")]
    public void The_party_warning_shows_only_for_a_party_short_of_members(string id, string path)
    {
        var screen = _bed.Screen(id);
        var warning = UITestBed.Find(screen, path);
        // Placed directly under the screen, the warning no longer depends on its former parent
        // panels being active, and the text's Enabled flag can be judged on its own.
        warning.SetParent(screen, keepWorldPlacement: false);
        var text = warning.GetComponent<Glenspire.Engine.UI.Text>()!;
        _bed.Frame();

        // A different error must leave the warning off, which shows that it checks the value and
        // not merely that some error is set.
        KVGame.session["Error"] = "STR_Fellowship_Canceled";
        _bed.Frame();
        Assert.False(text.Enabled);

        KVGame.session["Error"] = "STR_Fellowship_NeedMoreMember";
        _bed.Frame();
        Assert.True(text.Enabled);

        // Writing false clears the error, and the warning has to go away again.
        KVGame.session["Error"] = false;
        _bed.Frame();
        Assert.False(text.Enabled);
    }

    [Fact]
    public void Every_screen_comparison_with_a_value_names_the_value_it_checks()
    {
        // A comparison with a value but no check value is never made: its object shows whenever its block exists.
        var loose = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Glenspire.Testing.ShippedData.Folders.Resources, "Canvases"), "*.json"))
        {
            // The elements are valid only while the document is open; Walk keeps nothing but path
            // strings, so disposing it after each file is fine.
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            Walk(doc.RootElement, Path.GetFileNameWithoutExtension(file), loose);
        }
        Assert.Empty(loose);
    }

    /// <summary>
    /// Adds the object's path for each component whose comparison has useCompValue true while
    /// useCheckValue is false or absent. A missing useCompValue counts as false and is passed over.
    /// Paths start at the file name and grow by child names, as in Shop/Panel/Buy, with "?" for a
    /// child without a name.
    /// </summary>
    private static void Walk(System.Text.Json.JsonElement node, string path, List<string> loose)
    {
        if (node.TryGetProperty("components", out var components))
            foreach (var component in components.EnumerateArray())
                if (component.TryGetProperty("comparison", out var comparison)
                    && comparison.TryGetProperty("useCompValue", out var useComp) && useComp.GetBoolean()
                    && !(comparison.TryGetProperty("useCheckValue", out var useCheck) && useCheck.GetBoolean()))
                    loose.Add(path);
        if (node.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray())
                Walk(child, path + "/" + (child.TryGetProperty("name", out var name) ? name.GetString() : "?"), loose);
    }
}
