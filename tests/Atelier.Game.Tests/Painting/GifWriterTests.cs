using Atelier.Engine;
using Atelier.Game.Painting;

namespace Atelier.Game.Tests.Painting;

/// <summary>The animated GIF writer, read back by Skia's decoder: every frame as it was given, with its time.</summary>
public sealed class GifWriterTests
{
    static readonly Color32[] Colours =
    [
        new(255, 255, 255, 255), new(27, 27, 30, 255), new(198, 46, 46, 255), new(63, 167, 214, 255), new(242, 201, 76, 255),
    ];

    /// <summary>Frames that exercise each way a frame is written: whole, a changed rectangle, no change, and noise long enough to fill the code table many times over.</summary>
    static List<Color32[]> Frames(int width, int height)
    {
        var random = new Random(7);
        var frames = new List<Color32[]>();
        var frame = new Color32[width * height];
        Array.Fill(frame, Colours[0]);
        frames.Add((Color32[])frame.Clone());
        // A block in one corner, then one at the opposite corner (rows are kept from the bottom).
        for (var y = 0; y < Math.Min(5, height); y++)
            for (var x = 0; x < Math.Min(7, width); x++) frame[y * width + x] = Colours[2];
        frames.Add((Color32[])frame.Clone());
        frame[^1] = Colours[3];
        frames.Add((Color32[])frame.Clone());
        frames.Add((Color32[])frame.Clone());
        // Noise of many colours: the table fills and starts again.
        var many = Enumerable.Range(0, 200).Select(i => new Color32((byte)(i * 37), (byte)(i * 91), (byte)(i * 13), 255)).ToArray();
        for (var i = 0; i < frame.Length; i++) frame[i] = many[random.Next(many.Length)];
        frames.Add((Color32[])frame.Clone());
        // Back to a few: a frame that changes almost everything to one colour, with runs.
        for (var i = 0; i < frame.Length; i++) frame[i] = Colours[i / 97 % Colours.Length];
        frames.Add((Color32[])frame.Clone());
        return frames;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 200)]
    [InlineData(320, 181)]
    [InlineData(960, 661)]
    public void Every_frame_reads_back_as_it_was_written_with_its_time(int width, int height)
    {
        var frames = Frames(width, height);
        var palette = GifWriter.PaletteOf(frames.SelectMany(f => f).ToArray());
        using var file = new MemoryStream();
        var gif = new GifWriter(file, width, height, palette);
        for (var i = 0; i < frames.Count; i++) gif.AddFrame(frames[i], i == frames.Count - 1 ? 200 : 10);
        gif.Finish();

        var (w, h, read) = GifFrames.Read(file.ToArray());
        Assert.Equal((width, height), (w, h));
        Assert.Equal(frames.Count, read.Count);
        for (var i = 0; i < frames.Count; i++)
        {
            var expected = GifFrames.TopDown(frames[i], width, height);
            var wrong = Enumerable.Range(0, expected.Length).FirstOrDefault(p => !expected[p].Equals(read[i].Pixels[p]), -1);
            Assert.True(wrong < 0, $"frame {i}: pixel {wrong} is {(wrong < 0 ? default : read[i].Pixels[wrong])}, not {(wrong < 0 ? default : expected[wrong])}");
        }
        Assert.Equal([.. Enumerable.Repeat(100, frames.Count - 1), 2000], read.Select(f => f.Milliseconds));
    }

    [Fact]
    public void A_palette_keeps_a_few_colours_exactly_and_stands_for_many_with_the_colours_at_hand()
    {
        var few = Enumerable.Range(0, 1000).Select(i => Colours[i % Colours.Length]).ToArray();
        Assert.Equal(Colours.OrderBy(c => c.r).ThenBy(c => c.g), GifWriter.PaletteOf(few).OrderBy(c => c.r).ThenBy(c => c.g));

        // A smooth gradient of every hue: 255 colours come within a few steps of each pixel.
        var random = new Random(5);
        var many = Enumerable.Range(0, 50_000).Select(_ => new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255)).ToArray();
        var palette = GifWriter.PaletteOf(many);
        Assert.Equal(GifWriter.Colours, palette.Count);
        var worst = many.Take(2000).Max(c => palette.Min(p => Math.Max(Math.Abs(p.r - c.r), Math.Max(Math.Abs(p.g - c.g), Math.Abs(p.b - c.b)))));
        Assert.True(worst <= 48, $"a colour is {worst} steps from the nearest of the palette");
    }
}
