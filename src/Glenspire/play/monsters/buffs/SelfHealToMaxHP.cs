using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Play.Monsters.Buffs;

/// <summary>
/// A monster's self-heal: at its start the monster says "STR_Chat_SelfHeal" and its skill counts as fired
/// ("CustomSkill"); then, whenever more than "SelfHealTick" seconds of the unit's clock have gathered, it gains
/// "HealValue" HP, never above "MaxHP", at most once per update and never while the monster has "CantHeal". Its
/// end sets "SelfHealDone": the monster never heals itself again.
/// </summary>
public sealed class SelfHealToMaxHP : UnitBuff
{
    /// <summary>The HP one heal gives (buff context).</summary>
    public const string HealValue = "HealValue";

    /// <summary>The seconds between two heals (monster row and buff context).</summary>
    public const string Tick = "SelfHealTick";

    /// <summary>The mark of a monster whose self-heal has been used.</summary>
    public const string Done = "SelfHealDone";

    private const string Gathered = "Tick";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        MonsterSkill.Chat(unit, "STR_Chat_SelfHeal", withIcon: false);
        MonsterSkill.Fired(unit);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (EntityRead.Has(e, "CantHeal"))
            return;
        double tick = EntityRead.Number(buffContext, Gathered) + unit.time.DeltaTime;
        double period = EntityRead.Number(buffContext, Tick);
        if (tick > period)
        {
            tick -= period;
            e[MonsterKeys.HP] = Math.Min(EntityRead.Number(e, MonsterKeys.HP) + EntityRead.Number(buffContext, HealValue),
                EntityRead.Number(e, MonsterKeys.MaxHP));
        }
        buffContext[Gathered] = tick;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => unit.entity[Done] = true;
}
