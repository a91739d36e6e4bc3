using System.Reflection;

namespace Glenspire.Engine.Objects;

/// <summary>Finds which frame calls a component type overrides.</summary>
internal static class FrameCallsFinder
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static FrameCalls Of(Type type) =>
        (Overrides(type, nameof(Component.OnFirstFrame)) ? FrameCalls.First : FrameCalls.None)
        | (Overrides(type, nameof(Component.OnFrame)) ? FrameCalls.Frame : FrameCalls.None)
        | (Overrides(type, nameof(Component.OnLateFrame)) ? FrameCalls.Late : FrameCalls.None);

    // Anything but the base's own empty method counts as an override, so a doubtful case still gets its calls.
    private static bool Overrides(Type type, string name)
    {
        try
        {
            return type.GetMethod(name, Instance, Type.EmptyTypes) is not { } method || method.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException)
        {
            return true;
        }
    }
}
