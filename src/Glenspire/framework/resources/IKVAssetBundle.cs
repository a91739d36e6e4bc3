namespace Glenspire.Framework.Resources;

/// <summary>One opened asset bundle as the bundle provider gives it.</summary>
public interface IKVAssetBundle
{
    /// <summary>The full names of every asset in the bundle, such as "assets/resources/ui/icon.png".</summary>
    IReadOnlyList<string> GetAllAssetNames();

    /// <summary>The asset of that full name when it is of the requested kind, else null.</summary>
    T? LoadAsset<T>(string fullName) where T : class;

    /// <summary>Releases the bundle; assets already taken from it stay usable when <paramref name="unloadAllLoadedObjects"/> is false.</summary>
    void Unload(bool unloadAllLoadedObjects);
}
