using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Onmyoji;

/// <summary>
/// A shikigami's mark on every monster of its kind: the monster looks ghostly ("GHOST_ON") and becomes a "Spirit"
/// (one with "FixedSpirit" keeps its own, and every monster gets its own "BaseSpirit" back at the end); while an
/// Onmyoji is in the world, hits on it are scaled by the Onmyoji's "ShikigamiDamageRate". It ends with its shikigami
/// ("RequireUnitHandle").
/// </summary>
public sealed class ShikigamiDebuff : UnitBuff
{
    public const string ID = nameof(ShikigamiDebuff);

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        // A restart (rebuilt stats) must not take the spirit it gave for the monster's own.
        if (!EntityRead.Has(buffContext, "Looked"))
        {
            ShaderLooks.Hold(unit, Shikigami.Ghost);
            buffContext["Looked"] = true;
            e["BaseSpirit"] = e["Spirit"];
        }
        if (!EntityRead.Has(e, "FixedSpirit"))
            e["Spirit"] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (EntityRead.Has(buffContext, "Looked"))
            ShaderLooks.Release(unit, Shikigami.Ghost);
        e["Spirit"] = e["BaseSpirit"];
        e["BaseSpirit"] = false;
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (WorldUtil.GetWorldHeroUnit(unit.world, Onmyoji.HeroID) is not { HasEntity: true } onmyoji)
            return;
        double rate = EntityRead.Has(context, "DamageRate") ? context["DamageRate"].GetDouble() : 1;
        context["DamageRate"] = rate * KVMath.ToKVRate(onmyoji.entity["ShikigamiDamageRate"]);
    }
}
