/*
 * Checks the Onmyoji hero inside a HeroBed, where units are created, events are sent and frames of
 * 0.1 s are stepped by hand. Most tests follow one path: build the hero from JSON columns, add
 * partners or monsters, raise an event or step the world, then read buffs and entity fields.
 * Columns act as switches, so leaving one out or writing false to it is how a test turns a feature
 * off. Synergy, shikigami and aura work is checked after a step, while the skill, relic and attack
 * relays are checked right after their event.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes.Onmyoji;

namespace Glenspire.Tests.Heroes.Onmyoji;

/// <summary>The Onmyoji's any-synergy attack bonus, its slash-stack feed, its skill and relic relays and its shikigami (frames of 0.1 s).</summary>
public sealed class OnmyojiTests : IDisposable
{
    /// <summary>
    /// The keys join "Monsters_" to the IndexID the shikigami test gives its monsters, so a new
    /// kind of monster in that test needs its own bind here.
    /// </summary>
    private const string Data = """{ "UnitBinds": { "Monsters_Slime": { "Tag": "Obstacle" }, "Monsters_Goblin": { "Tag": "Obstacle" } } }""";

    /// <summary>
    /// A fragment without outer braces, to be spliced into a column string. The order matters: the
    /// slash-stack test relies on Samurai being the third partner.
    /// </summary>
    private const string Partners = """ "SynergyHero1": "Lancer", "SynergyHero2": "Ninja", "SynergyHero3": "Samurai" """;

    private readonly HeroBed _bed = new(Data);

    /// <summary>
    /// The aura test names this effect, so a template with a builder that does nothing stands under
    /// that path before any hero is made.
    /// </summary>
    public OnmyojiTests() => _bed.Attack.Bed.Runtime.Templates.Register("Effects/KillRange", _ => { });

    public void Dispose() => _bed.Dispose();

    private Unit Onmyoji(string columns) =>
        _bed.Hero("Onmyoji", columns, Vector3.Zero, typeof(Glenspire.Heroes.Onmyoji.Onmyoji));

    /// <summary>
    /// The base ATKRate of 100 lets a bonus of 120 read back as exactly 120 once it is applied.
    /// </summary>
    private Unit Ally(string id, params Type[] components) => _bed.Hero(id, """{ "ATKRate": 100 }""", new Vector3(100, 0, 0), components);

    /// <summary>
    /// Reads the number from the buff's own context, so it shows what was handed to this unit and
    /// not what the hero keeps on its entity.
    /// </summary>
    private static int Count(Unit unit) => Units.Buff(unit, Glenspire.Heroes.Onmyoji.Onmyoji.SynergyBuff)["SynergyHeroCount"].GetInt();

    /// <summary>
    /// Puts a talisman on the monster, which is what the skill and the relic look for. Its 30 s are
    /// 300 frames, far longer than a test here runs.
    /// </summary>
    private Unit Sealed(Vector3 at, string json = """{ "HP": 100, "MaxHP": 100 }""")
    {
        var monster = _bed.Monster(at, json);
        monster.AddBuff("Onmyoji01", nameof(Talisman), HeroBed.Json("""{ "HeroID": "Onmyoji", "Duration": 30 }"""));
        return monster;
    }

    [Fact]
    public void OnePartnerSharesTheBonusASecondRestartsEveryoneAndOneLeavingHandsItOutAgainToThoseLeft()
    {
        // With a rate of 120 on a base of 100, one bonus gives 120, while a second one multiplied
        // on top would give 144.
        var onmyoji = Onmyoji($$"""{ {{Partners}}, "AnySynergyHeroATKRate": 120, "ATKRate": 100 }""");
        var lancer = Ally("Lancer");
        _bed.Step();
        Assert.Equal(1, Count(lancer));
        Assert.Equal(1, Count(onmyoji));
        Assert.Equal(120, lancer.entity["ATKRate"].GetDouble(), 9);

        // The second partner changes the count from 1 to 2, so the buffs already handed out must
        // be renewed with the new count.
        var ninja = Ally("Ninja");
        _bed.Step();
        Assert.All([onmyoji, lancer, ninja], u => Assert.Equal(2, Count(u)));
        // Restarted, not stacked.
        Assert.Equal(120, lancer.entity["ATKRate"].GetDouble(), 9);

        // Removing a partner only shows after the next step, when the count drops back to 1 and
        // the remaining heroes get a fresh buff.
        _bed.World.RemoveUnit(lancer);
        _bed.Step();
        Assert.All([onmyoji, ninja], u => Assert.Equal(1, Count(u)));
        Assert.Equal(120, ninja.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(1, onmyoji.entity["SynergyHeroCount"].GetInt());
    }

    [Fact]
    public void TheBonusIsTakenOffTheHeroesItWasGivenToWhateverTheirIds()
    {
        // These partner ids differ from those in the shared fragment, so a cleanup that went by
        // fixed hero names would leave the Archer's bonus standing.
        var onmyoji = Onmyoji("""{ "SynergyHero1": "Archer", "SynergyHero2": "Bard", "SynergyHero3": "Knight", "AnySynergyHeroATKRate": 120 }""");
        var archer = Ally("Archer");
        _bed.Step();
        Assert.Equal(120, archer.entity["ATKRate"].GetDouble(), 9);

        // Writing false switches the rate off while the partner is still there, so the bonus has
        // to end because of the column and not because someone left.
        onmyoji.entity["AnySynergyHeroATKRate"] = false;
        _bed.Step(2);
        Assert.False(Units.HasBuff(archer, Glenspire.Heroes.Onmyoji.Onmyoji.SynergyBuff));
        Assert.Equal(100, archer.entity["ATKRate"].GetDouble(), 9);
        // The hero's own record of the handed-out bonus must go too, not just the buffs on the
        // partners.
        Assert.False(EntityRead.Has(onmyoji.entity, "AnySynergyHeroBuff"));
    }

    [Fact]
    public void WithoutTheRateNoPartnerGetsABonus()
    {
        // The partner is present and only AnySynergyHeroATKRate is missing, so the missing rate
        // alone must keep the buff away from both heroes.
        var onmyoji = Onmyoji($$"""{ {{Partners}} }""");
        var lancer = Ally("Lancer");
        _bed.Step(2);
        Assert.False(Units.HasBuff(lancer, Glenspire.Heroes.Onmyoji.Onmyoji.SynergyBuff) || Units.HasBuff(onmyoji, Glenspire.Heroes.Onmyoji.Onmyoji.SynergyBuff));
    }

    [Fact]
    public void EachAttackFeedsTheThirdPartnersSlashStacksOnlyWhileItIsThere()
    {
        var onmyoji = Onmyoji($$"""{ {{Partners}}, "ContinuousSlashStackValue": 2 }""");
        // This attack comes before the Samurai exists. It must be dropped and not saved up, which
        // is why exactly one feed is expected at the end.
        onmyoji.Event("Attack", KVEntity.Empty);
        var samurai = Ally("Samurai", typeof(SlashStacks));
        onmyoji.Event("Attack", KVEntity.Empty);

        // Single proves that only the second attack arrived, and the 2 is the hero's
        // ContinuousSlashStackValue passed on as the stack count.
        Assert.Equal(2, Assert.Single(SlashStacks.Of(samurai).Heard)["StackCount"].GetInt());
    }

    [Fact]
    public void TheSkillRestrictsTheSealedAndGivesAnAttackBonusPerRestrictedMonster()
    {
        // Two of the four monsters below get restricted, so the bonus is (100 + 10 × 2) × 150 /
        // 100 = 180. It lasts the 5 s of RestrictATKPerDuration, not the 2 s of AADurationValue.
        var onmyoji = Onmyoji("""{ "AADurationValue": 2, "RestrictATKPerCountBonus": 10, "RestrictATKPerCountBonusRate": 150, "RestrictATKPerDuration": 5 }""");
        var first = Sealed(new Vector3(10, 0, 0));
        var second = Sealed(new Vector3(20, 0, 0));
        // This monster carries the talisman but is flagged immune, while the plain one below has
        // no talisman. Neither may be restricted or counted in the bonus.
        var immune = Sealed(new Vector3(30, 0, 0));
        immune.entity["Immuned"] = true;
        var plain = _bed.Monster(new Vector3(40, 0, 0));

        onmyoji.Event("Restrict", KVEntity.Empty);

        Assert.True(Units.HasBuff(first, "Restrict") && Units.HasBuff(second, "Restrict"));
        Assert.False(Units.HasBuff(immune, "Restrict") || Units.HasBuff(plain, "Restrict"));
        Assert.Equal((100 + 10 * 2) * 1.5, Units.Buff(onmyoji, "RestrictATK")["BuffATKRate"].GetDouble(), 9);
        Assert.Equal(5, Units.Buff(onmyoji, "RestrictATK")["Duration"].GetDouble(), 9);
    }

    [Fact]
    public void NoRestrictedMonsterGivesNoBonus()
    {
        // The only monster has no talisman, so the count is zero. The test wants no buff at all,
        // not one that merely adds nothing.
        var onmyoji = Onmyoji("""{ "AADurationValue": 2, "RestrictATKPerCountBonus": 10 }""");
        _bed.Monster(new Vector3(10, 0, 0));
        onmyoji.Event("Restrict", KVEntity.Empty);
        Assert.False(Units.HasBuff(onmyoji, "RestrictATK"));
    }

    [Fact]
    public void TheRelicLinksEverySealedMonsterThatIsNotImmune()
    {
        // The share rate and the duration come from these hero columns, while the icon comes from
        // the event, so the relay has to merge both sources into the link buff.
        var onmyoji = Onmyoji("""{ "SolidarityDamageRate": 50, "DamagePerSolidarityRateValue": 10, "RelicDurationValue": 4 }""");
        var first = Sealed(new Vector3(10, 0, 0));
        var immune = Sealed(new Vector3(20, 0, 0));
        immune.entity["Immuned"] = true;

        onmyoji.Event("Solidarity", HeroBed.Json("""{ "Icon": "Sprites/Icons/Relics/buff_onmyoji_solidarity" }"""));

        var link = Units.Buff(first, "Solidarity");
        Assert.Equal(50, link["SolidarityDamageRate"].GetInt());
        Assert.Equal(4, link["Duration"].GetDouble(), 9);
        Assert.Equal("Sprites/Icons/Relics/buff_onmyoji_solidarity", link["Icon"].ToString());
        Assert.False(Units.HasBuff(immune, "Solidarity"));
    }

    /// <summary>
    /// Gives null unless the hero's list holds exactly one handle, so a second shikigami would fail
    /// the tests just as a missing one does.
    /// </summary>
    private Unit? Shikigami(Unit onmyoji)
    {
        var list = onmyoji.entity["Shikigami"];
        return list.IsExist() && list.Count() == 1 ? _bed.World.GetUnit(list.First().GetInt()) : null;
    }

    [Fact]
    public void OneShikigamiAtATimeMarksEveryMonsterOfItsKindLaterOnesTooAndLeavesWhenItsTimeIsUp()
    {
        // A duration of 0.5 s is five frames, and a damage rate of 200 doubles a hit.
        var onmyoji = Onmyoji("""{ "KillRangeValue": 200, "ShikigamiDurationValue": 0.5, "ShikigamiDamageRate": 200 }""");
        var slime = _bed.Monster(new Vector3(10, 0, 0), """{ "IndexID": "Slime", "HP": 100 }""");
        var goblin = _bed.Monster(new Vector3(20, 0, 0), """{ "IndexID": "Goblin", "HP": 100 }""");
        // A FixedSpirit monster takes the debuff like the other slimes but must not get the Spirit
        // mark.
        var fixedSlime = _bed.Monster(new Vector3(30, 0, 0), """{ "IndexID": "Slime", "FixedSpirit": "True", "HP": 100 }""");

        onmyoji.Event("KillMonsterInRange", HeroBed.Json("""{ "MonsterID": "Slime" }"""));
        var ghost = Shikigami(onmyoji);
        Assert.NotNull(ghost);
        Assert.Equal("Obstacle_ShikigamiSlime", ghost!.GameObject.Name);
        // The first shikigami still stands, so this kill must neither replace it nor add another.
        // The same object is expected back.
        onmyoji.Event("KillMonsterInRange", HeroBed.Json("""{ "MonsterID": "Goblin" }"""));
        Assert.Same(ghost, Shikigami(onmyoji));

        _bed.Step();
        // Spawned after the shikigami was made, so it is only marked if the search for monsters of
        // its kind goes on while the shikigami stands.
        var late = _bed.Monster(new Vector3(40, 0, 0), """{ "IndexID": "Slime", "HP": 100 }""");
        _bed.Step();
        Assert.Equal(new Vector3(0, 0, 30), ghost.position);
        Assert.True(Units.HasBuff(slime, ShikigamiDebuff.ID) && Units.HasBuff(late, ShikigamiDebuff.ID));
        Assert.False(Units.HasBuff(goblin, ShikigamiDebuff.ID));
        Assert.True(EntityRead.Has(slime.entity, "Spirit"));
        Assert.True(Units.HasBuff(fixedSlime, ShikigamiDebuff.ID));
        Assert.False(EntityRead.Has(fixedSlime.entity, "Spirit"));

        var hit = HeroBed.Json("""{ "DamageRate": 1.5 }""");
        // The debuff changes the hit on its way in: 1.5 × 200 / 100 = 3, read from the last logged
        // hit.
        slime.Event("Hit", hit);
        Assert.Equal(3, Units.Log(slime).Hits.Last()["DamageRate"].GetDouble(), 9);

        // With the two steps above this makes eight frames, past the five the shikigami lives. Its
        // debuffs and Spirit marks have to leave with it.
        _bed.Step(6);
        Assert.False(ghost.HasEntity);
        Assert.Null(Shikigami(onmyoji));
        Assert.False(Units.HasBuff(slime, ShikigamiDebuff.ID));
        Assert.False(EntityRead.Has(slime.entity, "Spirit") || EntityRead.Has(fixedSlime.entity, "Spirit"));

        // With the first one gone the hero's list is free again, so a kill of another kind can now
        // make its own shikigami.
        onmyoji.Event("KillMonsterInRange", HeroBed.Json("""{ "MonsterID": "Goblin" }"""));
        Assert.Equal("Obstacle_ShikigamiGoblin", Shikigami(onmyoji)!.GameObject.Name);
    }

    [Fact]
    public void WithoutTheKillRangeNoShikigamiIsMadeAndNoAuraShows()
    {
        // The duration alone is not enough: with KillRangeValue absent, the kill event must do
        // nothing and no aura range may be written.
        var onmyoji = Onmyoji("""{ "ShikigamiDurationValue": 5 }""");
        onmyoji.Event("KillMonsterInRange", HeroBed.Json("""{ "MonsterID": "Slime" }"""));
        _bed.Step();
        Assert.Null(Shikigami(onmyoji));
        Assert.False(EntityRead.Has(onmyoji.entity, "AuraRangeValue"));
    }

    [Fact]
    public void TheKillRangeAuraFollowsTheRangeOfTheUnlockedAwakening()
    {
        // The aura range is the kill range plus the added range, 150 + 20 = 170. The awakening
        // entry supplies the effect, whose path is the one registered in the constructor.
        var onmyoji = Onmyoji("""
            { "KillRangeValue": 150, "AuraRangeAddValue": 20,
              "AwakenAbilities": { "Awaken_Onmyoji_Shikigami1": { "StatType": "Onmyoji_Shikigami", "RangeBuffAura": "Effects/KillRange", "RangeBuffAuraScaleBase": 0.01 } } }
            """);
        _bed.Step(2);
        Assert.Equal(170, onmyoji.entity["AuraRangeValue"].GetDouble(), 9);

        // Switching the range off must remove the aura value altogether, not leave the 20 of
        // AuraRangeAddValue behind.
        onmyoji.entity["KillRangeValue"] = false;
        _bed.Step();
        Assert.False(EntityRead.Has(onmyoji.entity, "AuraRangeValue"));
    }
}
