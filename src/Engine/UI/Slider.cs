/*
 * Turns pointer presses and drags into a fraction of the rectangle's width, the fraction into a
 * value between two limits, and the value into anchor positions. Pointer input, the limit setters
 * and the value setters all end in SetValue, which clamps, rounds if asked, stores, redraws and
 * then notifies. Interactable and the canvas group gate only the pointer path; code can still set
 * the value.
 */
using System.Numerics;

namespace Tidecall.Engine.UI;

/// <summary>
/// A horizontal value picker: pressing or dragging on its rectangle sets the value from the pointer's x, left
/// end = <see cref="MinValue"/>; the fill rectangle's right anchor and the handle's anchors follow the value.
/// </summary>
public class Slider : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    /// <summary>
    /// Read only while a value is being set, so switching it on leaves the current value alone
    /// until the next set.
    /// </summary>
    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _minValue;
        set
        {
            // The limit is stored first so the value is clamped against it: raising this to 0.5
            // while the value is 0.2 moves the value to 0.5 and raises the event.
            _minValue = value;
            SetValue(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            SetValue(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        // Equal limits would divide by zero, so they count as fraction 0.
        get => _maxValue == _minValue ? 0f : (_value - _minValue) / (_maxValue - _minValue);
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.Position);

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    private void SetFromPointer(Vector2 uiPoint)
    {
        if (!Interactable || !CanvasGroup.AllowsInteraction(GameObject))
        {
            return;
        }
        var rect = GameObject.GetRectTransform();
        var local = rect.InverseTransformPoint(new Vector3(uiPoint, 0f));
        var bounds = rect.Rect;
        // With XMin -100 and width 200, local x -50 gives 0.25; points beyond the ends are clamped
        // by the setter.
        NormalizedValue = bounds.Width <= 0f ? 0f : (local.X - bounds.XMin) / bounds.Width;
    }

    private void SetValue(float value, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the limits are sorted first;
        // they may be reversed, even briefly while both are being changed.
        float low = MathF.Min(_minValue, _maxValue);
        float high = MathF.Max(_minValue, _maxValue);
        value = Math.Clamp(value, low, high);
        if (WholeNumbers)
        {
            value = MathF.Round(value);
        }
        bool changed = value != _value;
        _value = value;
        // Runs even when the value is unchanged, because a moved limit alters the fraction.
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }
}
