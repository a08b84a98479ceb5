using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>
/// A UI rectangle: anchors within the parent's rectangle, a pivot, an anchored position and a size
/// delta, as in the common retained UI toolkits. Its local position follows from those: the pivot
/// sits at the anchor reference point plus the anchored position, so <see cref="Transform.position"/>,
/// <see cref="Transform.TransformPoint"/> and the world corners come out in screen pixels (bottom-left
/// origin, y up) for elements under a screen canvas. The depth of the local position is kept as set.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Edge { Left, Right, Top, Bottom }

    public enum Axis { Horizontal, Vertical }

    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100, 100);
    float _z;

    // Rectangles are asked for many times a frame (layout, drawing, hit tests) and each depends on its
    // parent's: a cached one stays good until any size, anchor, pivot, parent or screen change anywhere.
    static int _epoch;
    static (int W, int H) _screen;
    [NotCopied] int _rectEpoch = -1;
    [NotCopied] Rect _rect;

    public RectTransform() => Invalidate();

    static long _laidOutAt;

    internal static void Invalidate()
    {
        _epoch++;
        _laidOutAt = NextPlacementStamp();
    }

    // A rectangle's place follows from its parent's rectangle and the screen as well as its own fields.
    private protected override long OwnPlacementStamp => Math.Max(base.OwnPlacementStamp, _laidOutAt);

    /// <summary>Moves with every change of a size, anchor, pivot, parent or the screen: the layout is due again.</summary>
    internal static int Epoch => _epoch;

    void SizeChanged()
    {
        Invalidate();
        Moved();
        OnPlacementChanged();
    }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value) return;
            _anchorMin = value;
            SizeChanged();
        }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value) return;
            _anchorMax = value;
            SizeChanged();
        }
    }

    /// <summary>Changing the pivot keeps the anchored position, so the rectangle moves around the pivot.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            _pivot = value;
            SizeChanged();
        }
    }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition != value) Moved();
            _anchoredPosition = value;
            OnPlacementChanged();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, _z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            _z = value.Z;
            Moved();
            OnPlacementChanged();
        }
    }

    /// <summary>The size beyond the span between the anchors (the plain size for point anchors).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            _sizeDelta = value;
            SizeChanged();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            SizeChanged();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            SizeChanged();
        }
    }

    /// <summary>The rectangle in local space: the pivot is at (0, 0).</summary>
    public Rect rect
    {
        get
        {
            if (_screen.W != Screen.width || _screen.H != Screen.height)
            {
                _screen = (Screen.width, Screen.height);
                Invalidate();
            }
            if (_rectEpoch == _epoch) return _rect;
            Rect r;
            if (ScreenCanvas() is { } canvas)
            {
                var s = canvas.ScreenSizeInUnits();
                r = new Rect(-s.X / 2, -s.Y / 2, s.X, s.Y);
            }
            else
            {
                var size = ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
                r = new Rect(-_pivot * size, size);
            }
            _rect = r;
            _rectEpoch = _epoch;
            return r;
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            if (ScreenCanvas() is not null) return new Vector3(Screen.width / 2f, Screen.height / 2f, 0);
            var xy = AnchorReference() + _anchoredPosition;
            return new Vector3(xy, _z);
        }
        set
        {
            if (ScreenCanvas() is not null) return; // the screen places its canvases
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            _z = value.Z;
            Moved();
            OnPlacementChanged();
        }
    }

    /// <summary>Where the pivot would sit with a zero anchored position, in the parent's local space.</summary>
    Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var pr = p.rect;
        return pr.position + pr.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    Vector2 ParentSize() => parent is RectTransform p ? p.rect.size : Vector2.Zero;

    /// <summary>The canvas this rectangle is the screen root of, if it is one.</summary>
    internal Canvas? ScreenCanvas()
    {
        if (parent is RectTransform) return null;
        if (!IsAlive) return null;
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas is null || canvas.renderMode == RenderMode.WorldSpace) return null;
        canvas.SyncRootScale(this);
        return canvas;
    }

    /// <summary>Called by the canvas to keep the stored scale in line with its scale factor.</summary>
    internal void SetRootScale(float s)
    {
        var want = new Vector3(s, s, s);
        if (localScale != want) localScale = want;
    }

    /// <summary>
    /// The depth scale has no visible effect on a rectangle; a zero there (a closed panel) must not make
    /// the placement impossible to invert, so it counts as 1.
    /// </summary>
    protected override Matrix4x4 LocalMatrix()
    {
        var screenRoot = ScreenCanvas() is not null; // first: it brings a canvas's scale up to date
        var s = localScale;
        if (screenRoot) s = new Vector3(s.X, s.Y, 1);
        if (s.Z == 0) s.Z = 1;
        return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
    }

    internal Matrix4x4 GetLocalMatrix() => LocalMatrix();

    /// <summary>
    /// Corners in world space (screen pixels under a screen canvas): bottom-left, top-left, top-right,
    /// bottom-right, the order of the common toolkits.
    /// </summary>
    public void GetWorldCorners(Vector3[] fourCornersArray)
    {
        ArgumentNullException.ThrowIfNull(fourCornersArray);
        if (fourCornersArray.Length < 4) throw new ArgumentException("four corners need an array of at least 4", nameof(fourCornersArray));
        GetLocalCorners(fourCornersArray);
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++) fourCornersArray[i] = Vector3.Transform(fourCornersArray[i], m);
    }

    /// <summary>Corners in local space, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Vector3[] fourCornersArray)
    {
        ArgumentNullException.ThrowIfNull(fourCornersArray);
        if (fourCornersArray.Length < 4) throw new ArgumentException("four corners need an array of at least 4", nameof(fourCornersArray));
        var r = rect;
        fourCornersArray[0] = new Vector3(r.xMin, r.yMin, 0);
        fourCornersArray[1] = new Vector3(r.xMin, r.yMax, 0);
        fourCornersArray[2] = new Vector3(r.xMax, r.yMax, 0);
        fourCornersArray[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The screen-aligned bounds of the world corners (the rectangle itself when nothing is rotated).</summary>
    public Rect GetWorldRect()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return BoundsOf(c);
    }

    internal static Rect BoundsOf(Vector3[] c)
    {
        var x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        var x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        var y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        var y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Makes the size along an axis <paramref name="size"/>, whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        // Size fitters call this every frame with the same size: no change, no invalidation.
        var i = (int)axis;
        var d = _sizeDelta;
        var parentSize = ParentSize();
        var span = i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0) d.X = size - span;
        else d.Y = size - span;
        sizeDelta = d;
    }

    /// <summary>Anchors the rectangle to one parent edge, <paramref name="inset"/> away from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var aMin = _anchorMin;
        var aMax = _anchorMax;
        var sd = _sizeDelta;
        var ap = _anchoredPosition;
        if (axis == 0)
        {
            aMin.X = aMax.X = anchor;
            sd.X = size;
            ap.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = anchor;
            sd.Y = size;
            ap.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y;
        }
        _anchorMin = aMin;
        _anchorMax = aMax;
        _sizeDelta = sd;
        _anchoredPosition = ap;
        SizeChanged();
    }

    internal override void CopyPlacementFrom(Transform source)
    {
        base.CopyPlacementFrom(source);
        if (source is not RectTransform r) return;
        _anchorMin = r._anchorMin;
        _anchorMax = r._anchorMax;
        _pivot = r._pivot;
        _anchoredPosition = r._anchoredPosition;
        _sizeDelta = r._sizeDelta;
        _z = r._z;
        Invalidate();
    }

    protected override void OnParentChanged() => Invalidate();

    // A group places its children: one moved, turned or scaled from outside is put back by the
    // next layout, as when every frame laid everything out.
    protected override void OnPlacementChanged()
    {
        if (parent is RectTransform { IsAlive: true } p && p.gameObject.GetComponent<LayoutGroup>() is not null)
            LayoutRebuilder.InputsChanged();
    }

    /// <summary>Stretches the rectangle over its whole parent (anchors 0 and 1, no offsets).</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        SizeChanged();
    }
}
