using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Heroes.Tamer;

namespace Glenspire.Heroes.Vampire;

/// <summary>
/// A blood bag on one of the Vampire's holders. Its start gives the Vampire <see cref="BloodBagBuff"/> for this holder
/// (attack rate from the holder's "FinalStatATK", and attack speed from its "FinalStatATKSpeed" for a main bag),
/// multiplies the holder's "ATKRate" by the Vampire's "BloodBagWithATKRate" (the bag's "ATKRate", 100 without one) and
/// keeps the holder to its skills ("OnlyCanAbility"; a pending "MultiShot" is cancelled), except while the advance form
/// runs with "BloodBagCanAttack". Every frame it follows the Vampire's rate, draws the line to the Vampire and, while
/// the expanded blood bag runs, raises the holder's "ActiveAChargeBonus" by "BloodBagActiveAChargeBonus" percent (a
/// holder without a charge bonus is left alone). It ends when the Vampire is gone or no longer bags the holder; the
/// end takes back exactly the factors applied. The main bag passes the movable buffs its holder receives to the
/// Vampire (<see cref="AfterAddBuff"/>).
/// </summary>
public sealed class BloodBag : UnitBuff
{
    private const string OnlyCanAbility = "OnlyCanAbility";
    private const string ActiveAChargeBonus = "ActiveAChargeBonus";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        StatPair.Begin(buffContext);
        if (VampireKeys.Find(unit.world) is not { } vampire)
            return;
        var h = unit.entity;
        var v = vampire.entity;
        bool light = EntityRead.Has(buffContext, VampireKeys.LightBuff);
        double gain = EntityRead.Number(h, "FinalStatATK") * EntityRead.Number(v, VampireKeys.BloodBagATKRateValue);
        if (light)
            gain *= KVMath.ToKVRate(v["BloodBagLightATKRate"]);
        var drink = KVEntity.Empty;
        drink[VampireKeys.BuffATKRate] = 100 + gain;
        drink["BuffATKSpeedBonus"] = EntityRead.Number(h, "FinalStatATKSpeed") * EntityRead.Number(v, VampireKeys.BloodBagATKSpeedRateValue);
        drink["Name"] = "STR_Up_Vampire01";
        drink[UnitKeys.Icon] = "Sprites/Icons/Ability/icon_vampire01";
        drink[UnitKeys.HeroID] = h[UnitKeys.HeroID];
        drink[UnitKeys.ResetBuff] = true;
        drink[VampireKeys.LightBuff] = light;
        drink[VampireKeys.RequireUnitHandle] = h[UnitKeys.Handle];
        vampire.AddBuff(nameof(BloodBagBuff) + h[UnitKeys.HeroID], nameof(BloodBagBuff), drink);
        buffContext[VampireKeys.ATKRate] = 100;
        if (EntityRead.Has(v, VampireKeys.BloodBagWithATKRate))
        {
            buffContext[VampireKeys.ATKRate] = v[VampireKeys.BloodBagWithATKRate].GetDouble();
            StatPair.SetRate(unit, buffContext, VampireKeys.ATKRate, buffContext[VampireKeys.ATKRate]);
        }
        h[OnlyCanAbility] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var h = unit.entity;
        if (VampireKeys.Find(unit.world) is not { } vampire || !VampireKeys.Bags(vampire, h[UnitKeys.Handle].ToString()))
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        var v = vampire.entity;
        bool free = EntityRead.Has(v[UnitKeys.Buffs], VampireKeys.AdvanceBuff) && EntityRead.Has(v, "BloodBagCanAttack");
        h[OnlyCanAbility] = !free;
        if (EntityRead.Has(h, "MultiShot"))
            h["MultiShot"] = free;
        if (v[VampireKeys.BloodBagWithATKRate] != buffContext[VampireKeys.ATKRate])
        {
            buffContext[VampireKeys.ATKRate] = v[VampireKeys.BloodBagWithATKRate];
            StatPair.SetRate(unit, buffContext, VampireKeys.ATKRate, buffContext[VampireKeys.ATKRate]);
        }
        if (vampire.GameObject.GetComponent<Vampire>() is { } behaviour)
            behaviour.ShowLine(unit, EntityRead.Has(buffContext, VampireKeys.LightBuff) ? "Effects/VampireLineR" : "Effects/VampireLine");
        bool expanded = EntityRead.Has(v[UnitKeys.Buffs], VampireKeys.ExpandBloodBag);
        bool carried = EntityRead.Has(buffContext, VampireKeys.BloodBagActiveAChargeBonus);
        if (expanded && !carried && EntityRead.Has(v, VampireKeys.BloodBagActiveAChargeBonus) && EntityRead.Has(h, ActiveAChargeBonus))
        {
            buffContext[VampireKeys.BloodBagActiveAChargeBonus] = v[VampireKeys.BloodBagActiveAChargeBonus].GetDouble();
            StatPair.SetFactor(unit, buffContext, ActiveAChargeBonus, KVMath.ToKVBonus(buffContext[VampireKeys.BloodBagActiveAChargeBonus]));
        }
        else if (!expanded && carried)
        {
            StatPair.Clear(unit, buffContext, ActiveAChargeBonus);
            buffContext[VampireKeys.BloodBagActiveAChargeBonus] = false;
        }
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        StatPair.End(unit, buffContext);
        buffContext[VampireKeys.BloodBagActiveAChargeBonus] = false;
        if (!unit.HasEntity)
            return;
        unit.entity[OnlyCanAbility] = false;
        if (VampireKeys.Find(unit.world)?.GameObject.GetComponent<Vampire>() is { } behaviour)
            behaviour.EndLine(unit);
    }

    /// <summary>
    /// Buff stealing: a movable buff the main bag's holder receives goes to the Vampire as "StealBuff" + its id
    /// (its own end at the holder's next buff update), while the Vampire holds fewer than
    /// "BloodBagBuffStealCountValue" stolen buffs, or renews one it holds; a howl also gives the Vampire
    /// <see cref="HowlingFakeBuff"/>. Light bags steal nothing.
    /// </summary>
    public void AfterAddBuff(Unit unit, KVEntity buffContext, KVEntity added)
    {
        if (EntityRead.Has(buffContext, VampireKeys.LightBuff) || VampireKeys.Find(unit.world) is not { } vampire)
            return;
        var v = vampire.entity;
        if (!EntityRead.Has(v, "BloodBagBuffStealCountValue") || !EntityRead.Has(added, "MovableBuff") || added.ID is not { } id)
            return;
        string stolen = VampireKeys.StealBuff + id;
        var held = EntityRead.Child(v, VampireKeys.StealedBuffs);
        int count = held is not null && held.IsExist() && !held.IsValue ? held.Count() : 0;
        if (count >= EntityRead.Number(v, "BloodBagBuffStealCountValue") && (held is null || !EntityRead.Has(held, stolen)))
            return;
        var h = unit.entity;
        var copy = added.Clone();
        if (!EntityRead.Has(copy, VampireKeys.RequireUnitHandle))
            copy[VampireKeys.RequireUnitHandle] = h[UnitKeys.Handle];
        copy[UnitKeys.Run] = false;
        // What the holder's start applied and held belongs to the holder; the copy starts afresh on the Vampire.
        ColumnChanges.Forget(copy);
        ParticleLook.Forget(copy);
        copy[UnitKeys.HeroID] = h[UnitKeys.HeroID];
        vampire.AddBuff(stolen, copy[UnitKeys.Buff].ToString(), copy);
        if (EntityRead.Child(v[UnitKeys.Buffs], stolen) is { } running && running.IsExist() && running.Link() is { } link)
            v[VampireKeys.StealedBuffs][stolen] = link;
        unit.RemoveBuff(id);
        if (!EntityRead.Has(added, "Howling"))
            return;
        var howl = KVEntity.Empty;
        howl["Name"] = "STR_Awaken_Tamer_WolfActive1_FakeName";
        howl[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Tamer_WolfActive";
        howl[UnitKeys.HeroID] = h[UnitKeys.HeroID];
        vampire.AddBuff(HowlingFakeBuff.ID, nameof(HowlingFakeBuff), howl);
    }
}
