using System.Numerics;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI;

namespace Glenspire.UI;

/// <summary>
/// Moves its element to a second place while its parent is narrower than <see cref="narrowWidth"/> (in the screen's
/// reference units, so a tall window), and back to the place the screen gave it once the parent is wide again: panels
/// that stand side by side in a wide window stack in a tall one instead of covering each other. Checked every frame.
/// </summary>
public sealed class KVUINarrowPosition : UIComponent
{
    /// <summary>The parent width below which the element takes <see cref="narrowPosition"/>.</summary>
    public float narrowWidth;

    /// <summary>The element's offset from its anchors in a narrow parent.</summary>
    public Vector2 narrowPosition;

    /// <summary>The element's rectangle.</summary>
    public UIRect? rect;

    private Vector2 _widePosition;
    private bool _captured;

    public override void AutoBind() => rect ??= UIRects.Of(Transform);

    /// <summary>Whether the element stands at its narrow place now.</summary>
    public bool IsNarrow { get; private set; }

    protected override void OnEnabled()
    {
        AutoBind();
        if (!_captured && rect is not null)
        {
            _widePosition = rect.AnchoredPosition;
            _captured = true;
        }
        Apply();
    }

    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        if (rect is null || GameObject.Parent is not { } parent)
            return;
        var width = UILayout.Size(parent).X;
        var narrow = width > 0f && width < narrowWidth;
        if (narrow == IsNarrow && rect.AnchoredPosition == (narrow ? narrowPosition : _widePosition))
            return;
        IsNarrow = narrow;
        rect.AnchoredPosition = narrow ? narrowPosition : _widePosition;
    }
}
