using System.Numerics;

namespace Atelier.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree drawn over the screen. A root canvas's rectangle is the whole screen divided
/// by the scale factor (from a <see cref="CanvasScaler"/> on the same object, else 1), centred on the
/// screen and scaled back up, so its children are laid out in reference units and land in pixels.
/// Canvases are drawn in order of <see cref="sortingOrder"/> (ties in hierarchy order); camera-space
/// canvases are drawn as overlays; world-space ones are not drawn by the UI.
/// </summary>
public sealed class Canvas : Behaviour
{
    RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;

    public Canvas() => RectTransform.Invalidate();

    public RenderMode renderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            RectTransform.Invalidate();
            Hierarchy.Changed();
        }
    }

    public int sortingOrder
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            Hierarchy.Changed();
        }
    }

    public float referencePixelsPerUnit { get; set; } = 100;

    public RectTransform rectTransform => UIBehaviour.EnsureRect(gameObject);

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The outermost canvas above (or this one).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            var root = rootCanvas;
            if (!ReferenceEquals(root, this)) return root.scaleFactor;
            return gameObject.GetComponent<CanvasScaler>() is { enabled: true } scaler ? scaler.ComputeScaleFactor() : 1f;
        }
    }

    /// <summary>Brings every canvas's layout and control states up to date now (the toolkit also does it each frame).</summary>
    public static void ForceUpdateCanvases() => UITree.Prepare();

    internal Vector2 ScreenSizeInUnits()
    {
        var s = scaleFactor;
        if (s <= 0) s = 1;
        return new Vector2(Screen.width / s, Screen.height / s);
    }

    internal void SyncRootScale(RectTransform rt) => rt.SetRootScale(scaleFactor);

    protected internal override void Awake()
    {
        if (UIBehaviour.EnsureRect(gameObject).ScreenCanvas() is not null) _ = rectTransform.rect;
    }

    static readonly List<Canvas> Active = new();
    static readonly List<GameObject> Roots = new();
    static int _activeVersion = -1;

    /// <summary>
    /// Active root canvases in drawing order: by sorting order, ties in hierarchy order (the persistent
    /// objects first, then the scene's). The list is shared and gathered again only after the
    /// structure changed; callers read it and do not keep it.
    /// </summary>
    internal static List<Canvas> ActiveRootCanvases()
    {
        if (_activeVersion == Hierarchy.Version) return Active;
        _activeVersion = Hierarchy.Version;
        Active.Clear();
        SceneManager.CollectRoots(Roots);
        foreach (var root in Roots) Collect(root, Active);
        Roots.Clear();
        // Insertion sort is stable: hierarchy order stays among equal sorting orders.
        for (var i = 1; i < Active.Count; i++)
        {
            var c = Active[i];
            var j = i - 1;
            while (j >= 0 && Active[j].sortingOrder > c.sortingOrder)
            {
                Active[j + 1] = Active[j];
                j--;
            }
            Active[j + 1] = c;
        }
        return Active;
    }

    static void Collect(GameObject go, List<Canvas> into)
    {
        if (!go.activeInHierarchy) return;
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null)
        {
            if (canvas.enabled && canvas._renderMode != RenderMode.WorldSpace)
            {
                UIBehaviour.EnsureRect(go);
                into.Add(canvas);
            }
            return;
        }
        foreach (var child in go.transform.Children) Collect(child.gameObject, into);
    }
}

/// <summary>How a canvas maps its reference resolution to the window.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    ScaleMode _mode = ScaleMode.ScaleWithScreenSize;
    Vector2 _reference = new(1920, 1080);
    ScreenMatchMode _match = ScreenMatchMode.MatchWidthOrHeight;
    float _matchWidthOrHeight = 0.5f;
    float _scaleFactor = 1f;

    public CanvasScaler() => RectTransform.Invalidate();

    public ScaleMode uiScaleMode { get => _mode; set { _mode = value; Changed(); } }

    public Vector2 referenceResolution { get => _reference; set { _reference = value; Changed(); } }

    public ScreenMatchMode screenMatchMode { get => _match; set { _match = value; Changed(); } }

    /// <summary>0 follows the width, 1 the height, between them a geometric blend.</summary>
    public float matchWidthOrHeight { get => _matchWidthOrHeight; set { _matchWidthOrHeight = value; Changed(); } }

    /// <summary>The factor in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get => _scaleFactor; set { _scaleFactor = value; Changed(); } }

    /// <summary>The canvas's stored scale follows at once, so that even its plain scale reads right.</summary>
    void Changed()
    {
        RectTransform.Invalidate();
        if (transform is RectTransform rt) rt.ScreenCanvas();
    }

    protected internal override void Awake() => Changed();

    public float referencePixelsPerUnit { get; set; } = 100;

    /// <summary>exp(lerp(ln(w / rw), ln(h / rh), match)) for the window's w × h.</summary>
    internal float ComputeScaleFactor()
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1f;
        var rw = referenceResolution.X > 0 ? referenceResolution.X : 1920;
        var rh = referenceResolution.Y > 0 ? referenceResolution.Y : 1080;
        var kx = Screen.width / rw;
        var ky = Screen.height / rh;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(kx, ky),
            ScreenMatchMode.Shrink => MathF.Max(kx, ky),
            _ => MathF.Exp(MathEx.LerpUnclamped(MathF.Log(kx), MathF.Log(ky), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }
}

/// <summary>
/// Opacity and input of a subtree: alphas multiply down the tree, and input is off when any group on
/// the way up turns it off, unless a group ignores the groups above it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the controls below react to input.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Whether the elements below catch touches; off lets touches through to what lies beneath.</summary>
    public bool blocksRaycasts { get; set; } = true;

    public bool ignoreParentGroups { get; set; }

    /// <summary>The product of the group alphas from <paramref name="go"/> up (stopping at a group that ignores its parents).</summary>
    internal static float AlphaOf(GameObject go)
    {
        var a = 1f;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.Components)
            {
                if (c is not CanvasGroup { enabled: true, IsAlive: true } g) continue;
                a *= g._alpha;
                if (g.ignoreParentGroups) return a;
            }
        }
        return a;
    }

    /// <summary>False when a group on the way up turns interaction off.</summary>
    internal static bool InteractableAt(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.Components)
            {
                if (c is not CanvasGroup { enabled: true, IsAlive: true } g) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
