/*
 * Checks shipped hero data by writing growth into a player's records and reading back what the
 * hero or its unit then holds. The first two tests share one path: hire the hero, create its view,
 * write to the record, call UpdateHero, then read through GetHero. The last two go on to the
 * battlefield: Deploy turns a filled record into a unit, an event is raised on it by hand, the
 * world runs until a known buff or count appears, and the aura's values are compared.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Items.Relics;
using Glenspire.Progression.Heroes;

namespace Glenspire.Tests.Heroes;

/// <summary>
/// Heroes of our data grown as a player grows them, with the shipped rows only: each step of promotion, awakening,
/// exceed and runes raises a later family's attack, and the family rows turn on the keys their code reads.
/// </summary>
public sealed class HeroGrowthFamilyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so this initialiser runs before
    /// each body, also for the tests that work through the static managers and never mention the
    /// field.
    /// </summary>
    private readonly ShippedField _f = new();

    public void Dispose() => _f.Dispose();

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>
    /// Rebuilds the hero before reading, so whatever was written to its record since the last call
    /// counts. The hero must be hired and have its view by then.
    /// </summary>
    private static double Attack(string hero)
    {
        HeroManager.UpdateHero(hero);
        return HeroManager.GetHero(hero)["ATK"].GetDouble();
    }

    [Theory]
    [InlineData("Valkyrie")]
    [InlineData("Samurai")]
    [InlineData("Tinker")]
    [InlineData("Witch")]
    public void EachStepOfGrowthRaisesTheHerosAttack(string hero)
    {
        var record = HeroManager.HireHero(hero);
        HeroManager.CreateHeroView(hero);
        // The steps pile up on one record: each figure includes the growth before it, and this
        // first one is the baseline.
        var steps = new List<(string Step, double ATK)> { ("hired", Attack(hero)) };

        record["Promote"] = 3;
        steps.Add(("promoted", Attack(hero)));
        // Awakening takes two writes, the hero's Awaken and the level of its Valor ability, and
        // they are measured as one step.
        record["Awaken"] = 1;
        record["AwakenAbils"]["Awaken_" + hero + "_Valor"]["Level"] = 1;
        steps.Add(("awakened", Attack(hero)));
        record["ExceedTraits"][hero + "_Exceed1"]["Level"] = 1;
        record["ExceedTraits"][hero + "_Exceed1"]["ActiveSlot"] = 1;
        steps.Add(("exceeded", Attack(hero)));
        // The rune set is checked first, so a change of the shipped set fails here with a clear
        // value and not later as an attack that did not rise.
        var set = KVSystem.GetEntity("RuneSets", hero)[hero + "1"];
        Assert.Equal("Fire", set["Rune1"].ToString());
        record["Runes"]["1"] = "Fire1";
        steps.Add(("given a rune", Attack(hero)));

        // Starts at 1 because each entry is compared with the one before it: five entries give
        // four comparisons, and an equal attack fails as well as a lower one.
        for (int i = 1; i < steps.Count; i++)
            Assert.True(steps[i].ATK > steps[i - 1].ATK, $"{hero} {steps[i].Step}: attack {steps[i - 1].ATK} -> {steps[i].ATK}");
    }

    /// <summary>A family's own rows, each held as a player holds it, and a key its code reads.</summary>
    [Theory]
    [InlineData("Tamer", "awakening", "Awaken_Tamer_BearType1", "BearRefreshCheck")]
    [InlineData("Tamer", "awakening", "Awaken_Tamer_WolfType1", "WolfATKRate")]
    [InlineData("Tamer", "awakening", "Awaken_Tamer_EagleType1", "EagleRefreshCheck")]
    [InlineData("Tinker", "awakening", "Awaken_Tinker_SlowTurret1", "SlowBuffRate")]
    [InlineData("Valkyrie", "awakening", "Awaken_Valkyrie_CallChampion1", "ChampionCall")]
    [InlineData("Valkyrie", "awakening", "Awaken_Valkyrie_ShareRune1", "ChampionShareValkyrieRuneEffect")]
    [InlineData("Puppet", "awakening", "Awaken_Puppet_JokerType1", "ChangeATKType")]
    [InlineData("Legion", "awakening", "Awaken_Legion_GlobalSummonATK1", "GlobalSummonATKRate")]
    [InlineData("Librarian", "awakening", "Awaken_Librarian_CrowdIntLevel1", "CrowdIntLevelValue")]
    [InlineData("Librarian", "awakening", "Awaken_Librarian_LogicalDistortionAura1", "BuffDistortedLogicLevelBookRate")]
    [InlineData("FrostMage", "awakening", "Awaken_FrostMage_ElementalMaster1", "SynergyHero1")]
    [InlineData("Queen", "awakening", "Awaken_Queen_MultiAttackStackATK1", "LionHeartMaxStackValue")]
    [InlineData("Miner", "awakening", "Awaken_Miner_MiningBuff1", "MiningDamageRate")]
    [InlineData("Samurai", "awakening", "Awaken_Samurai_SynergyATK1", "SynergyHero1")]
    [InlineData("Lancer", "awakening", "Awaken_Lancer_GlobalSpear1", "ExplosionSpearWeakenDurationAddValue")]
    [InlineData("Paladin", "awakening", "Awaken_Paladin_ActiveAuraAllyCountATK1", "ActiveAuraAllyCountATKRate")]
    [InlineData("Pirate", "awakening", "Awaken_Pirate_JollyRogerATKRange1", "FlagTotalATKRateValue")]
    [InlineData("Pirate", "awakening", "Awaken_Pirate_JollyRogerCriticalATK1", "FlagCriticalATKRate")]
    [InlineData("Paladin", "exceed", "Paladin08", "GlobalPhysicalAttackATKRate")]
    [InlineData("Queen", "exceed", "Queen10", "QueenDignityATKRate")]
    [InlineData("Ninja", "exceed", "Ninja05", "ExceedTraitBleedATKRate")]
    [InlineData("Witch", "relic", "RelicTraits_Witch01", "HalloweenExtractsAir")]
    [InlineData("Scout", "relic", "Patrol2", "PatrolLevelValue")]
    [InlineData("Elf", "relic", "Marbles", "MaxMarbleCountValue")]
    public void AFamilysShippedRowPutsTheKeyItsCodeReadsOnTheHero(string hero, string kind, string id, string key)
    {
        var record = HeroManager.HireHero(hero);
        HeroManager.CreateHeroView(hero);
        // Without this check the last assertion would prove nothing for a key the hero carries
        // from the start.
        Assert.False(HeroManager.GetHero(hero).IsExistChild(key), $"{hero} has {key} before holding {id}");
        switch (kind)
        {
            case "awakening":
                record["AwakenAbils"][id]["Level"] = 1;
                break;
            case "exceed":
                // An exceed trait is held with two values, its level and the slot it is active in;
                // an awakening above needs just its level.
                record["ExceedTraits"][id]["Level"] = 1;
                record["ExceedTraits"][id]["ActiveSlot"] = 1;
                break;
            default:
                // Relic traits are not written on the hero's record. The hero's RelicBind names
                // the relic, and the player's relic is raised to exactly the level its trait row
                // requires, so a changed requirement needs no change here. Any kind other than the
                // two above also lands in this branch.
                var relic = KVSystem.GetEntity("Heroes", hero)["RelicBind"].ToString();
                Player["Relics"][relic]["Level"] = KVSystem.GetEntity("Relics", relic)["Traits"][id]["RequireRelicLevel"].GetInt();
                // Comes after the relic's level is written and before UpdateHero below, so the
                // hero is rebuilt once the relics are up to date.
                RelicManager.UpdateRelics();
                break;
        }
        HeroManager.UpdateHero(hero);

        Assert.True(HeroManager.GetHero(hero).IsExistChild(key), $"{hero} holding {id} has no {key}");
    }

    /// <summary>Hires the hero with its first ability learned and, when named, the awakening held, and puts its unit on the field.</summary>
    private Unit Deploy(string hero, string? awakening, Vector3 at)
    {
        // The record is filled before the view and the unit are made, since no UpdateHero follows
        // here to bring in later writes. The learned ability is the hero's name with 01, as in
        // Pirate01.
        var record = HeroManager.HireHero(hero);
        record[hero + "01"] = 1;
        if (awakening is not null)
            record["AwakenAbils"][awakening]["Level"] = 1;
        HeroManager.CreateHeroView(hero);
        var unit = UnitFactory.MakeHeroUnit(hero, at, false);
        _f.World.AddUnit(unit);
        return unit;
    }

    /// <summary>The Pirate's flag awakenings: the fleet flag is of the second type and raises the attack of the heroes in its aura, the other flag gives them its critical attack.</summary>
    [Theory]
    [InlineData(null, "Obstacle_Flag", false, false)]
    [InlineData("Awaken_Pirate_JollyRogerATKRange1", "Obstacle_Flag2", true, false)]
    [InlineData("Awaken_Pirate_JollyRogerCriticalATK1", "Obstacle_Flag", false, true)]
    public void ThePiratesFlagAwakeningsChangeWhatItsFlagsGive(string? awakening, string flag, bool attack, bool critical)
    {
        // Places the holding H1 20 away from both the Pirate at the origin and the Archer at (20,
        // 0, 20).
        KVVectorMath.MakeXYZToEntity(KVGame.session["Map"]["Holdings"]["H1"], new Vector3(0, 0, 20));
        var pirate = Deploy("Pirate", awakening, Vector3.Zero);
        var archer = Deploy("Archer", null, new Vector3(20, 0, 20));
        _f.Bed.Step(2);

        pirate.Event("Flag", KVEntity.Empty);
        // FlagATKSpeed is awaited because it comes in all three cases. Once it is there the aura
        // has reached the Archer, and a missing attack or critical buff below means it is not
        // given, not that it is late.
        _f.Bed.Game.RunUntil(() => archer.entity["Buffs"].IsExistChild("FlagATKSpeed"), 10);

        // Single also fails on a second obstacle, so the awakened flag must stand in place of the
        // plain one and not beside it.
        Assert.Equal(flag, Assert.Single(_f.World.ByTag("Obstacle")).GameObject.Name);
        Assert.Equal(attack, archer.entity["Buffs"].IsExistChild("FlagTotalATKRate"));
        Assert.Equal(critical, archer.entity["Buffs"].IsExistChild("FlagCriticalATK"));
    }

    /// <summary>The Paladin's awakening that counts allies: with enough units under its aura, the aura's attack bonus grows and each of them shows it.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Awaken_Paladin_ActiveAuraAllyCountATK1")]
    public void ThePaladinsAuraGrowsWithTheAlliesUnderItWhenAwakened(string? awakening)
    {
        var paladin = Deploy("Paladin", awakening, Vector3.Zero);
        var allies = new[] { Deploy("Archer", null, new Vector3(20, 0, 0)), Deploy("Samurai", null, new Vector3(0, 0, 20)) };
        _f.Bed.Step(2);

        paladin.Event("ActiveAuraBuff", KVEntity.Empty);
        // Three is the number of units deployed here, the Paladin and two allies. Existence is
        // tested first because the entry appears only once the aura has been raised.
        _f.Bed.Game.RunUntil(() => KVGame.session["PaladinBuff"].IsExist() && KVGame.session["PaladinBuff"].Count() >= 3, 10);
        _f.Bed.Step(2);

        var aura = paladin.entity["RangeBuffs"]["Paladin01"];
        // The expected aura without the awakening: the Paladin's own buff rate times its reducing
        // rate, the latter turned from a percentage column into a factor.
        double bare = paladin.entity["BuffATKRate"].GetDouble() * KVMath.ToKVRate(paladin.entity["BuffATKReducedRate"]);
        if (awakening is null)
        {
            Assert.Equal(bare, aura["BuffATKRate"].GetDouble(), 6);
            Assert.All(allies, a => Assert.False(a.entity["Buffs"].IsExistChild("ActiveAuraAllyCountATKRateForView")));
            return;
        }
        // The ally rate is multiplied in once, not once per ally, although two allies stand under
        // the aura.
        Assert.Equal(bare * KVMath.ToKVRate(paladin.entity["ActiveAuraAllyCountATKRate"]), aura["BuffATKRate"].GetDouble(), 6);
        // Rules out an ally rate of 100 or less, with which the equality above could hold without
        // any growth.
        Assert.True(aura["BuffATKRate"].GetDouble() > bare);
        Assert.All(allies, a => Assert.True(a.entity["Buffs"].IsExistChild("ActiveAuraAllyCountATKRateForView")));
    }
}
