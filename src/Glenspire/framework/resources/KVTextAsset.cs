namespace Glenspire.Framework.Resources;

/// <summary>A text resource loaded by name.</summary>
public sealed class KVTextAsset(string name, string text)
{
    public string Name { get; } = name;

    public string Text { get; } = text;

    public override string ToString() => Name;
}
