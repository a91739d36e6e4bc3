using System.Collections.Concurrent;
using System.Reflection;
using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Framework.Session;

/// <summary>
/// The one command table of a game: every command name to its compiled delegate, built once at boot when the game
/// object initialises. It holds the game object's own commands and those of every handler class for that game
/// (<see cref="IKVCommandHandlers{TGame}"/>) found in the assemblies of the game's class and its bases; a name declared
/// twice, on one class or on two, stops the boot. Where a new handler goes: a command or reply handler lives in a
/// handler class in the folder and namespace of the feature it serves (<c>play/stages/StageClearCommands.cs</c>), one
/// class per concern, named after it with "Commands"; only what the shell itself owns (start-up, options, pause, the
/// account load) stays on the game object. The scan of a game class is made once per process; the delegates and the
/// handler instances belong to the runtime.
/// </summary>
public sealed class KVCommandTable
{
    private static readonly ConcurrentDictionary<(Type Game, bool Developer), Entry[]> Scans = new();

    private readonly Dictionary<string, Action<KVEntity>> _commands = new(StringComparer.Ordinal);

    /// <summary>The command table of the runtime's game (empty until the game object initialises).</summary>
    public static KVCommandTable Of(GameRuntime runtime) => runtime.State<KVCommandTable>();

    /// <summary>The names of the commands.</summary>
    public IEnumerable<string> Names => _commands.Keys;

    /// <summary>The command of that name, if there is one.</summary>
    public bool TryGet(string name, out Action<KVEntity> command) => _commands.TryGetValue(name, out command!);

    /// <summary>
    /// Every command of a game class: its public instance operations marked <see cref="KVCommandAttribute"/>, own and
    /// inherited, then those of its handler classes, without the developer-only ones unless <paramref name="developer"/>.
    /// A marked operation that does not take exactly one <c>KVEntity</c>, a handler class without a public parameterless
    /// constructor, or a name marked twice is a programming error and throws.
    /// </summary>
    public static IReadOnlyDictionary<string, MethodInfo> Find(Type gameType, bool developer = false) =>
        Scan(gameType, developer).ToDictionary(e => e.Name, e => e.Method, StringComparer.Ordinal);

    /// <summary>
    /// Fills the table for <paramref name="game"/>: the game's commands bound to it, each handler class's bound to the
    /// runtime's instance of that class; then each handler class, in the order of its full name, attaches.
    /// </summary>
    internal void Build(GameRuntime runtime, KVGame game, bool developer)
    {
        _commands.Clear();
        var handlers = new Dictionary<Type, object>();
        foreach (var entry in Scan(game.GetType(), developer))
        {
            object target = game;
            if (entry.Handlers is { } type && !handlers.TryGetValue(type, out target!))
                handlers[type] = target = InstanceOf(runtime, type);
            _commands.Add(entry.Name, entry.Method.CreateDelegate<Action<KVEntity>>(target));
        }
        foreach (var type in HandlerTypes(game.GetType()))
        {
            if (!handlers.TryGetValue(type, out var instance))
                instance = InstanceOf(runtime, type);
            AttachMethod.MakeGenericMethod(game.GetType()).Invoke(null, [instance, runtime]);
        }
    }

    private static readonly MethodInfo StateMethod = typeof(KVCommandTable).GetMethod(nameof(StateOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly MethodInfo AttachMethod = typeof(KVCommandTable).GetMethod(nameof(Attach), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static object InstanceOf(GameRuntime runtime, Type type) => StateMethod.MakeGenericMethod(type).Invoke(null, [runtime])!;

    private static T StateOf<T>(GameRuntime runtime)
        where T : class, new() => runtime.State<T>();

    private static void Attach<TGame>(object handlers, GameRuntime runtime)
        where TGame : KVGame => ((IKVCommandHandlers<TGame>)handlers).OnAttach(runtime);

    private static Entry[] Scan(Type gameType, bool developer) => Scans.GetOrAdd((gameType, developer), key =>
    {
        var entries = new List<Entry>();
        var owners = new Dictionary<string, Type>(StringComparer.Ordinal);
        void AddFrom(Type type, Type? handlers)
        {
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static))
            {
                if (!method.IsDefined(typeof(KVCommandAttribute), true))
                    continue;
                if (!method.IsPublic || method.IsStatic || method.ReturnType != typeof(void)
                    || method.GetParameters() is not [{ ParameterType: var parameter }] || parameter != typeof(KVEntity))
                    throw new InvalidOperationException(
                        $"Command {type.Name}.{method.Name} must be a public instance operation taking one KVEntity");
                if (!key.Developer && method.GetCustomAttribute<KVCommandAttribute>(true)!.DeveloperOnly)
                    continue;
                if (!owners.TryAdd(method.Name, type))
                    throw new InvalidOperationException(owners[method.Name] == type
                        ? $"Command {method.Name} is declared twice on {type.Name}"
                        : $"Command {method.Name} is declared on both {owners[method.Name].FullName} and {type.FullName}");
                entries.Add(new Entry(method.Name, method, handlers));
            }
        }
        AddFrom(key.Game, null);
        foreach (var handlers in HandlerTypes(key.Game))
        {
            if (handlers.GetConstructor(Type.EmptyTypes) is null)
                throw new InvalidOperationException($"Handler class {handlers.FullName} needs a public parameterless constructor");
            AddFrom(handlers, handlers);
        }
        return [.. entries];
    });

    // The handler classes for a game class, from the assemblies of the class and its bases, in the order of their names.
    private static IEnumerable<Type> HandlerTypes(Type gameType)
    {
        var marker = typeof(IKVCommandHandlers<>).MakeGenericType(gameType);
        var assemblies = new HashSet<Assembly>();
        for (var type = gameType; type is not null; type = type.BaseType)
            assemblies.Add(type.Assembly);
        return assemblies
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && marker.IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
    }

    private sealed record Entry(string Name, MethodInfo Method, Type? Handlers);
}
