/*
 * Checks that asset names from hero data are accepted or replaced one by one. HeroAssets.Safe is
 * tried alone first, then through HeroManager, where a view takes its names from the hero's row
 * and its active costume. LogCapture counts the warnings that go with the refusals, so it is
 * opened before the names are used.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Costumes;
using Glenspire.Progression.Heroes;
using Glenspire.Testing;
using Glenspire.Tests.Battle.Stats;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>Portrait and model names from hero data that a patch could point outside the asset root.</summary>
public sealed class HeroAssetsTests : IDisposable
{
    /// <summary>
    /// Good and bad names are mixed within each entry, so refusing one must not cost its
    /// neighbours. JSON unescapes the doubled backslashes, which makes Gala's UnitBind hold single
    /// ones.
    /// </summary>
    private const string Spaces = """
        "Heroes": { "Archer": { "StatATK": 10, "UnitBind": "../../models/evil", "Icon": "Sprites/Heroes/Archer" } },
        "Costumes": { "Archer": {
          "Basic": { "Key": "Basic", "UnitBind": "Hero_Archer", "Icon": "/etc/passwd", "FullIcon": "C:/Windows/x" },
          "Gala": { "Key": "Gala", "UnitBind": "Models\\..\\Gala", "Icon": "Sprites/Heroes/Gala", "FullIcon": "Sprites/./Gala" } } }
        """;

    private readonly StatBed _bed = new(spaces: Spaces);

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("Sprites/Heroes/Archer", true)]
    [InlineData("Hero_Archer", true)]
    [InlineData("../secret", false)]
    [InlineData("Sprites/../../secret", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/Windows/x", false)]
    [InlineData("Sprites\\Heroes", false)]
    [InlineData("Sprites/./Archer", false)]
    [InlineData("Sprites//Archer", false)]
    public void ANameIsUsedOnlyWhileItStaysUnderTheAssetRoot(string name, bool safe)
    {
        using var log = new LogCapture();

        var used = HeroAssets.Safe(name, "Placeholder").ToString();

        Assert.Equal(safe ? name : "Placeholder", used);
        // A refusal logs one warning; an accepted name logs none.
        Assert.Equal(safe ? 0 : 1, log.Messages.Count(m => m.Level == "Warn"));
    }

    [Fact]
    public void AViewTakesPlaceholdersForTheRefusedNamesOfItsRowAndItsCostume()
    {
        using var log = new LogCapture();
        HeroManager.HireHero("Archer");
        HeroManager.UpdateHeroes(false);

        var view = HeroManager.GetHero("Archer");
        // The active costume's bind is good and wins, although the hero's own row has a refused
        // one.
        Assert.Equal("Hero_Archer", view["UnitBind"].ToString());
        Assert.Equal(HeroAssets.PlaceholderIcon, view["Icon"].ToString());
        Assert.Equal(HeroAssets.PlaceholderIcon, view["FullIcon"].ToString());

        var costumes = KVGame.session["Player"]["Costumes"]["Archer"];
        // The costume is switched in the session only, so UpdateHero must run before the view
        // shows Gala.
        costumes["Basic"]["Active"] = false;
        costumes["Gala"]["Active"] = true;
        HeroManager.UpdateHero("Archer");

        // Gala's model fails on its backslashes and its full icon on the "." step, while the plain
        // icon between them is kept.
        Assert.Equal($"{HeroAssets.PlaceholderModel} Sprites/Heroes/Gala {HeroAssets.PlaceholderIcon}", $"{view["UnitBind"]} {view["Icon"]} {view["FullIcon"]}");
        Assert.All(log.Messages.Where(m => m.Level == "Warn"), m => Assert.StartsWith("Refused asset name", m.Format, StringComparison.Ordinal));
    }
}
