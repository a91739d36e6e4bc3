using System.Numerics;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.UI;

/// <summary>
/// Something drawn on a canvas: an image or a text. It is drawn while enabled on an active object, in the
/// canvas's draw order, clipped by the masks above it. With <see cref="RaycastTarget"/> it also takes the pointer:
/// the topmost such graphic under the pointer is where pointer events start.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The authored colour, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// The material it is drawn with; null draws plainly. A grey material (see <see cref="UIMaterials.IsGray"/>)
    /// draws the graphic in grey tones of the same brightness.
    /// </summary>
    public Material? Material { get; set; }

    private bool _raycastTarget = true;

    /// <summary>Whether the graphic takes the pointer (a fully transparent graphic still does).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value)
            {
                return;
            }
            _raycastTarget = value;
            // The hit tests keep a screen's pointer targets while nothing below the screen changes.
            GameObjectOrNull?.MarkSubtreeChanged();
        }
    }

    /// <summary>A multiplier a selectable puts on its target graphic (pressed, highlighted, not usable); white when none.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour it is drawn with: colour times tint, greyed by a grey material.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            if (UIMaterials.IsGray(Material))
            {
                var l = c.Luminance;
                c = new Color(l, l, l, c.A);
            }
            return c;
        }
    }

    /// <summary>The rectangle in screen pixels.</summary>
    public Rect2 ScreenRect => UILayout.ScreenRect(GameObject);

    /// <summary>The root canvas the graphic is on, or null.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>()?.RootCanvas;

    /// <summary>
    /// Whether a screen point hits the graphic, masks not counted. Inside a hit test's walk (<see cref="UIRaycaster"/>)
    /// the rectangle is read through the walk's layout memo, as the layout stands when the walk began.
    /// </summary>
    public virtual bool Contains(Vector2 screenPoint)
    {
        var memo = UIRaycaster.WalkMemo(Runtime);
        return UILayout.Mapping(GameObject, memo).Apply(UILayout.LocalRect(GameObject, memo)).Contains(screenPoint);
    }

    protected internal override void OnCreated() => Transform.EnsureRect();
}
