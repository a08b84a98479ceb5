/*
 * Checks the quads that the UI emits for a frame: their corners, texture coordinates, colours,
 * order and clipping. Each test builds elements under Root, or on a second canvas, then calls
 * Draw() and inspects the returned Quads. The list is in drawing order, back to front, so a quad's
 * index is part of what is being checked. Bounds and Area reduce a quad's corners to a rectangle
 * and a signed area for comparison. Expected positions have the canvas centre at (960, 540) and y
 * growing upwards.
 */
using System.Numerics;
using Atelier.Engine.UI;

namespace Atelier.Engine.Tests.UI;

public sealed class DrawListTests : UIFixture
{
    /// <summary>
    /// Borders of 10 on a 30-pixel texture cut it at 1/3 and 2/3 along both axes, which is where
    /// the expected texture coordinates of the middle quad come from.
    /// </summary>
    static Sprite SlicedSprite()
    {
        var tex = new Texture2D(30, 30);
        return Sprite.Create(tex, new Vector4(10, 10, 10, 10));
    }

    /// <summary>
    /// Takes the extremes over the four corners, so the result does not depend on which corner
    /// comes first or on the winding.
    /// </summary>
    static Rect Bounds(UIQuad q) => Rect.MinMaxRect(
        MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X)), MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y)),
        MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X)), MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y)));

    /// <summary>
    /// Splits the quad along P0–P2 and adds two signed triangle areas. With y upwards,
    /// counter-clockwise corners give a positive result: (0,0), (1,0), (1,1), (0,1) gives 0.5 + 0.5
    /// = 1, and the reverse order gives -1.
    /// </summary>
    static float Area(UIQuad q)
    {
        static float Tri(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        return Tri(q.P0, q.P1, q.P2) + Tri(q.P0, q.P2, q.P3);
    }

    [Fact]
    public void A_sliced_image_is_nine_quads_with_fixed_corners_and_a_stretched_middle()
    {
        var image = ImageBox("Panel", Root, 0, 0, 200, 100); // (860, 490) to (1060, 590)
        image.sprite = SlicedSprite();
        image.type = Image.Type.Sliced;

        var quads = Draw().Quads;

        Assert.Equal(9, quads.Count);
        // The nine quads run row by row from the bottom left, so 0 is the lower-left corner, 4 the
        // centre and 8 the upper-right corner. The middle column is 200 - 2 × 10 = 180 wide and
        // the middle row 100 - 2 × 10 = 80 high.
        AssertRect(new Rect(860, 490, 10, 10), Bounds(quads[0]));
        AssertRect(new Rect(870, 490, 180, 10), Bounds(quads[1]));
        AssertRect(new Rect(1050, 580, 10, 10), Bounds(quads[8]));
        AssertRect(new Rect(870, 500, 180, 80), Bounds(quads[4]));
        Assert.Equal(new Vector2(1 / 3f, 1 / 3f), quads[4].Uv0);
        Assert.Equal(new Vector2(2 / 3f, 2 / 3f), quads[4].Uv2);
        Assert.All(quads, q => Assert.True(Area(q) > 0, "corners go counter-clockwise on screen"));
    }

    [Fact]
    public void A_sliced_image_without_its_centre_and_one_smaller_than_its_borders()
    {
        var image = ImageBox("Frame", Root, 0, 0, 10, 100);
        image.sprite = SlicedSprite();
        image.type = Image.Type.Sliced;
        image.fillCenter = false;

        var quads = Draw().Quads;

        // Too narrow for two 10-unit borders: they shrink to 5 each and no middle column is left.
        Assert.Equal(6, quads.Count);
        Assert.All(quads, q => Assert.Equal(5f, Bounds(q).width, 3));
    }

    [Fact]
    public void Group_opacity_multiplies_down_the_tree_into_quad_colours()
    {
        var outer = UIFactory.CreateStretched("Outer", Root);
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UIFactory.CreateStretched("Inner", outer);
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var image = ImageBox("Image", inner, 0, 0, 10, 10);
        image.color = new Color(1, 0.5f, 0.25f, 0.8f);
        var free = UIFactory.CreateStretched("Free", inner);
        var own = free.gameObject.AddComponent<CanvasGroup>();
        // Cuts this group off from both ancestors. If they still counted, the last quad's alpha
        // would be 0.5 × 0.5 × 0.9 = 0.225 instead of 0.9.
        own.ignoreParentGroups = true;
        own.alpha = 0.9f;
        ImageBox("Alone", free, 0, 0, 10, 10);

        var quads = Draw().Quads;

        Assert.Equal(2, quads.Count);
        // Only alpha is scaled: 0.8 × 0.5 × 0.5 = 0.2, while red, green and blue stay as set on
        // the image.
        Assert.True(new Color(1, 0.5f, 0.25f, 0.2f).Approximately(quads[0].Color), quads[0].Color.ToString());
        Assert.Equal(0.9f, quads[1].Color.a, 4);
    }

    [Fact]
    public void Hidden_things_draw_nothing()
    {
        ImageBox("Inactive", Root, 0, 0, 10, 10).gameObject.SetActive(false);
        ImageBox("Disabled", Root, 0, 0, 10, 10).enabled = false;
        var closed = UIFactory.CreateStretched("Closed", Root);
        closed.gameObject.AddComponent<CanvasGroup>().alpha = 0;
        ImageBox("InClosed", closed, 0, 0, 10, 10);

        // An empty list means that an element under a group of zero alpha emits no quad at all,
        // rather than a fully transparent one.
        Assert.Empty(Draw().Quads);
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_and_elements_in_hierarchy_order()
    {
        var overlay = UIFactory.CreateCanvas("Overlay", sortingOrder: 5);
        var top = ImageBox("Top", overlay.transform, 0, 0, 10, 10);
        top.color = Color.red;
        // Created after the overlay's image, yet expected before it, so creation order alone would
        // fail. Second is a child of First and therefore follows its parent.
        var first = ImageBox("First", Root, 0, 0, 10, 10);
        first.color = Color.green;
        var second = ImageBox("Second", first.transform, 0, 0, 10, 10);
        second.color = Color.blue;

        var colors = Draw().Quads.Select(q => q.Color).ToArray();

        Assert.Equal(new[] { Color.green, Color.blue, Color.red }, colors);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, 0.25f, 860f, 490f, 50f, 100f)]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.25f, 1010f, 490f, 50f, 100f)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, 0.4f, 860f, 490f, 200f, 40f)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, 0.4f, 860f, 550f, 200f, 40f)]
    public void A_straight_fill_crops_the_quad_and_its_texture_area(Image.FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        // The full box spans (860, 490) to (1060, 590). A quarter from the right keeps 50 units
        // starting at 1060 - 50 = 1010, and 0.4 from the top keeps 40 units starting at 590 - 40 =
        // 550.
        var image = ImageBox("Bar", Root, 0, 0, 200, 100);
        image.sprite = Sprite.Create(new Texture2D(8, 8));
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;

        var q = Assert.Single(Draw().Quads);

        AssertRect(new Rect(x, y, w, h), Bounds(q));
        // The texture has to be cropped along the filled axis and not squeezed into the smaller
        // quad, so a fill of 0.25 must span 0.25 of the texture.
        var uvSpan = method == Image.FillMethod.Horizontal ? q.Uv2.X - q.Uv0.X : q.Uv2.Y - q.Uv0.Y;
        Assert.Equal(amount, uvSpan, 4);
    }

    // The sweep is by angle, so on a square the covered share equals the fill at every eighth of a turn.
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    public void A_radial_fill_covers_its_share_of_the_rectangle(float amount)
    {
        var image = ImageBox("Dial", Root, 0, 0, 100, 100);
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillAmount = amount;

        var quads = Draw().Quads;

        Assert.Equal(100 * 100 * amount, quads.Sum(Area), 0);
        // A reversed quad would subtract from the sum above and could hide an overlap, so the sign
        // is checked quad by quad.
        Assert.All(quads, q => Assert.True(Area(q) > 0));
    }

    [Fact]
    public void An_outline_draws_four_offset_copies_beneath_in_its_colour()
    {
        var image = ImageBox("Swatch", Root, 0, 0, 100, 100);
        image.color = Color.yellow;
        var outline = image.gameObject.AddComponent<Outline>();
        outline.effectColor = Color.black;
        outline.effectDistance = new Vector2(3, 3);

        var quads = Draw().Quads;

        Assert.Equal(5, quads.Count);
        Assert.All(quads.Take(4), q => Assert.Equal(Color.black, q.Color));
        Assert.Equal(Color.yellow, quads[4].Color);
        // The order of the four copies is left open by comparing sets. A repeated offset would
        // collapse in the set and fail the comparison.
        var offsets = quads.Take(4).Select(q => q.P0 - quads[4].P0).ToHashSet();
        Assert.Equal(new HashSet<Vector2> { new(3, 3), new(3, -3), new(-3, 3), new(-3, -3) }, offsets);
    }

    [Fact]
    public void Content_of_a_scroll_view_is_clipped_to_its_viewport()
    {
        var scroll = UIFactory.CreateScrollView("Scroll", Root, size: new Vector2(400, 300));
        ((Image)scroll.GetComponent<Graphic>()!).color = Color.white;
        var item = ImageBox("Item", scroll.content!, 0, 0, 50, 50);
        item.color = Color.red;

        var quads = Draw().Quads;

        Assert.False(quads[0].Clipped); // the view's own background
        // Single needs exactly one red quad, so the item's colour must differ from that of
        // everything else the scroll view draws.
        var clipped = quads.Single(q => q.Color == Color.red);
        Assert.True(clipped.Clipped);
        // The clip is the 400 × 300 view around the centre, 960 - 200 = 760 and 540 - 150 = 390,
        // not the bounds of the 50-unit item.
        AssertRect(new Rect(760, 390, 400, 300), clipped.Clip);
    }

    [Fact]
    public void A_raw_image_shows_its_texture_area()
    {
        var raw = UIFactory.CreateRawImage("Layer", Root, new Texture2D(64, 32), new Vector2(64, 32));
        raw.uvRect = new Rect(0.25f, 0, 0.5f, 1);

        var q = Assert.Single(Draw().Quads);

        Assert.Same(raw.texture, q.Texture);
        Assert.Equal(new Vector2(0.25f, 0), q.Uv0);
        // The far corner is position plus size, 0.25 + 0.5 = 0.75, because uvRect holds a width
        // and not a right edge.
        Assert.Equal(new Vector2(0.75f, 1), q.Uv2);
    }
}
