using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.Attack;

/// <summary>
/// Buff shots: a hero aims a skill at a fellow hero ("TargetHero" picks the receiver and makes it the caster's
/// target) and throws the buff ("TargetBuff" builds the buff shot's context and hands it to
/// <see cref="AttackUtil.Buff"/>). A potion goes to several heroes at once, and the relic potions of session
/// "PotionTable" strengthen one throw each.
/// </summary>
public abstract partial class Attacker
{
    private const string BuffAIType = "BuffAIType";
    private const string ActiveAbilityKey = "ActiveAbility";
    private const string ClickType = "Click";

    /// <summary>
    /// Handler of "TargetHero": the receiver of the caster's buff becomes its target. By "BuffAIType" ("ATKHigh",
    /// "ATKSpeedHigh", "Far", "Near") the first hero in that order, the caster included; without it a random other
    /// hero, preferring those that do not carry the buff yet and, among them, those that fight. With the context's
    /// "CheckRange" only heroes strictly within "Range" count. Without a receiver the caster targets itself; it
    /// turns toward another receiver unless "PositionFix".
    /// </summary>
    public void TargetHero(KVEntity context)
    {
        var self = unit;
        if (self is null)
            return;
        var e = self.entity;
        target = null;
        bool byType = Has(e, BuffAIType);
        var candidates = new List<Unit>();
        foreach (var hero in WorldUtil.GetHeroes(world))
        {
            var he = hero.entity;
            if (he[AttackKeys.Type].ToString() == ClickType)
                continue;
            if (!byType && he[UnitKeys.HeroID] == e[UnitKeys.HeroID])
                continue;
            candidates.Add(hero);
        }
        if (Has(context, "CheckRange"))
        {
            float range = (float)e[AttackKeys.Range].GetDouble();
            candidates.RemoveAll(h => !(KVVectorMath.Distance2DSq(self.position, h.position) < range * range));
        }
        Unit? receiver = byType
            ? Ordered(self, candidates, e[BuffAIType].ToString())?.FirstOrDefault()
            : RandomReceiver(candidates, self.PlayingNow[ActiveAbilityKey].ToString());
        target = receiver ?? self;
        if (!ReferenceEquals(target, self) && !Has(e, AttackKeys.PositionFix))
            FaceOnGround(self, target!.position);
    }

    /// <summary>
    /// Handler of "TargetBuff": nothing without a target. The buff shot aims at the target with the current skill's
    /// ability ("BuffID", "Name", "Icon", "Level"); a snare also catches the targetable monsters around the target;
    /// a potion goes instead to the first "PotionCountValue" (one with "OnePotionBonus") heroes of the receiver
    /// order, the tap hero never. The caster's target is cleared at the end.
    /// </summary>
    public void TargetBuff(KVEntity context)
    {
        var self = unit;
        if (self is null || target is not { } aimed)
            return;
        var e = self.entity;
        var c = context;
        AttackUtil.SetTarget(c[SummonKeys.Targets][HandleText(aimed)], aimed);
        c["ShootEvent"] = "Buff";
        c[UnitKeys.ResetBuff] = true;
        string abilityId = self.PlayingNow[ActiveAbilityKey].ToString();
        c["BuffID"] = abilityId;
        var ability = abilityId.Length > 0 ? e["Abilities"][abilityId] : KVEntity.Empty;
        c["Name"] = ability["Name"];
        c[UnitKeys.Icon] = ability[UnitKeys.Icon];
        c[UnitKeys.Level] = ability[UnitKeys.Level];
        c[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        c["CasterHandle"] = e[UnitKeys.Handle];
        string action = ability[AttackKeys.ActiveAAction].ToString();
        if (action == "Snare")
            Snare(aimed, c, e);
        if (action != "Potion")
            AttackUtil.Buff(self, c);
        else
            ThrowPotions(self, c, e);
        target = null;
    }

    /// <summary>Every targetable monster around the target, not immune and not yet aimed at, joins the snare's targets.</summary>
    private void Snare(Unit aimed, KVEntity c, KVEntity e)
    {
        float radius = (float)(e["SnareSplashValue"].GetDouble() + e["ActiveARangeBonus"].GetDouble());
        var targets = c[SummonKeys.Targets];
        foreach (var monster in WorldUtil.GetUnitsArea(world, radius, "Monster", aimed.position, u => !Has(u.entity, AttackKeys.CantTarget)))
        {
            if (monster.CheckMonsterImmuned() || EntityRead.Has(targets, HandleText(monster)))
                continue;
            AttackUtil.SetTarget(targets[HandleText(monster)], monster);
        }
    }

    /// <summary>
    /// The potion throw: the shiny rolls, the one strengthened potion, the receivers (worked out first), the relic
    /// potion (consumed once per throw that reaches somebody), then one buff shot per receiver.
    /// </summary>
    private void ThrowPotions(Unit self, KVEntity c, KVEntity e)
    {
        c["ShinyPotionATKSpeedBonus"] = e["ShinyPotionATKSpeedBonus"];
        c["MovableBuff"] = true;
        if (Has(e, "ShinyPotionRatioValue") && Has(e, "AlwaysShinyRateValue"))
        {
            c["Shiny"] = true;
            c["ShinyRateValue"] = e["AlwaysShinyRateValue"];
            c[HitKeys.Shoot] = c["ShinyShoot"];
        }
        else if (e["ShinyPotionRatioValue"].GetDouble() > 0 && e["ShinyPotionRatioValue"].GetDouble() > Draw())
        {
            if (Has(e, "SuperShinyATKSpeedBonus"))
            {
                c["SuperShiny"] = true;
                c["SuperShinyATKSpeedBonus"] = e["SuperShinyATKSpeedBonus"];
                c[HitKeys.Shoot] = c["SuperShinyShoot"];
            }
            else
            {
                c["Shiny"] = true;
                c[HitKeys.Shoot] = c["ShinyShoot"];
            }
        }
        bool one = Has(e, "OnePotionBonus");
        if (one)
            c["PotionBonus"] = e["OnePotionBonus"] * e["PotionCountValue"];

        var order = Has(e, BuffAIType)
            ? Ordered(self, WorldUtil.GetHeroes(world).ToList(), e[BuffAIType].ToString()) ?? []
            : WorldUtil.GetHeroes(world).Select(h => (Hero: h, Key: BattleRandom.Source.NextDouble())).OrderBy(p => p.Key).Select(p => p.Hero).ToList();
        int n = one ? 1 : e["PotionCountValue"].GetInt();
        var receivers = new List<Unit>();
        foreach (var hero in order)
        {
            if (receivers.Count >= n)
                break;
            if (hero.entity[AttackKeys.Type].ToString() != ClickType)
                receivers.Add(hero);
        }
        // The relic potion is spent only on a throw that reaches somebody.
        if (receivers.Count > 0)
            RelicPotion(c);
        foreach (var hero in receivers)
        {
            var copy = c.Override() ?? KVEntity.Empty;
            copy[SummonKeys.Targets] = false;
            AttackUtil.SetTarget(copy[SummonKeys.Targets][HandleText(hero)], hero);
            AttackUtil.Buff(self, copy);
        }
    }

    /// <summary>A relic potion, while session "PotionTable" has any: counted off and its "BuffContext" merged into the throw.</summary>
    private static void RelicPotion(KVEntity c)
    {
        var table = KVGame.session["PotionTable"];
        if (!(table["PotionCount"].GetDouble() > 0))
            return;
        c["RelicPotion"] = true;
        c["Scale"] = c["RelicPotionScale"];
        table["PotionCount"] = table["PotionCount"].GetInt() - 1;
        table["RemainPotionCount"] = table["RemainPotionCount"].GetInt() + 1;
        foreach (var key in EntityRead.Children(table, "BuffContext"))
        {
            if (key.ID is { } id)
                c[id] = key;
        }
        if (!Has(c, "RelicPotionType"))
            return;
        switch (c["RelicPotionType"].ToString())
        {
            case "Critical":
                c[HitKeys.Shoot] = c["CriticalShoot"];
                c[UnitKeys.Icon] = c["CriticalIcon"];
                break;
            case "MultiShot":
                c[HitKeys.Shoot] = c["MultiShotShoot"];
                c[UnitKeys.Icon] = c["MultiShotIcon"];
                break;
        }
        if (Has(c, "Shiny"))
            c[UnitKeys.Attach]["Shiny"] = PotionGlow("Effects/PotionShinyEffect");
        else if (Has(c, "SuperShiny"))
            c[UnitKeys.Attach]["SuperShiny"] = PotionGlow("Effects/PotionRedEffect");
    }

    private static KVEntity PotionGlow(string part)
    {
        var glow = KVEntity.Empty;
        glow["Part"] = part;
        glow["Target"] = "AnimRoot";
        glow["Scale"] = 0.1;
        return glow;
    }

    /// <summary>
    /// The heroes in the order of a "BuffAIType" (stable: equals keep the world's order): by "ATK" or "ATKSpeed"
    /// descending, farthest or nearest first on the ground; null for any other value.
    /// </summary>
    private static List<Unit>? Ordered(Unit self, List<Unit> heroes, string aiType)
    {
        var at = self.position;
        return aiType switch
        {
            "ATKHigh" => heroes.OrderByDescending(h => h.entity[HitKeys.ATK]).ToList(),
            "ATKSpeedHigh" => heroes.OrderByDescending(h => h.entity[AttackKeys.ATKSpeed]).ToList(),
            "Far" => heroes.OrderByDescending(h => KVVectorMath.Distance2DSq(at, h.position)).ToList(),
            "Near" => heroes.OrderBy(h => KVVectorMath.Distance2DSq(at, h.position)).ToList(),
            _ => null,
        };
    }

    /// <summary>
    /// A random receiver among the heroes without the buff (those with a target of their own first); when every one
    /// carries it, among those that fight, else among all; none when there is nobody.
    /// </summary>
    private static Unit? RandomReceiver(List<Unit> candidates, string buffId)
    {
        var pool = candidates.FindAll(h => !(buffId.Length > 0 && EntityRead.Has(h.entity[UnitKeys.Buffs], buffId)));
        if (pool.Count > 0)
        {
            var fighting = pool.FindAll(h => h.target is not null);
            if (fighting.Count > 0)
                pool = fighting;
        }
        else
        {
            pool = candidates.FindAll(h => h.target is not null);
            if (pool.Count == 0)
                pool = candidates;
        }
        return pool.Count == 0 ? null : pool[BattleRandom.Range(0, pool.Count)];
    }

    /// <summary>Turns the unit to face the point on the ground plane.</summary>
    private static void FaceOnGround(Unit self, Vector3 point)
    {
        var d = new Vector3(point.X - self.position.X, 0, point.Z - self.position.Z);
        if (d.LengthSquared() > 1e-10f)
            self.Transform.LookDirection(d);
    }

    private static string HandleText(Unit u) => u.entity[UnitKeys.Handle].ToString();
}
