/*
 * Checks RuneManager by rebuilding a hero's rune views from two inputs: the hero's stored record
 * under Player and the shared rows loaded from the data. Most tests fill the record with Equip,
 * call Rebuild and read the view it returns; red dots need a further UpdateRuneRedDot call. The
 * last tests rebuild over an existing view and compare its JSON with that of a view built from
 * nothing, since leftovers from the previous rebuild would show as a difference. Session and the
 * data rows are static, so the StatBed made for each case supplies them and Dispose ends it.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Items.Runes;
using Glenspire.Tests.Battle.Stats;

namespace Glenspire.Tests.Items;

/// <summary>A hero's rune set, slots, rune stats and set abilities, better-tier hints and red dots.</summary>
public sealed class RuneManagerTests : IDisposable
{
    /// <summary>
    /// Joined into the bed's data. The tests rely on its shape: the second slot of Archer1 wants
    /// Wind, ability 5 is the one with an AllBuff, and there is no set for Witch.
    /// </summary>
    private const string Spaces = """
        "Runes": {
          "Fire1": { "RuneID": "Fire1", "Type": "Fire", "Tier": 1, "MainStat": "ATKBonus", "Value": 10 },
          "Fire3": { "RuneID": "Fire3", "Type": "Fire", "Tier": 3, "MainStat": "ATKBonus", "Value": 30 },
          "Fire7": { "RuneID": "Fire7", "Type": "Fire", "Tier": 7, "MainStat": "ATKBonus", "Value": 70 },
          "Reach2": { "RuneID": "Reach2", "Type": "Reach", "Tier": 2, "MainStat": "RangeValue", "Value": 4 } },
        "RuneTypes": { "Fire": { "Type": "Fire", "Name": "STR_Fire" }, "Wind": { "Type": "Wind", "Name": "STR_Wind" },
                       "Reach": { "Type": "Reach", "Name": "STR_Reach" } },
        "RuneSets": { "Archer": { "Archer1": { "Index": 1, "Rune1": "Fire", "Rune2": "Wind", "Rune3": "Reach" },
                                  "Archer2": { "Index": 2, "Rune1": "Reach", "Rune2": "Reach", "Rune3": "Reach" } } },
        "RuneSetAbils": { "Archer1": {
            "3": { "Level": 3, "MainStat": "ATKBonus", "Value": 20 },
            "5": { "Level": 5, "MainStat": "ATKSpeedBonus", "Value": 10, "MainStat2": "ATKBonus", "Value2": 5, "AllBuff": "ATKBonusUp", "AllBuffIcon": "Sprites/Buff" } } }
        """;

    /// <summary>
    /// The three limits explain numbers used below: three slots of tier 7 at most give a LevelMax
    /// of 21, upgrades look at a need of 3 copies, and runes open at stage 10.
    /// </summary>
    private readonly StatBed _bed = new("\"RuneMaxTier\": 7, \"RuneUpgradeNeedCount\": 3, \"RuneLimitMaxClearStage\": 10", Spaces);

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// The stored side of the hero. UpdateRune reads the slots here and also writes the default set
    /// back into it.
    /// </summary>
    private static KVEntity Record => KVGame.session["Player"]["Heroes"]["Archer"];

    /// <summary>
    /// The view is created on the first call and reused afterwards, so a second call tests a
    /// rebuild over old content. The extra text is spliced into the JSON after Handle and must
    /// therefore start with a comma; once the view exists it has no effect.
    /// </summary>
    private static KVEntity Rebuild(string extra = "")
    {
        var hero = Session["HeroesView"]["Archer"];
        if (!hero)
            hero = StatBed.View("Archer", "{ \"HeroID\": \"Archer\", \"ShortName\": \"STR_Archer\", \"Handle\": 42" + extra + " }");
        RuneManager.UpdateRune(hero, Record);
        return hero;
    }

    /// <summary>
    /// Slot keys start at 1, so the first argument goes to slot "1". Slots beyond the arguments
    /// keep what they held.
    /// </summary>
    private static void Equip(params string[] runes)
    {
        for (int i = 0; i < runes.Length; i++)
            Record["Runes"][(i + 1).ToString()] = runes[i];
    }

    [Fact]
    public void AHeroWithoutASetGetsItsDefaultAndEmptySlotsListTheirTypesUnchecked()
    {
        var hero = Rebuild();

        // The chosen default has to reach the stored record as well as the view.
        Assert.Equal("Archer1 Archer1 1", $"{Record["RuneSet"]} {hero["RuneSet"]} {hero["RuneSetIndex"]}");
        // An empty slot is listed under its plain number. A filled one gets a key such as
        // RuneStats_Archer2, made of the hero's ID and the slot and not of the set's ID.
        Assert.Equal("1 2 3", string.Join(" ", hero["RuneStats"].Select(s => s.ID)));
        Assert.Equal("Fire Wind Reach", string.Join(" ", hero["RuneStats"].Select(s => s["Type"].ToString())));
        Assert.All(hero["RuneStats"], s => Assert.False(s["Checked"]));
        // The set that is not selected has no Selected value, which prints as nothing and leaves
        // only the trailing space.
        Assert.Equal("True ", $"{hero["RuneSetPage"]["1"]["Selected"]} {hero["RuneSetPage"]["2"]["Selected"]}");
        Assert.Equal("Archer2", hero["RuneSetPage"]["2"]["SetID"].ToString());
        Assert.Equal(0, hero["Runes"]["Equipped"]["LevelSum"].GetInt());
        // Three slots times the top tier of 7.
        Assert.Equal(21, hero["Runes"]["Equipped"]["LevelMax"].GetInt());
    }

    /// <summary>
    /// With Fire1 in both slots the tiers add up to 1 + 1 = 2, below the 3 that the first ability
    /// needs. With Fire3 in slot 1 the sum is 3 + 1 = 4, which turns on ability 3 but not ability
    /// 5.
    /// </summary>
    [Theory]
    [InlineData("Fire1", 1, false)]
    [InlineData("Fire3", 3, true)]
    public void ARuneOfTheWrongTypeGivesNoStatButItsTierStillCountsForTheSetAbilities(string slot1, int sum, bool active)
    {
        // Slot 2 wants Wind: the Fire rune there is listed but gives nothing.
        Equip(slot1, "Fire1");

        var hero = Rebuild();

        var stats = hero["RuneStats"];
        Assert.True(stats["RuneStats_Archer1"]["Checked"]);
        Assert.Equal(slot1 == "Fire1" ? 10 : 30, stats["RuneStats_Archer1"]["ATKBonus"].GetDouble());
        Assert.False(stats["RuneStats_Archer2"]["Checked"]);
        // The mismatched rune still shows its 10. Checked is what tells whether the amount counts,
        // so a reader of these entries has to test it first.
        Assert.Equal(10, stats["RuneStats_Archer2"]["ATKBonus"].GetDouble());
        Assert.Equal(sum + 1, hero["Runes"]["Equipped"]["LevelSum"].GetInt());
        Assert.Equal(sum + 1 >= 3, (bool)hero["RuneSetAbils"]["3"]["Checked"]);
        Assert.Equal(active, (bool)hero["RuneSetAbils"]["3"]["Checked"]);
        Assert.Equal(20, hero["RuneSetAbils"]["3"]["ATKBonus"].GetDouble());
        Assert.False(hero["RuneSetAbils"]["5"]["Checked"]);
        // An ability that is not reached lists its amounts all the same, here from both MainStat
        // and MainStat2.
        Assert.Equal("10 5", $"{hero["RuneSetAbils"]["5"]["ATKSpeedBonus"]} {hero["RuneSetAbils"]["5"]["ATKBonus"]}");
    }

    /// <summary>
    /// Only a TowerRange above zero moves the rune's 4 to TowerRangeValue; zero and a missing value
    /// both leave it under RangeValue.
    /// </summary>
    [Theory]
    [InlineData(", \"TowerRange\": 3", "TowerRangeValue")]
    [InlineData(", \"TowerRange\": 0", "RangeValue")]
    [InlineData("", "RangeValue")]
    public void ARangeRuneRaisesTheTowerRangeOfATowerHero(string tower, string key)
    {
        Equip("Fire1", "", "Reach2");
        // Empties the middle slot, which shows that slot 3 keeps its own number and that slot 2
        // falls back to the entry for an empty slot.
        Record["Runes"]["2"] = false;

        var hero = Rebuild(tower);

        Assert.Equal(4, hero["RuneStats"]["RuneStats_Archer3"][key].GetDouble());
        Assert.True(hero["RuneStats"]["RuneStats_Archer3"]["Checked"]);
        Assert.True(hero["RuneStats"]["2"]);
    }

    /// <summary>
    /// Slot 1 wears tier 3. Owning tiers 5 and 6 gives 6, owning only tier 2 gives 0 for nothing
    /// better, and Wind7 matters to slot 2 alone.
    /// </summary>
    [Theory]
    [InlineData("Fire5,Fire6", 6)]
    [InlineData("Fire2", 0)]
    [InlineData("Fire7,Wind7", 7)]
    public void TheBetterTierIsTheHighestOwnedTierAboveTheEquippedOne(string bag, int better)
    {
        foreach (var rune in bag.Split(','))
            Session["Player"]["Runes"][rune] = 1;
        // An entry with a count of 0 is not owned. If it were counted, the Fire2 case would report
        // 4 instead of 0.
        Session["Player"]["Runes"]["Fire4"] = 0;
        Equip("Fire3");

        var hero = Rebuild();

        Assert.Equal(better, hero["Runes"]["Equipped"]["Rune1"]["BetterRuneTier"].GetInt());
        Assert.Equal(better != 0, (bool)hero["Runes"]["BetterRuneAvailable"]);
        // The direct call must give the same answer as the view for the same type and tier.
        Assert.Equal(better, RuneManager.GetBetterRuneTier("Fire", hero["Runes"]["Equipped"]["Rune1"]["Tier"]));
        // An empty slot takes any owned copy of its type as better.
        Assert.Equal(bag.Contains("Wind7") ? 7 : 0, hero["Runes"]["Equipped"]["Rune2"]["BetterRuneTier"].GetInt());
    }

    /// <summary>
    /// Two copies are enough and one is not, although RuneUpgradeNeedCount is 3, so the threshold
    /// lies one below that number. A tier 7 rune stays out however many copies there are, nine in
    /// this case.
    /// </summary>
    [Theory]
    [InlineData("Fire3", 2, true)]
    [InlineData("Fire3", 1, false)]
    [InlineData("Fire7", 9, false)]
    public void ASlotIsUpgradableWithEnoughCopiesBelowTheTopTier(string rune, int copies, bool upgradable)
    {
        Equip(rune);
        var hero = Rebuild();
        // Set after the rebuild, so the positive case can only come from the UpdateRuneRedDot call
        // that follows.
        Session["RuneInventory"]["Runes"][rune]["Count"] = copies;

        RuneManager.UpdateRuneRedDot();

        Assert.Equal(upgradable, (bool)hero["RuneUpgradable"]["Rune1"]);
        Assert.False(hero["RuneUpgradable"]["Rune2"]);
    }

    /// <summary>
    /// RuneLimitMaxClearStage is 10 and the limit is inclusive: stage 10 unlocks, stage 9 does not.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void RunesAreLockedBelowTheirStage(int stage, bool locked)
    {
        Session["Player"]["MaxClearStage"] = stage;

        var hero = Rebuild();

        Assert.Equal(locked, (bool)hero["Runes"]["Equipped"]["Rune1"]["Cant"]);
    }

    [Fact]
    public void ABuffGivingAbilityTagsTheSharedDataRowAndTheHerosCopyCarriesTheTagsOfTheRebuildBefore()
    {
        // The tiers add up to 3 + 1 + 2 = 6, so abilities 3 and 5 are both active.
        Equip("Fire3", "Fire1", "Reach2");

        var hero = Rebuild();

        // Ability 5 has an AllBuff, so its shared row is tagged with the giver: handle, set, level
        // and hero, with Icon filled from AllBuffIcon.
        var row = Glenspire.Framework.Boot.KVSystem.GetEntity("RuneSetAbils", "Archer1")["5"];
        Assert.Equal("42 Archer1 5 STR_Archer Archer STR_Rune_SetAbil_Name Sprites/Buff",
            $"{row["RuneSetOwnerHandle"]} {row["RuneSet"]} {row["RuneSetAbil"]} {row["HeroName"]} {row["HeroID"]} {row["Name"]} {row["Icon"]}");
        // The hero's copy of the row is taken before the tags are written, so they are missing
        // from it after the first rebuild.
        Assert.False(hero["RuneSetAbils"]["5"]["RuneSetOwnerHandle"]);
        // Ability 3 is active too, but without an AllBuff its row stays untagged.
        Assert.False(Glenspire.Framework.Boot.KVSystem.GetEntity("RuneSetAbils", "Archer1")["3"]["RuneSetOwnerHandle"]);
        Assert.True(hero["RuneSetAbils"]["5"]["Checked"]);
        // The set view links to the data rows, so it shows the tags at once.
        Assert.Equal(42, hero["Runes"]["RuneSet"]["5"]["RuneSetOwnerHandle"].GetInt());

        // The row now carries the tags from the rebuild before, so this time they are copied
        // along.
        hero = Rebuild();

        Assert.Equal(42, hero["RuneSetAbils"]["5"]["RuneSetOwnerHandle"].GetInt());

        // A reload brings fresh rows; the next rebuild tags them again, so other heroes' buffs keep their giver.
        _ = new Glenspire.Framework.Boot.KVSystem(Glenspire.Framework.Boot.KVSystem.loader!);
        Assert.False(Glenspire.Framework.Boot.KVSystem.GetEntity("RuneSetAbils", "Archer1")["5"]["RuneSetOwnerHandle"]);
        // A different handle tells a newly written tag from an old 42.
        hero["Handle"] = 43;
        Rebuild();

        // Fetched again because the reload replaced the rows; the earlier reference points to the
        // old one.
        row = Glenspire.Framework.Boot.KVSystem.GetEntity("RuneSetAbils", "Archer1")["5"];
        Assert.Equal("43 Archer1 5", $"{row["RuneSetOwnerHandle"]} {row["RuneSet"]} {row["RuneSetAbil"]}");
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(9, true)]
    public void AHeroTheRuneDataDoesNotNameGetsItsDefaultSetAndEmptyViewsWithoutAnErrorLine(int stage, bool locked)
    {
        Session["Player"]["MaxClearStage"] = stage;
        var hero = StatBed.View("Witch", """{ "HeroID": "Witch" }""");
        // Started after the view is made, so it captures only what the two RuneManager calls log.
        using var log = new Glenspire.Testing.LogCapture();

        RuneManager.UpdateRune(hero, Session["Player"]["Heroes"]["Witch"]);
        RuneManager.UpdateRuneRedDot();

        Assert.Empty(log.Errors);
        // The default set name is the hero's ID followed by 1 and is given even though no such set
        // exists in the data.
        Assert.Equal("Witch1", hero["RuneSet"].ToString());
        Assert.False(hero["RuneSetPage"]);
        Assert.False(hero["RuneStats"]);
        Assert.False(hero["RuneSetAbils"]);
        // Slots without a rune or a type to show list only the lock, while runes are locked.
        var expected = locked
            ? """{"Rune1":{"Cant":"True"},"Rune2":{"Cant":"True"},"Rune3":{"Cant":"True"},"LevelSum":0,"LevelMax":21}"""
            : """{"LevelSum":0,"LevelMax":21}""";
        Assert.Equal(expected, Glenspire.Entity.JsonWriter.Write(hero["Runes"]["Equipped"], false, false));
        // Without a known set neither the set view nor the better-rune flag is added.
        Assert.Equal("Equipped", string.Join(" ", hero["Runes"].Select(k => k.ID)));
    }

    /// <summary>The stage, the rune in the first slot before and after, and whether the slot views keep their container.</summary>
    [Theory]
    [InlineData(10, "Fire3", "Fire3", true)]
    [InlineData(10, "Fire3", "Fire1", true)]
    [InlineData(9, "", "", true)]
    [InlineData(10, "Fire3", "", false)]
    [InlineData(10, "", "Fire7", false)]
    public void SlotViewsRebuiltOverTheLastOnesReadAsFreshOnes(int stage, string before, string after, bool kept)
    {
        Session["Player"]["MaxClearStage"] = stage;
        // An owned Fire7 makes a better tier available for the lower runes, so the compared slot
        // views hold hints that could go stale.
        Session["Player"]["Runes"]["Fire7"] = 1;
        Record["Runes"]["1"] = before.Length > 0 ? before : false;
        Record["Runes"]["2"] = "Fire1";
        var hero = Rebuild();
        // Held by reference to find out later whether the rebuild reused this container. It is
        // reused while slot 1 stays filled or stays empty, and replaced when that changes.
        var equipped = hero["Runes"]["Equipped"];

        Record["Runes"]["1"] = after.Length > 0 ? after : false;
        Rebuild();
        // Same hero ID, name and handle and the same record as the reused view, so any difference
        // in the output is a leftover in the latter.
        var fresh = StatBed.View("Fresh", """{ "HeroID": "Archer", "ShortName": "STR_Archer", "Handle": 42 }""");
        RuneManager.UpdateRune(fresh, Record);

        Assert.Equal(JsonWriter.Write(fresh["Runes"], false, false), JsonWriter.Write(hero["Runes"], false, false));
        Assert.Equal(kept, ReferenceEquals(equipped, hero["Runes"]["Equipped"]));
    }

    /// <summary>Writes into a view's rune stats or set page, or into the rows they copy, between two rebuilds.</summary>
    private static readonly Dictionary<string, Action<KVEntity>> EntryWrites = new()
    {
        ["a rune stat entry"] = hero =>
        {
            // Overwrites the copied 30 in the view itself; the rebuild has to restore it from the
            // rune's row.
            hero["RuneStats"]["RuneStats_Archer1"]["ATKBonus"] = 1;
            hero["RuneStats"]["RuneStats_Archer1"]["Tier"] = 9;
        },
        ["an empty slot's entry"] = hero => hero["RuneStats"]["3"]["Name"] = "STR_Other",
        ["a set page entry"] = hero => hero["RuneSetPage"]["2"]["Rune1"] = "Fire",
        ["the rune's row"] = _ => KVSystem.GetEntity("Runes", "Fire3")["Value"] = 33,
        ["the empty slot's type row"] = _ => KVSystem.GetEntity("RuneTypes", "Reach")["Name"] = "STR_Far",
        ["a set row"] = _ => KVSystem.GetEntity("RuneSets", "Archer")["Archer2"]["Rune3"] = "Fire",
    };

    /// <summary>
    /// Passes only the names; the test looks the action up by name, so a new entry in EntryWrites
    /// becomes a case by itself.
    /// </summary>
    public static TheoryData<string> EntryWriteNames => new(EntryWrites.Keys);

    [Theory]
    [MemberData(nameof(EntryWriteNames))]
    public void RuneStatsAndTheSetPageRebuiltAfterAWriteReadAsFreshOnes(string write)
    {
        Session["Player"]["MaxClearStage"] = 10;
        // Slot 3 stays empty on purpose, since two of the writes target its entry and its type
        // row.
        Equip("Fire3", "Fire1");
        var hero = Rebuild();
        // A second rebuild with unchanged input comes before the write, so the write lands on
        // entries that have already been through a rebuild over old content.
        Rebuild();
        EntryWrites[write](hero);
        // Writes into the view must be undone here, and writes into a data row must be picked up.
        Rebuild();
        var fresh = StatBed.View("Fresh", """{ "HeroID": "Archer", "ShortName": "STR_Archer", "Handle": 42 }""");
        RuneManager.UpdateRune(fresh, Record);

        Assert.Equal(JsonWriter.Write(fresh["RuneStats"], true, false), JsonWriter.Write(hero["RuneStats"], true, false));
        Assert.Equal(JsonWriter.Write(fresh["RuneSetPage"], true, false), JsonWriter.Write(hero["RuneSetPage"], true, false));
    }
}
