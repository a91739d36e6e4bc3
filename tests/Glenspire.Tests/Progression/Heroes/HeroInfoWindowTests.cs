/*
 * Drives the window the way its buttons do: Run sends a named command with a context entity, and
 * the tests read the outcome from KVGame.session, the hero views and the game clock. The
 * constructor readies a new player, hires three heroes and builds their views, which ViewHero
 * needs as its context. Some tests write a precondition such as a rank, stage or gem count
 * straight into the session or a view, and it must be in place before the command that reads it. A
 * few call the rule methods directly.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Rules;
using Glenspire.Progression;
using Glenspire.Progression.Badges;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Progression.Heroes.Info;
using Glenspire.Progression.Tokens;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>
/// The hero info window and the rules of its tabs and popups on our shipped data, offline: the tab kept between heroes,
/// the hold of the game clock before the first prestige, the hero list's scroll, the badge tab's view, the exceed trait
/// slots, upgrade token values and boosts, the token inventory, the use-several popup and the choice windows' entries.
/// Requests are the server tests' (HeroInfoRequestTests); here nothing may be sent, which the harness would fail.
/// </summary>
public sealed class HeroInfoWindowTests : IDisposable
{
    private readonly HeadlessGame _game;

    public HeroInfoWindowTests()
    {
        // Managers are not stepped on their own, so nothing changes between two assertions unless
        // a test calls Step or an update itself.
        _game = new HeadlessGame(ShippedData.Boot with
        {
            Game = new PZGame(),
            Managers = [new GlobalBuffManager(), new HeroManager(), new UpgradeTokenManager()],
            StepManagers = false,
        });
        // Cloned so that what a test writes to the current mode does not land in the data row.
        KVGame.session["PlayMode"] = KVSystem.GetEntity("PlayMode", "NormalGame").Clone();
        // The player is set up before the hires, which write their records below it; UpdateHeroes
        // then turns the records into the views that Hero returns.
        NormalGameUtil.InitPlayer(Player);
        foreach (var hero in new[] { "Knight", "Archer", "Fighter" })
            HeroManager.HireHero(hero);
        HeroManager.UpdateHeroes(true);
    }

    public void Dispose() => _game.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static string Tab => Session["Tabs"]["HeroInfo"].ToString();

    private static KVEntity Hero(string id) => HeroManager.GetHero(id);

    private static void Run(string command, KVEntity? context = null) => KVGame.Command(command, context ?? KVEntity.Empty);

    /// <summary>
    /// Asks for the window's own pause key, so a pause held under another key does not count.
    /// </summary>
    private static bool HeldForTheWindow => KVTime.Get(KVTime.Game).IsPause(HeroInfoCommands.FullScreenHero);

    [Fact]
    public void AnotherHeroKeepsTheOpenTabAFreshOpeningAndTheTapHeroStartOnDetail()
    {
        Run("ViewHero", Hero("Knight"));
        Assert.Equal("Detail", Tab);
        Run("TabHeroInfo_Runes");
        Run("ViewHero", Hero("Archer"));
        Assert.Equal("Runes", Tab);
        Assert.Equal("Archer", Session["HeroInfo"]["HeroID"].ToString());

        // Closing leaves the tab's name in the session; it is the next opening from closed that
        // puts it back to Detail, even for the same hero.
        Run("EndViewHero");
        Assert.Equal("Runes", Tab);
        Run("ViewHero", Hero("Archer"));
        Assert.Equal("Detail", Tab);

        // The tap hero's traits tab becomes the abilities tab for another hero; the tap hero always starts on it.
        Run("ViewHero", Hero("Fighter"));
        Run("TabHeroInfo_Trait");
        Run("ViewHero", Hero("Knight"));
        Assert.Equal("Detail", Tab);
        Run("TabHeroInfo_Badge");
        Run("ViewHero", Hero("Fighter"));
        Assert.Equal("Detail", Tab);
    }

    /// <summary>
    /// A Session of 1 means the player has not prestiged yet.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheWindowHoldsTheGameClockOnlyBeforeTheFirstPrestige(int session, bool held)
    {
        Player["Session"] = session;

        Run("ViewHero", Hero("Knight"));
        // Moving to a second hero with the window open must not leave an extra hold behind: the
        // one EndViewHero below has to free the clock.
        Run("ViewHero", Hero("Archer"));
        Assert.Equal(held, HeldForTheWindow);
        Run("EndViewHero");

        Assert.False(HeldForTheWindow);
        Assert.False(Session["HeroInfo"]);
    }

    [Fact]
    public void TheAbilitiesAreSplitOnceIntoAttackAndHeroAbilitiesAndNothingOpensWhileTheDeployModeIs()
    {
        Run("ViewHero", Hero("Knight"));
        var knight = Hero("Knight");
        Assert.True(knight["ATKAbilities"] || knight["HeroAbilities"]);
        int split = knight["ATKAbilities"].Count() + knight["HeroAbilities"].Count();
        // Equal counts show that no ability is lost or listed twice. This is compared before the
        // marker goes in, as the marker would add one.
        Assert.Equal(knight["Abilities"].Count(a => !a.IsValue), split);
        // A planted marker shows whether the list is built again: a second split would wipe it.
        knight["ATKAbilities"]["Marker"] = true;

        Run("TabHeroInfo_Detail");
        Assert.True(knight["ATKAbilities"]["Marker"]);

        // The window is closed first, so that a HeroInfo found afterwards could come only from the
        // opening tried in deploy mode.
        Run("EndViewHero");
        Session["DeployMode"]["On"] = true;
        Run("ViewHero", Hero("Archer"));
        Assert.False(Session["HeroInfo"]);
    }

    [Fact]
    public void TheAttackFirstSwitchFlipsItsOptionAndPutsTheAttackAbilitiesFirstInTheirOwnOrder()
    {
        // The paladin's data lists an attack ability after another ability.
        HeroManager.HireHero("Paladin");
        HeroManager.UpdateHeroes(true);
        Run("ViewHero", Hero("Paladin"));
        var paladin = Hero("Paladin");
        var own = paladin["Abilities"].Where(a => !a.IsValue).Select(a => a.ID!).ToList();
        var attack = own.Where(id => paladin["Abilities"][id]["MainStat"].ToString() == "ATKRate").ToList();
        // The hero must have both kinds of ability, or putting one kind first would change nothing
        // and prove nothing.
        Assert.NotEmpty(attack);
        Assert.NotEqual(own.Count, attack.Count);
        List<string> Shown() => own.OrderBy(id => paladin["Abilities"][id]["ShowOrder"].GetInt()).ToList();
        bool AttackFirst() => Session["Options"]["FirstATKAbility"];

        Assert.False(AttackFirst());
        Assert.Equal(own, Shown());

        Run("ToggleFirstATKAbility");
        Assert.True(AttackFirst());
        // Attack abilities move to the front, and within each group the data's order is kept: A,
        // X, B with attacks X and B becomes X, B, A.
        Assert.Equal(attack.Concat(own.Except(attack)).ToList(), Shown());
        Assert.NotEqual(own, Shown());

        Run("ToggleFirstATKAbility");
        Assert.False(AttackFirst());
        Assert.Equal(own, Shown());
    }

    /// <summary>
    /// Heroes stand two to a row, and the ratio is the rows before the shown hero over all rows:
    /// with 14 heroes and 6 before, 3 / 7. At 1.78, 12 heroes make 6 rows and do not scroll, while
    /// 14 make 7 and do.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 1.78f, 0.0)]
    [InlineData(30, 12, 1.78f, 0.4)]
    [InlineData(12, 6, 1.78f, 0.0)]
    [InlineData(14, 6, 1.78f, 3.0 / 7)]
    // A screen narrower than 16:9 shows more rows: 12.444439 / 1.5 gives 8, plus 1.
    [InlineData(16, 6, 1.5f, 0.0)]
    [InlineData(18, 6, 1.5f, 3.0 / 9)]
    public void TheHeroListScrollsToHalfTheHeroesBeforeTheShownOneOnceItsRowsPassTheVisibleCount(int heroes, int before, float aspect, double ratio)
    {
        var views = KVEntity.Empty;
        for (int i = 0; i < heroes; i++)
            views["Hero" + i]["Order"] = i;

        var result = HeroInfoCommands.ScrollRatio(views, before, aspect);

        Assert.Equal(ratio, result.GetDouble(), 6);
    }

    /// <summary>
    /// The tab opens at a best stage of exactly 50. A refusal keeps Detail and names 50 in the
    /// error; when the tab opens there is no error, and its missing Stage reads as 0.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void TheExceedTabWaitsForTheExceedDungeonsStage(int best, bool opens)
    {
        Player["MaxClearStage"] = best;
        Run("ViewHero", Hero("Knight"));

        Run("TabHeroInfo_ExceedTrait");

        Assert.Equal(opens ? "ExceedTrait" : "Detail", Tab);
        Assert.Equal(opens ? 0 : 50, Session["ErrorView"]["Error"]["Stage"].GetInt());
        if (!opens)
            Assert.Equal("STR_RequireStage", Session["ErrorView"]["Error"]["Message"].ToString());
    }

    [Fact]
    public void TheBuffPanelOfAUnitNoLongerOnTheFieldOpensNothingAndHoldsNoClock()
    {
        // The handle belongs to no unit, so the command has to give up before it takes any pause;
        // IsPaused looks at every hold on the clock, not just the window's.
        Run("HeroBuffPanelOn", JsonLoader.Parse("""{ "Handle": 424242 }""")!);

        Assert.False(Session["HeroBuffPanel"]);
        Assert.False(KVTime.Get(KVTime.Game).IsPaused);
    }

    /// <summary>
    /// A reroll needs at least one filled slot that is not locked: 4 locked of 5 allows it, 5 of 5
    /// does not, and neither does a hero with no slot open. At rank 10 the first three slots are
    /// open, and the third is empty here.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, "RankLock RankLock RankLock RankLock RankLock", 0, false)]
    [InlineData(30, 5, 4, "Filled Filled Filled Filled Filled", 4, true)]
    [InlineData(30, 5, 5, "Filled Filled Filled Filled Filled", 5, false)]
    [InlineData(10, 2, 1, "Filled Filled Empty RankLock RankLock", 1, true)]
    public void TheBadgeTabShowsClosedEmptyAndFilledSlotsAndPricesTheRerollByTheLockedCount(int rank, int filled, int locked, string shapes, int lockedCount, bool rerollable)
    {
        // Slot1 opens at rank 1 in our data: a rank of 1 here means below every slot.
        var knight = Hero("Knight");
        knight["Rank"] = rank == 1 ? 0 : rank;
        knight["PromoteExp"] = 160;
        var slots = KVSystem.GetEntities("BadgeCondition").Where(s => !s.IsValue).Select(s => s.ID!).ToList();
        for (int i = 0; i < filled; i++)
        {
            // Badges are put on the view itself, so UpdateBadgeView has to be called afterwards to
            // work out the slots again.
            knight["Badges"][slots[i]] = JsonLoader.Parse("""{ "Key": "BadgeATK", "Grade": 3, "Tier": 1 }""")!;
            if (i < locked)
                Player["Modes"]["BadgeLock"]["Knight"][slots[i]] = true;
        }

        BadgeManager.UpdateBadgeView(knight);

        var view = knight["BadgeView"];
        // The rank lock is asked first, because a closed slot has no key either and would
        // otherwise read as Empty.
        Assert.Equal(shapes, string.Join(" ", slots.Select(s => view["Details"][s]["RankLock"] ? "RankLock" : view["Details"][s]["Key"] ? "Filled" : "Empty")));
        Assert.Equal(lockedCount, view["LockedCount"].GetInt());
        // The price comes from the BadgeReroll row whose ID is the number of locked slots, so the
        // row "0" must exist too.
        Assert.Equal(KVSystem.GetEntity("BadgeReroll", lockedCount.ToString(System.Globalization.CultureInfo.InvariantCulture))["Value"].GetInt(), view["RerollCost"].GetInt());
        Assert.Equal(rerollable, (bool)view["Rerollable"]);
    }

    [Fact]
    public void AFilledSlotShowsItsBadgeAndOnlyAFilledSlotCanBeLocked()
    {
        var knight = Hero("Knight");
        knight["Rank"] = 10;
        // Only 5 promotion experience: Slot1 is filled and unlocked, yet the reroll stays closed,
        // where 160 was enough in the case above.
        knight["PromoteExp"] = 5;
        knight["Badges"]["Slot1"] = JsonLoader.Parse("""{ "Key": "BadgeATK", "Grade": 3, "Tier": 2 }""")!;
        Run("ViewHero", knight);
        Run("TabHeroInfo_Badge");
        var details = Hero("Knight")["BadgeView"]["Details"];

        // Rare (grade 3) of 10 to 15 over 5 tiers: tier 2 is 12.5.
        Assert.Equal(12.5, details["Slot1"]["Value"].GetDouble());
        Assert.Equal("STR_Badge_ATK", details["Slot1"]["ShortDesc"].ToString());
        Assert.Equal(3, details["Slot1"]["UIEffect"]["BadgeATK32"]["Grade"].GetInt());
        Assert.False(Hero("Knight")["BadgeView"]["Rerollable"]);

        // At rank 10 Slot2 is open but empty and Slot4 is still closed; neither press may write a
        // lock.
        Run("BadgeLock", details["Slot2"]);
        Run("BadgeLock", details["Slot4"]);
        Assert.False(Player["Modes"]["BadgeLock"]["Knight"]);

        Run("BadgeLock", details["Slot1"]);
        Assert.True(Hero("Knight")["BadgeView"]["Details"]["Slot1"]["Locked"]);
        // The same command locks and unlocks. The slot is read again from the hero, so the second
        // press carries its present state and not the one from before the lock.
        Run("BadgeLock", Hero("Knight")["BadgeView"]["Details"]["Slot1"]);
        Assert.False(Hero("Knight")["BadgeView"]["Details"]["Slot1"]["Locked"]);
    }

    [Fact]
    public void TheProbabilityWindowTakesTheCommonWeightsAndAHeroSpecialTypesOwnTexts()
    {
        // The chances and the value ranges share the BadgeDetails entry, and the BadgeProbability
        // flag tells them apart, so it must be gone once the values are opened.
        Run("BadgeProbabilityOn", JsonLoader.Parse("""{ "HeroID": "Knight" }""")!);

        var details = Session["BadgeDetails"]["Details"];
        Assert.True(Session["BadgeDetails"]["BadgeProbability"]);
        Assert.Equal(2, details["BadgeATK"]["Probability"]["Legend"]["Value"].GetInt());
        Assert.True(details["BadgeSignature"]["HeroSpecial"]);
        Assert.Equal("STR_Badge_Signature", details["BadgeSignature"]["ShortDesc"].ToString());

        Run("BadgeDetailsOff");
        Run("BadgeValuesOn", JsonLoader.Parse("""{ "HeroID": "Knight" }""")!);
        Assert.Equal(32, Session["BadgeDetails"]["Details"]["BadgeSignature"]["Values"]["Legend"]["Min"].GetInt());
        Assert.False(Session["BadgeDetails"]["BadgeProbability"]);
    }

    /// <summary>
    /// Two slots come from the global count and the badge adds its bonus on top, 2 + 1 = 3. The
    /// slots are numbered from 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    public void TheExceedTraitSlotsAreTheGlobalCountAndTheBadgesBonus(int badgeBonus, int slots)
    {
        Player["MaxClearStage"] = 100;
        var knight = Hero("Knight");
        // Without a bonus the stat is left empty rather than 0, so the sum has to cope with a
        // missing value.
        knight["ExceedSlotBadgeAdd"] = badgeBonus == 0 ? KVEntity.Empty : badgeBonus;
        knight["ExceedTraits"]["Knight_Exceed1"]["Level"] = 10;
        Run("ViewHero", knight);
        Run("TabHeroInfo_ExceedTrait");

        var shown = Session["HeroInfo"];
        Assert.Equal(Enumerable.Range(1, slots), shown["ActiveTraits"].Select(s => s["Index"].GetInt()));
        // Level 10 is the trait's last, and its cost must still be there to show.
        Assert.True(shown["ExceedTraits"]["Knight_Exceed1"]["Max"]);
        Assert.True(shown["ExceedTraits"]["Knight_Exceed1"]["Cost"]);
    }

    [Fact]
    public void AnEmptySlotWaitsForALearnedTraitAPressOnAnyTraitThatDoesNotQualifyKeepsItAndASlotPressCancels()
    {
        Player["MaxClearStage"] = 100;
        Run("ViewHero", Hero("Knight"));
        Run("TabHeroInfo_ExceedTrait");
        var shown = Session["HeroInfo"];

        Run("HeroExceedTraitActiveSetting", shown["ActiveTraits"]["2"]);
        Assert.Equal(2, Session["ExceedTraitActiveSlot"].GetInt());
        Assert.True(shown["ActiveTraits"]["2"]["Active"]);

        // The trait has no level yet, so it cannot fill the slot, and the slot goes on waiting.
        Run("HeroexceedTraitActive", shown["ExceedTraits"]["Knight_Exceed1"]);
        Assert.Equal(2, Session["ExceedTraitActiveSlot"].GetInt());

        // Pressing another slot while one waits only cancels the wait; slot 1 does not start
        // waiting in its place.
        Run("HeroExceedTraitActiveSetting", shown["ActiveTraits"]["1"]);
        Assert.False(Session["ExceedTraitActiveSlot"]);
        Assert.False(shown["ActiveTraits"]["2"]["Active"]);
    }

    [Fact]
    public void AResetTheGemsDoNotCoverAsksForGemsInsteadOfConfirming()
    {
        Player["MaxClearStage"] = 100;
        // The level goes into the record, and UpdateHero carries it into the view; without a
        // learned trait there would be no reset cost to test with.
        Player["Heroes"]["Knight"]["ExceedTraits"]["Knight_Exceed4"]["Level"] = 10;
        HeroManager.UpdateHero("Knight");
        Run("ViewHero", Hero("Knight"));
        Run("TabHeroInfo_ExceedTrait");
        int cost = Session["HeroInfo"]["ExceedTraitResetCost"].GetInt();
        Assert.True(cost > 0);
        Player["Gem"] = cost - 1;

        Run("HeroExceedTraitReset");

        Assert.False(Session["StoreBuy"]);
        // Either the gem request or a teaser may come up; the point is that no purchase
        // confirmation opens one gem short.
        Assert.True(Session["RequireGem"] || Session["Teasers"]["Teaser"]);
        // Holding exactly the cost is enough.
        Player["Gem"] = cost;
        Run("HeroExceedTraitReset");
        Assert.Equal(cost, Session["StoreBuy"]["Cost"].GetInt());
    }

    /// <summary>
    /// Level one gives 5 and each further level 2 more, so level 3 gives 5 + 2 × 2 = 9. Level 0
    /// gives no value and no running boost.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0, false)]
    [InlineData(1, 5.0, true)]
    [InlineData(3, 9.0, true)]
    public void AnUpgradeTokensLevelGivesItsValueAndTheHeroLevelBoostFromLevelOne(int level, double value, bool boosted)
    {
        // The token must be held before the inventory opens, as only held tokens are listed and
        // the value is read from that entry.
        Player["HeroLevelToken"] = 1;
        Run("InventoryOn");

        UpgradeTokenManager.UpdateUpgradeToken("HeroLevelAdd", level);
        _game.Step();

        var entry = Session["Inventory"]["Tokens"]["HeroLevelToken"];
        Assert.Equal(value, entry["Value"].GetDouble());
        Assert.Equal(level, Player["UpgradeToken"]["HeroLevelAdd"]["Level"].GetInt());
        var boost = GlobalBuffManager.GetBuffs("HeroLevelAddValue")["UpgradeToken_HeroLevelAdd"];
        // A boost counts as running only if it exists and is not marked End.
        Assert.Equal(boosted, boost && !boost["End"]);
    }

    [Fact]
    public void TheBoostKeepsTheBonusItWasAddedWithLevelZeroEndsItAndOtherStatsGetNone()
    {
        UpgradeTokenManager.UpdateUpgradeToken("HeroLevelAdd", 1);
        UpgradeTokenManager.UpdateUpgradeToken("HeroLevelAdd", 4);
        // Level 4 would be worth 5 + 3 × 2 = 11, but the running boost keeps the 5 it was added
        // with at level one.
        Assert.Equal(5, GlobalBuffManager.GetBuffs("HeroLevelAddValue")["UpgradeToken_HeroLevelAdd"]["Bonus"].GetInt());

        UpgradeTokenManager.UpdateUpgradeToken("GoldUpgrade", 2);
        Assert.False(GlobalBuffManager.GetBuffs("GoldBonus")["UpgradeToken_GoldUpgrade"]);

        UpgradeTokenManager.UpdateUpgradeToken("HeroLevelAdd", 0);
        // An ended boost stays in the list with an End mark, so its presence alone does not mean
        // that it runs.
        Assert.True(GlobalBuffManager.GetBuffs("HeroLevelAddValue")["UpgradeToken_HeroLevelAdd"]["End"]);
    }

    [Fact]
    public void AnUpgradeNeitherHeldNorInTheDataStoresItsLevelAndTheManagersTickGoesOn()
    {
        // This upgrade has no data row and no held token: its level must be stored all the same,
        // and the update over all held upgrades must get past it without throwing.
        Player["UpgradeToken"]["RetiredUpgrade"]["Level"] = 2;

        UpgradeTokenManager.UpdateUpgradeToken("RetiredUpgrade", 3);
        UpgradeTokenManager.UpdateUpgradeTokens();

        Assert.Equal(3, Player["UpgradeToken"]["RetiredUpgrade"]["Level"].GetInt());
        Assert.False(GlobalBuffManager.GetBuffs("HeroLevelAddValue")["UpgradeToken_RetiredUpgrade"]);
    }

    /// <summary>
    /// The mark appears at level 10 itself, not first above it.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void AnUpgradeShowsMaxedFromItsMaxLevel(int level, bool maxed)
    {
        Player["HeroLevelToken"] = 1;
        Run("InventoryOn");

        UpgradeTokenManager.UpdateUpgradeToken("HeroLevelAdd", level);

        Assert.Equal(maxed, (bool)Session["Inventory"]["Tokens"]["HeroLevelToken"]["MaxUpgrade"]);
    }

    [Fact]
    public void TheInventoryListsHeldTokensWithWhatCanBeUsedNowAndSelectsTheFirst()
    {
        Player["GoldUpgradeToken"] = 2;
        Player["ExceedTraitRefundToken"] = 1;
        Player["HeroLevelToken"] = 1;
        // A token with a count of 0 must not be listed.
        Player["GemCoinToken"] = 0;
        // Being at its last level is what makes the hero level token unusable below, although one
        // is held.
        Player["UpgradeToken"]["HeroLevelAdd"]["Level"] = 10;

        Run("InventoryOn");

        var tokens = Session["Inventory"]["Tokens"];
        // The list has its own order, not the one in which the counts were written above.
        Assert.Equal(["HeroLevelToken", "GoldUpgradeToken", "ExceedTraitRefundToken"], tokens.Select(t => t.ID!));
        Assert.False(tokens["HeroLevelToken"]["Usable"]);
        Assert.False(tokens["GoldUpgradeToken"]["Usable"]);
        Assert.True(tokens["ExceedTraitRefundToken"]["NotUsableInventory"]);
        // The first entry is selected even though it cannot be used.
        Assert.Equal("HeroLevelToken", Session["Inventory"]["CurrentToken"]["TokenID"].ToString());

        // Past the stage limit the gold charter can be used.
        Player["MaxClearStage"] = 20;
        // Opening the inventory again builds the entries anew, which is how the changed stage
        // reaches Usable.
        Run("InventoryOn");
        Assert.True(Session["Inventory"]["Tokens"]["GoldUpgradeToken"]["Usable"]);
    }

    [Fact]
    public void AnEmptyInventorySelectsNothing()
    {
        Run("InventoryOn");

        Assert.True(Session["Inventory"]["On"]);
        Assert.Empty(Session["Inventory"]["Tokens"]);
        Assert.False(Session["Inventory"]["CurrentToken"]);
    }

    [Fact]
    public void UsingSeveralStaysBetweenOneAndTheHeldCountAndCountsAHeroChoicesScrolls()
    {
        // Each use is worth 20 scrolls of the chosen hero, who must already be hired to give
        // scrolls. The popup therefore starts at 1 used, 3 left and 20 scrolls, and tops out at 4,
        // 0 and 80.
        Player["EpicHeroSelect01"] = 4;
        HeroManager.HireHero("Lancer");
        HeroManager.UpdateHeroes(true);
        Run("InventoryOn");
        // The order matters: the token opens the hero choice, a hero is picked, and only then can
        // the popup count that hero's scrolls.
        Run("RequestTokenReward", Session["Inventory"]["Tokens"]["EpicHeroSelect01"]);
        Run("HeroSelectOnHero", JsonLoader.Parse("""{ "HeroID": "Lancer" }""")!);
        Run("TokenMultiUseOn", Session["Inventory"]["CurrentToken"]);
        var popup = Session[TokenCommands.TokenMultiUse];
        string State() => $"{popup["UseCount"]} {popup["RemainCount"]} {popup["Value"]}";
        Assert.Equal("1 3 20", State());

        Run("TokenMultiUseDecrease");
        Assert.Equal("1 3 20", State());
        // Five presses from 1 would reach 6; the count stops at the 4 held.
        for (int i = 0; i < 5; i++)
            Run("TokenMultiUseIncrease");
        Assert.Equal("4 0 80", State());
        Run("TokenMultiUseDecrease");
        Assert.Equal("3 1 60", State());
    }

    [Fact]
    public void AHeroChoiceMarksHeroesNotYetReleasedAndAHiredLegendGivesFortyScrolls()
    {
        // The unlock time is three days ahead, so the hero counts as not released. It is written
        // in the invariant culture because a decimal comma would break the JSON.
        var later = JsonLoader.Parse($$"""{ "HeroID": "Druid", "UnlockTime": {{KVDateTimeUtil.ToKVDate(KVSystem.Now.AddDays(3)).ToString(System.Globalization.CultureInfo.InvariantCulture)}} }""")!;
        ChoiceTokenCommands.UpdateHeroSelectHero(later);
        Assert.True(later["Locked"]);
        Assert.False(later["Scroll"]);

        HeroManager.HireHero("Dragoon");
        HeroManager.UpdateHeroes(true);
        var hired = JsonLoader.Parse("""{ "HeroID": "Dragoon" }""")!;
        ChoiceTokenCommands.UpdateHeroSelectHero(hired);
        Assert.False(hired["Locked"]);
        Assert.Equal(40, hired["Scroll"].GetInt());
    }

    [Fact]
    public void ARelicChoiceShowsAnUnownedRelicAtItsLevelOneValuesAndAnOwnedOneWithItsNextLevelsExperience()
    {
        // Cloned because the choice rule writes the lock, level and values into the entity it is
        // given, which must not be the data row.
        var unowned = KVSystem.GetEntity("Relics", "Relic_Archer").Clone();
        unowned["RelicID"] = "Relic_Archer";
        // A hero record at level 0 counts as not owned, which locks the relic with NoHero.
        Player["Heroes"]["Archer"]["Level"] = 0;

        ChoiceTokenCommands.UpdateRelicSelectRelic(unowned);

        Assert.Equal("NoHero", unowned["Locked"].ToString());
        Assert.Equal("0 0 1", $"{unowned["Level"]} {unowned["Exp"]} {unowned["MaxExp"]}");
        // An unowned relic previews its level one values, while its stats and traits stay
        // unlearned.
        Assert.Equal(15, unowned["Stats"]["Aim"]["Value"].GetInt());
        Assert.Equal(15, unowned["Stats"]["Aim"]["CriticalATKBonus"].GetInt());
        Assert.False(unowned["Stats"]["Aim"]["Learned"]);
        Assert.False(unowned["Traits"]["Quick"]["Learned"]);

        Player["Heroes"]["Archer"]["Level"] = 5;
        Player["Relics"]["Relic_Archer"]["Level"] = 3;
        Player["Relics"]["Relic_Archer"]["Exp"] = 2;
        var owned = KVSystem.GetEntity("Relics", "Relic_Archer").Clone();
        owned["RelicID"] = "Relic_Archer";
        ChoiceTokenCommands.UpdateRelicSelectRelic(owned);

        Assert.False(owned["Locked"]);
        // The experience needed comes from the RelicRequire row of the current level, 3.
        Assert.Equal(KVSystem.GetEntity("RelicRequire", "3")["Require"].GetInt(), owned["MaxExp"].GetInt());
        // Two levels above the first add 5 each to the 15. Level 3 is also enough for the Quick
        // trait but not yet for Far.
        Assert.Equal(25, owned["Stats"]["Aim"]["Value"].GetInt());
        Assert.True(owned["Traits"]["Quick"]["Learned"]);
        Assert.False(owned["Traits"]["Far"]["Learned"]);
    }

    [Fact]
    public void AChoiceWindowWithoutAChosenEntryBuysNothing()
    {
        // The windows are switched on by hand, so no hero or relic has been chosen in them.
        Session["HeroSelect"]["On"] = true;
        Session["RelicSelect"]["On"] = true;

        Run("HeroSelectBuyHero");
        Run("RelicSelectBuyRelic");
        Run("RequestTokenMultiUseReward", JsonLoader.Parse("""{ "Type": "HeroSelect", "UseCount": 2 }""")!);

        // The window stays open and no request error is recorded: a purchase without a choice ends
        // before anything is sent.
        Assert.True(Session["HeroSelect"]["On"]);
        Assert.False(Session["API"]["Errors"]);
    }
}
