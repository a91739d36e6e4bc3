using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Framework.Managers;

/// <summary>
/// The base of the game's own managers: their work (<see cref="UpdateManager"/>) runs only while the active
/// scene is "Game" or "Splash"; in any other scene a tick passes without effect (the accumulated time still
/// restarts).
/// </summary>
public abstract class PZManager : KVManager
{
    /// <summary>The scenes in which the game's managers work.</summary>
    public static IReadOnlyList<string> GameScenes { get; } = ["Game", "Splash"];

    /// <summary>Whether a scene of that name lets the game's managers work.</summary>
    public static bool IsGameScene(string? sceneName) => sceneName is "Game" or "Splash";

    /// <summary>Session "Player": the player's account entity (read directly, without the path cache).</summary>
    protected static KVEntity player => KVGame.session["Player"];

    /// <summary>Session "PlayMode": the current play mode's entity.</summary>
    protected static KVEntity CurrentMode => KVGame.session["PlayMode"];

    protected sealed override void OnUpdate()
    {
        if (IsGameScene(GameRuntime.CurrentOrNull?.Scenes.ActiveSceneName))
            UpdateManager();
    }

    /// <summary>The manager's work on a tick in a game scene; <see cref="KVManager.DeltaTime"/> holds its step.</summary>
    protected abstract void UpdateManager();
}
