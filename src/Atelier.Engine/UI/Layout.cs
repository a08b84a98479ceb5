using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>A component that tells the layout how big its element wants to be. Negative values mean "no opinion".</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

/// <summary>A component that sets rectangles: its own (a self controller) or its children's (a group).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

public interface ILayoutGroup : ILayoutController
{
}

public interface ILayoutSelfController : ILayoutController
{
}

public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Padding of a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int left { get; set => LayoutRebuilder.Set(ref field, value); }
    public int right { get; set => LayoutRebuilder.Set(ref field, value); }
    public int top { get; set => LayoutRebuilder.Set(ref field, value); }
    public int bottom { get; set => LayoutRebuilder.Set(ref field, value); }
    public int horizontal => left + right;
    public int vertical => top + bottom;

    public RectOffset Clone() => new(left, right, top, bottom);

    public override string ToString() => $"(l:{left}, r:{right}, t:{top}, b:{bottom})";
}

/// <summary>Reads the layout sizes of an element: of its layout components, the highest priority with an opinion wins.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.minWidth, 0);

    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, e => e.minWidth, 0), GetLayoutProperty(rect, e => e.preferredWidth, 0));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.flexibleWidth, 0);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.minHeight, 0);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, e => e.minHeight, 0), GetLayoutProperty(rect, e => e.preferredHeight, 0));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.flexibleHeight, 0);

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        if (rect is null) return 0;
        var result = defaultValue;
        var priority = int.MinValue;
        foreach (var component in rect.gameObject.Components)
        {
            if (component is not ILayoutElement c || !component.IsAlive || component is Behaviour { isActiveAndEnabled: false }) continue;
            var p = c.layoutPriority;
            if (p < priority) continue;
            var v = property(c);
            if (v < 0) continue;
            if (p > priority)
            {
                result = v;
                priority = p;
            }
            else if (v > result)
            {
                result = v;
            }
        }
        return result;
    }
}

/// <summary>Overrides the layout sizes of its element, or takes it out of its parent's layout.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    public bool ignoreLayout { get; set => LayoutRebuilder.Set(ref field, value); }
    public float minWidth { get; set => LayoutRebuilder.Set(ref field, value); } = -1;
    public float minHeight { get; set => LayoutRebuilder.Set(ref field, value); } = -1;
    public float preferredWidth { get; set => LayoutRebuilder.Set(ref field, value); } = -1;
    public float preferredHeight { get; set => LayoutRebuilder.Set(ref field, value); } = -1;
    public float flexibleWidth { get; set => LayoutRebuilder.Set(ref field, value); } = -1;
    public float flexibleHeight { get; set => LayoutRebuilder.Set(ref field, value); } = -1;
    public int layoutPriority { get; set => LayoutRebuilder.Set(ref field, value); } = 1;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}

/// <summary>Sizes its own rectangle to the preferred (or minimum) size of its content.</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit { get; set => LayoutRebuilder.Set(ref field, value); } = FitMode.Unconstrained;

    public FitMode verticalFit { get; set => LayoutRebuilder.Set(ref field, value); } = FitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);

    public void SetLayoutVertical() => Fit(1, verticalFit);

    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}

/// <summary>
/// Runs the layout of a subtree: sizes bottom-up, then rectangles top-down, horizontally first, then
/// vertically (a label's height depends on the width its group gave it). The toolkit runs it over every
/// canvas before input and before drawing whenever something the layout depends on has changed, so
/// marking for rebuild is never needed.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Moves whenever something an element tells the layout changes (a text, a sprite, a layout setting).</summary>
    internal static int InputsVersion { get; private set; }

    internal static void InputsChanged() => InputsVersion++;

    /// <summary>Sets a layout setting; a new value makes the layout due.</summary>
    internal static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        InputsVersion++;
    }

    /// <summary>Lays out <paramref name="layoutRoot"/> and everything under it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        if (!layoutRoot.IsAlive) return;
        Rebuild(layoutRoot);
    }

    internal static void Rebuild(RectTransform root)
    {
        var nodes = new List<RectTransform>();
        Collect(root, nodes);
        if (nodes.Count == 0) return;
        for (var i = nodes.Count - 1; i >= 0; i--) Calculate(nodes[i], horizontal: true);
        foreach (var n in nodes) Control(n, horizontal: true);
        for (var i = nodes.Count - 1; i >= 0; i--) Calculate(nodes[i], horizontal: false);
        foreach (var n in nodes) Control(n, horizontal: false);
    }

    /// <summary>Active rectangles in depth-first order (parents before children).</summary>
    static void Collect(RectTransform rt, List<RectTransform> into)
    {
        if (!rt.gameObject.activeInHierarchy) return;
        into.Add(rt);
        foreach (var c in rt.Children)
            if (c is RectTransform crt && c.IsAlive) Collect(crt, into);
    }

    static void Calculate(RectTransform rt, bool horizontal)
    {
        foreach (var c in rt.gameObject.Components)
        {
            if (c is not LayoutGroup g || !g.isActiveAndEnabled) continue;
            if (horizontal) g.CalculateLayoutInputHorizontal();
            else g.CalculateLayoutInputVertical();
        }
    }

    static void Control(RectTransform rt, bool horizontal)
    {
        var comps = rt.gameObject.Components;
        // Self controllers first: a group lays its children out in the size it ends up with.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController lc || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
                if (lc is ILayoutSelfController != (pass == 0)) continue;
                if (horizontal) lc.SetLayoutHorizontal();
                else lc.SetLayoutVertical();
            }
        }
    }
}

/// <summary>Conversions between screen points and rectangles (screen-space canvases only).</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in the rectangle's local space; false when the placement cannot be inverted.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return InverseTransform2D(rect.localToWorldMatrix, screenPoint, out localPoint);
    }

    /// <summary>The same, with a camera argument for code written against camera-aware toolkits (ignored: canvases are overlays).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out localPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var p) && Contains(rect.rect, p);

    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);

    /// <summary>Inclusive on all edges, so a touch on a shared edge is not lost between two rectangles.</summary>
    internal static bool Contains(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;

    /// <summary>Inverts the 2D part of a placement (the depth is ignored, so a flat depth scale does no harm).</summary>
    internal static bool InverseTransform2D(Matrix4x4 m, Vector2 p, out Vector2 local)
    {
        var det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        var x = p.X - m.M41;
        var y = p.Y - m.M42;
        local = new Vector2((x * m.M22 - y * m.M21) / det, (y * m.M11 - x * m.M12) / det);
        return true;
    }
}
