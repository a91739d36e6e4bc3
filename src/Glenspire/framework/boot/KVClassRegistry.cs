using System.Reflection;
using System.Runtime.CompilerServices;
using Glenspire.Framework.Managers;

namespace Glenspire.Framework.Boot;

/// <summary>
/// The program's own classes, grouped by module in a fixed order, each module's classes in their declared
/// order (<see cref="KVOrderAttribute"/>, then full name). The game's registry is <see cref="Default"/>, built
/// once per process from the game assembly: the game module, then the framework (with the entity model), the
/// UI binding and the server client. Platform and test assemblies never take part.
/// </summary>
public sealed class KVClassRegistry
{
    /// <summary>Module names in enumeration order.</summary>
    public static IReadOnlyList<string> ModuleOrder => s_moduleOrder;

    private static readonly string[] s_moduleOrder = ["Game", "Framework", "UI", "Server"];

    private static readonly Lazy<KVClassRegistry> s_default =
        new(() => new KVClassRegistry(typeof(KVClassRegistry).Assembly.GetTypes()));

    private readonly List<(string Module, Type Type)> _classes;

    /// <summary>Builds a registry over the given classes, grouped into modules by namespace.</summary>
    public KVClassRegistry(IEnumerable<Type> types)
        : this(types.Select(t => (ModuleOf(t), t)))
    {
    }

    /// <summary>Builds a registry over classes with their modules given.</summary>
    public KVClassRegistry(IEnumerable<(string Module, Type Type)> classes)
    {
        _classes = classes
            .Where(c => c.Type.IsClass && !c.Type.IsDefined(typeof(CompilerGeneratedAttribute), false))
            .OrderBy(c => ModuleRank(c.Module))
            .ThenBy(c => c.Type.GetCustomAttribute<KVOrderAttribute>(false)?.Order ?? int.MaxValue)
            .ThenBy(c => c.Type.FullName, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The game's registry, built on first use.</summary>
    public static KVClassRegistry Default => s_default.Value;

    /// <summary>Every registered class with its module, in enumeration order.</summary>
    public IReadOnlyList<(string Module, Type Type)> Classes => _classes;

    /// <summary>
    /// Calls the action for every concrete class assignable to the base (the base itself when concrete),
    /// in module order and then declared order.
    /// </summary>
    public void ForeachTypeof(Type baseType, Action<string, Type> action)
    {
        foreach (var (module, type) in _classes)
        {
            if (!type.IsAbstract && !type.IsInterface && !type.ContainsGenericParameters && baseType.IsAssignableFrom(type))
                action(module, type);
        }
    }

    /// <summary>The module of a class, from the first namespace segment below the root namespace.</summary>
    public static string ModuleOf(Type type)
    {
        var ns = type.Namespace ?? "";
        var segments = ns.Split('.');
        var area = segments.Length > 1 ? segments[1] : "";
        return area.ToLowerInvariant() switch
        {
            "framework" or "entity" => "Framework",
            "ui" => "UI",
            "server" => "Server",
            _ => "Game",
        };
    }

    private static int ModuleRank(string module)
    {
        var rank = Array.IndexOf(s_moduleOrder, module);
        return rank < 0 ? s_moduleOrder.Length : rank;
    }
}
