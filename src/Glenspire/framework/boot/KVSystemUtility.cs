using System.Reflection;

namespace Glenspire.Framework.Boot;

/// <summary>
/// Builds the name-to-handler tables of the game from the class registry (<see cref="KVClassRegistry.Default"/>):
/// instances of every concrete class of a base, tables of them by short class name, and tables of their public
/// operations by class and operation name. The order is the registry's: module, then declared order.
/// A duplicate name is a programming error and throws, leaving the entries added before it.
/// </summary>
public static class KVSystemUtility
{
    /// <summary>Calls the action for every concrete class of the game's registry assignable to the base.</summary>
    public static void ForeachTypeof(Type baseType, Action<string, Type> action) =>
        KVClassRegistry.Default.ForeachTypeof(baseType, action);

    /// <summary>Appends one new instance of every concrete class of <typeparamref name="T"/>, in registry order.</summary>
    public static void CreateInstanceList<T>(List<T> list) where T : class =>
        CreateInstanceList(KVClassRegistry.Default, list);

    /// <inheritdoc cref="CreateInstanceList{T}(List{T})"/>
    public static void CreateInstanceList<T>(KVClassRegistry registry, List<T> list) where T : class =>
        registry.ForeachTypeof(typeof(T), (_, type) => list.Add(Create<T>(type)));

    /// <summary>Adds, for every concrete class of <typeparamref name="T"/>, its short name mapped to one new instance.</summary>
    public static void CreateInstanceDictionary<T>(Dictionary<string, T> table) where T : class =>
        CreateInstanceDictionary(KVClassRegistry.Default, table);

    /// <inheritdoc cref="CreateInstanceDictionary{T}(Dictionary{string, T})"/>
    public static void CreateInstanceDictionary<T>(KVClassRegistry registry, Dictionary<string, T> table) where T : class =>
        registry.ForeachTypeof(typeof(T), (_, type) =>
        {
            if (!table.TryAdd(type.Name, Create<T>(type)))
                throw new InvalidOperationException($"Class name {type.Name} is already registered for {typeof(T).Name}");
        });

    /// <summary>
    /// Adds, for every concrete class of <typeparamref name="T"/>, a table of its public operations (instance and
    /// class-wide, own and inherited) whose parameters are exactly <paramref name="argTypes"/>, by operation name.
    /// </summary>
    public static void CreateMethodInfoDictionary<T>(Dictionary<string, Dictionary<string, MethodInfo>> table, Type[] argTypes) =>
        CreateMethodInfoDictionary<T>(KVClassRegistry.Default, table, argTypes);

    /// <inheritdoc cref="CreateMethodInfoDictionary{T}(Dictionary{string, Dictionary{string, MethodInfo}}, Type[])"/>
    public static void CreateMethodInfoDictionary<T>(KVClassRegistry registry,
        Dictionary<string, Dictionary<string, MethodInfo>> table, Type[] argTypes) =>
        registry.ForeachTypeof(typeof(T), (_, type) =>
        {
            var methods = new Dictionary<string, MethodInfo>();
            foreach (var method in PublicMethods(type))
            {
                if (!CompareLengthAndTypes(method.GetParameters(), argTypes))
                    continue;
                if (!methods.TryAdd(method.Name, method))
                    throw new InvalidOperationException($"Operation {type.Name}.{method.Name} is defined twice for one parameter list");
            }
            if (!table.TryAdd(type.Name, methods))
                throw new InvalidOperationException($"Class name {type.Name} is already registered for {typeof(T).Name}");
        });

    /// <summary>Every public operation of every concrete class of <typeparamref name="T"/>, class by class.</summary>
    public static List<MethodInfo> GetMethods<T>()
    {
        var result = new List<MethodInfo>();
        ForeachTypeof(typeof(T), (_, type) => result.AddRange(PublicMethods(type)));
        return result;
    }

    /// <summary>True when both lists have the same length and each parameter's type is exactly the type at its position.</summary>
    public static bool CompareLengthAndTypes(ParameterInfo[] parameters, Type[] types)
    {
        if (parameters.Length != types.Length)
            return false;
        for (var i = 0; i < types.Length; i++)
        {
            if (parameters[i].ParameterType != types[i])
                return false;
        }
        return true;
    }

    /// <summary>Whether one of the bases of <paramref name="t"/> (not <paramref name="t"/> itself, not the root object type) is <paramref name="inherited"/>.</summary>
    public static bool IsInherited(Type t, Type inherited)
    {
        for (var b = t.BaseType; b is not null && b != typeof(object); b = b.BaseType)
        {
            if (b == inherited)
                return true;
        }
        return false;
    }

    /// <summary>The last base before the root object type; the class itself when it derives from the root directly.</summary>
    public static Type GetRootBaseType(Type t)
    {
        var current = t;
        while (current.BaseType is not null && current.BaseType != typeof(object))
            current = current.BaseType;
        return current;
    }

    private static IEnumerable<MethodInfo> PublicMethods(Type type) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy)
            .Where(m => !m.IsSpecialName);

    private static T Create<T>(Type type) where T : class
    {
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw new InvalidOperationException($"{type.Name} has no constructor without arguments and cannot be registered");
        return (T)Activator.CreateInstance(type)!;
    }
}
