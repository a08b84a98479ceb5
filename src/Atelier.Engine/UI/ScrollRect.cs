using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>
/// A scrollable view: its <see cref="content"/> moves inside the <see cref="viewport"/> (which clips
/// it) when dragged or scrolled with the wheel, along the enabled axes, kept within bounds unless
/// unrestricted. Normalized positions run from 0 (left, bottom) to 1 (right, top).
/// There is no inertia: the content stops where the finger leaves it.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public sealed class ScrollRectEvent : UIEvent<Vector2>
    {
    }

    ScrollRectEvent _onValueChanged = new();

    [NotCopied] Vector2 _pointerStartLocal;
    [NotCopied] Vector2 _contentStart;
    [NotCopied] bool _dragging;
    [NotCopied] Vector2? _lastReported;

    public RectTransform? content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when none is set.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    /// <summary>Elastic views here behave as clamped ones: there is no spring back.</summary>
    public MovementType movementType { get; set; } = MovementType.Elastic;

    public bool inertia { get; set; }

    public float decelerationRate { get; set; } = 0.135f;

    public float elasticity { get; set; } = 0.1f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 30f;

    public Vector2 velocity { get; set; }

    public ScrollRectEvent onValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ScrollRectEvent();
    }

    RectTransform ViewRect => viewport is { IsAlive: true } v ? v : rectTransform;

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>The content's rectangle in the viewport's local space, and the viewport's own.</summary>
    (Rect View, Rect Content) Bounds()
    {
        var view = ViewRect;
        var viewBounds = view.rect;
        if (content is not { IsAlive: true } c) return (viewBounds, viewBounds);
        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        var inv = view.localToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            RectTransformUtility.InverseTransform2D(inv, new Vector2(corners[i].X, corners[i].Y), out var local);
            corners[i] = new Vector3(local, 0);
        }
        return (viewBounds, RectTransform.BoundsOf(corners));
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalizedPosition(value, 1);
    }

    float GetNormalized(int axis)
    {
        var (view, contentBounds) = Bounds();
        var viewMin = axis == 0 ? view.xMin : view.yMin;
        var contentMin = axis == 0 ? contentBounds.xMin : contentBounds.yMin;
        var hidden = (axis == 0 ? contentBounds.width - view.width : contentBounds.height - view.height);
        if (hidden <= 0.001f) return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / hidden;
    }

    /// <summary>Moves the content so that the view shows the given fraction of what is hidden.</summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (content is not { IsAlive: true } c || float.IsNaN(value)) return;
        var (view, contentBounds) = Bounds();
        var hidden = axis == 0 ? contentBounds.width - view.width : contentBounds.height - view.height;
        var viewMin = axis == 0 ? view.xMin : view.yMin;
        var contentMin = axis == 0 ? contentBounds.xMin : contentBounds.yMin;
        var wantedMin = viewMin - value * hidden;
        var shift = wantedMin - contentMin;
        if (MathF.Abs(shift) < 0.001f) return;
        var p = c.anchoredPosition;
        if (axis == 0) p.X += shift;
        else p.Y += shift;
        SetContentAnchoredPosition(p);
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is not { IsAlive: true } c) return;
        if (!horizontal) position.X = c.anchoredPosition.X;
        if (!vertical) position.Y = c.anchoredPosition.Y;
        if (position == c.anchoredPosition) return;
        c.anchoredPosition = position;
        Report();
    }

    void Report()
    {
        var now = normalizedPosition;
        if (_lastReported == now) return;
        _lastReported = now;
        _onValueChanged.Invoke(now);
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to stay within bounds.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        var (view, contentBounds) = Bounds();
        var offset = Vector2.Zero;
        var min = contentBounds.min + delta;
        var max = contentBounds.max + delta;
        if (horizontal)
        {
            var minOffset = view.xMin - min.X;
            var maxOffset = view.xMax - max.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            var minOffset = view.yMin - min.Y;
            var maxOffset = view.yMax - max.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>Brings the content back within bounds after the layout changed it (run by the toolkit each frame).</summary>
    internal void KeepInBounds()
    {
        if (_dragging || content is not { IsAlive: true } c) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (offset != Vector2.Zero) SetContentAnchoredPosition(c.anchoredPosition + offset);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || content is not { IsAlive: true } c) return;
        // Measured from the press, so the content stays under the finger once the drag threshold is passed.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.pressPosition, out _pointerStartLocal)) return;
        _contentStart = c.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive() || content is not { IsAlive: true } c) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.position, out var local)) return;
        var position = _contentStart + (local - _pointerStartLocal);
        position += CalculateOffset(position - c.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive() || content is not { IsAlive: true } c) return;
        var delta = data.scrollDelta;
        // The wheel turned away from the player shows what lies above: the content moves down.
        delta.Y *= -1;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = c.anchoredPosition + delta * scrollSensitivity;
        position += CalculateOffset(position - c.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    protected internal override void OnDisable() => _dragging = false;
}
