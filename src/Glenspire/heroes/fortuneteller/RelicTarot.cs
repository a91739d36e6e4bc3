using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Fortuneteller;

/// <summary>
/// A tarot card on a hero ("Card"), for its "Duration": the Fool raises the three compatibility rates, Temperance the
/// physical and missile rates, the Moon "SpiritATKRate" (100 when absent), Strength and the Emperor "ATKRate", each by
/// the rate of its context value; exactly that is taken back at the end. The Chariot lengthens the hero's running
/// buffs that have a positive "Duration" (debuffs not) by "BuffAddDuration" and the Sun fills the hero's time-charged
/// gauges; both end at once. A missing stat column other than "SpiritATKRate" is left as it is.
/// </summary>
public sealed class RelicTarot : UnitBuff
{
    public const string Fool = "Fool";
    public const string Temperance = "Temperance";
    public const string Moon = "Moon";
    public const string Strength = "Strength";
    public const string Chariot = "Chariot";
    public const string Emperor = "Emperor";
    public const string Sun = "Sun";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        StatPair.Begin(buffContext);
        switch (buffContext["Card"].ToString())
        {
            case Fool:
                Raise(unit, buffContext, "BuffCompatibilityATKRate", "MeleeCompatibilityATKRate", "RangedCompatibilityATKRate", "MagicCompatibilityATKRate");
                break;
            case Temperance:
                Raise(unit, buffContext, "BuffPhysicalMissileATKRate", "PhysicalAttackATKRate", "MissileAttackATKRate");
                break;
            case Moon:
                if (!EntityRead.Has(e, "SpiritATKRate"))
                    e["SpiritATKRate"] = 100;
                Raise(unit, buffContext, "BuffSpiritATKRate", "SpiritATKRate");
                break;
            case Strength or Emperor:
                Raise(unit, buffContext, "BuffATKRate", "ATKRate");
                break;
            case Chariot:
                double add = buffContext["BuffAddDuration"].GetDouble();
                foreach (var buff in EntityRead.Children(e, UnitKeys.Buffs))
                {
                    if (!buff.IsValue && !EntityRead.Has(buff, UnitKeys.IsDebuff) && buff[UnitKeys.Duration].GetDouble() > 0 && !ReferenceEquals(buff, buffContext))
                        buff[UnitKeys.Duration] = buff[UnitKeys.Duration].GetDouble() + add;
                }
                buffContext[UnitKeys.End] = true;
                break;
            case Sun:
                if (EntityRead.Has(e, AttackKeys.ActiveAChargeBonus))
                    e[AttackKeys.CurrentActiveACharge] = e[AttackKeys.MaxActiveACharge];
                if (EntityRead.Has(e, AttackKeys.ActiveRelicChargeBonus))
                    e[AttackKeys.CurrentActiveRelicCharge] = e[AttackKeys.MaxActiveRelicCharge];
                buffContext[UnitKeys.End] = true;
                break;
        }
    }

    // A missing column is left missing: storing the product would turn it into a 0 that reads as a zero factor.
    private static void Raise(Unit unit, KVEntity buffContext, string amount, params ReadOnlySpan<string> columns)
    {
        foreach (var column in columns)
        {
            if (EntityRead.Has(unit.entity, column))
                StatPair.SetRate(unit, buffContext, column, buffContext[amount]);
        }
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => StatPair.End(unit, buffContext);
}
