using System.Collections.Concurrent;

namespace Glenspire.Engine.UI;

/// <summary>
/// A font by resource name, such as "Fonts/NotoSansCJKkr-Black". The drawing back end decides which face files
/// stand behind a name; one instance exists per name, so fonts compare by reference.
/// </summary>
public sealed class UIFont
{
    private static readonly ConcurrentDictionary<string, UIFont> ByName = new(StringComparer.Ordinal);

    private UIFont(string name) => Name = name;

    /// <summary>The font texts use when they name none.</summary>
    public static UIFont Default { get; } = Get("Fonts/Default");

    public string Name { get; }

    /// <summary>The font of that name (created on first use).</summary>
    public static UIFont Get(string name) => ByName.GetOrAdd(name, n => new UIFont(n));

    public override string ToString() => Name;
}
