using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.Attack;

/// <summary>
/// The fighting behaviour of a hero: every frame it decides from its unit's entity what the hero does next (walk
/// to its holding, stand, walk toward its target, attack, start its active ability or relic skill, or play an action
/// another component asked for). Other components steer it only through entity keys ("PositionFix", "NoAttack",
/// "ActionOverride", "OnlyCanAbility", "Silenced", ...). The delay of a normal attack is the global value
/// "AttackPerATKSpeed" over the effective attack speed and counts down on the "Game" clock; a normal attack needs
/// one frame in "IDLE" or "MOVE" after any other action. Subclasses place the hero and start the actions.
/// </summary>
public abstract partial class Attacker : UnitUpdator
{
    private const string Pyromancer = "Pyromancer";

    // The action ids last put in capitals, and the slot the next one takes (see Capitals).
    private readonly (string? Id, string Capitals)[] _capitals = new (string?, string)[4];
    private int _nextCapitals;

    /// <summary>Sets the unit's move destination to where it should stand to fight its target (it may leave it).</summary>
    protected abstract void UpdateTargetPosition();

    /// <summary>Starts the normal attack action.</summary>
    protected abstract void OnAttack();

    /// <summary>Starts the active ability's action.</summary>
    protected abstract void OnActiveAbility();

    /// <summary>Starts the relic skill's action.</summary>
    protected abstract void OnActiveRelic();

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        var k = _keys;
        if (!k.Has(e, F.PositionFix))
        {
            if (!MonsterSelector.SameValue(e, AttackKeys.Holding, AttackKeys.OldHolding) || k.Has(e, F.LockAction) || k.Has(e, F.KnockBack))
            {
                SetAction(AttackKeys.Move);
                return;
            }
            if (k.Has(e, F.CantMove))
            {
                self.dest = self.position;
                SetAction(AttackKeys.Idle);
                return;
            }
            if (!Has(KVGame.session["Stage"], "Start"))
            {
                SetAction(KVVectorMath.Distance2DSq(self.position, self.dest) > 0.1f ? AttackKeys.Move : AttackKeys.Idle);
                return;
            }
        }
        if (!k.Has(e, F.NoAttack))
            UpdateTargetPosition();
        if (k.Has(e, F.ActionOverride))
        {
            // Read in place, not handed out: its owner may place it again (see KVContainer.WasRead).
            Override(KVInPlace.Branch(e, AttackKeys.ActionOverride) ?? e[AttackKeys.ActionOverride]);
            return;
        }

        bool onlyAbility = k.Has(e, F.OnlyCanAbility);
        bool interruptible = !Has(self.PlayingNow, UnitKeys.PlayToEnd);
        k.SetNumber(e, F.ATKDelay, k.Number(e, F.ATKDelay) - self.gameTime.DeltaTime);
        bool attackNow = AttackNow(self, e);

        var gates = NoUseLevel(e) ? default : EvaluateGates(attackNow, onlyAbility);

        // A text "Tower" always exists, so the in-place text tells it as the ordinary read does.
        float threshold = k.Text(e, F.Type) == AttackKeys.TypeTower || !attackNow ? 0.01f : 10f;
        bool moving = KVVectorMath.Distance2DSq(self.position, self.dest) > threshold;
        bool allowed = interruptible && !k.Has(e, F.Silenced);

        if (allowed && gates.RelicFirst)
            ActiveRelic();
        else if ((allowed && gates.AbilityFirst) || (k.Has(e, F.NeedActiveAbility) && k.Has(e, F.CanChangeAction)))
            ActiveAbility();
        else if (moving)
            SetAction(AttackKeys.Move);
        else if (allowed && gates.RelicInPlace)
            ActiveRelic();
        else if (allowed && gates.AbilityInPlace)
            ActiveAbility();
        else if (onlyAbility)
        {
            self.dest = UnitUtil.GetHoldingPosition(self) + MonsterSelector.HoldingOffset(e);
            SetAction(KVVectorMath.Distance2DSq(self.position, self.dest) > 0.01f ? AttackKeys.Move : AttackKeys.Idle);
        }
        else if (attackNow)
            Attack();
        else if (gates.RelicPose)
            SetAction(AttackKeys.Relic);
        else
            SetAction(AttackKeys.Idle);
    }

    /// <summary>A unit taken from the pool starts with empty charges.</summary>
    protected override void OnEnd()
    {
        var e = entity;
        EntityWrite.Clear(e, AttackKeys.MaxActiveACharge);
        EntityWrite.Clear(e, AttackKeys.CurrentActiveACharge);
        EntityWrite.Clear(e, AttackKeys.MaxActiveRelicCharge);
        EntityWrite.Clear(e, AttackKeys.CurrentActiveRelicCharge);
    }

    /// <summary>The critical ability buff: "MaxActiveA" for the hero's "CriticalActiveADurtaionValue" seconds.</summary>
    public void MaxActiveA(KVEntity context)
    {
        var buff = KVEntity.Empty;
        buff[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Thief_CriticalActiveADuration";
        buff[UnitKeys.Duration] = entity["CriticalActiveADurtaionValue"];
        unit?.AddBuff("MaxActiveA", "MaxActiveA", buff);
    }

    /// <summary>Another component decides: the first flag of the override that holds.</summary>
    private void Override(KVEntity o)
    {
        if (Has(o, "NeedActiveRelic"))
            ActiveRelic();
        else if (Has(o, "NeedActiveAbility"))
            ActiveAbility();
        else if (Has(o, "NeedCustomAction"))
            PlayNamed(entity, AttackKeys.CustomAction);
        else if (Has(o, "NeedMove"))
            SetAction(AttackKeys.Move);
        else if (Has(o, "CanActiveAbility"))
            ActiveAbility();
        else if (Has(o, "CanCustomAction"))
            PlayNamed(entity, AttackKeys.CustomAction);
        else if (Has(o, "CanAttack"))
            Attack();
        else
            SetAction(AttackKeys.Idle);
    }

    /// <summary>Starts the action whose id the key names, in capitals; nothing when the key names none.</summary>
    protected void PlayNamed(KVEntity e, string key)
    {
        string id = EntityRead.Text(e, key);
        if (id.Length > 0 && Capitals(id) is { } tag)
            SetAction(tag);
    }

    /// <summary>
    /// <paramref name="id"/> in capitals (invariant culture), the tag of its action, as the unit's action table holds
    /// it; null when the table holds no such tag, so nothing would start. A hero names the same few actions skill after
    /// skill, so the tags of the last ones are kept rather than looked for at each start; the table's own text is taken,
    /// so none is made (a summon that inherits a skill its own table lacks asks for it in vain, making nothing).
    /// </summary>
    private string? Capitals(string id)
    {
        var kept = _capitals;
        for (int i = 0; i < kept.Length; i++)
        {
            if (string.Equals(kept[i].Id, id, StringComparison.Ordinal))
                return kept[i].Capitals;
        }
        if (unit?.unitAction.TableTag(id) is not { } capitals)
            return null;
        kept[_nextCapitals] = (id, capitals);
        _nextCapitals = (_nextCapitals + 1) % kept.Length;
        return capitals;
    }

    /// <summary>
    /// Whether a normal attack is due: after a frame in "IDLE" or "MOVE" ("ATKReady"), with a target that may be
    /// targeted and the delay run out; "NoAttack", a missing "ATKSpeed" or "CantAttack" still refuse it.
    /// </summary>
    private bool AttackNow(Unit self, KVEntity e)
    {
        var k = _keys;
        string tag = EntityRead.Text(self.PlayingNow, UnitKeys.Tag);
        if (tag is not (AttackKeys.Idle or AttackKeys.Move))
        {
            // Cleared only when set: a clear of an absent key changes nothing.
            if (!k.IsAbsent(e, F.ATKReady))
                EntityWrite.Clear(e, AttackKeys.ATKReady);
            return false;
        }
        if (!k.Has(e, F.ATKReady))
        {
            EntityWrite.Flag(e, AttackKeys.ATKReady, true);
            return false;
        }
        if (target is { } aim && !aim.CantTarget && k.Number(e, F.ATKDelay) <= 0)
        {
            EntityWrite.Clear(e, AttackKeys.ATKReady);
            return !k.Has(e, F.NoAttack) && k.Has(e, F.ATKSpeed) && !k.Has(e, F.CantAttack);
        }
        return false;
    }

    private static bool NoUseLevel(KVEntity e) =>
        Has(KVGame.session["PlayMode"], "NoUseLevel") && MonsterSelector.Text(e, AttackKeys.ActiveAAction) == "LevelBook";

    /// <summary>Where the keys of <see cref="F"/> sit in the unit entity, for the frame's decision (slots only: values are read at each use).</summary>
    private readonly KVKeySlots _keys = new(F.Names);

    /// <summary>The unit entity's keys the frame's decision reads every frame, by their index in <see cref="Names"/>.</summary>
    private static class F
    {
        public const int PositionFix = 0, LockAction = 1, KnockBack = 2, CantMove = 3, NoAttack = 4, ActionOverride = 5,
            OnlyCanAbility = 6, ATKDelay = 7, Type = 8, Silenced = 9, NeedActiveAbility = 10, CanChangeAction = 11,
            ATKReady = 12, ATKSpeed = 13, CantAttack = 14, ActiveAType = 15, ActiveAAction = 16, MaxActiveACharge = 17,
            CurrentActiveACharge = 18, ActiveAChargeBonus = 19, ActiveRelicType = 20, NoRelic = 21, ActiveRelicAction = 22,
            MaxActiveRelicCharge = 23, CurrentActiveRelicCharge = 24, ActiveRelicChargeBonus = 25;

        public static readonly string[] Names =
        [
            AttackKeys.PositionFix, AttackKeys.LockAction, AttackKeys.KnockBack, AttackKeys.CantMove, AttackKeys.NoAttack,
            AttackKeys.ActionOverride, AttackKeys.OnlyCanAbility, AttackKeys.ATKDelay, AttackKeys.Type, AttackKeys.Silenced,
            "NeedActiveAbility", "CanChangeAction", AttackKeys.ATKReady, AttackKeys.ATKSpeed, AttackKeys.CantAttack,
            AttackKeys.ActiveAType, AttackKeys.ActiveAAction, AttackKeys.MaxActiveACharge, AttackKeys.CurrentActiveACharge,
            AttackKeys.ActiveAChargeBonus, AttackKeys.ActiveRelicType, AttackKeys.NoRelic, AttackKeys.ActiveRelicAction,
            AttackKeys.MaxActiveRelicCharge, AttackKeys.CurrentActiveRelicCharge, AttackKeys.ActiveRelicChargeBonus,
        ];
    }

    /// <summary>
    /// A new attack delay: "AttackPerATKSpeed" over the effective attack speed (an attack speed of 0 gives an
    /// infinite delay, with the entity layer's warning); a skill restarts the normal-attack timer too.
    /// </summary>
    private void NewDelay(KVEntity e)
    {
        double speed = HeroUtil.CalcAtkSpeedActural(e);
        var perSpeed = KVSystem.GetGV("AttackPerATKSpeed");
        // The entity quotient, written in place; a zero speed goes through the entity division, which warns.
        double delay = speed != 0 ? (perSpeed.IsExist() ? perSpeed.GetDouble() / speed : 0) : (perSpeed / speed).GetDouble();
        EntityWrite.Number(e, AttackKeys.ATKDelay, delay);
        EntityWrite.Number(e, AttackKeys.ATKDelayFrame, delay * 60);
    }

    private void Attack()
    {
        var self = unit!;
        var e = self.entity;
        if (Has(e, "MeteorFallCountValue") && (e["MeteorFallRatioValue"].GetDouble() + e["MeteorFallRatioAddValue"].GetDouble()) > Draw())
        {
            if (!Has(e, AttackKeys.Silenced))
                ActiveAbility();
            return;
        }
        if (Has(e, "ReloadedCount"))
        {
            if (e["ReloadedCount"].GetDouble() < 1)
                return;
            e["ReloadedCount"] = e["ReloadedCount"].GetInt() - 1;
            e["RemainReloadedCount"] = e["ReloadCountValue"] - e["ReloadedCount"];
            e["ShootReloadedCount"] = e["ReloadedCount"];
        }
        if (Has(e, "BoomerangCountView") && e["BoomerangCountView"].GetDouble() < 1)
            return;
        NewDelay(e);
        MultiShot(e);
        EntityWrite.Number(e, AttackKeys.ATKDelayFrame, Number(e, AttackKeys.ATKDelay) * 60);
        if (MonsterSelector.Text(e, AttackKeys.ActiveAType) == "Hit")
            e[AttackKeys.CurrentActiveACharge] = Number(e, AttackKeys.CurrentActiveACharge) + 1;
        RaiseSessionEvent("OnAttack", e);
        OnAttack();
        FireSpirit(self, e);
        if (Has(e, "ReloadedCount") && e["ReloadedCount"].GetInt() == 0 && Has(e, "ReloadMaxRatioValue")
            && Draw() <= e["ReloadMaxRatioValue"].GetDouble())
        {
            self.Event("SkillChat", e["Abilities"]["Sniper10"]);
            self.Event("Reload", KVEntity.Empty);
        }
    }

    /// <summary>A successful multi-shot roll fires the next shot 0.1 s later; additional shots keep that rhythm until their count passes the value.</summary>
    private static void MultiShot(KVEntity e)
    {
        if (Has(e, AttackKeys.MultiShot))
            EntityWrite.Flag(e, AttackKeys.NextMultiShot, true);
        EntityWrite.Clear(e, AttackKeys.MultiShot);
        if (e.IsExistChild("MultiShotAdditionalShotCount") && e["MultiShotAdditionalShotCount"].IsExist())
        {
            if (e["MultiShotAdditionalShotCount"] <= e["MultiShotAdditionalShotValue"])
            {
                e[AttackKeys.ATKDelay] = 0.1;
                e[AttackKeys.MultiShot] = true;
                e["MultiShotAdditionalShotCount"] = e["MultiShotAdditionalShotCount"].GetDouble() + 1;
            }
            else
            {
                e["MultiShotAdditionalShotCount"] = false;
            }
        }
        else if (Has(e, "MultiShotValue") && e["MultiShotValue"].GetDouble() > Draw())
        {
            e[AttackKeys.ATKDelay] = 0.1;
            e[AttackKeys.MultiShot] = true;
            if (Has(e, "MultiShotAdditionalShotValue"))
                e["MultiShotAdditionalShotCount"] = 1;
        }
    }

    /// <summary>The fire-spirit proc: the pyromancer drops a meteor on the attacker's target.</summary>
    private void FireSpirit(Unit self, KVEntity e)
    {
        if (!Has(e, "FireSpiritMeteorFallRatioValue")
            || !(e["FireSpiritMeteorFallRatioValue"].GetDouble() + e["FireSpiritMeteorFallRatioAddValue"].GetDouble() > Draw())
            || target is not { } aim
            || WorldUtil.GetWorldHeroUnit(world, Pyromancer) is not { } pyromancer)
            return;
        var c = MeteorCall(self, aim);
        pyromancer.Event("MeteorFall", c);
    }

    /// <summary>
    /// The call of one Pyromancer meteor onto the caller's target from the caller's position, as the fire spirit and
    /// the elemental synergy raise "MeteorFall": fire shot, explosion, sounds, splash 40, "FakeActiveA".
    /// </summary>
    public static KVEntity MeteorCall(Unit caller, Unit aim)
    {
        var c = KVEntity.Empty;
        c["AttackSound"] = "Effect/SE_Ability_icestorm_attack";
        foreach (var key in new[] { "HeavyHitSound", "LightHitSound", "MediumHitSound", "NormalHitSound" })
            c[key] = "Effect/SE_Normal_cannon_hit_S";
        c["Shoot"] = "Effects/Fire";
        c["ShootEndEffect"] = "Effects/Hit_FireExplosion";
        c["ShootSpeed"] = 400;
        c["ShootType"] = "Straight";
        c["Splash"] = 40.0;
        c["TargetHandle"] = aim.entity[UnitKeys.Handle];
        KVVectorMath.MakeXYZToEntity(c["ShootStartPosition"], caller.position);
        c["Scale"] = 0.5;
        c["FakeActiveA"] = true;
        return c;
    }

    private void ActiveAbility()
    {
        var self = unit!;
        var e = self.entity;
        NewDelay(e);
        if (Exists(e, AttackKeys.CurrentActiveACharge))
        {
            bool keep = false;
            string action = EntityRead.Text(e, AttackKeys.ActiveAAction);
            if (action is "Whirlwind" or "WhirlwindShoot")
            {
                e["ActiveAHitCount"] = false;
                e["AARangeAddValue"] = 0;
                if (Has(e, "HawkRiderHandle") && world?.GetUnit(e["HawkRiderHandle"].GetInt()) is { } hawk
                    && Has(hawk.entity, "MaxStackCountValue"))
                {
                    var whirl = KVEntity.Empty;
                    whirl["WhirlWind"] = true;
                    hawk.Event("AddStackCount", whirl);
                }
                double whirlMax = Number(e, "WhirlwindMaxRatioValue");
                if (whirlMax > 0)
                    keep = whirlMax > Draw();
            }
            double max = Number(e, "ActiveAMaxRatioValue");
            bool keep2 = max > 0 && max > Draw();
            if (!keep && !keep2)
                EntityWrite.Int(e, AttackKeys.CurrentActiveACharge, 0);
        }
        RaiseSessionEvent("OnActiveAbility", e);
        OnActiveAbility();
    }

    private void ActiveRelic()
    {
        var e = entity;
        NewDelay(e);
        if (Exists(e, AttackKeys.CurrentActiveRelicCharge))
            EntityWrite.Int(e, AttackKeys.CurrentActiveRelicCharge, 0);
        RaiseSessionEvent("OnActiveRelic", e);
        OnActiveRelic();
    }

    private static void RaiseSessionEvent(string name, KVEntity e)
    {
        // The handle, the delay, the session event's name and date, in the event ring's own container for it.
        var context = KVGame.NextEventContext(name, 4);
        EntityWrite.Copy(context, UnitKeys.Handle, e);
        EntityWrite.Copy(context, AttackKeys.ATKDelay, e);
        KVGame.SessionEvent(name, context);
    }

    /// <summary>A uniform whole number from 0 to 99, drawn anew at each use.</summary>
    private static int Draw() => BattleRandom.Chance();

    private static bool Has(KVEntity e, string key) => EntityRead.Has(e, key);

    /// <summary>Whether the key holds anything at all, a 0 or a false included (<c>e[key].IsExist()</c>), read in place.</summary>
    private static bool Exists(KVEntity e, string key) =>
        KVInPlace.TryNumber(e, key, out _) || (EntityRead.Child(e, key) is { } child && child.IsExist());

    private static double Number(KVEntity e, string key) => EntityRead.Number(e, key);
}
