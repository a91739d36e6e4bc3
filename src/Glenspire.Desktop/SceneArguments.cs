using Glenspire.Engine;

namespace Glenspire.Desktop;

/// <summary>What the command line gave the demo scene after its name (<c>--scene NAME ARGUMENT</c>), kept per runtime.</summary>
public static class SceneArguments
{
    /// <summary>The argument of the runtime's scene, or null.</summary>
    public static string? Of(GameRuntime runtime) => runtime.State<Given>().Value;

    /// <summary>Sets the argument the runtime's next scene reads.</summary>
    public static void Set(GameRuntime runtime, string? value) => runtime.State<Given>().Value = value;

    private sealed class Given
    {
        public string? Value { get; set; }
    }
}
