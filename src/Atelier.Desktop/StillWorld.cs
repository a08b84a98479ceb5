using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;

namespace Atelier.Desktop;

/// <summary>The three passes of the world's drawing order (see <see cref="WorldDrawer"/>).</summary>
internal enum DrawPass
{
    /// <summary>No image, or an image that promises to be opaque: nearest first, without blending.</summary>
    Opaque,
    /// <summary>Images with transparent pixels: farthest first, blended, writing depth.</summary>
    Solid,
    /// <summary>A tint below full alpha: by sort order, then farthest first, without writing depth.</summary>
    SeeThrough,
}

/// <summary>
/// Which of the world's renderers stand still, so that they can be drawn once into a kept image
/// (colour and depth), and which must be drawn every frame over it. The window's drawer asks once a
/// frame; nothing here touches the GPU, so the rules are tested without a window.
/// <para>
/// A renderer has changed when anything it shows changed: its place in the world, mesh, tint,
/// lighting, texture (the image, its pixels, filter or wrap), sort order or visibility. The kept
/// image holds every visible renderer that has been still for <see cref="SettleSeconds"/> (at the
/// first drawing, all of them). It is drawn again when the view changes (camera, window size,
/// lights), when anything in it changes or goes, when a blended renderer in it would have to be
/// drawn over a live one, and now and then to take in live renderers that came to rest.
/// </para>
/// <para>
/// The kept image followed by the live renderers in their usual order makes the usual picture:
/// under the depth test opaque surfaces come out the same in any order, and a blended kept renderer
/// that a live one overlaps on screen without lying wholly in front of it is drawn live instead, in
/// its place in the order (and so is any blended kept one that such a renderer overlaps in turn).
/// </para>
/// </summary>
internal sealed class StillWorld
{
    /// <summary>How long a renderer is still before the next drawing of the kept image takes it in.</summary>
    public const double SettleSeconds = 1.0;

    /// <summary>How long live renderers are still before the kept image is drawn again just to take them in.</summary>
    public const double FoldInSeconds = 5.0;

    /// <summary>
    /// The share of the screen that live renderers at rest must cover for a drawing of the kept image
    /// just to take them in: a few small figures cost less each frame than the drawing and the one
    /// after it, when they walk on.
    /// </summary>
    public const float FoldInShare = 0.1f;

    const double NeverChanged = double.NegativeInfinity;

    /// <summary>Where the window looks from, and everything else that changes every pixel of the world.</summary>
    public readonly record struct View(
        Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far, bool Orthographic, float OrthographicSize,
        int Width, int Height, Color Background)
    {
        public static View Of(CameraSnapshot s, int width, int height) => new(
            s.Position, s.Rotation, s.FieldOfView, Math.Max(0.001f, s.NearClipPlane), Math.Max(Math.Max(0.001f, s.NearClipPlane) + 0.01f, s.FarClipPlane),
            s.Orthographic, s.OrthographicSize, width, height, s.Background.WithAlpha(1));

        public float Aspect => Width / (float)Math.Max(1, Height);
        public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
        public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    }

    /// <summary>One frame's answer: what to draw into the kept image (when it is drawn again) and what to draw over it.</summary>
    public sealed class Frame
    {
        /// <summary>The kept image is drawn again this frame, from <see cref="Still"/>.</summary>
        public bool Redraw { get; internal set; }

        /// <summary>The world shows something else than in the last frame.</summary>
        public bool Changed { get; internal set; }

        /// <summary>Why the kept image is drawn again (for the log), or null.</summary>
        public string? Reason { get; internal set; }

        /// <summary>The kept image's renderers by pass, in drawing order; filled when <see cref="Redraw"/> is set.</summary>
        public readonly List<Renderer>[] Still = [new(), new(), new()];

        /// <summary>The renderers drawn over the kept image this frame, by pass, in drawing order.</summary>
        public readonly List<Renderer>[] Live = [new(), new(), new()];

        public int LiveCount => Live[0].Count + Live[1].Count + Live[2].Count;
    }

    sealed class Tracked
    {
        public Tracked(Renderer renderer, long order)
        {
            Renderer = renderer;
            Order = order;
        }

        public readonly Renderer Renderer;
        /// <summary>When it was first seen: distance ties are broken by it, the same way every frame.</summary>
        public readonly long Order;
        public long Placement;
        public Matrix4x4 World;
        public PrimitiveType Mesh;
        public int SortingOrder;
        public Material? Material;
        public Texture2D? Texture;
        public int TextureVersion, TextureWidth, TextureHeight;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public bool MipMaps, TextureOpaque;
        public Color Color;
        public bool Lit;
        public Vector2 UvScale, UvOffset;

        public DrawPass Pass;
        public bool Visible;
        public bool InView;
        public float Distance;
        public double ChangedAt = NeverChanged;
        public int SeenFrame;
        public bool Kept;
        public bool Entangled;

        // The box's corners in the world and its rectangle on screen (normalized device coordinates),
        // for the overlap tests; made when first needed after a change of the renderer or the view.
        public readonly Vector3[] Corners = new Vector3[8];
        public Vector4 ScreenRect;
        public bool GeometryValid;
    }

    readonly Dictionary<Renderer, Tracked> _tracked = new(ReferenceEqualityComparer.Instance);
    readonly List<Tracked> _gone = new();
    readonly List<Tracked> _liveNow = new();
    readonly List<Tracked> _blendedKept = new();
    readonly Frame _frame = new();
    View _view;
    ViewVolume _volume;
    int _lights;
    bool _haveImage;
    double _drawnAt;
    int _frameNumber;
    long _nextOrder;

    /// <summary>How many times the kept image has been drawn (for the log and tests).</summary>
    public int Redraws { get; private set; }

    /// <summary>Forgets the kept image: the next frame draws it again (a lost or remade target).</summary>
    public void Invalidate() => _haveImage = false;

    /// <summary>
    /// Looks at this frame's renderers and says what to draw. <paramref name="lightsVersion"/> changes
    /// whenever the lighting does; <paramref name="now"/> is a clock in seconds.
    /// </summary>
    public Frame Update(View view, int lightsVersion, IReadOnlyList<Renderer> renderers, double now)
    {
        _frameNumber++;
        var frame = _frame;
        frame.Redraw = false;
        frame.Changed = false;
        frame.Reason = null;
        foreach (var list in frame.Live) list.Clear();

        var viewChanged = !_haveImage || view != _view || lightsVersion != _lights;
        if (viewChanged)
        {
            frame.Reason = !_haveImage ? "first drawing" : view != _view ? "the view changed" : "the lights changed";
            _view = view;
            _lights = lightsVersion;
            _volume = new ViewVolume(view);
        }
        var stale = false;
        var changed = viewChanged;

        foreach (var r in renderers)
        {
            if (!_tracked.TryGetValue(r, out var t))
            {
                t = new Tracked(r, _nextOrder++);
                _tracked.Add(r, t);
                Capture(t);
                Place(t);
                if (t.Visible && t.InView) changed = true;
            }
            else if (Differs(t))
            {
                var wasShown = t.Visible && t.InView;
                Capture(t);
                Place(t);
                t.ChangedAt = now;
                if (wasShown || (t.Visible && t.InView))
                {
                    changed = true;
                    if (t.Kept) stale = true;
                }
            }
            else if (viewChanged) Place(t);
            t.SeenFrame = _frameNumber;
        }
        foreach (var t in _tracked.Values)
        {
            if (t.SeenFrame == _frameNumber) continue;
            _gone.Add(t);
            if (t.Kept) stale = true;
            if (t.Visible && t.InView) changed = true;
        }
        foreach (var t in _gone) _tracked.Remove(t.Renderer);
        _gone.Clear();
        if (stale) frame.Reason ??= "a kept object changed";

        var redraw = viewChanged || stale;
        if (!redraw)
        {
            CollectLive();
            if (NewlyEntangled() is { } why)
            {
                redraw = true;
                frame.Reason = why;
            }
            else if (now - _drawnAt >= FoldInSeconds && RestingShare(now) >= FoldInShare)
            {
                redraw = true;
                frame.Reason = "live objects came to rest";
            }
        }

        if (redraw)
        {
            Classify(now);
            _haveImage = true;
            _drawnAt = now;
            Redraws++;
            changed = true;
        }
        foreach (var t in _liveNow) frame.Live[(int)t.Pass].Add(t.Renderer);
        foreach (var list in frame.Live) SortPass(list);
        frame.Redraw = redraw;
        frame.Changed = changed;
        return frame;
    }

    /// <summary>The share of the screen covered by the rectangles of live renderers still for <see cref="FoldInSeconds"/>.</summary>
    float RestingShare(double now)
    {
        var share = 0f;
        foreach (var t in _liveNow)
        {
            if (t.Entangled || now - t.ChangedAt < FoldInSeconds) continue;
            Geometry(t);
            var r = Vector4.Clamp(t.ScreenRect, new Vector4(-1), new Vector4(1));
            share += (r.Z - r.X) * (r.W - r.Y) / 4;
        }
        return share;
    }

    /// <summary>The renderers shown that are not in the kept image.</summary>
    void CollectLive()
    {
        _liveNow.Clear();
        foreach (var t in _tracked.Values)
            if (t.Visible && t.InView && !t.Kept) _liveNow.Add(t);
    }

    /// <summary>Decides what goes into the kept image: the still renderers, less the blended ones a live one overlaps.</summary>
    void Classify(double now)
    {
        _liveNow.Clear();
        _blendedKept.Clear();
        foreach (var list in _frame.Still) list.Clear();
        foreach (var t in _tracked.Values)
        {
            t.Entangled = false;
            t.Kept = t.Visible && t.InView && now - t.ChangedAt >= SettleSeconds;
            if (!(t.Visible && t.InView)) continue;
            if (!t.Kept) _liveNow.Add(t);
            else if (t.Pass != DrawPass.Opaque) _blendedKept.Add(t);
        }
        // A blended renderer drawn live may in turn overlap kept blended ones: repeat until none is left.
        for (var i = 0; i < _liveNow.Count; i++)
        {
            var live = _liveNow[i];
            for (var k = _blendedKept.Count - 1; k >= 0; k--)
            {
                var kept = _blendedKept[k];
                if (!MustFollow(kept, live)) continue;
                kept.Kept = false;
                kept.Entangled = true;
                _blendedKept.RemoveAt(k);
                _liveNow.Add(kept);
            }
        }
        foreach (var t in _tracked.Values)
            if (t.Kept) _frame.Still[(int)t.Pass].Add(t.Renderer);
        foreach (var list in _frame.Still) SortPass(list);
    }

    /// <summary>A blended kept renderer that a live one now overlaps on screen without lying wholly in front of it.</summary>
    string? NewlyEntangled()
    {
        if (_liveNow.Count == 0) return null;
        foreach (var kept in _tracked.Values)
        {
            if (!kept.Kept || kept.Pass == DrawPass.Opaque) continue;
            foreach (var live in _liveNow)
                if (MustFollow(kept, live)) return "a live object overlaps a blended kept one";
        }
        return null;
    }

    /// <summary>
    /// Whether blended <paramref name="kept"/>, drawn before <paramref name="live"/>, could show
    /// differently than in the usual order: their screen rectangles overlap and no face of the kept
    /// one's box has the live one and the eye wholly on its outer side.
    /// </summary>
    bool MustFollow(Tracked kept, Tracked live)
    {
        Geometry(kept);
        Geometry(live);
        if (!Overlap(kept.ScreenRect, live.ScreenRect)) return false;
        return !InFront(live.Corners, kept.Corners);
    }

    static bool Overlap(Vector4 a, Vector4 b) => a.X <= b.Z && b.X <= a.Z && a.Y <= b.W && b.Y <= a.W;

    /// <summary>Whether the box <paramref name="front"/> lies wholly on the eye's side of one of the faces of box <paramref name="behind"/>.</summary>
    bool InFront(Vector3[] front, Vector3[] behind)
    {
        var centre = Vector3.Zero;
        foreach (var c in behind) centre += c / 8;
        foreach (var (a, b, c) in BoxFaces)
        {
            var p = behind[a];
            var n = Vector3.Cross(behind[b] - p, behind[c] - p);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            // Outward, away from the box's centre; the one face of a flat box (a quad) has two sides.
            var outward = Vector3.Dot(n, p - centre);
            if (outward < 0) n = -n;
            if (WhollyBefore(front, n, p) || (MathF.Abs(outward) <= 1e-6f && WhollyBefore(front, -n, p))) return true;
        }
        return false;
    }

    /// <summary>Whether the eye and every corner lie on the side of the plane (through <paramref name="p"/>) that <paramref name="normal"/> points to.</summary>
    bool WhollyBefore(Vector3[] corners, Vector3 normal, Vector3 p)
    {
        var eyeSide = _view.Orthographic ? -Vector3.Dot(normal, _view.Forward) : Vector3.Dot(normal, _view.Position - p);
        if (eyeSide <= 1e-6f) return false;
        foreach (var c in corners)
            if (Vector3.Dot(normal, c - p) < -1e-4f) return false;
        return true;
    }

    // Three corners of each face of a box whose corner i has x from bit 0, y from bit 1, z from bit 2.
    static readonly (int A, int B, int C)[] BoxFaces = [(0, 2, 4), (1, 3, 5), (0, 1, 4), (2, 3, 6), (0, 1, 2), (4, 5, 6)];

    void Geometry(Tracked t)
    {
        if (t.GeometryValid) return;
        t.GeometryValid = true;
        var b = MeshData.Get(t.Mesh).bounds;
        for (var i = 0; i < 8; i++)
        {
            var local = b.center + new Vector3((i & 1) != 0 ? b.extents.X : -b.extents.X, (i & 2) != 0 ? b.extents.Y : -b.extents.Y, (i & 4) != 0 ? b.extents.Z : -b.extents.Z);
            t.Corners[i] = Vector3.Transform(local, t.World);
        }
        t.ScreenRect = ScreenRectOf(t.Corners);
    }

    /// <summary>The box's rectangle in normalized device coordinates (-1 to 1), the whole screen when it reaches behind the eye.</summary>
    Vector4 ScreenRectOf(Vector3[] corners)
    {
        var inverse = Quaternion.Inverse(_view.Rotation);
        var f = 1f / MathF.Tan(Math.Clamp(_view.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        var aspect = _view.Aspect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in corners)
        {
            var c = Vector3.Transform(corner - _view.Position, inverse);
            float x, y;
            if (_view.Orthographic)
            {
                var h = MathF.Max(_view.OrthographicSize, 1e-6f);
                (x, y) = (c.X / (h * aspect), c.Y / h);
            }
            else
            {
                if (c.Z < _view.Near) return new Vector4(-1, -1, 1, 1);
                (x, y) = (c.X * f / aspect / c.Z, c.Y * f / c.Z);
            }
            (x0, y0, x1, y1) = (MathF.Min(x0, x), MathF.Min(y0, y), MathF.Max(x1, x), MathF.Max(y1, y));
        }
        // A pixel's margin: rasterizing may touch the pixels a rectangle's edge passes through.
        var mx = 2f / Math.Max(1, _view.Width);
        var my = 2f / Math.Max(1, _view.Height);
        return new Vector4(x0 - mx, y0 - my, x1 + mx, y1 + my);
    }

    void SortPass(List<Renderer> list)
    {
        if (list.Count < 2) return;
        var pass = _tracked[list[0]].Pass;
        list.Sort((a, b) =>
        {
            var ta = _tracked[a];
            var tb = _tracked[b];
            var c = pass switch
            {
                DrawPass.Opaque => ta.Distance.CompareTo(tb.Distance),
                DrawPass.Solid => tb.Distance.CompareTo(ta.Distance),
                _ => ta.SortingOrder != tb.SortingOrder ? ta.SortingOrder.CompareTo(tb.SortingOrder) : tb.Distance.CompareTo(ta.Distance),
            };
            return c != 0 ? c : ta.Order.CompareTo(tb.Order);
        });
    }

    /// <summary>Where the renderer is for this view: in it or not, and how far.</summary>
    void Place(Tracked t)
    {
        t.GeometryValid = false;
        var bounds = Bounds.Transform(MeshData.Get(t.Mesh).bounds, t.World);
        t.InView = !_volume.Misses(bounds);
        t.Distance = Vector3.DistanceSquared(bounds.center, _view.Position);
    }

    static bool Differs(Tracked t)
    {
        var r = t.Renderer;
        var placement = r.transform.placementVersion;
        if (placement != t.Placement)
        {
            t.Placement = placement;
            // A placement set again to the same value moves nothing.
            if (r.localToWorldMatrix != t.World) return true;
        }
        var m = r.material;
        if (r.mesh != t.Mesh || r.sortingOrder != t.SortingOrder || !ReferenceEquals(m, t.Material) || !ReferenceEquals(m.mainTexture, t.Texture) ||
            m.color != t.Color || m.lit != t.Lit || m.mainTextureScale != t.UvScale || m.mainTextureOffset != t.UvOffset)
            return true;
        if (t.Texture is not { } tex) return false;
        return tex.Version != t.TextureVersion || tex.width != t.TextureWidth || tex.height != t.TextureHeight || tex.filterMode != t.Filter ||
            tex.wrapMode != t.Wrap || tex.useMipMaps != t.MipMaps || tex.isOpaque != t.TextureOpaque;
    }

    static void Capture(Tracked t)
    {
        var r = t.Renderer;
        t.Placement = r.transform.placementVersion;
        t.World = r.localToWorldMatrix;
        t.Mesh = r.mesh;
        t.SortingOrder = r.sortingOrder;
        var m = r.material;
        t.Material = m;
        t.Texture = m.mainTexture;
        t.Color = m.color;
        t.Lit = m.lit;
        t.UvScale = m.mainTextureScale;
        t.UvOffset = m.mainTextureOffset;
        if (t.Texture is { } tex)
        {
            (t.TextureVersion, t.TextureWidth, t.TextureHeight) = (tex.Version, tex.width, tex.height);
            (t.Filter, t.Wrap, t.MipMaps, t.TextureOpaque) = (tex.filterMode, tex.wrapMode, tex.useMipMaps, tex.isOpaque);
        }
        t.Visible = t.Color.a > 0f;
        t.Pass = PassOf(t.Color, t.Texture);
    }

    /// <summary>The pass a renderer of this tint and image is drawn in.</summary>
    public static DrawPass PassOf(Color tint, Texture2D? texture) =>
        tint.a < 0.999f ? DrawPass.SeeThrough : texture is null or { isOpaque: true } ? DrawPass.Opaque : DrawPass.Solid;
}

/// <summary>
/// What a camera sees, for telling which renderers it cannot see: each renderer's box is taken as
/// the sphere around it, so that the test errs only towards drawing.
/// </summary>
internal readonly struct ViewVolume
{
    readonly Vector3 _eye, _forward, _right, _up;
    readonly float _near, _far, _halfWidth, _halfHeight, _tanX, _tanY, _secX, _secY;
    readonly bool _orthographic;

    public ViewVolume(StillWorld.View view)
    {
        _eye = view.Position;
        _forward = Vector3.Normalize(view.Forward);
        _up = Vector3.Normalize(view.Up);
        _right = Vector3.Cross(_up, _forward);
        (_near, _far) = (view.Near, view.Far);
        _orthographic = view.Orthographic;
        _halfHeight = view.OrthographicSize;
        _halfWidth = view.OrthographicSize * view.Aspect;
        _tanY = MathF.Tan(Math.Clamp(view.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        _tanX = _tanY * view.Aspect;
        _secX = MathF.Sqrt(1 + _tanX * _tanX);
        _secY = MathF.Sqrt(1 + _tanY * _tanY);
    }

    public bool Misses(Bounds box)
    {
        var radius = box.extents.Length();
        var d = box.center - _eye;
        var z = Vector3.Dot(d, _forward);
        if (z + radius < _near || z - radius > _far) return true;
        var x = MathF.Abs(Vector3.Dot(d, _right));
        var y = MathF.Abs(Vector3.Dot(d, _up));
        if (_orthographic) return x - radius > _halfWidth || y - radius > _halfHeight;
        // The distance from a side of the view's pyramid, outwards.
        return x - z * _tanX > radius * _secX || y - z * _tanY > radius * _secY;
    }
}
