using Atelier.Game.Kit;
using Atelier.Engine;
using Atelier.Engine.World;

namespace Atelier.Game.Painting;

/// <summary>
/// The sheet pinned beside the easel that shows the last sketch saved in the sketchbook; the saved
/// game keeps that sketch.
/// </summary>
public sealed class SketchSheet : SingletonBehaviour<SketchSheet>
{
    public static SketchSheet? Instance => Published;

    /// <summary>The blank: hidden until a sketch is pinned, then showing it on its renderer.</summary>
    public Renderer? blank;

    /// <summary>The sketch pinned, or none.</summary>
    public Texture2D? Sketch => blank && blank.gameObject.activeSelf ? blank.texture : null;

    /// <summary>Pins <paramref name="sketch"/> up, or with none leaves the sheet blank.</summary>
    public void Pin(Texture2D? sketch)
    {
        if (!blank) return;
        if (sketch is not null) blank.texture = sketch;
        blank.gameObject.SetActive(sketch is not null);
    }
}
