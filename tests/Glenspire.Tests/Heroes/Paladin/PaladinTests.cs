/*
 * Checks the Paladin hero through a HeroBed: columns set the hero up, events start its skills, and
 * stepped frames let the auras find units and run out. An aura writes its buff on units under
 * "Paladin01" plus the handle of the unit at its centre, and lists buffed units in the session
 * table "PaladinBuff", whose size feeds back into the attack bonus. AttackRecorder keeps the
 * attacks the hero makes, for the lightning and stun tests. Session values such as the play mode
 * are set before the event that depends on them.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Paladin;

/// <summary>The Paladin's timed aura, its Knight synergy, its exceed bonus, its lightning, its attack stun and its mobile aura.</summary>
public sealed class PaladinTests : IDisposable
{
    /// <summary>
    /// A fragment without outer braces for the column string. Two tests change it by replacing
    /// exact text, so its spacing and punctuation must match what they search for.
    /// </summary>
    private const string Ability = """
        "Abilities": { "Paladin01": { "Level": 1, "Learned": "True", "BuffCondition": "Hero", "RangeBuffAura": "Effects/PaladinAura", "RangeBuffAuraScaleBase": 0.1 } }
        """;

    /// <summary>
    /// Both keys have base 100 and logarithm base 10. Only the log-scale test turns the scaling on.
    /// </summary>
    private readonly HeroBed _bed = new("""{ "LogScales": { "Abilities": { "LogValue": { "BaseValue": 100, "LogBase": 10 }, "LowValue": { "BaseValue": 100, "LogBase": 10 } } } }""");

    public PaladinTests() => _bed.Attack.Bed.Runtime.Templates.Register("Effects/PaladinAura", _ => { });

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The recorder sits on the hero itself, so strikes can be read from it without a real attack
    /// being carried out.
    /// </summary>
    private Unit Paladin(string columns, Vector3 at = default) =>
        _bed.Hero("Paladin", columns, at, typeof(Glenspire.Heroes.Paladin.Paladin), typeof(AttackRecorder));

    private Unit Ally(string id, Vector3 at) => _bed.Hero(id, """{ "ATKRate": 100 }""", at);

    /// <summary>
    /// The table may not exist before the first aura, and that counts as zero.
    /// </summary>
    private static int Listed => KVGame.session["PaladinBuff"].IsExist() ? KVGame.session["PaladinBuff"].Count() : 0;

    [Fact]
    public void TheSkillsAuraBuffsUnitsInRangeForItsTimeAndCountsThePaladinItself()
    {
        // The range of 50 takes in the Archer, about 42 away, and the summon at 10, but not the
        // Bard at 60. The monster at 5 is left out by the Hero condition alone.
        var paladin = Paladin($$"""{ {{Ability}}, "ATKRate": 100, "BuffATKRate": 150, "BuffATKPerHeroRateValue": 10, "RangeBuffRangeValue": 50, "AADurationValue": 1 }""");
        var near = Ally("Archer", new Vector3(0, 30, 30));
        var far = Ally("Bard", new Vector3(60, 0, 0));
        var summon = _bed.Unit("Summon", """{ "ATKRate": 100 }""", new Vector3(10, 0, 0));
        var monster = _bed.Monster(new Vector3(5, 0, 0));
        paladin.Event("ActiveAuraBuff", KVEntity.Empty);
        _bed.Step();

        string id = "Paladin01" + Units.Handle(paladin);
        Assert.All([paladin, near, summon], u => Assert.True(Units.HasBuff(u, id)));
        Assert.False(Units.HasBuff(far, id) || Units.HasBuff(monster, id));
        Assert.Equal(3, Listed);
        // The first update finds no unit listed yet, so only the plain 150 applies. The next one
        // finds three at 10 % each: 150 × 1.3 = 195.
        Assert.Equal(150, near.entity["ATKRate"].GetDouble(), 9);
        _bed.Step();
        // The second update counts the three units the first one buffed.
        Assert.Equal(195, near.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(50, paladin.entity["RangeOwnerRange"].GetDouble());

        // The aura lasts ten frames and two have passed, so twelve more are well beyond its end.
        // The attack rate must be back at 100 and the table empty.
        _bed.Step(12);
        Assert.False(Units.HasBuff(near, id));
        Assert.Equal(100, near.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(0, Listed);
    }

    [Fact]
    public void AMonsterConditionBuffsMonstersOnTheGround()
    {
        // The var pattern always matches and serves only to name the changed fragment inside the
        // expression, so the empty string is never chosen.
        var paladin = Paladin(Ability.Replace("\"BuffCondition\": \"Hero\"", "\"BuffCondition\": \"Monster\"") is var a ? $$"""{ {{a}}, "RangeBuffRangeValue": 50, "AADurationValue": 1 }""" : "");
        var ally = Ally("Archer", new Vector3(10, 0, 0));
        // Farther from the Paladin than the ally but still in range, so it is the condition and
        // not the distance that decides who is buffed.
        var monster = _bed.Monster(new Vector3(0, 0, 30));
        paladin.Event("ActiveAuraBuff", KVEntity.Empty);
        _bed.Step();

        string id = "Paladin01" + Units.Handle(paladin);
        Assert.True(Units.HasBuff(monster, id));
        Assert.False(Units.HasBuff(ally, id) || Units.HasBuff(paladin, id));
    }

    [Fact]
    public void WithTheKnightAUnitNearBothCarriesTwoBuffsCountsOnceAndKeepsTheKnightsOneWhereverItWalks()
    {
        // The Archer at 20 is within 50 of both the Paladin at 0 and the Knight at 40, so it
        // stands in both auras.
        var paladin = Paladin($$"""{ {{Ability}}, "BuffATKRate": 150, "RangeBuffRangeValue": 50, "AADurationValue": 3, "KnightSynergy": "True" }""");
        var knight = Ally("Knight", new Vector3(40, 0, 0));
        var both = Ally("Archer", new Vector3(20, 0, 0));
        paladin.Event("ActiveAuraBuff", KVEntity.Empty);
        _bed.Step();

        string own = "Paladin01" + Units.Handle(paladin), knights = "Paladin01" + Units.Handle(knight);
        Assert.True(Units.HasBuff(both, own) && Units.HasBuff(both, knights));
        // Paladin, Knight and Archer: the Archer carries two buffs but is listed once, so the
        // bonus per hero does not count it twice.
        Assert.Equal(3, Listed);
        // The two buffs multiply: 100 × 1.5 × 1.5 = 225.
        Assert.Equal(225, both.entity["ATKRate"].GetDouble(), 9);

        // Now 60 from the Paladin and 100 from the Knight, out of both ranges. Only the Paladin's
        // own buff may end.
        both.position = new Vector3(-60, 0, 0);
        _bed.Step();
        Assert.False(Units.HasBuff(both, own));
        Assert.True(Units.HasBuff(both, knights));
    }

    [Theory]
    // A value at or above the base takes the logarithm; one below it is kept as it is (it would give no number).
    [InlineData("LogValue", 1000, 102.9547)]
    [InlineData("LowValue", 50, 50)]
    public void UnderTheLogScaleTheAurasValuesAreScaledAndOnesBelowTheBaseKept(string key, double value, double scaled)
    {
        KVGame.session["PlayMode"]["UseLogScale"] = true;
        // The tested key is inserted behind the level by text replacement, so it reaches the buff
        // as one of the ability's own values.
        var paladin = Paladin($$"""{ {{Ability.Replace("\"Level\": 1,", $"\"Level\": 1, \"{key}\": {value},")}}, "RangeBuffRangeValue": 50, "AADurationValue": 1 }""");
        paladin.Event("ActiveAuraBuff", KVEntity.Empty);
        _bed.Step();

        var ctx = Units.Buff(paladin, "Paladin01" + Units.Handle(paladin));
        // For 1000 the expected number equals 100 + log10(1000 − 100 + 1), about 102.9547. For 50
        // the logarithm would be taken of −49, hence the check against NaN as well.
        Assert.Equal(scaled, ctx[key].GetDouble(), 4);
        Assert.False(double.IsNaN(ctx[key].GetDouble()));
    }

    [Fact]
    public void TheExceedBonusReachesEveryHeroAndSummonAndChangesOnlyWithANewTraitLevel()
    {
        // The ally and the summon stand 500 and 900 away, so the bonus cannot depend on a range.
        var paladin = Paladin("""{ "GlobalPhysicalAttackATKRate": 120, "ExceedTraits": { "Paladin08": { "Level": 1, "ActiveSlot": 1 } } }""");
        var ally = Ally("Archer", new Vector3(500, 0, 0));
        var summon = _bed.Unit("Summon", "{}", new Vector3(900, 0, 0));
        _bed.Step();
        Assert.All([paladin, ally, summon], u => Assert.Equal(120, Units.Buff(u, "PaladinExceedGlobalPhysicalATKRate")["BuffPhysicalATKRate"].GetInt()));

        // A new rate alone must not reach the buffs. They keep 120 until the trait's level
        // changes, and then they pick up the 140.
        paladin.entity["GlobalPhysicalAttackATKRate"] = 140;
        _bed.Step();
        Assert.Equal(120, Units.Buff(ally, "PaladinExceedGlobalPhysicalATKRate")["BuffPhysicalATKRate"].GetInt());
        paladin.entity["ExceedTraits"]["Paladin08"]["Level"] = 2;
        _bed.Step();
        Assert.Equal(140, Units.Buff(ally, "PaladinExceedGlobalPhysicalATKRate")["BuffPhysicalATKRate"].GetInt());
    }

    [Theory]
    [InlineData("{}", false, true, true)]
    [InlineData("""{ "Immune": "True" }""", false, false, false)]
    [InlineData("""{ "Aura": "True" }""", true, true, false)]
    public void TheLightningStrikesWithinTheAuraRadiusAndSpecialMonstersOnlyOnceWithTheLockAura(string flags, bool lockAura, bool first, bool second)
    {
        // The splice adds the lock-aura column only when the case asks for it. A plain monster is
        // struck each time, an immune one never, and an Aura one only with that column and only
        // once.
        var paladin = Paladin($$"""{ "LockSkillLightningATKRate": 300, "LockSkillLightningDurationValue": 2 {{(lockAura ? ", \"LockSkillLightningLockAura\": \"True\"" : "")}} }""");
        // Set by hand in place of a running aura. The lightning reads its reach from here, so 40
        // takes in the monster at 30 and leaves out the one at 50.
        paladin.entity["RangeOwnerRange"] = 40;
        // The flags are merged by replacing the opening brace. For the empty case this leaves a
        // comma before the closing brace, which the JSON reader has to accept.
        var monster = _bed.Monster(new Vector3(30, 0, 0), flags.Replace("{", """{ "HP": 100,"""));
        var beyond = _bed.Monster(new Vector3(50, 0, 0));

        // Sent first, so a wrong strike on the monster out of reach would show up as one too many
        // in the first count.
        paladin.Event("LockSkillLightning", beyond.entityLink);
        paladin.Event("LockSkillLightning", monster.entityLink);
        // Kept as a number, because the list goes on growing with the second event.
        int afterFirst = AttackRecorder.Of(paladin).Heard.Count;
        paladin.Event("LockSkillLightning", monster.entityLink);
        int afterSecond = AttackRecorder.Of(paladin).Heard.Count;

        Assert.Equal(first ? 1 : 0, afterFirst);
        Assert.Equal((first ? 1 : 0) + (second ? 1 : 0), afterSecond);
        Assert.Equal(first, Units.HasBuff(monster, "LockSkillLightning" + Units.Handle(paladin)));
        Assert.False(Units.HasBuff(beyond, "LockSkillLightning" + Units.Handle(paladin)));
        if (first)
        {
            var strike = AttackRecorder.Of(paladin).Heard[0].Context;
            // The column is a percentage, so 300 becomes a damage rate of 3, aimed at the struck
            // monster by its handle.
            Assert.Equal(3, strike["DamageRate"].GetDouble(), 9);
            Assert.Equal(Units.Handle(monster), strike["Targets"].First()["Handle"].GetInt());
            Assert.True(Units.HasBuff(monster, "Stun"));
        }
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void TheAttackStunFollowsItsChance(int ratio, bool stuns)
    {
        // The ratios are the two ends of the scale, so the outcome does not hang on the random
        // roll.
        var paladin = Paladin($$"""{ "AttackStunRatio": {{ratio}}, "AttackStunDuration": 1.5 }""");
        for (int i = 0; i < 10; i++)
            paladin.Event("Attack", KVEntity.Empty);
        Assert.All(AttackRecorder.Of(paladin).Heard, h => Assert.Equal(stuns, EntityRead.Has(h.Context["TargetBuff"], "Stun")));
    }

    [Fact]
    public void TheMobileAuraStandsOnThePickedHoldingThroughTheHoldingChangeAndBuffsTheHeroThere()
    {
        // The mode has to be set first, since the picked holding is saved under the name of the
        // current mode.
        KVGame.session["PlayMode"]["Mode"] = "NormalGame";
        var own = _bed.Unit("Holding", """{ "HoldingID": "1", "HeroID": "Paladin" }""", Vector3.Zero);
        var pick = _bed.Unit("Holding", """{ "HoldingID": "2", "HeroID": "Archer" }""", new Vector3(100, 0, 0));
        // The session maps holding ids to the units, and the events below pass these links on as
        // the picked holding.
        KVGame.session["Holdings"]["1"] = own.entityLink;
        KVGame.session["Holdings"]["2"] = pick.entityLink;
        var paladin = Paladin("""{ "AwakenAbilities": { "Awaken_Paladin_MobileActiveAura1": { "Level": 1 } }, "MobileActiveAuraATKRate": 130 }""");
        var archer = _bed.Hero("Archer", """{ "ATKRate": 100, "Holding": "2" }""", new Vector3(100, 0, 0));
        // This hero stands on a holding that was not picked, so the aura must pass it by.
        var bard = _bed.Hero("Bard", """{ "ATKRate": 100, "Holding": "3" }""", new Vector3(200, 0, 0));

        paladin.Event("StartHoldingChange", KVGame.session["Holdings"]["2"]);
        _bed.Step();

        Assert.Equal(Units.Handle(pick), paladin.entity["ChangeHoldingHandle"].GetInt());
        Assert.Equal(-40, paladin.entity["HoldingOffsetZ"].GetInt());
        Assert.Equal(130, archer.entity["ATKRate"].GetDouble(), 9);
        Assert.False(Units.HasBuff(bard, "MobileActiveAuraATKRate"));
        Assert.True(KVGame.session["Paladin"].IsExist());
        // The pick is saved by holding id, not by handle as on the hero's entity.
        Assert.Equal("2", KVGame.session["Player"]["Modes"]["NormalGame"]["Default"]["Paladin"].ToString());

        // Picking the Paladin's own holding ends the aura: the handle, the Archer's bonus and the
        // saved pick must all be gone.
        paladin.Event("StartHoldingChange", KVGame.session["Holdings"]["1"]);
        _bed.Step(2);
        Assert.False(EntityRead.Has(paladin.entity, "ChangeHoldingHandle"));
        Assert.Equal(100, archer.entity["ATKRate"].GetDouble(), 9);
        Assert.False(EntityRead.Has(KVGame.session["Player"]["Modes"]["NormalGame"]["Default"], "Paladin"));
    }
}
