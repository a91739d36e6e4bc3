using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster that heals itself once when badly hurt: on every frame with "HP" / "MaxHP" below 0.2, before it ever
/// healed ("SelfHealDone"), and with its skills free, it gives itself the buff "SelfHealToMaxHP" for 10 seconds:
/// "SelfHeal" percent of "MaxHP" every "SelfHealTick" seconds. Every such frame renews the buff, so it lasts while
/// the monster stays below 20 % and 10 seconds more; its end marks the heal as used for this monster's life.
/// </summary>
public class SelfHealMonster : UnitUpdator
{
    /// <summary>The share of "MaxHP" below which the monster heals itself.</summary>
    public const double Threshold = 0.2;

    /// <summary>The seconds the heal runs after the last frame below the threshold.</summary>
    public const double Duration = 10;

    /// <summary>The buff id and class of the heal.</summary>
    public const string Buff = "SelfHealToMaxHP";

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        var e = entity;
        if (MonsterSkill.Locked(e))
            return;
        if (!(MonsterSkill.HPRate(e) < Threshold) || EntityRead.Has(e, Buffs.SelfHealToMaxHP.Done))
            return;
        if (!MonsterSkill.Check(self))
            return;
        var heal = KVEntity.Empty;
        heal[Buffs.SelfHealToMaxHP.HealValue] = e[MonsterKeys.MaxHP].GetDouble() * KVMath.ToKVRate(e["SelfHeal"]);
        heal[Buffs.SelfHealToMaxHP.Tick] = e[Buffs.SelfHealToMaxHP.Tick];
        heal[UnitKeys.Duration] = Duration;
        heal["BuffEffect"] = "Effects/SelfHeal";
        var look = heal["BuffEffectContext"];
        look[UnitKeys.Bind] = e[UnitKeys.Handle];
        look["Scale"] = 1.7;
        look["NoBindRotate"] = true;
        self.AddBuff(Buff, Buff, heal);
    }

    protected override void OnEnd()
    {
    }
}
