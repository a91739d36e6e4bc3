using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Play.Modes;

/// <summary>
/// The base of every play mode. The play-mode manager (<see cref="PlayMode"/>) makes one instance of every concrete
/// mode class per game and keeps it for the whole run, so a mode keeps its state in the session, not in fields.
/// A mode is also its data row: the row of data space "PlayMode" whose id is the mode's class name, copied to
/// session "PlayMode" while the mode runs.
/// </summary>
public abstract class PlayModeInstance
{
    private Dictionary<string, Action<KVEntity>>? _handlers;

    /// <summary>Session "Player": the player's saved state.</summary>
    protected static KVEntity Player => KVGame.session["Player"];

    /// <summary>Session "PlayMode": the current mode's row.</summary>
    protected static KVEntity CurrentMode => KVGame.session["PlayMode"];

    /// <summary>The mode becomes current; <paramref name="context"/> is the switch request.</summary>
    public abstract void OnStart(KVEntity context);

    /// <summary>The already current mode is requested again (next or repeated stage).</summary>
    public abstract void OnContinue(KVEntity context);

    /// <summary>The app returned and the player was reloaded.</summary>
    public abstract void OnResume(KVEntity context);

    /// <summary>A tap on the world at a point in world space.</summary>
    public abstract void OnClick(Vector3 position);

    /// <summary>The back key.</summary>
    public abstract void OnEscape();

    /// <summary>One tick: <paramref name="deltaTime"/> seconds of "Game" time since the previous tick.</summary>
    public abstract void OnUpdate(float deltaTime);

    /// <summary>The app goes to the background or the game stops.</summary>
    public abstract void OnPause();

    /// <summary>The mode stops being current.</summary>
    public abstract void OnEnd();

    /// <summary>
    /// Calls the mode's public operation named <paramref name="eventName"/> (its own or inherited) that takes exactly
    /// one entity, with <paramref name="context"/>. A name without such an operation does nothing. The handlers are
    /// bound once per instance, on the first event. Returns whether the mode answered.
    /// </summary>
    public bool Event(string eventName, KVEntity context)
    {
        _handlers ??= BindHandlers(this);
        if (eventName is null || !_handlers.TryGetValue(eventName, out var handler))
            return false;
        handler(context);
        return true;
    }

    private static Dictionary<string, Action<KVEntity>> BindHandlers(PlayModeInstance mode)
    {
        var methods = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        foreach (var method in mode.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            var parameters = method.GetParameters();
            if (parameters.Length != 1 || parameters[0].ParameterType != typeof(KVEntity) || method.IsGenericMethodDefinition)
                continue;
            // A name hidden by a derived class ("new") answers with the derived operation.
            if (methods.TryGetValue(method.Name, out var known)
                && !(method.DeclaringType?.IsSubclassOf(known.DeclaringType!) ?? false))
                continue;
            methods[method.Name] = method;
        }
        var table = new Dictionary<string, Action<KVEntity>>(StringComparer.Ordinal);
        var target = Expression.Constant(mode);
        foreach (var (name, method) in methods)
        {
            var argument = Expression.Parameter(typeof(KVEntity), "context");
            var call = method.IsStatic ? Expression.Call(method, argument) : Expression.Call(target, method, argument);
            // An operation that returns something is called for its effect; the result is dropped.
            table[name] = Expression.Lambda<Action<KVEntity>>(call, argument).Compile();
        }
        return table;
    }
}
