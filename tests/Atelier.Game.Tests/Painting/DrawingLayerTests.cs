/*
 * Tests a drawing layer, which holds each image twice: a float mirror whose values may leave the
 * range 0 to 1, and a byte image that shows them clamped. The tests write pixels straight into the
 * mirror or blend them through the layer's SetColor and DrawStamp, then compare both copies, the
 * count of painted pixels and the blank test. History is taken before a stroke, so that Undo
 * returns to the state the stroke began from. Further tests compare a layer fed with a prepared
 * image against one given the plain image, and follow what the layer asks of its owner.
 */
using Atelier.Engine;
using Atelier.Game.Painting;

namespace Atelier.Game.Tests.Painting;

public class DrawingLayerTests
{
    /// <summary>
    /// The tool name is set before the texture is created, and the image is later expected to carry
    /// that name. Width and height default to 8, small enough to work out a pixel's index by hand.
    /// </summary>
    static DrawingLayer MakeLayer(int width = 8, int height = 8, string toolname = "brush")
    {
        var layer = new DrawingLayer { toolname = toolname };
        layer.CreateDrawingTexture(width, height);
        return layer;
    }

    static readonly Color Black = new(0, 0, 0, 1);
    /// <summary>
    /// As a paint colour, alpha 0 selects erasing. The value equals Clean, but that one stands for
    /// an empty pixel.
    /// </summary>
    static readonly Color Eraser = new(1, 1, 1, 0);
    static readonly Color Clean = new(1, 1, 1, 0);

    // start pixel, paint colour, brush pixel, spray, times applied, expected mirror colour
    public static TheoryData<string, Color, Color, Color, bool, int, Color> Blends => new()
    {
        { "paint twice at 0.6", Clean, Black, new Color(1, 1, 1, 0.6f), false, 2, new Color(0, 0, 0, 1.2f) },
        { "paint takes the brush tint", Clean, new Color(1, 0.5f, 0, 1), new Color(0.5f, 1, 1, 0.5f), false, 1, new Color(0.5f, 0.5f, 0, 0.5f) },
        { "erase keeps the colour", new Color(0.2f, 0.4f, 0.6f, 1.3f), Eraser, new Color(1, 1, 1, 1), false, 1, new Color(0.2f, 0.4f, 0.6f, 0) },
        { "erase by a faint brush pixel is still complete", new Color(0.2f, 0.4f, 0.6f, 0.9f), Eraser, new Color(1, 1, 1, 0.01f), false, 1, new Color(0.2f, 0.4f, 0.6f, 0) },
        // frame time 0.02: the spray moves each channel by at most 0.2
        { "spray moves towards the paint", Clean, Black, new Color(1, 1, 1, 0.6f), true, 1, new Color(0.8f, 0.8f, 0.8f, 0.2f) },
        { "spray erasing aims at 80 % of the alpha", new Color(0.2f, 0.4f, 0.6f, 0.9f), Eraser, new Color(1, 1, 1, 1), true, 1, new Color(0.2f, 0.4f, 0.6f, 0.72f) },
        { "spray erasing takes at most 0.2 of alpha", new Color(0.2f, 0.4f, 0.6f, 1.5f), Eraser, new Color(1, 1, 1, 1), true, 1, new Color(0.2f, 0.4f, 0.6f, 1.3f) },
        { "a transparent brush pixel changes nothing", new Color(0.2f, 0.4f, 0.6f, 0.9f), Black, new Color(1, 1, 1, 0), false, 1, new Color(0.2f, 0.4f, 0.6f, 0.9f) },
        { "a transparent brush pixel does not erase", new Color(0.2f, 0.4f, 0.6f, 0.9f), Eraser, new Color(1, 1, 1, 0), true, 1, new Color(0.2f, 0.4f, 0.6f, 0.9f) },
    };

    /// <summary>
    /// Plain paint takes the tinted colour and adds alpha, so 0.6 twice gives 1.2. Spray moves each
    /// channel towards its target by at most 0.2: erasing from alpha 0.9 aims at 0.72, which is
    /// only 0.18 away and is reached, while from 1.5 the target 1.2 is 0.3 away, so it stops at
    /// 1.3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blends))]
    public void The_blend_of_one_pixel_is_stored_unclamped_in_the_mirror_and_clamped_in_the_image(string name, Color start, Color color, Color brushPixel, bool spray, int times, Color expected)
    {
        // The spray's step depends on the frame time, so the host fixes it at 0.02 and runs a
        // frame before anything is painted.
        using var host = new TestHost(frameStep: 0.02f);
        host.Step();
        var layer = MakeLayer();
        layer.texturePixels.SetColor(3, 4, start);
        // The pixel hit is the stamp's corner plus the offset inside the stamp: (2 + 1, 2 + 2) is
        // (3, 4), the pixel prepared above.
        for (var k = 0; k < times; k++) layer.SetColor(8, 8, 2, 2, 1, 2, color, brushPixel, color * brushPixel, spray);

        var mirror = layer.texturePixels.GetColor(3, 4);
        Assert.True(mirror.Approximately(expected, 1e-5f), $"{name}: {mirror}");
        // The flat array runs row by row, so (3, 4) in a width of 8 is index 35, whereas the
        // nested array is indexed by column first.
        Assert.Equal(mirror, layer.texturePixels.flatPixels[4 * 8 + 3]);
        Assert.Equal(mirror, layer.texturePixels.pixels!.Value[3][4]);
        Assert.Equal((Color32)expected, layer.targetTexture!.GetPixel32(3, 4));
    }

    [Fact]
    public void Painting_twice_at_0_6_leaves_full_opacity_in_the_image()
    {
        var layer = MakeLayer();
        // Alpha must add up to 1.2 in the mirror while the image stops at 255. A mirror clamped to
        // 1 would fail the last check.
        for (var k = 0; k < 2; k++) layer.SetColor(8, 8, 0, 0, 1, 1, Black, new Color(1, 1, 1, 0.6f), new Color(0, 0, 0, 0.6f), false);
        Assert.Equal(new Color32(0, 0, 0, 255), layer.targetTexture!.GetPixel32(1, 1));
        Assert.Equal(1.2f, layer.texturePixels.GetColor(1, 1).a, 5);
    }

    [Fact]
    public void The_image_holds_every_mirror_value_clamped_and_rounded_as_the_image_itself_converts_it()
    {
        var layer = MakeLayer(256, 256);
        var random = new Random(5);
        // These are the values where a conversion to bytes is likeliest to differ: signed zero,
        // the neighbours of 1, halves between two byte steps, NaN and the infinities.
        float[] special = [0f, -0f, 1f, 1.0000001f, 0.99999994f, -1e-30f, 1e-30f, 0.5f / 255f, 1.5f / 255f, 254.5f / 255f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1.2f];
        for (var i = 0; i < 256 * 256; i++)
        {
            // The first 56 pixels (14 values times 4) draw their channels from the special list,
            // the others from -0.2 up to 1.2, so both clamps are exercised. The fixed seed repeats
            // the same colours on each run.
            float Next() => i < special.Length * 4 ? special[(i + random.Next(4)) % special.Length] : (float)(random.NextDouble() * 1.4 - 0.2);
            var c = new Color(Next(), Next(), Next(), Next());
            layer.texturePixels.SetColor(i % 256, i / 256, c);
            // The engine's own cast is the reference, so any faster conversion in the mirror has
            // to agree with it byte for byte.
            Assert.Equal((Color32)c, layer.targetTexture!.PixelArray[i]);
        }
    }

    [Fact]
    public void A_stamp_partly_outside_the_image_changes_only_the_pixels_inside_it()
    {
        var layer = MakeLayer(6, 5);
        var brush = new DrawingBrush { size = 4 };
        var stamp = new Texture2D(4, 4);
        stamp.Fill(Color.white);
        brush.SetTexture(stamp);

        // The stamp's lower left corner is at (4, -2), so its 4 by 4 pixels cover x 4 to 7 and y
        // -2 to 1. In a 6 by 5 image only x 4 and 5 with y 0 and 1 remain.
        layer.DrawStamp(6, 5, 4, -2, 4, brush.pixels, Black, true, false, 0f);

        var painted = new List<(int, int)>();
        // Rows form the outer loop, which fixes the order of the list that is compared below.
        for (var y = 0; y < 5; y++)
        {
            for (var x = 0; x < 6; x++)
            {
                if (layer.texturePixels.GetColor(x, y).a > 0) painted.Add((x, y));
            }
        }
        Assert.Equal(new[] { (4, 0), (5, 0), (4, 1), (5, 1) }, painted);
    }

    [Fact]
    public void MoveTo_lands_on_a_near_target_and_steps_towards_a_far_one_per_channel()
    {
        // Red is 0.05 from its target, less than the step, and lands on it; green and alpha move
        // by 0.1, and blue is there already. Alpha 2 becomes 1.9, so the step does not clamp to 1.
        var moved = DrawingLayer.MoveTo(new Color(0, 1, 0.5f, 2), new Color(0.05f, 0, 0.5f, 0), 0.1f);
        Assert.Equal(new Color(0.05f, 0.9f, 0.5f, 1.9f), moved);
    }

    // painted pixels above 0.5, pixels at exactly 0.5, expected clear
    [Theory]
    [InlineData(50, 0, true)]
    [InlineData(51, 0, false)]
    [InlineData(50, 20, true)]
    [InlineData(0, 0, true)]
    public void A_layer_is_blank_with_at_most_fifty_pixels_above_half_alpha(int above, int atHalf, bool expected)
    {
        var layer = MakeLayer(20, 20);
        for (var i = 0; i < above; i++) layer.texturePixels.SetColor(i % 20, i / 20, new Color(0, 0, 0, 0.51f));
        // The half-alpha pixels start at row 10, clear of the at most 51 pixels in rows 0 to 2.
        // The comparison is strict, so exactly 0.5 does not count as paint.
        for (var i = 0; i < atHalf; i++) layer.texturePixels.SetColor(i % 20, 10 + i / 20, new Color(0, 0, 0, 0.5f));

        Assert.Equal(expected, layer.IsPictureClear(0.5f, 50));
        Assert.Equal(expected, layer.isClear);
        // The kept count and a scan of the pixels must reach the same verdict, or the blank test
        // would drift from the picture.
        Assert.Equal(expected, layer.ScanPictureClear(0.5f, 50));
        Assert.Equal(above, layer.dirtyPixelCount);
    }

    [Fact]
    public void The_kept_count_follows_a_new_threshold()
    {
        var layer = MakeLayer(10, 10);
        for (var i = 0; i < 30; i++) layer.texturePixels.SetColor(i % 10, i / 10, new Color(0, 0, 0, 0.3f));
        // Alpha 0.3 is not above 0.5, so nothing counts; at 0.2 all 30 pixels do, which is more
        // than 10. A count kept from the first threshold would give the wrong answer to the second
        // question.
        Assert.True(layer.IsPictureClear(0.5f, 10));
        Assert.False(layer.IsPictureClear(0.2f, 10));
        Assert.Equal(30, layer.dirtyPixelCount);
        // Clean pixels have alpha 0, which is above -1, so all 100 are counted, written or not.
        Assert.Equal(100, layer.CountPixelsAbove(-1f));
        Assert.False(layer.IsPictureClear(-1f, 99));
    }

    [Fact]
    public void A_fresh_layer_is_transparent_white_and_blank()
    {
        var layer = MakeLayer(70, 3, "spray");
        Assert.True(layer.isClear);
        Assert.True(layer.IsPictureClear(0.5f, 50));
        Assert.All(layer.texturePixels.flatPixels, c => Assert.Equal(Clean, c));
        Assert.All(layer.targetTexture!.PixelArray, c => Assert.Equal(new Color32(255, 255, 255, 0), c));
        Assert.Equal("spray", layer.targetTexture.name);
        Assert.Empty(layer.history.list);
    }

    [Fact]
    public void Two_undos_bring_back_the_state_before_two_strokes_and_empty_the_history()
    {
        var layer = MakeLayer(100, 80);
        // The copy is needed because later writes could show through the layer's own array.
        var before = (Color[])layer.texturePixels.flatPixels.Clone();
        layer.AddHistory();
        for (var x = 0; x < 90; x++) layer.texturePixels.SetColor(x, 10, new Color(1, 0, 0, 0.7f));
        var afterFirst = (Color[])layer.texturePixels.flatPixels.Clone();
        layer.AddHistory();
        // This column crosses the first stroke at (70, 10), so the first undo has to bring back
        // red with alpha 0.7 there, not a clean pixel.
        for (var y = 0; y < 80; y++) layer.texturePixels.SetColor(70, y, new Color(0, 0, 1, 1.4f));

        layer.Undo();
        Assert.Equal(afterFirst, layer.texturePixels.flatPixels);
        layer.Undo();
        Assert.Equal(before, layer.texturePixels.flatPixels);
        Assert.Equal(0, layer.history.Count);
        Assert.All(layer.targetTexture!.PixelArray, c => Assert.Equal(new Color32(255, 255, 255, 0), c));
        Assert.True(layer.IsPictureClear(0.5f, 0));
    }

    [Fact]
    public void Clearing_gives_the_owner_a_clean_image_once_and_clears_its_main_picture_each_time()
    {
        var owner = new RecordingOwner();
        // The owner is set before the texture is created, because creation already hands it the
        // clean image and clears its main picture. That is why two clears are expected after a
        // single call of Clear.
        var layer = new DrawingLayer { toolname = "brush", owner = owner };
        layer.CreateDrawingTexture(4, 4);
        var first = owner.cleanTexture;
        layer.texturePixels.SetColor(1, 1, Black);
        layer.Clear();

        Assert.NotNull(first);
        Assert.Same(first, owner.cleanTexture);
        Assert.NotSame(layer.targetTexture, first);
        Assert.All(first.PixelArray, c => Assert.Equal(new Color32(255, 255, 255, 0), c));
        Assert.Equal(2, owner.mainPictureClears);
        Assert.Equal(Clean, layer.texturePixels.GetColor(1, 1));
    }

    /// <summary>
    /// A 130 × 70 image (partial tiles at the right and top): alpha 127 and 128 either side of half,
    /// colour under alpha 0 (not transparent white, yet no ink), full paint, and a blank block.
    /// </summary>
    static Texture2D Restored(string kind)
    {
        // The fixed seed makes every call with the same kind return equal pixels, which lets the
        // image after the undos be compared with a newly made one.
        var image = new Texture2D(130, 70);
        var random = new Random(3);
        for (var i = 0; i < image.PixelArray.Length; i++)
        {
            int x = i % 130, y = i / 130;
            // The guarded arm for the blank 64 by 64 corner has to stand before the plain "mixed"
            // arm. A kind that is neither "blank" nor "mixed" gives opaque black.
            image.PixelArray[i] = kind switch
            {
                "blank" => new Color32(255, 255, 255, 0),
                "mixed" when x < 64 && y < 64 => new Color32(255, 255, 255, 0),
                "mixed" => (x % 4) switch
                {
                    0 => new Color32(10, 20, 30, 127),
                    1 => new Color32(10, 20, 30, 128),
                    2 => new Color32(200, 0, 0, 0),
                    _ => new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)),
                },
                _ => new Color32(0, 0, 0, 255),
            };
        }
        return image;
    }

    // the image, the alpha the worker counted at
    [Theory]
    [InlineData("mixed", 0.5f)]
    [InlineData("mixed", 0.2f)]
    [InlineData("blank", 0.5f)]
    [InlineData("painted", 0.5f)]
    public void An_image_made_ready_on_a_worker_leaves_the_layer_as_taking_the_image_itself_does(string kind, float preparedAt)
    {
        using var host = new TestHost(frameStep: 0.02f);
        host.Step();
        var taken = MakeLayer(130, 70);
        taken.SetTargetTexture(Restored(kind));
        var prepared = MakeLayer(130, 70);
        // Preparing at 0.2 while the checks ask at 0.5 shows that the threshold used in
        // preparation does not leak into later answers.
        var ready = PreparedLayerImage.Prepare(Restored(kind), preparedAt);
        prepared.SetTargetTexture(ready);

        // The same pixels, counts and blank test, then the same after a stroke, an erase and their undo.
        void Same(string when)
        {
            Assert.True(taken.texturePixels.flatPixels.AsSpan().SequenceEqual(prepared.texturePixels.flatPixels), $"{when}: the mirrors differ");
            Assert.Equal(taken.targetTexture!.PixelArray, prepared.targetTexture!.PixelArray);
            Assert.Equal(taken.dirtyPixelCount, prepared.dirtyPixelCount);
            Assert.Equal(taken.IsPictureClear(0.5f, 50), prepared.IsPictureClear(0.5f, 50));
            Assert.Equal(prepared.ScanPictureClear(0.5f, 50), prepared.IsPictureClear(0.5f, 50));
            Assert.Equal(prepared.CountPixelsAbove(0.5f), prepared.dirtyPixelCount);
        }
        // A restored blank layer is known blank, so it is not drawn over the canvas.
        Assert.Equal(kind == "blank", prepared.isBlankImage);
        Same("taken");
        foreach (var layer in new[] { taken, prepared })
        {
            layer.AddHistory();
            // The black row at y 30 and the erased column at x 100 cross, so the undos must unwind
            // them in reverse order to restore the pixel they share.
            for (var x = 0; x < 130; x++) layer.SetColor(130, 70, x, 30, 0, 0, Black, new Color(1, 1, 1, 0.7f), new Color(0, 0, 0, 0.7f), false);
            layer.AddHistory();
            for (var y = 0; y < 70; y++) layer.SetColor(130, 70, 100, y, 0, 0, Eraser, new Color(1, 1, 1, 1), Eraser, false);
        }
        Assert.False(prepared.isBlankImage);
        Same("painted on");
        taken.Undo();
        prepared.Undo();
        taken.Undo();
        prepared.Undo();
        Same("undone");
        Assert.Equal(Restored(kind).PixelArray, prepared.targetTexture!.PixelArray);
        // A prepared image can be taken once. It went to a layer above, so even a new layer of the
        // right size refuses it.
        Assert.Throws<InvalidOperationException>(() => MakeLayer(130, 70).SetTargetTexture(ready));
    }

    [Fact]
    public void A_fresh_layer_reads_clean_everywhere_before_any_of_its_pixels_is_written()
    {
        var layer = MakeLayer(130, 70);
        Assert.True(layer.isBlankImage);
        Assert.Equal(Clean, layer.texturePixels.GetColor(129, 69));
        Assert.All(layer.texturePixels.CopyPixels(), c => Assert.Equal(Clean, c));
        // All 9100 pixels count as above -1, although none has been written yet.
        Assert.Equal(0, layer.CountPixelsAbove(-1f) - 130 * 70);
        // A stroke and its undo leave it exactly clean, in the mirror and the image.
        layer.AddHistory();
        layer.SetColor(130, 70, 65, 65, 0, 0, Black, new Color(1, 1, 1, 1), Black, false);
        Assert.False(layer.isBlankImage);
        layer.Undo();
        Assert.All(layer.texturePixels.flatPixels, c => Assert.Equal(Clean, c));
        Assert.All(layer.targetTexture!.PixelArray, c => Assert.Equal(new Color32(255, 255, 255, 0), c));
    }

    sealed class RecordingOwner : IDrawingLayerOwner
    {
        /// <summary>
        /// Keeping the texture lets the layer find it again, so that a later clear can reuse it
        /// instead of making another.
        /// </summary>
        public Texture2D? cleanTexture { get; set; }
        public int mainPictureClears;
        public void ClearMainPicture() => mainPictureClears++;
    }
}
