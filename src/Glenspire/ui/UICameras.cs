using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI;

namespace Glenspire.UI;

/// <summary>The cameras screen elements measure the world with.</summary>
internal static class UICameras
{
    /// <summary>The main camera: the one on the object "SceneCam", else the first camera drawn, or null.</summary>
    public static Camera? Main(ObjectRuntime runtime) =>
        Camera.Find(runtime, ToCam.MainCameraName) ?? Camera.AllCameras(runtime).FirstOrDefault();

    /// <summary>The camera of the element's screen (its canvas's world camera), else the main camera.</summary>
    public static Camera? Of(GameObject element) =>
        element.GetComponentInParent<Canvas>()?.RootCanvas.WorldCamera is { IsDestroyed: false } camera ? camera : Main(element.Runtime);
}
