/*
 * Drives the gear window through the commands a player's clicks would send and reads the outcome
 * from the session's GearInfo node. OwnAll or Own sets the gears and UpdateGears builds their
 * views, which the window lists, filters and selects from, so both come before GearInfoOn. The
 * node exists only while the window is open, and the game clock is paused for that time.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Items.Gear;
using Glenspire.Progression.Boosts;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Items;

/// <summary>
/// The gear window's list, filters, selection and effect overview on a few gears: the gear dungeon's tier 3 is reached
/// (stage 25, ten stages a tier), the gears' tiers are 1, 2, 5 and 12.
/// </summary>
public sealed class GearWindowTests : IDisposable
{
    /// <summary>
    /// Order deliberately differs from tier: Ring has the lowest Order but the second tier.
    /// GlobalBoost names only two of the five effect types, GoldBonus first, so the overview's
    /// catalogue order can be told from the GearEffects order.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "GearBoxTierPerStage": 10 },
          "Gears": {
            "Sword": { "Grade": "Common", "Tier": 1, "MaxLevel": 3, "Order": 2, "Bonus1": "ATKRate", "BaseRate1": 10, "BonusRate1": 2 },
            "Ring": { "Grade": "Common", "Tier": 2, "MaxLevel": 3, "Order": 1, "Bonus1": "ATKBonus", "BaseRate1": 5, "BonusRate1": 1, "Bonus2": "GoldBonus", "BaseRate2": 5, "BonusRate2": 1 },
            "Crown": { "Grade": "Common", "Tier": 5, "MaxLevel": 3, "Order": 3, "Bonus1": "CriticalRatioBonus", "BaseRate1": 3, "BonusRate1": 1 },
            "Star": { "Grade": "Common", "Tier": 12, "MaxLevel": 3, "Order": 4, "Bonus1": "MedalBonus", "BaseRate1": 3, "BonusRate1": 1 } },
          "GearRequire": { "Common": { "1": { "Require": 2, "Cost": 100 }, "2": { "Require": 4, "Cost": 300 }, "3": { "Require": 6, "Cost": 500 } } },
          "GearEffects": { "ATKRate": { "Order": 10 }, "ATKBonus": { "Order": 20 }, "GoldBonus": { "Order": 30 }, "CriticalRatioBonus": { "Order": 40 }, "MedalBonus": { "Order": 50 } },
          "GlobalInfo": { "GlobalBoost": { "GoldBonus": { "ValueDesc": "+{Value}%" }, "ATKRate": { "ValueDesc": "{Value:PN}" } } }
        }
        """;

    private readonly HeadlessGame _game = new(new GameBootOptions
    {
        Data = new InlineData(Data),
        Game = new PZGame(),
        Managers = [new GlobalBuffManager()],
        StepManagers = false,
    }, 0.1f);

    /// <summary>
    /// The reached tier is 25 / 10 rounded down, plus 1, which is 3. Sword and Ring are therefore
    /// within reach, Crown and Star are not.
    /// </summary>
    public GearWindowTests()
    {
        Player["Session"] = 1;
        Player["GearDungeon"]["GearClearStage"] = 25;
    }

    public void Dispose() => _game.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity Info => KVGame.session["GearInfo"];

    private static void Own(string id, int level, int exp)
    {
        Player["Gears"][id]["Level"] = level;
        Player["Gears"][id]["Exp"] = exp;
    }

    /// <summary>
    /// At level 1 an upgrade takes 2 pieces: Ring with 5 and Star with 9 have enough, Sword with 0
    /// has not. Crown is at MaxLevel 3, so its 9 pieces count for nothing.
    /// </summary>
    private static void OwnAll()
    {
        Own("Sword", 1, 0);
        Own("Ring", 1, 5);
        Own("Crown", 3, 9);
        Own("Star", 1, 9);
        GearManager.UpdateGears();
    }

    /// <summary>
    /// No gear has a level here, so the command opens no window and leaves a teaser instead.
    /// </summary>
    [Fact]
    public void WithoutAGearOnlyTheTeaserShows()
    {
        GearManager.UpdateGears();

        KVGame.Command("GearInfoOn", KVEntity.Empty);

        Assert.False(Info);
        Assert.Equal("STR_GearTeaser", Session["Teasers"]["Teaser"]["Desc"].ToString());
    }

    [Fact]
    public void GearsAboveTheReachedTierAreGroupedByTierAndTheFirstOwnedGearByOrderIsSelected()
    {
        OwnAll();

        KVGame.Command("GearInfoOn", KVEntity.Empty);

        Assert.Equal("Sword Ring", string.Join(" ", Info["GearFiltered"].Select(g => g.ID)));
        // Tier keys are padded to two digits, which keeps "05" before "12" when they are sorted as
        // text.
        Assert.True(Info["GearCantAvailable"]["05"]["Crown"]);
        Assert.True(Info["GearCantAvailable"]["12"]["Star"]);
        // Selection goes by Order, not by place in the list: Sword is listed first, but Ring has
        // Order 1.
        Assert.Equal("Ring", Info["Detail"]["GearID"].ToString());
        Assert.True(KVTime.Get(KVTime.Game).IsPause("FullScreenGearInfo"));

        KVGame.Command("GearInfoOff", KVEntity.Empty);
        Assert.False(Info);
        Assert.False(KVTime.Get(KVTime.Game).IsPause("FullScreenGearInfo"));
    }

    /// <summary>
    /// Star passes this filter although its tier 12 is out of reach, and the separate group of
    /// unreachable gears is gone. Zero stones do not matter, because only the pieces are tested.
    /// </summary>
    [Fact]
    public void TheUpgradableFilterListsGearsWithEnoughPiecesWhateverTheStonesButNoneAtTheTopAndAnEmptyListDropsTheDetail()
    {
        OwnAll();
        Player["GearStone"] = 0;
        KVGame.Command("GearInfoOn", KVEntity.Empty);

        KVGame.Command("GearFilter", KVEntity.Empty);

        Assert.Equal("Upgradable", Info["Filter"].ToString());
        Assert.Equal("Ring Star", string.Join(" ", Info["GearFiltered"].Select(g => g.ID)));
        Assert.False(Info["GearCantAvailable"]);

        Own("Ring", 1, 0);
        Own("Star", 1, 0);
        GearManager.UpdateGears();
        // The window does not rebuild its list by itself here, so the filter is pressed twice,
        // away from the upgradable list and back to it. Ring and Star now have no pieces, so
        // nothing qualifies and the detail goes too.
        KVGame.Command("GearFilter", KVEntity.Empty);
        KVGame.Command("GearFilter", KVEntity.Empty);
        Assert.False(Info["GearFiltered"]);
        Assert.False(Info["Detail"]);
    }

    [Fact]
    public void SelectingAGearClearsItsNewMarkInThePlayerAndItsView()
    {
        OwnAll();
        // The mark is stored in the player and copied to the view by UpdateGears. Opening the
        // window selects Ring, so Sword's mark is still there until Sword itself is selected.
        Player["NewGears"]["Sword"] = true;
        GearManager.UpdateGears();
        KVGame.Command("GearInfoOn", KVEntity.Empty);
        Assert.True(Session[GearManager.GearsView]["Sword"]["New"]);

        KVGame.Command("SelectGear", Session[GearManager.GearsView]["Sword"]);

        Assert.False(Player["NewGears"]["Sword"]);
        Assert.False(Session[GearManager.GearsView]["Sword"]["New"]);
        Assert.Equal("Sword", Info["Detail"]["GearID"].ToString());
    }

    [Fact]
    public void TheOverviewListsTheCatalogueFirstAndShadesItsRowsLikeAChessboard()
    {
        OwnAll();
        KVGame.Command("GearInfoOn", KVEntity.Empty);

        KVGame.Command("GearEffectInfoOn", KVEntity.Empty);

        var rows = Info["GearEffectInfo"]["ListView"];
        // GoldBonus leads because GlobalBoost lists it first, although its GearEffects Order is 30
        // and ATKRate's is 10.
        Assert.Equal("GoldBonus ATKRate", string.Join(" ", rows.Take(2).Select(r => r.ID)));
        // Ring's second slot at level 1: 5 + 0 * 1.
        Assert.Equal(5, rows["GoldBonus"]["Value"].GetInt());
        Assert.Equal("STR_Gear_GoldBonus_Desc", rows["GoldBonus"]["Desc"].ToString());
        // The types are named in GearEffects Order, not in list order. Read in pairs the shades
        // are 2 1, then 1 2, then 2: each pair swaps the colours of the one before, as on a board
        // two columns wide.
        var shades = new[] { "ATKRate", "ATKBonus", "GoldBonus", "CriticalRatioBonus", "MedalBonus" }.Select(t => rows[t]["BGColor"].GetInt());
        Assert.Equal([2, 1, 1, 2, 2], shades);
    }
}
