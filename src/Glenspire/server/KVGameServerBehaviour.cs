using Glenspire.Engine;
using Glenspire.Engine.Objects;

namespace Glenspire.Server;

/// <summary>
/// Drives a server client from the frame loop: each frame it applies finished HTTP work and runs the
/// client's step with the frame's real duration, and it forwards the application's pause and resume.
/// Lives on an object that survives scene loads.
/// </summary>
public sealed class KVGameServerBehaviour : Component
{
    /// <summary>Name of the object that carries the component.</summary>
    public const string ObjectName = "KVGameServerManager";

    /// <summary>The client stepped; <see cref="KVGameServer.Client"/> when not set.</summary>
    public GameServerClient? Client { get; set; }

    /// <summary>Creates the carrying object in <paramref name="runtime"/> for <paramref name="client"/>.</summary>
    public static KVGameServerBehaviour Attach(GameRuntime runtime, GameServerClient client)
    {
        var host = runtime.CreateObject(ObjectName);
        host.KeepAcrossSceneLoads = true;
        var behaviour = host.AddComponent<KVGameServerBehaviour>();
        behaviour.Client = client;
        return behaviour;
    }

    /// <inheritdoc/>
    protected override void OnFrame() => Target()?.Update(Time.UnscaledDeltaTime);

    /// <inheritdoc/>
    protected override void OnAppPause(bool paused) => Target()?.OnAppPause(paused);

    private GameServerClient? Target() => Client ?? (KVGameServer.HasClient ? KVGameServer.Client : null);
}
