using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI.Events;

namespace Glenspire.Engine.UI;

/// <summary>
/// A bar filled left to right by its value between <see cref="MinValue"/> and <see cref="MaxValue"/>: the
/// <see cref="FillRect"/> object is stretched from the left to that fraction of its parent, and the
/// <see cref="HandleRect"/> object, when set, sits at it. While usable, pressing or dragging on the slider sets the
/// value from the pointer. Setting the value clamps it to the range and tells the change listeners when it changed.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IPotentialDragHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Value = _value;
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
            UpdateVisuals();
        }
    }

    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? Math.Clamp((_value - _min) / (_max - _min), 0f, 1f) : 0f;
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public GameObject? FillRect
    {
        get;
        set
        {
            field = value;
            UpdateVisuals();
        }
    }

    public GameObject? HandleRect
    {
        get;
        set
        {
            field = value;
            UpdateVisuals();
        }
    }

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerPress(PointerEventData data)
    {
        base.OnPointerPress(data);
        SetFromPointer(data);
    }

    public void OnPotentialDrag(PointerEventData data) => data.UseDragThreshold = false;

    public void OnDrag(PointerEventData data) => SetFromPointer(data);

    protected internal override void OnCreated()
    {
        base.OnCreated();
        UpdateVisuals();
    }

    private void SetFromPointer(PointerEventData data)
    {
        if (!IsUsable)
        {
            return;
        }
        var area = FillRect?.Parent ?? GameObject;
        var rect = UILayout.ScreenRect(area);
        if (rect.Width > 0f)
        {
            NormalizedValue = (data.Position.X - rect.X) / rect.Width;
        }
    }

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }
        if (v == _value)
        {
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect is { } fill)
        {
            var r = fill.Transform.EnsureRect();
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(n, 1f);
            r.AnchoredPosition = Vector2.Zero;
            r.SizeDelta = Vector2.Zero;
        }
        if (HandleRect is { } handle)
        {
            var r = handle.Transform.EnsureRect();
            r.AnchorMin = new Vector2(n, 0f);
            r.AnchorMax = new Vector2(n, 1f);
            r.AnchoredPosition = new Vector2(0f, r.AnchoredPosition.Y);
        }
    }
}
