using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Tinker;

/// <summary>
/// The Tinker's attack turret ("TurretMode" "Attack"): it stands still, shoots as far as its tower range, and each
/// attack starts from the damage rate rate("TurretEnhanceRate") × bonus(the Tinker's "TurretTypeEnhanceRateValue" ×
/// the number of turret kinds on the field).
/// </summary>
public class Turret : UnitUpdator
{
    protected override void OnStart() => TurretRules.Enter(unit!, TinkerKeys.ModeAttack);

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        TurretRules.DeriveStats(self.entity);
        self.entity[TinkerKeys.RangeValue] = self.entity[TinkerKeys.TowerRange];
        TurretRules.StandStill(self);
    }

    protected override void OnEnd() => TurretRules.Leave(unit!);

    /// <summary>Replaces the attack's "DamageRate" by the turret's rate.</summary>
    public void BeforeAttack(KVEntity context)
    {
        var e = entity;
        double rate = KVMath.ToKVRate(e[TinkerKeys.TurretEnhanceRate]);
        if (world?.GetUnit(e["HeroHandle"].GetInt()) is { HasEntity: true } hero && hero.entity[TinkerKeys.TurretTypeEnhanceRateValue])
            rate *= KVMath.ToKVBonus(hero.entity[TinkerKeys.TurretTypeEnhanceRateValue].GetDouble() * KVGame.session[TinkerKeys.TurretType][TinkerKeys.TurretTypeCountValue].GetDouble());
        context["DamageRate"] = rate;
    }

    /// <summary>The player selects this turret (a tap on it or its slot in the turret panel).</summary>
    public void SelectTurret(KVEntity context) => TurretRules.Select(unit!);

    /// <summary>The player's selection moves away from this turret.</summary>
    public void UnselectTurret(KVEntity context) => TurretRules.Unselect(unit!);
}
