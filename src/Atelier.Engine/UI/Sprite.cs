using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>
/// A piece of a texture drawn by images: its rectangle in texture pixels (bottom-left origin), a
/// border (left, bottom, right, top, in pixels) for 9-slicing, a pivot and the pixels per unit.
/// Sprites share their texture; they are resources, not scene objects.
/// </summary>
public sealed class Sprite
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public string name { get; set; } = "";

    public Texture2D texture { get; }

    /// <summary>The sprite's area of the texture, in pixels.</summary>
    public Rect rect { get; }

    /// <summary>Pivot in pixels from the sprite's lower-left corner.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Left, bottom, right and top border widths in pixels; zero for a sprite that is not sliced.</summary>
    public Vector4 border { get; }

    public bool hasBorder => border != Vector4.Zero;

    /// <summary>The sprite's size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>
    /// Makes a sprite of <paramref name="texture"/>'s area <paramref name="rect"/>; the pivot is normalized
    /// (0.5, 0.5 is the centre). A rectangle outside the texture or a border wider than the sprite is a
    /// programming error.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100, uint extrude = 0, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > texture.width + 0.001f || rect.yMax > texture.height + 0.001f)
            throw new ArgumentException($"sprite rectangle {rect} lies outside the {texture.width}×{texture.height} texture", nameof(rect));
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.width + 0.001f || border.Y + border.W > rect.height + 0.001f)
            throw new ArgumentException($"border {border} does not fit a sprite of {rect.width}×{rect.height}", nameof(border));
        return new Sprite(texture, rect, pivot * rect.size, pixelsPerUnit, border) { name = texture.name };
    }

    /// <summary>A sprite of the whole texture, pivot at its centre.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default, float pixelsPerUnit = 100) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit, 0, border);

    /// <summary>Texture coordinates (0 to 1, bottom-left origin) of the sprite's lower-left and upper-right corners.</summary>
    internal (Vector2 Min, Vector2 Max) OuterUv()
    {
        var tw = (float)texture.width;
        var th = (float)texture.height;
        return (new Vector2(rect.x / tw, rect.y / th), new Vector2(rect.xMax / tw, rect.yMax / th));
    }

    public static implicit operator bool([NotNullWhen(true)] Sprite? s) => s is not null;

    public override string ToString() => $"Sprite {name} {rect.width}×{rect.height}";
}
