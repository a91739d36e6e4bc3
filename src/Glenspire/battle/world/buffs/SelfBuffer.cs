using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// Turns a hero's conditional self-buff abilities into buffs on the hero: on kills, hits and attacks without a
/// kill (the unit event "SelfBuff"), and the "Expedient" buff that follows the hero's expedient skill after
/// "BuffDelay" seconds of the "Game" clock. The prepared buff contexts are kept under the hero's "SelfBuffs".
/// </summary>
public sealed class SelfBuffer : UnitUpdator
{
    private const string Prepared = "SelfBuffs";
    private const string Timer = "SelfBuffTime";

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior() => OnSelfBuff("");

    protected override void OnEnd()
    {
    }

    /// <summary>The attack cycle's flags: "Kill" or "BloodThirst", "Hit" and "NoKill" each give their buffs.</summary>
    public void SelfBuff(KVEntity context)
    {
        if (!Utility.IsNullOrFalse(context["Kill"]) || !Utility.IsNullOrFalse(context["BloodThirst"]))
            OnSelfBuff("Kill");
        if (!Utility.IsNullOrFalse(context["Hit"]))
            OnSelfBuff("Hit");
        if (!Utility.IsNullOrFalse(context["NoKill"]))
            OnSelfBuff("NoKill");
    }

    /// <summary>Runs every learned ability, then every available awaken ability, that names a "SelfBuff".</summary>
    public void OnSelfBuff(string buffEvent)
    {
        if (unit is null)
            return;
        // The abilities are walked over a copy (a buff given may change them); a map with none that counts is not copied.
        if (Any(entity, "Abilities", Learned))
        {
            foreach (var ability in Entries(entity["Abilities"]))
            {
                if (Learned(ability))
                    UpdateSelfBuff(buffEvent, ability);
            }
        }
        if (Any(entity, "AwakenAbilities", Available))
        {
            foreach (var ability in Entries(entity["AwakenAbilities"]))
            {
                if (Available(ability))
                    UpdateSelfBuff(buffEvent, ability);
            }
        }
    }

    /// <summary>Prepares the ability's buff context and gives it when its condition is met.</summary>
    public void UpdateSelfBuff(string buffEvent, KVEntity ability)
    {
        var hero = entity;
        string id = ability.ID!;
        var e = hero[Prepared][id];
        if (Utility.IsNullOrFalse(e) || e[UnitKeys.Level] != ability[UnitKeys.Level])
        {
            hero[Prepared][id] = ability.Clone();
            e = hero[Prepared][id];
            LogScale.Apply(e, "Abilities");
            e["AbilityID"] = id;
        }
        if (EntityRead.Child(hero, "TargetBuffDurationValue") is { } duration && duration.IsExist())
            e[UnitKeys.Duration] = duration;
        if (EntityRead.Child(hero, "MaxStackCountValue") is { } stacks && stacks.IsExist())
            e["MaxStackCount"] = stacks;

        string condition = e["BuffCondition"].ToString();
        if (condition == "Expedient")
        {
            if (!Utility.IsNullOrFalse(KVGame.session["Stage"]["Start"]))
                UpdateExpedient(buffEvent, ability, e);
            return;
        }
        if (condition.Length == 0 || condition != buffEvent)
            return;
        string buffName = e["SelfBuff"].ToString();
        if (buffName is "BloodThirst" or "StackATKRateUp")
            e["MovableBuff"] = true;
        unit!.AddBuff(id, buffName, e);
    }

    private void UpdateExpedient(string buffEvent, KVEntity ability, KVEntity e)
    {
        var hero = entity;
        if (unit!.currAction[UnitKeys.Tag].ToString() == "EXPEDIENT")
        {
            hero[Timer] = 0;
            unit.RemoveBuff(ability.ID!);
            return;
        }
        // Only the frame's own pass counts time; an event in the same frame must not count it again.
        if (buffEvent.Length == 0 && !Utility.IsNullOrFalse(hero[Timer]))
            hero[Timer] = hero[Timer].GetDouble() + unit.gameTime.DeltaTime;
        bool due = ability["BuffDelay"].GetDouble() <= hero[Timer].GetDouble();
        bool noDelay = !Utility.IsNullOrFalse(hero[Timer]) && !Utility.IsNullOrFalse(hero["ExpedientATKNoDelay"]);
        if (!due && !noDelay)
            return;
        hero[Timer] = false;
        e["BuffATKRate"] = hero["BuffATKRate"];
        if (!Utility.IsNullOrFalse(hero["NextExpedientReady"]))
        {
            e["BuffATKRate"] = e["BuffATKRate"] * (1 + hero["NextExpedientReady"].GetDouble() * KVMath.ToKVRate(hero["NextExpedientATKPerHitRateValue"]));
            hero["NextExpedientReady"] = false;
        }
        SetBuff(e);
    }

    /// <summary>Gives the prepared buff unless the hero runs it already at the same "Level".</summary>
    public void SetBuff(KVEntity buff)
    {
        string id = buff["AbilityID"].ToString();
        var running = entity[UnitKeys.Buffs][id];
        if (!Utility.IsNullOrFalse(running) && running[UnitKeys.Level] == buff[UnitKeys.Level])
            return;
        unit!.AddBuff(id, buff["SelfBuff"].ToString(), buff);
    }

    private static bool Learned(KVEntity ability) => EntityRead.Has(ability, "Learned") && EntityRead.Has(ability, "SelfBuff");

    private static bool Available(KVEntity ability) => EntityRead.Has(ability, "SelfBuff") && !EntityRead.Has(ability, "Locked");

    /// <summary>Whether the map under the key holds an entry that counts, walked in place.</summary>
    private static bool Any(KVEntity hero, string key, Func<KVEntity, bool> counts)
    {
        foreach (var ability in EntityRead.Children(hero, key))
        {
            if (counts(ability))
                return true;
        }
        return false;
    }

    private static List<KVEntity> Entries(KVEntity map) =>
        Utility.IsNullOrFalse(map) || map.IsValue ? [] : [.. KVContainerUtil.UnsafeLoop(map)];
}
