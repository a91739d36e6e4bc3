using System.Numerics;
using Glenspire.Engine.UI.Events;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// Reports a drag of its element to the game: at the drag's begin, every move and its end it writes the pointer's
/// screen position into its block's session entity under "Drag" ("X", "Y" in pixels, "Z" 0) and sends
/// <see cref="beginCommand"/>, <see cref="dragCommand"/> and <see cref="endCommand"/>. With a
/// <see cref="dragDirection"/> other than <see cref="DragDirection.All"/>, a gesture that starts along the other axis
/// goes to the drag handlers above the element's parent (such as an enclosing scroll view). While the
/// <see cref="comparison"/> (when in use) does not hold, the element does not drag and a running drag ends at once.
/// Ending a drag with an end command deletes "Drag"; without one "Drag" keeps the last position.
/// </summary>
public sealed class KVUIDrag : UIComponent, IDragBeginHandler, IDragHandler, IDragEndHandler
{
    /// <summary>The key of the pointer position below the block's entity.</summary>
    public const string DragKey = "Drag";

    private readonly Action _onChange;

    public KVUIDrag() => _onChange = OnChange;

    public string beginCommand = "";

    public string dragCommand = "";

    public string endCommand = "";

    public DragDirection dragDirection = DragDirection.All;

    /// <summary>The drag-begin handler above the element's parent.</summary>
    public IDragBeginHandler? parentBeginDrag;

    /// <summary>The drag handler above the element's parent.</summary>
    public IDragHandler? parentDrag;

    /// <summary>The drag-end handler above the element's parent.</summary>
    public IDragEndHandler? parentEndDrag;

    /// <summary>The block.</summary>
    public KVUIEntity? sessionEntity;

    /// <summary>Whether dragging is allowed (with its check value in use).</summary>
    public KVValueComparison comparison = new();

    public bool draggable = true;

    /// <summary>The gesture under way goes to the parent handlers.</summary>
    public bool toParent;

    /// <summary>A drag of this element is under way.</summary>
    public bool dragging;

    public override void AutoBind()
    {
        sessionEntity ??= FindEntity();
        if (dragDirection == DragDirection.All || GameObject.Parent is not { } parent)
        {
            return;
        }
        parentBeginDrag ??= parent.GetComponentInParent<IDragBeginHandler>();
        parentDrag ??= parent.GetComponentInParent<IDragHandler>();
        parentEndDrag ??= parent.GetComponentInParent<IDragEndHandler>();
    }

    /// <summary>The change step of the comparison: a drag that is no longer allowed ends at once.</summary>
    public void OnChange()
    {
        if (sessionEntity is null || sessionEntity.session == false)
        {
            return;
        }
        var allowed = comparison.currResult;
        if (draggable && !allowed)
        {
            EndDrag();
        }
        draggable = allowed;
    }

    public void OnDragBegin(PointerEventData data)
    {
        var moved = data.PressDelta;
        toParent = dragDirection switch
        {
            DragDirection.Vertical => MathF.Abs(moved.X) > MathF.Abs(moved.Y),
            DragDirection.Horizontal => MathF.Abs(moved.X) < MathF.Abs(moved.Y),
            _ => false,
        };
        if (toParent || !draggable)
        {
            parentBeginDrag?.OnDragBegin(data);
            return;
        }
        dragging = true;
        WritePosition(data);
        if (comparison.currResult && !string.IsNullOrEmpty(beginCommand))
        {
            Send(beginCommand);
        }
    }

    public void OnDrag(PointerEventData data)
    {
        if (toParent || !draggable)
        {
            parentDrag?.OnDrag(data);
            return;
        }
        WritePosition(data);
        if (comparison.currResult && dragging && !string.IsNullOrEmpty(dragCommand))
        {
            Send(dragCommand);
        }
    }

    public void OnDragEnd(PointerEventData data)
    {
        if (toParent || !draggable)
        {
            parentEndDrag?.OnDragEnd(data);
            return;
        }
        WritePosition(data);
        EndDrag();
    }

    protected override void OnEnabled()
    {
        AutoBind();
        if (comparison.useCheckValue)
        {
            Watch(comparison, sessionEntity?.bindPath ?? "", _onChange);
        }
    }

    private void EndDrag()
    {
        if (!dragging)
        {
            return;
        }
        dragging = false;
        if (string.IsNullOrEmpty(endCommand))
        {
            return;
        }
        Send(endCommand);
        if (sessionEntity is not null)
        {
            sessionEntity.session[DragKey] = false;
        }
        toParent = false;
    }

    private void WritePosition(PointerEventData data)
    {
        if (sessionEntity is not null)
        {
            KVVectorMath.MakeXYZToEntity(sessionEntity.session[DragKey], new Vector3(data.Position, 0f));
        }
    }

    private void Send(string command)
    {
        if (sessionEntity is not null)
        {
            KVGame.Command(command, sessionEntity.session);
        }
    }
}
