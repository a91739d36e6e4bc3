using System.Numerics;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// Queries over the units of a world. Ranges are tested as squared distances in single precision against the
/// squared range, strictly (a unit at exactly the range is outside); a range of 0 or less finds nothing. Ground
/// distance uses X and Z, full distance X, Y and Z. A tag query returns the world's live sequence, every other list
/// query a new list, a single-unit query null when nothing qualifies; of equal candidates the first in the world's
/// order wins. None of them fails: an absent world or tag gives no units.
/// </summary>
public static partial class WorldUtil
{
    /// <summary>The session key of the monsters that every ranged hero must target, by handle.</summary>
    public const string GlobalRangedTargetKey = "GlobalRangedTarget";

    /// <summary>The range that stands for "anywhere" while the ranged mark narrows a search.</summary>
    public const float RangedMarkRange = 9999f;

    public static IEnumerable<Unit> GetHeroes(IWorld? world) => world?.ByTag("Hero") ?? [];

    public static IEnumerable<Unit> GetMonsters(IWorld? world) => world?.ByTag("Monster") ?? [];

    public static IEnumerable<Unit> GetCoins(IWorld? world) => world?.ByTag("Coin") ?? [];

    public static IEnumerable<Unit> GetSummons(IWorld? world) => world?.ByTag("Summon") ?? [];

    public static IEnumerable<Unit> GetAllys(IWorld? world) => world?.ByTag("Ally") ?? [];

    /// <summary>
    /// The units of the tag as <see cref="GetHeroes"/> and its kin give them, for a <c>foreach</c> that allocates
    /// nothing on the battle world (its own table is walked in place). The same live view: add or remove none while walking.
    /// </summary>
    public static TagUnits Tagged(IWorld? world, string tag) => new(world, tag);

    /// <summary>
    /// The unit entity's "Handle" as text, as <c>entity["Handle"].ToString()</c> reads it: for a whole-number handle,
    /// the text the unit's world files it under (made once per live unit), else the handle's own text ("" when absent).
    /// </summary>
    internal static string HandleKey(IWorld? world, KVEntity entity)
    {
        if (world is IUnitViews views && KVInPlace.TryNumber(entity, UnitKeys.Handle, out double number)
            && number >= int.MinValue && number <= int.MaxValue && number == Math.Floor(number))
            return views.HandleKey((int)number);
        return EntityRead.Text(entity, UnitKeys.Handle);
    }

    /// <summary>
    /// The first hero whose entity "HeroID" equals the name as entities (numbers as numbers, else as text; a
    /// missing "HeroID" equals an empty name), or null. No liveness test is made.
    /// </summary>
    public static Unit? GetWorldHeroUnit(IWorld? world, string heroName)
    {
        KVEntity? name = null;
        var walk = new TagWalk(world, "Hero");
        while (walk.MoveNext())
        {
            var hero = walk.Current;
            if (hero is null)
                continue;
            // Asked every frame by some rules: a text id against a name is a plain text comparison (as entities
            // compare them), made without an entity for the name.
            var id = EntityRead.Child(hero.entity, UnitKeys.HeroID);
            if (id is KVValueString text && heroName.Length > 0)
            {
                if (string.Equals(text.value, heroName, StringComparison.Ordinal))
                    return hero;
                continue;
            }
            name ??= heroName;
            if (KVEntity.EntityEquals(id, name))
                return hero;
        }
        return null;
    }

    /// <summary>A new list of the units of the sequence that still exist and pass the filter (null: all), in order.</summary>
    public static List<Unit> UnitQuerys(IEnumerable<Unit>? units, Func<Unit, bool>? p = null)
    {
        var found = new List<Unit>();
        if (units is null)
            return found;
        foreach (var unit in units)
        {
            if (Live(unit) && (p is null || p(unit)))
                found.Add(unit);
        }
        return found;
    }

    /// <summary>The unit of the sequence nearest the position on the ground (the earliest of equals), or null when it is empty. No filter.</summary>
    public static Unit? GetNearstTarget(Vector3 targetPosition, IEnumerable<Unit> units)
    {
        Unit? best = null;
        float bestD = 0;
        foreach (var unit in units)
        {
            float d = KVVectorMath.Distance2DSq(targetPosition, unit.position);
            if (best is null || d < bestD)
            {
                best = unit;
                bestD = d;
            }
        }
        return best;
    }

    /// <summary>The live unit of the tag nearest the position on the ground that passes the filter, or null.</summary>
    public static Unit? GetNearestTarget(IWorld? world, string tag, Vector3 targetPosition, Func<Unit, bool>? p) =>
        Nearest(new TagWalk(world, tag), targetPosition, p, byHolding: false);

    /// <summary>The live unit of the whole world (tagged or not) nearest the position on the ground that passes the filter, or null.</summary>
    public static Unit? GetNearestTarget(IWorld? world, Vector3 targetPosition, Func<Unit, bool>? p) =>
        Nearest(new TagWalk(world, null), targetPosition, p, byHolding: false);

    /// <summary>The live hero passing the filter whose fighting position (<see cref="IBattleStats.GetHoldingPosition"/>) is nearest the position, or null.</summary>
    public static Unit? GetNearestTargetByHolding(IWorld? world, Vector3 targetPosition, Func<Unit, bool>? p) =>
        Nearest(new TagWalk(world, "Hero"), targetPosition, p, byHolding: true);

    private static Unit? Nearest(TagWalk walk, Vector3 targetPosition, Func<Unit, bool>? p, bool byHolding)
    {
        Unit? best = null;
        float bestD = 0;
        while (walk.MoveNext())
        {
            var unit = walk.Current;
            if (!Live(unit) || (p is not null && !p(unit)))
                continue;
            var at = byHolding ? BattleStats.Current.GetHoldingPosition(unit) : unit.position;
            float d = KVVectorMath.Distance2DSq(targetPosition, at);
            if (best is null || d < bestD)
            {
                best = unit;
                bestD = d;
            }
        }
        return best;
    }

    /// <summary>The live units of the tag strictly within range of the position on the ground that pass the filter.</summary>
    public static List<Unit> GetUnitsArea(IWorld? world, float range, string tag, Vector3 checkPosition, Func<Unit, bool>? p) =>
        Area(world, range, tag, checkPosition, p, Circle.Ground, null);

    /// <summary>As <see cref="GetUnitsArea"/>, with the squares of the distance summed in double precision.</summary>
    public static List<Unit> GetUnitsArea2D(IWorld? world, float range, string tag, Vector3 checkPosition, Func<Unit, bool>? p) =>
        Area(world, range, tag, checkPosition, p, Circle.GroundDouble, null);

    /// <summary>The live units of the tag strictly within range of the position in three dimensions that pass the filter.</summary>
    public static List<Unit> GetUnitsArea3D(IWorld? world, float range, string tag, Vector3 checkPosition, Func<Unit, bool>? p) =>
        Area(world, range, tag, checkPosition, p, Circle.Full, null);

    /// <summary>
    /// As <see cref="GetUnitsArea"/>; while session "GlobalRangedTarget" is set, only the units listed there (by
    /// handle) are found, at range 9999 whatever range was given.
    /// </summary>
    public static List<Unit> GetUnitsAreaByRanged(IWorld? world, float range, string tag, Vector3 checkPosition, Func<Unit, bool>? p)
    {
        var marks = RangedMarks();
        return marks is null
            ? Area(world, range, tag, checkPosition, p, Circle.Ground, null)
            : Area(world, RangedMarkRange, tag, checkPosition, p, Circle.Ground, marks);
    }

    /// <summary>The unit with the smallest value (the first of equals); NaN and +∞ are never taken; null when none qualifies.</summary>
    public static Unit? GetHeroMin(IEnumerable<Unit> units, Func<Unit, double> func)
    {
        var pick = new Pick(max: false);
        foreach (var unit in units)
            pick.Offer(unit, func(unit));
        return pick.Best;
    }

    /// <summary>The unit with the largest value (the first of equals); NaN and −∞ are never taken; null when none qualifies.</summary>
    public static Unit? GetHeroMax(IEnumerable<Unit> units, Func<Unit, double> func)
    {
        var pick = new Pick(max: true);
        foreach (var unit in units)
            pick.Offer(unit, func(unit));
        return pick.Best;
    }

    /// <summary>
    /// As <see cref="GetHeroMin"/> over the units not nearer than minRange to the position on the ground (one at
    /// exactly minRange stays); the value is given the unit and its squared ground distance.
    /// </summary>
    public static Unit? GetMinRangeHeroMin(float minRange, Vector3 distancePosition, IEnumerable<Unit> units, Func<Unit, double, double> func) =>
        MinRangePick(minRange, distancePosition, units, func, max: false);

    /// <summary>The mirror of <see cref="GetMinRangeHeroMin"/>: the largest value.</summary>
    public static Unit? GetMinRangeHeroMax(float minRange, Vector3 distancePosition, IEnumerable<Unit> units, Func<Unit, double, double> func) =>
        MinRangePick(minRange, distancePosition, units, func, max: true);

    private static Unit? MinRangePick(float minRange, Vector3 distancePosition, IEnumerable<Unit> units, Func<Unit, double, double> func, bool max)
    {
        float min2 = minRange * minRange;
        var pick = new Pick(max);
        foreach (var unit in units)
        {
            float d = KVVectorMath.Distance2DSq(distancePosition, unit.position);
            if (d < min2)
                continue;
            pick.Offer(unit, func(unit, d));
        }
        return pick.Best;
    }

    /// <summary>
    /// The units of the tag within range of the position (in three dimensions when ignoreY, else on the ground
    /// plane); the condition "Monster" or "Hero" takes every such unit, any other condition only those whose
    /// "ATKType" text the condition contains (a unit without one always).
    /// </summary>
    public static List<Unit> GetRangeBuffTarget(IWorld? world, string tag, double range, string buffCondition, Vector3 position, bool ignoreY)
    {
        Func<Unit, bool>? filter = buffCondition is "Monster" or "Hero"
            ? null
            : u => buffCondition.Contains(u.entity["ATKType"].ToString(), StringComparison.Ordinal);
        return ignoreY
            ? GetUnitsArea3D(world, (float)range, tag, position, filter)
            : GetUnitsArea(world, (float)range, tag, position, filter);
    }

    private enum Circle
    {
        Ground,
        GroundDouble,
        Full,
    }

    private static List<Unit> Area(IWorld? world, float range, string tag, Vector3 center, Func<Unit, bool>? p, Circle circle, KVEntity? marks)
    {
        var found = new List<Unit>();
        if (range <= 0)
            return found;
        float range2 = range * range;
        if (Near(world, center, range, tag) is { } near)
        {
            try
            {
                foreach (var unit in near)
                {
                    if (Live(unit) && InCircle(unit.position, center, range2, circle) && Marked(unit, marks) && (p is null || p(unit)))
                        found.Add(unit);
                }
            }
            finally
            {
                GiveBack(world, near);
            }
            return found;
        }
        var walk = new TagWalk(world, tag);
        while (walk.MoveNext())
        {
            var unit = walk.Current;
            if (Live(unit) && InCircle(unit.position, center, range2, circle) && Marked(unit, marks) && (p is null || p(unit)))
                found.Add(unit);
        }
        return found;
    }

    private static bool InCircle(Vector3 at, Vector3 center, float range2, Circle circle)
    {
        switch (circle)
        {
            case Circle.Ground:
                return KVVectorMath.Distance2DSq(center, at) < range2;
            case Circle.GroundDouble:
                double dx = at.X - center.X;
                double dz = at.Z - center.Z;
                return dx * dx + dz * dz < range2;
            default:
                return KVVectorMath.Distance3DSq(center, at) < range2;
        }
    }

    /// <summary>The session's ranged marks while any is set, else null.</summary>
    private static KVEntity? RangedMarks()
    {
        var session = KVGame.session;
        return EntityRead.Has(session, GlobalRangedTargetKey) ? session[GlobalRangedTargetKey] : null;
    }

    private static bool Marked(Unit unit, KVEntity? marks) =>
        marks is null || EntityRead.Has(marks, unit.entity[UnitKeys.Handle].ToString());

    /// <summary>A unit that still exists and was not removed from its world.</summary>
    private static bool Live(Unit? unit) => unit is not null && !unit.IsDestroyed && unit.HasEntity;

    /// <summary>A strict running pick of the smallest or largest value: the first of equals stays, NaN never wins.</summary>
    private struct Pick(bool max)
    {
        private double _value = max ? -double.MaxValue : double.MaxValue;

        public Unit? Best { get; private set; }

        public void Offer(Unit unit, double value)
        {
            if (max ? value > _value : value < _value)
            {
                _value = value;
                Best = unit;
            }
        }
    }

    /// <summary>The units of a tag of a world for a <c>foreach</c> (see <see cref="Tagged"/>).</summary>
    public readonly struct TagUnits(IWorld? world, string tag)
    {
        public TagWalk GetEnumerator() => new(world, tag);
    }

    /// <summary>
    /// Walks the units of a tag (null: every unit) of a world: the battle world's own maps without allocating,
    /// any other world through its sequences.
    /// </summary>
    public struct TagWalk
    {
        private Dictionary<int, Unit>.ValueCollection.Enumerator _fast;
        private readonly IEnumerator<Unit>? _slow;
        private readonly bool _hasFast;

        internal TagWalk(IWorld? world, string? tag)
        {
            _fast = default;
            _slow = null;
            _hasFast = false;
            Current = null!;
            if (world is IUnitViews battle)
            {
                var view = tag is null ? battle.AllView : battle.TagView(tag);
                if (view is not null)
                {
                    _fast = view.GetEnumerator();
                    _hasFast = true;
                }
            }
            else if (world is not null)
            {
                _slow = (tag is null ? world : world.ByTag(tag)).GetEnumerator();
            }
        }

        public Unit Current { get; private set; }

        public bool MoveNext()
        {
            if (_hasFast)
            {
                if (!_fast.MoveNext())
                    return false;
                Current = _fast.Current;
                return true;
            }
            if (_slow is null || !_slow.MoveNext())
                return false;
            Current = _slow.Current;
            return true;
        }
    }
}
