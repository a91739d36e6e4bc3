namespace Glenspire.Engine.Assets;

/// <summary>A source that has no resources.</summary>
public sealed class EmptyTextAssetSource : ITextAssetSource
{
    public static EmptyTextAssetSource Instance { get; } = new();

    public bool TryRead(string name, out string? text)
    {
        text = null;
        return false;
    }
}
