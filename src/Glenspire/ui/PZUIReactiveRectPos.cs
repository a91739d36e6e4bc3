using System.Numerics;
using Glenspire.Engine.Transforms;
using Glenspire.Framework.Boot;

namespace Glenspire.UI;

/// <summary>
/// Pushes its element outward while the battle camera is zoomed in: at each enabling the element's position (its
/// offset from its anchors, and its depth) becomes its authored position times "ZoomMax" (global value, the
/// camera's largest view size) over the main camera's current orthographic size, when that factor is above 1. The
/// authored position is the one the element had when first bound, so enabling again while zoomed does not push it
/// further, and at the widest view it goes back to where it was authored.
/// </summary>
public sealed class PZUIReactiveRectPos : UIComponent
{
    /// <summary>The global value of the camera's largest view size.</summary>
    public const string ZoomMax = "ZoomMax";

    private Vector3? _authored;
    private bool _moved;

    /// <summary>The element's rectangle.</summary>
    public UIRect? rect;

    public override void AutoBind()
    {
        rect ??= UIRects.Of(Transform);
        _authored ??= new Vector3(rect.AnchoredPosition, Transform.LocalPosition.Z);
    }

    protected override void OnEnabled()
    {
        AutoBind();
        if (UICameras.Main(Runtime) is not { } camera || camera.OrthographicSize == 0f)
        {
            return;
        }
        var factor = (float)(KVSystem.GetGV(ZoomMax) / camera.OrthographicSize).GetDouble();
        if (factor > 1f)
        {
            Place(_authored!.Value * factor);
            _moved = true;
        }
        else if (_moved)
        {
            Place(_authored!.Value);
            _moved = false;
        }
    }

    private void Place(Vector3 position)
    {
        rect!.AnchoredPosition = new Vector2(position.X, position.Y);
        Transform.LocalPosition = Transform.LocalPosition with { Z = position.Z };
    }
}
