using System.Numerics;
using Glenspire.Engine.Collections;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// A view of the scene from its object, looking along the object's forward (+Z) with its up (+Y).
/// It draws the renderers on the layers of <see cref="CullingMask"/>; enabled cameras draw one after
/// another by <see cref="Depth"/> (then creation order). It covers the whole screen, whose size comes
/// from the runtime's app information. Screen points are pixels from the bottom-left corner (y up);
/// a screen point's z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    [ThreadStatic]
    private static SnapshotPool<Camera>? _buffers;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, when not orthographic.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// The window shape (width over height) the view is framed for, or 0 for none. In a window narrower than this
    /// the view grows taller (a wider field of view, a larger orthographic size) so that it still shows the width
    /// it shows at this shape; <see cref="Projection"/> carries the grown sizes. 0 keeps the vertical size at every
    /// window shape.
    /// </summary>
    public float DesignAspect { get; set; }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Bits of the layers drawn (see <see cref="Layers"/>); everything by default.</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Draw order among cameras: lower first, so a higher one draws over it.</summary>
    public float Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.SolidColor;

    /// <summary>
    /// Draw after the screens (the UI canvases) instead of before them, so figures shown inside a
    /// window appear over its panels; such a camera normally clears <see cref="CameraClear.DepthOnly"/>.
    /// </summary>
    public bool DrawOverScreens { get; set; }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public int PixelWidth => Math.Max(1, Runtime.App.ScreenWidth);

    public int PixelHeight => Math.Max(1, Runtime.App.ScreenHeight);

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The camera's projection now, as plain numbers, fitted to the window shape (see <see cref="DesignAspect"/>).</summary>
    public CameraProjection Projection => new(
        Transform.Position,
        Transform.Rotation,
        Orthographic,
        CameraFit.OrthographicSize(OrthographicSize, Aspect, DesignAspect),
        CameraFit.FieldOfView(FieldOfView, Aspect, DesignAspect),
        NearClip,
        FarClip,
        PixelWidth,
        PixelHeight);

    /// <summary>Whether this camera draws objects on that layer.</summary>
    public bool RendersLayer(string layer) => Layers.Contains(CullingMask, layer);

    public Ray ScreenPointToRay(Vector3 screen) => Projection.ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => Projection.ScreenToWorldPoint(screen);

    public Vector3 WorldToScreenPoint(Vector3 world) => Projection.WorldToScreenPoint(world);

    /// <summary>The enabled cameras of a runtime on active objects, in drawing order, in a new list.</summary>
    public static List<Camera> AllCameras(ObjectRuntime runtime)
    {
        var cameras = new List<Camera>();
        AllCameras(runtime, cameras);
        return cameras;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the enabled cameras of a runtime on active objects, in
    /// drawing order: by <see cref="Depth"/>, equal depths in creation order.
    /// </summary>
    public static void AllCameras(ObjectRuntime runtime, List<Camera> results)
    {
        runtime.FindComponents(results);
        results.RemoveAll(c => !c.IsActiveAndEnabled);
        // Insertion sort: stable, allocates nothing, and a scene has a handful of cameras.
        for (var i = 1; i < results.Count; i++)
        {
            var camera = results[i];
            var j = i - 1;
            for (; j >= 0 && results[j].Depth.CompareTo(camera.Depth) > 0; j--)
            {
                results[j + 1] = results[j];
            }
            results[j + 1] = camera;
        }
    }

    /// <summary>The first enabled camera on an active object of that name, or null.</summary>
    public static Camera? Find(ObjectRuntime runtime, string objectName)
    {
        var cameras = Buffers.Rent();
        try
        {
            runtime.FindComponents(cameras);
            foreach (var c in cameras)
            {
                if (c.IsActiveAndEnabled && c.GameObject.Name == objectName)
                {
                    return c;
                }
            }
            return null;
        }
        finally
        {
            Buffers.Return(cameras);
        }
    }

    private static SnapshotPool<Camera> Buffers => _buffers ??= new();
}
