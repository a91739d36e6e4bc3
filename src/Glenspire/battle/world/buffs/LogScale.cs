using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// The log scale of ability values in play modes that use it (session "PlayMode"."UseLogScale"): a value v of a
/// key listed in data space "LogScales" under the ability's source becomes BaseValue + log to the base LogBase
/// of (v − BaseValue + 1). Where that has no finite value (v ≤ BaseValue − 1, or LogBase ≤ 1) v stays as it is,
/// logged once per key.
/// </summary>
public static class LogScale
{
    private const string Space = "LogScales";

    /// <summary>Whether the current play mode scales ability values.</summary>
    public static bool IsOn => KVInPlace.Child(KVGame.session, "PlayMode") is { } mode && KVInPlace.Has(mode, "UseLogScale");

    /// <summary>Scales, in place, every value of the context whose key the source ("Abilities", "Runes", "Badges") lists.</summary>
    public static void Apply(KVEntity context, string sourceId)
    {
        if (!IsOn)
            return;
        var scales = KVSystem.GetEntity(Space, sourceId);
        if (Utility.IsNullOrFalse(scales) || scales.IsValue)
            return;
        foreach (var entry in KVContainerUtil.UnsafeLoop(scales).ToList())
        {
            string key = entry.ID!;
            var value = context[key];
            if (Utility.IsNullOrFalse(value) || !value.IsNumeric)
                continue;
            context[key] = Scale(value.GetDouble(), entry, key);
        }
    }

    /// <summary>The scaled value of v by a "LogScales" entry ("BaseValue", "LogBase"); v itself where the log is undefined.</summary>
    public static double Scale(double v, KVEntity entry, string key = "")
    {
        double baseValue = entry["BaseValue"].GetDouble();
        double logBase = entry["LogBase"].GetDouble();
        double shifted = v - baseValue + 1;
        if (!(logBase > 1) || !(shifted > 0) || double.IsInfinity(shifted))
        {
            if (S.Keys.Add(key))
                KVShared.Log.Warn("Log scale of [{0}] is undefined for {1} (BaseValue {2}, LogBase {3}): value kept", key, v, baseValue, logBase);
            return v;
        }
        return baseValue + Math.Log(shifted) / Math.Log(logBase);
    }

    private static LoggedKeys S => GameRuntime.Current.State<LoggedKeys>();

    /// <summary>The keys already logged; one set per runtime.</summary>
    private sealed class LoggedKeys
    {
        public HashSet<string> Keys { get; } = new(StringComparer.Ordinal);
    }
}
