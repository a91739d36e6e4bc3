using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Framework.Text;

/// <summary>
/// The base of every format tag: a formatter names its tag, turns an entity into text and may ask
/// for its shown text to be recomputed periodically. The registry of all formatters is built once
/// by <see cref="Init"/>, once per runtime; before that every placeholder shows its entity's plain text.
/// </summary>
public abstract class KVStringOption
{
    /// <summary>The formatted text of the entity.</summary>
    public abstract string OnValue(KVEntity entity);

    /// <summary>The tag that selects this formatter; case-sensitive.</summary>
    public abstract string Tag { get; }

    /// <summary>Seconds between recomputations of a shown text of this tag; 0 means never.</summary>
    public virtual float UpdateTick => 0f;

    /// <summary>True once the registry exists.</summary>
    public static bool IsInitialized => S.Options is not null;

    private static Registry S => GameRuntime.Current.State<Registry>();

    /// <summary>
    /// Builds the registry from the formatters in order, once: a repeated tag is logged and the
    /// later formatter wins; the empty tag gets <see cref="KVStringDefault"/> when nobody claims it.
    /// </summary>
    public static void Init(IEnumerable<KVStringOption>? formatters)
    {
        var registry = S;
        if (registry.Options is not null)
        {
            return;
        }

        var options = new Dictionary<string, KVStringOption>(StringComparer.Ordinal);
        foreach (var formatter in formatters ?? [])
        {
            if (options.TryGetValue(formatter.Tag, out var existing))
            {
                KVShared.Log.Warn("Options Duplicated{0}, {1} : {2}", existing, formatter, formatter.Tag);
            }

            options[formatter.Tag] = formatter;
        }

        if (!options.ContainsKey(string.Empty))
        {
            options[string.Empty] = new KVStringDefault();
        }

        registry.Options = options;
    }

    /// <summary>The text of one placeholder: the tag's formatter, the "" formatter for an unknown tag.</summary>
    public static string ApplyOption(KVEntity entity, string tag)
    {
        var options = S.Options;
        if (options is null)
        {
            return entity.ToString();
        }

        if (!options.TryGetValue(tag, out var formatter))
        {
            formatter = options[string.Empty];
        }

        return formatter.OnValue(entity);
    }

    /// <summary>True when a formatter is registered under the tag.</summary>
    public static bool IsRegistered(string tag) => S.Options is { } options && options.ContainsKey(tag);

    /// <summary>The refresh period of a tag in seconds, or 0.</summary>
    public static float GetUpdateTick(string tag) =>
        S.Options is { } options && options.TryGetValue(tag, out var formatter) && formatter.UpdateTick > 0 ? formatter.UpdateTick : 0f;

    public override string ToString() => GetType().Name;

    /// <summary>
    /// A computed number as the entity model writes doubles: up to 15 significant digits, invariant
    /// culture. A negative zero (the ceiling of -0.5, say) is written "0", never "-0".
    /// </summary>
    protected static string NumberText(double value) => (value == 0 ? 0d : value).ToString("G15", CultureInfo.InvariantCulture);

    private sealed class Registry
    {
        public Dictionary<string, KVStringOption>? Options { get; set; }
    }
}
