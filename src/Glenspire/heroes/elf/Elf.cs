using Glenspire.Battle.Attack;
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Elf;

/// <summary>
/// The behaviour of the Elf hero family. Its strafe turns a share ("StrafeRateValue") of its attacks into a fan of
/// shots at points ahead of it; its stage-skip gauge ("CurrentActiveACharge", charged by the stage clear and by kills
/// near it) and its count of skipped stages ("CurrentSkippedStages") are kept in the account in the normal mode
/// ("Player"."Modes"."NormalGame"."Elf" and "ElfSkipStage") and read back when it starts there. The account's marbles
/// ("Player"."ElfMarble", turned from the skipped stages at prestige) multiply every hero's "ATKRate" by the rate of
/// "MarbleATKRate" once per marble and show as beads circling the Elf (<see cref="Marble"/>). Outside the normal mode
/// only the strafe runs.
/// </summary>
public class Elf : UnitUpdator
{
    private KVEntity _marbleBuffContext = KVEntity.Empty;

    private static KVEntity Player => KVGame.session["Player"];

    protected override void OnStart()
    {
        var e = entity;
        e[AttackKeys.MaxActiveACharge] = 100;
        e[AttackKeys.CurrentActiveACharge] = 0;
        if (NormalModeMirror.InNormalMode())
        {
            e[AttackKeys.CurrentActiveACharge] = NormalModeMirror.Number(ElfKeys.Elf);
            e[ElfKeys.CurrentSkippedStages] = NormalModeMirror.Number(ElfKeys.ElfSkipStage);
        }
        _marbleBuffContext = KVEntity.Empty;
        _marbleBuffContext["Name"] = "STR_RelicTraits_Elf01_Name";
        _marbleBuffContext[UnitKeys.HeroID] = ElfKeys.Elf;
        _marbleBuffContext[UnitKeys.Icon] = "Sprites/Icons/RelicsFull/Relic_Elf";
        _marbleBuffContext["RequireUnitHandle"] = e[UnitKeys.Handle];
        _marbleBuffContext[UnitKeys.ResetBuff] = true;
        double marbles = Player[ElfKeys.ElfMarble].GetDouble();
        if (marbles > 0)
            SetMarbleFakeBuff(marbles);
    }

    protected override void OnUpdateBehavior()
    {
        var e = entity;
        NormalModeMirror.Keep(ElfKeys.Elf, e[AttackKeys.CurrentActiveACharge]);
        NormalModeMirror.Keep(ElfKeys.ElfSkipStage, e[ElfKeys.CurrentSkippedStages]);
        if (EntityRead.Has(e, "MaxMarbleCountValue"))
            UpdateMarbleBuff();
    }

    protected override void OnEnd()
    {
    }

    /// <summary>In the normal mode, shows <paramref name="stackCount"/> beads around the Elf (the bead buff, started anew).</summary>
    public void SetMarbleFakeBuff(double stackCount)
    {
        if (unit is not { HasEntity: true } self || !NormalModeMirror.InNormalMode())
            return;
        var beads = KVEntity.Empty;
        beads[UnitKeys.ResetBuff] = true;
        var look = beads["MarbleBuffEffectContext"];
        look["BindTransform"] = "Model";
        look["Priority"] = "High";
        look[UnitKeys.X] = -15;
        look[UnitKeys.Y] = 15;
        beads[ElfKeys.StackCount] = stackCount;
        beads["MarbleBuffEffect"] = "Effects/FairyBead";
        self.AddBuff(ElfKeys.MarbleFakeBuff, nameof(Marble), beads);
    }

    /// <summary>
    /// The marble upkeep of the normal mode: the relic's count display while absent; with marbles the beads follow
    /// the count and every hero carries the ATK factor for all of them (a hero whose buff is current is left alone);
    /// without marbles both marble buffs go.
    /// </summary>
    public void UpdateMarbleBuff()
    {
        if (unit is not { HasEntity: true } self || !NormalModeMirror.InNormalMode())
            return;
        if (!EntityRead.Has(self.entity[UnitKeys.Buffs], ElfKeys.SkipStageFakeBuff))
        {
            var shown = KVEntity.Empty;
            shown["Name"] = "STR_RelicTraits_Elf01_BuffDesc";
            shown[UnitKeys.Icon] = "Sprites/Icons/RelicsFull/Relic_Elf";
            shown[UnitKeys.HeroID] = ElfKeys.Elf;
            self.AddBuff(ElfKeys.SkipStageFakeBuff, nameof(ElfSkipStageFakeBuff), shown);
        }
        double marbles = Player[ElfKeys.ElfMarble].GetDouble();
        if (marbles > 0)
        {
            if (ShownCount.Differs(self, ElfKeys.MarbleFakeBuff, marbles))
                SetMarbleFakeBuff(marbles);
            var c = _marbleBuffContext;
            if (!c.IsExistChild(ElfKeys.MarbleCount) || c[ElfKeys.MarbleCount].GetDouble() != marbles)
            {
                c[ElfKeys.MarbleCount] = marbles;
                c[ElfKeys.StackCount] = marbles;
                c["BuffATKRate"] = 100 * Math.Pow(KVMath.ToKVRate(self.entity["MarbleATKRate"]), marbles);
            }
            foreach (var hero in WorldUtil.GetHeroes(world))
            {
                if (!hero.HasEntity)
                    continue;
                var buffs = hero.entity[UnitKeys.Buffs];
                if (!buffs.IsExistChild(ElfKeys.MarbleBuff) || buffs[ElfKeys.MarbleBuff][ElfKeys.MarbleCount].GetDouble() != marbles)
                    hero.AddBuff(ElfKeys.MarbleBuff, "ATKRateUp", c);
            }
            return;
        }
        self.RemoveBuff(ElfKeys.MarbleFakeBuff);
        foreach (var hero in WorldUtil.GetHeroes(world))
        {
            if (hero.HasEntity)
                hero.RemoveBuff(ElfKeys.MarbleBuff);
        }
    }

    /// <summary>
    /// The strafe: with a chance of "StrafeRateValue" the attack becomes a fan aimed at points "Range" + 50 ahead
    /// (farther when its target is the global ranged target): "Front" plus a pair per step of
    /// "StrafeAngle" / "StrafeValue" degrees, so an odd "StrafeValue" n gives n shots, an even one n − 1, and 1 or 2 give
    /// "Front" alone. Its damage rises by "StrafeATKBonus" × "StrafeValue" percent; its shots fly at half speed and hit
    /// the first monster on their way.
    /// </summary>
    public void BeforeAttack(KVEntity context)
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        if (!EntityRead.Has(e, "StrafeRateValue") || !(HeroChance.Range(0, 100) < e["StrafeRateValue"].GetDouble()))
            return;
        double fan = e["StrafeValue"].GetDouble();
        if (EntityRead.Has(e, "StrafeATKBonus"))
            context["DamageRate"] = 1 + e["StrafeATKBonus"].GetDouble() * 0.01 * fan;
        var d = self.Transform.Forward;
        d.Y = 0;
        d = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        double reach = e[AttackKeys.Range].GetDouble();
        if (target is { HasEntity: true } aimed
            && EntityRead.Has(KVGame.session[WorldUtil.GlobalRangedTargetKey], aimed.entity[UnitKeys.Handle].ToString()))
            reach = Math.Max(reach, Vector3.Distance(self.position, aimed.position));
        var v = d * (float)(reach + 50);
        var targets = context["Targets"];
        double step = fan != 0 ? e["StrafeAngle"].GetDouble() / fan : 0;
        for (int i = 0; i < fan / 2 - 1; i++)
        {
            Aim(targets["Left" + i], self.position + Yaw.Turn(v, (i + 1) * step));
            Aim(targets["Right" + i], self.position + Yaw.Turn(v, -(i + 1) * step));
        }
        Aim(targets["Front"], self.position + v);
        context["Strafe"] = true;
        // The attack takes the hero's projectile keys over a context without "Shoot", which would undo the halved speed.
        if (!EntityRead.Has(context, "Shoot"))
        {
            foreach (var key in (ReadOnlySpan<string>)["Shoot", "ShootType", "ShootTime", "ShootEndEffect"])
                context[key] = e[key];
            context["ShootSpeed"] = e["ShootSpeed"];
        }
        if (EntityRead.Has(context, "ShootSpeed"))
            context["ShootSpeed"] = context["ShootSpeed"].GetDouble() * 0.5;
    }

    private static void Aim(KVEntity entry, Vector3 point) => KVVectorMath.MakeXYZToEntity(entry["Position"], point);
}
