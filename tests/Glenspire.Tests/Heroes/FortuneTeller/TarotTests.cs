/*
 * Tests the teller's tarot relic: how large the deck is at a relic level, who receives a card, and
 * what a card changes on its hero. Some tests deal through the "FateReversal" event, where the
 * cards are drawn at random, so they accept any card or repeat the deal. The others build one
 * chosen card with Card from the teller's stats and add it as a "RelicTarot" buff, which makes the
 * numbers exact. All of them share the teller and its stats from the constructor, and some change
 * these before dealing.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes.Fortuneteller;

namespace Glenspire.Tests.Heroes.FortuneTeller;

/// <summary>The tarot relic: its decks, one card per hero, the cleansing, and what each card does to its hero.</summary>
public sealed class TarotTests : IDisposable
{
    private static readonly string[] Effects =
    [
        "Effects/FortuneRelicO", "Effects/FortuneRelicXIV", "Effects/FortuneRelicXVIII", "Effects/FortuneRelicVIII",
        "Effects/FortuneRelicVII", "Effects/FortuneRelicIV", "Effects/FortuneRelicXIX", "Effects/Cleanse",
    ];

    private readonly HeroBed _bed = new();
    private readonly Unit _teller;

    public TarotTests()
    {
        // Every effect a card or the cleansing may show gets an empty builder, since a random deal
        // can ask for any of them.
        foreach (var effect in Effects)
            _bed.Attack.Bed.Runtime.Templates.Register(effect, _ => { });
        _teller = _bed.Hero("FortuneTeller", """
            { "Type": "Unit", "RelicTargetCountValue": 2, "RelicLevel": 15, "TaroCardDurationValue": 10, "TaroCardAddDurationValue": 2,
              "TaroCardATKRate": 130, "TarotStrengthATKRate": 160, "TarotEmperorATKRate": 150, "TarotEmperorSummoningATKRate": 200,
              "TarotMoonSpiritATKRate": 140, "TarotChariotBuffAddDuration": 4 }
            """, Vector3.Zero, typeof(Glenspire.Heroes.Fortuneteller.FortuneTeller), typeof(BuffUser));
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The default entity has an ATKRate of 100, so the rates the cards give can be read directly
    /// as the expected result.
    /// </summary>
    private Unit Hero(string id, string json = """{ "Type": "Unit", "ATKRate": 100 }""") =>
        _bed.Hero(id, json, new Vector3(20, 0, 0), typeof(BuffUser));

    /// <summary>
    /// Deals one round through the event, with the effect for cleansed heroes in its context. The
    /// number of heroes and the deck come from the teller's entity at that moment, so a test sets
    /// them before calling.
    /// </summary>
    private void Deal(string buffEffect = "Effects/Cleanse")
    {
        var frame = KVEntity.Empty;
        frame["BuffEffect"] = buffEffect;
        _teller.Event("FateReversal", frame);
    }

    /// <summary>
    /// The deck has 3 cards below level 10, 6 from level 10 and 7 at level 15; level 0 still gives
    /// the smallest deck.
    /// </summary>
    [Theory]
    [InlineData(9, 3)]
    [InlineData(10, 6)]
    [InlineData(15, 7)]
    [InlineData(0, 3)]
    public void TheDeckGrowsWithTheRelicLevel(double level, int cards) =>
        Assert.Equal(cards, Glenspire.Heroes.Fortuneteller.FortuneTeller.Deck(level).Count);

    [Fact]
    public void EachEligibleHeroGetsOneCardAndOnlyDebuffedOnesAreCleansed()
    {
        var debuffed = Hero("Archer");
        debuffed.AddBuff("Slow", "FakeBuff", HeroBed.Json("""{ "IsDebuff": true, "Duration": 30 }"""));
        // This debuff has no duration and would never run out by itself, so its absence later can
        // only come from the cleansing.
        debuffed.AddBuff("Curse", "FakeBuff", HeroBed.Json("""{ "IsDebuff": true }"""));
        var clean = Hero("Bard");
        var tapper = Hero("Fighter", """{ "Type": "Click", "ATKRate": 100 }""");
        // Five targets are more than the two heroes who may get a card, so both are certain to be
        // dealt one whatever the draw.
        _teller.entity["RelicTargetCountValue"] = 5;

        Deal();
        _bed.Step();

        // Strength can arrive as the "TaroCard" buff and not as "RelicTarot", so either one counts
        // as a card.
        foreach (var hero in new[] { debuffed, clean })
            Assert.True(Units.HasBuff(hero, "RelicTarot") || Units.HasBuff(hero, "TaroCard"));
        Assert.False(Units.HasBuff(tapper, "RelicTarot") || Units.HasBuff(tapper, "TaroCard"));
        Assert.False(Units.HasBuff(_teller, "RelicTarot"));
        Assert.False(Units.HasBuff(debuffed, "Slow"));
        Assert.False(Units.HasBuff(debuffed, "Curse"));
        // The cleansing is itself a buff and must be gone after the step, not stay on the hero.
        Assert.False(Units.HasBuff(debuffed, "Cleanse"));
    }

    [Fact]
    public void NoTargetCountDealsNothing()
    {
        var archer = Hero("Archer");
        archer.AddBuff("Slow", "FakeBuff", HeroBed.Json("""{ "IsDebuff": true }"""));
        _teller.entity["RelicTargetCountValue"] = 0;

        Deal();

        // Compares the whole list of buffs, so this rules out a card as well as a cleansing that
        // would have removed "Slow".
        Assert.Equal(["Slow"], archer.entity["Buffs"].Select(b => b.ID!));
    }

    [Fact]
    public void TheEmperorTriplesTheAttackOfAHeroWithASummon()
    {
        var tamer = Hero("Tamer");
        // An entry under "Summons" is what makes the Emperor treat this hero as a summoner.
        tamer.entity["Summons"]["S0"] = 7;

        var card = Glenspire.Heroes.Fortuneteller.FortuneTeller.Card(_teller.entity, RelicTarot.Emperor, tamer);
        tamer.AddBuff("RelicTarot", "RelicTarot", card);

        // The two rates multiply: 150 * 200 / 100 is 300. The Bard without a summon gets only the
        // 150.
        Assert.Equal(300, card["BuffATKRate"].GetDouble(), 6);
        Assert.Equal(300, tamer.entity["ATKRate"].GetDouble(), 6);
        // The base duration of 10 and the added 2 make 12.
        Assert.Equal(12, card["Duration"].GetDouble(), 6);
        Assert.Equal(150, Glenspire.Heroes.Fortuneteller.FortuneTeller.Card(_teller.entity, RelicTarot.Emperor, Hero("Bard"))["BuffATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void TheMoonLeavesASpiritRateOf100WhereThereWasNone()
    {
        var archer = Hero("Archer");
        archer.AddBuff("RelicTarot", "RelicTarot", Glenspire.Heroes.Fortuneteller.FortuneTeller.Card(_teller.entity, RelicTarot.Moon, archer));
        // The hero has no spirit rate, so the card works from 100: 100 * 1.4 is 140. The removal
        // divides again and leaves 100 behind, not a missing entry.
        Assert.Equal(140, archer.entity["SpiritATKRate"].GetDouble(), 6);

        archer.RemoveBuff("RelicTarot");
        _bed.Step();

        Assert.Equal(100, archer.entity["SpiritATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void TheChariotLengthensOnlyRunningBuffsWithAPositiveDuration()
    {
        var archer = Hero("Archer");
        archer.AddBuff("Haste", "FakeBuff", HeroBed.Json("""{ "Duration": 10 }"""));
        archer.AddBuff("Aura", "FakeBuff", HeroBed.Json("{}"));
        archer.AddBuff("Slow", "FakeBuff", HeroBed.Json("""{ "IsDebuff": true, "Duration": 10 }"""));

        // The three buffs must run before the card is added, because it lengthens what it finds at
        // its start: 10 + 4 is 14 for "Haste". "Aura" has no duration and must not gain one, and
        // the debuff keeps its 10.
        archer.AddBuff("RelicTarot", "RelicTarot", Glenspire.Heroes.Fortuneteller.FortuneTeller.Card(_teller.entity, RelicTarot.Chariot, archer));

        Assert.Equal(14, Units.Buff(archer, "Haste")["Duration"].GetDouble(), 6);
        Assert.False(EntityRead.Has(Units.Buff(archer, "Aura"), "Duration"));
        Assert.Equal(10, Units.Buff(archer, "Slow")["Duration"].GetDouble(), 6);
        _bed.Step();
        // The Chariot does its work at once and does not stay on the hero like the other cards.
        Assert.False(Units.HasBuff(archer, "RelicTarot"));
    }

    [Fact]
    public void StrengthGivesTheTaroCardBuffFirstAndACardOnceItRuns()
    {
        var archer = Hero("Archer");
        archer.AddBuff("RelicTarot", "RelicTarot", Glenspire.Heroes.Fortuneteller.FortuneTeller.Card(_teller.entity, RelicTarot.Moon, archer));
        // With one target, and the Archer as the only other hero, every deal goes to him. Level 10
        // gives the deck of 6 cards.
        _teller.entity["RelicTargetCountValue"] = 1;
        _teller.entity["RelicLevel"] = 10;

        // Deal until a Strength comes up: the draws are the battle's seeded ones.
        for (int i = 0; i < 50 && !Units.HasBuff(archer, "TaroCard"); i++)
            Deal();
        Assert.True(Units.HasBuff(archer, "TaroCard"));
        Assert.Equal(130, Units.Buff(archer, "TaroCard")["BuffATKRate"].GetDouble(), 6);

        // "TaroCard" is running now, so the next Strength comes as a card of its own with a rate
        // of 160, in place of the 130 that the first one gave.
        for (int i = 0; i < 200 && Units.Buff(archer, "RelicTarot")["Card"].ToString() != RelicTarot.Strength; i++)
            Deal();
        Assert.Equal(160, Units.Buff(archer, "RelicTarot")["BuffATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void TheSunFillsOnlyGaugesThatChargeWithTime()
    {
        // Only the A gauge has a charge bonus, which marks it as charging with time. It is filled
        // to its maximum of 1000, while the relic gauge has no such bonus and stays at 1.
        var timed = Hero("Archer", """{ "Type": "Unit", "ActiveAChargeBonus": 10, "MaxActiveACharge": 1000, "CurrentActiveACharge": 5, "MaxActiveRelicCharge": 100, "CurrentActiveRelicCharge": 1 }""");
        // A gauge with a maximum but no bonus must be left alone, so the 5 remains.
        var other = Hero("Knight", """{ "Type": "Unit", "MaxActiveACharge": 100, "CurrentActiveACharge": 5 }""");

        foreach (var hero in new[] { timed, other })
            hero.AddBuff("RelicTarot", "RelicTarot", Glenspire.Heroes.Fortuneteller.FortuneTeller.Card(_teller.entity, RelicTarot.Sun, hero));

        Assert.Equal(1000, timed.entity["CurrentActiveACharge"].GetDouble());
        Assert.Equal(1, timed.entity["CurrentActiveRelicCharge"].GetDouble());
        Assert.Equal(5, other.entity["CurrentActiveACharge"].GetDouble());
    }
}
