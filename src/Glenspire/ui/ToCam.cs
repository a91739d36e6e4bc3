using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;

namespace Glenspire.UI;

/// <summary>
/// Turns its object to look the way the main camera looks, when enabled and every frame. The main camera is the
/// one on the object "SceneCam", else the first camera drawn; without a camera nothing happens.
/// </summary>
public sealed class ToCam : Component
{
    /// <summary>The name of the main camera's object.</summary>
    public const string MainCameraName = "SceneCam";

    protected override void OnEnabled() => Face();

    protected override void OnFrame() => Face();

    private void Face()
    {
        if ((Camera.Find(Runtime, MainCameraName) ?? Camera.AllCameras(Runtime).FirstOrDefault()) is { } camera)
        {
            Transform.Rotation = camera.Transform.Rotation;
        }
    }
}
