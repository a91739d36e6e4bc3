/*
 * Steps a Witch through her work of fetching dropped orbs and pouring them into her cauldron, and
 * checks her extraction and relic on the same bed. The constructor places her at holding "H1";
 * Settled then plays out the placement and hands her a cauldron, which the collecting tests need
 * before any orb is dropped. Drop writes orbs into the session's essence store, StepAndArrive
 * stands in for her flight, and PickedUp for the events of her pick-up action. The store belongs
 * to the session and not to her entity, so tests read progress from it, from her attachments and
 * from the events the cauldron recorded.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using WitchHero = Glenspire.Heroes.Witch.Witch;

namespace Glenspire.Tests.Heroes.Witch;

/// <summary>The Witch: her state cycle from a new holding through the orbs in drop order to the pour, her extraction and her relic.</summary>
public sealed class WitchTests : IDisposable
{
    private readonly HeroBed _bed = WitchBed.Make();
    private readonly Unit _holding;
    private readonly Unit _witch;

    public WitchTests()
    {
        // WitchBed.Make does not register this effect, and the extraction test puts the Stun buff
        // on heroes.
        _bed.Attack.Bed.Runtime.Templates.Register("Effects/Stun", _ => { });
        _holding = Holding("H1", Vector3.Zero);
        // The capacity of 100 is far above what the tests pour, so no explosion disturbs them.
        _witch = _bed.Hero("Witch", """{ "UnitBind": "WitchT", "ATKType": "Magic", "CauldronMaxStackValue": 100, "TowerRange": 50 }""", Vector3.Zero,
            typeof(WitchHero), typeof(SummonEvents), typeof(HeroEvents));
        MoveTo(_holding);
        E["OldHolding"] = "H1";
    }

    public void Dispose() => _bed.Dispose();

    private KVEntity E => _witch.entity;

    private WitchHero Hero => _witch.GetComponent<WitchHero>()!;

    private static KVEntity Store => KVGame.session["WitchEssence"];

    private Unit Holding(string id, Vector3 at) => _bed.Unit("Holding", $$"""{ "HoldingID": "{{id}}" }""", at);

    /// <summary>
    /// Changes only the keys that tie her to a holding, not her position; she notices the change on
    /// a later step.
    /// </summary>
    private void MoveTo(Unit holding)
    {
        E["ParentHandle"] = holding.entity["Handle"];
        E["Holding"] = holding.entity["HoldingID"];
    }

    /// <summary>Placed, landed, and with a cauldron standing beside her.</summary>
    private Unit Settled()
    {
        // These steps get the placement over with, including its UnsummonAll, before a cauldron
        // exists that it could concern.
        _bed.Step(2);
        var cauldron = WitchBed.Cauldron(_bed, _witch, """{ "ActiveARangeValue": 10 }""", new Vector3(-15, 0, 5));
        // The handle has to be in her summons before the event, since the event is what makes her
        // take up the cauldron as CauldronUnit.
        E["Summons"]["1"] = Units.Handle(cauldron);
        _witch.Event("SummonCauldron", KVEntity.Empty);
        Assert.Same(cauldron, Hero.CauldronUnit);
        return cauldron;
    }

    /// <summary>
    /// Adds an orb the way the store expects it: an entry in List under the current NextDrop, then
    /// the index moved on by one. The monster ids "M0", "M1" and so on follow the drop order, so a
    /// test can check that order at the pour.
    /// </summary>
    private Unit Drop(string kind, Vector3 at, bool boss = false)
    {
        var orb = _bed.Unit("Obstacle", "{}", at);
        int i = Store["NextDrop"].GetInt();
        var entry = Store["List"][i.ToString()];
        entry["Compatibility"] = kind;
        entry["Handle"] = Units.Handle(orb);
        entry["MonsterID"] = "M" + i;
        if (boss)
            entry["Boss"] = true;
        Store["NextDrop"] = i + 1;
        return orb;
    }

    /// <summary>One step, then she is put where she was heading (her flight is the movement's business).</summary>
    private void StepAndArrive()
    {
        _bed.Step();
        _witch.position = _witch.dest;
    }

    /// <summary>The pick-up's frame event near the end of "HIJACK", and the action's end.</summary>
    private void PickedUp()
    {
        // Calling this before a step has started the pick-up fails here, and not later with a
        // missing attachment.
        Assert.Equal("HIJACK", _witch.currAction["Tag"].ToString());
        _witch.Event("HijackEnd", KVEntity.Empty);
        HeroBed.Play(_witch, "IDLE");
    }

    [Fact]
    public void AFirstPlacementCarriesTheJarUntilSheStandsOnHerHolding()
    {
        // She starts 30 away from her holding, so that the placement cannot finish in the first
        // step.
        _witch.position = new Vector3(30, 0, 0);
        _bed.Step();
        Assert.Single(SummonEvents.Of(_witch).Of("UnsummonAll"));
        Assert.True(_witch.IsAttached("Cauldron"));
        Assert.True(E.IsExistChild("MoveHolding"));
        _bed.Step();
        // A further step without movement changes nothing: what ends the placement is her
        // position, not the time passed.
        Assert.True(E.IsExistChild("MoveHolding"));

        _witch.position = Vector3.Zero;
        _bed.Step();

        Assert.False(E.IsExistChild("MoveHolding"));
        Assert.False(_witch.IsAttached("Cauldron"));
    }

    [Fact]
    public void SheCollectsTheOrbsInDropOrderOnOneTripAndPoursThemAtTheCauldron()
    {
        var cauldron = Settled();
        var first = Drop("Melee", new Vector3(40, 0, 0));
        var second = Drop("Magic", new Vector3(40, 0, 30), boss: true);

        StepAndArrive();
        // She hovers 20 above the orb she is fetching.
        Assert.Equal(first.position + new Vector3(0, 20, 0), _witch.position);
        Assert.True(EntityRead.Has(E["ActionOverride"], "NeedMove"));
        // Arriving does not take the orb. This step does, by removing it from the field and
        // starting the action; the orb hangs on her only after PickedUp.
        _bed.Step();
        Assert.False(first.entity.IsExist());
        PickedUp();
        Assert.True(_witch.IsAttached("Essence0"));

        // An orb dropped on the way is fetched on the same trip, after the earlier ones.
        var third = Drop("Ranged", new Vector3(-40, 0, 0));
        StepAndArrive();
        Assert.Equal(second.position + new Vector3(0, 20, 0), _witch.position);
        _bed.Step();
        PickedUp();
        StepAndArrive();
        Assert.Equal(third.position + new Vector3(0, 20, 0), _witch.position);
        _bed.Step();
        PickedUp();

        StepAndArrive();
        Assert.Equal(cauldron.position + new Vector3(0, 30, 0), _witch.position);
        // Standing 30 above the cauldron is not yet the pour, which needs one more step.
        Assert.Empty(EssenceEvents.Of(cauldron).Heard);
        _bed.Step();

        var poured = EssenceEvents.Of(cauldron).Heard;
        // The kinds, monster ids and boss flags must each come out in drop order, including the
        // third orb that fell during the trip.
        Assert.Equal(["Melee", "Magic", "Ranged"], poured.Select(p => p["Compatibility"].ToString()));
        Assert.Equal(["M0", "M1", "M2"], poured.Select(p => p["MonsterID"].ToString()));
        Assert.Equal([false, true, false], poured.Select(p => EntityRead.Has(p, "Boss")));
        Assert.False(_witch.IsAttached("Essence0") || _witch.IsAttached("Essence2"));
        // The pour also clears the store, so the next trip begins again at index 0.
        Assert.Equal(0, Store["NextHijack"].GetInt());
        Assert.False(Store.IsExistChild("List"));

        _bed.Step();
        // With the orbs delivered she heads back to her holding at the origin.
        Assert.Equal(Vector3.Zero, _witch.dest);
    }

    [Fact]
    public void WithNothingToCollectSheStirsTheCauldron()
    {
        Settled();
        HeroBed.Play(_witch, "IDLE");
        _bed.Step();

        Assert.True(EntityRead.Has(E["ActionOverride"], "CanCustomAction"));
        Assert.Equal("WHISK", E["CustomAction"].ToString());
    }

    [Fact]
    public void MovingToAnotherHoldingDiscardsTheCarriedOrbsAndBanishesTheCauldron()
    {
        Settled();
        // One orb will be on her and the other still on the ground when she moves, because the two
        // are cleaned up from different places.
        var carried = Drop("Melee", new Vector3(40, 0, 0));
        var waiting = Drop("Ranged", new Vector3(40, 0, 40));
        StepAndArrive();
        _bed.Step();
        PickedUp();
        Assert.True(_witch.IsAttached("Essence0"));

        MoveTo(Holding("H2", new Vector3(200, 0, 0)));
        _bed.Step();

        Assert.False(carried.entity.IsExist());
        Assert.False(waiting.entity.IsExist());
        Assert.False(_witch.IsAttached("Essence0"));
        Assert.True(_witch.IsAttached("Cauldron"));
        Assert.Null(Hero.CauldronUnit);
        // The first UnsummonAll came from the placement inside Settled, the second from this move.
        Assert.Equal(2, SummonEvents.Of(_witch).Of("UnsummonAll").Count());
        Assert.Equal(0, Store["NextDrop"].GetInt());
        // The store is emptied but opened again for drops, so orbs can fall for the new holding.
        Assert.True(EntityRead.Has(Store, "Droppable"));
    }

    [Fact]
    public void AnExtractionShootsEssenceFromTheOtherHeroesAndSummonsAndStunsOnOverExtraction()
    {
        var cauldron = Settled();
        // Ratios of 100 make both the extraction and the stun certain, which leaves nothing to
        // chance.
        foreach (var (key, value) in new[] { ("EssenceExtractRatio", 100), ("ExtractStunRatio", 100), ("EssenceExtractAddValue", 1), ("OverExtractStunDurationValue", 2) })
            E[key] = value;
        var archer = _bed.Hero("Archer", """{ "ATKType": "Ranged" }""", new Vector3(50, 0, 0));
        var tower = _bed.Hero("Odd", """{ "ATKType": "Tower" }""", new Vector3(60, 0, 0));
        // Gives the cauldron a kind, so it yields a shot as well. Together with the Archer and the
        // Tower hero that makes three; the Witch's own Magic is absent from the kinds below.
        cauldron.entity["ATKType"] = "Melee";

        _witch.Event("EssenceExtract", KVEntity.Empty);

        var shots = _bed.Shots.Launches;
        Assert.Equal(3, shots.Count);
        Assert.All(shots, s => Assert.Equal("Parabola", s.ShootType));
        Assert.All(shots, s => Assert.Equal(1.0, s.ShootTime.GetDouble()));
        Assert.All(shots, s => Assert.Same(cauldron, s.Target));
        // Each shot carries 2: one essence plus the EssenceExtractAddValue of 1.
        Assert.All(shots, s => Assert.Equal(2, s.Context["Value"].GetDouble()));
        Assert.All(shots, s => Assert.Equal("AddEssence", s.Context["ShootEvent"].ToString()));
        Assert.Equal(new[] { "Melee", "Ranged", "Tower" }, shots.Select(s => s.Context["Compatibility"].ToString()).Order());
        // A kind without an orb of its own flies as the melee orb.
        Assert.Equal("Models/EssenceMelee", shots.Single(s => s.Context["Compatibility"].ToString() == "Tower").Context["Shoot"].ToString());
        Assert.True(Units.HasBuff(archer, "Stun") && Units.HasBuff(tower, "Stun"));
        Assert.False(Units.HasBuff(_witch, "Stun"));
    }

    [Theory]
    [InlineData("NormalGame", true)]
    [InlineData("ClanRaid", false)]
    public void TheRelicRaisesTheCapacityShowsItsAuraOutsideTheRaidAndDrawsFromTheMonstersEverySecond(string mode, bool aura)
    {
        Settled();
        KVGame.session["Stage"]["Start"] = true;
        KVGame.session["PlayMode"]["Mode"] = mode;
        KVGame.session["Options"]["RangeBuffEffect"] = true;
        foreach (var (key, value) in new (string, KVEntity)[] { ("ActiveRelicChargeBonus", 10000), ("RelicDurationValue", 5), ("HalloweenExtractsAir", true),
                     ("HalloweenExtractsMagic", true), ("HalloweenMaxEssenceValue", 10) })
            E[key] = value;
        E["RelicTraits"]["RelicTraits_Witch01"]["RelicRangeBuffAura"] = "Effects/HalloweenAura";
        E["RelicTraits"]["RelicTraits_Witch01"]["RelicRangeBuffAuraScaleBase"] = 0.01;
        var spirit = _bed.Monster(new Vector3(20, 0, 0), """{ "HP": 100, "MaxHP": 100, "Spirit": "True", "Air": "True", "DefenseType": "Heavy", "MonsterID": "Ghost" }""");

        _bed.Step();
        Assert.True(Units.HasBuff(_witch, "WitchHalloween"));
        // The base capacity of 100 plus HalloweenMaxEssenceValue of 10.
        Assert.Equal(110, E["CauldronMaxStackValue"].GetDouble());
        Assert.Equal(aura, Hero.ShowsHalloweenAura);
        // The charge bonus is taken away once the buff runs, so the draws that follow come from
        // this one use of the relic.
        E["ActiveRelicChargeBonus"] = false;
        _bed.Step();
        // Shots are told apart by where they start, so only those drawn from this monster are
        // counted.
        var drawn = _bed.Shots.Launches.Where(s => s.Start == spirit.position).ToList();
        Assert.Equal(3, drawn.Single().Context["Value"].GetDouble());
        Assert.Equal("Magic", drawn[0].Context["Compatibility"].ToString());

        // One draw per second of buff time.
        _bed.Step(8);
        Assert.Single(_bed.Shots.Launches, s => s.Start == spirit.position);
        // Eight steps were too few for a second draw; with three more, a full second of buff time
        // has passed.
        _bed.Step(3);
        Assert.Equal(2, _bed.Shots.Launches.Count(s => s.Start == spirit.position));
    }
}
