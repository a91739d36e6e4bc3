namespace Glenspire.Framework.Resources;

/// <summary>The built-in resources of the app: assets of any kind by name and by folder.</summary>
public interface IKVResourceSource
{
    /// <summary>The asset of the kind at the name, or null.</summary>
    T? Load<T>(string name) where T : class;

    /// <summary>Every asset of the kind whose name lies under the folder.</summary>
    List<T> LoadAll<T>(string folder) where T : class;
}
