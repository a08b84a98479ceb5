/*
 * Defines two rectangle value types, one in floats and one in whole pixels, stored as a corner and
 * a size. In both, the left and bottom edges belong to the rectangle and the right and top edges
 * do not, so neighbours that share an edge share no point. They differ when an intersection is
 * empty: Rect keeps a position with zero size, RectInt returns Empty.
 */
using System.Numerics;

namespace Atelier.Engine;

/// <summary>A rectangle of floats, (x, y) at its bottom-left corner, y up.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>
    /// The corners are not sorted: an xMax below xMin gives a negative width. (2, 3, 10, 8) becomes
    /// x 2, y 3, width 8, height 5.
    /// </summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width / 2, y + height / 2);
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);

    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    /// <summary>
    /// Strict comparisons: rectangles that only touch do not overlap, but one of zero size strictly
    /// inside another does.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    public readonly Rect Intersect(Rect o)
    {
        var x0 = MathF.Max(xMin, o.xMin);
        var y0 = MathF.Max(yMin, o.yMin);
        var x1 = MathF.Min(xMax, o.xMax);
        var y1 = MathF.Min(yMax, o.yMax);
        // Without a common area the result has zero size at the larger minimum corner: (0, 0, 4,
        // 4) with (6, 1, 2, 2) gives (6, 1, 0, 0).
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>
    /// Compares exactly, without a tolerance, so results of different float arithmetic may differ.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})";
}

/// <summary>A rectangle of whole pixels, (x, y) at its bottom-left pixel.</summary>
public struct RectInt : IEquatable<RectInt>
{
    public int x, y, width, height;

    public RectInt(int x, int y, int width, int height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public readonly int xMin => x;
    public readonly int yMin => y;
    /// <summary>
    /// One past the last pixel: x = 2 with width 3 covers pixels 2, 3 and 4, and xMax is 5.
    /// </summary>
    public readonly int xMax => x + width;
    public readonly int yMax => y + height;
    public readonly bool IsEmpty => width <= 0 || height <= 0;
    /// <summary>
    /// The empty test also keeps two negative sides from multiplying to a positive area.
    /// </summary>
    public readonly int Area => IsEmpty ? 0 : width * height;

    public static RectInt Empty => default;

    public readonly bool Contains(int px, int py) => px >= x && px < x + width && py >= y && py < y + height;

    /// <summary>The smallest rectangle that holds both (an empty one adds nothing).</summary>
    public readonly RectInt Union(RectInt o)
    {
        // Without these tests Empty, which sits at (0, 0), would stretch the result to the origin.
        // (2, 2, 3, 3) with (10, 4, 1, 1) gives (2, 2, 9, 3).
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        var x0 = Math.Min(x, o.x);
        var y0 = Math.Min(y, o.y);
        return new RectInt(x0, y0, Math.Max(xMax, o.xMax) - x0, Math.Max(yMax, o.yMax) - y0);
    }

    public readonly RectInt Intersect(RectInt o)
    {
        var x0 = Math.Max(x, o.x);
        var y0 = Math.Max(y, o.y);
        var x1 = Math.Min(xMax, o.xMax);
        var y1 = Math.Min(yMax, o.yMax);
        return x1 <= x0 || y1 <= y0 ? Empty : new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Empty rectangles at different positions are unequal, so test IsEmpty rather than comparing
    /// with Empty.
    /// </summary>
    public readonly bool Equals(RectInt o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is RectInt r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(RectInt a, RectInt b) => a.Equals(b);
    public static bool operator !=(RectInt a, RectInt b) => !a.Equals(b);
    public override readonly string ToString() => $"(x:{x}, y:{y}, w:{width}, h:{height})";
}
