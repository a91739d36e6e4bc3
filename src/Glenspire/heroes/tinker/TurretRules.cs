using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Tinker;

/// <summary>
/// What every turret kind does alike: entering and leaving session "Turrets", standing still, and being the player's
/// selected turret (session "SelectedTurret", a link to the turret, with the selection highlight on its model; one at a
/// time, gone with the turret).
/// </summary>
public static class TurretRules
{
    /// <summary>Squared ground distance from its destination beyond which a standing turret is put there at once.</summary>
    public const float SnapDistanceSquared = 0.1f;

    /// <summary>Writes the turret's "TurretMode" and enters it in session "Turrets".</summary>
    public static void Enter(Unit turret, string mode)
    {
        turret.entity[TinkerKeys.TurretMode] = mode;
        turret.entity[TinkerKeys.TurretName] = "STR_Turret_" + mode;
        UnitRegistry.Register(turret, TinkerKeys.Turrets);
        KVGame.session[TinkerKeys.Turrets][turret.entity[UnitKeys.Handle].ToString()][TinkerKeys.TurretMode] = mode;
    }

    /// <summary>Takes the turret out of session "Turrets".</summary>
    public static void Leave(Unit turret)
    {
        if (IsSelected(turret))
            KVGame.session[TinkerKeys.SelectedTurret] = false;
        UnitRegistry.Unregister(turret, TinkerKeys.Turrets);
    }

    /// <summary>Makes the turret the selected one (the one selected before loses its highlight).</summary>
    public static void Select(Unit turret)
    {
        if (turret.world?.GetUnit(KVGame.session[TinkerKeys.SelectedTurret][UnitKeys.Handle].GetInt()) is { } before && before != turret)
            Unselect(before);
        turret.EnableShaderKeyword(Battle.World.Factory.Selectable.SelectKeyword);
        KVGame.session[TinkerKeys.SelectedTurret] = turret.entityLink;
    }

    /// <summary>Takes the turret's selection away (nothing for a turret that is not selected).</summary>
    public static void Unselect(Unit turret)
    {
        turret.DisableShaderKeyword(Battle.World.Factory.Selectable.SelectKeyword);
        if (IsSelected(turret))
            KVGame.session[TinkerKeys.SelectedTurret] = false;
    }

    /// <summary>Whether the turret is the selected one.</summary>
    public static bool IsSelected(Unit turret) =>
        turret.HasEntity && KVGame.session[TinkerKeys.SelectedTurret] && KVGame.session[TinkerKeys.SelectedTurret][UnitKeys.Handle] == turret.entity[UnitKeys.Handle];

    /// <summary>
    /// Derives the turret's attack speed and ranges ("ATKSpeed", "Range", "TowerRange", "ViewRange") by the stat
    /// engine's rules when they are missing or "Range" no longer follows "RangeValue", so a turret the stat pump has
    /// not reached yet still shoots and spreads its auras as far as its stats say.
    /// </summary>
    public static void DeriveStats(KVEntity turret)
    {
        if (!turret["ATKSpeed"])
            UnitUtil.RecalcATKSpeed(turret);
        if (!turret[TinkerKeys.TowerRange] || turret["Range"] != turret[TinkerKeys.RangeValue])
            UnitUtil.RecalcRange(turret);
    }

    /// <summary>A turret never walks: one that is farther than the snap distance from its destination is put on it.</summary>
    public static void StandStill(Unit turret)
    {
        if (KVVectorMath.Distance2DSq(turret.dest, turret.position) > SnapDistanceSquared)
            turret.position = turret.dest;
    }
}
