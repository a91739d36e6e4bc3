using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI.Templates;

namespace Glenspire.UI;

/// <summary>Makes the binding components nameable in screen templates.</summary>
public static class UIBindings
{
    /// <summary>Registers every binding component type with the runtime's screen component registry.</summary>
    public static void Register(GameRuntime runtime)
    {
        var registry = UIComponentRegistry.Of(runtime);
        foreach (var type in typeof(UIBindings).Assembly.GetExportedTypes())
        {
            if (type.Namespace == typeof(UIBindings).Namespace && typeof(Component).IsAssignableFrom(type)
                && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                registry.Register(type);
            }
        }
    }
}
