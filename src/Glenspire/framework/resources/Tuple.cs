namespace Glenspire.Framework.Resources;

/// <summary>
/// A pair of values, used by the asset-name index for a loaded bundle and the asset's full name.
/// Two pairs are equal when both values are equal.
/// </summary>
public sealed class Tuple<TFirst, TSecond>(TFirst first, TSecond second) : IEquatable<Tuple<TFirst, TSecond>>
{
    public TFirst First { get; } = first;

    public TSecond Second { get; } = second;

    public static bool operator ==(Tuple<TFirst, TSecond>? left, Tuple<TFirst, TSecond>? right) =>
        left is null ? right is null : left.Equals(right);

    public static bool operator !=(Tuple<TFirst, TSecond>? left, Tuple<TFirst, TSecond>? right) => !(left == right);

    public bool Equals(Tuple<TFirst, TSecond>? other) =>
        other is not null
        && EqualityComparer<TFirst>.Default.Equals(First, other.First)
        && EqualityComparer<TSecond>.Default.Equals(Second, other.Second);

    public override bool Equals(object? obj) => obj is Tuple<TFirst, TSecond> other && Equals(other);

    public override int GetHashCode()
    {
        unchecked
        {
            var hash = (17 * 23) + (First is null ? 0 : EqualityComparer<TFirst>.Default.GetHashCode(First));
            return (hash * 23) + (Second is null ? 0 : EqualityComparer<TSecond>.Default.GetHashCode(Second));
        }
    }

    public override string ToString() => $"<{First}, {Second}>";
}
