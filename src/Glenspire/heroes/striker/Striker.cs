using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Striker;

/// <summary>
/// The behaviour of the Striker hero family; the factory gives it to heroes of that id. Its normal attack can grow
/// into a chain: each "CheckNextCombo" frame tests the next step (COMBO2, COMBO3, the finisher COMBO4 that needs a full
/// active charge, COMBO5), the chain waiting "ComboDelayValue" seconds between steps and growing its damage factor
/// "CurrentComboATKRate"; every hit of a running chain raises the session event "Combo" for the screens. The third hit
/// throws its target up, the finisher spends the charge and strengthens the allies around (<see cref="Combo4ATKBuff"/>),
/// the fifth strikes an area. The relic (<see cref="InfiniteCombo"/>) lets a finished chain go on without end, and the
/// awakening chases a monster that leaves the range (<see cref="Chase"/>). All its state lives in the hero's entity.
/// </summary>
public partial class Striker : UnitUpdator
{
    public const string HeroID = "Striker";

    /// <summary>The session event of a chain's hit.</summary>
    public const string ComboEvent = "Combo";

    /// <summary>The charge that hits on "Medium" monsters fill up to (a number of its own, whatever the maximum).</summary>
    public const double HitChargeCap = 1000;

    private const string CurrentCombo = "CurrentCombo";
    private const string ComboTime = "ComboTime";
    private const string CurrentComboATKRate = "CurrentComboATKRate";
    private const string MaxOverCombo = "MaxOverCombo";

    protected override void OnStart()
    {
    }

    protected override void OnEnd()
    {
        entity[CurrentComboATKRate] = false;
        entity[MaxOverCombo] = false;
    }

    /// <summary>Every frame after the stage start: the charges, the chain's wait (not during a combo action), the chase watch.</summary>
    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (!Has(KVGame.session["Stage"], "Start"))
            return;
        double dt = self.gameTime.DeltaTime;
        if (Has(e, "Combo4RatioValue"))
            Charge(e, AttackKeys.MaxActiveACharge, AttackKeys.CurrentActiveACharge, "ActiveAChargeBonus", dt);
        if (Has(e, AttackKeys.ActionOverride) && Has(e, "ActiveRelicChargeBonus"))
            Charge(e, AttackKeys.MaxActiveRelicCharge, AttackKeys.CurrentActiveRelicCharge, "ActiveRelicChargeBonus", dt);
        if (Has(self.currAction, ComboEvent))
            return;
        e[ComboTime] = Number(e, ComboTime) - dt;
        if (e[ComboTime].GetDouble() > 0)
        {
            var o = e[AttackKeys.ActionOverride];
            o["NeedMove"] = KVVectorMath.Distance2DSq(self.position, self.dest) > 10 || self.target is null;
            o["NeedActiveRelic"] = Has(e, AttackKeys.MaxActiveRelicCharge)
                && Number(e, AttackKeys.CurrentActiveRelicCharge) >= e[AttackKeys.MaxActiveRelicCharge].GetDouble()
                && !Has(self.currAction, UnitKeys.PlayToEnd);
        }
        else
            EndChain(e);
        WatchChase(self);
    }

    private static void Charge(KVEntity e, string max, string current, string bonus, double dt)
    {
        if (!Has(e, max))
        {
            e[max] = 1000;
            e[current] = 0;
        }
        e[current] = Number(e, current) + Number(e, bonus) * dt;
    }

    private static void EndChain(KVEntity e)
    {
        e[CurrentCombo] = 0;
        e[CurrentComboATKRate] = false;
        e[MaxOverCombo] = false;
        e[AttackKeys.ActionOverride] = false;
    }

    /// <summary>The chain's next step, tested in the table's order; a chain that takes none ends, or goes on under the relic.</summary>
    public void CheckNextCombo(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        int c = ComboOf(self);
        double r = Number(e, "ComboRatioValue");
        bool full = Number(e, AttackKeys.CurrentActiveACharge) >= Number(e, AttackKeys.MaxActiveACharge);
        string? step = null;
        double factor = 1;
        if (Has(e, "Combo2RatioValue") && c == 0 && HeroChance.Roll(r + Number(e, "Combo2RatioValue") + Number(e, "Combo2AddRatioValue")))
        {
            step = "COMBO2";
            factor = StepRate(e, "Combo2ATKRate");
        }
        else if (Has(e, "Combo3RatioValue") && c == 2 && HeroChance.Roll(r + Number(e, "Combo3RatioValue")))
        {
            step = "COMBO3";
            factor = StepRate(e, "Combo3ATKRate");
        }
        else if (Has(e, "Combo4RatioValue") && c == 2 && full && HeroChance.Roll(Number(e, "Combo3SkipRatioValue")))
        {
            step = "COMBO4";
            factor = StepRate(e, "Combo4ATKRate") * KVMath.ToKVRate(e["ActiveAATKRate"]);
            if (Has(e, "Combo3SkipDamageRatio") && HeroChance.Roll(Number(e, "Combo3SkipDamageRatio")))
                factor *= StepRate(e, "Combo3ATKRate");
        }
        else if (Has(e, "Combo4RatioValue") && full && c == 3 && HeroChance.Roll(r + Number(e, "Combo4RatioValue")))
        {
            step = "COMBO4";
            factor = StepRate(e, "Combo4ATKRate") * KVMath.ToKVRate(e["ActiveAATKRate"]);
        }
        else if (Has(e, "Combo5RatioValue") && c == 4 && HeroChance.Roll(r + Number(e, "Combo5RatioValue")))
        {
            step = "COMBO5";
            factor = StepRate(e, "Combo5ATKRate");
        }

        if (step is not null)
        {
            e[ComboTime] = e["ComboDelayValue"];
            int before = (int)Number(e, CurrentCombo);
            e[CurrentCombo] = before + (before == 0 ? 2 : 1);
            if (Has(e, MaxOverCombo))
                EndlessStep(e);
            else
                e[CurrentComboATKRate] = step == "COMBO2" ? factor : Number(e, CurrentComboATKRate) * factor;
            e[AttackKeys.ActionOverride]["CanCustomAction"] = true;
            e[AttackKeys.CustomAction] = step;
            return;
        }
        if (Has(e, nameof(InfiniteCombo)) && c == (Has(e, "Combo5RatioValue") ? 5 : 4))
        {
            e[ComboTime] = e["ComboDelayValue"];
            e[CurrentCombo] = Number(e, CurrentCombo) + 1;
            e[AttackKeys.ActionOverride] = false;
            e[AttackKeys.ATKDelay] = 0;
            e[MaxOverCombo] = true;
            EndlessStep(e);
            return;
        }
        EndChain(e);
    }

    /// <summary>An endless chain's step raises the factor only up to the relic's last count.</summary>
    private static void EndlessStep(KVEntity e)
    {
        if (Number(e, CurrentCombo) <= Number(e, "InfiniteMaxComboValue"))
            e[CurrentComboATKRate] = Number(e, CurrentComboATKRate) * KVMath.ToKVRate(e["InfiniteComboDamageRate"]);
    }

    private static double StepRate(KVEntity e, string rate) => KVMath.ToKVRate(e["ComboATKRate"]) * KVMath.ToKVRate(e[rate]);

    /// <summary>The current action's "Combo" (0 for the normal attack and every other action).</summary>
    public static int ComboOf(Unit unit) => (int)Number(unit.currAction, ComboEvent);

    /// <summary>The size the screens show a chain count at: 1 up to 5, then growing by 0.5 every 5 hits up to 4.</summary>
    public static double ComboSize(double combo) => combo > 5 ? Math.Min(1 + (combo - 5) / 10, 4) : 1;

    /// <summary>Edits each hit: the chain's factor and its event, the knock-up of the third, the finisher, the area of the fifth.</summary>
    public void BeforeAttack(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        double combo = Number(e, CurrentCombo);
        context[HitKeys.DamageRate] = combo <= 2 ? KVMath.ToKVRate(e["Under2ComboATKRate"]) : 1;
        if (combo == 0)
            return;
        var shown = KVEntity.Empty;
        KVVectorMath.MakeXYZToEntity(shown, self.position);
        shown[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        shown[ComboEvent] = combo;
        shown["ComboSize"] = ComboSize(combo);
        shown["Max"] = combo >= Number(e, "InfiniteMaxComboValue");
        KVGame.SessionEvent(ComboEvent, shown);
        context[HitKeys.DamageRate] = context[HitKeys.DamageRate].GetDouble() * Number(e, CurrentComboATKRate);
        int c = ComboOf(self);
        if (c > 2 && Has(e, "Combo2CriticalRatioValue"))
            context["CriticalRatio"] = Number(e, "CriticalRatio") + Number(e, "Combo2CriticalRatioValue");
        switch (c)
        {
            case 3:
                if (self.target is { HasEntity: true } aim)
                {
                    var lift = KVEntity.Empty;
                    lift[UnitKeys.Duration] = e["Combo3StunDurationValue"];
                    lift["CasterHandle"] = e[UnitKeys.Handle];
                    lift[UnitKeys.IsDebuff] = true;
                    string id = Has(aim.entity, "RaidBoss") ? nameof(AirBorneRaidBoss) : nameof(AirBorne);
                    aim.AddBuff(id, id, lift);
                }
                break;
            case 4:
                Finisher(self, e, context);
                break;
            case 5:
                context["Splash"] = e["Combo5RangeValue"];
                break;
        }
    }

    private static void Finisher(Unit self, KVEntity e, KVEntity context)
    {
        if (!Has(e, nameof(InfiniteCombo)))
        {
            e[AttackKeys.CurrentActiveACharge] = 0;
            if (Has(e, "Combo4ActiveARechargeRate"))
                e[AttackKeys.CurrentActiveACharge] = Number(e, AttackKeys.MaxActiveACharge) * KVMath.ToKVRate(e["Combo4ActiveARechargeRate"]);
        }
        if (Has(e, "Combo4BuffRate"))
            Combo4ATKBuff.GiveAround(self);
        if (Has(e, "Combo4SingleCountValue"))
            context["MultiHitCount"] = e["Combo4SingleCountValue"];
        else if (Has(e, "Combo4SplashRangeValue"))
            context["Splash"] = e["Combo4SplashRangeValue"];
        else
        {
            var targets = context["Targets"];
            if (self.target is { HasEntity: true } aim && !Has(aim.entity, HitKeys.CantTarget))
                AttackUtil.SetTarget(targets[aim.entity[UnitKeys.Handle].ToString()], aim);
            int left = (int)Number(e, "Combo4CountValue");
            foreach (var monster in WorldUtil.GetUnitsArea(self.world, (float)Number(e, "Range"), "Monster", self.position, m => !Has(m.entity, HitKeys.CantTarget)))
            {
                if (left-- <= 0)
                    break;
                AttackUtil.SetTarget(targets[monster.entity[UnitKeys.Handle].ToString()], monster);
            }
        }
        if (Has(e, "Combo4AddCountValue"))
        {
            context["Combo4AddCount"] = e["Combo4AddCountValue"];
            context["Combo4AddHPRate"] = e["Combo4AddHPRate"];
        }
    }

    /// <summary>After each hit: every hit "Medium" monster fills the active charge by "MeleeAttackChargeBonus", up to 1000.</summary>
    public void AfterAttack(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (!Has(e, "MeleeAttackChargeBonus"))
            return;
        foreach (var entry in context["Targets"].ToList())
        {
            if (self.world?.GetUnit(entry[UnitKeys.Handle].GetInt()) is not { HasEntity: true } monster
                || monster.entity["DefenseType"].ToString() != "Medium")
                continue;
            e[AttackKeys.CurrentActiveACharge] = Math.Min(Number(e, AttackKeys.CurrentActiveACharge) + Number(e, "MeleeAttackChargeBonus"), HitChargeCap);
        }
    }

    /// <summary>The relic's frame: the endless chain for "RelicDurationValue" seconds, with the action's effect and icon.</summary>
    public void InfiniteCombo(KVEntity context)
    {
        var e = entity;
        var buff = KVEntity.Empty;
        buff[UnitKeys.Duration] = e["RelicDurationValue"];
        buff["BuffEffect"] = context["BuffEffect"];
        var look = buff["BuffEffectContext"];
        look["BindTransform"] = "Body";
        look["Y"] = -10;
        look["Priority"] = "High";
        buff["ComboRatioValue"] = e["InfiniteComboRatioValue"];
        buff["Name"] = "STR_RelicTraits_Striker01_Name";
        buff[UnitKeys.Icon] = context["BuffIcon"];
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        unit!.AddBuff(nameof(Striker.InfiniteCombo), nameof(Striker.InfiniteCombo), buff);
    }

    /// <summary>
    /// The chase watch: the monsters near the holding are recorded; the first recorded one still alive that has left
    /// the range is marked and chased.
    /// </summary>
    private static void WatchChase(Unit self)
    {
        var e = self.entity;
        if (!Has(e, "ChaseDistanceValue") || e[UnitKeys.Buffs].IsExistChild(nameof(Chase)))
            return;
        var inRange = WorldUtil.GetUnitsArea(self.world, (float)Number(e, "ChaseDistanceValue"), "Monster", UnitUtil.GetHoldingPosition(self),
            m => !Has(m.entity, HitKeys.CantTarget));
        Unit? escaped = null;
        foreach (var seen in e["InRange"]["Targets"].ToList())
        {
            if (self.world?.GetUnit(seen.GetInt()) is { HasEntity: true } monster && !inRange.Contains(monster))
            {
                escaped = monster;
                break;
            }
        }
        if (escaped is null)
        {
            foreach (var monster in inRange)
            {
                string handle = monster.entity[UnitKeys.Handle].ToString();
                e["InRange"]["Targets"][handle] = monster.entity[UnitKeys.Handle];
            }
            return;
        }
        var mark = KVEntity.Empty;
        mark[UnitKeys.Duration] = e["ChaseDurationValue"];
        mark["BuffEffect"] = "Effects/ChaseTarget";
        escaped.AddBuff("ChaseTargetEffect", "FakeBuff", mark);
        self.AddBuff(nameof(Chase), nameof(Chase), Chase.ContextFor(e, escaped));
        e["InRange"] = false;
    }

    private static bool Has(KVEntity e, string key) => EntityRead.Has(e, key);

    private static double Number(KVEntity e, string key) => EntityRead.Number(e, key);
}
