using Glenspire.Engine;
using Glenspire.Engine.Geometry;

namespace Glenspire.Desktop.Scenes;

/// <summary>What the window adds to the game's scene: the camera over the battle map.</summary>
internal static class GameView
{
    /// <summary>An orthographic camera that frames the whole map from above and in front.</summary>
    public static void Build(GameRuntime runtime) =>
        DemoStage.SceneCamera(runtime, pitch: 52f, yaw: 180f, lift: 0f, size: 150f, background: new Color(0.12f, 0.14f, 0.2f), distance: 700f);
}
