using System.Reflection;
using System.Runtime.CompilerServices;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Templates;

namespace Glenspire.Engine.UI.Templates;

/// <summary>
/// The component types a screen template may name, each with the factory that adds it. The engine's widgets are
/// registered from the start; the game registers its binding components (by type, or with a factory of its own
/// for settings that need more than member-by-member setting). A name not registered here is looked up in the
/// runtime's template component types and set member by member.
/// </summary>
public sealed class UIComponentRegistry
{
    private static readonly ConditionalWeakTable<ObjectRuntime, UIComponentRegistry> Registries = new();

    private readonly Dictionary<string, Func<ComponentRequest, Component?>> _factories = new(StringComparer.Ordinal);

    public UIComponentRegistry()
    {
        Register<Canvas>();
        Register<CanvasScaler>();
        Register<RectMask>();
        Register<Image>();
        Register<Text>();
        Register<Outline>();
        Register<Button>();
        Register<Slider>();
        Register<InputField>();
        Register<ScrollRect>();
        Register<LayoutElement>();
        Register<LayoutGroup>();
    }

    /// <summary>The registry of a runtime, created on first use.</summary>
    public static UIComponentRegistry Of(ObjectRuntime runtime) => Registries.GetValue(runtime, _ => new UIComponentRegistry());

    /// <summary>Registers (or replaces) a factory under a name.</summary>
    public void Register(string name, Func<ComponentRequest, Component?> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        _factories[name] = factory;
    }

    /// <summary>Registers a component type under its short name: it is added and its settings are set by name.</summary>
    public void Register<T>()
        where T : Component, new() => Register(typeof(T));

    public void Register(Type type)
    {
        ComponentTypes.EnsureCreatable(type);
        Register(type.Name, request =>
        {
            var component = request.Target.AddComponent(type);
            request.Apply(component);
            return component;
        });
    }

    /// <summary>Registers every public concrete component type of an assembly that has a parameterless constructor.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in ComponentTypes.CreatableTypes(assembly))
        {
            Register(type);
        }
    }

    public Func<ComponentRequest, Component?>? Find(string name) => _factories.GetValueOrDefault(name);

    public IEnumerable<string> Names => _factories.Keys;
}
