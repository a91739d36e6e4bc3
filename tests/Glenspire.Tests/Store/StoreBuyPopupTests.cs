/*
 * Drives the store's buy popup in a headless game that builds the shipped screens, and checks both
 * what the screen shows and what the server is asked for. A test opens a purchase through
 * StoreBuyOn or the StoreBuyCostume command, closes or confirms it, then reads the popup's active
 * flag, session "StoreBuy" or the waiting requests. Visibility is read only after a tick, which
 * lets the screen follow the session. The last test reads the shipped canvas JSON instead of the
 * game and looks for bindings that would show a popup too often.
 */
using System.Text.Json;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Store;
using Glenspire.Testing;
using static Glenspire.Tests.Store.StoreBed;

namespace Glenspire.Tests.Store;

/// <summary>
/// The common buy popup and the windows' own popups laid over it: each shows only while the open popup names its
/// purchase, every close clears what it names, and a confirm press with no popup open buys nothing.
/// </summary>
public sealed class StoreBuyPopupTests : IDisposable
{
    private const string Rows = """
        "CostumeStore": { "H1Winter": { "HeroID": "H1", "Name": "STR_H1Winter", "Price": 900, "CostumeID": "H1Winter" } },
        "Costumes": { "H1": { "H1Winter": { "Name": "STR_H1Winter" } } }
        """;

    /// <summary>
    /// Booted in a field initializer, so it exists before the constructor body, which needs its
    /// templates and the static session behind Player.
    /// </summary>
    private readonly StoreBed _bed = new(Rows, normalGame: true, screens: true);
    private readonly GameObject _costumes;

    public StoreBuyPopupTests()
    {
        _costumes = _bed.Game.Runtime.Templates.Instantiate("Canvases/Costumes")!;
        Player["Gem"] = 5000;
    }

    public void Dispose() => _bed.Dispose();

    private GameObject CostumeBuy => _costumes.FindChild("CostumeBuy")!.FindChild("Popup")!;

    private static void Run(string command, KVEntity? context = null) => KVGame.Command(command, context ?? KVEntity.Empty);

    private static KVEntity HireOffer() => Json("""{ "Price": 900, "Name": "STR_H2", "HeroID": "H2" }""");

    [Theory]
    [InlineData("StoreBuyOff")]
    [InlineData("StoreBuyCancel")]
    [InlineData("StoreBuyOK")]
    public void The_costume_popup_shows_only_for_a_costume_purchase_and_goes_with_every_close(string close)
    {
        // Opens a hire under its own command name: a popup is open, yet the costume popup must
        // stay hidden.
        StoreBuyCommands.StoreBuyOn("StoreBuyHeroCommand", "Item", HireOffer());
        _bed.Tick();
        Assert.False(CostumeBuy.ActiveSelf, "a hire's popup showed the costume popup");

        // The popup's own entity is the context. For StoreBuyOK the 5000 gems cover the price of
        // 900, so that case closes by way of a passed price check.
        Run(close, Session["StoreBuy"]);
        _bed.Tick();
        Assert.False(CostumeBuy.ActiveSelf);

        Run("StoreBuyCostume", KVSystem.GetEntity("CostumeStore", "H1Winter"));
        _bed.Tick();
        Assert.True(CostumeBuy.ActiveSelf);

        Run("StoreBuyOff");
        _bed.Tick();
        Assert.False(CostumeBuy.ActiveSelf);
        Assert.False(Session["StoreBuy"]["Command"]);
    }

    [Fact]
    public void A_confirm_press_after_the_popup_closed_buys_nothing()
    {
        Run("StoreBuyCostume", KVSystem.GetEntity("CostumeStore", "H1Winter"));
        Run("StoreBuyOff");
        // A baseline is needed because requests are never answered and stay in the client, so
        // earlier ones are still listed.
        int before = Asked().Count;

        Run("StoreBuyConfirm");

        Assert.Equal(before, Asked().Count);
        Assert.Equal(5000, Player["Gem"].GetInt());
    }

    [Fact]
    public void A_confirmed_costume_asks_the_server_for_that_costume_once()
    {
        Run("StoreBuyCostume", KVSystem.GetEntity("CostumeStore", "H1Winter"));
        int before = Asked().Count;

        Run("StoreBuyConfirm");
        // The first confirm must use up the kept purchase, so that a double press finds nothing
        // left to send.
        Run("StoreBuyConfirm");

        var asked = Asked().Skip(before).ToList();
        var (api, body) = Assert.Single(asked);
        Assert.Equal("BuyCostume", api);
        Assert.Equal("H1Winter", body["Type"].ToString());
    }

    /// <summary>
    /// A popup keyed on the buy popup's command must compare that command: a comparison without a check value tests
    /// only that some command is set, so the popup would show over every other purchase.
    /// </summary>
    [Fact]
    public void Every_screen_popup_keyed_on_the_buy_command_compares_it()
    {
        var loose = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedData.Folders.Resources, "Canvases"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Walk(doc.RootElement, Path.GetFileNameWithoutExtension(file), loose);
        }
        Assert.Empty(loose);
    }

    /// <summary>
    /// Walks depth first and adds a node's path once per offending component. The file name stands
    /// for the root, and a child without a name becomes "?", as in "Costumes/?/Popup".
    /// </summary>
    private static void Walk(JsonElement node, string path, List<string> loose)
    {
        if (node.TryGetProperty("components", out var components))
        {
            foreach (var component in components.EnumerateArray())
            {
                // The prefix matches a bind to any field under StoreBuy, not just the command. A
                // component is reported when useCompValue is true and useCheckValue is missing or
                // false; one without a comparison passes.
                if (component.TryGetProperty("bind", out var bind) && bind.ValueKind == JsonValueKind.String
                    && bind.GetString()!.StartsWith("StoreBuy.", StringComparison.Ordinal)
                    && component.TryGetProperty("comparison", out var comparison)
                    && comparison.TryGetProperty("useCompValue", out var useComp) && useComp.GetBoolean()
                    && !(comparison.TryGetProperty("useCheckValue", out var useCheck) && useCheck.GetBoolean()))
                {
                    loose.Add(path);
                }
            }
        }
        if (node.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
                Walk(child, path + "/" + (child.TryGetProperty("name", out var name) ? name.GetString() : "?"), loose);
        }
    }
}
