/*
 * Drives HeroSelectCommands against a placement bed whose saved line-up starts as Knight on
 * holding 1, then reads back three things: the selected hero in the session's EntryUp, the saved
 * line-up and the units on the field. xUnit builds a new instance for each test, so the
 * constructor's placement and the bed's disposal frame each test separately. Line-ups read as
 * "holding:hero" pairs, and an empty string means nobody is placed or selected.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Play.Field;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.Play.Field;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>Which placement a tap on a hero, the hero list's placement button or a holding runs, and the selection it leaves.</summary>
public sealed class HeroSelectCommandsTests : IDisposable
{
    private readonly PlacementBed _bed = new();
    private readonly HeroSelectCommands _commands = new();

    public HeroSelectCommandsTests()
    {
        // The line-up is saved before DeployHeroes runs, so Knight already stands on the field
        // when a test begins.
        PlacementBed.Save("1:Knight");
        HeroPlacement.DeployHeroes(false);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Carries nothing but the ID, so the commands have to find the hero's state by HeroID rather
    /// than read it from the argument.
    /// </summary>
    private static KVEntity Hero(string heroID) => JsonLoader.Parse($$"""{ "HeroID": "{{heroID}}" }""")!;

    private static string Selected => PlacementBed.Session["EntryUp"][UnitKeys.HeroID].ToString();

    private static int Unselects => PlacementBed.Session["Events"]["Unselect"].Count();

    [Fact]
    public void ATapSelectsAHeroAndATapOnTheSelectedOneTakesItOffTheFieldWhenItStandsThere()
    {
        _commands.SelectHero(Hero("Witch"));
        _commands.SelectHero(Hero("Knight"));
        Assert.Equal("Knight", Selected);

        // Knight is both selected and on the field, so this tap empties the line-up as well as the
        // selection. Moving from Witch to Knight above raised no Unselect, which is why the count
        // ends at 1.
        _commands.SelectHero(Hero("Knight"));

        Assert.Equal("", Selected);
        Assert.Equal("", PlacementBed.SavedLineUp());
        Assert.Equal("", _bed.HeroUnits());
        Assert.Equal(1, Unselects);
    }

    [Fact]
    public void ATapOnTheSelectedHeroOffTheFieldOnlyClearsTheSelectionAndUnhiredHeroesAreIgnored()
    {
        // Level 0 makes Tamer count as unhired, so the taps on Nobody and Tamer must leave Witch
        // selected.
        PlacementBed.View("Tamer")["Level"] = 0;
        _commands.SelectHero(Hero("Witch"));
        _commands.SelectHero(Hero("Nobody"));
        _commands.SelectHero(Hero("Tamer"));
        Assert.Equal("Witch", Selected);

        _commands.SelectHero(Hero("Witch"));

        Assert.Equal("", Selected);
        Assert.Equal("1:Knight", PlacementBed.SavedLineUp());
    }

    [Fact]
    public void TheListsPlacementButtonSelectsAHeroOffTheFieldAndTakesOneOnTheFieldOff()
    {
        _commands.SelectHero(Hero("Archer"));
        _commands.DeployHero(Hero("Witch"));
        Assert.Equal("Witch", Selected);

        _commands.EntryDownHero(PlacementBed.Holding("3"));
        Assert.Equal("1:Knight 3:Witch", PlacementBed.SavedLineUp());
        Assert.Equal("", Selected);

        // Archer is selected but Knight's button is pressed: Knight leaves holding 1, and Archer's
        // selection is cleared with it.
        _commands.SelectHero(Hero("Archer"));
        _commands.DeployHero(Hero("Knight"));
        Assert.Equal("3:Witch", PlacementBed.SavedLineUp());
        Assert.Equal("", Selected);
        Assert.Equal("Witch", _bed.HeroUnits());

        // Off the field the button works as a toggle: the first press selects Archer, the second
        // clears it, and the line-up stays "3:Witch".
        _commands.DeployHero(Hero("Archer"));
        _commands.DeployHero(Hero("Archer"));
        Assert.Equal("", Selected);
        Assert.Equal("3:Witch", PlacementBed.SavedLineUp());
    }

    [Fact]
    public void ADropOnNoHoldingPlacesNothingButStillClearsTheSelection()
    {
        _commands.SelectHero(Hero("Witch"));

        _commands.EntryDownHero(KVEntity.Empty);

        Assert.Equal("", Selected);
        Assert.Equal("1:Knight", PlacementBed.SavedLineUp());
        Assert.Equal(1, Unselects);
    }

    [Fact]
    public void UndeployTakesTheHeroOutAndClearsTheSelection()
    {
        _commands.SelectHero(Hero("Witch"));

        // Knight is taken out while Witch is selected, so the selection is cleared even when it
        // belongs to another hero.
        _commands.Undeploy(Hero("Knight"));

        Assert.Equal("", Selected);
        Assert.Equal("", PlacementBed.SavedLineUp());
    }

    [Fact]
    public void APortraitIsAskedForAnIdleAction()
    {
        var view = PlacementBed.View("Archer");

        _commands.SetUnitAction(view);

        Assert.Equal("SetUnitAction", view["Event"].ToString());
    }
}
