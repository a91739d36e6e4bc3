using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Witch;

/// <summary>
/// The Witch's cauldron, a summon of hers ("OwnerHandle"); every ability value it reads is the Witch's, inherited
/// into its entity. It stores essence of the three kinds ("Essence"."Melee", "Ranged", "Magic") from "AddEssence" and
/// explodes on the step its total reaches the Witch's "CauldronMaxStackValue": it strikes every monster within
/// "ActiveARangeValue" at once, may draw essence out of them, serves its soup (<see cref="SoupBuff"/>) to the heroes
/// and summons around it (itself included), and keeps "CauldronRefillStackValue" essences drawn from what it held
/// for the next filling. A capacity that is absent or not positive is a data fault: it is logged once and the
/// cauldron then explodes only when it holds essence. The first cauldron is the session's "Cauldron".
/// </summary>
public class Cauldron : UnitUpdator
{
    private Unit? _witch;

    /// <summary>The Witch, or null once she has left the world.</summary>
    private Unit? Witch => _witch is { HasEntity: true } w && !w.IsDestroyed ? w : null;

    protected override void OnStart()
    {
        var self = unit!;
        if (!EntityRead.Has(KVGame.session, WitchKeys.Cauldron))
            KVGame.session[WitchKeys.Cauldron] = self.entityLink;
        _witch = world?.GetUnit(entity[SummonKeys.OwnerHandle].GetInt());
        foreach (var kind in WitchKeys.Kinds)
            entity[WitchKeys.Essence][kind] = 0;
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        SetAction(KVVectorMath.Distance2DSq(self.position, self.dest) > 1 ? "MOVE" : "IDLE");
        if (Witch is not { } witch)
            return;
        EntityWrite.Copy(e, WitchKeys.CauldronMaxStackValue, witch.entity);
        double stored = 0;
        foreach (var kind in WitchKeys.Kinds)
            stored += EntityRead.Child(e, WitchKeys.Essence) is { } essence ? EntityRead.Number(essence, kind) : 0;
        EntityWrite.Number(e, WitchKeys.CauldronStackValue, stored);
        double capacity = EntityRead.Number(e, WitchKeys.CauldronMaxStackValue);
        if (!(capacity > 0))
        {
            if (self.Runtime.State<Warned>().Once)
                EngineLog.Warn("The Witch's \"CauldronMaxStackValue\" is absent or not positive: her cauldron explodes only when it holds essence");
            if (stored > 0)
                Explode();
        }
        else if (stored >= capacity)
            Explode();
        e["CauldronExplosionRangeValue"] = EntityRead.Child(e, "ActiveARangeValue");
    }

    protected override void OnEnd() => KVGame.session[WitchKeys.Cauldron] = false;

    /// <summary>Essence arrives: the boss bonus, the fall and the doubling chance (not for a direct addition), the stage record, the store and the soup compatibility.</summary>
    public void AddEssence(KVEntity context)
    {
        var e = entity;
        if (EntityRead.Has(context, WitchKeys.Boss) && EntityRead.Has(e, "CauldronBossStackValue"))
            context[WitchKeys.Value] = EntityRead.Number(context, WitchKeys.Value) + EntityRead.Number(e, "CauldronBossStackValue");
        if (!EntityRead.Has(context, WitchKeys.NoDrop))
        {
            SetAction("FALL");
            double ratio = EntityRead.Number(e, "EssenceDoubleRatioValue");
            if ((int)ratio == 100 || HeroChance.Roll(ratio))
                context[WitchKeys.Value] = EntityRead.Number(context, WitchKeys.Value) * 2;
        }
        if (EntityRead.Has(e, "StageAllEssenceSoupATKRate") && EntityRead.Has(context, WitchKeys.MonsterID) && Witch is { } witch)
            witch.entity[WitchKeys.StageEssenceCheck][context[WitchKeys.MonsterID].ToString()] = true;
        if (!EntityRead.Has(context, WitchKeys.Compatibility))
            return;
        string kind = context[WitchKeys.Compatibility].ToString();
        double value = EntityRead.Number(context, WitchKeys.Value);
        e[WitchKeys.Essence][kind] = EntityRead.Number(e[WitchKeys.Essence], kind) + value;
        if (EntityRead.Has(e, "SoupCompatibilityATKRateValue"))
        {
            var soup = e[WitchKeys.Essence]["SoupCompatibilityATKRate"];
            soup[kind] = EntityRead.Number(soup, kind) + value * EntityRead.Number(e, "SoupCompatibilityATKRateValue");
        }
    }

    /// <summary>The explosion: chat, effect, essence drawn from the monsters hit, the strike, the soup and the refill.</summary>
    public void Explode()
    {
        var self = unit!;
        var e = self.entity;
        Witch?.Event("SkillChat", Chat("STR_Up_Witch01"));
        double range = EntityRead.Number(e, "ActiveARangeValue");
        var look = KVEntity.Empty;
        look["Priority"] = "High";
        KVEffect.MakeEffect("Effects/Witch_CauldronExplosion", look, self.world, self.position, Quaternion.Identity, new Vector3((float)(range * 0.008)));
        var hit = WorldUtil.GetUnitsArea2D(self.world, (float)range, "Monster", self.position, null);
        if (EntityRead.Has(e, "ExplosionEssenceExtractRatio") && hit.Count > 0)
            DrawFrom(self, hit);
        if (hit.Count > 0)
            Strike(self, hit);
        if (EntityRead.Has(e, "SoupATKRate"))
            Soup(self, hit.Count);
        Refill(e);
    }

    private static KVEntity Chat(string name)
    {
        var chat = KVEntity.Empty;
        chat["Name"] = name;
        return chat;
    }

    private void DrawFrom(Unit self, List<Unit> hit)
    {
        var e = self.entity;
        var shot = KVEntity.Empty;
        shot["ShootEvent"] = WitchKeys.AddEssence;
        shot[WitchKeys.Value] = 1;
        foreach (var monster in hit)
        {
            if (!HeroChance.Roll(EntityRead.Number(e, "ExplosionEssenceExtractRatio")) || EssenceKinds.OfMonster(monster.entity) is not { } kind)
                continue;
            shot[WitchKeys.Compatibility] = kind;
            shot[WitchKeys.MonsterID] = monster.entity[WitchKeys.MonsterID];
            EssenceKinds.Shoot(self, shot, kind, monster.position, self);
        }
    }

    private static void Strike(Unit self, List<Unit> hit)
    {
        var e = self.entity;
        var attack = KVEntity.Empty;
        attack["NoShoot"] = true;
        double rate = KVMath.ToKVRate(e["ActiveAATKRate"]);
        if (EntityRead.Has(e, "FocusedExplosionRate"))
            rate *= KVMath.ToKVRate(e["FocusedExplosionRate"]);
        if (EntityRead.Has(e, "HalloweenDamageRate"))
            rate *= KVMath.ToKVRate(e["HalloweenDamageRate"]);
        attack[HitKeys.DamageRate] = rate;
        attack["FakeSplash"] = true;
        foreach (var monster in hit)
            AttackUtil.SetTarget(attack["Targets"][monster.entity[UnitKeys.Handle].ToString()], monster);
        self.Event("Attack", attack);
    }

    /// <summary>The soup of this explosion, given to the heroes and then the summons within its range (three axes).</summary>
    private void Soup(Unit self, int struck)
    {
        var e = self.entity;
        double range = EntityRead.Number(e, "ActiveARangeValue");
        var heroes = WorldUtil.GetRangeBuffTarget(self.world, "Hero", range, "Hero", self.position, true);
        var summons = WorldUtil.GetRangeBuffTarget(self.world, "Summon", range, "Hero", self.position, true);
        var soup = SoupRecipe.Cook(e, Witch?.entity ?? KVEntity.Empty, struck);
        var before = e["Buff"];
        foreach (var key in SoupRecipe.Compared)
        {
            if (soup[key] != before[key])
                soup["Refresh"] = true;
        }
        e["Buff"] = soup;
        foreach (var receiver in heroes.Concat(summons))
            receiver.AddBuff(WitchKeys.SoupBuff, WitchKeys.SoupBuff, soup);
    }

    /// <summary>
    /// Keeps "CauldronRefillStackValue" essences: drawn one by one without replacement, weighted by the stored counts,
    /// then stored anew as the whole content. Once the draws have used up the stored total (a refill larger than
    /// the content) the kinds are drawn uniformly, so the total put back is still "CauldronRefillStackValue".
    /// </summary>
    private void Refill(KVEntity e)
    {
        var essence = e[WitchKeys.Essence];
        var counts = new double[3];
        double refill = EntityRead.Number(e, "CauldronRefillStackValue");
        for (int i = 0; i < refill; i++)
        {
            int stack = e[WitchKeys.CauldronStackValue].GetInt();
            int kind;
            if (stack > 0)
            {
                int r = HeroChance.Range(0, stack);
                double melee = EntityRead.Number(essence, WitchKeys.Melee);
                kind = r < melee ? 0 : r < melee + EntityRead.Number(essence, WitchKeys.Ranged) ? 1 : 2;
            }
            else
                kind = HeroChance.Range(0, 3);
            string name = WitchKeys.Kinds[kind];
            essence[name] = EntityRead.Number(essence, name) - 1;
            e[WitchKeys.CauldronStackValue] = EntityRead.Number(e, WitchKeys.CauldronStackValue) - 1;
            counts[kind]++;
        }
        e[WitchKeys.Essence] = false;
        var add = KVEntity.Empty;
        add[WitchKeys.NoDrop] = true;
        for (int k = 0; k < 3; k++)
        {
            add[WitchKeys.Compatibility] = WitchKeys.Kinds[k];
            add[WitchKeys.Value] = counts[k];
            AddEssence(add);
        }
    }

    /// <summary>With "WitchKiller", the explosion locks the skills of every monster it hit that is marked "Witch".</summary>
    public void AfterAttack(KVEntity context)
    {
        if (!EntityRead.Has(entity, "WitchKiller"))
            return;
        foreach (var entry in EntityRead.Children(context, "Targets"))
        {
            if (world?.GetUnit(entry[UnitKeys.Handle].GetInt()) is { HasEntity: true } monster && EntityRead.Has(monster.entity, "Witch"))
                monster.AddBuff("WitchRuneLockSkill", "LockSkill", KVEntity.Empty);
        }
    }

    private sealed class Warned
    {
        private bool _done;

        public bool Once
        {
            get
            {
                bool first = !_done;
                _done = true;
                return first;
            }
        }
    }
}
