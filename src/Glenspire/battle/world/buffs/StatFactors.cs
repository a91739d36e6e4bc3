using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

/// <summary>Guards of the multiplying buffs against a factor that could not be undone.</summary>
internal static class StatFactors
{
    /// <summary>True for a zero factor, which the buff must skip; the first one of a buff kind and key is logged.</summary>
    public static bool IsZero(double factor, string buffName, string amountKey)
    {
        if (factor != 0)
            return false;
        if (S.Keys.Add(buffName + "." + amountKey))
            KVShared.Log.Warn("Buff [{0}] has a zero factor in [{1}]: it changes nothing", buffName, amountKey);
        return true;
    }

    private static LoggedKeys S => GameRuntime.Current.State<LoggedKeys>();

    /// <summary>The buff keys already logged; one set per runtime.</summary>
    private sealed class LoggedKeys
    {
        public HashSet<string> Keys { get; } = new(StringComparer.Ordinal);
    }
}
