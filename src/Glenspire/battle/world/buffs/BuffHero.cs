using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// Passes a hero's buff-giving abilities on to other units, every frame: a range buff ("RangeBuff") to the
/// units of a kind within a range of the hero, shown by an aura around it; an all buff ("AllBuff") to every
/// unit of a kind on the field, filtered by attack type; and a synergy copy of a range buff around the partner
/// hero named by "RangeBuffCopy". Receivers keep a buff only while its owner checks hold, so buffs fall away by
/// themselves when the hero leaves, changes or loses the ability. The prepared contexts are the hero's
/// "RangeBuffs" (by ability id) and "SynergyRangeBuffs" (by buff class).
/// </summary>
public sealed partial class BuffHero : UnitUpdator
{
    private const string Prepared = "RangeBuffs";
    private const string SynergyPrepared = "SynergyRangeBuffs";

    private KVEffect? _aura;
    private KVEffect? _auraSynergy;

    /// <summary>The aura around the hero, or null.</summary>
    public KVEffect? aura => _aura;

    /// <summary>The aura around the synergy partner, or null.</summary>
    public KVEffect? auraSynergy => _auraSynergy;

    protected override void OnStart() => entity[Prepared] = false;

    protected override void OnEnd()
    {
        entity[Prepared] = false;
        ResetAura(KVEntity.Empty);
    }

    /// <summary>Ends both auras; the next frame makes them again. Answers the unit event "ResetAura".</summary>
    public void ResetAura(KVEntity context)
    {
        _aura?.EndEffect();
        _auraSynergy?.EndEffect();
    }

    protected override void OnUpdateBehavior()
    {
        var hero = entity;
        foreach (var ability in Entries(hero["AwakenAbilities"]))
        {
            if (Utility.IsNullOrFalse(ability["Locked"]) && Gives(ability))
                UpdateBuff(ability, "Abilities");
        }
        foreach (var ability in Entries(hero["Abilities"]))
        {
            if (!Utility.IsNullOrFalse(ability["Learned"]) && Gives(ability))
                UpdateBuff(ability, "Abilities");
        }
        foreach (var ability in Entries(hero["RuneSetAbils"]))
        {
            if (!Utility.IsNullOrFalse(ability["Checked"]) && Gives(ability))
                UpdateBuff(ability, "Runes");
        }
        foreach (var ability in Entries(hero["BadgeStats"]))
        {
            if (!Utility.IsNullOrFalse(ability["AllBuff"]))
                UpdateBuff(ability, "Badges");
        }
    }

    private bool Gives(KVEntity ability)
    {
        var range = ability["RangeBuff"];
        if (Utility.IsNullOrFalse(ability["AllBuff"]) && Utility.IsNullOrFalse(range))
            return false;
        return Utility.IsNullOrFalse(range) || range == entity["RangeBuff"];
    }

    /// <summary>Prepares the ability's buff context and gives it to its receivers.</summary>
    public void UpdateBuff(KVEntity ability, string abilityType)
    {
        var hero = entity;
        string id = ability.ID!;
        var b = hero[Prepared][id];
        if (Utility.IsNullOrFalse(b) || b[UnitKeys.Level] != ability[UnitKeys.Level])
        {
            hero[Prepared][id] = ability.Clone();
            b = hero[Prepared][id];
            b["AbilityID"] = id;
            b["BuffKey"] = id + hero[UnitKeys.Handle].ToString();
            LogScale.Apply(b, abilityType);
            b["SpeedRate"] = hero["SpeedRate"];
        }
        if (!Utility.IsNullOrFalse(hero["RangeBuffCopy"]) && !Utility.IsNullOrFalse(b["RangeBuff"]))
        {
            var copy = b.Clone();
            copy["BuffKey"] = b["BuffKey"].ToString() + "Synergy";
            hero[SynergyPrepared][b["RangeBuff"].ToString()] = copy;
        }

        if (!Utility.IsNullOrFalse(b["AllBuff"]))
        {
            b["AbilityOwnerHandle"] = hero[UnitKeys.Handle];
            var receivers = AllBuffReceivers(b["BuffCondition"].ToString());
            PrepareAllBuff(b);
            Give(receivers, b["AllBuff"].ToString(), b);
            return;
        }
        if (!Utility.IsNullOrFalse(b["RangeBuff"]))
            GiveRangeBuff(b);
    }

    private void PrepareAllBuff(KVEntity b)
    {
        var hero = entity;
        string id = b["AbilityID"].ToString();
        if (!Utility.IsNullOrFalse(hero["GlobalSummonATKRate"]) && id == "Awaken_Legion_GlobalSummonATK1")
        {
            b["GlobalSummonATKRate"] = hero["GlobalSummonATKRate"];
            double v = b["Value"].GetDouble();
            var scale = Glenspire.Framework.Boot.KVSystem.GetEntity("LogScales", "Abilities")["BuffATKRate"];
            if (LogScale.IsOn && !Utility.IsNullOrFalse(scale))
                v = LogScale.Scale(v, scale, "BuffATKRate");
            b["BuffATKRate"] = v * Glenspire.Framework.Numbers.KVMath.ToKVRate(b["GlobalSummonATKRate"]);
            b[UnitKeys.ResetBuff] = true;
        }
        else if (!Utility.IsNullOrFalse(hero["CrowdIntLevelValue"]) && id == "Awaken_Librarian_CrowdIntLevel1")
        {
            b["CrowdIntLevelValue"] = hero["CrowdIntLevelValue"];
            b["HeroLevelAdd"] = hero["HeroLevelAddValue"] + hero["ExceedHeroLevelAddValue"] ?? KVEntity.Empty;
            b[UnitKeys.ResetBuff] = true;
        }
    }

    /// <summary>The receivers of an all buff by its condition, heroes (or monsters) first, then summons.</summary>
    public List<Unit> AllBuffReceivers(string condition)
    {
        if (condition == "Monster")
            return WorldUtil.UnitQuerys(WorldUtil.GetMonsters(world));
        if (condition == "Summon")
            return WorldUtil.UnitQuerys(WorldUtil.GetSummons(world));
        Func<Unit, bool>? filter = null;
        if (condition != "Hero")
        {
            bool excludes = condition.Contains("No", StringComparison.Ordinal);
            filter = u => condition.Contains(u.entity["ATKType"].ToString(), StringComparison.Ordinal) != excludes;
        }
        var receivers = WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world), filter);
        receivers.AddRange(WorldUtil.UnitQuerys(WorldUtil.GetSummons(world), filter));
        return receivers;
    }

    private static List<KVEntity> Entries(KVEntity map) =>
        Utility.IsNullOrFalse(map) || map.IsValue ? [] : [.. KVContainerUtil.UnsafeLoop(map)];

    private static double Sum(KVEntity e, params string[] keys) => keys.Sum(k => e[k].GetDouble());

    private static Vector3 One => Vector3.One;

    private static double AuraRangeBoost() => BattleStats.Current.GetSumBonus("AuraRangeAddValue").GetDouble();
}
