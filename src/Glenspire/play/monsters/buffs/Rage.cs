using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Play.Monsters.Buffs;

/// <summary>
/// A raging monster: while it lasts its walking speed is multiplied by 1.75 ("MoveSpeedModify"."Rage"), by 2 on a
/// "RageBoss", and the effect "Effects/Rage" burns on it (for the buff's "Duration" when it has one).
/// </summary>
public sealed class Rage : UnitBuff
{
    /// <summary>The buff id and class, and the reason under "MoveSpeedModify".</summary>
    public const string Class = "Rage";

    /// <summary>The speed factors of a raging monster and of a raging "RageBoss".</summary>
    public const double Speed = 1.75;

    /// <inheritdoc cref="Speed"/>
    public const double BossSpeed = 2.0;

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e[UnitKeys.MoveSpeedModify][Class] = EntityRead.Has(e, MonsterKeys.RageBoss) ? BossSpeed : Speed;
        buffContext[UnitKeys.Bind] = e[UnitKeys.Handle];
        buffContext[UnitKeys.Time] = e[UnitKeys.Time];
        KVEffect.MakeEffect("Effects/Rage", buffContext, unit);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => unit.entity[UnitKeys.MoveSpeedModify][Class] = false;
}
