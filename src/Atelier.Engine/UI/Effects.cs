using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>A copy of the element's graphic drawn beneath it, offset by <see cref="effectDistance"/>, in <see cref="effectColor"/>.</summary>
public class Shadow : UIBehaviour
{
    public Color effectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>The offset in canvas units (x right, y up).</summary>
    public Vector2 effectDistance { get; set; } = new(1, -1);

    /// <summary>Whether the copy takes the graphic's own opacity too.</summary>
    public bool useGraphicAlpha { get; set; } = true;

    internal virtual IEnumerable<Vector2> Offsets()
    {
        yield return effectDistance;
    }

    internal Color ColorFor(Graphic g)
    {
        var c = effectColor;
        if (useGraphicAlpha) c.a *= g.DrawColor().a;
        return c;
    }
}

/// <summary>Four copies of the graphic, offset diagonally by ± <see cref="Shadow.effectDistance"/>: an outline.</summary>
public sealed class Outline : Shadow
{
    internal override IEnumerable<Vector2> Offsets()
    {
        var d = effectDistance;
        yield return new Vector2(d.X, d.Y);
        yield return new Vector2(d.X, -d.Y);
        yield return new Vector2(-d.X, d.Y);
        yield return new Vector2(-d.X, -d.Y);
    }
}

/// <summary>Clips everything below the element to its rectangle; with <see cref="showMaskGraphic"/> off the element's own graphic is hidden.</summary>
public sealed class Mask : UIBehaviour
{
    public bool showMaskGraphic { get; set; } = true;
}

/// <summary>Clips everything below the element to its rectangle.</summary>
public sealed class RectMask2D : UIBehaviour
{
}
