namespace Glenspire.Engine.Assets;

/// <summary>Built-in text resources by name, such as "Data/manifest" or a template's JSON.</summary>
public interface ITextAssetSource
{
    /// <summary>Reads the text of a resource; false (and null) when there is none or the name is refused.</summary>
    bool TryRead(string name, out string? text);
}
