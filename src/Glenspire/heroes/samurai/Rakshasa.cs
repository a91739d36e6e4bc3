using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Samurai;

/// <summary>
/// The Rakshasa form: "ATKRate" × "SuraRakshasaATKRate" percent while it lives, and a devil summoned at the holding
/// whenever the Samurai has no summon and is not slashing (asked again every update until one is listed). The devil
/// strikes at the first step ("Count" 1) of each continuous slash; a kill by its strikes ("Absorb") still counts as
/// the Samurai's kill and feeds the devil a soul. The end unsummons the devil.
/// </summary>
public sealed class Rakshasa : UnitBuff
{
    /// <summary>The context the karma gives the form.</summary>
    public static KVEntity Context()
    {
        var buff = KVEntity.Empty;
        buff["Icon"] = "Sprites/Icons/Ability/icon_samurai03";
        buff["BuffEffect"] = "Effects/SamuraiKarmaN";
        buff["BuffEffectContext"]["Priority"] = "High";
        return buff;
    }

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        StatPair.Begin(buffContext);
        StatPair.SetRate(unit, buffContext, SamuraiKeys.ATKRate, unit.entity[SamuraiKeys.SuraRakshasaATKRate]);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (EntityRead.Has(e, SamuraiKeys.Summons) || EntityRead.Has(e, SamuraiKeys.ContinuousSlash))
            return;
        var summon = KVEntity.Empty;
        KVVectorMath.MakeXYZToEntity(summon["Position"], UnitUtil.GetHoldingPosition(unit));
        summon["SummonDist"] = 0;
        unit.Event("Summon", summon);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.HasEntity && EntityRead.Has(unit.entity, SamuraiKeys.Summons))
            unit.Event("UnsummonAll", KVEntity.Empty);
        StatPair.End(unit, buffContext);
    }

    public void ContinuousSlash(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (context["Count"].GetInt() == 1 && DevilOf(unit) is { } devil)
            devil.Event("DevilAttack", context);
    }

    public void Absorb(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var e = unit.entity;
        if (EntityRead.Has(e, "KillEvent"))
            unit.Event(e["KillEvent"].ToString(), context);
        if (DevilOf(unit) is { } devil)
            devil.Event("Absorb", context);
    }

    /// <summary>The live unit of the first entry of the Samurai's "Summons", or null.</summary>
    public static Unit? DevilOf(Unit samurai)
    {
        var first = EntityRead.Child(samurai.entity, SamuraiKeys.Summons)?.FirstOrDefault();
        return first is not null && samurai.world?.GetUnit(first.GetInt()) is { HasEntity: true } devil ? devil : null;
    }
}
