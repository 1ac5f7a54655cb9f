using System.Numerics;

namespace Contrail.Platform.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum (0 and 1 by default) set by pressing and dragging along the
/// widget; its fill and handle follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private List<Action<float>> valueListeners = new();
    private float value, minValue, maxValue = 1f;

    public UIEvent<float> OnValueChanged => new(this, valueListeners);

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The bar that fills up to the value (its anchors are moved), if any.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The knob placed at the value (its anchors are moved), if any.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>The rectangle the pointer is measured against; the slider's own when none.</summary>
    public RectTransform? DragArea { get; set; }

    public bool WholeNumbers { get; set; }

    public float MinValue { get => minValue; set { if (float.IsFinite(value)) { minValue = value; Set(this.value, true); } } }
    public float MaxValue { get => maxValue; set { if (float.IsFinite(value)) { maxValue = value; Set(this.value, true); } } }

    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value mapped to 0..1 between the minimum and the maximum.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without calling the listeners (restoring saved state).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is not null && FillRect)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (vertical) { if (reversed) min.Y = 1f - t; else max.Y = t; }
            else { if (reversed) min.X = 1f - t; else max.X = t; }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null && HandleRect)
        {
            float at = reversed ? 1f - t : t;
            Vector2 min = vertical ? new Vector2(0f, at) : new Vector2(at, 0f);
            Vector2 max = vertical ? new Vector2(1f, at) : new Vector2(at, 1f);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) FollowPointer(e);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable()) FollowPointer(e);
    }

    private void FollowPointer(PointerEventData e)
    {
        RectTransform? area = DragArea is not null && DragArea ? DragArea : GetComponent<RectTransform>();
        if (area is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.Position, e.PressEventCamera, out Vector2 local)) return;
        Rect r = area.Rect;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float span = vertical ? r.Height : r.Width;
        if (span <= 0f) return;
        float t = vertical ? (local.Y - r.Y) / span : (local.X - r.X) / span;
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = Math.Clamp(t, 0f, 1f);
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        UpdateVisuals();
    }

    protected internal override void OnCopied()
    {
        base.OnCopied();
        valueListeners ??= new();
    }
}
