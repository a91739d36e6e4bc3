using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Raid;

public partial class RaidBoss
{
    // The hit on its way (the one copy its "BeforeHit", "Hit" and "AfterHit" share): a killing hit removes the boss
    // inside "Hit", before its after-step, so the death's "BeforeDead" settles that hit instead.
    private KVEntity? _hit;

    /// <summary>Remembers the hit on its way until its after-step.</summary>
    public void BeforeHit(KVEntity context) => _hit = context;

    /// <summary>Settles the killing hit while the boss still stands (its drop, its credit), unless its after-step came first.</summary>
    public void BeforeDead(KVEntity context)
    {
        if (_hit is { } hit && hit["Kill"])
            AfterHit(hit);
    }

    /// <summary>
    /// After every hit on the boss: the drops, the conditional tactics of a broken HP bar ("HPLineReduce"), then the
    /// credit of "Damage" to the hero or ally of "HeroHandle" (nobody, and not the try's total either, when that unit
    /// is gone) or to the tactic row "HeroUnits".&lt;"TacticID"&gt;, and to "ClanRaidView"."CurrentDamage".
    /// </summary>
    public void AfterHit(KVEntity context)
    {
        _hit = null;
        UpdateDrops(context);
        if (context["HPLineReduce"])
            ClanRaidTacticsManager.ActiveConditionalTactic("HPLineReduce");
        double damage = context["Damage"].GetDouble();
        if (context["HeroHandle"])
        {
            if (world?.GetUnit(context["HeroHandle"].GetInt()) is not { } dealer)
                return;
            Add(dealer.entity, damage);
        }
        else if (context[RaidKeys.TacticID])
        {
            Add(KVGame.session[RaidKeys.HeroUnits][context[RaidKeys.TacticID].ToString()], damage);
        }
        Add(KVGame.session[RaidKeys.ClanRaidView], damage);
    }

    private static void Add(KVEntity into, double damage) => into[RaidKeys.CurrentDamage] = into[RaidKeys.CurrentDamage].GetDouble() + damage;

    /// <summary>A "Kill" drop for the killing hit; a "Line" drop at 50 % for a broken bar (one draw); a "Hit" drop at 5 % for every hit (one draw).</summary>
    private void UpdateDrops(KVEntity context)
    {
        var drops = entity["Drops"];
        if (context["Kill"])
            Drop(drops["Kill"]);
        if (context["HPLineReduce"] && Random.Int(0, 100) <= 49)
            Drop(drops["Line"]);
        if (Random.Int(0, 100) <= 4)
            Drop(drops["Hit"]);
    }

    /// <summary>
    /// One drop of the list, chosen uniformly among its entries with "Count" left (a float draw each, the smallest
    /// wins): its count goes down, session "ClanRaidView"."RealDrops" counts it, and one coin of it flies from the
    /// boss as a show only (the server grants the drops at the raid's end). Nothing, and no draw, when none is left.
    /// </summary>
    private void Drop(KVEntity drops)
    {
        KVEntity? chosen = null;
        float lowest = float.MaxValue;
        foreach (var entry in drops)
        {
            if (entry.IsValue || !(entry["Count"].GetDouble() > 0))
                continue;
            float draw = Random.Float();
            if (draw < lowest)
            {
                lowest = draw;
                chosen = entry;
            }
        }
        if (chosen is null || unit is not { } self)
            return;
        chosen["Count"] = chosen["Count"].GetDouble() - 1;
        var real = KVGame.session[RaidKeys.ClanRaidView]["RealDrops"][chosen["DropID"].ToString()];
        real["Count"] = real["Count"].GetDouble() + 1;
        real["Icon"] = chosen["Icon"];
        var coin = KVEntity.Empty;
        coin["RewardType"] = chosen["DropID"];
        coin["TotalCoinCount"] = 1;
        coin["TotalCoin"] = 1;
        coin["Virtual"] = true;
        coin["PowerMode"] = true;
        KVVectorMath.MakeXYZToEntity(coin["Position"], self.position);
        KVManager.Find<ICoinMaker>()?.RegisterCoinMaker(coin, 0);
    }

    /// <summary>
    /// The boss's ability: one of its "ActionList" attacks, chosen uniformly (a float draw each, the smallest wins),
    /// and the charge goes down by "MaxActiveACharge" (not below 0). Nothing of the raid drives it by itself.
    /// </summary>
    public void ActiveAbility()
    {
        string? chosen = null;
        float lowest = float.MaxValue;
        foreach (var action in entity["ActionList"])
        {
            float draw = Random.Float();
            if (draw < lowest)
            {
                lowest = draw;
                chosen = action.ToString();
            }
        }
        if (chosen is not null)
            SetAction(chosen);
        var e = entity;
        e["CurrentActiveACharge"] = Math.Max(0, e["CurrentActiveACharge"].GetDouble() - e["MaxActiveACharge"].GetDouble());
    }

    /// <summary>
    /// The stun skill: every hero within "BuffRange" on the ground of the boss (of "CustomBuffPosition" when the
    /// context has both), not "CantDebuff" nor "Immuned", is stunned for "BuffDuration" seconds, no boost added;
    /// "ResetActiveACharge" also empties the hero's charge.
    /// </summary>
    public void AddStun(KVEntity context)
    {
        if (unit is not { } self)
            return;
        var centre = context["BuffRange"] && context["CustomBuffPosition"] ? KVVectorMath.ExtractEntityXYZ(context["CustomBuffPosition"]) : self.position;
        var stun = KVEntity.Empty;
        stun["Duration"] = context["BuffDuration"];
        stun["FixDuration"] = true;
        stun["IsDebuff"] = true;
        foreach (var hero in WorldUtil.GetUnitsArea(world, (float)context["BuffRange"].GetDouble(), "Hero", centre, u => !u.entity["CantDebuff"]))
        {
            if (hero.entity["Immuned"])
                continue;
            hero.AddBuff("Stun", "Stun", stun);
            if (context["ResetActiveACharge"])
                hero.entity["CurrentActiveACharge"] = 0;
        }
    }

    /// <summary>
    /// The knock-back skill: the hero at each of "TargetHoldings" (one per listing), and with "CustomBuffPosition"
    /// also the heroes within "BuffRange" of it in 3D, each then once; every one not "Immuned" is pushed
    /// "BuffPower" away from the boss.
    /// </summary>
    public void KnockBackAttack(KVEntity context)
    {
        if (unit is not { } self)
            return;
        var heroes = WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world));
        var targets = new List<Unit>();
        foreach (var holding in context["TargetHoldings"])
        {
            if (heroes.Find(h => h.entity["Holding"].ToString() == holding.ToString()) is { } atHolding)
                targets.Add(atHolding);
        }
        if (context["CustomBuffPosition"])
        {
            var near = WorldUtil.GetUnitsArea3D(world, (float)context["BuffRange"].GetDouble(), "Hero", KVVectorMath.ExtractEntityXYZ(context["CustomBuffPosition"]), null);
            targets = targets.Concat(near).Distinct().ToList();
        }
        foreach (var hero in targets)
        {
            if (hero.entity["Immuned"])
                continue;
            var push = KVEntity.Empty;
            push["KnockBackPower"] = context["BuffPower"];
            KVVectorMath.MakeXYZToEntity(push["Direction"], hero.position - self.position);
            hero.Event("KnockBack", push);
        }
    }

    /// <summary>
    /// The fever, for the rest of the try: the breath joins the attacks, the charge bonus becomes 1.667, every hero
    /// not "Immuned" is silenced for 5 seconds (lengthened by the buff-duration boost), and the boss burns.
    /// </summary>
    public void Fever(KVEntity context)
    {
        if (unit is not { } self)
            return;
        var e = entity;
        e["ActionList"]["2"] = "BREATH";
        e["ActiveAChargeBonus"] = 1.667;
        var silence = KVEntity.Empty;
        silence["Duration"] = 5;
        silence["BuffEffect"] = "Effects/Silence";
        silence["BuffEffectContext"]["Y"] = 25;
        silence["BuffEffectContext"]["NoBindRotate"] = true;
        silence["IsDebuff"] = true;
        foreach (var hero in WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world)))
        {
            if (!hero.entity["Immuned"])
                hero.AddBuff("Silence", "Silence", silence);
        }
        var fire = KVEntity.Empty;
        fire["Bind"] = e[UnitKeys.Handle];
        fire["Scale"] = 20;
        fire["Loop"] = true;
        KVEffect.MakeEffect("Effects/Fire_001", fire, self);
    }
}
