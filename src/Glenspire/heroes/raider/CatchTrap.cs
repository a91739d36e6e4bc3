using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Raider;

/// <summary>
/// The Raider's catch trap, an obstacle of Type "CatchTrap". The main trap (one at a time, session "CatchTrap")
/// stands 150 back from the end of the path of the Raider's holding (<see cref="PathAnchor"/>, placed again when the
/// holding or the map changes) and cycles "Delay" (hidden, "CatchCoolDown" 20 s) → "Ready" (shown, until a monster
/// comes within "Range") → "Catched" ("CatchDuration" 3 s) → "Delay"; a one-shot trap ("Disposable", session
/// "DisposableCatchTrap") is ready where it was made, catches once and leaves. The modes advance only while session
/// "Stage"."Start" is set. A spring catches every monster within 2 × "Range" at once (<see cref="Catch"/>, or first
/// sent back along its path with <see cref="TrapToStart"/> when the Raider has "TrapToHolding"). Every trap leaves the
/// world once no Raider is in it.
/// </summary>
public class CatchTrap : UnitUpdator
{
    public const string CatchMode = "CatchMode";
    public const string CatchDelay = "CatchDelay";
    public const string MaxCatchDelay = "MaxCatchDelay";
    public const string Delay = "Delay";
    public const string Ready = "Ready";
    public const string Catched = "Catched";

    /// <summary>How far back from the end of its path the main trap stands.</summary>
    public const float PathEndDistance = 150;

    private readonly PathAnchor _anchor = new();

    private bool Disposable => EntityRead.Has(entity, RaiderKeys.Disposable);

    protected override void OnStart()
    {
        var e = entity;
        e["CatchCoolDown"] = 20;
        e["CatchDuration"] = 3;
        _anchor.Forget();
        SetPosition();
        if (Disposable)
        {
            ChangeMode(Ready);
            KVGame.session[RaiderKeys.DisposableCatchTrap][e[UnitKeys.Handle].ToString()] = true;
        }
        else
        {
            ChangeMode(Delay);
            KVGame.session[RaiderKeys.CatchTrap] = unit!.entityLink;
        }
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        if (WorldUtil.GetWorldHeroUnit(world, RaiderKeys.HeroID) is not { HasEntity: true } raider)
        {
            world?.RemoveUnit(self);
            return;
        }
        SetPosition();
        if (!EntityRead.Has(KVGame.session["Stage"], "Start"))
            return;
        var e = entity;
        double dt = self.gameTime.DeltaTime;
        switch (e[CatchMode].ToString())
        {
            case Delay:
                e[CatchDelay] = e[CatchDelay].GetDouble() + dt;
                if (e[CatchDelay].GetDouble() >= e[MaxCatchDelay].GetDouble())
                    ChangeMode(Ready);
                break;
            case Ready:
                Spring(self, raider);
                break;
            default:
                e[CatchDelay] = e[CatchDelay].GetDouble() - dt;
                if (e[CatchDelay].GetDouble() < 0)
                {
                    if (Disposable)
                        world?.RemoveUnit(self);
                    else
                        ChangeMode(Delay);
                }
                break;
        }
    }

    protected override void OnEnd()
    {
        if (unit is not { HasEntity: true })
            return;
        if (Disposable)
            KVGame.session[RaiderKeys.DisposableCatchTrap][entity[UnitKeys.Handle].ToString()] = false;
        else
            KVGame.session[RaiderKeys.CatchTrap] = false;
    }

    /// <summary>
    /// Places the main trap 150 back from the end of the path of the Raider's holding on the current map; a one-shot
    /// trap, or a map without "HoldingPaths", leaves it where it is.
    /// </summary>
    public void SetPosition()
    {
        if (Disposable)
            return;
        var owner = world?.GetUnit(entity[RaiderKeys.OwnerHandle].GetInt());
        _anchor.PlaceForHolding(unit!, owner, -PathEndDistance);
    }

    /// <summary>Enters a mode: "Ready" shows the trap, "Delay" hides it and starts the wait, "Catched" holds for the catch time.</summary>
    public void ChangeMode(string mode)
    {
        var self = unit!;
        var e = entity;
        e[CatchMode] = mode;
        switch (mode)
        {
            case Ready:
                self.Show = true;
                SetAction("IDLE");
                KVEffect.MakeEffect("Effects/Warp_Start", KVEntity.Empty, self);
                break;
            case Delay:
                e[MaxCatchDelay] = e["CatchCoolDown"];
                e[CatchDelay] = 0;
                self.Show = false;
                KVEffect.MakeEffect("Effects/Warp_End", KVEntity.Empty, self);
                break;
            case Catched:
                e[MaxCatchDelay] = e["CatchDuration"];
                e[CatchDelay] = e[MaxCatchDelay];
                self.Show = true;
                SetAction("ATTACK");
                break;
        }
    }

    private void Spring(Unit self, Unit raider)
    {
        float range = (float)EntityRead.Number(entity, "Range");
        if (WorldUtil.GetUnitsArea(world, range, "Monster", self.position, null).Count == 0)
            return;
        var victims = WorldUtil.GetUnitsArea(world, 2 * range, "Monster", self.position, null);
        var r = raider.entity;
        double rune = KVMath.ToKVRate(r[RaiderKeys.RuneCatchTrapATKRate]);
        if (EntityRead.Has(r, "TrapToHolding"))
        {
            var context = TrapToStart.Context(self, KVMath.ToKVRate(entity[RaiderKeys.CatchTrapATKRate]) * 100 * rune, entity["CatchDuration"]);
            foreach (var victim in victims)
                victim.AddBuff(TrapToStart.BuffID, TrapToStart.BuffID, context);
        }
        else
        {
            var context = Catch.Context(KVMath.ToKVRate(r[RaiderKeys.CatchTrapATKRate]) * 100 * rune, entity["CatchDuration"]);
            var at = self.position + new Vector3(0, 5, 0);
            foreach (var victim in victims)
            {
                if (victim.CheckMonsterImmuned())
                    continue;
                victim.AddBuff(Catch.BuffID, Catch.BuffID, context);
                victim.position = at;
            }
        }
        ChangeMode(Catched);
    }
}
