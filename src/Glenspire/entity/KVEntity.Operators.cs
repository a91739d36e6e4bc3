/*
 * Lets entities stand in C# expressions as numbers, texts or flags. Arithmetic settles missing
 * operands first through IsMissing, then reads what is left with GetDouble, GetInt or as text. The
 * relational operators share Operands, while == and != between two entities share EntityEquals
 * with Equals. CompareTo orders by rules of its own, so a result of 0 does not imply equality.
 * Inside these methods null is tested with "is null" or ReferenceEquals, because == itself is
 * overloaded here.
 */
using System.Globalization;

namespace Glenspire.Entity;

/// <summary>
/// Operators of entities. Every operator accepts missing operands (null, placeholders, deleted nodes)
/// and gives a defined result. Arithmetic gives new unplaced values; the rules that give an operand
/// give that operand's own handle.
/// </summary>
public abstract partial class KVEntity
{
    private const string DivideByZero = "Divide by 0 {0} / 0";

    /// <summary>
    /// Two numeric operands add as doubles, so integers 2 and 3 give the double 5. If either side
    /// is not numeric the texts are joined instead: 2 + "3" gives "23".
    /// </summary>
    public static KVEntity? operator +(KVEntity? lhs, KVEntity? rhs)
    {
        if (IsMissing(lhs))
        {
            return rhs;
        }
        if (IsMissing(rhs))
        {
            return lhs;
        }
        if (lhs!.IsNumeric && rhs!.IsNumeric)
        {
            return new KVValueDouble(lhs.GetDouble() + rhs.GetDouble());
        }
        // The string returns through the implicit conversion to an entity, so an empty joined text
        // becomes a new placeholder, not a stored empty text.
        return string.Concat(lhs.ToString(), rhs!.ToString());
    }

    /// <summary>
    /// Missing counts as 0: missing - 5 gives -5, and 5 - missing gives back the left handle.
    /// Unlike +, nothing checks IsNumeric, so other operands take part with whatever GetDouble
    /// reads from them.
    /// </summary>
    public static KVEntity? operator -(KVEntity? lhs, KVEntity? rhs)
    {
        if (IsMissing(lhs))
        {
            return IsMissing(rhs) ? new KVValueInt(0) : new KVValueDouble(-rhs!.GetDouble());
        }
        if (IsMissing(rhs))
        {
            return lhs;
        }
        return new KVValueDouble(lhs!.GetDouble() - rhs!.GetDouble());
    }

    public static KVEntity operator *(KVEntity? lhs, KVEntity? rhs)
    {
        if (IsMissing(lhs) || IsMissing(rhs))
        {
            return new KVValueDouble(0);
        }
        if (lhs!.IsNumeric && rhs!.IsNumeric)
        {
            return new KVValueDouble(lhs.GetDouble() * rhs.GetDouble());
        }
        // One operand that is not numeric makes the whole product 0, whatever the other holds.
        return new KVValueDouble(0);
    }

    public static KVEntity operator /(KVEntity? lhs, KVEntity? rhs)
    {
        if (IsMissing(rhs))
        {
            if (IsMissing(lhs))
            {
                KVShared.Log.Warn(DivideByZero, 0.0);
                return new KVValueInt(0);
            }
            return SignedInfinity(lhs!.GetDouble());
        }
        // Decided before the divisor's value is read, so a missing dividend over a stored 0 gives
        // 0 and logs nothing.
        if (IsMissing(lhs))
        {
            return new KVValueDouble(0);
        }
        if (rhs!.IsNumeric)
        {
            double divisor = rhs.GetDouble();
            if (divisor != 0)
            {
                return new KVValueDouble(lhs!.GetDouble() / divisor);
            }
        }
        // Reached when the divisor is 0 and also when it exists but is not numeric; both count as
        // division by zero.
        return SignedInfinity(lhs!.GetDouble());
    }

    public static KVEntity operator %(KVEntity? lhs, KVEntity? rhs)
    {
        if (IsMissing(lhs))
        {
            return new KVValueDouble(0);
        }
        if (IsMissing(rhs))
        {
            // Signed infinity as in division, but without the warning: -3 gives negative infinity,
            // and 0 gives NaN because 0 times infinity is NaN.
            return new KVValueDouble(Sign(lhs!.GetDouble()) * double.PositiveInfinity);
        }
        // From here the remainder is taken on integers and has the dividend's sign: -7 % 3 gives
        // -1, and 7 % 0 gives 7.
        int dividend = lhs!.GetInt();
        int divisor = rhs!.GetInt();
        // The platform throws on a zero divisor and on int.MinValue % -1: both have defined results here.
        if (divisor == 0)
        {
            return new KVValueInt(dividend);
        }
        if (divisor == -1)
        {
            return new KVValueInt(0);
        }
        return new KVValueInt(dividend % divisor);
    }

    public static KVEntity? operator +(KVEntity? x) => x;

    public static KVEntity operator -(KVEntity? x) => new KVValueDouble(IsMissing(x) ? 0 : -x!.GetDouble());

    /// <summary>
    /// A single missing operand is compared as 0, so missing &lt; 5 holds. A NaN on either side
    /// makes the comparison false.
    /// </summary>
    public static bool operator <(KVEntity? lhs, KVEntity? rhs)
    {
        if (!Operands(lhs, rhs, out double l, out double r))
        {
            return false;
        }
        return l < r;
    }

    public static bool operator >(KVEntity? lhs, KVEntity? rhs)
    {
        if (!Operands(lhs, rhs, out double l, out double r))
        {
            return false;
        }
        return l > r;
    }

    /// <summary>
    /// Two missing operands count as equal, so &lt;= and &gt;= hold between them while &lt; and
    /// &gt; do not.
    /// </summary>
    public static bool operator <=(KVEntity? lhs, KVEntity? rhs)
    {
        if (!Operands(lhs, rhs, out double l, out double r))
        {
            return true;
        }
        return l <= r;
    }

    public static bool operator >=(KVEntity? lhs, KVEntity? rhs)
    {
        if (!Operands(lhs, rhs, out double l, out double r))
        {
            return true;
        }
        return l >= r;
    }

    /// <summary>
    /// Comparing with null asks whether the entity is missing, so a placeholder == null holds
    /// although its reference is not null.
    /// </summary>
    public static bool operator ==(KVEntity? lhs, KVEntity? rhs) => EntityEquals(lhs, rhs);

    public static bool operator !=(KVEntity? lhs, KVEntity? rhs) => !EntityEquals(lhs, rhs);

    /// <summary>
    /// Compares existence, not content: a stored 0 == true holds.
    /// </summary>
    public static bool operator ==(KVEntity? lhs, bool rhs) => !IsMissing(lhs) == rhs;

    public static bool operator !=(KVEntity? lhs, bool rhs) => !IsMissing(lhs) != rhs;

    public static bool operator ==(bool lhs, KVEntity? rhs) => !IsMissing(rhs) == lhs;

    public static bool operator !=(bool lhs, KVEntity? rhs) => !IsMissing(rhs) != lhs;

    /// <summary>
    /// The type of the plain operand picks the reading: an int is compared with GetInt, a double
    /// with GetDouble. A null handle equals 0 in both.
    /// </summary>
    public static bool operator ==(KVEntity? lhs, int rhs) => IntOf(lhs) == rhs;

    public static bool operator !=(KVEntity? lhs, int rhs) => IntOf(lhs) != rhs;

    public static bool operator ==(int lhs, KVEntity? rhs) => IntOf(rhs) == lhs;

    public static bool operator !=(int lhs, KVEntity? rhs) => IntOf(rhs) != lhs;

    public static bool operator ==(KVEntity? lhs, double rhs) => DoubleOf(lhs) == rhs;

    public static bool operator !=(KVEntity? lhs, double rhs) => DoubleOf(lhs) != rhs;

    public static bool operator ==(double lhs, KVEntity? rhs) => DoubleOf(rhs) == lhs;

    public static bool operator !=(double lhs, KVEntity? rhs) => DoubleOf(rhs) != lhs;

    /// <summary>
    /// Entity equality: numbers by value (integer 5 equals double 5.0), other values by text (integer 5
    /// equals text "5"), containers by the identity of the map they stand for (a container, its link and
    /// a placeholder resolved to it are equal; two containers with equal contents are not).
    /// </summary>
    public static bool EntityEquals(KVEntity? lhs, KVEntity? rhs)
    {
        // Also makes a NaN node equal to itself, while two separate NaN nodes are unequal.
        if (ReferenceEquals(lhs, rhs))
        {
            return true;
        }
        if (IsMissing(lhs))
        {
            return IsMissing(rhs);
        }
        if (IsMissing(rhs))
        {
            return false;
        }
        if (lhs!.IsValue && rhs!.IsValue)
        {
            if (lhs.IsNumeric && rhs.IsNumeric)
            {
                return lhs.GetDouble() == rhs.GetDouble();
            }
            return string.Equals(lhs.GetString(), rhs.GetString(), StringComparison.Ordinal);
        }
        if (lhs is KVContainerBase && rhs is KVContainerBase)
        {
            return ReferenceEquals(lhs.Identity(), rhs!.Identity());
        }
        return false;
    }

    /// <summary>
    /// Stricter than == for plain objects: a boxed int 5 does not equal an entity holding the
    /// double 5.0, because boxed equality needs the same type. Null is never equal, even to a
    /// placeholder.
    /// </summary>
    public override bool Equals(object? obj) => obj switch
    {
        null => false,
        KVEntity e => EntityEquals(this, e),
        _ => obj.Equals(GetObj()),
    };

    /// <summary>
    /// Numbers order by value only when both sides are numeric; otherwise texts decide, so 10 sorts
    /// before the text "9". A node whose GetObj is null, such as a container, sorts as empty text.
    /// </summary>
    public int CompareTo(KVEntity? other)
    {
        if (other is not null && IsNumeric && other.IsNumeric)
        {
            return GetDouble().CompareTo(other.GetDouble());
        }
        string l = GetObj() is null ? string.Empty : GetString();
        string r = other is null || other.GetObj() is null ? string.Empty : other.GetString();
        return string.Compare(l, r, CultureInfo.InvariantCulture, CompareOptions.None);
    }

    /// <summary>
    /// An object that is not an entity becomes null here and is ordered as empty text instead of
    /// throwing.
    /// </summary>
    public int CompareTo(object? obj) => CompareTo(obj as KVEntity);

    /// <summary>
    /// Returns false only when both sides are missing, leaving that result to each caller.
    /// </summary>
    private static bool Operands(KVEntity? lhs, KVEntity? rhs, out double l, out double r)
    {
        bool lm = IsMissing(lhs);
        bool rm = IsMissing(rhs);
        l = lm ? 0 : lhs!.GetDouble();
        r = rm ? 0 : rhs!.GetDouble();
        return !(lm && rm);
    }

    /// <summary>
    /// The sign comes from the dividend alone; 0 / 0 gives NaN, since Sign returns 0 and 0 times
    /// infinity is NaN.
    /// </summary>
    private static KVValueDouble SignedInfinity(double dividend)
    {
        KVShared.Log.Warn(DivideByZero, dividend);
        return new KVValueDouble(Sign(dividend) * double.PositiveInfinity);
    }

    // A NaN dividend keeps its NaN: NaN times infinity is NaN.
    private static double Sign(double x) => x > 0 ? 1 : x < 0 ? -1 : double.IsNaN(x) ? double.NaN : 0;

    private static int IntOf(KVEntity? e) => e is null ? 0 : e.GetInt();

    private static double DoubleOf(KVEntity? e) => e is null ? 0 : e.GetDouble();
}
