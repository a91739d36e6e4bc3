/*
 * Drives the client's awaken commands in process and compares what they write into the session and
 * the hero with numbers worked out by hand. The constructor brings the Knight to grade 3 with one
 * awakening and links it into the session as the hero on display. The tests write player data
 * first, have HeroManager rebuild the hero from it, send a command and only then read the result.
 * The session and player data are shared static state, so the helpers look entities up again at
 * each read instead of keeping them.
 */
using System.Globalization;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Awakening;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The awaken views the client computes alone, on our shipped data: the tab's empty slots and pages, the chances of
/// the Knight's pack (Valor "Normal" weighing 2, Fury and Haste special weighing 1 each) under a rate-up, the closed
/// abilities, the weights' parsing, and the scroll exchange's steps.
/// </summary>
public sealed class AwakenViewTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public AwakenViewTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager())
    {
        // Hiring comes first so that the record exists; the grade and the awakening are then
        // written to the player's data, and the Knight entity shows them only after the update
        // below.
        HeroManager.HireHero("Knight");
        Player["Heroes"]["Knight"]["Promote"] = 3;
        Player["Heroes"]["Knight"]["Awaken"] = 1;
        HeroManager.UpdateHeroes(true);
        // The tab command in Own is sent with an empty context, so it finds its hero through this
        // link and not through an argument.
        KVGame.session["HeroInfo"] = Knight.Link()!;
    }

    private static KVEntity Knight => HeroManager.GetHero("Knight");

    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// Filled by the command "AwakenAbilityListOn"; a test has to send it again after changing the
    /// hero, or it reads the chances of the earlier call.
    /// </summary>
    private static KVEntity Chances => Session["AwakenAbilityList"]["Packs"]["Knight"]["List"];

    /// <summary>
    /// Replaces the Knight's whole ability record, so "{}" means none owned. The hero is rebuilt
    /// before the tab command, which computes slots and pages from the rebuilt hero.
    /// </summary>
    private static void Own(string abilities)
    {
        Player["Heroes"]["Knight"]["AwakenAbils"] = JsonLoader.Parse(abilities)!;
        HeroManager.UpdateHero("Knight");
        KVGame.Command("TabHeroInfo_Awaken", KVEntity.Empty);
    }

    /// <summary>
    /// With nothing owned, slot 1 is the next one and has its price in AwakenAddCost (15), so the
    /// empty list starts at 2. Slot n costs 15 times n here: 30 for the second, 45 for the third.
    /// </summary>
    [Fact]
    public void The_tab_lists_the_empty_slots_after_the_next_one_and_one_page_for_a_record_without_pages()
    {
        Player["AwakenAbilsSelectToken"] = 0;
        Own("{}");

        Assert.Equal("Awaken", Session["Tabs"]["HeroInfo"].ToString());
        Assert.Equal("3 0 15", $"{Knight["AwakenSlotMax"]} {Knight["AwakenSlot"]} {Knight["AwakenAddCost"]}");
        Assert.Equal(["2", "3"], Knight["EmptyAwakenSlot"].Select(s => s.ID!));
        Assert.Equal("30 45", $"{Knight["EmptyAwakenSlot"]["2"]["Cost"]} {Knight["EmptyAwakenSlot"]["3"]["Cost"]}");
        Assert.False(Knight.IsExistChild("AwakenAbilsSelectToken"));
        Assert.Equal("1 1", $"{Knight["AwakenPageCount"]} {Knight["CurrentAwakenPage"]}");
        Assert.Equal(["1"], Knight["AwakenPage"].Select(p => p.ID!));
        Assert.True(Knight["AwakenPage"]["1"]["On"]);

        // Two owned abilities make slot 3 the next one of three, which leaves no later slot to
        // list. Level 5 counts as the maximum, level 1 does not.
        Own("""{ "Awaken_Knight_Valor": { "Level": 1 }, "Awaken_Knight_Fury": { "Level": 5 } }""");
        Assert.False(Knight["EmptyAwakenSlot"]);
        Assert.True(Knight["AwakenAbilities"]["Awaken_Knight_Fury"]["Max"]);
        Assert.False(Knight["AwakenAbilities"]["Awaken_Knight_Valor"]["Max"]);
    }

    /// <summary>
    /// The bonus multiplies the weight of a special ability, not its final chance: 1 becomes 1.5
    /// for Fury and Haste, Valor stays at 2, the total is 5. That gives 1.5 / 5 = 30 percent twice
    /// and 2 / 5 = 40 percent.
    /// </summary>
    [Fact]
    public void A_rate_up_of_half_gives_the_two_specials_thirty_each_and_the_normal_one_forty_and_marks_the_hero_seen()
    {
        var boost = Session["GlobalBuffs"]["HeroAwakenAbilRateUp"]["Event"];
        boost["Bonus"] = 50;
        boost["Heroes"]["0"] = "Knight";
        // Set by hand so that the check after the command proves the mark was cleared, not merely
        // absent from the start.
        Knight["AwakenAbilHotTime"] = true;
        Own("{}");

        KVGame.Command("AwakenAbilityListOn", Knight);

        Assert.Equal(30, Chances["Awaken_Knight_Fury"]["Probability"].GetDouble(), 9);
        Assert.Equal(30, Chances["Awaken_Knight_Haste"]["Probability"].GetDouble(), 9);
        Assert.Equal(40, Chances["Awaken_Knight_Valor"]["Probability"].GetDouble(), 9);
        Assert.True(Chances["Awaken_Knight_Fury"]["RateUpEvent"] && Chances["Awaken_Knight_Haste"]["RateUpEvent"]);
        Assert.False(Chances["Awaken_Knight_Valor"]["RateUpEvent"]);
        Assert.False(Knight["AwakenAbilHotTime"]);
        var stored = JsonLoader.LoadJson(Headless.Runtime.Preferences.GetString(HeroManager.AwakenAbilHotTimeCheckedKey))!;
        Assert.True(stored["Knight"]);
        Assert.True(stored["LastTime"].GetDouble() > 0);
    }

    /// <summary>
    /// The owned Valor leaves the draw with its weight of 2, so Fury has 1 of the remaining 2,
    /// which is 50 percent.
    /// </summary>
    [Fact]
    public void An_owned_ability_is_closed_by_its_own_row_and_shares_nothing_until_every_slot_is_used()
    {
        Own("""{ "Awaken_Knight_Valor": { "Level": 1 } }""");
        KVGame.Command("AwakenAbilityListOn", Knight);
        Assert.Equal("STR_AwakenAbil_Knight_Valor", Chances["Awaken_Knight_Valor"]["Locked"]["Name"].ToString());
        Assert.Equal(0, Chances["Awaken_Knight_Valor"]["Probability"].GetDouble());
        Assert.Equal(50, Chances["Awaken_Knight_Fury"]["Probability"].GetDouble(), 9);

        // A view whose tab was never computed counts as full: every ability shows its share of the whole pack.
        Knight["AwakenSlot"] = false;
        Knight["AwakenSlotMax"] = false;
        KVGame.Command("AwakenAbilityListOn", Knight);
        // Valor is counted again although it is owned: 2 of 4 is 50 percent, and Fury has 1 of 4.
        Assert.Equal(50, Chances["Awaken_Knight_Valor"]["Probability"].GetDouble(), 9);
        Assert.Equal(25, Chances["Awaken_Knight_Fury"]["Probability"].GetDouble(), 9);
    }

    /// <summary>
    /// German and French write a decimal comma: a culture-bound parse would take "1.5" as 15 in
    /// German and reject it in French. The English case is the control.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void A_weight_is_read_in_the_invariant_culture_and_an_unreadable_or_absent_one_counts_nothing(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            // The rows go under a group of their own, "Test", so the shipped weights are not
            // overwritten.
            var ratios = Glenspire.Framework.Boot.KVSystem.GetFileRoot()["AwakenRatio"]["Test"];
            ratios["A"]["Ratio"] = "1.5";
            ratios["B"]["Ratio"] = "abc";
            ratios["C"]["Ratio"] = 2;

            Assert.Equal(1.5, AwakenDrawCommands.Ratio("Test", "A"));
            Assert.Equal(0, AwakenDrawCommands.Ratio("Test", "B"));
            Assert.Equal(2, AwakenDrawCommands.Ratio("Test", "C"));
            Assert.Equal(0, AwakenDrawCommands.Ratio("Test", "Missing"));
        }
        finally
        {
            // Restored even when an assertion throws, so that later code on this thread does not
            // run in the test's culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// With 25 scrolls the steps are 10 and 20, and the third is refused because 30 exceeds what is
    /// held. 30 scrolls allow exactly three steps, and 9 do not allow one.
    /// </summary>
    [Theory]
    [InlineData(25, 3, 20)]
    [InlineData(30, 3, 30)]
    [InlineData(9, 1, 0)]
    public void The_exchange_steps_by_ten_up_to_the_scrolls_held(int scrolls, int increases, int expected)
    {
        Player["Heroes"]["Knight"]["PromoteExp"] = scrolls;
        HeroManager.UpdateHero("Knight");
        var open = KVEntity.Empty;
        open[UnitKeys.HeroID] = "Knight";
        open["BaseATKType"] = "Melee";
        KVGame.Command("OnScrollToAwakenStone", open);
        var window = Session["ScrollToAwakenStone"];
        // A decrease at zero has to stay at zero and not go to -10.
        KVGame.Command("ScrollToAwakenStoneDecrease", window);
        Assert.Equal(0, window["ScrollCount"].GetInt());

        for (int i = 0; i < increases; i++)
            KVGame.Command("ScrollToAwakenStoneIncrease", window);

        Assert.Equal(expected, window["ScrollCount"].GetInt());
        // Grade 3 gives 10 stones for every 10 scrolls.
        Assert.Equal(expected, window["AwakenStoneCount"].GetInt());
        Assert.Equal("STR_MeleeAwakenStone", window["AwakenStoneType"].ToString());
    }
}
