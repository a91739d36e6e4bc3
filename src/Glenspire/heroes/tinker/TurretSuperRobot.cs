using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Tinker;

/// <summary>
/// The Tinker's super robot ("TurretMode" "SuperRobot"): it walks after the targetable monster nearest the Tinker's
/// holding within its "ViewRange" of it and, once its attack delay has run below 0, steps up to 4 units towards it and
/// attacks at once through the attack cycle's override. The monsters it hits take more damage
/// ("SuperRobotDamageRate"), its attacks may splash ("SuperRobotSplash"), and it carries both auras when it has their
/// rows. In the clan raid its unit type is its "ClanRaidType".
/// </summary>
public class TurretSuperRobot : UnitUpdator
{
    private const float StepLength = 4;
    private const float Still = 1e-5f;

    private readonly TurretAura _aura = new();

    protected override void OnStart()
    {
        var e = entity;
        e["Type"] = KVGame.session["PlayMode"]["Mode"].ToString() == "ClanRaid" ? e["ClanRaidType"] : "Unit";
        e[TinkerKeys.RangeBuffs] = false;
        TurretRules.Enter(unit!, TinkerKeys.ModeSuperRobot);
    }

    protected override void OnUpdateBehavior()
    {
        TurretRules.DeriveStats(entity);
        UpdateActionOverride();
        var self = unit!;
        if (TurretAura.Row(self.entity, TurretAura.Kind.Attack)[UnitKeys.Level].GetInt() != 0)
            _aura.Step(self, TurretAura.Kind.Attack);
        if (TurretAura.Row(self.entity, TurretAura.Kind.Slow))
            _aura.Step(self, TurretAura.Kind.Slow);
    }

    protected override void OnEnd()
    {
        _aura.Remove();
        entity[TinkerKeys.RangeBuffs] = false;
        TurretRules.Leave(unit!);
    }

    /// <summary>Marks the attack's victims ("SuperRobotDamageRateUp") and gives it the robot's splash, with "SuperRobotDamageRate".</summary>
    public void BeforeAttack(KVEntity context)
    {
        var e = entity;
        if (!e["SuperRobotDamageRate"])
            return;
        var mark = KVEntity.Empty;
        mark["TargetBuff"] = "DamageRateUp";
        mark[UnitKeys.Icon] = "Sprites/Icons/RelicsFull/Relic_Tinker";
        mark[UnitKeys.Duration] = e["SuperRobotDamageDurationValue"];
        mark["BuffDamageRate"] = e["SuperRobotDamageRate"];
        e["TargetBuff"]["SuperRobotDamageRateUp"] = mark;
        e["Splash"] = e["SuperRobotSplash"];
    }

    /// <summary>After an attack the override is gone and the delay is set from the effective attack speed.</summary>
    public void AfterAttack(KVEntity context)
    {
        var e = entity;
        e["ActionOverride"] = false;
        double delay = KVSystem.GetGV("AttackPerATKSpeed").GetDouble() / HeroUtil.CalcAtkSpeedActural(e);
        e["ATKDelay"] = delay;
        e["ATKDelayFrame"] = delay * 60;
    }

    private void UpdateActionOverride()
    {
        var self = unit!;
        var e = self.entity;
        var holding = BattleStats.Current.GetHoldingPosition(self);
        var m = WorldUtil.GetTargetInArea(self.world, self, (float)e["ViewRange"].GetDouble(), "Monster", "Near", holding, holding,
            u => !u.entity["CantTarget"]);
        if (m is null)
        {
            e["ActionOverride"] = false;
            return;
        }
        if (self.currAction[UnitKeys.PlayToEnd] || !(e["ATKDelay"].GetDouble() < 0))
            return;
        self.target = m;
        var d = new Vector3(m.position.X - self.position.X, 0, m.position.Z - self.position.Z);
        float length = d.Length();
        var step = length <= Still ? Vector3.Zero : d / length;
        self.dest = self.position + StepLength * step;
        e["ActionOverride"]["CanAttack"] = true;
    }

    /// <summary>The player selects this turret (a tap on it or its slot in the turret panel).</summary>
    public void SelectTurret(KVEntity context) => TurretRules.Select(unit!);

    /// <summary>The player's selection moves away from this turret.</summary>
    public void UnselectTurret(KVEntity context) => TurretRules.Unselect(unit!);
}
