using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Battle.World.Effects;

namespace Glenspire.Heroes.Scientist;

/// <summary>
/// The Scientist's potion table, beside its holding while the Scientist keeps that holding. It is linked as session
/// "PotionTable" (the potion throw takes its potions through that link). While a stage runs (session "Stage"."Start")
/// it charges by the owner's "ActiveRelicChargeBonus" per second of the "Game" clock up to "MaxActiveRelicCharge"
/// (1000); a full charge refills it with the owner's "PotionTableStackCount" relic potions (replacing what was left)
/// of a rolled kind: critical below "CriticalPotionRatio" + "EffectPotionAddRatio", multi-shot below that plus
/// "MultiShotPotionRatio" + "EffectPotionAddRatio", plain otherwise, on a draw from 0 to 99; the kind's bottle stands
/// on the table. Without its owner, or once the owner has left the holding, the table removes itself.
/// </summary>
public class PotionTable : UnitUpdator
{
    public const double MaxCharge = 1000;

    protected override void OnStart()
    {
        var self = unit!;
        var e = self.entity;
        KVGame.session[ScientistKeys.PotionTable] = self.entityLink;
        e["MaxActiveRelicCharge"] = MaxCharge;
        e["CurrentActiveRelicCharge"] = 0;
        if (Owner(self) is not { } owner)
        {
            self.world?.RemoveUnit(self);
            return;
        }
        e[UnitKeys.ParentHandle] = owner.entity[UnitKeys.ParentHandle];
    }

    protected override void OnEnd()
    {
        var self = unit!;
        if (!self.HasEntity)
            return;
        if (EntityRead.Has(self.entity, ScientistKeys.PotionCount))
            self.DetachObject(ScientistKeys.EmptyPotion);
        // A newer table may have taken the link already; only this table's own is let go.
        var link = KVGame.session[ScientistKeys.PotionTable];
        if (!EntityRead.Has(link, UnitKeys.Handle) || link[UnitKeys.Handle].GetInt() == self.entity[UnitKeys.Handle].GetInt())
            KVGame.session[ScientistKeys.PotionTable] = false;
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (Owner(self) is not { } owner || !EntityRead.Has(owner.entity, ScientistKeys.TableHolding)
            || EntityRead.Text(owner.entity, ScientistKeys.TableHolding) != EntityRead.Text(owner.entity, ScientistKeys.Holding))
        {
            self.world?.RemoveUnit(self);
            return;
        }
        if (KVVectorMath.Distance2DSqIgnoreY(self.dest, self.position) > 0.1f)
            self.position = self.dest;
        if (!EntityRead.Has(KVGame.session["Stage"], "Start"))
            return;
        var o = owner.entity;
        double charge = EntityRead.Number(e, "CurrentActiveRelicCharge") + EntityRead.Number(o, "ActiveRelicChargeBonus") * self.gameTime.DeltaTime;
        EntityWrite.Number(e, "CurrentActiveRelicCharge", charge);
        if (charge >= EntityRead.Number(e, "MaxActiveRelicCharge"))
            Refill(self, e, o);
    }

    private static void Refill(Unit self, KVEntity e, KVEntity o)
    {
        var at = KVEntity.Empty;
        at["X"] = -5;
        at["Y"] = 35;
        KVEffect.MakeEffect("Effects/RelicActive", at, self);
        if (EntityRead.Has(e, ScientistKeys.PotionCount))
            self.DetachObject(ScientistKeys.EmptyPotion);
        e["CurrentActiveRelicCharge"] = 0;
        e[ScientistKeys.PotionCount] = EntityRead.Number(o, "PotionTableStackCount");
        e["RemainPotionCount"] = 0;
        var relic = KVEntity.Empty;
        relic[ScientistKeys.RelicPotionATKRate] = KVMath.ToKVRate(o[ScientistKeys.RelicPotionATKRate]);
        int r = HeroChance.Range(0, 100);
        double c = EntityRead.Number(o, "CriticalPotionRatio") + EntityRead.Number(o, "EffectPotionAddRatio");
        double m = EntityRead.Number(o, "MultiShotPotionRatio") + EntityRead.Number(o, "EffectPotionAddRatio");
        string model = "Models/PotionBottle";
        if (r < c)
        {
            relic["CriticalAddRatio"] = 100;
            relic["RelicPotionType"] = "Critical";
            relic["EffectPotionATKRate"] = o["EffectPotionATKRate"];
            model = "Models/CriticalPotion";
        }
        else if (r < c + m)
        {
            relic["MultiShotValueAdd"] = o["MultiShotPotionValue"];
            relic["RelicPotionType"] = "MultiShot";
            relic["EffectPotionATKRate"] = o["EffectPotionATKRate"];
            model = "Models/MultiShotPotion";
        }
        e["BuffContext"] = relic;
        var bottle = KVEntity.Empty;
        bottle["Target"] = ScientistKeys.EmptyPotion;
        bottle["Part"] = model;
        bottle["Scale"] = 0.1;
        self.AttachObject(ScientistKeys.EmptyPotion, bottle);
    }

    private static Unit? Owner(Unit self) =>
        EntityRead.Has(self.entity, ScientistKeys.OwnerHandle) && self.world?.GetUnit(self.entity[ScientistKeys.OwnerHandle].GetInt()) is { HasEntity: true } owner
            ? owner
            : null;
}
