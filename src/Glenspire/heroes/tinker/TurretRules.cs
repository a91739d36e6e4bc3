using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using static Glenspire.Heroes.Tinker.TinkerKeys;

namespace Glenspire.Heroes.Tinker;

/// <summary>What every turret kind does alike: entering and leaving session "Turrets", and standing still.</summary>
public static class TurretRules
{
    /// <summary>Squared ground distance from its destination beyond which a standing turret is put there at once.</summary>
    public const float SnapDistanceSquared = 0.1f;

    /// <summary>Writes the turret's "TurretMode" and enters it in session "Turrets".</summary>
    public static void Enter(Unit turret, string mode)
    {
        turret.entity[TurretMode] = mode;
        UnitRegistry.Register(turret, Turrets);
        KVGame.session[Turrets][turret.entity[UnitKeys.Handle].ToString()][TurretMode] = mode;
    }

    /// <summary>Takes the turret out of session "Turrets".</summary>
    public static void Leave(Unit turret) => UnitRegistry.Unregister(turret, Turrets);

    /// <summary>A turret never walks: one that is farther than the snap distance from its destination is put on it.</summary>
    public static void StandStill(Unit turret)
    {
        if (KVVectorMath.Distance2DSq(turret.dest, turret.position) > SnapDistanceSquared)
            turret.position = turret.dest;
    }
}
