/*
 * Turns one use of the relic skill into buffs on a random set of heroes. FateReversal shuffles the
 * heroes, then for each accepted one draws a card, builds its context with Card, plays the card's
 * effect and adds the buff. Card values and durations are read from the teller's entity at that
 * moment, so later changes to the teller do not recompute a card already dealt. Shuffle and draws
 * share one random source, so the order and number of draws decide the outcome.
 */
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Fortuneteller;

public partial class FortuneTeller
{
    /// <summary>
    /// Static fields initialize from top to bottom and each larger deck spreads the one before it,
    /// so these three must keep their order: a deck spread before it is set would be null and
    /// throw.
    /// </summary>
    private static readonly string[] SmallDeck = [RelicTarot.Fool, RelicTarot.Temperance, RelicTarot.Moon];

    private static readonly string[] MiddleDeck = [.. SmallDeck, RelicTarot.Strength, RelicTarot.Chariot, RelicTarot.Emperor];

    private static readonly string[] FullDeck = [.. MiddleDeck, RelicTarot.Sun];

    /// <summary>The deck of a relic level: three cards below 10, six from 10, seven from 15.</summary>
    public static IReadOnlyList<string> Deck(double relicLevel) => relicLevel >= 15 ? FullDeck : relicLevel >= 10 ? MiddleDeck : SmallDeck;

    /// <summary>
    /// The relic skill: up to "RelicTargetCountValue" other heroes (never the tap hero or a Fortune Teller), taken in a
    /// random order, are each rid of their debuffs when they carry any (<see cref="Cleanse"/>) and dealt one card drawn
    /// from the deck of "RelicLevel". Strength on a hero without a running "TaroCard" gives that buff instead of a card.
    /// Draws come from the battle's seeded source.
    /// </summary>
    public void FateReversal(KVEntity context)
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        int n = e["RelicTargetCountValue"].GetInt();
        if (n <= 0)
            return;
        var deck = Deck(e["RelicLevel"].GetDouble());
        var random = BattleRandom.Source;
        // A random key per hero, sorted ascending, gives the shuffle. ToList fixes the keys and
        // the hero list before buffs are added. Heroes skipped later also use up a draw here.
        var heroes = WorldUtil.GetHeroes(world).Where(h => h.HasEntity).Select(h => (Key: random.NextDouble(), Hero: h)).ToList();
        heroes.Sort((a, b) => a.Key.CompareTo(b.Key));
        foreach (var (_, hero) in heroes)
        {
            if (n <= 0)
                break;
            var he = hero.entity;
            // Skipping comes before the decrement at the loop's end, so an excluded hero does not
            // use up one of the targets.
            if (he[AttackKeys.Type].ToString() == AttackKeys.TypeClick || he[UnitKeys.HeroID].ToString() == FortuneTellerKeys.FortuneTeller)
                continue;
            if (EntityRead.Children(he, UnitKeys.Buffs).Any(b => !b.IsValue && EntityRead.Has(b, UnitKeys.IsDebuff)))
            {
                var cleanse = KVEntity.Empty;
                cleanse["CleanseEffect"] = context["BuffEffect"];
                hero.AddBuff(nameof(Cleanse), nameof(Cleanse), cleanse);
            }
            // Each hero draws from the whole deck, so several heroes can receive the same card.
            string card = Draw(deck, random);
            // Built even when Strength becomes a TaroCard, because the effect shown below is read
            // from this context.
            var buff = Card(e, card, hero);
            bool taroCard = card == RelicTarot.Strength && !EntityRead.Has(he[UnitKeys.Buffs], FortuneTellerKeys.TaroCard);
            if (taroCard)
                hero.AddBuff(FortuneTellerKeys.TaroCard, "ATKRateUp", TaroCard(e));
            var look = KVEntity.Empty;
            look["Priority"] = "High";
            look[UnitKeys.Y] = 55;
            look["Scale"] = 1.2;
            KVEffect.MakeEffect(buff["CardEffect"].ToString(), look, hero);
            if (!taroCard)
                hero.AddBuff(nameof(RelicTarot), nameof(RelicTarot), buff);
            n--;
        }
    }

    /// <summary>
    /// Picks the card with the lowest random key: in the small deck, keys 0.7, 0.2 and 0.5 give
    /// Temperance. It takes one random number per card, so a deck's size also shifts the draws that
    /// follow. The deck must not be empty.
    /// </summary>
    private static string Draw(IReadOnlyList<string> deck, Random random)
    {
        string drawn = deck[0];
        double lowest = double.MaxValue;
        foreach (var card in deck)
        {
            double key = random.NextDouble();
            if (key < lowest)
            {
                lowest = key;
                drawn = card;
            }
        }
        return drawn;
    }

    private static double CardDuration(KVEntity teller) =>
        teller[FortuneTellerKeys.TaroCardDurationValue].GetDouble() + teller[FortuneTellerKeys.TaroCardAddDurationValue].GetDouble();

    /// <summary>The card's buff context for the hero, with its card value (see <see cref="RelicTarot"/>).</summary>
    public static KVEntity Card(KVEntity teller, string card, Unit hero)
    {
        var c = KVEntity.Empty;
        c["Name"] = "STR_FortuneTeller_RelicBuff_Name";
        c[UnitKeys.Icon] = "Sprites/Icons/RelicsFull/Relic_FortuneTeller";
        c[UnitKeys.HeroID] = FortuneTellerKeys.FortuneTeller;
        c["Card"] = card;
        c["CardName"] = "STR_FortuneTeller_Tarot_" + card;
        c[UnitKeys.Duration] = CardDuration(teller);
        c[UnitKeys.ResetBuff] = true;
        (string effect, string key, KVEntity value) = card switch
        {
            RelicTarot.Fool => ("Effects/FortuneRelicO", "BuffCompatibilityATKRate", teller["TarotFoolCompatibilityATKRate"]),
            RelicTarot.Temperance => ("Effects/FortuneRelicXIV", "BuffPhysicalMissileATKRate", teller["TarotTemperancePhysicalMissileATKRate"]),
            RelicTarot.Moon => ("Effects/FortuneRelicXVIII", "BuffSpiritATKRate", teller["TarotMoonSpiritATKRate"]),
            RelicTarot.Strength => ("Effects/FortuneRelicVIII", "BuffATKRate", teller["TarotStrengthATKRate"]),
            RelicTarot.Chariot => ("Effects/FortuneRelicVII", "BuffAddDuration", teller["TarotChariotBuffAddDuration"]),
            RelicTarot.Emperor => ("Effects/FortuneRelicIV", "BuffATKRate", EmperorRate(teller, hero)),
            _ => ("Effects/FortuneRelicXIX", "", KVEntity.Empty),
        };
        c["CardEffect"] = effect;
        // The Sun, which falls to the default arm, has no key and so carries no value entry.
        if (key.Length > 0)
            c[key] = value;
        return c;
    }

    /// <summary>
    /// A hero with at least one entry under "Summons" gets the product of both rates; otherwise the
    /// teller's base rate is used unchanged.
    /// </summary>
    private static KVEntity EmperorRate(KVEntity teller, Unit hero)
    {
        var rate = teller["TarotEmperorATKRate"];
        bool summons = EntityRead.Children(hero.entity, "Summons").Any();
        return summons ? rate.GetDouble() * KVMath.ToKVRate(teller["TarotEmperorSummoningATKRate"]) : rate;
    }

    /// <summary>
    /// Lasts as long as a dealt card but takes its rate from the teller's own TaroCard value, not
    /// from "TarotStrengthATKRate".
    /// </summary>
    private static KVEntity TaroCard(KVEntity teller)
    {
        var c = KVEntity.Empty;
        c[UnitKeys.Duration] = CardDuration(teller);
        c["BuffATKRate"] = teller[FortuneTellerKeys.TaroCardATKRate];
        c["MovableBuff"] = true;
        c["Name"] = FortuneTellerKeys.TaroCardName;
        c[UnitKeys.Icon] = "Sprites/Icons/Ability/icon_fortuneteller01";
        c[UnitKeys.HeroID] = FortuneTellerKeys.FortuneTeller;
        return c;
    }
}
