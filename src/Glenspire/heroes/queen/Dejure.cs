using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Queen;

/// <summary>
/// The Queen's call aura on a hero (buff id "Dejure"): the carrier shows the aura on the ground and, every frame,
/// gives "DejureATKRate" + its handle (attack rate "CallRangeATKRate") to every hero within "RangeValue" of it
/// (ground distance) except heroes of its own hero id, so never to itself; those end when they leave the range or the
/// carrier or the Queen is gone. Two carriers near each other buff each other under two ids.
/// </summary>
public sealed class Dejure : UnitBuff
{
    private const string AuraKey = "AuraEffect";
    private const string Given = "Given";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var given = buffContext[Given];
        given[UnitKeys.Level] = buffContext[UnitKeys.Level];
        given["RequireUnitHandle"] = buffContext["RequireUnitHandle"];
        given["AuraOwnerHandle"] = unit.entity[UnitKeys.Handle];
        given["Range"] = buffContext["RangeValue"];
        given["BuffATKRate"] = buffContext["CallRangeATKRate"];
        given["Name"] = "STR_Awaken_Queen_CallRangeATKRate";
        given[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Queen_CallRangeATKRate";
        given[UnitKeys.HeroID] = buffContext[UnitKeys.HeroID];
        UpdateBuff(unit, buffContext);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext) => UpdateBuff(unit, buffContext);

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        BuffEffects.End(unit, buffContext, AuraKey);
        if (!unit.HasEntity)
            return;
        string id = GivenID(unit);
        foreach (var hero in WorldUtil.GetHeroes(unit.world))
        {
            if (hero.HasEntity)
                hero.RemoveBuff(id);
        }
    }

    private static string GivenID(Unit carrier) => "DejureATKRate" + carrier.entity[UnitKeys.Handle];

    private static void UpdateBuff(Unit unit, KVEntity buffContext)
    {
        SetAura(unit, buffContext);
        string own = unit.entity[UnitKeys.HeroID].ToString();
        string id = GivenID(unit);
        var given = buffContext[Given];
        foreach (var hero in WorldUtil.GetRangeBuffTarget(unit.world, "Hero", EntityRead.Number(buffContext, "RangeValue"), "Hero", unit.position, false))
        {
            if (hero.entity[UnitKeys.HeroID].ToString() != own)
                hero.AddBuff(id, "ATKRateUp", given);
        }
    }

    private static void SetAura(Unit unit, KVEntity buffContext)
    {
        if (BuffEffects.Find(unit, buffContext, AuraKey) is { } shown && !EffectUtil.CheckResetAura(shown))
            return;
        string name = EntityRead.Text(buffContext, "Aura");
        if (name.Length == 0)
            return;
        var look = KVEntity.Empty;
        look[UnitKeys.Bind] = unit.entity[UnitKeys.Handle];
        look["NoBindRotate"] = true;
        look["Priority"] = "High";
        look["Aura"] = true;
        if (EntityRead.Has(buffContext, "AuraScaleBase") && EntityRead.Has(buffContext, "RangeValue"))
            look["Scale"] = EntityRead.Number(buffContext, "AuraScaleBase") * EntityRead.Number(buffContext, "RangeValue");
        BuffEffects.Keep(unit, buffContext, AuraKey,
            KVEffect.MakeEffect(name, look, unit.world, unit.position, unit.Transform.Rotation, System.Numerics.Vector3.One));
    }
}
