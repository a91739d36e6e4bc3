using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI;

namespace Glenspire.UI;

/// <summary>
/// Gives the screen canvas on its object the scene camera on the object named <see cref="cameraName"/>, once, when
/// the component is created; none when there is no such enabled camera.
/// </summary>
public sealed class CanvasCameraBinder : Component
{
    public string cameraName = "";

    /// <summary>The canvas on the same object.</summary>
    public Canvas? canvas { get; private set; }

    protected override void OnCreated()
    {
        canvas = GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.WorldCamera = string.IsNullOrEmpty(cameraName) ? null : Camera.Find(Runtime, cameraName);
        }
    }
}
