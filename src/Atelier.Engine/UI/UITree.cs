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

    /// <summary>Lays out every active canvas and brings control tints up to date: done before input and before drawing.</summary>
    internal static void Prepare()
    {
        foreach (var canvas in Canvas.ActiveRootCanvases())
        {
            var rt = (RectTransform)canvas.transform;
            rt.ScreenCanvas(); // the window may have changed size: the canvas's scale follows
            LayoutRebuilder.Rebuild(rt);
            RefreshSelectables(canvas.gameObject);
        }
    }

    static void RefreshSelectables(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        foreach (var c in go.Components)
        {
            if (c is Selectable s && s.isActiveAndEnabled) s.RefreshState();
            else if (c is ScrollRect sr && sr.isActiveAndEnabled) sr.KeepInBounds();
        }
        foreach (var child in go.transform.Children.ToArray())
            if (child.IsAlive) RefreshSelectables(child.gameObject);
    }
}
