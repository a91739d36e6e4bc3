using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Bard;

/// <summary>The Bard's slowing aura: a slow of the rate of "SpeedRate" and, unless the bearer is immune, its skills locked; a debuff.</summary>
public sealed class SpeedChangeAndLockSkill : UnitBuff
{
    private const string Lock = "SpeedChangeAndLockSkill";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(unit.entity, "LockSkillImmune"))
            unit.entity["LockSkill"][Lock] = true;
        buffContext[UnitKeys.IsDebuff] = true;
        unit.entity[UnitKeys.SpeedModifyAdd][buffContext.ID!] = KVMath.ToKVRate(buffContext["SpeedRate"]);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        unit.entity[UnitKeys.SpeedModifyAdd][buffContext.ID!] = false;
        unit.entity["LockSkill"][Lock] = false;
    }
}

/// <summary>
/// The Bard's discord: hits on the bearer while it stands inside the Bard's aura take the rate of "DiscordDamageRate",
/// and during the March also the rate of "DiscordMarchDamageRate"; without a Bard the buff ends.
/// </summary>
public sealed class DiscordDamageRate : DamageTakenDebuff
{
    protected override bool IsDebuff => false;

    protected override double Factor(Unit unit, KVEntity buffContext, KVEntity hit)
    {
        if (WorldUtil.GetWorldHeroUnit(unit.world, "Bard") is not { } bard)
        {
            buffContext[UnitKeys.End] = true;
            return 1;
        }
        if (!AuraGiver.Within(unit, bard))
            return 1;
        double factor = KVMath.ToKVRate(buffContext["DiscordDamageRate"]);
        if (GlobalBuff.Current.HasBuff("GameSpeed5X", March.SpeedBoost))
            factor *= KVMath.ToKVRate(buffContext["DiscordMarchDamageRate"]);
        return factor;
    }
}

/// <summary>
/// The Bard's rage push-back: every full second the bearer stays inside the Bard's aura pushes the stage's rage timer
/// back by "DiscordRageExtendPerSec", while the stage's push-back so far is at most "MaxDiscordRageExtendValue" plus the
/// session's "MaxDiscordRageExtendAddValue"; without a Bard the buff ends.
/// </summary>
public sealed class DiscordRageExtend : UnitBuff
{
    private const string Residence = "DiscordResidenceTime";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var session = KVGame.session;
        var stage = session["Stage"];
        double cap = buffContext["MaxDiscordRageExtendValue"].GetDouble() + session["MaxDiscordRageExtendAddValue"].GetDouble();
        if (stage["DiscordRageExtendedTime"].GetDouble() > cap)
            return;
        if (WorldUtil.GetWorldHeroUnit(unit.world, "Bard") is not { } bard)
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        if (!AuraGiver.Within(unit, bard))
        {
            buffContext[Residence] = 0;
            return;
        }
        double stay = buffContext[Residence].GetDouble() + unit.time.DeltaTime;
        if (stay >= 1)
        {
            stay -= 1;
            double step = buffContext["DiscordRageExtendPerSec"].GetDouble();
            stage["StageRageTime"] = stage["StageRageTime"].GetDouble() - step;
            stage["DiscordRageExtendedTime"] = stage["DiscordRageExtendedTime"].GetDouble() + step;
        }
        buffContext[Residence] = stay;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }
}
