using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes.Hawkrider;

namespace Glenspire.Heroes.Striker;

/// <summary>
/// A monster thrown into the air ("Duration", "CasterHandle", "IsDebuff"; the Striker's combo and the tornadoes give
/// it). The lift is the caster's entry "ToAir".&lt;caster&gt; in the air and ground registry (<see cref="AirGround"/>):
/// the monster is in the air while it lasts and is held by the caster (<see cref="Pin"/>: "CantMove" and
/// "CantMovable", its stun action) unless hold-immune; it spins 45° each buff step and comes down at once when it
/// enrages or turns speed-immune. At the end, with a Hawk Rider ("HawkRiderHandle") in the world, the Hawk Rider
/// strikes it, and unless the strike removed it it may be left falling (<see cref="FallDebuff"/>) and, with the
/// nature synergy, hexed by the first nature partner; then its air state follows what lifts and groundings remain and
/// it walks again when nothing holds it.
/// </summary>
public class AirBorne : UnitBuff
{
    /// <summary>The spin of one buff step, in degrees.</summary>
    public const float SpinDegrees = 45;

    /// <summary>Whether this is the raid boss's form (no displacement hold, no stun action, turning eyes instead).</summary>
    protected virtual bool RaidForm => false;

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        buffContext[UnitKeys.IsDebuff] = true;
        string caster = Caster(buffContext);
        AirGround.Lift(e, caster);
        Pin.Hold(unit, caster, movable: !RaidForm, stun: !RaidForm);
        if (RaidForm)
            AttachEyes(unit);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (RaidForm)
            return;
        var e = unit.entity;
        if (EntityRead.Has(e, HawkKeys.StageRage) || EntityRead.Has(e, HawkKeys.SpeedChangeImmune))
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        unit.Transform.RotateAroundUp(SpinDegrees);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        try
        {
            Land(unit, buffContext);
        }
        finally
        {
            // A pooled boss must not keep the eyes, however the lift ended.
            if (RaidForm)
            {
                unit.DetachObject("LeftTurningEye");
                unit.DetachObject("RightTurningEye");
            }
        }
    }

    private void Land(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        string caster = Caster(buffContext);
        e[AirGround.ToAir][caster] = false;
        Pin.Release(unit, caster, walk: false);
        if (unit.world?.GetUnit(buffContext[HawkKeys.HawkRiderHandle].GetInt()) is { HasEntity: true } hawk)
        {
            HawkRider.Strike(hawk, unit);
            if (!unit.HasEntity || !EntityRead.Has(unit.entity, UnitKeys.Handle))
                return;
            var h = hawk.entity;
            if (EntityRead.Has(h, "FallDurationValue"))
            {
                var fall = KVEntity.Empty;
                fall[UnitKeys.Duration] = h["FallDurationValue"];
                fall[UnitKeys.IsDebuff] = true;
                unit.AddBuff(nameof(FallDebuff), nameof(FallDebuff), fall);
            }
            if (EntityRead.Has(h, HawkKeys.NatureHeroes) && HeroChance.Roll(EntityRead.Number(h, "TornadoHexRatioBonus"))
                && SynergyTracker.Partner(unit.world, EntityRead.Text(h[HawkKeys.NatureHeroes], "SynergyHero2")) is { } nature)
                unit.AddBuff("Hex", "Hex", HexOf(nature));
        }
        AirGround.Restore(e);
        if (!RaidForm && !EntityRead.Has(e, HawkKeys.CantTarget) && !EntityRead.Has(e, HawkKeys.CantTargetMissile))
            Pin.Walk(unit);
    }

    /// <summary>The nature partner's hex, as it would give it.</summary>
    private static KVEntity HexOf(Unit partner)
    {
        var p = partner.entity;
        var hex = KVEntity.Empty;
        hex[UnitKeys.Duration] = p["HexDurationValue"];
        foreach (var key in (string[])["HexATKRate", "HexStoneATKRate", "HexSpeedValue", "HexNoRemoveBuffSpeedChangeRate", "HexCriticalRatioBonusValue",
            "HexEffect", "AirHexEffect", "RandomHexEffect", "RandomAirHexEffect", "StageSkipHexRatioValue"])
            hex[key] = p[key];
        hex["DefenseType"] = p["HexDefenseType"];
        hex[UnitKeys.IsDebuff] = true;
        if (EntityRead.Has(p, "HexStoneDurationRate"))
        {
            hex["HexStone"] = true;
            hex[UnitKeys.Duration] = EntityRead.Number(p, "HexDurationValue") * Glenspire.Framework.Numbers.KVMath.ToKVRate(p["HexStoneDurationRate"]);
        }
        hex["CasterHandle"] = p[UnitKeys.Handle];
        return hex;
    }

    private static void AttachEyes(Unit unit)
    {
        bool hexed = EntityRead.Has(unit.entity[UnitKeys.SpeedModify], "HexNoRemoveBuffSpeedChange");
        foreach (var (id, x) in (ReadOnlySpan<(string, int)>)[("LeftTurningEye", -15), ("RightTurningEye", 15)])
        {
            var eye = KVEntity.Empty;
            eye["Target"] = "RB_Head001";
            eye["Part"] = "Effects/RaidBossTurningEye";
            eye["X"] = x;
            eye["Y"] = hexed ? -50 : 5;
            eye["Z"] = 35;
            eye["Scale"] = 2;
            unit.AttachObject(id, eye);
        }
    }

    /// <summary>The caster's entry name: its handle, or the buff's id when the giver named none.</summary>
    private static string Caster(KVEntity buffContext)
    {
        string caster = buffContext["CasterHandle"].ToString();
        return caster.Length > 0 ? caster : buffContext.ID ?? nameof(AirBorne);
    }
}
