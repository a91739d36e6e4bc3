using System.Reflection;
using Glenspire.Framework.Boot;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// Event handlers of one family of classes (unit components or buff kinds), built once from the class
/// registry: for each concrete class derived from the family's base, its public operations whose parameters
/// are exactly the family's shape, by operation name. Event names, including those that come from data,
/// reach code only through such a table.
/// </summary>
public sealed class UnitHandlerTable
{
    private static readonly string[] NoNames = [];
    private readonly Dictionary<string, Dictionary<string, MethodInfo>> _methodInfos = new();
    private readonly Dictionary<string, string[]> _methodNames = new();

    private UnitHandlerTable()
    {
    }

    /// <summary>Builds the table of <typeparamref name="T"/>'s classes in the registry.</summary>
    public static UnitHandlerTable Build<T>(KVClassRegistry registry, Type[] shape)
    {
        var table = new UnitHandlerTable();
        KVSystemUtility.CreateMethodInfoDictionary<T>(registry, table._methodInfos, shape);
        foreach (var (className, methods) in table._methodInfos)
            table._methodNames[className] = methods.Keys.ToArray();
        return table;
    }

    /// <summary>The class names in the table.</summary>
    public IEnumerable<string> ClassNames => _methodInfos.Keys;

    /// <summary>The handler names of a class; empty for an unknown class.</summary>
    public IReadOnlyList<string> NamesOf(string className) => _methodNames.GetValueOrDefault(className) ?? NoNames;

    /// <summary>The handler of that name of the class, or null.</summary>
    public MethodInfo? Find(string className, string handlerName) =>
        _methodInfos.TryGetValue(className, out var byName) ? byName.GetValueOrDefault(handlerName) : null;
}
