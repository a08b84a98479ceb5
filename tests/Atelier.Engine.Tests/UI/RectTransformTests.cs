/*
 * Checks where rectangles land on screen, in pixels with y growing upwards, given anchors, pivot,
 * position, size, scale, rotation and parent. The tests place objects with Box and UIFactory under
 * the fixture's Root, which is centred at (960, 540), then read them back through WorldRect or
 * GetWorldCorners. Expected numbers are worked out by hand from that centre, so a change to the
 * fixture's default screen size or to the canvas scale shifts nearly all of them. Only the scaler
 * test builds a second host, because it needs other screen sizes.
 */
using System.Numerics;
using Atelier.Engine.UI;

namespace Atelier.Engine.Tests.UI;

public sealed class RectTransformTests : UIFixture
{
    // The parent is 400 × 200 at the centre of a 1920 × 1080 screen: it spans (760, 440) to (1160, 640).
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        { "centre point, centre pivot", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(910, 515, 100, 50) },
        { "moved by the anchored position", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(100, 50), new Rect(920, 535, 100, 50) },
        { "pivot at the lower left", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(100, 50), new Rect(960, 540, 100, 50) },
        { "anchored to the lower-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 5), new(100, 50), new Rect(765, 445, 100, 50) },
        { "anchored to the upper-right corner", Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(100, 50), new Rect(1055, 585, 100, 50) },
        { "stretched over the parent", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(760, 440, 400, 200) },
        { "stretched with a size delta", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new Rect(770, 460, 380, 160) },
        { "stretched across, fixed height", new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(0, 10), new(-20, 50), new Rect(770, 525, 380, 50) },
        { "stretched up the right edge", new(1, 0), new(1, 1), new(1, 0.5f), Vector2.Zero, new(30, 0), new Rect(1130, 440, 30, 200) },
    };

    /// <summary>
    /// Size is the anchor span times the parent size plus the size delta, and the pivot point sits
    /// at the same fraction of the anchor span, moved by the anchored position. For "stretched with
    /// a size delta" that gives 400 - 20 by 200 - 40, so 380 × 160, with the pivot at (960, 540)
    /// and the lower-left corner at (960 - 190, 540 - 80) = (770, 460).
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_rectangle_lands_in_screen_pixels_from_its_anchors_pivot_position_and_size(string _, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var parent = Box("Parent", Root, 0, 0, 400, 200);
        var child = UIFactory.CreateRect("Child", parent);
        child.anchorMin = aMin;
        child.anchorMax = aMax;
        child.pivot = pivot;
        child.anchoredPosition = pos;
        child.sizeDelta = size;

        AssertRect(expected, WorldRect(child));
        // The local rectangle is measured from the pivot, so its origin is minus the pivot times
        // the size: (-50, -25) for a centred 100 × 50, (-100, -50) with the pivot at the upper
        // right.
        AssertRect(new Rect(-pivot * expected.size, expected.size), child.rect);
    }

    /// <summary>
    /// With stretched anchors offsetMin moves the lower-left corner from (760, 440) to (770, 460)
    /// and offsetMax the upper-right one from (1160, 640) to (1130, 600), which leaves 360 × 140.
    /// Reading both back shows that setting the second offset keeps the first.
    /// </summary>
    [Fact]
    public void Offsets_set_the_edges_relative_to_the_anchors()
    {
        var parent = Box("Parent", Root, 0, 0, 400, 200);
        var child = UIFactory.CreateRect("Child", parent);
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);

        AssertRect(new Rect(770, 460, 360, 140), WorldRect(child));
        Assert.Equal(new Vector2(10, 20), child.offsetMin);
        Assert.Equal(new Vector2(-30, -40), child.offsetMax);
    }

    /// <summary>
    /// The order runs clockwise from the bottom left, and callers index into it, so it is part of
    /// the contract. The caller supplies the array of four.
    /// </summary>
    [Fact]
    public void World_corners_come_bottom_left_top_left_top_right_bottom_right()
    {
        var box = Box("Box", Root, 0, 0, 100, 50);
        var corners = new Vector3[4];
        box.GetWorldCorners(corners);

        Assert.Equal(new Vector3(910, 515, 0), corners[0]);
        Assert.Equal(new Vector3(910, 565, 0), corners[1]);
        Assert.Equal(new Vector3(1010, 565, 0), corners[2]);
        Assert.Equal(new Vector3(1010, 515, 0), corners[3]);
    }

    /// <summary>
    /// Half scale shrinks the child's offset as well as its size: its centre lies 100 × 0.5 = 50
    /// pixels right of 960, at 1010, and half of its 50 pixel width brings the left edge to 985.
    /// </summary>
    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot()
    {
        var parent = Box("Parent", Root, 0, 0, 400, 200);
        parent.localScale = new Vector3(0.5f, 0.5f, 0);
        var child = Box("Child", parent, 100, 0, 100, 100);

        AssertRect(new Rect(860, 490, 200, 100), WorldRect(parent));
        AssertRect(new Rect(985, 515, 50, 50), WorldRect(child));
    }

    [Fact]
    public void A_rotated_rectangle_turns_its_corners_about_its_pivot()
    {
        var box = Box("Box", Root, 0, 0, 100, 50);
        box.localEulerAngles = new Vector3(0, 0, 90);
        var corners = new Vector3[4];
        box.GetWorldCorners(corners);

        // Turned a quarter counter-clockwise: the bottom-left corner moves to the lower right.
        Assert.Equal(985f, corners[0].X, 3);
        Assert.Equal(490f, corners[0].Y, 3);
        // For a turned box the world rectangle is the upright one around its corners, so width and
        // height swap here.
        AssertRect(new Rect(935, 490, 50, 100), WorldRect(box));
    }

    /// <summary>
    /// The factor is the geometric mean of the width and height ratios to 1920 × 1080. For 2560 ×
    /// 1080 the ratios are 1.3333 and 1, and the square root of their product is 1.1547.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(2560, 1080, 1.1547005f)]
    public void The_scaler_maps_the_reference_resolution_to_the_screen(int width, int height, float expected)
    {
        // CreateCanvas takes no host, so the host with this row's screen size has to exist before
        // the canvas is made.
        using var host = new TestHost(width: width, height: height);
        var canvas = UIFactory.CreateCanvas();
        var corner = UIFactory.CreateRect("Corner", canvas.transform, new Vector2(100, 100));
        // Pinned to the upper-right corner, the square shows the scaled screen edge and the scaled
        // size at once: at 1280 × 720 it is 66.67 pixels wide and starts at x = 1213.33.
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;

        Assert.Equal(expected, canvas.scaleFactor, 4);
        Assert.Equal(width / expected, canvas.rectTransform.rect.width, 2);
        AssertRect(new Rect(0, 0, width, height), WorldRect(canvas.rectTransform));
        AssertRect(new Rect(width - 100 * expected, height - 100 * expected, 100 * expected, 100 * expected), WorldRect(corner));
        Assert.Equal(expected, canvas.transform.lossyScale.X, 4);
    }

    /// <summary>
    /// The parent's centre is the anchor point, so (800, 500) minus (960, 540) gives (-160, -40).
    /// </summary>
    [Fact]
    public void Setting_the_world_position_moves_the_anchored_position()
    {
        var parent = Box("Parent", Root, 0, 0, 400, 200);
        var child = Box("Child", parent, 0, 0, 10, 10);

        child.position = new Vector3(800, 500, 0);

        Assert.Equal(new Vector2(-160, -40), child.anchoredPosition);
        Assert.Equal(new Vector3(800, 500, 0), child.position);
    }

    /// <summary>
    /// The child's centre is at (680, 570) and B's at (1260, 640), so staying in place means that
    /// the anchored position has to be recomputed against the new parent. The second argument of
    /// SetParent asks for that.
    /// </summary>
    [Fact]
    public void Moving_under_another_parent_keeps_the_screen_placement()
    {
        var a = Box("A", Root, -300, 0, 400, 200);
        var b = Box("B", Root, 300, 100, 200, 200);
        var child = Box("Child", a, 20, 30, 50, 50);
        var before = WorldRect(child);

        child.SetParent(b, true);

        AssertRect(before, WorldRect(child));
    }

    [Fact]
    public void A_copy_of_a_live_rectangle_keeps_anchors_pivot_position_and_size()
    {
        var parent = Box("Parent", Root, 0, 0, 400, 200);
        var child = UIFactory.CreateRect("Child", parent);
        // The ten numbers differ from one another, so a copy that mixed up two fields or axes
        // would not pass.
        child.anchorMin = new Vector2(0.1f, 0.2f);
        child.anchorMax = new Vector2(0.3f, 0.9f);
        child.pivot = new Vector2(0.25f, 0.75f);
        child.anchoredPosition = new Vector2(7, -9);
        child.sizeDelta = new Vector2(11, 13);

        var copy = EngineObject.Instantiate(child.gameObject, parent).transform as RectTransform;

        Assert.NotNull(copy);
        Assert.Equal(child.anchorMin, copy.anchorMin);
        Assert.Equal(child.anchorMax, copy.anchorMax);
        Assert.Equal(child.pivot, copy.pivot);
        Assert.Equal(child.anchoredPosition, copy.anchoredPosition);
        Assert.Equal(child.sizeDelta, copy.sizeDelta);
        AssertRect(WorldRect(child), WorldRect(copy));
    }

    /// <summary>
    /// A zero z scale leaves the panel's full 3D matrix without an inverse, yet a world position
    /// must still convert to a local one in x and y. The target is 40 pixels right of the centre,
    /// and 40 / 0.5 gives 80.
    /// </summary>
    [Fact]
    public void A_closed_panel_with_a_flat_depth_scale_still_places_its_children()
    {
        var panel = Box("Panel", Root, 0, 0, 400, 200);
        panel.localScale = new Vector3(0.5f, 0.5f, 0);
        var child = Box("Child", panel, 0, 0, 100, 100);

        child.position = new Vector3(1000, 540, 0);

        Assert.Equal(80f, child.anchoredPosition.X, 3);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(child, new Vector2(1000, 540)));
    }

    /// <summary>
    /// One call settles one axis and must leave the other alone. Top gives y = 640 - 10 - 30 = 600,
    /// and Right gives x = 1160 - 20 - 50 = 1090.
    /// </summary>
    [Fact]
    public void Inset_from_a_parent_edge_anchors_to_that_edge()
    {
        var parent = Box("Parent", Root, 0, 0, 400, 200);
        var child = UIFactory.CreateRect("Child", parent);
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 30);
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 20, 50);

        AssertRect(new Rect(1090, 600, 50, 30), WorldRect(child));
    }
}
