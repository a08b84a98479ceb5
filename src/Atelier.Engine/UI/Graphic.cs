using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>
/// Something drawn in a UI rectangle. Its colour is multiplied by the tint of the control that uses it
/// as target graphic and by the opacity of the groups above; it catches touches over its rectangle
/// when <see cref="raycastTarget"/> is on.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    Color _color = Color.white;

    // Cross-fades of the control tint and of the extra alpha, evaluated when drawn.
    [NotCopied] Color _tintFrom = Color.white;
    [NotCopied] Color _tintTo = Color.white;
    [NotCopied] double _tintStart;
    [NotCopied] float _tintDuration;
    [NotCopied] bool _tintRealTime = true;
    [NotCopied] float _alphaFrom = 1f;
    [NotCopied] float _alphaTo = 1f;
    [NotCopied] double _alphaStart;
    [NotCopied] float _alphaDuration;
    [NotCopied] bool _alphaRealTime = true;

    public virtual Color color
    {
        get => _color;
        set => _color = value;
    }

    public bool raycastTarget { get; set; } = true;

    /// <summary>Whether masks and scroll viewports above clip this graphic.</summary>
    public bool maskable { get; set; } = true;

    /// <summary>The nearest canvas above (or on) this element.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>(true);

    /// <summary>The texture the graphic draws (null for a flat colour).</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>Fades the control tint to <paramref name="targetColor"/> (alpha kept at 1 unless <paramref name="useAlpha"/>).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var now = CurrentTint();
        if (!useAlpha) targetColor.a = 1f;
        _tintFrom = now;
        _tintTo = targetColor;
        _tintDuration = MathF.Max(0, duration);
        _tintRealTime = ignoreTimeScale;
        _tintStart = ignoreTimeScale ? Time.unscaledTimeAsDouble : Time.timeAsDouble;
    }

    /// <summary>Fades an extra alpha multiplier (a toggle's checkmark uses it).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var now = CurrentFadeAlpha();
        _alphaFrom = now;
        _alphaTo = alpha;
        _alphaDuration = MathF.Max(0, duration);
        _alphaRealTime = ignoreTimeScale;
        _alphaStart = ignoreTimeScale ? Time.unscaledTimeAsDouble : Time.timeAsDouble;
    }

    internal Color CurrentTint()
    {
        if (_tintDuration <= 0) return _tintTo;
        var now = _tintRealTime ? Time.unscaledTimeAsDouble : Time.timeAsDouble;
        var t = (now - _tintStart) / _tintDuration;
        return t >= 1 - 1e-6 ? _tintTo : Color.Lerp(_tintFrom, _tintTo, (float)t);
    }

    internal float CurrentFadeAlpha()
    {
        if (_alphaDuration <= 0) return _alphaTo;
        var now = _alphaRealTime ? Time.unscaledTimeAsDouble : Time.timeAsDouble;
        var t = (now - _alphaStart) / _alphaDuration;
        return t >= 1 - 1e-6 ? _alphaTo : MathEx.Lerp(_alphaFrom, _alphaTo, (float)t);
    }

    /// <summary>The colour drawn: own colour × control tint, alpha × fade alpha (group opacity comes on top).</summary>
    internal Color DrawColor()
    {
        var c = _color * CurrentTint();
        c.a *= CurrentFadeAlpha();
        return c;
    }

    /// <summary>A finer hit test inside the rectangle; the rectangle itself is tested by the event system.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => true;

    /// <summary>Emits the graphic's quads in local space; <paramref name="effectColor"/> replaces the colour (outlines and shadows).</summary>
    internal abstract void Populate(QuadSink sink, Vector2 offset, Color? effectColor);

    /// <summary>Sizes the rectangle to the graphic's natural size, where it has one.</summary>
    public virtual void SetNativeSize() { }
}

/// <summary>Collects a graphic's quads and places them on screen: local space through the element's world matrix.</summary>
internal sealed class QuadSink
{
    public UIDrawList? List;
    public Matrix4x4 World = Matrix4x4.Identity;
    public float Alpha = 1f;
    public bool Clipped;
    public Rect Clip;
    public int Emitted;

    /// <summary>A quad over a local rectangle with the texture area <paramref name="uvMin"/>..<paramref name="uvMax"/>.</summary>
    public void Add(Texture2D? texture, Rect local, Vector2 uvMin, Vector2 uvMax, Color color) =>
        Add(texture,
            new Vector2(local.xMin, local.yMin), new Vector2(local.xMax, local.yMin), new Vector2(local.xMax, local.yMax), new Vector2(local.xMin, local.yMax),
            uvMin, new Vector2(uvMax.X, uvMin.Y), uvMax, new Vector2(uvMin.X, uvMax.Y), color);

    public void Add(Texture2D? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        color.a *= Alpha;
        if (color.a <= 0f || List is null) return;
        List.Quads.Add(new UIQuad
        {
            Texture = texture,
            P0 = Place(p0), P1 = Place(p1), P2 = Place(p2), P3 = Place(p3),
            Uv0 = uv0, Uv1 = uv1, Uv2 = uv2, Uv3 = uv3,
            Color = color,
            Clipped = Clipped,
            Clip = Clip,
        });
        Emitted++;
    }

    /// <summary>A backdrop quad over a local rectangle: the host blurs what lies beneath it by <paramref name="radius"/> screen pixels.</summary>
    public void AddBackdrop(Rect local, Color color, float radius)
    {
        var before = List?.Quads.Count ?? 0;
        Add(null, local, Vector2.Zero, Vector2.One, color);
        if (List is null || List.Quads.Count == before) return;
        var q = List.Quads[^1];
        q.Blur = Math.Max(radius, 0.001f);
        List.Quads[^1] = q;
    }

    Vector2 Place(Vector2 p)
    {
        var w = Vector3.Transform(new Vector3(p, 0), World);
        return new Vector2(w.X, w.Y);
    }
}
