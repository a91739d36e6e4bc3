using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster that rages when its health runs low: below half of its "MaxHP" (strictly) it says "STR_Chat_Fever"
/// and, unless the skill check locks it, walks 1.75 times as fast for 5 seconds of its clock, once per life. A
/// "RageBoss" (a boss of level 50 or more) rages instead below 20 % and walks twice as fast until it dies. Nothing
/// while its skills are locked or it rages already.
/// </summary>
public class RageMonster : UnitUpdator
{
    /// <summary>The share of "MaxHP" below which a "RageBoss" rages.</summary>
    public const double BossThreshold = 0.2;

    /// <summary>The seconds a monster that is no "RageBoss" rages.</summary>
    public const double Duration = 5;

    private const string TargetHPRate = "TargetHPRate";
    private const string Raged = "Raged";

    protected override void OnStart() => entity[TargetHPRate] = 0.5;

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        var e = entity;
        if (MonsterSkill.Locked(e) || (EntityRead.Child(e, UnitKeys.Buffs) is { } buffs && EntityRead.Has(buffs, Buffs.Rage.Class)))
            return;
        bool boss = EntityRead.Has(e, MonsterKeys.RageBoss);
        bool below = boss
            ? EntityRead.Number(e, MonsterKeys.HP) < EntityRead.Number(e, MonsterKeys.MaxHP) * BossThreshold
            : MonsterSkill.HPRate(e) < EntityRead.Number(e, TargetHPRate);
        if (!below || EntityRead.Has(e, Raged))
            return;
        MonsterSkill.Chat(self, "STR_Chat_Fever");
        if (!MonsterSkill.Check(self))
            return;
        var rage = KVEntity.Empty;
        rage[UnitKeys.FixDuration] = true;
        if (!boss)
        {
            rage[UnitKeys.Duration] = Duration;
            e[Raged] = true;
        }
        self.AddBuff(Buffs.Rage.Class, Buffs.Rage.Class, rage);
        MonsterSkill.Fired(self);
    }

    protected override void OnEnd()
    {
    }
}
