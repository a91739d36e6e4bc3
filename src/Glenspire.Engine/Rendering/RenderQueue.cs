using Glenspire.Engine.Objects;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// Decides what a frame draws, without drawing: every camera in order (<see cref="Camera.AllCameras"/>)
/// with the drawn renderers on the layers it renders, ordered by their first material's render
/// queue, then sorting order, then creation order. The drawing back end walks the result, once for
/// the cameras drawn before the screens and once for those drawn over them (<see cref="Camera.DrawOverScreens"/>).
/// </summary>
public static class RenderQueue
{
    public static List<CameraPass> Build(GameRuntime runtime, bool overScreens = false)
    {
        var renderers = runtime.FindComponents<Renderer>().Where(r => r.IsDrawn).ToList();
        var passes = new List<CameraPass>();
        foreach (var camera in Camera.AllCameras(runtime).Where(c => c.DrawOverScreens == overScreens))
        {
            var drawn = renderers
                .Select((r, i) => (r, i))
                .Where(p => camera.RendersLayer(p.r.GameObject.Layer))
                .OrderBy(p => p.r.DrawnMaterial(0)?.RenderQueue ?? 0)
                .ThenBy(p => p.r.SortingOrder)
                .ThenBy(p => p.i)
                .Select(p => p.r)
                .ToList();
            passes.Add(new CameraPass(camera, camera.Projection, drawn));
        }
        return passes;
    }
}
