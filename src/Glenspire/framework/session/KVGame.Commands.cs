using System.Reflection;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Framework.Session;

public abstract partial class KVGame
{
    /// <summary>The names of the game object's commands.</summary>
    public static IEnumerable<string> CommandNames => S.Commands.Keys;

    /// <summary>
    /// Whether this game is a developer build, whose command table also holds the developer-only commands; set by the
    /// boot before the game object is initialised (later changes do not rebuild the table).
    /// </summary>
    public static bool DeveloperBuild
    {
        get => S.DeveloperBuild;
        set => S.DeveloperBuild = value;
    }

    /// <summary>
    /// Calls the game object's command of that name with the entity (passed on, not cloned), synchronously.
    /// A name that no command answers logs "Can't Run [name]" and does nothing else.
    /// </summary>
    public static void Command(string commandName, KVEntity entity)
    {
        if (commandName is null || !S.Commands.TryGetValue(commandName, out var handler))
        {
            KVShared.Log.Error("Can't Run [{0}]", commandName ?? "");
            return;
        }
        handler(entity);
    }

    /// <summary>
    /// The command table of a game object class: its public instance operations marked
    /// <see cref="KVCommandAttribute"/>, own and inherited, without the developer-only ones unless
    /// <paramref name="developer"/>. A marked operation that does not take exactly one <c>KVEntity</c>, or a name marked
    /// twice, is a programming error and throws.
    /// </summary>
    public static IReadOnlyDictionary<string, MethodInfo> FindCommands(Type gameType, bool developer = false)
    {
        var table = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        var methods = gameType.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static);
        foreach (var method in methods)
        {
            if (!method.IsDefined(typeof(KVCommandAttribute), true))
                continue;
            if (!method.IsPublic || method.IsStatic || method.ReturnType != typeof(void)
                || !KVSystemUtility.CompareLengthAndTypes(method.GetParameters(), [typeof(KVEntity)]))
                throw new InvalidOperationException(
                    $"Command {gameType.Name}.{method.Name} must be a public instance operation taking one KVEntity");
            if (!developer && method.GetCustomAttribute<KVCommandAttribute>(true)!.DeveloperOnly)
                continue;
            if (!table.TryAdd(method.Name, method))
                throw new InvalidOperationException($"Command {method.Name} is declared twice on {gameType.Name}");
        }
        return table;
    }

    private static void BuildCommandTable(SessionState state, KVGame game)
    {
        state.Commands.Clear();
        foreach (var (name, method) in FindCommands(game.GetType(), state.DeveloperBuild))
            state.Commands.Add(name, method.CreateDelegate<Action<KVEntity>>(game));
    }
}
