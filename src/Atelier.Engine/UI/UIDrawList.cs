using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>
/// One textured quad of the UI, ready to draw: four corners in screen pixels (bottom-left origin,
/// y up) with their texture coordinates (image space from 0 to 1, (0, 0) at the image's bottom left),
/// one tint (texture × tint, alpha not premultiplied), and an optional clip rectangle in screen pixels.
/// A quad with no texture is a flat colour. Radial fills come as fans whose last quad may repeat a
/// corner (P3 = P2); a mirrored element turns its quads clockwise, so draw them without face culling.
/// Corners go P0 bottom-left, P1 bottom-right, P2 top-right, P3 top-left of the quad's own frame
/// (a rotated element keeps that order), so two triangles (P0, P1, P2) and (P0, P2, P3) cover it.
/// </summary>
public struct UIQuad
{
    public Texture2D? Texture;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color Color;
    public bool Clipped;
    public Rect Clip;
    /// <summary>
    /// Above 0, the quad is not a picture but a backdrop: what has been drawn beneath its corners is
    /// blurred by about this many screen pixels and laid back, tinted by <see cref="Color"/> (whose
    /// alpha fades it in). A host that cannot blur may draw the tint alone or nothing.
    /// </summary>
    public float Blur;
}

/// <summary>What the UI wants drawn this frame, canvases in sort order, elements in hierarchy order.</summary>
public sealed class UIDrawList
{
    public readonly List<UIQuad> Quads = new();

    public void Clear() => Quads.Clear();
}
