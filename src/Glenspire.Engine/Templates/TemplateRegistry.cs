using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.Templates;

/// <summary>
/// Object templates by name. A name answers to a code builder when one is registered, else to the JSON text
/// resource of that name (see <see cref="JsonTemplate"/>), read and parsed once. The new object is built while
/// held inactive, so no component is created before the whole template exists; then, when its place in the
/// hierarchy is active, its components are created and enabled (under an inactive parent, once that is activated).
/// </summary>
public sealed class TemplateRegistry
{
    private readonly ObjectRuntime _runtime;
    private readonly Dictionary<string, Action<GameObject>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonTemplate?> _json = new(StringComparer.Ordinal);
    private readonly List<Func<string, Action<GameObject>?>> _resolvers = [];

    internal TemplateRegistry(ObjectRuntime runtime) => _runtime = runtime;

    /// <summary>The component types JSON templates may name.</summary>
    public ComponentTypes ComponentTypes { get; } = new();

    /// <summary>Registers (or replaces) a code builder; it receives the new root object, already named after the template.</summary>
    public void Register(string name, Action<GameObject> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    /// <summary>
    /// Adds a resolver, asked (in the order added) for a name without a code builder before the JSON form is tried;
    /// it returns a builder, or null to pass. Other template forms (such as screens) plug in here.
    /// </summary>
    public void AddResolver(Func<string, Action<GameObject>?> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        _resolvers.Add(resolver);
    }

    /// <summary>Whether a code builder, a resolver or a readable JSON template has this name.</summary>
    public bool Exists(string name) => _builders.ContainsKey(name) || Resolve(name) is not null || LoadJson(name) is not null;

    /// <summary>
    /// Builds a new object from the template, last under <paramref name="parent"/> (or as a root).
    /// An unknown name or a broken template is logged and gives null.
    /// </summary>
    public GameObject? Instantiate(string name, GameObject? parent = null)
    {
        Action<GameObject>? build = null;
        if (_builders.TryGetValue(name, out var code))
        {
            build = code;
        }
        else if (Resolve(name) is { } resolved)
        {
            build = resolved;
        }
        else if (LoadJson(name) is { } json)
        {
            build = root => json.Build(root, ComponentTypes);
        }
        if (build is null)
        {
            EngineLog.Error($"Template '{name}' is neither registered nor a readable resource.");
            return null;
        }
        var root = new GameObject(parent?.Runtime ?? _runtime, LastSegment(name), parent, building: true);
        try
        {
            build(root);
        }
        catch (Exception e)
        {
            EngineLog.Error($"Building template '{name}' failed: {e}");
            // Still held inactive, so none of its components has been created and none gets a call.
            _runtime.DestroyNow(root);
            return null;
        }
        root.FinishBuilding();
        return root;
    }

    private Action<GameObject>? Resolve(string name)
    {
        foreach (var resolver in _resolvers)
        {
            if (resolver(name) is { } builder)
            {
                return builder;
            }
        }
        return null;
    }

    private JsonTemplate? LoadJson(string name)
    {
        if (_json.TryGetValue(name, out var cached))
        {
            return cached;
        }
        JsonTemplate? template = null;
        if (AssetNames.IsValid(name) && _runtime.Assets.TryRead(name, out var text) && text is not null)
        {
            template = JsonTemplate.Parse(name, text);
        }
        _json[name] = template;
        return template;
    }

    private static string LastSegment(string name)
    {
        var slash = name.LastIndexOfAny(['/', '\\']);
        return slash < 0 ? name : name[(slash + 1)..];
    }
}
