/*
 * Checks the Librarian's level book, monster encyclopedia and data-named buffs, and in a second
 * class the distorted-logic aura with the Weak buff it lends. Heroes and monsters are made on a
 * HeroBed; the book is cast by sending the LevelBook event, and Lent reads the levels a unit has
 * gained from it. Several rules act only during a frame, so tests change a value, step the bed and
 * look again. The session's mode decides whether some of these effects apply, and account data is
 * read from and written to its Player part.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Librarian;
using Glenspire.Tests.Store.Rewards;
using LibrarianHero = Glenspire.Heroes.Librarian.Librarian;

namespace Glenspire.Tests.Heroes.Librarian;

/// <summary>The Librarian's level book, its crowd awakening, its monster encyclopedia and the buffs its data names.</summary>
public sealed class LibrarianTests : IDisposable
{
    /// <summary>
    /// Melee is worth 150 against Light, 100 against Medium and 50 against Heavy, which gives one
    /// favourable, one even and one poor match-up. Monster kind E is left out of the table on
    /// purpose of its test: it must stay out of range.
    /// </summary>
    private const string Data = """
        {
          "Monsters": { "A": { "Icon": "Icons/A" }, "B": { "Icon": "Icons/B" }, "C": { "Icon": "Icons/C" }, "D": { "Icon": "Icons/D" } },
          "Compatibility": { "Melee": { "Light": 150, "Medium": 100, "Heavy": 50 } }
        }
        """;

    private readonly HeroBed _bed = new(Data);

    public LibrarianTests() => KVGame.session["PlayMode"]["Mode"] = "NormalGame";

    public void Dispose() => _bed.Dispose();

    private Unit Librarian(string json = "{}", Vector3 at = default)
    {
        // The braces are cut off so that the given members can be joined to the fixed ones below.
        // The comma is added only when something is left, as an empty object would otherwise leave
        // it dangling.
        string extra = json.Trim().TrimStart('{').TrimEnd('}').Trim();
        return _bed.Hero(LibrarianHero.HeroID, $$"""
            { "Type": "Unit", "Level": 10, "HeroLevelAddValue": 3, "ExceedHeroLevelAddValue": 2, "AADurationValue": 5,
              "ActiveAbility": { "ActiveAAction": "LevelBook", "Level": 1 } {{(extra.Length > 0 ? ", " + extra : "")}} }
            """, at, typeof(LibrarianHero), typeof(HeroEvents));
    }

    private Unit Hero(string id, int level) => _bed.Hero(id, $$"""{ "Level": {{level}} }""", new Vector3(30, 0, 0));


    /// <summary>
    /// A unit that has been lent nothing reads as 0, which the tests use for a book that has ended.
    /// </summary>
    private static double Lent(Unit unit) => unit.entity[LevelBook.Base].GetDouble();

    [Theory]
    // The higher-level bonus for a unit at the Librarian's level, not one below.
    [InlineData(10, 9)]
    [InlineData(11, 9)]
    [InlineData(9, 5)]
    public void TheBookLendsItsLevelsWithTheHigherLevelBonusAtOrAboveTheLibrariansLevel(int level, double lent)
    {
        // The Librarian is level 10 and lends 3 + 2 = 5 levels. Units of level 10 or more get 4 on
        // top, which makes 9, while level 9 gets the plain 5.
        var librarian = Librarian("""{ "HigherLevelHeroLevelAddValue": 4 }""");
        var hero = Hero("Archer", level);

        librarian.Event("LevelBook", KVEntity.Empty);

        Assert.Equal(lent, Lent(hero));
        // The Librarian reads its own book and, being at its own level, takes the bonus as well.
        Assert.Equal(9, Lent(librarian));
        Assert.Equal("LevelBook", HeroEvents.Of(librarian).Of("SkillChat").Single()["ActiveAAction"].ToString());
    }

    [Fact]
    public void TheBookComesOffWhenItRunsOutOrTheLibrarianLeaves()
    {
        var librarian = Librarian();
        var hero = Hero("Archer", 1);
        librarian.Event("LevelBook", KVEntity.Empty);
        Assert.Equal(5, Lent(hero));
        // The book lasts 5 seconds, or 50 frames of 0.1 s, and two more frames let it come off.
        _bed.Step(52);
        Assert.Equal(0, Lent(hero));

        librarian.Event("LevelBook", KVEntity.Empty);
        // This second book has nearly all its time left, so only the Librarian's departure can end
        // it.
        _bed.World.RemoveUnit(librarian);
        _bed.Step();
        Assert.Equal(0, Lent(hero));
        Assert.False(Units.HasBuff(hero, LibrarianHero.BookID));
    }

    [Fact]
    public void ABookWithoutALibrarianEndsAtOnceHavingChangedNothing()
    {
        var hero = Hero("Archer", 1);
        // The buff is put on by hand while no Librarian is in the world. Its 10 seconds must not
        // matter: nothing is lent, and the next frame removes it.
        hero.AddBuff(LibrarianHero.BookID, LibrarianHero.BookID, HeroBed.Json("""{ "HeroLevelAdd": 5, "Duration": 10 }"""));
        Assert.Equal(0, Lent(hero));
        _bed.Step();
        Assert.False(Units.HasBuff(hero, LibrarianHero.BookID));
        Assert.Equal(0, Lent(hero));
    }

    [Fact]
    public void TheMultiplierFollowsTheDistortedLogicRateOnTheNextFrame()
    {
        var librarian = Librarian();
        var hero = Hero("Archer", 1);
        librarian.Event("LevelBook", KVEntity.Empty);

        // A rate of 200 percent doubles the five lent levels to 10, and the book already running
        // takes it up without being cast again.
        hero.entity["DistortedLogicLevelBookRate"] = 200;
        _bed.Step();
        Assert.Equal(10, Lent(hero));
        // Without a rate the book falls back to its plain 5, so the doubling must not have been
        // written into its base.
        hero.entity["DistortedLogicLevelBookRate"] = false;
        _bed.Step();
        Assert.Equal(5, Lent(hero));
    }

    [Fact]
    public void ThePermanentBooksCrowdShareFollowsTheCrowdOnTheNextFrame()
    {
        // A Librarian must stand on the field, or the book would end at once.
        Librarian();
        var hero = Hero("Archer", 1);
        var book = HeroBed.Json("""{ "HeroLevelAdd": 1, "CrowdIntLevelValue": 2 }""");
        hero.AddBuff(LibrarianHero.BookID, LibrarianHero.BookID, book);
        // Two heroes: 1 + 2 × 2.
        Assert.Equal(5, Lent(hero));

        _bed.Unit("Summon", "{}", Vector3.Zero);
        _bed.Step();

        // The summon counts towards the crowd as well: 1 + 2 × 3 = 7.
        Assert.Equal(7, Lent(hero));
    }

    [Fact]
    public void TheCrowdAwakeningWithdrawsTheActiveBooksOncePerAppearance()
    {
        var librarian = Librarian();
        var hero = Hero("Archer", 1);
        librarian.Event("LevelBook", KVEntity.Empty);

        // The awakening is switched on while an active book is running, which is what makes it
        // withdraw that book.
        librarian.entity["CrowdIntLevelValue"] = 2;
        _bed.Step(2);
        Assert.False(Units.HasBuff(hero, LibrarianHero.BookID));
        // The flag remembers that the withdrawal has been done.
        Assert.True(librarian.entity["LevelBookRemovedAfterCrowdInt"]);

        // With the flag set, a newly cast book has to survive the same awakening.
        librarian.Event("LevelBook", KVEntity.Empty);
        _bed.Step(2);
        Assert.True(Units.HasBuff(hero, LibrarianHero.BookID));

        // Once the awakening goes, the flag clears, so its next appearance can withdraw books
        // again.
        librarian.entity["CrowdIntLevelValue"] = false;
        _bed.Step();
        Assert.False(librarian.entity["LevelBookRemovedAfterCrowdInt"]);
    }

    [Fact]
    public void ThePartnersSynergyAddsItsLevelsAndBindsTheBookToThePartners()
    {
        var librarian = Librarian("""{ "VaylosLevelValue": 4, "SynergyHero1": "Tinker", "SynergyHero2": "PlagueDoctor", "SynergyHero3": "Scientist" }""");
        var partners = new[] { "Tinker", "PlagueDoctor", "Scientist" }.Select(id => Hero(id, 1)).ToList();

        librarian.Event("LevelBook", KVEntity.Empty);

        // All three partners are present, so the synergy adds 4 to the plain 5.
        Assert.Equal(9, Lent(partners[0]));
        Assert.Equal("STR_Chat_Vaylos", HeroEvents.Of(librarian).Of("SkillChat").Single()["Name"].ToString());
        _bed.World.RemoveUnit(partners[2]);
        _bed.Step();
        // Losing one partner ends the whole book for the others: they drop to 0 and not back to 5.
        Assert.Equal(0, Lent(partners[0]));
    }

    private Unit Kind(string id, Vector3 at) => _bed.Monster(at, $$"""{ "HP": 100, "MaxHP": 100, "IndexID": "{{id}}" }""");

    /// <summary>
    /// Reduces the encyclopedia to kind and index, so a test can compare all its entries at once
    /// and notice one too many.
    /// </summary>
    private static Dictionary<string, int> Indices(Unit librarian) =>
        EntityRead.Children(librarian.entity, LibrarianHero.Encyclopedia).ToDictionary(k => k.ID!, k => k["Index"].GetInt());

    [Fact]
    public void TheEncyclopediaKeepsTheNewestKindsAndAKnownKindKeepsItsIndex()
    {
        var librarian = Librarian("""{ "PerfectSeizeDamageRate": 120, "MonsterEncyclopediaCount": 3, "RangeValue": 100 }""");
        // A frame is stepped after each monster, so the kinds are met one by one and the order of
        // their indices is certain.
        foreach (var (id, i) in new[] { ("A", 0), ("B", 1), ("C", 2) })
        {
            Kind(id, new Vector3(10 + i, 0, 0));
            _bed.Step();
        }
        Assert.Equal(new Dictionary<string, int> { ["A"] = 1, ["B"] = 2, ["C"] = 3 }, Indices(librarian));

        // A second monster of kind B is no new kind, so it neither moves to the end nor takes a
        // place.
        Kind("B", new Vector3(5, 0, 0));
        _bed.Step();
        Assert.Equal(new Dictionary<string, int> { ["A"] = 1, ["B"] = 2, ["C"] = 3 }, Indices(librarian));

        Kind("D", new Vector3(5, 0, 5));
        // This one is 500 away, beyond the RangeValue of 100, so it must not be recorded along
        // with D.
        Kind("E", new Vector3(500, 0, 0));
        _bed.Step();
        // D would be the fourth of three, so the oldest kind, A, leaves and the others each move
        // down by one.
        Assert.Equal(new Dictionary<string, int> { ["B"] = 1, ["C"] = 2, ["D"] = 3 }, Indices(librarian));
        Assert.Equal("Icons/D", librarian.entity[LibrarianHero.Encyclopedia]["D"]["Icon"].ToString());
        // The account's copy follows the same change: D is written with its index of 3 and A is
        // cleared.
        var kept = KVGame.session["Player"]["Modes"]["NormalGame"]["Librarian"];
        Assert.Equal(3, kept["D"]["Index"].GetInt());
        Assert.False(kept["A"]);
    }

    [Fact]
    public void WithoutACountEveryNewKindLeavesAtOnce()
    {
        var librarian = Librarian("""{ "PerfectSeizeDamageRate": 120, "RangeValue": 100 }""");
        Kind("A", new Vector3(10, 0, 0));
        _bed.Step();
        // Without MonsterEncyclopediaCount there is no room at all, so a kind within range is
        // dropped in the frame it is met.
        Assert.Empty(Indices(librarian));
    }

    [Theory]
    [InlineData("NormalGame", true)]
    [InlineData("GoldDungeon", false)]
    public void TheEncyclopediaComesBackFromTheAccountInTheNormalModeOnly(string mode, bool loaded)
    {
        // The account entry must be there before the Librarian is made, since it is loaded at that
        // point. The test steps no frame before it looks.
        KVGame.session["Player"]["Modes"]["NormalGame"]["Librarian"]["A"]["Index"] = 1;
        KVGame.session["PlayMode"]["Mode"] = mode;

        var librarian = Librarian();

        Assert.Equal(loaded, librarian.entity[LibrarianHero.Encyclopedia]["A"].IsExist());
    }

    [Theory]
    // The plain factor on every hit; both factors on a favourable match-up; exactly 100 is not favourable.
    [InlineData("", 1.5)]
    [InlineData("""  "ATKType": "Melee", """, 1.5)]
    public void PerfectSeizeRaisesEveryHit(string type, double rate)
    {
        // Melee against Medium is exactly 100, so the typed row must give the same 1.5 as the row
        // without a type.
        var monster = _bed.Monster(Vector3.Zero, """{ "HP": 100, "MaxHP": 100, "DefenseType": "Medium" }""");
        monster.AddBuff("PerfectSeize", "PerfectSeize", HeroBed.Json("""{ "DamageRate": 150, "AllCompabilityDamageRate": 200, "IsDebuff": true }"""));

        // The type text is spliced in front of ATK and has to bring its own trailing comma.
        monster.Event("Hit", HeroBed.Json("{" + type + """ "ATK": 10, "DamageRate": 1 }"""));

        Assert.Equal(rate, Units.Log(monster).Hits.Last()["DamageRate"].GetDouble(), 9);
    }

    [Fact]
    public void PerfectSeizeOnAFavourableMatchUpTakesBothFactors()
    {
        var monster = _bed.Monster(Vector3.Zero, """{ "HP": 100, "MaxHP": 100, "DefenseType": "Light" }""");
        monster.AddBuff("PerfectSeize", "PerfectSeize", HeroBed.Json("""{ "DamageRate": 150, "AllCompabilityDamageRate": 200, "IsDebuff": true }"""));

        monster.Event("Hit", HeroBed.Json("""{ "ATKType": "Melee", "ATK": 10, "DamageRate": 1 }"""));

        // Melee against Light is 150 and so favourable, which multiplies both factors: 1.5 × 2 =
        // 3.
        Assert.Equal(3.0, Units.Log(monster).Hits.Last()["DamageRate"].GetDouble(), 9);
    }

    [Theory]
    [InlineData("""{ "HeroLevelAdd": 4 }""", "HeroLevelAdd", "HeroLevelAddBase", null, 4.0)]
    [InlineData("""{ "BuffCompatibilityATKRate": 150 }""", "AllCompatibilityATKRateUp", "CompatibilityATKRate", null, 150.0)]
    [InlineData("""{ "BuffCompatibilityATKRate": 150 }""", "AllCompatibilityATKRateUp", "CompatibilityATKRate", 120.0, 180.0)]
    public void TheDataNamedBuffsChangeTheirStatAndTakeItBackAtTheEnd(string context, string buff, string stat, double? before, double during)
    {
        var hero = Hero("Archer", 1);
        // When no earlier value is given the stat is left unset, which tests that the buff starts
        // from its default.
        if (before is { } b)
            hero.entity[stat] = b;
        hero.AddBuff("B", buff, HeroBed.Json(context));
        // With 120 already there, the 150 percent multiplies it to 180; with nothing there it
        // works on 100 and gives 150.
        Assert.Equal(during, hero.entity[stat].GetDouble(), 9);

        hero.RemoveBuff("B");
        _bed.Step();

        // The end must bring back the value from before. For an unset stat that is 100 for the
        // compatibility rate, a percentage, and 0 for the added levels.
        Assert.Equal(before ?? (stat == "CompatibilityATKRate" ? 100 : 0), hero.entity[stat].GetDouble(), 9);
    }

    [Fact]
    public void TheLowerLevelFactorFollowsTheGiversLevel()
    {
        var librarian = Librarian();
        var hero = Hero("Archer", 8);
        hero.entity["ATKRate"] = 100;
        // The buff finds its giver through AbilityOwnerHandle and compares levels: 8 is below the
        // Librarian's 10, so the factor applies.
        hero.AddBuff("Low", "LowerLevelHeroATKRateUp", HeroBed.Json($$"""{ "AbilityOwnerHandle": {{Units.Handle(librarian)}}, "LowerLevelHeroATKRate": 150 }"""));
        Assert.Equal(150, hero.entity["ATKRate"].GetDouble(), 9);

        // At level 11 the hero has passed the giver, and the running buff must take its factor
        // back within a frame.
        hero.entity["Level"] = 11;
        _bed.Step();
        Assert.Equal(100, hero.entity["ATKRate"].GetDouble(), 9);

        KVGame.session["PlayMode"]["Mode"] = "GoldDungeon";
        // Level 5 would earn the factor again, so the mode alone accounts for the buff's end.
        hero.entity["Level"] = 5;
        _bed.Step(2);
        Assert.False(Units.HasBuff(hero, "Low"));
        Assert.Equal(100, hero.entity["ATKRate"].GetDouble(), 9);
    }
}

/// <summary>The distorted-logic aura and the weakness it lends.</summary>
public sealed class DistortedLogicTests : IDisposable
{
    private const string Data = """{ "Compatibility": { "Melee": { "Light": 150, "Medium": 100, "Heavy": 50 } } }""";

    /// <summary>
    /// Records the coin bursts instead of showing them. It is a field because the constructor hands
    /// it to the bed as a manager, and the gold test reads it afterwards.
    /// </summary>
    private readonly RewardBed.RecordingCoins _coins = new();
    private readonly HeroBed _bed;

    public DistortedLogicTests()
    {
        _bed = new HeroBed(Data, managers: [_coins]);
        _bed.Attack.Bed.Runtime.Templates.Register("Effects/DistortedLogic", _ => { });
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The aura reaches 100, so a hero at 60 is inside and one at 150 is outside. The rates sit on
    /// the entity itself, and the awakening repeats the book rate beside its effect.
    /// </summary>
    private Unit Librarian() => _bed.Hero(LibrarianHero.HeroID, """
        { "Type": "Unit", "Level": 10, "Range": 100, "BuffDistortedLogicLevelBookRate": 150, "BuffPower": 160, "WeakGoldRate": 50,
          "TargetBuffDurationValue": 4, "AntiCompatibilityATKRate": 120,
          "AwakenAbilities": { "Awaken_Librarian_LogicalDistortionAura1": { "Level": 1, "BuffDistortedLogicLevelBookRate": 150,
            "RangeBuffAura": "Effects/DistortedLogic", "RangeBuffAuraScaleBase": 0.01 } } }
        """, Vector3.Zero, typeof(LibrarianHero));

    [Fact]
    public void HeroesInRangeCarryTheAuraWhichRaisesTheBookAndLendsWeakUntilTheAwakeningGoes()
    {
        var librarian = Librarian();
        var near = _bed.Hero("Archer", "{}", new Vector3(60, 0, 0));
        var far = _bed.Hero("Bard", "{}", new Vector3(150, 0, 0));

        _bed.Step();

        Assert.True(Units.HasBuff(near, LibrarianHero.AuraBuff));
        Assert.False(Units.HasBuff(far, LibrarianHero.AuraBuff));
        Assert.Equal(150, near.entity[DistortedLogic.Rate].GetDouble(), 9);
        // The hero does not suffer Weak itself; it carries it under TargetBuff, to be passed on to
        // what it hits.
        var lent = near.entity["TargetBuff"][DistortedLogic.TargetBuffID];
        Assert.Equal("Weak", lent["TargetBuff"].ToString());
        Assert.Equal(160, lent["BuffPower"].GetDouble(), 9);
        Assert.Equal(4, lent["Duration"].GetDouble());

        // Both the rate and the awakening are cleared, as the rate stands in each of them.
        librarian.entity["BuffDistortedLogicLevelBookRate"] = false;
        librarian.entity["AwakenAbilities"] = false;
        _bed.Step(2);

        Assert.False(Units.HasBuff(near, LibrarianHero.AuraBuff));
        // The rate returns to the neutral 100 and does not disappear, so a book multiplied by it
        // stays unchanged.
        Assert.Equal(100, near.entity[DistortedLogic.Rate].GetDouble(), 9);
        Assert.False(near.entity["TargetBuff"][DistortedLogic.TargetBuffID]);
    }

    private Unit Weakened(string defense, string gold = "")
    {
        // The gold text follows the last member and must therefore start with a comma, or be left
        // empty.
        var monster = _bed.Monster(Vector3.Zero, $$"""{ "HP": 100, "MaxHP": 100, "DefenseType": "{{defense}}" {{gold}} }""");
        monster.AddBuff(DistortedLogic.TargetBuffID, "Weak", HeroBed.Json("""{ "BuffPower": 160, "AntiCompatibilityATKRate": 120, "WeakGoldRate": 50, "Duration": 4 }"""));
        return monster;
    }

    [Theory]
    [InlineData("Light", "Melee", 1.6)]
    // Exactly 100 is not favourable.
    [InlineData("Medium", "Melee", 1.2)]
    [InlineData("Heavy", "Melee", 1.2)]
    [InlineData("Light", null, 1.0)]
    public void WeakRaisesTypedHitsByTheMatchUp(string defense, string? type, double rate)
    {
        var monster = Weakened(defense);
        string typed = type is null ? "" : $"\"ATKType\": \"{type}\", ";

        monster.Event("Hit", HeroBed.Json("{ " + typed + """ "ATK": 10, "DamageRate": 1 }"""));

        // A favourable match-up uses BuffPower, 160 percent. Even and poor ones use
        // AntiCompatibilityATKRate, 120 percent, and a hit without a type is not raised.
        Assert.Equal(rate, Units.Log(monster).Hits.Last()["DamageRate"].GetDouble(), 9);
    }

    [Theory]
    [InlineData(5, 7)]
    [InlineData(6, 8)]
    [InlineData(9, 8)]
    public void AMonsterDyingWeakDropsHalfItsGoldAgainInMoreCoins(int count, int burstCount)
    {
        var monster = Weakened("Light", $$""", "Rewards": { "Gold": { "RewardType": "Gold", "TotalCoin": 40, "TotalCoinCount": {{count}} } }""");

        // The event is sent on its own and nothing kills the monster, so the burst recorded below
        // comes from Weak and not from the ordinary reward.
        monster.Event("BeforeDead", KVEntity.Empty);

        var burst = Assert.Single(_coins.Bursts);
        // WeakGoldRate is 50 percent, so half of the 40 gold is dropped again.
        Assert.Equal(20, burst["TotalCoin"].GetDouble(), 9);
        // Five coins become 7, while 6 and 9 both give 8, so the number of coins stops growing
        // there.
        Assert.Equal(burstCount, burst["TotalCoinCount"].GetDouble());
        // The stage is credited with the extra 20 alone, and the monster's own reward of 40 is
        // left as it was.
        Assert.Equal(20, KVGame.session["Stage"]["Rewards"]["Gold"].GetDouble(), 9);
        Assert.Equal(40, monster.entity["Rewards"]["Gold"]["TotalCoin"].GetDouble());
    }
}
