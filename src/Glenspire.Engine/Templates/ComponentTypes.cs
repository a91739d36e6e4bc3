using System.Reflection;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.Templates;

/// <summary>
/// Component types by name, for JSON templates: each registered type answers to its short name and its full name.
/// Filled by explicit registration or one scan of an assembly at start.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    public void Register<T>()
        where T : Component, new() => Register(typeof(T));

    public void Register(Type type)
    {
        EnsureCreatable(type);
        _byName[type.Name] = type;
        _byName[type.FullName ?? type.Name] = type;
    }

    /// <summary>Registers every public concrete component type of the assembly that has a parameterless constructor.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in CreatableTypes(assembly))
        {
            Register(type);
        }
    }

    public Type? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Throws unless <paramref name="type"/> is a concrete component type with a parameterless constructor.</summary>
    internal static void EnsureCreatable(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type with a parameterless constructor.", nameof(type));
        }
    }

    /// <summary>The public concrete component types of the assembly that have a parameterless constructor and no open type parameters.</summary>
    internal static IEnumerable<Type> CreatableTypes(Assembly assembly) => assembly.GetExportedTypes()
        .Where(type => typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters && type.GetConstructor(Type.EmptyTypes) is not null);
}
