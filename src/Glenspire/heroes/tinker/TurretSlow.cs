using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Tinker;

/// <summary>The Tinker's slow turret ("TurretMode" "Slow"): it stands still and keeps its slowing aura on the monsters around it.</summary>
public class TurretSlow : UnitUpdator
{
    private readonly TurretAura _aura = new();

    protected override void OnStart() => TurretRules.Enter(unit!, TinkerKeys.ModeSlow);

    protected override void OnUpdateBehavior()
    {
        TurretRules.DeriveStats(entity);
        TurretRules.StandStill(unit!);
        _aura.Step(unit!, TurretAura.Kind.Slow);
    }

    protected override void OnEnd()
    {
        _aura.Remove();
        TurretRules.Leave(unit!);
    }

    /// <summary>The player selects this turret (a tap on it or its slot in the turret panel).</summary>
    public void SelectTurret(KVEntity context) => TurretRules.Select(unit!);

    /// <summary>The player's selection moves away from this turret.</summary>
    public void UnselectTurret(KVEntity context) => TurretRules.Unselect(unit!);
}
