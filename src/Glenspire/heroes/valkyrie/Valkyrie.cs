/*
 * Drives one hero frame by frame and answers the events its actions raise. An update clears the
 * stage record if a new stage has begun, runs a pending dash step or else picks the two skill
 * targets, then names the top damage dealer, refreshes the buff contexts and moves the buffs to
 * match. Frame events just set a flag on the entity, which a later update turns into VortexCharge
 * or VortexEnd. The order matters: the contexts must be refreshed before their ResetBuff flags are
 * read, and ChampionID must name the previous champion until UpdateChampionBuff has removed that
 * hero's buffs.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Valkyrie;

/// <summary>
/// The behaviour of the Valkyrie hero family. Every frame she names the champion, the hero of the highest
/// "CurrentDamage" (the first of equals in the world's hero list; herself while nobody has dealt damage), which
/// carries <see cref="Champion"/>; with her awakenings she shares her rune main stats with it
/// (<see cref="SharedRuneEffectBuff"/>) and calls it into her holding (<see cref="ChampionCall"/>, priority 2), then
/// stands 20 in front of it ("HoldingOffsetZ") and aims at what the champion sees. Her vortex dashes through the
/// monster the champion hit last and strikes the corridor of the dash; her thunder spear oppresses the monsters
/// near her holding; every monster carries the Ragnarok omen, and once every monster kind of the stage has been
/// oppressed also the Ragnarok debuff. Every "DraupnirAttackCountValue"-th attack slows its targets. The record of
/// oppressed kinds ("StageOppressionKinds") starts empty with every stage.
/// </summary>
public class Valkyrie : UnitUpdator
{
    /// <summary>
    /// TopDealer is the hero id worked out this frame, ChampionID the one the buffs were last given
    /// to; a difference between the two starts the handover in UpdateChampionBuff.
    /// </summary>
    private const string TopDealer = "TopDealer";
    private const string ChampionID = "ChampionID";
    private const string ChampionCalled = "ChampionCalled";
    /// <summary>
    /// Marks that the present champion has been given the rune share. The handover clears it when
    /// it strips the old champion, so UpdateRuneShareBuff shares again with the next one.
    /// </summary>
    private const string RuneEffectShared = "RuneEffectShared";
    private const string VortexTargetHandle = "VortexTargetHandle";
    private const string RelicTargetHandle = "RelicTargetHandle";
    private const string StateVortexChargeKey = "StateVortexCharge";
    private const string StateVortexEndKey = "StateVortexEnd";
    /// <summary>
    /// Besides the point itself this key tells VortexEnd that a dash was begun; without it the
    /// strike is skipped.
    /// </summary>
    private const string VortexStartPos = "VortexStartPos";
    private const string Vortex = "Vortex";
    private const string ResetBuff = UnitKeys.ResetBuff;

    /// <summary>
    /// The contexts outlive a frame because they also remember the values last handed out:
    /// UpdateBuffContexts compares her present stats with them to find out what changed.
    /// </summary>
    private KVEntity _selfBuffContext = KVEntity.Empty;
    private KVEntity _championBuffContext = KVEntity.Empty;
    private KVEntity _omenDebuffContext = KVEntity.Empty;
    private KVEntity _ragnarokDebuffContext = KVEntity.Empty;
    /// <summary>
    /// The session stage the record of kinds belongs to, compared by reference.
    /// </summary>
    private KVEntity? _stage;

    /// <summary>
    /// Fresh contexts forget the values of an earlier life, so the first update fills them from her
    /// present stats.
    /// </summary>
    protected override void OnStart()
    {
        _selfBuffContext = KVEntity.Empty;
        _championBuffContext = KVEntity.Empty;
        _omenDebuffContext = KVEntity.Empty;
        _ragnarokDebuffContext = KVEntity.Empty;
        _championBuffContext[UnitKeys.HeroID] = ValkyrieKeys.HeroID;
        _championBuffContext["Name"] = "STR_Up_Valkyrie01";
        _championBuffContext[UnitKeys.Icon] = "Sprites/Icons/Ability/icon_valkyrie01";
        _championBuffContext["RequireUnitHandle"] = entity[UnitKeys.Handle];
        // With no stage remembered, the next update that sees a started stage treats it as new and
        // clears the record.
        _stage = null;
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = entity;
        // Comes first because Oppressed, RelicTargeting and SpreadOmens work on the record; this
        // frame's time must already count for the new stage.
        ResetKindsOnNewStage(e);
        // One dash step at most runs in a frame, the charge before the end. Targeting pauses in
        // that frame, so the charge uses the handle chosen earlier.
        if (EntityRead.Has(e, StateVortexChargeKey))
        {
            self.Event("VortexCharge", KVEntity.Empty);
        }
        else if (EntityRead.Has(e, StateVortexEndKey))
        {
            self.Event("VortexEnd", KVEntity.Empty);
        }
        else
        {
            VortexTargeting(self, e);
            RelicTargeting(self, e);
        }
        UpdateTopDealer(e);
        UpdateBuffContexts(e);
        // Runs for a new top dealer, but also when a factor has just changed: the same hero then
        // loses and regains the buff, so that Champion.OnStart applies the new numbers.
        if (e[ChampionID] != e[TopDealer] || EntityRead.Has(_championBuffContext, ResetBuff))
            UpdateChampionBuff(self, e);
        if (EntityRead.Has(_selfBuffContext, ResetBuff))
            UpdateSelfBuff(self);
        // ChampionID already names this frame's champion here. While she is her own champion there
        // is nobody to share with, as she has the rune stats herself.
        if (e[ChampionID].ToString() != ValkyrieKeys.HeroID)
            UpdateRuneShareBuff(e);
        // Adds the buff just when it is missing. A changed rate is followed by the buff's own
        // OnUpdate, which also ends it when the stat is lost; if the stat returns, this puts it on
        // again.
        if (EntityRead.Has(e, GoldHPReduceRateUp.GoldHPReduceRate) && !e[UnitKeys.Buffs].IsExistChild(GoldHPReduceRateUp.GoldHPReduceRate))
        {
            var reduce = KVEntity.Empty;
            reduce[GoldHPReduceRateUp.GoldHPReduceRate] = e[GoldHPReduceRateUp.GoldHPReduceRate];
            self.AddBuff(GoldHPReduceRateUp.GoldHPReduceRate, nameof(GoldHPReduceRateUp), reduce);
        }
        // ChampionCalled is set by the handover when another hero was called. With
        // "OnlyCanAbility" on her, her target is left as it is.
        if (EntityRead.Has(e, ChampionCalled) && !EntityRead.Has(e, "OnlyCanAbility"))
            ChampionCallTargeting(self, e);
        SpreadOmens(self, e);
    }

    protected override void OnEnd()
    {
        if (unit is not { HasEntity: true })
            return;
        var e = entity;
        // Writing false drops a key. "MoveSpeedModify" and "LockAction" go as a whole because a
        // dash cut short never reaches VortexEnd, which would take its own layers off.
        foreach (var key in (string[])[ChampionID, TopDealer, ChampionCalled, "AttackCount", StateVortexChargeKey, StateVortexEndKey, "MoveSpeedModify", "LockAction", VortexTargetHandle])
            e[key] = false;
    }

    /// <summary>A frame event of her vortex ability: the dash starts at her next frame.</summary>
    public void StateVortexCharge(KVEntity context) => entity[StateVortexChargeKey] = true;

    /// <summary>A frame event of her dash action: the strike follows at her next frame.</summary>
    public void StateVortexEnd(KVEntity context) => entity[StateVortexEndKey] = true;

    /// <summary>
    /// The dash: from her position toward the vortex target, |dir + the target's facing| × 40 + "VortexForwardRange"
    /// long, three times as fast, her attack decisions locked, her trail on. Without the target no dash starts (the
    /// start point stays recorded).
    /// </summary>
    public void VortexCharge(KVEntity context)
    {
        var self = unit!;
        var e = entity;
        // Cleared before the early return below; otherwise a charge without a target would run
        // again every frame and targeting would not resume.
        e[StateVortexChargeKey] = false;
        KVVectorMath.MakeXYZToEntity(e[VortexStartPos], self.position);
        var aim = world?.GetUnit(e[VortexTargetHandle].GetInt());
        target = aim;
        if (aim is not { HasEntity: true })
            return;
        e[VortexTargetHandle] = false;
        // Speed and lock are stored under the dash's own key, so VortexEnd can lift them without
        // touching entries that others have made.
        e["MoveSpeedModify"][Vortex] = 3;
        e["LockAction"][Vortex] = true;
        self.Event("TrailStart", KVEntity.Empty);
        var toward = aim.position - self.position;
        // The height difference is dropped, so the dash runs level even toward a flying target.
        var dir = Normal(new Vector3(toward.X, 0, toward.Z));
        var facing = Normal(aim.Transform.Forward);
        // Both vectors have length 1 or 0, so for a level facing the sum is 2 if the target faces
        // away from her, about 1.41 if sideways and 0 if toward her. With a "VortexForwardRange"
        // of 100 the dash is 180, about 156.6 or 100 long. The distance to the target plays no
        // part.
        float length = (dir + facing).Length() * 40 + (float)EntityRead.Number(e, "VortexForwardRange");
        self.dest = self.position + dir * length;
        SetAction("VORTEXCHARGE");
    }

    /// <summary>
    /// The strike at the end of the dash: every targetable monster in the corridor from the start to her position
    /// (within "VortexWidth" of the line; of the point itself for a dash of no length) is struck with the vortex's
    /// rate and given its debuffs, then the dash's layers and her trail end.
    /// </summary>
    public void VortexEnd(KVEntity context)
    {
        var self = unit!;
        var e = entity;
        e[StateVortexEndKey] = false;
        // VortexCharge records the start before it sets speed and lock, so without a start there
        // is neither a line to strike along nor a layer to lift.
        if (!EntityRead.Has(e, VortexStartPos))
            return;
        var start = KVVectorMath.ExtractEntityXYZ(e[VortexStartPos]);
        var end = self.position;
        // Collected once, before the attack, and used for both the strike and the debuffs, so both
        // reach the same monsters.
        var corridor = Corridor(start, end, (float)EntityRead.Number(e, "VortexWidth"));
        var strike = KVEntity.Empty;
        strike["FakeSplash"] = true;
        strike[Vortex] = true;
        strike[ValkyrieKeys.DamageRate] = KVMath.ToKVRate(e["ActiveAATKRate"]);
        foreach (var monster in corridor)
            AttackUtil.SetTarget(strike["Targets"][monster.entity[UnitKeys.Handle].ToString()], monster);
        if (EntityRead.Has(e, "ActiveAATKPerKnockBackDistanceRateValue"))
        {
            // With this stat the knock-back distance becomes damage instead of a push: a distance
            // of 50 and a converted rate of 0.02 give a factor of 1 + 50 × 0.02 = 2.
            strike[ValkyrieKeys.DamageRate] = strike[ValkyrieKeys.DamageRate].GetDouble()
                * (1 + EntityRead.Number(e, "VortexKnockBackDistanceValue") * KVMath.ToKVRateValue(e["ActiveAATKPerKnockBackDistanceRateValue"]));
        }
        else if (EntityRead.Has(e, "VortexKnockBackDistanceValue"))
        {
            // The push is set in this branch alone. Its direction is the whole dash vector, not a
            // unit vector, and is zero for a dash of no length.
            strike["KnockBackPowerValue"] = e["VortexKnockBackDistanceValue"];
            KVVectorMath.MakeXYZToEntity(strike["KnockBackDirection"], end - start);
        }
        self.Event("Attack", strike);
        if (EntityRead.Has(e, "VortexDamageRate"))
        {
            var debuff = KVEntity.Empty;
            debuff["BuffDamageRate"] = e["VortexDamageRate"];
            debuff["SpeedRate"] = e["VortexSpeedRate"];
            debuff[UnitKeys.Duration] = e["AADurationValue"];
            debuff[UnitKeys.Icon] = "Sprites/Icons/Ability/icon_valkyrie04";
            debuff[UnitKeys.IsDebuff] = true;
            foreach (var monster in corridor)
            {
                // The attack just made may have removed a monster that is still in the list.
                if (!monster.HasEntity)
                    continue;
                var m = monster.entity;
                // A monster whose speed can be changed gets the speed change and nothing more
                // here. One that already has a speed modifier or cannot move gets the damage
                // debuff instead and, with the awakening, the ground bond. The three buffs are
                // given the same context, so it holds the damage and the speed rate together.
                if (!EntityRead.Has(m, UnitKeys.SpeedModifyAdd) && !EntityRead.Has(m, Pin.CantMove))
                {
                    monster.AddBuff("VortexSpeedChange", "SpeedChange", debuff);
                    continue;
                }
                monster.AddBuff("VortexDamageRateUp", "DamageRateUp", debuff);
                if (EntityRead.Has(e, "VortexDebuffGroundDouble"))
                    monster.AddBuff("GroundBound", nameof(GroundBound), debuff);
            }
        }
        self.Event("TrailEnd", KVEntity.Empty);
        // Without the start point, a further end event does nothing until the next charge records
        // a new one.
        e[VortexStartPos] = false;
        e["MoveSpeedModify"][Vortex] = false;
        e["LockAction"][Vortex] = false;
    }

    /// <summary>Every "DraupnirAttackCountValue"-th attack (the vortex strike included) slows the monsters it hits.</summary>
    public void BeforeAttack(KVEntity context)
    {
        var e = entity;
        if (!EntityRead.Has(e, "DraupnirAttackCountValue"))
            return;
        e["AttackCount"] = e["AttackCount"].GetDouble() + 1;
        double every = e["DraupnirAttackCountValue"].GetDouble();
        // With a count value of 4, attacks one to three leave here and the fourth goes on to add
        // the slow.
        if (e["AttackCount"].GetDouble() < every)
            return;
        // Written into the context of the attack about to be made, so the slow travels with that
        // attack's hits.
        var slow = context["TargetBuff"]["Draupnir"];
        slow["TargetBuff"] = "SpeedChange";
        slow["SpeedRate"] = e["SlowBuffRate"];
        slow[UnitKeys.Duration] = e["DraupnirDurationValue"];
        slow[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Valkyrie_Draupnir";
        // Subtracting keeps the surplus when the count value drops. If it falls from 5 to 3 while
        // the count is 4, the next attack makes 5, slows and leaves 2, and the one after makes 3
        // and slows again.
        e["AttackCount"] = e["AttackCount"].GetDouble() - every;
    }

    /// <summary>Throws the thunder spear at the relic target: a buff shot of <see cref="Oppression"/> that deals no damage.</summary>
    public void ThunderSpear(KVEntity context)
    {
        var self = unit!;
        var e = entity;
        // The context serves twice: it steers the shot and is what Oppression reads on the
        // monster, namely "Duration", "ChampionDamageRate" and the caster handle, the key under
        // which the monster is forced down and later released.
        context["ShootEvent"] = "Buff";
        context["BuffID"] = nameof(Oppression);
        context[UnitKeys.Buff] = nameof(Oppression);
        context[UnitKeys.Icon] = "Sprites/Icons/Relics/debuff_valkyrie_ThunderSpear";
        context[UnitKeys.Duration] = e["RelicDurationValue"];
        context["Splash"] = e["RelicRangeBuffRangeValue"];
        context["RequireUnitHandle"] = e[UnitKeys.Handle];
        context[ValkyrieKeys.CasterHandle] = e[UnitKeys.Handle];
        context["ChampionDamageRate"] = e["ChampionOppressionDamageRate"];
        context[UnitKeys.IsDebuff] = true;
        var aim = world?.GetUnit(e[RelicTargetHandle].GetInt());
        // A target that has left the world since it was chosen is passed as null.
        UnitFactory.MakeShootUnit(context["ShootType"], KVEntity.Empty, context["ShootSpeed"], self.position, context, aim is { HasEntity: true } ? aim : null);
        // The choice is used up; RelicTargeting makes a new one once the "RELIC" action is over.
        e[RelicTargetHandle] = false;
    }

    /// <summary>Records an oppressed monster kind; Ragnarok is on once the kinds equal those of the stage.</summary>
    public void Oppressed(KVEntity context)
    {
        var record = entity[ValkyrieKeys.StageOppressionKinds];
        string kind = context[ValkyrieKeys.MonsterID].ToString();
        // The kind is a key, so oppressing the same kind twice counts once; a monster without an
        // id adds nothing.
        if (kind.Length > 0)
            record[ValkyrieKeys.Kinds][kind] = true;
        var kinds = record[ValkyrieKeys.Kinds];
        var list = KVGame.session["Stage"]["MonsterList"];
        // A cleared or missing node is no collection and counts as zero.
        int have = kinds.IsExist() && !kinds.IsValue ? kinds.Count() : 0;
        int need = list.IsExist() && !list.IsValue ? list.Count() : 0;
        record[ValkyrieKeys.RagnarokOn] = have == need;
    }

    /// <summary>
    /// A stage that started since the last frame (a new session "Stage" while "Start" is set) begins with no
    /// oppressed kinds, no time and no Ragnarok.
    /// </summary>
    private void ResetKindsOnNewStage(KVEntity e)
    {
        var stage = KVGame.session["Stage"];
        // A stage not yet started is neither remembered nor cleared for, so the reset waits for
        // "Start". Comparing references means that changes inside the running stage do not look
        // like a new one.
        if (!EntityRead.Has(stage, "Start") || ReferenceEquals(stage, _stage))
            return;
        _stage = stage;
        // Kinds, lapsed time and the Ragnarok flag are all children of this node, so one write
        // drops them together.
        e[ValkyrieKeys.StageOppressionKinds] = false;
    }

    private void VortexTargeting(Unit self, KVEntity e)
    {
        string tag = self.currAction[UnitKeys.Tag].ToString();
        // During the vortex actions the choice is frozen for the charge to use. Leaving here keeps
        // the previous handle, whereas a candidate that fails the test below clears it.
        if (tag is "VORTEX" or "VORTEXCHARGE" || !EntityRead.Has(KVGame.session, ValkyrieKeys.ChampionTarget))
            return;
        var candidate = world?.GetUnit(KVGame.session[ValkyrieKeys.ChampionTarget].GetInt());
        if (candidate is { HasEntity: true } && !EntityRead.Has(candidate.entity, "CantAttack")
            && KVVectorMath.Distance2D(candidate.position, self.position) <= EntityRead.Number(e, "TowerRange"))
            e[VortexTargetHandle] = candidate.entity[UnitKeys.Handle];
        else
            e[VortexTargetHandle] = false;
    }

    private void RelicTargeting(Unit self, KVEntity e)
    {
        if (!EntityRead.Has(e, "OppressionDamagePerTimeRateValue") || self.currAction[UnitKeys.Tag].ToString() == "RELIC")
            return;
        // The circle is centred on her holding, not on where she stands, so a dash does not shift
        // which monsters the spear can reach.
        var candidates = WorldUtil.GetUnitsArea(world, (float)EntityRead.Number(e, "ViewRange"), "Monster", UnitUtil.GetHoldingPosition(self),
            m => !EntityRead.Has(m.entity, "CantTarget"));
        if (candidates.Count == 0)
        {
            e[RelicTargetHandle] = false;
            return;
        }
        if (EntityRead.Has(e, "NoOppressionFirst"))
        {
            // The kinds are recorded by "MonsterID"; the preference looks them up by the same id.
            var kinds = e[ValkyrieKeys.StageOppressionKinds][ValkyrieKeys.Kinds];
            var fresh = candidates.Where(m => !EntityRead.Has(kinds, m.entity[ValkyrieKeys.MonsterID].ToString())).ToList();
            // Once every candidate's kind is on record the preference has nothing to offer, and
            // the full list stays in use.
            if (fresh.Count > 0)
                candidates = fresh;
        }
        e[RelicTargetHandle] = candidates[0].entity[UnitKeys.Handle];
    }

    private void UpdateTopDealer(KVEntity e)
    {
        Unit? top = null;
        foreach (var hero in WorldUtil.GetHeroes(world))
        {
            if (!hero.HasEntity)
                continue;
            // Strictly greater, so a later hero with equal damage does not take the title and the
            // champion does not flicker between the two.
            if (top is null || hero.entity["CurrentDamage"].CompareTo(top.entity["CurrentDamage"]) > 0)
                top = hero;
        }
        if (top is null || top.entity["CurrentDamage"].GetDouble() == 0)
            e[TopDealer] = ValkyrieKeys.HeroID;
        else
            e[TopDealer] = top.entity[UnitKeys.HeroID].ToString();
    }

    private void UpdateBuffContexts(KVEntity e)
    {
        var gears = KVGame.session["GearsView"];
        // A gear at level 10 with a converted rate of 0.02 gives 1 + 10 × 0.02 = 1.2; at level 0
        // the factor is 1.
        double g1 = 1 + gears["Gear_Legend001"]["Level"].GetDouble() * KVMath.ToKVRateValue(e["ATKPerGungnirGearLevelRateValue"]);
        double g17 = 1 + gears["Gear_Legend017"]["Level"].GetDouble() * KVMath.ToKVRateValue(e["ATKPerMjolnirGearLevelRateValue"]);
        // The champion's factor stands on "ChampionATKSelfATKRate": without it there is no factor to give.
        KVEntity a = KVEntity.Empty;
        if (EntityRead.Has(e, "ChampionATKSelfATKRate"))
        {
            // The first stat stays a percent and the others are factors, so the product is a
            // percent again, which Champion.OnStart converts. If she is her own champion, that
            // method multiplies by the first stat once more.
            double value = e["ChampionATKSelfATKRate"].GetDouble() * KVMath.ToKVRate(e["ChampionValkyrieATKRate"])
                * KVMath.ToKVRate(e["ChampionATKRate"]) * KVMath.ToKVRate(e["ChampionATKMeleeATKRate"]);
            // In the clan raid the two gear factors are left out of the attack rate.
            if (KVGame.session["PlayMode"]["Mode"].ToString() != "ClanRaid")
                value *= g1 * g17;
            a = value;
        }
        KVEntity b = 100 * KVMath.ToKVRate(e["ChampionMeleeATKSelfGroundATKRate"]) * KVMath.ToKVRate(e["ChampionATKMeleeATKRate"]) * g17;
        var c = e["ChampionATKSelfATKRate"];
        var d = e["ChampionMeleeATKSelfGroundATKRate"];
        var champion = _championBuffContext;
        // The four values are compared and replaced as one set. ResetBuff is true just for the
        // frame of a change, since the next comparison finds them equal and turns it off.
        if (champion["BuffChampionATKRate"] != a || champion["BuffChampionMeleeATKRate"] != b
            || champion["BuffSelfChampionATKRate"] != c || champion["BuffSelfChampionGroundATKRate"] != d)
        {
            champion["BuffChampionATKRate"] = a;
            champion["BuffChampionMeleeATKRate"] = b;
            champion["BuffSelfChampionATKRate"] = c;
            champion["BuffSelfChampionGroundATKRate"] = d;
            champion[ResetBuff] = true;
        }
        else
        {
            champion[ResetBuff] = false;
        }
        if (_selfBuffContext["BuffATKRate"] != e["ChampionValkyrieATKRate"])
        {
            _selfBuffContext["BuffATKRate"] = e["ChampionValkyrieATKRate"];
            _selfBuffContext[ResetBuff] = true;
        }
        else
        {
            _selfBuffContext[ResetBuff] = false;
        }
        var level = e["RelicLevel"];
        // The relic level stands for the whole set: the rates are copied from her stats when the
        // level differs from the one stored, not whenever a rate changes.
        if (_omenDebuffContext[UnitKeys.Level] != level)
        {
            var omen = _omenDebuffContext;
            omen[UnitKeys.Icon] = "Sprites/Icons/RelicsFull/Relic_Valkyrie";
            omen["RequireUnitHandle"] = e[UnitKeys.Handle];
            omen["TimeDamageRateValue"] = e["OppressionDamagePerTimeRateValue"];
            omen["KindDamageRateValue"] = e["OppressionDamagePerKindRateValue"];
            omen["DamageTime"] = e["OppressionDamageTimeValue"];
            omen[UnitKeys.Level] = level;
            omen[UnitKeys.IsDebuff] = true;
        }
        if (_ragnarokDebuffContext[UnitKeys.Level] != level)
        {
            var ragnarok = _ragnarokDebuffContext;
            ragnarok[UnitKeys.Icon] = false;
            ragnarok["BuffEffect"] = "Effects/Valkyrie_Debuff";
            var look = ragnarok["BuffEffectContext"];
            look["BindTop"] = true;
            look["Priority"] = "High";
            look["X"] = 15;
            look["NoBindRotate"] = true;
            look["Billboard"] = true;
            ragnarok["RequireUnitHandle"] = e[UnitKeys.Handle];
            ragnarok["BuffDamageRate"] = e["OppressionAllDamageRate"];
            ragnarok[UnitKeys.Level] = level;
            ragnarok[UnitKeys.IsDebuff] = true;
        }
    }

    private void UpdateChampionBuff(Unit self, KVEntity e)
    {
        // Removal comes before the new buff even if the hero stays the same, so that
        // Champion.OnEnd takes the old factors back before new ones are applied. On the first
        // handover ChampionID is unset and there is nothing to remove.
        if (EntityRead.Has(e, ChampionID) && WorldUtil.GetWorldHeroUnit(world, e[ChampionID].ToString()) is { HasEntity: true } old)
        {
            old.RemoveBuff(ValkyrieKeys.Champion);
            old.RemoveBuff(ValkyrieKeys.ChampionSharedRune);
            old.RemoveBuff(ValkyrieKeys.ChampionCall);
            e[RuneEffectShared] = false;
        }
        string top = e[TopDealer].ToString();
        var champion = WorldUtil.GetWorldHeroUnit(world, top);
        champion?.AddBuff(ValkyrieKeys.Champion, nameof(Champion), _championBuffContext);
        if (EntityRead.Has(e, "ChampionCall") && top != ValkyrieKeys.HeroID && champion is { HasEntity: true })
        {
            // If she has been moved herself, the champion is called to the holding she was moved
            // to, not to her own.
            var holding = EntityRead.Has(e, UnitKeys.ChangeHoldingHandle) ? e[UnitKeys.ChangeHoldingHandle] : e[UnitKeys.ParentHandle];
            e["ValkyrieHoldingHandle"] = holding;
            var call = KVEntity.Empty;
            call[UnitKeys.HeroID] = ValkyrieKeys.HeroID;
            call["Name"] = "STR_Awaken_Valkyrie_CallChampion1";
            call[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Valkyrie_CallChampion";
            call["RequireUnitHandle"] = e[UnitKeys.Handle];
            // ChampionCall.OnStart clones this node from the buff context onto the champion, so
            // its path must match the one read there.
            var request = call[HoldingChange.Key][ValkyrieKeys.ChampionCall];
            request["Priority"] = 2;
            request[UnitKeys.Handle] = e["ValkyrieHoldingHandle"];
            champion.AddBuff(ValkyrieKeys.ChampionCall, nameof(ChampionCall), call);
            champion.Event("SkillChat", e["AwakenAbilities"]["Awaken_Valkyrie_CallChampion1"]);
            e["HoldingOffsetZ"] = 20;
            e[ChampionCalled] = true;
        }
        else
        {
            e["HoldingOffsetZ"] = 0;
            e[ChampionCalled] = false;
        }
        // Written last, because the removal above needs the previous id.
        e[ChampionID] = top;
    }

    private void UpdateSelfBuff(Unit self)
    {
        // Removed first in either case: a changed rate is then added anew, and a lost one simply
        // stays off.
        self.RemoveBuff("ValkyrieATKRateUp");
        if (EntityRead.Has(_selfBuffContext, "BuffATKRate"))
            self.AddBuff("ValkyrieATKRateUp", "ATKRateUp", _selfBuffContext);
    }

    private void UpdateRuneShareBuff(KVEntity e)
    {
        var champion = WorldUtil.GetWorldHeroUnit(world, e[ChampionID].ToString());
        bool shared = EntityRead.Has(e, RuneEffectShared);
        bool share = EntityRead.Has(e, "ChampionShareValkyrieRuneEffect");
        // Acts on the change alone: sharing starts when the awakening is there and the mark is
        // not, stops in the opposite case, and nothing happens while both agree.
        if (!shared && share)
        {
            var context = KVEntity.Empty;
            context[UnitKeys.HeroID] = ValkyrieKeys.HeroID;
            context["HeroName"] = ValkyrieKeys.HeroID;
            context[UnitKeys.Level] = "21";
            context["Name"] = "STR_Rune_SetAbil_Name";
            context[UnitKeys.Icon] = "Sprites/Icons/Runes/Rune_ActiveAATK7";
            // A clone, because the loop below writes log-scale values into the entries, which must
            // not end up in her own rune stats.
            context["RuneStats"] = e["RuneStats"].Clone();
            context["RuneEffectRate"] = e["RuneEffectRate"];
            context["RequireUnitHandle"] = e[UnitKeys.Handle];
            var scales = Framework.Boot.KVSystem.GetEntity("LogScales", "Runes");
            foreach (var entry in context["RuneStats"])
            {
                var row = scales[entry["MainStat"].ToString()];
                if (!row.IsExist() || row.IsValue)
                    continue;
                double baseValue = row["BaseValue"].GetDouble();
                double argument = entry["Value"].GetDouble() - baseValue + 1;
                double logBase = row["LogBase"].GetDouble();
                // A logarithm of nothing positive (or to a base that is none) has no value: the entry keeps its own.
                if (!(argument > 0) || !(logBase > 0) || logBase == 1)
                    continue;
                entry["UseLogScale"] = true;
                // With a base value of 100, a log base of 2 and a value of 107, the argument is 8,
                // its logarithm 3 and the result 103. A value equal to the base value gives log 1
                // = 0 and so stays unchanged. The plain value is kept beside it, and
                // SharedRuneEffectBuff chooses by play mode.
                entry["LogScaleStatValue"] = Math.Log(argument, logBase) + baseValue;
            }
            champion?.AddBuff(ValkyrieKeys.ChampionSharedRune, nameof(SharedRuneEffectBuff), context);
            e[RuneEffectShared] = true;
        }
        else if (shared && !share)
        {
            champion?.RemoveBuff(ValkyrieKeys.ChampionSharedRune);
            e[RuneEffectShared] = false;
        }
    }

    private void ChampionCallTargeting(Unit self, KVEntity e)
    {
        string aiType = e["AIType"].ToString();
        Unit? aim = null;
        if (WorldUtil.GetWorldHeroUnit(world, e[ChampionID].ToString()) is { HasEntity: true } champion)
        {
            // Searches with the champion's view range around the champion's holding, so she helps
            // where the champion fights.
            aim = WorldUtil.GetTargetInArea(world, self, (float)EntityRead.Number(champion.entity, "ViewRange"), "Monster", aiType,
                UnitUtil.GetHoldingPosition(champion), champion.position, Targetable);
        }
        // Falls back to her own range and holding when the champion is gone or sees nothing; if
        // this finds nothing either, her target is cleared.
        aim ??= WorldUtil.GetTargetInArea(world, self, (float)EntityRead.Number(e, "ViewRange"), "Monster", aiType,
            UnitUtil.GetHoldingPosition(self), self.position, Targetable);
        target = aim;
    }

    private void SpreadOmens(Unit self, KVEntity e)
    {
        if (EntityRead.Has(e, "OppressionDamagePerTimeRateValue"))
        {
            var record = e[ValkyrieKeys.StageOppressionKinds];
            // The time runs on the game clock and grows just while she has this stat; RagnarokOmen
            // reads it to raise its rate.
            record[ValkyrieKeys.TimeLapse] = record[ValkyrieKeys.TimeLapse].GetDouble() + self.gameTime.DeltaTime;
            foreach (var monster in WorldUtil.GetMonsters(world).ToList())
            {
                // Monsters that already carry the omen are passed over, since a new start would
                // set its rate back to 100. Those that appear later are reached by a following
                // update.
                if (monster.HasEntity && !monster.entity[UnitKeys.Buffs].IsExistChild(nameof(RagnarokOmen)))
                    monster.AddBuff(nameof(RagnarokOmen), nameof(RagnarokOmen), _omenDebuffContext);
            }
        }
        if (!EntityRead.Has(e[ValkyrieKeys.StageOppressionKinds], ValkyrieKeys.RagnarokOn))
            return;
        foreach (var monster in WorldUtil.GetMonsters(world).ToList())
        {
            if (monster.HasEntity && !monster.entity[UnitKeys.Buffs].IsExistChild("Ragnarok"))
                monster.AddBuff("Ragnarok", "DamageRateUp", _ragnarokDebuffContext);
        }
    }

    private List<Unit> Corridor(Vector3 start, Vector3 end, float width)
    {
        var d = end - start;
        float lengthSq = d.LengthSquared();
        var found = new List<Unit>();
        foreach (var monster in WorldUtil.GetMonsters(world))
        {
            if (!monster.HasEntity || EntityRead.Has(monster.entity, "CantTarget"))
                continue;
            var p = monster.position;
            // Keeps monsters level with the line between its two ends. For a dash from x = 0 to x
            // = 100, one at x = -5 gives -500 in the first test and one at x = 105 gives 500 in
            // the second, so both are left out.
            if (Vector3.Dot(d, p - start) < 0 || Vector3.Dot(d, p - end) > 0)
                continue;
            // The nearest point on the line. A dash of no length passes both tests above for every
            // monster and would divide by zero here, so the start point is used.
            var foot = lengthSq < float.Epsilon ? start : start + d * (Vector3.Dot(d, p - start) / lengthSq);
            // The width counts to each side of the line, and height is part of the distance: a
            // monster 30 beside the line and 40 above it is 50 away.
            if (Vector3.Distance(p, foot) <= width)
                found.Add(monster);
        }
        return found;
    }

    private static bool Targetable(Unit monster) => !EntityRead.Has(monster.entity, "CantTarget");

    /// <summary>
    /// Normalizing a zero vector would give NaN and spoil the dash's destination; zero instead
    /// leaves her where she stands.
    /// </summary>
    private static Vector3 Normal(Vector3 v) => v.Length() > 0.00001f ? Vector3.Normalize(v) : Vector3.Zero;
}
