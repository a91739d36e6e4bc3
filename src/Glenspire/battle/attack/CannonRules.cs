/*
 * Edits a cannon's attack context in place, reading its settings mostly from the owner's entity.
 * Apply adds the slow, then runs the massed-fire, power cannon, zero-range and carpet-fire steps
 * in that order. The order matters because the steps share the context: the power roll replaces
 * the shot keys that the burst reads and partly overrides, and carpet fire takes the damage rate
 * left by all of them. Besides the context, the rules create burst shots, raise events and keep a
 * growing chance bonus on the cannon's entity.
 */
using System.Globalization;
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.Attack;

/// <summary>
/// The rules of a "Cannoneer"'s cannon attack: a slow on every hit target, massed-fire target entries, the power
/// cannon roll, the zero-range burst and carpet fire. Chances are draws of <see cref="BattleRandom"/>.
/// </summary>
internal static class CannonRules
{
    private const string MassedFire = "MASSEDFIRE";
    private const float BurstSpeed = 450;
    /// <summary>
    /// Brings the sum of two axis directions back to about unit length; unscaled, a diagonal shot
    /// would aim about 1.41 times as far as a straight one.
    /// </summary>
    private const float Diagonal = 0.717f;
    private static readonly string[] ShotKeys = ["Shoot", "ShootEndEffect", "ShootType", "ShootTime", "ShootSpeed"];

    private static readonly Vector3[] BurstDirections =
    [
        new(-1, 0, 0), new(1, 0, 0), new(0, 0, 1), new(0, 0, -1),
        Diagonal * (new Vector3(0, 0, 1) + new Vector3(-1, 0, 0)),
        Diagonal * (new Vector3(0, 0, 1) + new Vector3(1, 0, 0)),
        Diagonal * (new Vector3(0, 0, -1) + new Vector3(-1, 0, 0)),
        Diagonal * (new Vector3(0, 0, -1) + new Vector3(1, 0, 0)),
    ];

    public static void Apply(Unit cannon, Unit owner, KVEntity context)
    {
        var o = owner.entity;
        // The slow has its own key under "TargetBuff", so it sits beside other buffs there instead
        // of replacing them.
        var slow = context["TargetBuff"]["CannonSlowReduceRate"];
        slow[UnitKeys.Duration] = o["CannonSlowDuration"];
        slow["TargetBuff"] = "SpeedChange";
        slow["SpeedRate"] = o["CannonSlowReduceRate"];

        bool massed = cannon.PlayingNow[UnitKeys.Tag].ToString() == MassedFire;
        // A context already marked "CarpetFire" gets no massed-fire targets and no power roll, but
        // the slow and the zero-range step still apply.
        bool carpet = Set(context, "CarpetFire");
        if (massed && !carpet)
        {
            AddMassedFireTargets(cannon, owner, context);
            Multiply(context, KVMath.ToKVRate(o["ActiveAATKRate"]));
            if (Set(o, "ChainShotATKRate"))
                context["ChainShot"] = true;
        }
        if (Set(o, "PowerCannonValue") && !carpet)
            RollPowerCannon(cannon, o, context, massed);
        if (massed && Set(o, "ZeroRangeAttackATKRate"))
            ZeroRangeBurst(cannon, o, context);
        // The checks run left to right, so a random draw is used only when the attack is a power
        // shot and the owner has the ratio.
        if (Set(context, "PowerCannon") && Set(o, "CarpetFireRatioValue")
            && o["CarpetFireRatioValue"].GetDouble() > BattleRandom.Chance() && cannon.target is { } aim)
        {
            var chat = KVEntity.Empty;
            chat["Name"] = "STR_RelicTraits_Cannoneer01_Name";
            owner.Event("SkillChat", chat);
            var fire = KVEntity.Empty;
            Summoner.WritePosition(fire["TargetPosition"], aim.position);
            // The rate taken here already holds the massed-fire, power and zero-range factors, so
            // the carpet rate compounds with them.
            fire[SummonKeys.DamageRate] = context[SummonKeys.DamageRate].GetDouble() * KVMath.ToKVRate(o["CarpetFireATKRate"]);
            fire["CriticalATK"] = context["CriticalATK"];
            cannon.Event("CarpetFire", fire);
        }
    }

    /// <summary>
    /// Fills "Targets" with floor("CannonCountValue") entries: every unit found once (keyed by its handle), then
    /// the found units again in turn (keyed by handle and index) until the count is reached, each with its
    /// "TargetIndex". With "ZeroRangeAttackATKRate" every monster around the cannon is an entry instead.
    /// </summary>
    private static void AddMassedFireTargets(Unit cannon, Unit owner, KVEntity context)
    {
        var o = owner.entity;
        double cannons = o["CannonCountValue"].GetDouble();
        // Grows by 100 for every two cannons: 4 and 5 both give 200.
        float spread = 100 * (float)Math.Floor(cannons / 2);
        var targets = context[SummonKeys.Targets];
        if (Set(o, "ZeroRangeAttackATKRate"))
        {
            // "MinRange" is the outer limit here and 0 the inner one, measured from the cannon;
            // the search below uses it as the inner limit, around the owner.
            foreach (var u in WorldUtil.GetMultiTargetsArea(cannon.world, (float)o[SummonKeys.MinRange].GetDouble(), 0, spread, 90, 999, "Monster", cannon.position) ?? [])
                AttackUtil.SetTarget(targets[HandleText(u)], u);
            // Entries made this way carry no "TargetIndex", and "ShootTimeAdd" is left alone.
            return;
        }
        var list = WorldUtil.GetMultiTargetsAreaByRanged(cannon.world, (float)(o[SummonKeys.ViewRange].GetDouble() + 25),
            (float)o[SummonKeys.MinRange].GetDouble(), spread, 60, (int)cannons, "Monster", owner.position);
        if (list is null || list.Count == 0)
            return;
        // With 5 cannons and 2 units, extra is 3: the units take indexes 0 and 1, then the first,
        // second and first again take 2, 3 and 4. The index in the repeat keys keeps a unit's
        // later entries from overwriting its first.
        int extra = (int)Math.Floor(cannons - list.Count);
        int index = 0;
        foreach (var u in list)
            AddEntry(targets[HandleText(u)], u, index++);
        while (extra >= 1)
        {
            foreach (var u in list)
            {
                if (extra <= 0)
                    break;
                AddEntry(targets[HandleText(u) + index.ToString(CultureInfo.InvariantCulture)], u, index);
                index++;
                extra--;
            }
        }
        context["ShootTimeAdd"] = o["AADurationValue"];
    }

    private static void AddEntry(KVEntity entry, Unit u, int index)
    {
        AttackUtil.SetTarget(entry, u);
        entry["TargetIndex"] = index;
    }

    private static void RollPowerCannon(Unit cannon, KVEntity o, KVEntity context, bool massed)
    {
        double chance = o["PowerCannonValue"].GetDouble() + (massed ? o["MassedFirePowerCannonRatioValue"].GetDouble() : 0);
        if (!(chance > BattleRandom.Chance()))
            return;
        var own = cannon.entity;
        // The bonus changes only on a successful roll. A power shot outside massed fire adds the
        // step value, and one during massed fire spends the total: with a step of 5, three normal
        // power shots take it from 0 to 15, and a massed one returns it to 0.
        own["MassedFirePowerCannonRatioValue"] = massed
            ? 0
            : own["MassedFirePowerCannonRatioValue"].GetDouble() + o["MassedFirePowerCannonRatioUpValue"].GetDouble();
        var bind = KVSystem.GetEntity("UnitBinds", "Summons_PowerCannon");
        foreach (var key in ShotKeys)
            context[key] = bind[key];
        context["PowerCannon"] = true;
        Multiply(context, KVMath.ToKVRate(o["PowerCannonATKRate"]) * KVMath.ToKVRate(o["PowerCannonDamageRate"]));
        // Starts from the owner's critical percent, 200 when it has none, and replaces the
        // context's value instead of multiplying it.
        context[HitKeys.CriticalATK] = HitKeys.CriticalPercent(o) * KVMath.ToKVRate(o["PowerCannonCriticalATKRate"]);
    }

    /// <summary>Eight straight shots around the cannon as far as the owner's "MinRange", and the attack goes straight too.</summary>
    private static void ZeroRangeBurst(Unit cannon, KVEntity o, KVEntity context)
    {
        var shot = KVEntity.Empty;
        shot["Shoot"] = context["Shoot"];
        shot["ShootType"] = "Straight";
        shot["Scale"] = 1;
        shot["ShootSpeed"] = BurstSpeed;
        var from = cannon.position;
        float reach = (float)o[SummonKeys.MinRange].GetDouble();
        foreach (var direction in BurstDirections)
        {
            // One shot entity serves all the directions; only its target position changes between
            // calls.
            Summoner.WritePosition(shot["TargetPosition"], from + direction * reach);
            UnitFactory.MakeShootUnit("Straight", shot["ShootTime"], shot["ShootSpeed"], from, shot, null);
        }
        // Must follow the power roll, which would otherwise copy its own type, time and speed over
        // these.
        context["ShootType"] = "Straight";
        context["ShootTime"] = false;
        context["ShootSpeed"] = BurstSpeed;
        Multiply(context, KVMath.ToKVRate(o["ZeroRangeAttackATKRate"]));
    }

    /// <summary>
    /// Scales the rate already in the context, so successive rules compound: 1.2 with factors 1.5
    /// and 2 becomes 3.6.
    /// </summary>
    private static void Multiply(KVEntity context, double factor) =>
        context[SummonKeys.DamageRate] = context[SummonKeys.DamageRate].GetDouble() * factor;

    private static string HandleText(Unit u) => u.entity[UnitKeys.Handle].ToString();

    /// <summary>
    /// A key holding false counts as unset, just like a missing one.
    /// </summary>
    private static bool Set(KVEntity e, string key) => !Utility.IsNullOrFalse(e[key]);
}
