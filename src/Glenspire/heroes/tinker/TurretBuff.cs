using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Tinker;

/// <summary>The Tinker's buff turret ("TurretMode" "Buff"): it stands still and keeps its attack aura on the units around it.</summary>
public class TurretBuff : UnitUpdator
{
    private readonly TurretAura _aura = new();

    protected override void OnStart()
    {
        entity[TinkerKeys.RangeBuffs] = false;
        TurretRules.Enter(unit!, TinkerKeys.ModeBuff);
    }

    protected override void OnUpdateBehavior()
    {
        TurretRules.DeriveStats(entity);
        TurretRules.StandStill(unit!);
        _aura.Step(unit!, TurretAura.Kind.Attack);
    }

    protected override void OnEnd()
    {
        entity[TinkerKeys.RangeBuffs] = false;
        TurretRules.Leave(unit!);
        _aura.Remove();
    }

    /// <summary>The player selects this turret (a tap on it or its slot in the turret panel).</summary>
    public void SelectTurret(KVEntity context) => TurretRules.Select(unit!);

    /// <summary>The player's selection moves away from this turret.</summary>
    public void UnselectTurret(KVEntity context) => TurretRules.Unselect(unit!);
}
