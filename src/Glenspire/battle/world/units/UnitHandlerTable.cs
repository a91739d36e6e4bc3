using System.Reflection;
using Glenspire.Framework.Boot;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// The handler names of one family of classes (unit components or buff kinds), by class name. Event names,
/// including those that come from data, reach code only through such a table.
/// </summary>
public abstract class UnitHandlerTable
{
    /// <summary>The class names in the table.</summary>
    public abstract IEnumerable<string> ClassNames { get; }

    /// <summary>The handler names of a class; empty for an unknown class.</summary>
    public abstract IReadOnlyList<string> NamesOf(string className);
}

/// <summary>
/// Event handlers of one family of classes, built once from the class registry: for each concrete class derived
/// from the family's base, its public operations whose parameters are exactly the family's shape, by operation
/// name, each bound once into a <typeparamref name="THandler"/> delegate so that a call costs no reflection and
/// no argument array. Lifecycle names (<see cref="DataNames.Lifecycle"/>) are left out. The table never changes once built.
/// </summary>
public sealed class UnitHandlerTable<THandler> : UnitHandlerTable
    where THandler : Delegate
{
    private static readonly IReadOnlyDictionary<string, THandler> NoHandlers = new Dictionary<string, THandler>();
    private readonly Dictionary<string, Dictionary<string, THandler>> _handlers = new();
    private readonly Dictionary<string, string[]> _names = new();

    private UnitHandlerTable()
    {
    }

    /// <summary>
    /// Builds the table of <paramref name="family"/>'s classes in the registry; <paramref name="bind"/> turns one
    /// class's operation into its handler. The operations are those of
    /// <see cref="KVSystemUtility.CreateMethodInfoDictionary{T}(KVClassRegistry, Dictionary{string, Dictionary{string, MethodInfo}}, Type[])"/>.
    /// </summary>
    public static UnitHandlerTable<THandler> Build<TFamily>(KVClassRegistry registry, Type[] shape, Func<Type, MethodInfo, THandler> bind)
    {
        var methods = new Dictionary<string, Dictionary<string, MethodInfo>>();
        KVSystemUtility.CreateMethodInfoDictionary<TFamily>(registry, methods, shape);
        var types = new Dictionary<string, Type>();
        registry.ForeachTypeof(typeof(TFamily), (_, type) => types[type.Name] = type);
        var table = new UnitHandlerTable<THandler>();
        foreach (var (className, byName) in methods)
        {
            var handlers = new Dictionary<string, THandler>(byName.Count);
            foreach (var (name, method) in byName)
            {
                // A lifecycle operation is never an event handler, whatever its parameters.
                if (!DataNames.Lifecycle.Contains(name))
                    handlers.Add(name, bind(types[className], method));
            }
            table._handlers.Add(className, handlers);
            table._names.Add(className, handlers.Keys.ToArray());
        }
        return table;
    }

    public override IEnumerable<string> ClassNames => _handlers.Keys;

    public override IReadOnlyList<string> NamesOf(string className) => _names.GetValueOrDefault(className) ?? [];

    /// <summary>The handlers of a class by event name; empty for an unknown class.</summary>
    public IReadOnlyDictionary<string, THandler> HandlersOf(string className) =>
        _handlers.TryGetValue(className, out var byName) ? byName : NoHandlers;

    /// <summary>The handler of that name of the class, or null.</summary>
    public THandler? Find(string className, string handlerName) =>
        _handlers.TryGetValue(className, out var byName) ? byName.GetValueOrDefault(handlerName) : null;
}
