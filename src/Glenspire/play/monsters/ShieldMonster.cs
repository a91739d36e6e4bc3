using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster that raises a shield once when badly hurt: the first frame its "HP" is below 0.3 of "MaxHP" with its
/// skills free, it says "STR_Chat_Shield" and, unless the skill check locks it, gets a shield of "Shield" × "MaxHP"
/// ("MaxShield", "CurrentShield") that takes every hit whole, forgets the hits predicted on it and walks at 0.6 of
/// its speed. When the damage intake has used the shield up ("EndShield") the speed comes back; "MaxShield" stays,
/// so the shield comes once per life.
/// </summary>
public class ShieldMonster : UnitUpdator
{
    /// <summary>The share of "MaxHP" below which the shield goes up.</summary>
    public const double Threshold = 0.3;

    /// <summary>The walking-speed factor while the shield holds.</summary>
    public const double ShieldSpeed = 0.6;

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        var e = entity;
        if (MonsterSkill.Locked(e) || EntityRead.Has(e, MonsterSkillKeys.MaxShield))
            return;
        if (!(EntityRead.Number(e, MonsterKeys.HP) < EntityRead.Number(e, MonsterKeys.MaxHP) * Threshold))
            return;
        MonsterSkill.Chat(self, "STR_Chat_Shield");
        if (!MonsterSkill.Check(self))
            return;
        double shield = EntityRead.Number(e, "Shield") * EntityRead.Number(e, MonsterKeys.MaxHP);
        e[MonsterSkillKeys.MaxShield] = shield;
        e[HitKeys.CurrentShield] = shield;
        self.Event("ClearFutureHit");
        e[UnitKeys.MoveSpeedModify][MonsterSkillKeys.ShieldReason] = ShieldSpeed;
        MonsterSkill.Fired(self);
    }

    protected override void OnEnd()
    {
    }

    /// <summary>The shield is used up: it goes, and so does its slow.</summary>
    public void EndShield(KVEntity context)
    {
        var e = entity;
        e[HitKeys.CurrentShield] = false;
        e[UnitKeys.MoveSpeedModify][MonsterSkillKeys.ShieldReason] = false;
    }
}
