using System.Collections;
using System.Globalization;
using System.Numerics;
using Glenspire.Engine.Routines;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// Binds the scroll view on its object to the session. Each enabling, and each time the flag
/// <see cref="checkValue"/> of the block's entity is set, the view returns to its start (the top or right end, or
/// with <see cref="toMin"/> the bottom or left end) and the flag is cleared. A ratio per axis (a number, or an
/// absolute session path holding one) then places the view, <see cref="LOCATE_DELAY"/> seconds later: the first time
/// a path is placed the content's pivot on that axis becomes the ratio and the path's flag path + "ScrollInit" is
/// set; later placements set the normalized position so the viewport's low edge sits at that fraction of the
/// content. A ratio given as a number has no flag and is placed by the pivot at every refresh. With
/// <see cref="bindingValue"/>, every scroll writes the view's vertical normalized position into the block's entity.
/// </summary>
public sealed class KVUIScrollRect : UIComponent
{
    /// <summary>Seconds between a refresh and its ratio placement.</summary>
    public const float LOCATE_DELAY = 0.1f;

    /// <summary>Appended to a ratio path to form its flag path.</summary>
    public const string InitSuffix = "ScrollInit";

    private readonly Action _onCheck;
    private bool _listening;

    public KVUIScrollRect() => _onCheck = OnCheck;

    /// <summary>Rebuild every screen layout before placing.</summary>
    public bool forceUpdateCanvas;

    /// <summary>The start is the low end (bottom, left) instead of the high end (top, right).</summary>
    public bool toMin;

    /// <summary>Key below the block's entity that receives the vertical normalized position; empty for none.</summary>
    public string bindingValue = "";

    /// <summary>Key below the block's entity of the refresh request flag; empty for none.</summary>
    public string checkValue = "";

    /// <summary>The vertical ratio: a number or an absolute session path; empty for none.</summary>
    public string verticalScrollRatio = "";

    /// <summary>The horizontal ratio: a number or an absolute session path; empty for none.</summary>
    public string horizontalScrollRatio = "";

    /// <summary>The ratio counts from the other end.</summary>
    public bool scrollReversed;

    /// <summary>The block.</summary>
    public KVUIEntity? sessionEntity;

    /// <summary>The scroll view on the same object.</summary>
    public ScrollRect? scrollRect;

    public override void AutoBind()
    {
        sessionEntity ??= FindEntity();
        scrollRect ??= GetComponent<ScrollRect>();
    }

    /// <summary>Puts the view at its start, then runs the ratio placements.</summary>
    public void Refresh()
    {
        if (sessionEntity is not null && !string.IsNullOrEmpty(checkValue))
        {
            sessionEntity.session[checkValue] = false;
        }
        if (forceUpdateCanvas)
        {
            LayoutRebuilder.ForceRebuildAll(Runtime);
        }
        if (scrollRect is null)
        {
            return;
        }
        var start = toMin ? 0f : 1f;
        if (scrollRect.Vertical)
        {
            if (scrollRect.VerticalNormalizedPosition != start)
            {
                scrollRect.VerticalNormalizedPosition = start;
            }
            if (!string.IsNullOrEmpty(verticalScrollRatio))
            {
                PlaceByRatio(1, verticalScrollRatio);
            }
        }
        if (scrollRect.Horizontal)
        {
            if (scrollRect.HorizontalNormalizedPosition != start)
            {
                scrollRect.HorizontalNormalizedPosition = start;
            }
            if (!string.IsNullOrEmpty(horizontalScrollRatio))
            {
                PlaceByRatio(0, horizontalScrollRatio);
            }
        }
    }

    protected override void OnEnabled()
    {
        AutoBind();
        if (sessionEntity is not null && !string.IsNullOrEmpty(checkValue))
        {
            Watch(Utility.CombinePath(sessionEntity.bindPath, checkValue), _onCheck);
        }
        Refresh();
    }

    protected override void OnFirstFrame()
    {
        AutoBind();
        if (_listening || scrollRect is null || sessionEntity is null || string.IsNullOrEmpty(bindingValue))
        {
            return;
        }
        _listening = true;
        scrollRect.OnValueChanged.AddListener(_ =>
        {
            if (scrollRect is not null && sessionEntity is not null)
            {
                sessionEntity.session[bindingValue] = (double)scrollRect.VerticalNormalizedPosition;
            }
        });
    }

    private void OnCheck()
    {
        if (sessionEntity is not null && sessionEntity.session[checkValue] == true)
        {
            Refresh();
        }
    }

    private void PlaceByRatio(int axis, string ratioText)
    {
        string? flagPath = null;
        if (!float.TryParse(ratioText, NumberStyles.Float, CultureInfo.InvariantCulture, out var r))
        {
            r = (float)KVGame.SessionGet(ratioText).GetDouble();
            flagPath = ratioText + InitSuffix;
        }
        if (flagPath is not null && KVGame.SessionGet(flagPath) == true)
        {
            var content = scrollRect!.Content is { } c ? UILayout.Size(c) : Vector2.Zero;
            var viewport = UILayout.Size(scrollRect.ViewportObject);
            float contentSize = axis == 0 ? content.X : content.Y;
            float viewSize = MathF.Abs(axis == 0 ? viewport.X : viewport.Y);
            var position = contentSize / (contentSize - viewSize) * r;
            if (scrollReversed)
            {
                position = 1f - position;
            }
            StartRoutine(SetNormalizedLater(axis, ClampRatio(position)));
            return;
        }
        var pivot = ClampRatio(scrollReversed ? 1f - r : r);
        if (flagPath is not null)
        {
            KVGame.SessionSet(flagPath, true);
        }
        StartRoutine(SetPivotLater(axis, pivot));
    }

    // An infinite ratio (content as large as the view) clamps to its end; NaN goes to the start.
    private static float ClampRatio(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private IEnumerator SetNormalizedLater(int axis, float position)
    {
        yield return new WaitForSeconds(LOCATE_DELAY);
        if (scrollRect is null)
        {
            yield break;
        }
        if (axis == 0)
        {
            scrollRect.HorizontalNormalizedPosition = position;
        }
        else
        {
            scrollRect.VerticalNormalizedPosition = position;
        }
    }

    private IEnumerator SetPivotLater(int axis, float pivot)
    {
        var rect = scrollRect?.Content?.Transform.Rect;
        var before = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        yield return new WaitForSeconds(LOCATE_DELAY);
        if (rect is not null)
        {
            rect.Pivot = axis == 0 ? new Vector2(pivot, before.Y) : new Vector2(before.X, pivot);
        }
    }
}
