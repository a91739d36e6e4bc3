namespace Glenspire.Framework.Resources;

/// <summary>One loader mode: where an asset of a kind is looked up by name.</summary>
public interface IKVResourceLoader
{
    /// <summary>Every asset of the kind under a folder name; empty when there is none.</summary>
    List<T> LoadAllObjectSync<T>(string name) where T : class;

    /// <summary>The asset of the kind at the name, or null.</summary>
    T? LoadObjectSync<T>(string name) where T : class;
}
