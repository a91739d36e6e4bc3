using System.Numerics;
using Glenspire.Engine.Transforms;
using Glenspire.Framework.Boot;

namespace Glenspire.UI;

/// <summary>
/// Pushes its element outward while the battle camera is zoomed in: at each enabling the element's position (its
/// offset from its anchors, and its depth) is multiplied by "ZoomMax" (global value, the camera's largest view size)
/// over the main camera's current orthographic size, when that factor is above 1; otherwise nothing moves. Each
/// enabling while zoomed multiplies again.
/// </summary>
public sealed class PZUIReactiveRectPos : UIComponent
{
    /// <summary>The global value of the camera's largest view size.</summary>
    public const string ZoomMax = "ZoomMax";

    /// <summary>The element's rectangle.</summary>
    public UIRect? rect;

    public override void AutoBind() => rect ??= UIRects.Of(Transform);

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
            var position = new Vector3(rect!.AnchoredPosition, Transform.LocalPosition.Z) * factor;
            rect.AnchoredPosition = new Vector2(position.X, position.Y);
            Transform.LocalPosition = Transform.LocalPosition with { Z = position.Z };
        }
    }
}
