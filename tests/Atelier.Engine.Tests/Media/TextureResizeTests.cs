/*
 * Checks that a texture keeps its picture when resized directly, by a job or through TextureScale,
 * and that it tracks the area awaiting upload. The resize tests start from Gradient, whose colours
 * encode position, so a pixel's colour tells where it was sampled from, and Source computes where
 * that should be. TakeUploadArea returns the pending area and clears it, so tests call it once
 * beforehand to discard what a new texture has pending.
 */
namespace Atelier.Engine.Tests.Media;

public class TextureResizeTests
{
    /// <summary>Red rises 4 a pixel to the right, green 4 a pixel upwards.</summary>
    static Texture2D Gradient(int w, int h)
    {
        // Sizes must stay at 64 or below: 63 * 4 = 252 still fits a byte, while 64 * 4 would wrap
        // to 0.
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            t.SetPixel32(x, y, new Color32((byte)(x * 4), (byte)(y * 4), 90, 255));
        return t;
    }

    /// <summary>Where the centre of a new pixel falls on the old grid, as bilinear sampling sees it.</summary>
    static float Source(int x, int oldSize, int newSize) => Math.Clamp((x + 0.5f) * oldSize / newSize - 0.5f, 0, oldSize - 1);

    [Theory]
    [InlineData(32, 16)]
    [InlineData(100, 100)]
    [InlineData(64, 40)]
    public void Resizing_keeps_a_gradient_in_place(int newWidth, int newHeight)
    {
        var t = Gradient(64, 64);

        t.Resize(newWidth, newHeight);

        Assert.Equal((newWidth, newHeight), (t.width, t.height));
        for (var y = 1; y < newHeight - 1; y++)
        for (var x = 1; x < newWidth - 1; x++)
        {
            var p = t.GetPixel32(x, y);
            // For 64 pixels shrunk to 32, new pixel 1 centres on 1.5 * 2 - 0.5 = 2.5, so red must
            // lie within 3 of 10.
            Assert.InRange(p.r, Source(x, 64, newWidth) * 4 - 3, Source(x, 64, newWidth) * 4 + 3);
            Assert.InRange(p.g, Source(y, 64, newHeight) * 4 - 3, Source(y, 64, newHeight) * 4 + 3);
            Assert.Equal(90, p.b, 2f);
        }
    }

    [Fact]
    public async Task A_threaded_resize_changes_the_image_only_when_completed()
    {
        var t = Gradient(64, 64);
        var expected = Gradient(64, 64);
        expected.Resize(17, 17);

        var job = t.ResizeAsync(17, 17);
        await job.Task;

        Assert.True(job.isDone);
        // Awaiting the task finishes the computation, yet the texture keeps its old size until
        // Complete puts the result in place.
        Assert.Equal((64, 64), (t.width, t.height));
        Assert.Same(t, job.Complete());
        Assert.Equal((17, 17), (t.width, t.height));
        Assert.Equal(expected.GetPixels32(), t.GetPixels32());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(150)]
    public void The_texture_scale_helper_returns_with_exactly_the_asked_size(int size)
    {
        var stamp = Gradient(64, 64);
        stamp.TakeUploadArea();

        TextureScale.Bilinear(stamp, size, size);

        Assert.Equal((size, size), (stamp.width, stamp.height));
        // The whole new image must be pending without a call to Apply here.
        Assert.Equal(new RectInt(0, 0, size, size), stamp.TakeUploadArea());
    }

    [Fact]
    public void Apply_uploads_the_union_of_the_pixels_written_since_the_last_upload()
    {
        var t = new Texture2D(64, 64);
        t.TakeUploadArea();   // a new image is uploaded whole once

        t.SetPixel(3, 4, Color.red);
        t.SetPixel(10, 20, Color.blue);
        Assert.Equal(RectInt.Empty, t.PendingUploadArea);   // written, not yet applied

        t.Apply();

        // The corners (3, 4) and (10, 20) are both included: 10 - 3 + 1 = 8 wide and 20 - 4 + 1 =
        // 17 high.
        Assert.Equal(new RectInt(3, 4, 8, 17), t.TakeUploadArea());
        Assert.Equal(RectInt.Empty, t.TakeUploadArea());
    }
}
