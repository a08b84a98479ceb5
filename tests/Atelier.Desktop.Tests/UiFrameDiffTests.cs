/*
 * Checks how UiFrameDiff compares a list of interface quads with the list handed in before it, and
 * how LayerStacks.Length and UiFrameDiff.StillRuns group quads. Quad and Frame build the input.
 * One UiFrameDiff instance carries what it saw from one Compare to the next, so the order of the
 * calls is part of a case; Same, AllSame and SameHead speak of the latest call, SteadyFor and
 * SteadyHead of a longer row of them. The grouping checks call static methods and need no earlier
 * frame.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Desktop.Tests;

/// <summary>Which of the interface's quads stayed as they were between frames, and which of them the window lays together.</summary>
public class UiFrameDiffTests
{
    /// <summary>
    /// The corners P0 to P3 go round the square from (x, 0), and Uv0 to Uv3 go round the image in
    /// the same order. Two quads of equal x and size therefore cover exactly one place.
    /// </summary>
    static UIQuad Quad(float x, Texture2D? texture = null, float alpha = 1, float size = 10) => new()
    {
        Texture = texture,
        P0 = new Vector2(x, 0), P1 = new Vector2(x + size, 0), P2 = new Vector2(x + size, size), P3 = new Vector2(x, size),
        Uv0 = new Vector2(0, 0), Uv1 = new Vector2(1, 0), Uv2 = new Vector2(1, 1), Uv3 = new Vector2(0, 1),
        Color = new Color(1, 1, 1, alpha),
    };

    static List<UIQuad> Frame(params UIQuad[] quads) => quads.ToList();

    /// <summary>
    /// The expected text has one letter for each quad of the second frame, S for unchanged. Quads
    /// are not matched by index alone: taking 20 out of 0, 20, 40, 60 moves the last two down a
    /// place, yet they still count as the same.
    /// </summary>
    [Theory]
    [InlineData("nothing", "SSSS")]
    [InlineData("a tint", "SS-S")]
    [InlineData("a corner", "S-SS")]
    [InlineData("the image's pixels applied", "SSS-")]
    [InlineData("the image's pixels written, not applied", "SSSS")]
    [InlineData("the image's filter", "SSS-")]
    [InlineData("another image of the same pixels", "SSS-")]
    [InlineData("the clip", "-SSS")]
    [InlineData("a quad added at the end", "SSSS-")]
    [InlineData("a quad taken out of the middle", "SSS")]
    [InlineData("a quad put in at the start", "-SSSS")]
    public void A_quad_is_the_same_only_when_nothing_it_draws_changed(string change, string expected)
    {
        var image = new Texture2D(4, 4);
        var diff = new UiFrameDiff();
        // Builds a new list at each call but shares the one image, so a change to the image
        // reaches both frames.
        List<UIQuad> First() => Frame(Quad(0), Quad(20), Quad(40), Quad(60, image));
        diff.Compare(First());
        Assert.False(diff.AllSame); // nothing to hold the first frame against

        var next = First();
        switch (change)
        {
            case "a tint": next[2] = next[2] with { Color = new Color(1, 0, 0, 1) }; break;
            case "a corner": next[1] = next[1] with { P2 = next[1].P2 + Vector2.One }; break;
            // Apply is what counts: the next case writes the same pixel without it and expects
            // SSSS.
            case "the image's pixels applied": image.SetPixel(1, 1, Color.red); image.Apply(); break;
            case "the image's pixels written, not applied": image.SetPixel(1, 1, Color.red); break;
            case "the image's filter": image.filterMode = FilterMode.Point; break;
            // Equal pixels are not enough, as the copy is a different texture object.
            case "another image of the same pixels": next[3] = next[3] with { Texture = image.Copy() }; break;
            case "the clip": next[0] = next[0] with { Clipped = true, Clip = new Rect(0, 0, 5, 5) }; break;
            case "a quad added at the end": next.Add(Quad(80)); break;
            case "a quad taken out of the middle": next.RemoveAt(1); break;
            case "a quad put in at the start": next.Insert(0, Quad(-20)); break;
        }
        diff.Compare(next);

        Assert.Equal(expected, new string(diff.Same.ToArray().Select(s => s ? 'S' : '-').ToArray()));
        // The count matters too: with a quad taken out, the three left are all S, but AllSame must
        // be false.
        Assert.Equal(expected.All(c => c == 'S') && next.Count == 4, diff.AllSame);
        // SameHead counts the unchanged quads before the first changed one: SS-S gives 2 and -SSS
        // gives 0.
        Assert.Equal(expected.TakeWhile(c => c == 'S').Count(), diff.SameHead);
    }

    [Fact]
    public void A_stack_of_layers_is_the_same_only_when_every_layer_is()
    {
        var layers = Enumerable.Range(0, 3).Select(_ => new Texture2D(8, 8)).ToArray();
        // The three quads at 600 share place and image size, so they form a stack at indices 1 to
        // 3.
        List<UIQuad> Canvas() => Frame(Quad(0, size: 500), Quad(600, layers[0], size: 500), Quad(600, layers[1], size: 500), Quad(600, layers[2], size: 500), Quad(1200));
        var diff = new UiFrameDiff();
        diff.Compare(Canvas());
        diff.Compare(Canvas());
        Assert.True(diff.AllSame);

        // Only the middle layer changes, and only in a 2 × 2 corner, yet its two neighbours must
        // be marked changed with it.
        layers[1].Apply(new RectInt(0, 0, 2, 2));
        diff.Compare(Canvas());
        Assert.Equal("S---S", new string(diff.Same.ToArray().Select(s => s ? 'S' : '-').ToArray()));
    }

    [Theory]
    [InlineData("two layers", 2)]
    [InlineData("five layers", 5)]
    [InlineData("one image", 0)]
    [InlineData("images of two sizes", 0)]
    [InlineData("a see-through tint", 0)]
    [InlineData("a mip-mapped image", 0)]
    [InlineData("shifted texture coordinates", 0)]
    [InlineData("another clip", 0)]
    [InlineData("a flat colour on top", 0)]
    [InlineData("a backdrop", 0)]
    [InlineData("small on screen", 0)]
    public void Quads_in_one_place_with_images_of_one_size_make_a_stack(string what, int length)
    {
        Texture2D Layer(int side = 64) => new(side, side);
        UIQuad At(float x, Texture2D? image = null, float alpha = 1) => Quad(x, image, alpha, size: 300);
        var quads = Frame(At(0, Layer()), At(0, Layer()));
        switch (what)
        {
            case "five layers": quads.AddRange([At(0, Layer()), At(0, Layer()), At(0, Layer())]); break;
            // Two images remain and overlap, but they lie 30 apart and so not in one place.
            case "one image": quads.RemoveAt(1); quads.Add(At(30, Layer())); break;
            case "images of two sizes": quads[1] = At(0, Layer(32)); break;
            case "a see-through tint": quads[0] = At(0, Layer(), alpha: 0.5f); break;
            case "a mip-mapped image": quads[0].Texture!.useMipMaps = true; break;
            case "shifted texture coordinates": quads[1] = quads[1] with { Uv0 = new Vector2(0.1f, 0) }; break;
            case "another clip": quads[1] = quads[1] with { Clipped = true, Clip = new Rect(0, 0, 4, 4) }; break;
            case "a flat colour on top": quads[1] = At(0); break;
            case "a backdrop": quads[1] = quads[1] with { Blur = 10 }; break;
            // The only difference from the plain pair is a side of 200 instead of 300.
            case "small on screen": quads = Frame(Quad(0, Layer(), size: 200), Quad(0, Layer(), size: 200)); break;
        }
        var n = LayerStacks.Length(quads, 0, quads.Count);
        // Fewer than two quads make no stack.
        Assert.Equal(length, n >= 2 ? n : 0);
    }

    [Fact]
    public void Runs_of_unchanged_quads_are_long_enough_and_stop_at_a_backdrop()
    {
        var quads = Enumerable.Range(0, 14).Select(i => Quad(i * 12)).ToList();
        quads[9] = quads[9] with { Blur = 8 };
        //                 0  1  2  3  4  5  6  7  8  9  10 11 12 13
        bool[] same = [true, true, true, true, false, true, true, true, true, true, true, true, true, true];
        // Runs are pairs of first index and the index after the last. Quad 9 is unchanged itself,
        // but its blur keeps it out of both neighbouring runs.
        var runs = UiFrameDiff.StillRuns(same, quads, 0, 4);
        // 0-3: four; 5-8: four, stopped by the backdrop at 9; 10-13: four.
        Assert.Equal(new[] { (0, 4), (5, 9), (10, 14) }, runs);
        // Starting at 1 leaves only 1-3 of the first run, three quads where four are asked for, so
        // it is dropped.
        Assert.Equal(new[] { (5, 9), (10, 14) }, UiFrameDiff.StillRuns(same, quads, 1, 4));
        Assert.Empty(UiFrameDiff.StillRuns(same, quads, 0, 5));
    }

    [Fact]
    public void A_quad_that_changes_every_other_frame_never_counts_as_steady_and_ends_the_steady_head()
    {
        var diff = new UiFrameDiff();
        for (var frame = 0; frame < 12; frame++)
            diff.Compare(Frame(Quad(0), Quad(20, alpha: frame % 2 == 0 ? 1 : 0.5f), Quad(40)));
        Assert.Equal(new[] { true, false, true }, diff.SteadyFor(10).ToArray());
        // The third quad is steady as well, but the head ends at the second.
        Assert.Equal(1, diff.SteadyHead(10));
        // Twelve frames hold only eleven comparisons with an earlier one, so even the first quad
        // falls short of 12.
        Assert.Equal(0, diff.SteadyHead(12));
    }
}
