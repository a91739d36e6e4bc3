using System.Numerics;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Units;

public sealed partial class Unit
{
    /// <summary>Below this the divisor of the "SpeedModifyAdd" sum counts as zero and the unit stands still.</summary>
    private const double MinSpeedDivisor = 1e-4;

    /// <summary>
    /// The unit's move speed this frame in world units per second: "MoveSpeed" (or "MoveSpeedOverride") with
    /// every speed modifier applied, the current action's own "MoveSpeed" in place of all that, and a fifth less
    /// while the hit glow runs.
    /// </summary>
    public float MoveSpeedNow()
    {
        var e = entity;
        var keys = _step.Keys;
        double v = (float)keys.Number(e, K.MoveSpeed);
        if (!WithoutSpeedFactors(e) && !keys.Has(e, K.IgnoreSpeedModify))
        {
            if (keys.Child(e, K.MoveSpeedOverride) is { } speedOverride && speedOverride.IsExist() && v != 0)
                v = speedOverride.GetDouble();
            // The factor of a rate that always exists: the rate times 0.01; asked only of a unit with speed factors.
            double c = double.NaN;
            foreach (var add in Children(K.MoveSpeedModifyAdd))
                v += add.GetDouble();
            foreach (var factor in Children(K.SpeedModify))
            {
                double m = factor.GetDouble();
                c = double.IsNaN(c) ? SlowBoost() : c;
                // The account-wide boost scales only the slowing part of a factor below 1; a boost that
                // would take that part past a standstill stops the unit instead of sending it backwards.
                v = c != 1 && m < 1 ? v * Math.Max(0, 1 - (1 - m) * c) : v * m;
            }
            double s = 0;
            foreach (var factor in Children(K.SpeedModifyAdd))
            {
                c = double.IsNaN(c) ? SlowBoost() : c;
                s += (factor.GetDouble() - 1) * c;
            }
            if (s != 0)
            {
                // Factors that add up to a divisor of zero or less would give an infinite or backward speed.
                v = 1 + s <= MinSpeedDivisor ? 0 : v / (1 + s);
            }
            foreach (var factor in Children(K.MoveSpeedModify))
                v *= factor.GetDouble();
        }
        if (PlayingAction() is { } action && unitAction.MoveSpeedOf(action) is { } actionSpeed && actionSpeed.IsExist())
            v = actionSpeed.GetDouble();
        if (keys.Number(e, K.HitGlow) > 0)
            v *= 0.8;
        return (float)v;
    }

    /// <summary>
    /// Whether the unit entity holds none of "IgnoreSpeedModify", "MoveSpeedOverride" and the four speed-factor
    /// containers, so its speed is its "MoveSpeed" as it is. Which keys an entity holds changes only with its key stamp,
    /// so a live entity found without them is not looked through again until a key is added or removed.
    /// </summary>
    private bool WithoutSpeedFactors(KVEntity e)
    {
        if (e is KVContainer live && ReferenceEquals(live, _step.PlainSpeedOf) && live.KeyStamp == _step.PlainSpeedStamp)
            return true;
        var keys = _step.Keys;
        for (int key = K.IgnoreSpeedModify; key <= K.MoveSpeedModify; key++)
        {
            if (keys.Child(e, key) is not null)
            {
                _step.PlainSpeedOf = null;
                return false;
            }
        }
        // Kept only for a live container: the slots read any other kind the ordinary way.
        _step.PlainSpeedOf = e is KVContainer { IsDetached: false } found ? found : null;
        _step.PlainSpeedStamp = _step.PlainSpeedOf?.KeyStamp ?? 0;
        return true;
    }

    /// <summary>
    /// The account-wide "MonsterSpeedDownRate" times 0.01, asked of the installed boosts once a frame (and again
    /// when other boosts are installed), not once per unit.
    /// </summary>
    private double SlowBoost()
    {
        var runtime = Runtime;
        var stats = BattleStats.Of(runtime);
        var cache = runtime.State<SlowBoostCache>();
        long frame = runtime.Time.FrameCount;
        if (!ReferenceEquals(cache.Stats, stats) || cache.Frame != frame)
        {
            cache.Factor = stats.GetRateBonus("MonsterSpeedDownRate") * 0.01;
            cache.Stats = stats;
            cache.Frame = frame;
        }
        return cache.Factor;
    }

    private void UpdateMovement(float deltaTime)
    {
        if (PlayingAction() is { } action && !unitAction.Moves(action))
            return;
        float v = MoveSpeedNow();
        bool move3D = _step.Keys.Has(_step.Entity, K.Move3D);
        var here = position;
        var toDest = dest - here;
        float d = move3D ? toDest.LengthSquared() : toDest.X * toDest.X + toDest.Z * toDest.Z;
        if (d <= 0.005f)
            return;
        var u = toDest.Length() > 0.00001f ? Vector3.Normalize(toDest) : Vector3.Zero;
        float step = v * deltaTime;
        if (d > step * step)
        {
            MoveTo(here + u * step);
        }
        else
        {
            MoveTo(dest);
            if (target is { } aim)
                Face(aim.position - dest);
        }
        if (!_step.Keys.Has(_step.Entity, K.CustomDirection))
            Face(move3D ? u : new Vector3(u.X, 0, u.Z));
    }

    private void Face(Vector3 direction)
    {
        if (direction.LengthSquared() > 1e-10f)
            Placement.LookDirection(direction);
    }

    /// <summary>The slow boost of a runtime as last asked, and of which boosts and frame.</summary>
    private sealed class SlowBoostCache
    {
        public IBattleStats? Stats;
        public long Frame = -1;
        public double Factor;
    }
}
