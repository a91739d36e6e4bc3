/*
 * Applies single reward entries through RewardCommands.Reward and reads the outcome from the
 * Player and Session trees and from the entry itself, which Reward fills with display keys. Gold
 * and medals become coin bursts recorded by the bed, while heroes, gears, runes and costumes add
 * rows to session reveal queues. In such a queue, List holds rows ready to be shown and DelayList
 * the contents of a box, held back for later. xUnit creates the class anew for each case, so no
 * state passes between them.
 */
using Glenspire.Store.Rewards;
using static Glenspire.Tests.Store.Rewards.RewardBed;

namespace Glenspire.Tests.Store.Rewards;

public sealed class RewardCommandsTests : IDisposable
{
    private readonly RewardBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A row gives the entry, a dotted path into Player with its expected text, and a display key
    /// with its expected text. An empty display key skips that check, and "*" accepts any text that
    /// isn't empty. The Mystery row asks for 99 gems, but an unknown kind changes nothing, so Gem
    /// stays 10.
    /// </summary>
    [Theory]
    [InlineData("""{ "Type": "Coin", "RewardDetail": "Gem", "Value": 50 }""", "Gem", "60", "", "")]
    [InlineData("""{ "Type": "Coin", "RewardDetail": "ChargeGem", "Value": 50 }""", "Gem", "10", "Name", "*")]
    [InlineData("""{ "Type": "Token", "RewardDetail": "AwakenStone", "Value": 3 }""", "AwakenStone", "3", "Icon", "Sprites/Token")]
    [InlineData("""{ "Type": "Rune", "RewardDetail": "R1", "Value": 2 }""", "Runes.R1", "2", "Name", "STR_Rune_R1")]
    [InlineData("""{ "Type": "RelicBox", "Value": 2 }""", "RelicStore.BoxCount", "2", "Icon", "Sprites/Game/Store/img_RelicBox")]
    [InlineData("""{ "Type": "Emblem", "RewardDetail": "E1" }""", "Emblems.E1", "1", "Name", "STR_Emblem_E1")]
    [InlineData("""{ "Type": "EventCoin", "EventType": "Ev", "Value": 5 }""", "SeasonEvent.Ev.EventCoin", "5", "Icon", "Sprites/EvCoin")]
    [InlineData("""{ "Type": "EventDungeonKey", "EventType": "Ev", "Value": 2 }""", "SeasonEvent.Ev.EventDungeonKey", "2", "Name", "STR_EvKey")]
    [InlineData("""{ "Type": "DurationItem", "RewardDetail": "AutoTap", "BuffEndTime": 46000.5 }""", "ItemBuffs.AutoTap.EndTime", "46000.5", "", "")]
    [InlineData("""{ "Type": "Relic", "RewardDetail": "Re1", "Value": 4 }""", "Relics.Re1.Exp", "4", "Name", "STR_Relic_Re1")]
    [InlineData("""{ "Type": "DailyCoin" }""", "Gem", "10", "Icon", "Sprites/Icons/Common/DailyGem_large")]
    [InlineData("""{ "Type": "ClanBuff", "RewardDetail": "ClanATK" }""", "Gem", "10", "Name", "*")]
    [InlineData("""{ "Type": "Mystery", "RewardDetail": "Gem", "Value": 99 }""", "Gem", "10", "Name", "")]
    public void EachTypeChangesItsPlayerKeyAndFillsItsDisplayKeys(string json, string playerPath, string expected, string displayKey, string display)
    {
        // The starting balance tells adding from overwriting: 10 plus the first row's 50 must give
        // 60.
        Player["Gem"] = 10;
        var entry = Json(json);

        RewardCommands.Reward(entry);

        Assert.Equal(expected, At(Player, playerPath).ToString());
        if (display == "*")
            Assert.NotEmpty(entry[displayKey].ToString());
        else if (displayKey.Length > 0)
            Assert.Equal(display, entry[displayKey].ToString());
    }

    /// <summary>
    /// The rows fit one coin per ten units, rounded down, with at least 1 and at most 16: 5 gives
    /// 1, 45 gives 4, and both 160 and 10000 give 16. TotalCoin carries the full value whatever the
    /// coin count.
    /// </summary>
    [Theory]
    [InlineData("Gold", 5, 1)]
    [InlineData("Gold", 45, 4)]
    [InlineData("Medal", 160, 16)]
    [InlineData("Gold", 10000, 16)]
    public void GoldAndMedalsBecomeABurstThatCreditsThemOnlyAsCollected(string detail, int value, int coins)
    {
        Player[detail] = 7;
        RewardCommands.Reward(Json($$"""{ "Type": "Coin", "RewardDetail": "{{detail}}", "Value": {{value}} }"""));

        var burst = Assert.Single(_bed.Coins.Bursts);
        Assert.Equal(detail, burst["RewardType"].ToString());
        Assert.Equal(coins, burst["TotalCoinCount"].GetInt());
        Assert.Equal(value, burst["TotalCoin"].GetDouble());
        // Still the seeded 7, because Reward only starts the burst. Crediting the amount here too
        // would pay it twice once the coins are collected.
        Assert.Equal(7, Player[detail].GetDouble());
    }

    [Fact]
    public void AShopHireOfANewHeroIsNewAndOfAHiredOneGivesScrolls()
    {
        // H02 isn't owned yet, so the entry is marked New and loses its Value of 6, which counts
        // only as scrolls for an owned hero.
        var first = Json("""{ "Type": "HireHero", "RewardDetail": "H02", "Value": 6 }""");
        RewardCommands.Reward(first);

        Assert.True(first["New"]);
        Assert.False(first["ScrollModel"].IsExist());
        Assert.False(first["Value"].IsExist());
        var queued = Assert.Single(Session["HeroRewards"]["List"]);
        Assert.Equal("0", queued.ID);
        Assert.Equal(0, queued["RewardID"].GetInt());
        Assert.Equal("Sprites/H02_Full", queued["Icon"].ToString());
        Assert.Equal(1, Player["Heroes"]["H02"]["Level"].GetInt());
        // The filter drops plain value children of the event node, which leaves the one record
        // naming the hired hero.
        Assert.Equal("H02", Assert.Single(Session["Events"]["HireHero"], e => !e.IsValue)["HeroID"].ToString());

        // The first call set the hero's Level to 1, so the other hire type now finds H02 owned:
        // Value stays and its 6 goes to PromoteExp.
        var again = Json("""{ "Type": "HeroStoreBuy", "RewardDetail": "H02", "Value": 6, "ShowShortcut": "True" }""");
        RewardCommands.Reward(again);

        Assert.False(again["New"].IsExist());
        Assert.True(again["ScrollModel"]);
        Assert.Equal(6, again["Value"].GetInt());
        Assert.Equal(6, Player["Heroes"]["H02"]["PromoteExp"].GetInt());
        var second = Session["HeroRewards"]["List"]["1"];
        Assert.Equal(1, second["RewardID"].GetInt());
        Assert.Equal(6, second["Exp"].GetInt());
        Assert.True(second["ShowShortcut"]);
        Assert.Equal("Sprites/H02_Icon", second["Icon"].ToString());
    }

    [Fact]
    public void AGearBoxHoldsBackItsStonesAndGearsInChildOrder()
    {
        Player["Gears"]["G2"]["Level"] = 2;
        RewardCommands.Reward(Json("""
            { "Type": "GearBox", "Gears": { "GearStone": { "Value": 30 }, "a": { "GearID": "G1", "Value": 2 }, "b": { "GearID": "G2", "Value": 3 } } }
            """));

        var held = Session["GearRewards"]["DelayList"];
        // Child order sets the row IDs: the stone is 0, G1 is 1 and G2 is 2. Count on the G1 row
        // is 3, the number of rows from the box, and not the gear's own Value of 2.
        Assert.Equal(["0", "1", "2"], Keys(held));
        Assert.False(Session["GearRewards"]["List"].IsExist());
        Assert.Equal("STR_GearStone", held["0"]["Name"].ToString());
        Assert.Equal("Sprites/GearStone", held["0"]["Icon"].ToString());
        Assert.False(held["0"]["Count"].IsExist());
        Assert.Equal(3, held["1"]["Count"].GetInt());
        Assert.True(held["1"]["New"]);
        Assert.False(held["2"]["New"].IsExist());
        Assert.Equal(3, held["2"]["Exp"].GetInt());
        Assert.Equal(30, Player["GearStone"].GetInt());
        Assert.Equal(1, Player["Gears"]["G1"]["Level"].GetInt());
        Assert.True(Player["NewGears"]["G1"]);
    }

    [Fact]
    public void ARuneBoxQueuesOneHeldBackRevealPerRune()
    {
        // Indexes 0, 3, 6 and 9 become R5 and the other eight R1, hence the totals of 4 and 8
        // below and Tier 5 on row 3.
        var runes = string.Join(", ", Enumerable.Range(0, 12).Select(i => $"\"{i}\": {{ \"RuneID\": \"{(i % 3 == 0 ? "R5" : "R1")}\" }}"));
        RewardCommands.Reward(Json($$"""{ "Type": "RuneBox", "Runes": { {{runes}} } }"""));

        var held = Session["RuneRewards"]["DelayList"];
        Assert.Equal(12, Keys(held).Count);
        Assert.All(held, e => Assert.Equal(1, e["Value"].GetInt()));
        Assert.Equal(5, held["3"]["Tier"].GetInt());
        Assert.Equal(4, Player["Runes"]["R5"].GetInt());
        Assert.Equal(8, Player["Runes"]["R1"].GetInt());
        Assert.Equal(12, Session["RuneRewards"]["Count"].GetInt());
    }

    [Fact]
    public void ACostumeWithAShortcutIsQueuedToBeShownWithIt()
    {
        RewardCommands.Reward(Json("""
            { "Type": "Costume", "ShowShortcut": "True", "Costume": { "HeroID": "H03", "Key": "Winter", "UnitBind": "Models/H03_Winter" } }
            """));

        Assert.True(Player["Costumes"]["H03"]["Winter"]["Acquired"]);
        // A costume given on its own goes straight to List, unlike the contents of a box, so it
        // can be shown without being released first.
        Assert.False(Session["CostumeRewards"]["DelayList"].IsExist());
        var queued = Assert.Single(Session["CostumeRewards"]["List"]);
        Assert.True(queued["ShowShortcut"]);
        Assert.Equal(1, queued["Count"].GetInt());

        // Showing takes the row out of List and into CostumeReward; as it was the last row, List
        // itself goes too.
        RewardPopupCommands.ShowCostumeReward();

        Assert.True(Session["CostumeReward"]["ShowShortcut"]);
        Assert.Equal("Models/H03_Winter", Session["CostumeReward"]["UnitBindTemp"].ToString());
        Assert.False(Session["CostumeRewards"]["List"].IsExist());
    }

    [Fact]
    public void AnEmblemOwnedAlreadyStillMarksANewEmblem()
    {
        Player["Emblems"]["E1"] = 1;
        RewardCommands.Reward(Json("""{ "Type": "Emblem", "RewardDetail": "E1" }"""));
        Assert.True(Session["NewEmblem"]);
    }
}
