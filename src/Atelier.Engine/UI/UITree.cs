using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>One element met while walking a canvas: its placement and what the groups and masks above say.</summary>
internal struct UINode
{
    public GameObject Go;
    public RectTransform? Rect;
    public Matrix4x4 World;
    public float Alpha;
    public bool BlocksRaycasts;
    public bool Interactable;
    public bool Clipped;
    public Rect Clip;
}

/// <summary>
/// Walks a canvas in drawing order (parents before children, siblings in order, so later ones are on
/// top), skipping inactive objects, multiplying group opacity and input flags down the tree and
/// narrowing the clip rectangle at masks and scroll viewports. Placement is composed top-down once.
/// </summary>
internal static class UITree
{
    public static void Walk(Canvas canvas, Action<UINode> enter, Action<UINode>? leave = null)
    {
        if (canvas.transform is not RectTransform rt) return;
        Visit(canvas.gameObject, rt, Matrix4x4.Identity, true, 1f, true, true, false, default, null, enter, leave);
    }

    static void Visit(GameObject go, Transform t, Matrix4x4 parentWorld, bool isRoot, float alpha, bool blocks, bool interact, bool clipped, Rect clip,
        List<RectTransform>? viewports, Action<UINode> enter, Action<UINode>? leave)
    {
        if (!go.IsAlive || !go.activeInHierarchy) return;
        var rt = t as RectTransform;
        var world = rt is not null ? rt.GetLocalMatrix() * (isRoot ? Matrix4x4.Identity : parentWorld) : t.localToWorldMatrix;
        foreach (var c in go.Components)
        {
            if (c is not CanvasGroup g || !g.enabled) continue;
            if (g.ignoreParentGroups)
            {
                alpha = g.alpha;
                blocks = g.blocksRaycasts;
                interact = g.interactable;
            }
            else
            {
                alpha *= g.alpha;
                blocks &= g.blocksRaycasts;
                interact &= g.interactable;
            }
        }
        var node = new UINode { Go = go, Rect = rt, World = world, Alpha = alpha, BlocksRaycasts = blocks, Interactable = interact, Clipped = clipped, Clip = clip };
        enter(node);
        if (!go.IsAlive || t.Children.Count == 0)
        {
            leave?.Invoke(node);
            return;
        }

        var clipsChildren = false;
        foreach (var c in go.Components)
        {
            if (c is ScrollRect { enabled: true } scroll)
            {
                var vp = scroll.viewport ?? scroll.rectTransform;
                viewports = viewports is null ? new List<RectTransform> { vp } : new List<RectTransform>(viewports) { vp };
            }
            if (c is Mask { enabled: true } or RectMask2D { enabled: true }) clipsChildren = true;
        }
        if (rt is not null && viewports is not null && viewports.Contains(rt)) clipsChildren = true;
        var childClipped = clipped;
        var childClip = clip;
        if (clipsChildren && rt is not null)
        {
            var bounds = WorldBounds(rt.rect, world);
            childClip = clipped ? clip.Intersect(bounds) : bounds;
            childClipped = true;
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].IsAlive) Visit(children[i].gameObject, children[i], world, false, alpha, blocks, interact, childClipped, childClip, viewports, enter, leave);
        leave?.Invoke(node);
    }

    internal static Rect WorldBounds(Rect local, Matrix4x4 world)
    {
        var c = new Vector3[]
        {
            Vector3.Transform(new Vector3(local.xMin, local.yMin, 0), world),
            Vector3.Transform(new Vector3(local.xMin, local.yMax, 0), world),
            Vector3.Transform(new Vector3(local.xMax, local.yMax, 0), world),
            Vector3.Transform(new Vector3(local.xMax, local.yMin, 0), world),
        };
        return RectTransform.BoundsOf(c);
    }

    // What the layout depends on, as it stood after the last layout: the structure, every size and
    // anchor, what the elements tell the layout (texts, sprites, layout settings) and the screen.
    readonly record struct LayoutState(int Structure, int Sizes, int Inputs, int Width, int Height);

    static LayoutState _laidOut = new(-1, -1, -1, -1, -1);
    static readonly List<Behaviour> Controls = new();
    static int _controlsVersion = -1;

    static LayoutState Current() => new(Hierarchy.Version, RectTransform.Epoch, LayoutRebuilder.InputsVersion, Screen.width, Screen.height);

    /// <summary>
    /// Lays out the active canvases when anything the layout depends on changed since the last time,
    /// and brings control tints up to date: done before input and before drawing. A layout that
    /// itself moved something is run once more on the next call, so that chains settle as they did
    /// when every frame laid everything out.
    /// </summary>
    internal static void Prepare()
    {
        var canvases = Canvas.ActiveRootCanvases();
        // The window may have changed size: each canvas's scale follows.
        foreach (var canvas in canvases) ((RectTransform)canvas.transform).ScreenCanvas();
        var before = Current();
        if (before != _laidOut)
        {
            foreach (var canvas in canvases) LayoutRebuilder.Rebuild((RectTransform)canvas.transform);
            var after = Current();
            _laidOut = after == before ? after : new LayoutState(-1, -1, -1, -1, -1);
        }
        RefreshControls(canvases);
    }

    /// <summary>Forgets the last layout, so that the next preparation lays everything out (a new host).</summary>
    internal static void Reset()
    {
        _laidOut = new LayoutState(-1, -1, -1, -1, -1);
        _controlsVersion = -1;
        Controls.Clear();
    }

    static void RefreshControls(List<Canvas> canvases)
    {
        if (_controlsVersion != Hierarchy.Version)
        {
            _controlsVersion = Hierarchy.Version;
            Controls.Clear();
            foreach (var canvas in canvases) CollectControls(canvas.gameObject);
        }
        for (var i = 0; i < Controls.Count; i++)
        {
            var c = Controls[i];
            if (!c.isActiveAndEnabled) continue;
            if (c is Selectable s) s.RefreshState();
            else if (c is ScrollRect sr) sr.KeepInBounds();
        }
    }

    static void CollectControls(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        foreach (var c in go.Components)
            if (c is Selectable or ScrollRect) Controls.Add((Behaviour)c);
        foreach (var child in go.transform.Children)
            if (child.IsAlive) CollectControls(child.gameObject);
    }
}
