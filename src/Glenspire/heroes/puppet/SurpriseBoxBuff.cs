using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Puppet;

/// <summary>
/// The surprise box's blast on a monster, for as long as the monster lives: its "DefenseType" becomes
/// "SurpriseBoxDefenseType" (the one it had is kept in "OldDefenseType" and comes back at the end; a monster under a
/// fixed defence type keeps its own), it is stunned for "StunDuration" and, once that many seconds of its "Game" clock
/// have passed, frightened for "FearDuration". A later blast restarts it ("ResetBuff").
/// </summary>
public sealed class SurpriseBoxBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (EntityRead.Has(buffContext, "SurpriseBoxDefenseType") && !EntityRead.Has(e, PuppetKeys.FixedDefenseType))
        {
            if (EntityRead.Has(e, PuppetKeys.OldDefenseType))
                e[PuppetKeys.DefenseType] = e[PuppetKeys.OldDefenseType];
            e[PuppetKeys.OldDefenseType] = e[PuppetKeys.DefenseType];
            e[PuppetKeys.DefenseType] = buffContext["SurpriseBoxDefenseType"];
        }
        if (EntityRead.Has(buffContext, "StunDuration"))
        {
            var stun = KVEntity.Empty;
            stun[UnitKeys.Duration] = buffContext["StunDuration"];
            stun[UnitKeys.IsDebuff] = true;
            unit.AddBuff("SurpriseBoxStun", "Stun", stun);
        }
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, "FearDuration"))
            return;
        double time = buffContext["Time"].GetDouble() + unit.gameTime.DeltaTime;
        buffContext["Time"] = time;
        if (time < buffContext["StunDuration"].GetDouble())
            return;
        var fear = KVEntity.Empty;
        fear[UnitKeys.Duration] = buffContext["FearDuration"];
        fear[UnitKeys.IsDebuff] = true;
        unit.AddBuff("SurpriseBoxFear", "Fear", fear);
        buffContext["FearDuration"] = false;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        if (EntityRead.Has(buffContext, "SurpriseBoxDefenseType") && EntityRead.Has(e, PuppetKeys.OldDefenseType))
        {
            e[PuppetKeys.DefenseType] = e[PuppetKeys.OldDefenseType];
            e[PuppetKeys.OldDefenseType] = false;
        }
    }
}
