using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Raid;

public sealed partial class ClanRaidTacticsManager
{
    /// <summary>
    /// Fires one entry (nothing for one a delayed copy replaced, "AlreadyDelayedTactic"): it and its "Original" become
    /// "Active"; by "Type" it places its ally ("Ally"), buffs the allies of its "BuffCondition" ("AllyBuff"), buffs the
    /// heroes and summons ("Buff"), hits the boss ("HPLineAttack") or runs its effect ("Active"). Except for an ally
    /// and an unknown type, "LastTactic" becomes its "TacticID"; then the session event "ActiveTactics" and, for an
    /// entry with a running time, its copy under "ActiveTactics".
    /// </summary>
    private static void ActiveTactic(KVEntity entry)
    {
        if (entry[RaidKeys.AlreadyDelayedTactic])
            return;
        entry[RaidKeys.Active] = true;
        if (entry[RaidKeys.Original])
            entry[RaidKeys.Original][RaidKeys.Active] = true;
        string id = TacticKey(entry);
        switch (entry[RaidKeys.Type].ToString())
        {
            case "Ally":
                PlaceAlly(id, entry);
                break;
            case "AllyBuff":
                BuffAllies(entry);
                tacticsView[RaidKeys.LastTactic] = entry[RaidKeys.TacticID];
                break;
            case "Buff":
                BuffHeroes(entry);
                tacticsView[RaidKeys.LastTactic] = entry[RaidKeys.TacticID];
                break;
            case "Conditional":
                if (id == "HPLineAttack")
                    HitBoss(id, entry);
                tacticsView[RaidKeys.LastTactic] = entry[RaidKeys.TacticID];
                break;
            case "Active":
                RaidTacticEffects.Run(id, entry);
                tacticsView[RaidKeys.LastTactic] = entry[RaidKeys.TacticID];
                break;
        }
        KVGame.SessionEvent("ActiveTactics", entry);
        if (entry.IsExistChild(RaidKeys.ActiveDuration) && entry.ID is { } key)
            tacticsView[RaidKeys.ActiveTactics][key] = entry.Clone();
    }

    /// <summary>The raid boss, the world's unit of session "BossMonster"."Handle", or null.</summary>
    public static Unit? Boss() => UnitFactory.World?.GetUnit(KVGame.session[RaidKeys.BossMonster][UnitKeys.Handle].GetInt());

    private static void PlaceAlly(string id, KVEntity entry)
    {
        var position = KVVectorMath.ExtractEntityXYZ(KVGame.session["Map"][RaidKeys.Allys][entry["AllySlot"].ToString()]);
        var unit = UnitFactory.MakeAlly(entry["Ally"].ToString(), position);
        unit.entity["UserName"] = ClanName;
        unit.entity[RaidKeys.Icon] = entry[RaidKeys.Icon];
        if (entry[RaidKeys.BuffType])
            entry[entry[RaidKeys.BuffStat].ToString()] = entry[RaidKeys.Value];
        unit.entity[RaidKeys.Tactics][id] = entry.Link();
    }

    private static void BuffAllies(KVEntity entry)
    {
        var context = entry.Clone();
        if (entry[RaidKeys.BuffStat])
            context[entry[RaidKeys.BuffStat].ToString()] = entry[RaidKeys.Value];
        FillBuff(context, entry);
        string buff = entry[RaidKeys.BuffType].ToString();
        string type = entry["BuffCondition"].ToString();
        foreach (var ally in WorldUtil.UnitQuerys(WorldUtil.GetAllys(UnitFactory.World), u => u.entity[RaidKeys.Type].ToString() == type))
            ally.AddBuff(buff, buff, context);
    }

    private static void BuffHeroes(KVEntity entry)
    {
        var context = KVEntity.Empty;
        if (entry[RaidKeys.BuffStat])
            context[entry[RaidKeys.BuffStat].ToString()] = entry[RaidKeys.Value];
        context["ResetBuff"] = true;
        context[RaidKeys.Icon] = entry[RaidKeys.Icon];
        FillBuff(context, entry);
        var world = UnitFactory.World;
        var targets = entry["BuffCondition"].ToString() switch
        {
            "Hero" => WorldUtil.GetHeroes(world).Concat(WorldUtil.GetSummons(world)),
            "Summon" => WorldUtil.GetSummons(world),
            _ => [],
        };
        string atkType = entry["BuffATKType"].ToString();
        string buff = entry[RaidKeys.BuffType].ToString();
        foreach (var unit in WorldUtil.UnitQuerys(targets, u => atkType.Length == 0 || u.entity["ATKType"].ToString() == atkType))
            unit.AddBuff(buff, buff, context);
    }

    private static void FillBuff(KVEntity context, KVEntity entry)
    {
        context["Duration"] = entry[RaidKeys.ActiveDuration];
        context["BuffEffect"] = "Effects/Fire_001";
        context["BuffEffectContext"]["Scale"] = 3;
    }

    /// <summary>
    /// "HPLineAttack": a raw hit of the boss's one-bar "MaxHP" × the entry's "Value" percent one second later,
    /// credited to "HeroUnits".&lt;tactic&gt;, which shows as the clan's row. Without a boss there is nothing to hit.
    /// </summary>
    private static void HitBoss(string id, KVEntity entry)
    {
        if (Boss() is { } boss)
        {
            var hit = KVEntity.Empty;
            hit["RawDamage"] = true;
            hit["ATK"] = boss.entity["MaxHP"].GetDouble() * KVMath.ToKVRate(entry[RaidKeys.Value]);
            hit["HitGlow"] = 0.2;
            hit["DamageType"] = "Skill";
            hit[RaidKeys.TacticID] = id;
            boss.Event("Hit", hit, 1);
        }
        TacticRow(id, entry);
    }

    /// <summary>Session "HeroUnits".&lt;tactic&gt;: the damage list's row of a damaging tactic, shown as the clan's.</summary>
    internal static KVEntity TacticRow(string id, KVEntity entry)
    {
        var row = KVGame.session[RaidKeys.HeroUnits][id];
        row[RaidKeys.Icon] = entry[RaidKeys.Icon];
        row["UserName"] = ClanName;
        row["Tag"] = "Tactics";
        return KVGame.session[RaidKeys.HeroUnits][id];
    }

    private static KVEntity ClanName => KVGame.session["Clan"]["Info"]["Name"];
}
