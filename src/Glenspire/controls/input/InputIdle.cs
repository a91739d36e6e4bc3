using Glenspire.Progression.Heroes;
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Engine.Geometry;
using Glenspire.Framework.Session;
using Glenspire.Progression;

namespace Glenspire.Controls.Input;

/// <summary>
/// Waits for a touch: a down on the ground or on a unit taps the world there and starts a pan (<see cref="InputMove"/>),
/// or, on a hero in deploy mode, a hero drag (<see cref="InputDragHero"/>). A down on nothing does nothing. Out of deploy
/// mode a down within reach of a summoned turret (a unit with "TurretMode") selects the nearest one ("SelectTurret"), and
/// a down elsewhere takes the selection away from the turret that had it ("UnselectTurret"). While a hero waits for
/// its holding (session "EntryUp", chosen by the hero list's place button or a reward's deploy), a down on a shown
/// holding puts it there ("EntryDownHero") and taps nothing else.
/// </summary>
public sealed class InputIdle : InputModule
{
    protected override void OnNewDown(Vector2 point, int id)
    {
        if (PlaceSelectedHero(point))
            return;
        if (InputUtil.WorldPick(new Vector3(point, 0), Layers.Ground, Layers.Hero) is not { } hit)
            return;
        var unit = hit.GameObject.GetComponentInParent<Unit>();
        if (unit is not null && KVGame.session[ControlKeys.DeployMode]["On"] && unit.entity[UnitKeys.HeroID] is { } heroID && heroID)
            currMode = new InputDragHero(HeroManager.GetHero(heroID.ToString()), id);
        else
        {
            currMode = new InputMove(id);
            PickTurret(hit.Point);
        }
        InputUtil.Tap(hit.Point);
    }

    /// <summary>The selected hero put into the shown holding under the point; false when none is selected or hit.</summary>
    private static bool PlaceSelectedHero(Vector2 point)
    {
        var selected = KVGame.session["EntryUp"];
        if (!selected || !selected[UnitKeys.HeroID] || InputDragHero.HoldingAt(new Vector3(point, 0)) is not { } holding || holding["Hide"])
            return false;
        KVGame.Command("EntryDownHero", holding);
        return true;
    }

    /// <summary>Ground distance within which a down picks a turret.</summary>
    public const float TurretReach = 10f;

    private static void PickTurret(Vector3 point)
    {
        var world = Battle.World.PZWorld.inst;
        Unit? nearest = null;
        float best = TurretReach * TurretReach;
        foreach (var turret in WorldUtil.GetUnitsArea(world, TurretReach, "Summon", point, u => u.entity["TurretMode"]))
        {
            float d = Framework.Numbers.KVVectorMath.Distance2DSq(turret.position, point);
            if (d <= best)
            {
                best = d;
                nearest = turret;
            }
        }
        if (nearest is not null)
            nearest.Event("SelectTurret", Entity.KVEntity.Empty);
        else if (world?.GetUnit(KVGame.session["SelectedTurret"][UnitKeys.Handle].GetInt()) is { } selected)
            selected.Event("UnselectTurret", Entity.KVEntity.Empty);
    }

    protected override void OnUp(Vector2 point, int id)
    {
    }

    protected override void OnUpdate()
    {
    }
}
