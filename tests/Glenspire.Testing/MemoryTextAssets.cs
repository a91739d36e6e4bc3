/*
 * Answers asset reads from its own dictionary entries, matching names case-sensitively.
 */
using Glenspire.Engine.Assets;

namespace Glenspire.Testing;

/// <summary>Text assets held in memory.</summary>
public sealed class MemoryTextAssets : Dictionary<string, string>, ITextAssetSource
{
    /// <summary>
    /// An absent name gives false and null text; a null name throws.
    /// </summary>
    public bool TryRead(string name, out string? text)
    {
        var found = TryGetValue(name, out var value);
        text = value;
        return found;
    }
}
