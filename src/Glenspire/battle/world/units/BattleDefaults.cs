using Glenspire.Framework.Boot;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// Finds, once per process in the game's class registry, the class marked <see cref="BattleDefaultAttribute"/> that
/// implements a world interface, and makes instances of it. No such class, or two, is a programming error and throws.
/// </summary>
internal static class BattleDefaults
{
    /// <summary>A new instance of the default class of <typeparamref name="T"/>.</summary>
    public static T Create<T>()
        where T : class => (T)Activator.CreateInstance(Of<T>.Type, nonPublic: true)!;

    private static Type Find(Type service)
    {
        var found = KVClassRegistry.Default.Classes.Select(c => c.Type)
            .Where(t => !t.IsAbstract && service.IsAssignableFrom(t) && t.IsDefined(typeof(BattleDefaultAttribute), false))
            .ToList();
        return found.Count == 1
            ? found[0]
            : throw new InvalidOperationException($"{found.Count} classes are marked as the default {service.Name}; one must be");
    }

    // The class never changes once found, so one lookup serves every runtime.
    private static class Of<T>
    {
        public static readonly Type Type = Find(typeof(T));
    }
}
