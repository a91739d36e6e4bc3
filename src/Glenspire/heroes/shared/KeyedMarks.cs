using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// Marks kept in a session table under a unit's handle or a flag's holding. A unit or flag already torn down (its
/// handle or holding gone) has no key: its mark is left as it is instead of being written under an empty key.
/// </summary>
internal static class KeyedMarks
{
    /// <summary><c>table[key] = value</c> when the key has a text; nothing otherwise.</summary>
    public static void Set(KVEntity table, KVEntity key, KVEntity value)
    {
        string name = key.ToString();
        if (name.Length > 0)
            table[name] = value;
    }
}
