using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Crossbowman;

/// <summary>
/// The Crossbowman's fake target, an obstacle standing at its "Offset" from the hero: the hero's aim is fixed on it
/// while the attack hold lasts. It removes itself when the Crossbowman is gone or leaves the holding it had when the
/// target was made, and follows the hero when the map is rebuilt.
/// </summary>
public sealed class FakeTarget : UnitUpdator
{
    protected override void OnStart()
    {
        var e = entity;
        if (CrossbowMan.Find(world) is { } hero)
        {
            e["CrossbowManHolding"] = hero.entity["Holding"];
            e["CrossbowManFound"] = true;
        }
        e["CurrentMapID"] = KVGame.session["Map"]["MapID"];
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (CrossbowMan.Find(world) is not { } hero || !EntityRead.Has(e, "CrossbowManFound") || hero.entity["Holding"] != e["CrossbowManHolding"])
        {
            world?.RemoveUnit(self);
            return;
        }
        var map = KVGame.session["Map"]["MapID"];
        if (map != e["CurrentMapID"])
        {
            Follow(self, hero);
            e["CurrentMapID"] = map;
        }
    }

    protected override void OnEnd() => KVGame.session["FakeTarget"] = false;

    /// <summary>Takes the new offset and stands there; without a Crossbowman it removes itself.</summary>
    public void SetTargetPosition(KVEntity context)
    {
        if (unit is not { } self)
            return;
        if (CrossbowMan.Find(world) is not { } hero)
        {
            world?.RemoveUnit(self);
            return;
        }
        self.entity["Offset"] = context["Offset"];
        Follow(self, hero);
    }

    private static void Follow(Unit self, Unit hero) =>
        self.position = hero.position + KVVectorMath.ExtractEntityXYZ(self.entity["Offset"]);

    /// <summary>The offset an obstacle context gives by default: 100 toward -X.</summary>
    public static readonly Vector3 DefaultOffset = new(-100, 0, 0);
}
