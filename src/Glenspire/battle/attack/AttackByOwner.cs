using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.Attack;

/// <summary>
/// Makes a summon's attacks count as its owner's: the hit context is resolved in the owner's name with the
/// summon damage factor, and the summon's view, attack speed and holding follow the owner every frame. A cannon
/// of a "Cannoneer" also carries the cannon rules (<see cref="CannonRules"/>). The owner is looked up by
/// "OwnerHandle" on every use; without one the summon does nothing.
/// </summary>
public sealed class AttackByOwner : UnitUpdator
{
    private static readonly string[] ShotKeys = ["Shoot", "ShootEndEffect", "ShootType", "ShootTime", "ShootSpeed"];
    private readonly OwnerLookup _owner = new();

    public void SetOwner(KVEntity ownerEntity) => OwnerLookup.SetOwner(entity, ownerEntity);

    protected override void OnStart() => _owner.Reset();

    protected override void OnUpdateBehavior()
    {
        if (_owner.Find(unit, nameof(AttackByOwner)) is not { } owner)
            return;
        var e = entity;
        var o = owner.entity;
        EntityWrite.Copy(e, SummonKeys.ViewRange, o);
        EntityWrite.Copy(e, "ATKSpeed", o);
        EntityWrite.Copy(e, UnitKeys.ChangeHoldingHandle, o);
        if (EntityRead.Has(o, "SummonATKSpeedRate"))
        {
            double step = unit!.gameTime.DeltaTime;
            EntityWrite.Number(e, "ATKDelay", EntityRead.Number(e, "ATKDelay") - step * EntityRead.Number(e, "ATKSpeed") * (KVMath.ToKVRate(o["SummonATKSpeedRate"]) - 1));
        }
    }

    protected override void OnEnd() => EntityWrite.Clear(entity, "MassedFirePowerCannonRatioValue");

    /// <summary>The summon's attack (its "Attack" action frame), completed and resolved in the owner's name.</summary>
    public void Attack(KVEntity context)
    {
        if (unit is null || _owner.Find(unit, nameof(AttackByOwner)) is not { } owner)
            return;
        var e = entity;
        if (Utility.IsNullOrFalse(context["Shoot"]))
        {
            foreach (var key in ShotKeys)
                context[key] = e[key];
        }
        if (Utility.IsNullOrFalse(context[SummonKeys.StartPosition]))
            Summoner.WritePosition(context[SummonKeys.StartPosition], unit.position);
        if (Utility.IsNullOrFalse(context[SummonKeys.DamageRate]))
            context[SummonKeys.DamageRate] = 1;
        context[SummonKeys.DamageRate] = context[SummonKeys.DamageRate].GetDouble() * SummonUtil.GetSummonDamageRate(e, owner.entity);
        if (owner.entity[UnitKeys.HeroID].ToString() == "Cannoneer")
            CannonRules.Apply(unit, owner, context);
        if (Utility.IsNullOrFalse(context[SummonKeys.Targets]) && target is { } aim)
            AttackUtil.SetTarget(context[SummonKeys.Targets][SummonKeys.Target], aim);
        AttackUtil.Attack(owner, context);
    }

    /// <summary>Turns the summon to face its target on the ground plane.</summary>
    public void LookTarget(KVEntity context)
    {
        if (unit is null || target is not { } aim)
            return;
        var d = aim.position - unit.position;
        var flat = new Vector3(d.X, 0, d.Z);
        if (flat.LengthSquared() > 1e-10f)
            Transform.LookDirection(flat);
    }

    /// <summary>The summon's end shot, fired for its summoner and resolved in the owner's name.</summary>
    public void SummonEndShoot(KVEntity context)
    {
        if (unit is null || _owner.Find(unit, nameof(AttackByOwner)) is not { } owner)
            return;
        if (Summoner.FindEndShotTarget(unit) is not { } aim)
            return;
        Summoner.FillEndShot(context, aim, unit);
        context[SummonKeys.DamageRate] = SummonUtil.GetSummonDamageRate(entity, owner.entity)
            * KVMath.ToKVRate(owner.entity[SummonKeys.SummonEndShootDamageRate]);
        AttackUtil.Attack(owner, context);
    }
}
