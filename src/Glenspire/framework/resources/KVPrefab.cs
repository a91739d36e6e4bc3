using Glenspire.Engine;
using Glenspire.Engine.Objects;

namespace Glenspire.Framework.Resources;

/// <summary>
/// An object template found by <see cref="ResourceManager"/>: a built-in one is built by the
/// engine's template registry, one from an asset bundle by its own builder.
/// </summary>
public sealed class KVPrefab
{
    private readonly Action<GameObject>? _builder;

    /// <summary>A built-in template of the engine's registry.</summary>
    public KVPrefab(string name)
    {
        Name = name;
    }

    /// <summary>A template built by <paramref name="builder"/> on a new object named after it.</summary>
    public KVPrefab(string name, Action<GameObject> builder)
    {
        Name = name;
        _builder = builder;
    }

    public string Name { get; }

    /// <summary>A new instance, last under <paramref name="parent"/> or as a root; null when the template cannot be built.</summary>
    public GameObject? Instantiate(GameObject? parent = null)
    {
        var runtime = parent?.Runtime ?? GameRuntime.Current;
        if (_builder is null)
        {
            return runtime.Templates.Instantiate(Name, parent);
        }

        var instance = runtime.CreateObject(Name, parent);
        _builder(instance);
        return instance;
    }

    public override string ToString() => Name;
}
