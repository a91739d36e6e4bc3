using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster that refuses debuffs: it carries the buff "Immune" (which ends its debuffs and makes
/// <see cref="Unit.AddBuff"/> refuse new ones) from its start and gets it back on every frame it lacks it with its
/// skills free. Every frame it raises the skill check; while "LockSkill" holds the buff is removed, so a locked
/// monster can be debuffed until the lock ends. No chat line.
/// </summary>
public class ImmuneMonster : UnitUpdator
{
    /// <summary>The buff id and class of the protection.</summary>
    public const string Buff = "Immune";

    protected override void OnStart() => AddImmuneBuff();

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        self.Event(MonsterSkill.CheckCustomSkill);
        var e = entity;
        bool locked = MonsterSkill.Locked(e);
        if (locked)
            self.RemoveBuff(Buff);
        else if (!EntityRead.Has(e, UnitKeys.Immuned))
            AddImmuneBuff();
    }

    protected override void OnEnd()
    {
    }

    /// <summary>Gives the monster its "Immune" buff, shown by the effect "Effects/Immune_Aura" at its feet.</summary>
    public void AddImmuneBuff()
    {
        if (unit is not { } self)
            return;
        var immune = KVEntity.Empty;
        immune["BuffEffect"] = "Effects/Immune_Aura";
        var look = immune["BuffEffectContext"];
        look[UnitKeys.Y] = -25;
        look["NoBindRotate"] = true;
        self.AddBuff(Buff, Buff, immune);
    }
}
