/*
 * Checks that Texture2D reads and writes PNG and JPEG without loss of orientation, alpha or its
 * own state. Texture rows count from the bottom and Skia's from the top, so the tests compare
 * corners in both directions. Noisy supplies repeatable pixels, and BadPictures builds damaged
 * files from them, with HugePngHeader, Crc32 and Scramble as helpers. A load that fails must
 * return false with a message and leave size, pixels, version and pending upload as they were.
 */
using SkiaSharp;

namespace Atelier.Engine.Tests.Media;

public class ImageCodecTests
{
    /// <summary>Random straight RGBA, including transparent pixels that still carry a colour.</summary>
    static Texture2D Noisy(int w, int h, int seed)
    {
        var rng = new Random(seed);
        var t = new Texture2D(w, h) { name = "noisy" };
        var px = t.PixelArray;
        for (var i = 0; i < px.Length; i++)
        {
            // Every fourth pixel is fully transparent and the one after it opaque; the others get
            // 1 to 254, as the upper bound of Next is excluded. The colours stay random even at
            // alpha 0, so a codec that premultiplied would lose them and fail the round trip.
            var a = (i % 4) switch { 0 => 0, 1 => 255, _ => rng.Next(1, 255) };
            px[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)a);
        }
        // The loop wrote straight into the pixel array, so the texture has to be told which area
        // changed.
        t.MarkChanged(new RectInt(0, 0, w, h));
        return t;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(9)]
    public void A_PNG_round_trip_gives_back_every_byte_of_straight_alpha(int level)
    {
        var source = Noisy(13, 7, level);
        // The level that equals the default goes through the overload without an argument, so that
        // overload is covered too. The level also serves as the seed of the picture.
        var png = level == Texture2D.DefaultPngCompression ? source.EncodeToPNG() : source.EncodeToPNG(level);

        // Starts at 1 by 1 on purpose: loading has to change the size to that of the picture.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png, out var error), error);

        Assert.Equal((13, 7), (back.width, back.height));
        Assert.Equal(source.GetPixels32(), back.GetPixels32());
    }

    [Fact]
    public void Pixel_0_0_is_the_bottom_left_of_a_picture_Skia_wrote()
    {
        // Skia's rows run from the top: row h-1 is the bottom.
        using var bitmap = new SKBitmap(new SKImageInfo(4, 3, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor(0, 0, 255));
        bitmap.SetPixel(0, 2, new SKColor(0, 255, 0));    // bottom left
        bitmap.SetPixel(0, 0, new SKColor(255, 0, 0));    // top left
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);

        var t = new Texture2D(1, 1);
        Assert.True(t.LoadImage(data.ToArray()));

        // With three rows, Skia's row y is texture row 2 - y, so its bottom row 2 is found at 0
        // and its top row 0 at 2.
        Assert.Equal(new Color32(0, 255, 0, 255), t.GetPixel32(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel32(0, 2));
        Assert.Equal(new Color32(0, 0, 255, 255), t.GetPixel32(3, 0));
    }

    [Fact]
    public void Pixel_0_0_lands_on_the_bottom_left_of_the_encoded_picture()
    {
        var t = new Texture2D(4, 3);
        t.Fill(Color.white);
        t.SetPixel(0, 0, Color.red);
        t.SetPixel(3, 2, Color.blue);

        using var decoded = SKBitmap.Decode(t.EncodeToPNG());

        Assert.Equal(new SKColor(255, 0, 0), decoded.GetPixel(0, 2));
        Assert.Equal(new SKColor(0, 0, 255), decoded.GetPixel(3, 0));
    }

    [Fact]
    public void A_JPEG_comes_back_close_the_right_way_up_and_opaque()
    {
        // Smooth content, with a dark bottom half and a light top half to show the orientation.
        var t = new Texture2D(48, 32);
        for (var y = 0; y < 32; y++)
        for (var x = 0; x < 48; x++)
            t.SetPixel32(x, y, new Color32((byte)(x * 5), (byte)(y < 16 ? 40 : 210), 128, 255));

        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(t.EncodeToJPG(95), out var error), error);

        Assert.Equal((48, 32), (back.width, back.height));
        var worst = 0;
        for (var y = 0; y < 32; y++)
        for (var x = 0; x < 48; x++)
        {
            // none
            if (y is 15 or 16) continue;   // the hard edge rings a little in any JPEG
            Color32 a = t.GetPixel32(x, y), b = back.GetPixel32(x, y);
            worst = Math.Max(worst, Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b))));
            Assert.Equal(255, b.a);
        }
        // A picture loaded upside down would be off by 210 - 40 = 170 in green, far beyond the 12
        // allowed for JPEG loss.
        Assert.True(worst <= 12, $"worst channel difference {worst}");
    }

    public static TheoryData<string, byte[]?> BadPictures()
    {
        var png = Noisy(40, 30, 5).EncodeToPNG();
        var jpeg = Noisy(40, 30, 6).EncodeToJPG();
        var random = new byte[300];
        new Random(9).NextBytes(random);
        // The cuts follow the PNG layout: 8 bytes are the signature alone, and 30 end inside the
        // header chunk, which with its length, type, 13 bytes of data and checksum runs to byte
        // 33.
        return new TheoryData<string, byte[]?>
        {
            { "null", null },
            { "empty", [] },
            { "random bytes", random },
            { "PNG signature only", png[..8] },
            { "PNG cut in the header", png[..30] },
            { "PNG cut in the pixels", png[..(png.Length / 2)] },
            { "PNG with its pixel data scrambled", Scramble(png) },
            { "JPEG cut short", jpeg[..(jpeg.Length / 3)] },
            { "a BMP header (not a format we read)", "BM6\0\0\0\0\0\0\0"u8.ToArray() },
            { "PNG claiming 50000×50000 pixels", HugePngHeader(50000, 50000) },
        };
    }

    /// <summary>A PNG whose header announces a vast picture: a hand-edited save must not make us allocate it.</summary>
    static byte[] HugePngHeader(int w, int h)
    {
        var png = new List<byte>([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Writes one PNG chunk: the length counts the body only, while the checksum covers the
        // type and the body. Correct checksums matter here, so that the picture is not refused
        // merely for a bad one.
        void Chunk(string type, byte[] body)
        {
            png.AddRange(BigEndian(body.Length));
            var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
            png.AddRange(typed);
            png.AddRange(BigEndian((int)Crc32(typed)));
        }
        // At four bytes a pixel, 50000 by 50000 would take 10 billion bytes, though the file
        // itself is tiny.
        Chunk("IHDR", [.. BigEndian(w), .. BigEndian(h), 8, 6, 0, 0, 0]);
        Chunk("IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Chunk("IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 50000, or 0xC350, becomes 00 00 C3 50.
    /// </summary>
    static byte[] BigEndian(int v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            // Works bit by bit from the lowest one. The shift binds tighter than ^, so the
            // polynomial is applied to the value already shifted.
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? crc >> 1 ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    static byte[] Scramble(byte[] png)
    {
        var copy = (byte[])png.Clone();
        // Leaves the first 60 and last 20 bytes alone, so signature and header stay readable and
        // the damage lies behind them. It works on a clone because other cases use the same array.
        for (var i = 60; i < copy.Length - 20; i++) copy[i] ^= 0x5A;
        return copy;
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void Bytes_that_are_not_a_readable_picture_fail_and_leave_the_image_alone(string what, byte[]? bytes)
    {
        var t = Noisy(5, 4, 1);
        // Version and pending area are read only after this call, so any difference found later
        // comes from LoadImage.
        t.Apply();
        var before = t.GetPixels32();
        var version = t.Version;
        var pending = t.PendingUploadArea;

        var ok = t.LoadImage(bytes, out var error);

        Assert.False(ok, what);
        Assert.False(string.IsNullOrWhiteSpace(error), what);
        Assert.Equal((5, 4), (t.width, t.height));
        Assert.Equal(before, t.GetPixels32());
        Assert.Equal(version, t.Version);
        Assert.Equal(pending, t.PendingUploadArea);
    }

    [Fact]
    public void A_loaded_picture_is_uploaded_whole()
    {
        var t = new Texture2D(2, 2);
        // Takes what the new texture had pending, so the area read at the end comes from the load
        // and must have the new size, 9 by 6, not 2 by 2.
        t.TakeUploadArea();

        Assert.True(t.LoadImage(Noisy(9, 6, 3).EncodeToPNG()));

        Assert.Equal(new RectInt(0, 0, 9, 6), t.TakeUploadArea());
    }
}
