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
/// or, on a hero in deploy mode, a hero drag (<see cref="InputDragHero"/>). A down on nothing does nothing.
/// </summary>
public sealed class InputIdle : InputModule
{
    protected override void OnNewDown(Vector2 point, int id)
    {
        if (InputUtil.WorldPick(new Vector3(point, 0), Layers.Ground, Layers.Hero) is not { } hit)
            return;
        var unit = hit.GameObject.GetComponentInParent<Unit>();
        if (unit is not null && KVGame.session[ControlKeys.DeployMode]["On"] && unit.entity[UnitKeys.HeroID] is { } heroID && heroID)
            currMode = new InputDragHero(HeroManager.GetHero(heroID.ToString()), id);
        else
            currMode = new InputMove(id);
        InputUtil.Tap(hit.Point);
    }

    protected override void OnUp(Vector2 point, int id)
    {
    }

    protected override void OnUpdate()
    {
    }
}
