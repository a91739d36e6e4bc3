using Glenspire.Engine;

namespace Glenspire.DevTools;

/// <summary>What the server selector chose for the game about to start: the server base address (null: the program's own).</summary>
public sealed class ServerSelection
{
    public static ServerSelection Of(GameRuntime runtime) => runtime.State<ServerSelection>();

    /// <summary>The base address the game's server client starts with; null when nothing was chosen.</summary>
    public string? BaseAddress { get; set; }
}
