namespace Glenspire.Entity;

/// <summary>
/// Conversions between entities and plain values. A null handle converts to 0, 0.0, empty text and
/// false. Plain false, null text and empty text become a new placeholder, so assigning them deletes.
/// </summary>
public abstract partial class KVEntity
{
    public static implicit operator double(KVEntity? e) => e is null ? 0 : e.GetDouble();

    public static implicit operator float(KVEntity? e) => e is null ? 0 : (float)e.GetDouble();

    public static implicit operator int(KVEntity? e) => e is null ? 0 : e.GetInt();

    public static implicit operator string(KVEntity? e) => e is null ? string.Empty : e.GetString();

    public static implicit operator bool(KVEntity? e) => e is not null && e.IsExist();

    public static implicit operator KVEntity(int value) => new KVValueInt(value);

    public static implicit operator KVEntity(double value) => new KVValueDouble(value);

    public static implicit operator KVEntity(string? value) =>
        string.IsNullOrEmpty(value) ? Empty : new KVValueString(value);

    public static implicit operator KVEntity(bool value) => value ? new KVValueString("True") : Empty;
}
