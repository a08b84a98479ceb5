/*
 * Holds a number within a range and mirrors it in the anchors of a fill and a handle. Changes to
 * the value go through Set, which clamps, stores, redraws and, if asked, notifies, in that order.
 * Pointer input takes the path OnPointerDown or OnDrag, UpdateDrag, normalizedValue, value and
 * Set, so dragging obeys the same rules as code that assigns the value. Direction enters only when
 * a fraction is turned into a position or back, so the stored value does not depend on it.
 */
using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider. The fill
/// rectangle stretches from the start to the value and the handle sits at the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public sealed class SliderEvent : UIEvent<float>
    {
    }

    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float _minValue;
    float _maxValue = 1f;
    bool _wholeNumbers;
    float _value;
    SliderEvent _onValueChanged = new();

    /// <summary>
    /// Where the handle was gripped, in the handle's local space; zero when the press landed
    /// elsewhere. UpdateDrag subtracts it so that the handle does not jump to centre itself on the
    /// pointer.
    /// </summary>
    [NotCopied] Vector2 _offset;

    public SliderEvent onValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new SliderEvent();
    }

    public RectTransform? fillRect { get; set; }

    public RectTransform? handleRect { get; set; }

    public Direction direction { get; set; } = Direction.LeftToRight;

    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            // The new bound may push the value, in which case the change actions run. The redraw
            // after it is still needed, because Set returns early on an unchanged value while its
            // fraction moves: 5 in 0 to 10 sits at 0.5, but at 0.25 once the maximum is 20.
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            // Turning this on at 2.6 stores 3 and runs the change actions. Turning it off does not
            // bring the 2.6 back.
            Set(_value, true);
            UpdateVisuals();
        }
    }

    /// <summary>Setting it clamps (and rounds) and runs the change actions when the value changes.</summary>
    public virtual float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal bounds leave no range to divide by, so the fraction is then 0.
        get => MathEx.Approximately(_minValue, _maxValue) ? 0 : MathEx.InverseLerp(_minValue, _maxValue, value);
        set => this.value = MathEx.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    bool ReverseValue => direction is Direction.RightToLeft or Direction.TopToBottom;

    float ClampValue(float input)
    {
        // The bounds may be given in reverse order, and Math.Clamp throws when its lower limit
        // exceeds the upper, so they are sorted first.
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        var v = Math.Clamp(input, lo, hi);
        // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    protected virtual void Set(float input, bool sendCallback)
    {
        var v = ClampValue(input);
        // Compared after clamping, so setting 5 on a slider already at its maximum of 1 does
        // nothing and notifies no one. It also stops a listener that assigns the same value again
        // from looping.
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        // Runs last, so listeners find the value stored and the visuals in place.
        if (sendCallback) _onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value in line with the bounds without running actions. The redraw that
        // follows covers an unchanged value, since assigning fillRect, handleRect or direction
        // does not redraw by itself.
        Set(_value, false);
        UpdateVisuals();
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    void UpdateVisuals()
    {
        var n = normalizedValue;
        var axis = Axis;
        if (fillRect is { IsAlive: true } fill)
        {
            if (fill.gameObject.GetComponent<Image>() is { type: Image.Type.Filled } fillImage)
            {
                fillImage.fillAmount = n;
            }
            else
            {
                var aMin = Vector2.Zero;
                var aMax = Vector2.One;
                // Anchors are fractions of the parent, and the fill grows from the starting side.
                // At 0.25 it spans 0 to 0.25 left to right, but 0.75 to 1 right to left; the other
                // axis stays at full extent.
                if (ReverseValue) Set(ref aMin, axis, 1 - n);
                else Set(ref aMax, axis, n);
                fill.anchorMin = aMin;
                fill.anchorMax = aMax;
            }
        }
        if (handleRect is { IsAlive: true } handle)
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            var at = ReverseValue ? 1 - n : n;
            // Both anchors get the same fraction along the axis, so the handle is pinned to a
            // point there instead of stretching.
            Set(ref aMin, axis, at);
            Set(ref aMax, axis, at);
            handle.anchorMin = aMin;
            handle.anchorMax = aMax;
        }
    }

    static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    /// <summary>The rectangle a press is measured in: the handle's area, else the fill's area, else the slider itself.</summary>
    RectTransform ClickRect() =>
        handleRect?.parent as RectTransform ?? fillRect?.parent as RectTransform ?? rectTransform;

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Returns before the base call, so a press that may not drag neither selects the slider
        // nor marks it as held.
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        // A press on the handle keeps the grip point under the finger; a press elsewhere jumps there.
        if (handleRect is { IsAlive: true } h && RectTransformUtility.RectangleContainsScreenPoint(h, eventData.position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(h, eventData.position, out var local))
            _offset = local;
        else
            UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Tested for each event, so a slider disabled in mid-drag stops following the pointer.
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    void UpdateDrag(PointerEventData e)
    {
        // Normally the parent of the handle or fill, the same rectangle their anchors are
        // fractions of, so a measured fraction puts them under the pointer.
        var clickRect = ClickRect();
        var size = clickRect.rect.size;
        var axis = Axis;
        var length = axis == 0 ? size.X : size.Y;
        // A rectangle without length along the axis gives no fraction and would divide by zero, so
        // the value stays as it is.
        if (length <= 0) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(clickRect, e.position, out var cursor)) return;
        var r = clickRect.rect;
        var p = cursor - _offset - r.position;
        // With a rectangle starting at -100 and 200 long, a cursor at 50 and no offset give 150 /
        // 200 = 0.75; a reversed slider then takes 0.25. Clamping holds the value at an end when
        // the pointer goes past it.
        var t = MathEx.Clamp01((axis == 0 ? p.X : p.Y) / length);
        normalizedValue = ReverseValue ? 1 - t : t;
    }
}
