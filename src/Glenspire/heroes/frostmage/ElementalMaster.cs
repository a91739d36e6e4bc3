using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Frostmage;

/// <summary>
/// The elemental synergy on the Frost Mage, its Pyromancer partner and the tapping hero (no duration: it ends by its
/// owner checks, "RequireUnitHandles" and the ability). Before each normal attack of a bearer: a bearer other than
/// the Frost Mage carries the Frost Mage's learned target buffs; a bearer other than the Pyromancer may call one of
/// the partner's meteors on its target at the partner's own chance; every bearer chains as far as the tapping hero
/// ("ChainAttackCountValue", range 100).
/// </summary>
public sealed class ElementalMaster : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void BeforeAttack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (!EntityRead.Has(context, "NormalAttack") || unit.world is not { } world)
            return;
        var required = buffContext["RequireUnitHandles"];
        var frost = world.GetUnit(required["FrostMage"].GetInt());
        var partner = world.GetUnit(required["Pyromancer"].GetInt());
        var tapper = world.GetUnit(required["Electromancer"].GetInt());
        string attacker = unit.entity[UnitKeys.HeroID].ToString();
        if (attacker != FrostKeys.HeroID && frost is { HasEntity: true })
            CarryTargetBuffs(frost.entity, context);
        if (attacker != "Pyromancer" && partner is { HasEntity: true } && EntityRead.Has(partner.entity, "MeteorFallCountValue")
            && HeroChance.Roll(EntityRead.Number(partner.entity, "MeteorFallRatioValue") + EntityRead.Number(partner.entity, "MeteorFallRatioAddValue"))
            && unit.target is { HasEntity: true } aim)
            partner.Event("MeteorFall", Attacker.MeteorCall(unit, aim));
        context["ChainAttackCountValue"] = tapper is { HasEntity: true } ? tapper.entity["ChainAttackCountValue"] : KVEntity.Empty;
        context["ChainAttackRangeValue"] = 100;
    }

    /// <summary>Every learned ability of the hero with a "TargetBuff", as a target buff of the attack under its id.</summary>
    public static void CarryTargetBuffs(KVEntity hero, KVEntity context)
    {
        foreach (var ability in EntityRead.Children(hero, "Abilities"))
        {
            if (EntityRead.Has(ability, "Learned") && EntityRead.Has(ability, "TargetBuff"))
                context["TargetBuff"][ability.ID!] = AttackUtil.MakeTargetBuffContext(ability, hero);
        }
    }
}
