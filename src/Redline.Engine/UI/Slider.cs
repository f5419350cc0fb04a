using System;
using System.Numerics;

namespace Redline.Engine.UI;

/// <summary>
/// A horizontal bar with a value between <see cref="minValue"/> and <see cref="maxValue"/>. The pointer drags it
/// across its own rectangle; it resizes <see cref="fillRect"/> and moves <see cref="handleRect"/> to match.
/// </summary>
public sealed class Slider : Selectable
{
    [SerializeField] float minValueField;
    [SerializeField] float maxValueField = 1f;
    [SerializeField] float valueField;
    [SerializeField] bool wholeNumbersField;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public EventList<float> onValueChanged = new();

    public float minValue
    {
        get => minValueField;
        set { minValueField = value; Set(valueField, true); }
    }

    public float maxValue
    {
        get => maxValueField;
        set { maxValueField = value; Set(valueField, true); }
    }

    public bool wholeNumbers
    {
        get => wholeNumbersField;
        set { wholeNumbersField = value; Set(valueField, true); }
    }

    /// <summary>Clamped to the range (and rounded with wholeNumbers); a change fires onValueChanged.</summary>
    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => Math.Abs(maxValueField - minValueField) < 1e-12f ? 0f : Mathf.InverseLerp(minValueField, maxValueField, valueField);
        set => this.value = Mathf.Lerp(minValueField, maxValueField, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    void Set(float input, bool notify)
    {
        var lo = MathF.Min(minValueField, maxValueField);
        var hi = MathF.Max(minValueField, maxValueField);
        var v = Math.Clamp(input, lo, hi);
        if (wholeNumbersField) v = MathF.Round(v);
        var changed = v != valueField;
        valueField = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        var n = normalizedValue;
        if (fillRect is not null && !fillRect.isDestroyed)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect is not null && !handleRect.isDestroyed)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }

    protected internal override void OnEngineEnable() => UpdateVisuals();

    /// <summary>How far one press of left or right moves the value: one whole number, or a tenth of the range.</summary>
    public float keyStep => wholeNumbersField ? 1f : MathF.Abs(maxValueField - minValueField) * 0.1f;

    internal override bool Step(int direction)
    {
        if (!IsInteractable()) return false;
        value = valueField + direction * keyStep;
        return true;
    }

    internal override void PointerDown(Vector2 screenPosition) => DragTo(screenPosition);
    internal override void PointerDrag(Vector2 screenPosition) => DragTo(screenPosition);

    void DragTo(Vector2 screenPosition)
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        var r = rt.GetScreenRect();
        if (r.width <= 0f) return;
        normalizedValue = Mathf.Clamp01((screenPosition.X - r.x) / r.width);
    }
}
