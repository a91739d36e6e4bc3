using Glenspire.Battle.World.Buffs;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Engine;

namespace Glenspire.Heroes.Paladin;

/// <summary>
/// The behaviour of the Paladin hero family. Its skill ("ActiveAuraBuff") switches on for "AADurationValue" seconds an
/// aura around the Paladin, and with "KnightSynergy" around the Knight too, that gives every unit in range
/// <see cref="PaladinBuff"/> with the bonuses of that frame; the cast also stuns the monsters around it and may
/// lengthen the stuns with the retribution mark. Outside the skill: the exceed trait's physical bonus for every hero
/// and summon, a stun chance on its attacks, the lightning on monsters that use their skills, and with the mobile
/// aura a move onto another hero's holding (the player's pick, kept in the sub-mode under "Paladin"). The aura radius
/// in use is kept as "RangeOwnerRange" on the Paladin only, so buffs centred on the Knight check no distance.
/// </summary>
public partial class Paladin : UnitUpdator
{
    private KVEffect? _aura;
    private KVEffect? _knightAura;

    protected override void OnStart()
    {
        var e = unit!.entity;
        e[PaladinKeys.RangeBuffs] = false;
        e[PaladinKeys.Duration] = false;
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        KVGame.session[PaladinKeys.HeroID] = Mobile(e) ? self.entityLink : false;
        if (EntityRead.Has(e, "GlobalPhysicalAttackATKRate"))
            GiveExceedBonus(self);
        UpdateHoldingChange();
        var knight = SynergyTracker.Partner(world, PaladinKeys.Knight);
        if (knight is null && _knightAura is not null)
            RemoveKnightAura();
        bool synergy = knight is not null && EntityRead.Has(e, PaladinKeys.KnightSynergy);
        if (EntityRead.Has(e, PaladinKeys.Duration) && EntityRead.Number(e, PaladinKeys.Duration) >= 0)
        {
            e[PaladinKeys.Duration] = EntityRead.Number(e, PaladinKeys.Duration) - self.gameTime.DeltaTime;
            SetPaladinBuff(self, knight);
            if (synergy)
                SetPaladinBuff(knight!, knight);
            return;
        }
        RemoveAura();
        RemoveBuffs(e[UnitKeys.Handle].ToString());
        if (synergy)
        {
            RemoveKnightAura();
            RemoveBuffs(knight!.entity[UnitKeys.Handle].ToString());
        }
    }

    protected override void OnEnd()
    {
        KVGame.session[PaladinKeys.HeroID] = false;
        if (unit is { HasEntity: true } self)
        {
            EndHoldingChange();
            self.entity[PaladinKeys.RangeBuffs] = false;
            self.entity[PaladinKeys.Duration] = false;
        }
        RemoveAura();
        RemoveKnightAura();
    }

    /// <summary>The skill: the aura's time, the stun around the Paladin and the stun extension with the retribution mark.</summary>
    public void ActiveAuraBuff(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        e[PaladinKeys.Duration] = e["AADurationValue"];
        float near = (float)(EntityRead.Number(e, "RangeBuffRangeValue") + EntityRead.Number(e, "PaladinBuffRangeAddValue"));
        if (EntityRead.Has(e, "AuraStunDuration"))
        {
            var stun = KVEntity.Empty;
            stun[UnitKeys.Duration] = e["AuraStunDuration"];
            stun[UnitKeys.IsDebuff] = true;
            foreach (var monster in WorldUtil.GetUnitsArea(world, near, "Monster", self.position, null))
                monster.AddBuff("Stun", "Stun", stun);
        }
        if (!EntityRead.Has(e, "ActiveAuraStunDurationAddValue"))
            return;
        double range = EntityRead.Number(e, PaladinKeys.RangeOwnerRange);
        var stunned = StunnedAround(self.position, range);
        if (EntityRead.Has(e, PaladinKeys.KnightSynergy) && SynergyTracker.Partner(world, PaladinKeys.Knight) is { } knight)
        {
            foreach (var monster in StunnedAround(knight.position, range))
            {
                if (!stunned.Contains(monster))
                    stunned.Add(monster);
            }
        }
        double add = EntityRead.Number(e, "ActiveAuraStunDurationAddValue");
        foreach (var monster in stunned)
        {
            var running = monster.entity[UnitKeys.Buffs]["Stun"];
            running[UnitKeys.Duration] = EntityRead.Number(running, UnitKeys.Duration) + add;
            if (!EntityRead.Has(e, "RetributionATKRate"))
                e["RetributionATKRate"] = 100;
            var mark = KVEntity.Empty;
            mark["BuffDamageRate"] = EntityRead.Number(e, "ActiveAuraRetributionATKRate") * KVMath.ToKVRate(e["RetributionATKRate"]);
            mark[UnitKeys.Duration] = add;
            mark[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Paladin_ActiveAuraRetribution";
            mark[UnitKeys.IsDebuff] = true;
            monster.AddBuff("Retribution", "DamageRateUp", mark);
        }
    }

    /// <summary>A stun on the attack's hits when the "AttackStunRatio" draw wins.</summary>
    public void BeforeAttack(KVEntity context)
    {
        var e = entity;
        if (!EntityRead.Has(e, "AttackStunRatio") || !HeroChance.Roll(EntityRead.Number(e, "AttackStunRatio")))
            return;
        var stun = context["TargetBuff"]["Stun"];
        stun["TargetBuff"] = "Stun";
        stun[UnitKeys.Duration] = e["AttackStunDuration"];
    }

    private List<Unit> StunnedAround(System.Numerics.Vector3 centre, double range) =>
        WorldUtil.GetRangeBuffTarget(world, "Monster", range, "Monster", centre, false)
            .Where(m => EntityRead.Has(m.entity[UnitKeys.Buffs], "Stun")).ToList();

    private static bool Mobile(KVEntity e) => EntityRead.Has(e["AwakenAbilities"], PaladinKeys.Mobile);

    /// <summary>The exceed trait's physical bonus on every hero and summon; a new value reaches them with a new trait level only.</summary>
    private void GiveExceedBonus(Unit self)
    {
        var e = self.entity;
        var trait = e["ExceedTraits"]["Paladin08"];
        var ctx = e[PaladinKeys.RangeBuffs][PaladinKeys.Exceed];
        if (!ctx.IsExist() || ctx[UnitKeys.Level] != trait[UnitKeys.Level])
        {
            var fresh = KVEntity.Empty;
            fresh["BuffPhysicalATKRate"] = e["GlobalPhysicalAttackATKRate"];
            fresh[UnitKeys.Level] = trait[UnitKeys.Level];
            fresh["BuffKey"] = PaladinKeys.Exceed;
            e[PaladinKeys.RangeBuffs][PaladinKeys.Exceed] = fresh;
            ctx = e[PaladinKeys.RangeBuffs][PaladinKeys.Exceed];
        }
        ctx["ExceedOwnerHandle"] = e[UnitKeys.Handle];
        ctx["ExceedTraitID"] = "Paladin08";
        foreach (var unit in AuraGiver.Side(world))
        {
            var running = unit.entity[UnitKeys.Buffs][PaladinKeys.Exceed];
            if (running.IsExist() && running[UnitKeys.Level] == ctx[UnitKeys.Level])
                continue;
            unit.AddBuff(PaladinKeys.Exceed, "PhysicalAttackATKRateUp", ctx);
        }
    }

    /// <summary>One aura update around the centre (the Paladin or the Knight).</summary>
    private void SetPaladinBuff(Unit centre, Unit? knight)
    {
        var self = unit!;
        var e = self.entity;
        var ability = e["Abilities"][PaladinKeys.Ability];
        var ctx = e[PaladinKeys.RangeBuffs][PaladinKeys.Ability];
        if (!ctx.IsExist() || ctx[UnitKeys.Level] != ability[UnitKeys.Level])
        {
            e[PaladinKeys.RangeBuffs][PaladinKeys.Ability] = ability.IsExist() ? ability.Clone() : KVEntity.Empty;
            ctx = e[PaladinKeys.RangeBuffs][PaladinKeys.Ability];
            ScaleByLog(ctx);
            ctx["BuffEffect"] = ctx["RangeBuffEffect"];
            ctx["AbilityID"] = PaladinKeys.Ability;
            ctx["AbilityOwnerHandle"] = e[UnitKeys.Handle];
            ctx[UnitKeys.ResetBuff] = true;
        }
        string buffKey = PaladinKeys.Ability + centre.entity[UnitKeys.Handle];
        ctx["BuffKey"] = buffKey;
        ctx["RangeOwnerHandle"] = centre.entity[UnitKeys.Handle];
        ctx["BuffATKRate"] = AttackBonus(e, ctx);
        ctx["BuffPhysicalAttackATKRate"] = e["ActiveAuraPhysicalAttackATKRate"];
        ctx["BuffATKSpeedBonus"] = e["BuffATKSpeedBonus"];
        ctx["BuffMoveSpeedValue"] = e["BuffMoveSpeedValue"];
        ctx["ActiveAuraPhysicalStunDurationValue"] = e["ActiveAuraPhysicalStunDurationValue"];
        bool synergy = knight is not null && EntityRead.Has(e, PaladinKeys.KnightSynergy);
        SetAura(ctx);
        if (synergy)
            SetKnightAura(ctx, knight!);
        double r = Radius(e);
        if (EntityRead.Number(e, PaladinKeys.RangeOwnerRange) != r)
        {
            e[PaladinKeys.RangeOwnerRange] = r;
            EffectUtil.ChangeRange(_aura, EntityRead.Number(ctx, "RangeBuffAuraScaleBase"), (int)r);
            if (synergy)
                EffectUtil.ChangeRange(_knightAura, EntityRead.Number(ctx, "RangeBuffAuraScaleBase"), (int)r);
        }
        string condition = ctx["BuffCondition"].ToString();
        List<Unit> targets;
        if (condition == "Monster")
        {
            targets = WorldUtil.GetRangeBuffTarget(world, "Monster", r, condition, centre.position, false);
        }
        else
        {
            targets = WorldUtil.GetRangeBuffTarget(world, "Hero", r, condition, centre.position, true);
            targets.AddRange(WorldUtil.GetRangeBuffTarget(world, "Summon", r, condition, centre.position, true));
        }
        foreach (var target in targets)
            target.AddBuff(buffKey, nameof(PaladinBuff), ctx);
    }

    private static double AttackBonus(KVEntity e, KVEntity ctx)
    {
        double rate = EntityRead.Number(e, "BuffATKRate") * KVMath.ToKVRate(e["BuffATKReducedRate"]);
        int n = UnitRegistry.Count(PaladinBuff.Registry);
        if (EntityRead.Has(e, "BuffATKPerHeroRateValue") && n != 0)
            rate *= 1 + n * EntityRead.Number(e, "BuffATKPerHeroRateValue") / 100;
        if (EntityRead.Has(e, "ActiveAuraAllyCountATKRate") && n >= EntityRead.Number(e, "ActiveAuraCountAllyMinValue"))
        {
            rate *= KVMath.ToKVRate(e["ActiveAuraAllyCountATKRate"]);
            ctx["ActiveAuraAllyCount"] = true;
        }
        if (EntityRead.Has(e, "ActiveAuraFocusedATKRate"))
            rate *= KVMath.ToKVRate(e["ActiveAuraFocusedATKRate"]);
        if (EntityRead.Has(e, "BuffATKRatePerLevelRateValue") && KVGame.session["PlayMode"]["Mode"].ToString() == "NormalGame")
            rate *= 1 + EntityRead.Number(e, "Level") * KVMath.ToKVRateValue(e["BuffATKRatePerLevelRateValue"]);
        return rate;
    }

    /// <summary>The aura radius: the range column, its additions and the account's aura boosts.</summary>
    private static double Radius(KVEntity e) =>
        EntityRead.Number(e, "RangeBuffRangeValue") + EntityRead.Number(e, "PaladinBuffRangeAddValue")
        + EntityRead.Number(e, "AuraRangeAddValue") + Battle.World.Units.BattleStats.Current.GetSumBonus("AuraRangeAddValue").GetDouble();

    /// <summary>
    /// In modes with the log scale, each value of the aura context that "LogScales"."Abilities" lists is scaled. A
    /// value below the row's "BaseValue" has no sensible logarithm and stays as it is, with a warning.
    /// </summary>
    private static void ScaleByLog(KVEntity ctx)
    {
        if (!LogScale.IsOn)
            return;
        var scales = KVSystem.GetEntity("LogScales", "Abilities");
        foreach (var value in ctx.ToList())
        {
            if (EntityRead.Child(scales, value.ID!) is not { } row || !row.IsExist() || !value.IsNumeric)
                continue;
            double v = value.GetDouble();
            if (v < row["BaseValue"].GetDouble())
            {
                KVShared.Log.Warn("Paladin aura value [{0}] {1} is below the log scale's BaseValue {2}: kept", value.ID, v, row["BaseValue"].GetDouble());
                continue;
            }
            ctx[value.ID!] = LogScale.Scale(v, row, value.ID!);
        }
    }

    private void SetAura(KVEntity ctx)
    {
        if (!EffectUtil.CheckResetAura(_aura))
            return;
        _aura = MakeAura(ctx, unit!);
    }

    private void SetKnightAura(KVEntity ctx, Unit knight)
    {
        if (!EffectUtil.CheckResetAura(_knightAura))
            return;
        _knightAura = MakeAura(ctx, knight);
    }

    private KVEffect? MakeAura(KVEntity ctx, Unit bound)
    {
        string name = ctx["RangeBuffAura"].ToString();
        if (name.Length == 0)
            return null;
        var e = unit!.entity;
        var look = KVEntity.Empty;
        look[UnitKeys.Bind] = bound.entity[UnitKeys.Handle];
        look["NoBindRotate"] = true;
        look[UnitKeys.Time] = bound.entity[UnitKeys.Time];
        look["Priority"] = "High";
        look["Aura"] = true;
        if (EntityRead.Has(ctx, "RangeBuffAuraScaleBase") && EntityRead.Has(e, "RangeBuffRangeValue"))
            look["Scale"] = EntityRead.Number(ctx, "RangeBuffAuraScaleBase") * Radius(e);
        return KVEffect.MakeEffect(name, look, bound.world, bound.position, bound.Transform.Rotation, System.Numerics.Vector3.One);
    }

    private void RemoveAura()
    {
        _aura?.EndEffect();
        _aura = null;
    }

    private void RemoveKnightAura()
    {
        _knightAura?.EndEffect();
        _knightAura = null;
    }

    /// <summary>Tells every listed unit's buff centred on that handle to end.</summary>
    private void RemoveBuffs(string centreHandle)
    {
        string id = PaladinKeys.Ability + centreHandle;
        foreach (var unit in UnitRegistry.Units(world, PaladinBuff.Registry))
            unit.RemoveBuff(id);
    }
}
