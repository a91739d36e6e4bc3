/*
 * Passes each lookup to the current runtime's built-in source, whose miss is final.
 */
namespace Glenspire.Framework.Resources;

/// <summary>Loads from the built-in resources only.</summary>
public sealed class KVResourceOnlyLoader : IKVResourceLoader
{
    /// <summary>
    /// BuiltIn is read on each call, so a replaced source takes effect without a new loader.
    /// </summary>
    public List<T> LoadAllObjectSync<T>(string name) where T : class => ResourceManager.BuiltIn.LoadAll<T>(name);

    public T? LoadObjectSync<T>(string name) where T : class => ResourceManager.BuiltIn.Load<T>(name);
}
