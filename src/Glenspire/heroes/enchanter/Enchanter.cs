using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Enchanter;

/// <summary>
/// The behaviour of the Enchanter hero family. Before its flight it fights with the common attack cycle; its active
/// ability raises "FlyStart", which starts <see cref="Fly"/>: it rises, reappears above the map's centre and sinks to
/// it. While its current action is the flight's ("FLY") it runs its own cycle on the unit's "Game" clock: it shoots its
/// target on its attack timer and, whenever its gauge ("CurrentActiveACharge" of 1000, filled by "ActiveAChargeBonus"
/// a second) is full, blesses a hero (<see cref="Bless"/>), a blessing that "BlessSanctuaryRatioValue" percent of the
/// time spreads to every hero and summon of its aura. It waits while the stage is not running or it cannot move.
/// </summary>
public class Enchanter : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnEnd()
    {
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        if (!KVGame.session["Stage"]["Start"] || self.currAction["Tag"].ToString() != EnchanterKeys.FlyTag || EntityRead.Has(e, AttackKeys.CantMove))
            return;
        if (!e.IsExistChild(AttackKeys.MaxActiveACharge))
        {
            e[AttackKeys.MaxActiveACharge] = 1000;
            e[AttackKeys.CurrentActiveACharge] = 0;
        }
        double dt = self.gameTime.DeltaTime;
        e[AttackKeys.CurrentActiveACharge] = e[AttackKeys.CurrentActiveACharge].GetDouble() + e[AttackKeys.ActiveAChargeBonus].GetDouble() * dt;
        e[AttackKeys.ATKDelay] = e[AttackKeys.ATKDelay].GetDouble() - dt;
        if (e[AttackKeys.Holding] != e[AttackKeys.OldHolding])
            e[AttackKeys.OldHolding] = e[AttackKeys.Holding];
        if (e[AttackKeys.CurrentActiveACharge].GetDouble() >= e[AttackKeys.MaxActiveACharge].GetDouble())
        {
            self.Event("TargetHero", KVEntity.Empty);
            var blessing = KVEntity.Empty;
            blessing["Buff"] = nameof(Bless);
            blessing["BuffStartEffect"] = "Effects/bless";
            self.Event("TargetBuff", blessing);
            e[AttackKeys.CurrentActiveACharge] = 0;
            return;
        }
        if (!EntityRead.Has(e, AttackKeys.ATKReady))
        {
            e[AttackKeys.ATKReady] = true;
            return;
        }
        if (target is { HasEntity: true } aimed && !EntityRead.Has(aimed.entity, AttackKeys.CantTarget) && e[AttackKeys.ATKDelay].GetDouble() <= 0)
        {
            e[AttackKeys.ATKReady] = false;
            double speed = HeroUtil.CalcAtkSpeedActural(e);
            double delay = speed > 0 ? KVSystem.GetGV("AttackPerATKSpeed").GetDouble() / speed : 0;
            e[AttackKeys.ATKDelay] = delay;
            e[AttackKeys.ATKDelayFrame] = delay * 60;
            self.Event("Attack", AttackContext());
        }
    }

    private static KVEntity AttackContext()
    {
        var c = KVEntity.Empty;
        c["AttackSound"] = "Effect/SE_Normal_fan_attack";
        foreach (var key in (ReadOnlySpan<string>)["HeavyHitSound", "LightHitSound", "MediumHitSound", "NormalHitSound"])
            c[key] = "Effect/SwipePunch10";
        c[UnitKeys.Y] = 8;
        c[UnitKeys.Z] = 16;
        return c;
    }

    /// <summary>The active ability's frame: the flight starts (a second one while flying only refreshes it).</summary>
    public void FlyStart(KVEntity context) => unit?.AddBuff(EnchanterKeys.Fly, nameof(Fly), KVEntity.Empty);

    /// <summary>
    /// Ahead of every blessing: with a chance of "BlessSanctuaryRatioValue" it spreads to every hero, then summon, of
    /// the aura of the first ability with "RangeBuff" (a unit already aimed at keeps its entry); it carries the
    /// blessing factor, raised in the normal mode by "BlessATKPerLevelRateValue" percent per level counted (every
    /// hero's within "RangeValue" with "BlessATKPerSanctuaryHeroLevel", else the Enchanter's own).
    /// </summary>
    public void BeforeTargetBuff(KVEntity context)
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        double p = e["BlessSanctuaryRatioValue"].GetDouble();
        if (p > 0 && p > HeroChance.Range(0, 100))
            Spread(self, context);
        context[EnchanterKeys.BlessATKRate] = e[EnchanterKeys.BlessATKRate];
        if (EntityRead.Has(context, EnchanterKeys.BlessATKRate))
            context["MovableBuff"] = true;
        if (EntityRead.Has(e, "BlessATKPerLevelRateValue") && NormalModeMirror.InNormalMode())
        {
            double n = 0;
            if (EntityRead.Has(e, "BlessATKPerSanctuaryHeroLevel"))
            {
                double range = e[EnchanterKeys.RangeValue].GetDouble();
                foreach (var hero in WorldUtil.GetHeroes(world))
                {
                    if (hero.HasEntity && KVVectorMath.Distance2DSq(hero.position, self.position) < range * range)
                        n += hero.entity[UnitKeys.Level].GetInt();
                }
            }
            else
            {
                n = e[UnitKeys.Level].GetInt();
            }
            context[EnchanterKeys.BlessATKRate] = context[EnchanterKeys.BlessATKRate].GetDouble() * (e["BlessATKPerLevelRateValue"].GetDouble() * 0.01 * n + 1);
        }
        context[EnchanterKeys.BlessSpiritATKRate] = e[EnchanterKeys.BlessSpiritATKRate];
        context[EnchanterKeys.SelfCureAffectsGroundAir] = e[EnchanterKeys.SelfCureAffectsGroundAir];
    }

    private void Spread(Unit self, KVEntity context)
    {
        var e = self.entity;
        KVEntity? ability = null;
        foreach (var a in EntityRead.Children(e, "Abilities"))
        {
            if (!a.IsValue && EntityRead.Has(a, "RangeBuff"))
            {
                ability = a;
                break;
            }
        }
        if (ability is null)
            return;
        double range = e["RangeBuffRangeValue"].GetDouble() + e["AuraRangeAddValue"].GetDouble()
            + BattleStats.Current.GetSumBonus("AuraRangeAddValue").GetDouble();
        string condition = ability["BuffCondition"].ToString();
        var targets = context["Targets"];
        foreach (var tag in (ReadOnlySpan<string>)["Hero", "Summon"])
        {
            foreach (var unit in WorldUtil.GetRangeBuffTarget(world, tag, range, condition, self.position, true))
            {
                string handle = unit.entity[UnitKeys.Handle].ToString();
                if (!targets.IsExistChild(handle))
                    Battle.Attack.AttackUtil.SetTarget(targets[handle], unit);
            }
        }
    }
}
