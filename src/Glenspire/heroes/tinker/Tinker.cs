using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;

namespace Glenspire.Heroes.Tinker;

/// <summary>
/// The behaviour of the Tinker hero family: it fights through turrets its summoner (the next component) places in
/// "SummonCountValue" slots around its holding. Each slot's kind is the player's choice, kept per slot in the current
/// play mode's sub mode under "Tinker" and on the hero as "CustomSummonType" + slot; the toggle of a turret
/// ("SwapTurretMode") cycles its slot through the unlocked kinds and rebuilds that turret. Every frame the hero counts
/// the live turrets by mode into session "TurretType" and, when it stands in a new holding, sends its turrets home.
/// Its active skill's frame event "TinkerBoost" boosts every turret (<see cref="TinkerBoost"/>), with the ex boost by
/// chance on the battle's seeded source. All state lives in the hero entity, the session and the account.
/// </summary>
public class Tinker : UnitUpdator
{
    private const int RestoredSlots = 3;

    protected override void OnStart()
    {
        var e = entity;
        var choices = SubMode();
        for (int i = 1; i <= RestoredSlots; i++)
        {
            string chosen = choices[TinkerKeys.Slot(i)].ToString();
            string? unlock = UnlockOf(chosen);
            e[TinkerKeys.SlotKey(i)] = unlock is not null && e[unlock] ? chosen : false;
        }
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        Census(self.world);
        ListSlots(self);
        if (e[TinkerKeys.Holding] != e[TinkerKeys.TurretHolding])
        {
            if (e[TinkerKeys.Summons])
                self.Event("UnsummonAll", KVEntity.Empty);
            e[TinkerKeys.TurretHolding] = e[TinkerKeys.Holding];
        }
    }

    protected override void OnEnd()
    {
        if (unit is { HasEntity: true })
            entity[UnitKeys.ParentHandle] = false;
        KVGame.session[TinkerKeys.TurretSlots] = false;
    }

    /// <summary>
    /// Keeps session "TurretSlots" (slot → link to its turret) in step with the hero's slots, for the turret panel;
    /// a slot is written again only when its turret changed.
    /// </summary>
    private static void ListSlots(Unit self)
    {
        var e = self.entity;
        var slots = KVGame.session[TinkerKeys.TurretSlots];
        int count = e[TinkerKeys.SummonCountValue].GetInt();
        for (int i = 1; i <= count; i++)
        {
            string key = TinkerKeys.Slot(i);
            var handle = e[TinkerKeys.Summons][key];
            if (slots[key][UnitKeys.Handle] == handle && (handle || !slots[key]))
                continue;
            KVGame.session[TinkerKeys.TurretSlots][key] = self.world?.GetUnit(handle.GetInt()) is { HasEntity: true } turret ? turret.entityLink : false;
        }
    }

    /// <summary>
    /// Rebuilds session "TurretType": the number of live turrets of each "TurretMode" and "TurretTypeCountValue",
    /// the number of different modes; absent when no turret lives. A registered turret that left the world is not counted.
    /// </summary>
    public static void Census(IWorld? world)
    {
        var session = KVGame.session;
        session[TinkerKeys.TurretType] = false;
        int kinds = 0;
        foreach (var turret in UnitRegistry.Units(world, TinkerKeys.Turrets))
        {
            var mode = turret.entity[TinkerKeys.TurretMode];
            if (!mode)
                continue;
            string name = mode.ToString();
            var census = session[TinkerKeys.TurretType];
            if (!census[name])
                kinds++;
            census[name] = census[name].GetInt() + 1;
        }
        if (kinds > 0)
            session[TinkerKeys.TurretType][TinkerKeys.TurretTypeCountValue] = kinds;
    }

    /// <summary>
    /// The toggle of a turret (context: the turret's entity, "Handle"): its slot's kind moves on through the cycle
    /// default → buff → slow → super robot → default, skipping the kinds not unlocked and the robot while one stands;
    /// the choice is kept in the sub mode and on the hero, and the turret is rebuilt in its new kind. A turret that no
    /// slot of the hero holds changes nothing.
    /// </summary>
    public void SwapTurretMode(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        int count = e[TinkerKeys.SummonCountValue].GetInt();
        int slot = 0;
        for (int i = 1; i <= count; i++)
        {
            if (e[TinkerKeys.Summons][TinkerKeys.Slot(i)] == context[UnitKeys.Handle])
            {
                slot = i;
                break;
            }
        }
        // Without a matching slot the cycle would write a slot past the hero's count and empty a live one's handle.
        if (slot == 0)
            return;

        bool selected = self.world?.GetUnit(context[UnitKeys.Handle].GetInt()) is { } toggled && TurretRules.IsSelected(toggled);
        var choices = SubMode();
        string next = Next(e, choices[TinkerKeys.Slot(slot)].ToString());
        bool custom = next != TinkerKeys.KindTurret;
        choices[TinkerKeys.Slot(slot)] = custom ? next : false;
        e[TinkerKeys.SlotKey(slot)] = custom ? next : false;

        var unsummon = KVEntity.Empty;
        unsummon["List"][TinkerKeys.Slot(slot)] = context[UnitKeys.Handle];
        self.Event("Unsummon", unsummon);

        var summon = KVEntity.Empty;
        var at = BattleStats.Current.GetHoldingPosition(self);
        summon["Position"]["X"] = at.X;
        summon["Position"]["Y"] = at.Y;
        summon["Position"]["Z"] = at.Z;
        self.Event("Summon", summon);
        // The selection stays on the slot: its new turret is the selected one.
        if (selected)
            self.world?.GetUnit(e[TinkerKeys.Summons][TinkerKeys.Slot(slot)].GetInt())?.Event("SelectTurret", KVEntity.Empty);
    }

    /// <summary>The kind after <paramref name="current"/> for this hero; <see cref="TinkerKeys.Turret"/> is the default kind.</summary>
    public static string Next(KVEntity hero, string current)
    {
        bool buff = hero[TinkerKeys.BuffATKRate];
        bool slow = hero[TinkerKeys.SlowBuffRate];
        bool robot = hero[TinkerKeys.CanSummonSuperRobot] && KVGame.session[TinkerKeys.TurretType][TinkerKeys.ModeSuperRobot].GetInt() == 0;
        return current switch
        {
            TinkerKeys.KindBuff => slow ? TinkerKeys.KindSlow : robot ? TinkerKeys.KindSuperRobot : TinkerKeys.KindTurret,
            TinkerKeys.KindSlow => robot ? TinkerKeys.KindSuperRobot : TinkerKeys.KindTurret,
            TinkerKeys.KindSuperRobot => TinkerKeys.KindTurret,
            _ => buff ? TinkerKeys.KindBuff : slow ? TinkerKeys.KindSlow : robot ? TinkerKeys.KindSuperRobot : TinkerKeys.KindTurret,
        };
    }

    /// <summary>
    /// The active skill's boost: every live turret of the hero's "Summons" gets <see cref="TinkerBoost"/> (replacing a
    /// running one). With a draw below "TinkerBoostExRatioValue" it is the ex boost ("TinkerBoostExRate" percent more,
    /// with a chat line).
    /// </summary>
    public void TinkerBoost(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        double exRate = 100;
        int r = HeroChance.Range(0, 100);
        if (e["TinkerBoostExRatioValue"].GetDouble() > r)
        {
            exRate = KVMath.ToKVRate(e["TinkerBoostExRate"]) * 100;
            var chat = KVEntity.Empty;
            chat["Name"] = "STR_TinkerBoostEx";
            self.Event("SkillChat", chat);
        }
        var b = e["ActiveAbility"].Clone();
        b[TinkerKeys.ActiveARangeValue] = (b[TinkerKeys.ActiveARangeValue] + e["ActiveARangeAddValue"])!;
        b[UnitKeys.ResetBuff] = true;
        b[UnitKeys.Duration] = e["AADurationValue"];
        b[TinkerKeys.TurretBoostRate] = e[TinkerKeys.TurretBoostRate] * KVMath.ToKVRate(e["TinkerBoostATKRate"]) * KVMath.ToKVRate(exRate);
        b[TinkerKeys.SuperRobotEnhanceRate] = e[TinkerKeys.SuperRobotEnhanceRate];
        var slowBoost = e[TinkerKeys.TurretBoostRate] - 100;
        if (e["TinkerBoostATKRate"])
            slowBoost = slowBoost + (e["TinkerBoostATKRate"] - 100);
        b[TinkerKeys.SlowTurretBoostRateValue] = slowBoost;
        b["BuffEffect"] = "Effects/Fire_001";
        b["BuffEffectContext"]["Scale"] = 4.5;
        b["BuffScale"] = 1.15;
        foreach (var handle in EntityRead.Children(e, TinkerKeys.Summons))
        {
            if (self.world?.GetUnit(handle.GetInt()) is { HasEntity: true } turret)
                turret.AddBuff(TinkerKeys.Boost, TinkerKeys.Boost, b);
        }
    }

    /// <summary>The hero key that unlocks a kind, or null for the default kind and unknown texts.</summary>
    private static string? UnlockOf(string kind) => kind switch
    {
        TinkerKeys.KindBuff => TinkerKeys.BuffATKRate,
        TinkerKeys.KindSlow => TinkerKeys.SlowBuffRate,
        TinkerKeys.KindSuperRobot => TinkerKeys.CanSummonSuperRobot,
        _ => null,
    };

    /// <summary>The player's slot choices of the current mode and sub mode ("Tinker").</summary>
    private static KVEntity SubMode() => PlayMode.GetCurrentPlayerSubMode()[TinkerKeys.HeroID];
}
