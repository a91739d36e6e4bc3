using System.Reflection;
using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Framework.Session;

public abstract partial class KVGame
{
    /// <summary>The names of the game object's commands.</summary>
    public static IEnumerable<string> CommandNames => Table.Names;

    private static KVCommandTable Table => KVCommandTable.Of(GameRuntime.Current);

    /// <summary>
    /// Whether this game is a developer build, whose command table also holds the developer-only commands; set by the
    /// boot before the game object is initialised (later changes do not rebuild the table).
    /// </summary>
    public static bool DeveloperBuild
    {
        get => S.DeveloperBuild;
        set => S.DeveloperBuild = value;
    }

    /// <summary>Sets <see cref="DeveloperBuild"/> for the game of <paramref name="runtime"/>.</summary>
    public static void SetDeveloperBuild(GameRuntime runtime, bool developer) => runtime.State<SessionState>().DeveloperBuild = developer;

    /// <summary>
    /// Calls the game object's command of that name with the entity (passed on, not cloned), synchronously.
    /// A name that no command answers logs "Can't Run [name]" and does nothing else.
    /// </summary>
    public static void Command(string commandName, KVEntity entity)
    {
        if (commandName is null || !Table.TryGet(commandName, out var handler))
        {
            KVShared.Log.Error("Can't Run [{0}]", commandName ?? "");
            return;
        }
        handler(entity);
    }

    /// <summary>
    /// The command table of a game object class: its own commands and its handler classes' (see
    /// <see cref="KVCommandTable.Find"/>).
    /// </summary>
    public static IReadOnlyDictionary<string, MethodInfo> FindCommands(Type gameType, bool developer = false) =>
        KVCommandTable.Find(gameType, developer);
}
