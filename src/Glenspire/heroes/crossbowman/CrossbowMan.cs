using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;

namespace Glenspire.Heroes.Crossbowman;

/// <summary>
/// The Crossbowman: the attack hold pins its aim on a fake target at an offset it keeps per sub-mode; its relic bolt
/// marks the monsters it hits for every ranged hero, and a fully killed volley refills the relic at once and raises
/// the attack of the ranged heroes; the first hit each monster takes from it gives the whole side a stacking attack
/// bonus. Before each attack its bolts pierce far enough to pass a marked target, stun after a knock-back, and keep
/// their height while the hold lasts.
/// </summary>
public sealed class CrossbowMan : UnitUpdator
{
    public const string HeroID = "CrossbowMan";
    private const string Hold = "AttackHold";
    private const string HoldOffset = "AttackHoldOffset";
    private const string Fixed = "FixedTargetHandle";
    private const string NoRangeCheck = "NoCheckRange";
    private const string Marker = "AttackHoldEffect";
    private const string Killed = "GlobalRangedTargetKilled";

    /// <summary>The Crossbowman of the world, or null.</summary>
    public static Unit? Find(IWorld? world) => WorldUtil.GetWorldHeroUnit(world, HeroID);

    protected override void OnStart()
    {
        var saved = PlayMode.GetCurrentPlayerSubMode()[HeroID];
        if (EntityRead.Has(saved, "Offset"))
            entity[HoldOffset] = saved["Offset"];
        KVGame.session[HeroID] = unit!.entityLink;
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        var session = KVGame.session;
        bool hold = EntityRead.Has(e, Hold);
        bool settled = e["OldHolding"] == e["Holding"] && self.currAction[UnitKeys.Tag].ToString() != "MOVE";
        if (hold && !EntityRead.Has(session, "FakeTarget"))
        {
            if (!settled)
                return;
            MakeFakeTarget(self, e);
        }
        else if (!hold && EntityRead.Has(session, "FakeTarget"))
        {
            RemoveFakeTarget(self);
            self.target = null;
            if (HasBuff(e, Marker))
                self.RemoveBuff(Marker);
        }

        bool deploying = EntityRead.Has(session["DeployMode"], "On");
        if (deploying && hold && !HasBuff(e, Marker))
        {
            var marker = KVEntity.Empty;
            marker["BuffEffect"] = "Effects/ArrowHead";
            var look = marker["BuffEffectContext"];
            look["Priority"] = "High";
            look["BindTransform"] = "Body";
            look["Scale"] = 2;
            self.AddBuff(Marker, "FakeBuff", marker);
        }
        else if (!deploying && HasBuff(e, Marker))
        {
            self.RemoveBuff(Marker);
        }

        VolleyReset(self, e, session);
    }

    protected override void OnEnd()
    {
        var session = KVGame.session;
        if (EntityRead.Has(session, "FakeTarget"))
            RemoveFakeTarget(unit!);
        session[HeroID] = false;
    }

    private static void MakeFakeTarget(Unit self, KVEntity e)
    {
        var c = KVEntity.Empty;
        c["Type"] = "FakeTarget";
        c["Offset"] = e[HoldOffset];
        if (!EntityRead.Has(c, "Offset"))
            c["Offset"]["X"] = FakeTarget.DefaultOffset.X;
        var at = self.position + KVVectorMath.ExtractEntityXYZ(c["Offset"]);
        if (UnitFactory.MakeObstacle(c, at) is not { } fake)
            return;
        KVGame.session["FakeTarget"] = fake.entity[UnitKeys.Handle];
        e[Fixed] = fake.entity[UnitKeys.Handle];
        self.target = fake;
        self.Event("LookTarget", KVEntity.Empty);
        e[NoRangeCheck] = true;
    }

    private static void RemoveFakeTarget(Unit self)
    {
        var session = KVGame.session;
        if (self.world?.GetUnit(session["FakeTarget"].GetInt()) is { } fake)
            self.world.RemoveUnit(fake);
        session["FakeTarget"] = false;
        self.entity[Fixed] = false;
        self.entity[NoRangeCheck] = false;
    }

    /// <summary>When every monster of the last volley's marks has died: the relic is full again and the ranged heroes hit harder.</summary>
    private static void VolleyReset(Unit self, KVEntity e, KVEntity session)
    {
        if (!EntityRead.Has(e, "GlobalTargetResetATKRate") || !EntityRead.Has(session, Killed))
            return;
        var killed = session[Killed];
        if (killed["Targets"].GetInt() != killed["Killed"].GetInt())
            return;
        session[Killed] = false;
        e["CurrentActiveRelicCharge"] = e["MaxActiveRelicCharge"];
        var bonus = KVEntity.Empty;
        bonus["Name"] = "STR_RelicTraits_CrossbowMan01_Name";
        bonus[UnitKeys.Icon] = "Sprites/Icons/Relics/debuff_crossbowman_StrategyTarget";
        bonus[UnitKeys.HeroID] = HeroID;
        bonus["BuffATKRate"] = e["GlobalTargetResetATKRate"];
        bonus[UnitKeys.Duration] = e["GlobalTargetResetDurationValue"];
        foreach (var hero in WorldUtil.UnitQuerys(WorldUtil.GetHeroes(self.world), h => h.HasEntity && h.entity["ATKType"].ToString() == "Ranged"))
            hero.AddBuff("GlobalTargetResetATK", "ATKRateUp", bonus);
    }

    /// <summary>A tap on the map while aiming: the hold point moves there, the hero turns, aiming ends and the offset is saved.</summary>
    public void AttackHoldPosition(KVEntity context)
    {
        if (unit is not { } self)
            return;
        var e = self.entity;
        var offset = KVVectorMath.ExtractEntityXYZ(context["Position"]) - self.position;
        KVVectorMath.MakeXYZToEntity(e[HoldOffset], offset);
        var session = KVGame.session;
        if (EntityRead.Has(session, "FakeTarget") && self.world?.GetUnit(session["FakeTarget"].GetInt()) is { HasEntity: true } fake)
        {
            var move = KVEntity.Empty;
            move["Offset"] = e[HoldOffset];
            fake.Event("SetTargetPosition", move);
        }
        self.Event("LookTarget", context);
        session["AttackHold"] = false;
        KVVectorMath.MakeXYZToEntity(PlayMode.GetCurrentPlayerSubMode()[HeroID]["Offset"], offset);
    }

    /// <summary>The normal attack's bolt: far enough through a marked target, a stun after its knock-back, its own height while holding.</summary>
    public void BeforeAttack(KVEntity context)
    {
        if (unit is not { } self || target is not { } aim)
            return;
        var e = self.entity;
        if (EntityRead.Has(e, "PenetrateRangeValue") && EntityRead.Has(KVGame.session[WorldUtil.GlobalRangedTargetKey], aim.entity[UnitKeys.Handle].ToString()))
            context["PenetrateRangeValue"] = Math.Max(e["PenetrateRangeValue"].GetDouble(), Vector3.Distance(self.position, aim.position) + 50);
        if (EntityRead.Has(e, "KnockBackStunDurationValue"))
        {
            var stun = context["KnockBackEndBuff"];
            stun["KnockBackEndBuff"] = "Stun";
            stun[UnitKeys.Duration] = e["KnockBackStunDurationValue"];
            stun["CasterHandle"] = e[UnitKeys.Handle];
            stun[UnitKeys.IsDebuff] = true;
        }
        if (EntityRead.Has(e, Hold))
            context["AttackHold"] = true;
    }

    /// <summary>The relic bolt (a frame of the relic action): a shot at the target whose hit and splash mark the monsters.</summary>
    public void GlobalRangedTarget(KVEntity context)
    {
        if (unit is not { } self || target is not { } aim)
            return;
        var e = self.entity;
        Unit? victim = aim;
        if (EntityRead.Has(e, Fixed))
            victim = WorldUtil.GetTargetInArea(self.world, self, (float)e["ViewRange"].GetDouble(), "Monster", e["AIType"].ToString(),
                UnitUtil.GetHoldingPosition(self), self.position, u => !EntityRead.Has(u.entity, "CantTarget"));
        KVGame.session[Killed] = false;
        var c = context.Clone();
        c["ShootEvent"] = "Buff";
        c["BuffID"] = "GlobalRangedTarget";
        c["Buff"] = "GlobalRangedTarget";
        c["ShootEndEffectPriority"] = "High";
        c["BuffEffectContext"]["Priority"] = "High";
        c["RelicDurationValue"] = e["RelicDurationValue"];
        c["GlobalRangedTargetDamageRate"] = e["GlobalRangedTargetDamageRate"];
        c["RequireUnitHandle"] = e[UnitKeys.Handle];
        c["Splash"] = e["RelicRangeBuffRangeValue"];
        c[UnitKeys.IsDebuff] = true;
        KVVectorMath.MakeXYZToEntity(c["TargetPosition"], (victim ?? aim).position);
        AttackUtil.ShotFactory.MakeShootUnit(c["ShootType"], c["ShootTime"], c["ShootSpeed"], self.position, c, victim);
    }

    /// <summary>The first hit a monster takes from the Crossbowman: a stack of tactical support for every hero and summon.</summary>
    public void TacticalSupport(KVEntity context)
    {
        if (unit is not { } self || self.world?.GetUnit(context[UnitKeys.Handle].GetInt()) is not { HasEntity: true } monster
            || HasBuff(monster.entity, "HitCrossbowMan"))
            return;
        monster.AddBuff("HitCrossbowMan", "FakeBuff", KVEntity.Empty);
        var e = self.entity;
        var c = KVEntity.Empty;
        c["RequireUnitHandle"] = e[UnitKeys.Handle];
        c[UnitKeys.Duration] = e["KnockBackATKDurationValue"];
        c["MaxStackCountValue"] = e["KnockBackATKMaxStackCountValue"];
        c["Name"] = "STR_Awaken_CrossbowMan_FirstKnockBackATKRateValue";
        c[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_CrossbowMan_FirstKnockBackATKRateValue";
        c[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        c["MovableBuff"] = true;
        AuraGiver.GiveAll(self.world, "TacticalSupportBuff", "TacticalSupportBuff", c);
    }

    private static bool HasBuff(KVEntity e, string id) => EntityRead.Child(e, UnitKeys.Buffs) is { } buffs && EntityRead.Has(buffs, id);
}

/// <summary>
/// Tactical support: "ATKRate" × the rate of 100 + the Crossbowman's "HitBuffATKRateValue" per stack ("BuffATK"), a stack
/// more per new monster struck up to the context's "MaxStackCountValue"; it ends once there is no Crossbowman or it has
/// no "HitBuffATKRateValue".
/// </summary>
public sealed class TacticalSupportBuff : StackingBuff
{
    protected override double Cap(Unit unit, KVEntity buffContext) => buffContext["MaxStackCountValue"].GetDouble();

    protected override bool ClampsOnUpdate => false;

    protected override bool Holds(Unit unit, KVEntity buffContext) =>
        CrossbowMan.Find(unit.world) is { } hero && EntityRead.Has(hero.entity, "HitBuffATKRateValue");

    protected override void Apply(Unit unit, KVEntity buffContext, int stacks)
    {
        double perStack = CrossbowMan.Find(unit.world)?.entity["HitBuffATKRateValue"].GetDouble() ?? 0;
        double percent = 100 + perStack * stacks;
        buffContext["BuffATK"] = percent;
        ColumnChanges.Multiply(unit, buffContext, "ATKRate", KVMath.ToKVRate(percent));
    }
}
