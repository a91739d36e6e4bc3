/*
 * Checks how RewardRows fills in what a store row shows, using small game data tables and rows
 * placed in the session. MakePackageDetail writes Name, Icon and fields such as Grade or Tier into
 * the row, and returns a check that the next row of the same package takes, so a hero offered
 * twice is new only once. An amount hidden for a new hero is set aside in Session StoreValue and
 * put back when the row turns to scrolls. StartStoreUIEffect adds keys made from the current time.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Store.Rewards;
using Glenspire.Tests.Battle.Stats;

namespace Glenspire.Tests.Store.Rewards;

/// <summary>The display fields a reward or package row gets from its kind and detail.</summary>
public sealed class RewardRowsTests : IDisposable
{
    /// <summary>
    /// The expected texts come from these tables. TokenA is found through its RewardDetail,
    /// UpgradeA, and the Ranger costume through its CostumeID, not through their keys.
    /// </summary>
    private const string Spaces = """
        "Heroes": { "Archer": { "Name": "STR_Archer", "BasePromote": 4 } },
        "Costumes": { "Archer": {
          "Basic": { "Key": "Basic", "Icon": "Sprites/Archer", "FullIcon": "Sprites/ArcherFull" },
          "Ranger": { "Key": "Ranger", "CostumeID": "Archer_Ranger", "Name": "STR_Ranger", "Icon": "Sprites/Ranger" } } },
        "UnitBinds": { "Coin_Gold": { "FullIcon": "Sprites/Gold" }, "Coin_Gem": { "FullIcon": "Sprites/Gem" } },
        "Runes": { "Fire3": { "Name": "STR_Fire", "Icon": "Sprites/Fire3", "Tier": 3 } },
        "Gears": { "Sword": { "Name": "STR_Sword", "Icon": "Sprites/Sword", "Grade": "Rare" } },
        "Relics": { "Relic_Archer": { "Name": "STR_Relic_Archer", "Icon": "Sprites/Relic_Archer" } },
        "CustomItems": { "Magnet": { "Name": "STR_Magnet", "Icon": "Sprites/Magnet" } },
        "Tokens": { "TokenA": { "Name": "STR_TokenA", "Icon": "Sprites/TokenA", "RewardDetail": "UpgradeA" } }
        """;

    private readonly StatBed _bed = new("", Spaces);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Returns the row as read back from the session, so the test works on the entity stored under
    /// its ID. The ID matters, because StoreValue keeps a set-aside amount under it; rows of one
    /// test need different IDs.
    /// </summary>
    private static KVEntity Row(string json, string id = "Row1")
    {
        KVGame.session["Package"][id] = StatBed.Json(json);
        return KVGame.session["Package"][id];
    }

    /// <summary>
    /// A missing field prints as empty text, so "||1|" means no name, no icon, a Value of 1 and no
    /// ScrollModel.
    /// </summary>
    private static string Shown(KVEntity row) => $"{row["Name"]}|{row["Icon"]}|{row["Value"]}|{row["ScrollModel"]}";

    [Fact]
    public void AHeroHiredTwiceInOnePackageIsNewOnceThenScrollsAndShowsTheSetAsideAmountWhenShownAgain()
    {
        var first = Row("""{ "Type": "HireHero", "RewardDetail": "Archer", "Value": 10 }""", "Row1");
        var second = Row("""{ "Type": "HireHero", "RewardDetail": "Archer", "Value": 20 }""", "Row2");

        // The returned check remembers that this package already gives Archer, so the second row
        // becomes scrolls although the player doesn't own the hero yet.
        var check = RewardRows.MakePackageDetail(first, KVEntity.Empty);
        RewardRows.MakePackageDetail(second, check);

        Assert.Equal("STR_Archer|Sprites/ArcherFull||", Shown(first));
        Assert.Equal("STR_Archer|Sprites/Archer|20|True", Shown(second));
        // Grade comes from the hero's BasePromote. The first row shows no amount, so its 10 is
        // kept in StoreValue under Row1.
        Assert.Equal(4, first["Grade"].GetInt());
        Assert.Equal(10, KVGame.session["StoreValue"]["Row1"]["Value"].GetInt());

        // Once Archer is owned, a new pass with an empty check turns the first row into scrolls
        // and brings back its 10.
        KVGame.session["Player"]["Heroes"]["Archer"]["Level"] = 1;
        RewardRows.MakePackageDetail(first, KVEntity.Empty);

        Assert.Equal("STR_Archer|Sprites/Archer|10|True", Shown(first));
    }

    /// <summary>
    /// Rows that come with New, or as HeroStoreBuy, keep their Value, and ScrollModel decides
    /// between the full picture and the icon. A costume loses its Value. A known kind with an
    /// unknown detail has its old name and icon cleared, while an unknown kind keeps its name.
    /// </summary>
    [Theory]
    [InlineData("""{ "Type": "HireHero", "RewardDetail": "Archer", "Value": 5, "New": "True" }""", "STR_Archer|Sprites/ArcherFull|5|")]
    [InlineData("""{ "Type": "HeroStoreBuy", "RewardDetail": "Archer", "Value": 5 }""", "STR_Archer|Sprites/ArcherFull|5|")]
    [InlineData("""{ "Type": "HeroStoreBuy", "RewardDetail": "Archer", "Value": 5, "ScrollModel": "True" }""", "STR_Archer|Sprites/Archer|5|True")]
    [InlineData("""{ "Type": "Coin", "RewardDetail": "Gem", "Value": 50 }""", "STR_Gem|Sprites/Gem|50|")]
    [InlineData("""{ "Type": "Costume", "RewardDetail": "Archer_Ranger", "Value": 1 }""", "STR_Ranger|Sprites/Ranger||")]
    [InlineData("""{ "Type": "DurationItem", "RewardDetail": "GameSpeed3X", "Value": 1 }""", "STR_ItemStore_GameSpeed3X|Sprites/Icons/Common/GameSpeed3X_large|1|")]
    [InlineData("""{ "Type": "DurationItem", "RewardDetail": "GoldBonus2X", "Value": 1 }""", "STR_ShortGoldBonus2X|Sprites/Game/Store/Item_GoldBonus2X|1|")]
    [InlineData("""{ "Type": "DurationItem", "RewardDetail": "Magnet", "Value": 1 }""", "STR_Magnet|Sprites/Magnet|1|")]
    [InlineData("""{ "Type": "InstantlyItem", "RewardDetail": "GrindingGold", "Value": 900 }""", "STR_Gold|Sprites/Gold|900|")]
    [InlineData("""{ "Type": "Upgrade", "RewardDetail": "UpgradeA", "Value": 1 }""", "STR_TokenA|Sprites/TokenA|1|")]
    [InlineData("""{ "Type": "Relic", "RewardDetail": "Relic_Archer", "Value": 2 }""", "STR_Relic_Archer|Sprites/Relic_Archer|2|")]
    [InlineData("""{ "Type": "Gear", "RewardDetail": "Missing", "Name": "Old", "Icon": "Old", "Value": 1 }""", "||1|")]
    [InlineData("""{ "Type": "Unknown", "RewardDetail": "X", "Name": "Kept", "Value": 1 }""", "Kept||1|")]
    public void EachKindTakesItsNameAndIconFromItsOwnPlace(string json, string shown)
    {
        var row = Row(json);

        RewardRows.MakePackageDetail(row, KVEntity.Empty);

        Assert.Equal(shown, Shown(row));
    }

    [Fact]
    public void KindSpecificFieldsFollowTheirRows()
    {
        var relic = Row("""{ "Type": "DailyRelicBuff", "RewardDetail": "DailyRelicBonus", "Value": 20 }""", "A");
        var rune = Row("""{ "Type": "Rune", "RewardDetail": "Fire3", "Value": 2 }""", "B");
        var gear = Row("""{ "Type": "Gear", "RewardDetail": "Sword", "Value": 2 }""", "C");
        var gold = Row("""{ "Type": "InstantlyItem", "RewardDetail": "GrindingGold", "Value": 900 }""", "D");

        foreach (var row in new[] { relic, rune, gear, gold })
            RewardRows.MakePackageDetail(row, KVEntity.Empty);

        // For this buff the Value of 20 is a percentage, so it is shown through ValueString as
        // 20%.
        Assert.Equal("20% STR_DailyRelicBonus Sprites/Icons/Common/RelicStoneBonus_large", $"{relic["ValueString"]} {relic["Name"]} {relic["Icon"]}");
        Assert.Equal(3, rune["Tier"].GetInt());
        Assert.Equal("Rare", gear["Grade"].ToString());
        Assert.Equal("900 True", $"{gold["ShowValue"]} {gold["HugeNumber"]}");
    }

    [Fact]
    public void EachStoreRowEffectInAnotherMillisecondAddsItsOwnKey()
    {
        var row = Row("""{ "ItemID": "Magnet" }""");
        // The key is made of the second and millisecond without leading zeros: 10:00:07.042 gives
        // 7s42ms, and 5 milliseconds later 7s47ms. Now has to move between the calls, or both
        // effects would share one key.
        var start = new DateTime(2026, 12, 28, 10, 0, 7, 42);
        Glenspire.Framework.Time.KVDateTimeUtil.KVDateTime.Init(new Glenspire.Tests.Framework.TextData.FixedClock());
        Glenspire.Framework.Boot.KVSystem.Now = start;

        RewardRows.StartStoreUIEffect("ItemStore", row);
        Glenspire.Framework.Boot.KVSystem.Now = start.AddMilliseconds(5);
        RewardRows.StartStoreUIEffect("ItemStore", row);

        Assert.Equal("7s42ms 7s47ms", string.Join(" ", row["UIEffect"].Select(k => k.ID)));
        Assert.True(row["UIEffect"]["7s42ms"]);
    }
}
