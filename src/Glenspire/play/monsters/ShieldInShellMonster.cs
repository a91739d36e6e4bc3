using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster that hides in its shell at the first damage: the first frame its "HP" is below "MaxHP" with its skills
/// free, it says "STR_Chat_ShieldInShell" and, unless the skill check locks it, closes a shell of 5 × "MaxHP" that
/// takes every hit whole: it stands still ("MoveSpeedModify"."Shield" = 0), its body is hidden and the shell part
/// of "CustomAttach"."Custom" shown. The shell opens for good ("Detached") once it is used up or more than 5 seconds
/// of the system clock (<see cref="KVSystem.Now"/>, not the game clock) after it closed.
/// </summary>
public class ShieldInShellMonster : UnitUpdator
{
    /// <summary>The shell's size in "MaxHP".</summary>
    public const double ShellSize = 5;

    /// <summary>The seconds of system time after which the shell opens.</summary>
    public const double ShellSeconds = 5.0;

    /// <summary>The id of the shell part.</summary>
    public const string ShellPart = "Custom";

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        var e = entity;
        if (EntityRead.Has(e, MonsterSkillKeys.MaxShield))
        {
            if (!EntityRead.Has(e, MonsterSkillKeys.Detached)
                && (KVSystem.Now - KVDateTimeUtil.ToDateTime(e[MonsterSkillKeys.ShieldTime])).TotalSeconds > ShellSeconds)
                EndShield(KVEntity.Empty);
            return;
        }
        if (MonsterSkill.Locked(e) || !(EntityRead.Number(e, MonsterKeys.HP) < EntityRead.Number(e, MonsterKeys.MaxHP)))
            return;
        MonsterSkill.Chat(self, "STR_Chat_ShieldInShell");
        if (!MonsterSkill.Check(self))
            return;
        double shell = ShellSize * EntityRead.Number(e, MonsterKeys.MaxHP);
        e[MonsterSkillKeys.MaxShield] = shell;
        e[HitKeys.CurrentShield] = shell;
        self.Event("ClearFutureHit");
        // A set factor of 0: the monster stands still.
        e[UnitKeys.MoveSpeedModify][MonsterSkillKeys.ShieldReason] = 0;
        e[MonsterSkillKeys.ShieldTime] = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        self.AttachObject(ShellPart, e["CustomAttach"][ShellPart]);
        self.Show = false;
        MonsterSkill.Fired(self);
    }

    /// <summary>
    /// A monster that leaves the world inside its shell shows its body again, so the pooled unit does not come back
    /// hidden with its next monster (the shell part itself is detached with the unit's other parts).
    /// </summary>
    protected override void OnEnd()
    {
        var e = entity;
        if (unit is { } self && EntityRead.Has(e, MonsterSkillKeys.MaxShield) && !EntityRead.Has(e, MonsterSkillKeys.Detached))
            self.Show = true;
    }

    /// <summary>The shell opens (used up or timed out): the part goes, the body shows, the monster walks again; for good.</summary>
    public void EndShield(KVEntity context)
    {
        var e = entity;
        if (unit is { } self)
        {
            self.DetachObject(ShellPart);
            self.Show = true;
        }
        e[HitKeys.CurrentShield] = false;
        e[UnitKeys.MoveSpeedModify][MonsterSkillKeys.ShieldReason] = false;
        e[MonsterSkillKeys.Detached] = true;
    }
}
