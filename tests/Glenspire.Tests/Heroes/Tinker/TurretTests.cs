/*
 * Builds turrets directly as units with a chosen component, without the summoner, and checks what
 * they do to themselves, their allies and monsters. Turret writes the owner's handles by hand, so
 * values on the bed's Tinker can still be reached. Auras need frames: after a step, those in range
 * carry a buff keyed by the ability's name plus the turret's handle, and it goes when the turret
 * is removed. The walking and attack rate tests call the code directly and run no frame.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Tinker;

namespace Glenspire.Tests.Heroes.Tinker;

/// <summary>The turrets: standing still, the attack turret's rate, the auras and their buffs, the super robot's chase.</summary>
public sealed class TurretTests : IDisposable
{
    private const string ATKRow = """ "Abilities": { "Tinker08": { "Learned": "True", "Level": 1, "BuffATKRate": 20, "BuffCondition": "Ranged|Melee" } } """;

    /// <summary>
    /// The enhancement per kind sits on the Tinker and not on a turret, so the rate test also shows
    /// that a turret looks it up through its owner.
    /// </summary>
    private readonly TinkerBed _t = new(ATKRow + """, "TurretTypeEnhanceRateValue": 10 """);

    public void Dispose() => _t.Dispose();

    /// <summary>A turret of the kind with the keys, standing at the point, owned by the bed's Tinker.</summary>
    private Unit Turret(Type kind, string json, Vector3 at)
    {
        var turret = _t.Bed.Hero("Tinker", json, at, kind);
        turret.entity["Tag"] = "Summon";
        turret.entity["HeroHandle"] = _t.E["Handle"];
        turret.entity["OwnerHandle"] = _t.E["Handle"];
        return turret;
    }

    private Unit Ally(Vector3 at) => _t.Bed.Hero("Archer", """{ "ATKRate": 100, "ATKType": "Ranged" }""", at);

    /// <summary>
    /// The two offsets enclose the snap distance: 0.3 leaves the turret at 0, while 0.32 puts it on
    /// its destination in one call.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.32f, true)]
    public void ATurretNeverWalksItIsPutOnItsDestinationBeyondTheSnapDistance(float off, bool snaps)
    {
        var turret = Turret(typeof(Glenspire.Heroes.Tinker.Turret), """{ "BattleAI": "Turret" }""", Vector3.Zero);
        turret.dest = new Vector3(off, 0, 0);

        TurretRules.StandStill(turret);

        Assert.Equal(snaps ? off : 0, turret.position.X, 5);
    }

    /// <summary>
    /// The factors multiply: 1.5 x (1 + 3 x 0.1) = 1.95. Without an own enhancement 1.3 remains,
    /// and without a count of kinds 1.5.
    /// </summary>
    [Theory]
    [InlineData(""" "TurretEnhanceRate": 150 """, 3, 1.95)]
    [InlineData("", 3, 1.3)]
    [InlineData(""" "TurretEnhanceRate": 150 """, 0, 1.5)]
    public void TheAttackTurretsRateGrowsWithItsEnhancementAndTheKindsOnTheField(string columns, int kinds, double rate)
    {
        var turret = Turret(typeof(Glenspire.Heroes.Tinker.Turret), "{ " + columns + " }", Vector3.Zero);
        // Written straight into the session. No frame runs before BeforeAttack, so the Tinker's
        // census cannot replace the number.
        if (kinds > 0)
            KVGame.session["TurretType"]["TurretTypeCountValue"] = kinds;
        // The 7 must be overwritten, not multiplied, as the expected rates contain no trace of it.
        var attack = HeroBed.Json("""{ "DamageRate": 7 }""");

        turret.GameObject.GetComponent<Glenspire.Heroes.Tinker.Turret>()!.BeforeAttack(attack);

        Assert.Equal(rate, attack["DamageRate"].GetDouble(), 6);
    }

    [Fact]
    public void TwoBuffTurretsGiveAnAllyTwoAuraBuffsWhoseRatesMultiplyAndEachGoesWithItsTurret()
    {
        var one = Turret(typeof(TurretBuff), BuffTurret(30), new Vector3(5, 0, 0));
        var two = Turret(typeof(TurretBuff), BuffTurret(30), new Vector3(-5, 0, 0));
        var ally = Ally(Vector3.Zero);
        _t.Step(2);

        string key = "Tinker08" + one.entity["Handle"].ToString();
        // The handle has to give the same text as a node and as an integer, since the buff keys
        // are built from it.
        Assert.Equal("Tinker08" + one.entity["Handle"].GetInt(), key);
        Assert.True(Units.HasBuff(ally, key));
        Assert.True(Units.HasBuff(ally, "Tinker08" + two.entity["Handle"].ToString()));
        // 100 x 1.2 x 1.2 = 144. Separate keys per turret let both buffs stand side by side, and
        // removing one turret leaves 120.
        Assert.Equal(144, ally.entity["ATKRate"].GetDouble(), 6);

        _t.Bed.World.RemoveUnit(two);
        _t.Step(2);
        Assert.Equal(120, ally.entity["ATKRate"].GetDouble(), 6);
        Assert.True(Units.HasBuff(ally, key));
    }

    [Fact]
    public void ABoostedBuffTurretRaisesItsAuraAtOnceAndItFallsBackWhenTheBoostEnds()
    {
        var turret = Turret(typeof(TurretBuff), BuffTurret(30), new Vector3(5, 0, 0));
        var ally = Ally(Vector3.Zero);
        _t.Step(2);

        // Stands in for a running boost: 100 x 1.2 x 1.5 = 180. Writing false afterwards counts as
        // no boost, and one frame is enough for the ally to follow either way.
        turret.entity["BuffATKAdd"] = 150;
        _t.Step();
        Assert.Equal(180, ally.entity["ATKRate"].GetDouble(), 6);

        turret.entity["BuffATKAdd"] = false;
        _t.Step();
        Assert.Equal(120, ally.entity["ATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void AMonsterConditionPutsTheAttackAuraOnTheMonstersInsteadOfTheSide()
    {
        // Only the condition differs from the usual row. Monster and ally stand equally far away,
        // so the side alone decides who gets the buff.
        var turret = Turret(typeof(TurretBuff), BuffTurret(30).Replace("Ranged|Melee", "Monster"), Vector3.Zero);
        var monster = _t.Monster(new Vector3(3, 0, 0));
        var ally = Ally(new Vector3(-3, 0, 0));
        _t.Step(2);

        string key = "Tinker08" + turret.entity["Handle"].ToString();
        Assert.True(Units.HasBuff(monster, key));
        Assert.False(Units.HasBuff(ally, key));
    }

    [Fact]
    public void TheAuraRadiusFollowsTheAccountsBoostsAndTheEffectScaleUsesTheWholeRadius()
    {
        KVGame.session["Options"]["RangeBuffEffect"] = true;
        _t.Bed.Attack.Bed.Runtime.Templates.Register("Effects/TestTurretAura", _ => { });
        // The replacements match the text BuffTurret writes, spaces included. If that text changes
        // they silently do nothing and the aura keys go missing.
        string row = BuffTurret(0).Replace("\"TowerRange\": 0", "\"TowerRange\": 7, \"AuraRangeAddValue\": 0.8")
            .Replace("\"Level\": 1,", "\"Level\": 1, \"RangeBuffAura\": \"Effects/TestTurretAura\", \"RangeBuffAuraScaleBase\": 0.5,");
        var turret = Turret(typeof(TurretBuff), row, Vector3.Zero);
        _t.Step();

        var aura = Assert.Single(_t.Bed.Attack.Bed.Runtime.FindComponents<Glenspire.Battle.World.Effects.KVEffect>(), e => e.Name == "Effects/TestTurretAura");
        Assert.Equal(7.8, turret.entity["RangeOwnerRange"].GetDouble(), 6);
        // The scale takes whole units only: 7.8 counts as 7, and 7 x 0.5 = 3.5. Later 9.8 counts
        // as 9 and gives 4.5.
        Assert.Equal(3.5, aura.context["Scale"].GetDouble(), 6);

        // The account's boosts reach the stats through this client, so it is put in place before
        // the row is written. The active bonus of 2 lifts the radius from 7.8 to 9.8 on the
        // existing effect.
        Glenspire.Battle.World.Units.BattleStats.Current = new Glenspire.Progression.Boosts.GlobalBuffClient();
        KVGame.session["GlobalBuffs"]["AuraRangeAddValue"]["TestAuraBoost"] = HeroBed.Json("""{ "Bonus": 2, "Active": "True" }""");
        _t.Step();
        Assert.Equal(9.8, turret.entity["RangeOwnerRange"].GetDouble(), 6);
        Assert.Equal(4.5, aura.context["Scale"].GetDouble(), 6);
    }

    /// <summary>
    /// A speed rate of 70 is a slow of 30 points. A boost of 50 makes that 45, which leaves 55 and
    /// a factor of 0.55.
    /// </summary>
    [Theory]
    [InlineData(0, 70, 0.7)]
    [InlineData(50, 55, 0.55)]
    public void TheSlowTurretSlowsTheMonstersInRangeTheBoostAddingPercentPoints(double boost, double speed, double factor)
    {
        var turret = Turret(typeof(TurretSlow),
            """{ "BattleAI": "TurretSlow", "TowerRange": 30, "AwakenAbilities": { "Awaken_Tinker_SlowTurret1": { "Level": 1, "SlowBuffRate": 70 } } }""", Vector3.Zero);
        if (boost > 0)
            turret.entity["SlowTurretBoostRateValue"] = boost;
        var near = _t.Monster(new Vector3(10, 0, 0));
        // At 40 it is outside the range of 30 and must stay without the buff.
        var far = _t.Monster(new Vector3(40, 0, 0));
        _t.Step(2);

        string key = "Awaken_Tinker_SlowTurret1" + turret.entity["Handle"].ToString();
        Assert.Equal(speed, Units.Buff(near, key)["SpeedRate"].GetDouble(), 6);
        Assert.Equal(factor, near.entity["SpeedModifyAdd"][key].GetDouble(), 6);
        Assert.False(Units.HasBuff(far, key));

        _t.Bed.World.RemoveUnit(turret);
        _t.Step(2);
        // The speed factor is stored under the turret's own key, so it can be withdrawn without
        // touching factors from elsewhere.
        Assert.False(EntityRead.Has(near.entity["SpeedModifyAdd"], key));
    }

    /// <summary>
    /// The number is written in the invariant culture, because a decimal comma would break the
    /// JSON.
    /// </summary>
    private static string BuffTurret(double range) =>
        """{ "BattleAI": "TurretBuff", "TowerRange": """ + range.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + """, "Abilities": { "Tinker08": { "Learned": "True", "Level": 1, "BuffATKRate": 120, "BuffCondition": "Ranged|Melee" } } }""";
}
