/*
 * Delivers a prepared range buff to the units around a hero and keeps the auras that show its
 * reach. UpdateBuff enters at GiveRangeBuff, which settles the range, the aura and the values
 * copied from the hero, then passes the receivers to Give. GiveSynergy does the same around the
 * partner hero, from the context stored under the buff class. The range must be in the context
 * before an aura is made, because MakeAura scales by it.
 */
using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

public sealed partial class BuffHero
{
    private void GiveRangeBuff(KVEntity prepared)
    {
        // The prepared context outlives the frame and is rebuilt only on a level change, so
        // whatever may change between frames is written to it again here.
        var hero = entity;
        var b = prepared;
        double r = Sum(hero, "RangeBuffRangeValue", "RangeBuffRangeAddValue", "AuraRangeAddValue") + AuraRangeBoost();
        bool targetBuff = !Utility.IsNullOrFalse(hero["ActiveRangeToBuffRange"]);
        if (targetBuff)
        {
            // A target buff reaches further by the active range and carries a "Duration"; the
            // other kind names the hero as its owner instead.
            b = TargetBuffContext.Make(prepared, hero);
            r += Sum(hero, "ActiveARangeValue", "ActiveARangeBonus");
            b[UnitKeys.Duration] = hero["TargetBuffDurationValue"];
        }
        else
        {
            b["AbilityOwnerHandle"] = hero[UnitKeys.Handle];
        }
        // The last range stays in the context, so a running aura is resized only when the sum
        // differs.
        if (b["Range"] != r)
        {
            b["Range"] = r;
            EffectUtil.ChangeRange(_aura, b["RangeBuffAuraScaleBase"].GetDouble(), b["Range"].GetInt());
        }
        // "AuraOff" only takes the aura away; the buff is still given below.
        if (!Utility.IsNullOrFalse(hero["AuraOff"]))
            ResetAura(KVEntity.Empty);
        else
            SetAura(b);
        if (!Utility.IsNullOrFalse(b["RangeBuffEffect"]))
            b["BuffEffect"] = b["RangeBuffEffect"];

        string buffClass = b["RangeBuff"].ToString();
        var receivers = RangeReceivers(b["BuffCondition"].ToString(), b["Range"].GetDouble(), unit!.position);
        // Picks the one hero stat this buff class passes on, if the hero has it. With
        // "SanctuaryATKRate" risen from 120 to 150, the context takes 150, and GivesAgain then
        // returns true for a receiver whose entry still holds 120.
        string? copied = buffClass switch
        {
            "Sanctuary" when !Utility.IsNullOrFalse(hero["SanctuaryATKRate"]) => "SanctuaryATKRate",
            "LegionFlagATKRateUp" when !Utility.IsNullOrFalse(hero["LegionFlagATKRate"]) => "LegionFlagATKRate",
            "SpeedChange" or "SpeedChangeAndLockSkill" when !Utility.IsNullOrFalse(hero["SpeedRate"]) => "SpeedRate",
            _ => null,
        };
        if (copied is not null)
        {
            b[copied] = hero[copied];
            b[UnitKeys.ResetBuff] = true;
        }
        if (!Utility.IsNullOrFalse(hero["RangeBuffCopy"]))
            GiveSynergy(buffClass, targetBuff);
        Give(receivers, buffClass, b);
    }

    private void GiveSynergy(string buffClass, bool targetBuff)
    {
        var hero = entity;
        // Slots are keyed by buff class, so abilities of one class share a slot; UpdateBuff fills
        // it just before this call, so the copy read here belongs to the current ability.
        var c = hero[SynergyPrepared][buffClass];
        var partner = WorldUtil.GetWorldHeroUnit(world, hero["RangeBuffCopy"].ToString());
        if (partner is null || Utility.IsNullOrFalse(c))
            return;
        // The partner's circle leaves out "AuraRangeAddValue" and the boost from BattleStats,
        // which widen only the hero's own.
        double range = Sum(hero, "RangeBuffRangeValue", "RangeBuffRangeAddValue");
        if (c["Range"] != range)
        {
            c["Range"] = range;
            EffectUtil.ChangeRange(_auraSynergy, c["RangeBuffAuraScaleBase"].GetDouble(), c["Range"].GetInt());
        }
        // Made before the active range is added, so the aura's scale follows the base range.
        SetSynergyAura(c, partner);
        if (targetBuff)
        {
            c = TargetBuffContext.Make(c, hero);
            // The base range was written above on this same call, so the active range does not
            // pile up over frames: base 5 and active 2 give 7 each time.
            c["Range"] = c["Range"].GetDouble() + Sum(hero, "ActiveARangeValue", "ActiveARangeBonus");
            c[UnitKeys.Duration] = hero["TargetBuffDurationValue"];
        }
        else
        {
            c["AbilityOwnerHandle"] = hero[UnitKeys.Handle];
            // The buff belongs to the hero, but its range is measured from the partner, matching
            // the centre used for the receivers below.
            c["AbilityRangeOwnerHandle"] = partner.entity[UnitKeys.Handle];
        }
        if (!Utility.IsNullOrFalse(hero["RangeBuffEffect"]))
            c["BuffEffect"] = hero["RangeBuffEffect"];
        // UpdateBuff ends the copy's key in "Synergy", so a unit inside both circles can hold both
        // buffs as separate entries.
        string key = c["BuffKey"].ToString();
        foreach (var receiver in RangeReceivers(c["BuffCondition"].ToString(), c["Range"].GetDouble(), partner.position))
        {
            var entry = receiver.entity[UnitKeys.Buffs][key];
            // Only absence or another level counts here; GivesAgain is not asked.
            if (Utility.IsNullOrFalse(entry) || entry[UnitKeys.Level] != c[UnitKeys.Level])
                receiver.AddBuff(key, buffClass, c);
        }
    }

    /// <summary>Monsters within range on the ground plane, or heroes then summons within range in three dimensions.</summary>
    private List<Unit> RangeReceivers(string condition, double range, Vector3 centre)
    {
        if (condition == "Monster")
            return WorldUtil.GetRangeBuffTarget(world, "Monster", range, condition, centre, false);
        var receivers = WorldUtil.GetRangeBuffTarget(world, "Hero", range, condition, centre, true);
        receivers.AddRange(WorldUtil.GetRangeBuffTarget(world, "Summon", range, condition, centre, true));
        return receivers;
    }

    /// <summary>
    /// Gives the buff to each receiver that lacks it or runs another "Level"; one that runs it at the same level
    /// gets it again only when a value the buff copies from the hero has changed.
    /// </summary>
    private static void Give(List<Unit> receivers, string buffClass, KVEntity b)
    {
        string key = b["BuffKey"].ToString();
        foreach (var receiver in receivers)
        {
            var entry = receiver.entity[UnitKeys.Buffs][key];
            if (Utility.IsNullOrFalse(entry) || entry[UnitKeys.Level] != b[UnitKeys.Level]
                || GivesAgain(buffClass, b, entry, receiver.entity[UnitKeys.Tag].ToString() != "Summon"))
                receiver.AddBuff(key, buffClass, b);
        }
    }

    /// <summary>
    /// Compares what the receiver's entry holds with what the context offers now. It serves all
    /// buffs too: "HeroLevelAdd", "CrowdIntLevelValue" and the summon "BuffATKRate" are refreshed
    /// by PrepareAllBuff. A summon is tested on fewer values than a hero or monster.
    /// </summary>
    private static bool GivesAgain(string buffClass, KVEntity b, KVEntity entry, bool heroOrMonster)
    {
        string id = b["AbilityID"].ToString();
        if (buffClass == "Sanctuary" && entry["SanctuaryATKRate"] != b["SanctuaryATKRate"])
            return true;
        if (heroOrMonster && buffClass == "SpeedChange" && entry["SpeedRate"] != b["SpeedRate"])
            return true;
        if (entry["HeroLevelAdd"] != b["HeroLevelAdd"])
            return true;
        if (heroOrMonster && entry["CrowdIntLevelValue"] != b["CrowdIntLevelValue"])
            return true;
        if (id == "Awaken_Legion_GlobalSummonATK1" && entry["BuffATKRate"] != b["BuffATKRate"])
            return true;
        if (!heroOrMonster)
            return false;
        // Cases tied to one ability rather than a buff class; the PlagueDoctor one is given again
        // on every call, with no comparison.
        return id switch
        {
            "Awaken_Legion_FlagATKRate1" => entry["LegionFlagATKRate"] != b["LegionFlagATKRate"],
            "Awaken_PlagueDoctor_PassivePoison1" => true,
            "Awaken_Bard_SilenceRange1" => entry["SpeedRate"] != b["SpeedRate"],
            _ => false,
        };
    }

    /// <summary>Makes the aura around the hero when it must be made again (see <see cref="EffectUtil.CheckResetAura"/>).</summary>
    public void SetAura(KVEntity ability)
    {
        if (EffectUtil.CheckResetAura(_aura))
            _aura = MakeAura(ability, entity[UnitKeys.Handle]);
    }

    /// <summary>The same for the aura around the synergy partner; it is made at the hero and moves to the partner.</summary>
    public void SetSynergyAura(KVEntity ability, Unit synergyHero)
    {
        if (EffectUtil.CheckResetAura(_auraSynergy))
            _auraSynergy = MakeAura(ability, synergyHero.entity[UnitKeys.Handle]);
    }

    private KVEffect? MakeAura(KVEntity ability, KVEntity bindHandle)
    {
        // No aura name, or no unit, gives null, which the callers store as their aura.
        string name = ability["RangeBuffAura"].ToString();
        if (name.Length == 0 || unit is null)
            return null;
        var context = KVEntity.Empty;
        // The bound handle sets whose aura it is, the hero's or the partner's; the starting
        // position is the hero's in both cases.
        context[UnitKeys.Bind] = bindHandle;
        context["NoBindRotate"] = true;
        context["NoBindOffset"] = true;
        context[UnitKeys.Time] = entity[UnitKeys.Time];
        context["Priority"] = "High";
        context["Loop"] = "True";
        context["Aura"] = true;
        // Scale grows in line with range: a base of 0.2 and a range of 15 give 3. Without a base
        // or a positive range no scale is set.
        if (!Utility.IsNullOrFalse(ability["RangeBuffAuraScaleBase"]) && ability["Range"].GetDouble() > 0)
            context["Scale"] = ability["RangeBuffAuraScaleBase"].GetDouble() * ability["Range"].GetDouble();
        return KVEffect.MakeEffect(name, context, world, unit.position, unit.Transform.Rotation, One);
    }
}
