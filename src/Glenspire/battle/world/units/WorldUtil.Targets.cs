using System.Numerics;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Units;

public static partial class WorldUtil
{
    /// <summary>The penalty that puts a candidate of the class not preferred behind every preferred one.</summary>
    private const double Penalty = 10000000;

    private enum Rule
    {
        None,
        Near,
        Far,
        HPHigh,
        HPLow,
        SpeedHigh,
        SpeedLow,
        Forward,
        Backward,
        Compatibility,
        Debuff,
        NoDebuff,
        NoTarget,
        Target,
    }

    /// <summary>
    /// One unit of the tag strictly within range of <paramref name="targetPosition"/> on the ground that passes the
    /// filter, chosen by the AI type (matched exactly): "" and "Near" the nearest to <paramref name="distancePosition"/>,
    /// "Far" the farthest, "HPHigh"/"HPLow" by "HP", "SpeedHigh"/"SpeedLow" by "MoveSpeed", "Forward" the least
    /// "ReversePathValue", "Backward" the least "PathValue"; "Compatibility", "Debuff", "NoDebuff", "NoTarget" and
    /// "Target" the nearest of the preferred class, else the nearest of the others. Null when none qualifies or
    /// the type is unknown.
    /// </summary>
    public static Unit? GetTargetInArea(IWorld? world, Unit? baseUnit, float range, string tag, string aiType,
        Vector3 targetPosition, Vector3 distancePosition, Func<Unit, bool>? p) =>
        Choose(world, baseUnit, range, 0, tag, ParseRule(aiType), targetPosition, distancePosition, p, ranged: false, withMinRange: false);

    /// <summary>
    /// As <see cref="GetTargetInArea"/>, but while session "GlobalRangedTarget" is set only the marked monsters are
    /// candidates, at any distance; "Forward" takes the largest "PathValue".
    /// </summary>
    public static Unit? GetTargetInGlobalRangedTarget(IWorld? world, Unit? baseUnit, float range, string tag, string aiType,
        Vector3 targetPosition, Vector3 distancePosition, Func<Unit, bool>? p) =>
        Choose(world, baseUnit, range, 0, tag, ParseRule(aiType), targetPosition, distancePosition, p, ranged: true, withMinRange: false);

    /// <summary>
    /// As <see cref="GetTargetInArea"/>, skipping candidates nearer than minRange to <paramref name="distancePosition"/>
    /// (one at exactly minRange qualifies); "Near" also needs the unit strictly within range of the distance point,
    /// and "Forward" takes the largest "PathValue".
    /// </summary>
    public static Unit? GetTargetInAreaWithMinRange(IWorld? world, Unit? baseUnit, float range, float minRange, string tag,
        string aiType, Vector3 targetPosition, Vector3 distancePosition, Func<Unit, bool>? p) =>
        Choose(world, baseUnit, range, minRange, tag, ParseRule(aiType), targetPosition, distancePosition, p, ranged: false, withMinRange: true);

    private static Rule ParseRule(string aiType) => aiType switch
    {
        "" or "Near" => Rule.Near,
        "Far" => Rule.Far,
        "HPHigh" => Rule.HPHigh,
        "HPLow" => Rule.HPLow,
        "SpeedHigh" => Rule.SpeedHigh,
        "SpeedLow" => Rule.SpeedLow,
        "Forward" => Rule.Forward,
        "Backward" => Rule.Backward,
        "Compatibility" => Rule.Compatibility,
        "Debuff" => Rule.Debuff,
        "NoDebuff" => Rule.NoDebuff,
        "NoTarget" => Rule.NoTarget,
        "Target" => Rule.Target,
        _ => Rule.None,
    };

    /// <summary>
    /// One pass over the candidates, no sorting: the key of each candidate is computed once. The candidates come from
    /// the world's grid (the cells around the circle) where that visits fewer units than the tag holds, in any order;
    /// of equal keys the one a walk over the tag meets first wins, as in a walk.
    /// </summary>
    private static Unit? Choose(IWorld? world, Unit? baseUnit, float range, float minRange, string tag, Rule rule,
        Vector3 targetPosition, Vector3 distancePosition, Func<Unit, bool>? p, bool ranged, bool withMinRange)
    {
        if (rule == Rule.None)
            return null;
        var marks = ranged ? RangedMarks() : null;
        if (marks is not null)
            range = RangedMarkRange;
        if (range <= 0)
            return null;
        var compatibility = rule == Rule.Compatibility ? KVSystem.GetEntity("Compatibility", baseUnit?.entity["ATKType"].ToString() ?? "") : null;
        var choice = new Choice(rule, range, minRange, targetPosition, distancePosition, p, marks, compatibility, ranged, withMinRange);
        if (NearAnyOrder(world, targetPosition, range, tag, out var order) is { } near)
        {
            try
            {
                foreach (var unit in near)
                    choice.Offer(unit, order);
            }
            finally
            {
                GiveBack(world, near);
            }
            return choice.Best;
        }
        var walk = new TagWalk(world, tag);
        while (walk.MoveNext())
            choice.Offer(walk.Current, null);
        return choice.Best;
    }

    /// <summary>The running choice of <see cref="Choose"/>.</summary>
    private struct Choice
    {
        private readonly Rule _rule;
        private readonly float _range2;
        private readonly float _min2;
        private readonly Vector3 _targetPosition;
        private readonly Vector3 _distancePosition;
        private readonly Func<Unit, bool>? _p;
        private readonly KVEntity? _marks;
        private readonly KVEntity? _compatibility;
        private readonly bool _withMinRange;
        private readonly bool _byPathValue;
        // The min-range nearest and farthest start from the range and from 0, not from the extremes.
        private readonly bool _ownBounds;
        private readonly bool _max;
        private double _value;

        public Choice(Rule rule, float range, float minRange, Vector3 targetPosition, Vector3 distancePosition, Func<Unit, bool>? p,
            KVEntity? marks, KVEntity? compatibility, bool ranged, bool withMinRange)
        {
            _rule = rule;
            _range2 = range * range;
            _min2 = minRange * minRange;
            _targetPosition = targetPosition;
            _distancePosition = distancePosition;
            _p = p;
            _marks = marks;
            _compatibility = compatibility;
            _withMinRange = withMinRange;
            _byPathValue = ranged || withMinRange;
            _ownBounds = withMinRange && rule is Rule.Near or Rule.Far;
            _max = _ownBounds
                ? rule == Rule.Far
                : rule is Rule.Far or Rule.HPHigh or Rule.SpeedHigh || (rule == Rule.Forward && _byPathValue);
            _value = _ownBounds ? (rule == Rule.Near ? _range2 : 0) : _max ? -double.MaxValue : double.MaxValue;
            Best = null;
        }

        public Unit? Best { get; private set; }

        /// <summary>
        /// Weighs one unit; <paramref name="order"/> (null when the units come in walk order) settles which of two
        /// equal keys a walk meets first.
        /// </summary>
        public void Offer(Unit? unit, IComparer<Unit>? order)
        {
            // The circle test first: most units of a tag are out of range, and it reads only the position.
            if (unit is null || unit.IsDestroyed)
                return;
            var at = unit.position;
            if (KVVectorMath.Distance2DSq(_targetPosition, at) >= _range2 || !unit.HasEntity || !Marked(unit, _marks) || (_p is not null && !_p(unit)))
                return;
            double d = KVVectorMath.Distance2DSq(_distancePosition, at);
            if (_withMinRange && d < _min2)
                return;
            double key = _ownBounds ? d : Key(_rule, unit, d, _compatibility, _byPathValue);
            if (_max ? key > _value : key < _value)
            {
                _value = key;
                Best = unit;
            }
            else if (key == _value && order is not null && Best is not null && order.Compare(unit, Best) < 0)
            {
                Best = unit;
            }
        }
    }

    private static double Key(Rule rule, Unit unit, double d, KVEntity? compatibility, bool forwardByPathValue)
    {
        var e = unit.entity;
        return rule switch
        {
            Rule.Near or Rule.Far => d,
            Rule.HPHigh or Rule.HPLow => EntityRead.Number(e, "HP"),
            Rule.SpeedHigh or Rule.SpeedLow => EntityRead.Number(e, UnitKeys.MoveSpeed),
            // The path progress every monster writes each frame, read from its slots.
            Rule.Forward => unit.Keys.Number(e, forwardByPathValue ? Unit.K.PathValue : Unit.K.ReversePathValue),
            Rule.Backward => unit.Keys.Number(e, Unit.K.PathValue),
            Rule.Compatibility => d + (NeutralCompatibility(compatibility!, e) ? Penalty : 0),
            Rule.Debuff => d + (HasDebuff(e) ? 0 : Penalty),
            Rule.NoDebuff => d + (HasDebuff(e) ? Penalty : 0),
            Rule.NoTarget => d + (EntityRead.Has(e, "Targeted") ? Penalty : 0),
            _ => d + (EntityRead.Has(e, "Targeted") ? 0 : Penalty),
        };
    }

    /// <summary>Whether the compatibility of the chooser's attack against the candidate's "DefenseType" is the neutral 100 (a missing entry reads 0).</summary>
    private static bool NeutralCompatibility(KVEntity row, KVEntity candidate)
    {
        string defense = EntityRead.Has(candidate, "DefenseType") ? candidate["DefenseType"].ToString() : "";
        return defense.Length > 0 && row.IsExistChild(defense) && row[defense].GetInt() == 100;
    }

    /// <summary>Whether any of the unit's buff entries has "IsDebuff".</summary>
    public static bool HasDebuff(KVEntity unitEntity)
    {
        foreach (var buff in EntityRead.Children(unitEntity, UnitKeys.Buffs))
        {
            if (EntityRead.Has(buff, UnitKeys.IsDebuff))
                return true;
        }
        return false;
    }
}
