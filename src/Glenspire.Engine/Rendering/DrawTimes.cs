namespace Glenspire.Engine.Rendering;

/// <summary>
/// How long the window took to draw the last frame, as its renderer reports it (nothing headless): the world
/// passes, the overlay passes (screens) and the hand-over of the picture (where a software renderer finishes
/// drawing; the wait to show the frame before is counted with it), in milliseconds, and the meshes it drew. For the
/// drawing benchmark.
/// </summary>
public sealed class DrawTimes
{
    /// <summary>The times of a runtime, made empty on first use.</summary>
    public static DrawTimes Of(GameRuntime runtime) => runtime.State<DrawTimes>();

    public double WorldMilliseconds { get; set; }

    public double OverlayMilliseconds { get; set; }

    public double PresentMilliseconds { get; set; }

    /// <summary>Processor time of the game's thread spent drawing the last frame (0 where the system does not tell).</summary>
    public double DrawingProcessorMilliseconds { get; set; }

    /// <summary>Meshes drawn in the last frame.</summary>
    public int MeshDraws { get; set; }

    /// <summary>Faces of the meshes drawn in the last frame.</summary>
    public int MeshFaces { get; set; }

    /// <summary>Meshes on the graphics card after the last frame.</summary>
    public int MeshesLoaded { get; set; }

    /// <summary>Meshes built and uploaded to the graphics card since the window opened.</summary>
    public long MeshUploads { get; set; }
}
