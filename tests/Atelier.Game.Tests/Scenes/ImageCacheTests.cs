/*
 * Checks that painted images survive on disk from one run to the next. Ask creates a new
 * ImageCache over the same folder, as a new run would, and counts the calls of the painting
 * callback: 0 means the image came from disk, 1 that it was painted. The tests damage, block or
 * surround the stored files between two such calls. Dispose removes the temporary root that holds
 * them.
 */
using Atelier.Engine;
using Atelier.Game.Art;

namespace Atelier.Game.Tests.Scenes;

/// <summary>The procedural images kept on disk between runs.</summary>
public sealed class ImageCacheTests : IDisposable
{
    readonly string _root = TempFolders.NewPath("images");

    /// <summary>
    /// One level below the root, so that its sibling folders can play the caches of other builds.
    /// </summary>
    string Folder => Path.Combine(_root, "this build");

    public void Dispose()
    {
        try
        {
            // The root does not exist if nothing was written before the test ended, and that
            // counts as deleted.
            TempFolders.Delete(_root);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>An image whose every pixel differs from its neighbours, transparent ones included.</summary>
    static Texture2D Pattern()
    {
        // Width and height differ, so swapping them would show in the comparison.
        var image = new Texture2D(7, 5);
        // The products stay within a byte, 240 at most. In column 0 the alpha is 0 while green
        // still changes with y, so a store that dropped the colour of transparent pixels would be
        // caught.
        for (var y = 0; y < 5; y++)
            for (var x = 0; x < 7; x++)
                image.SetPixel32(x, y, new Color32((byte)(x * 30), (byte)(y * 50), (byte)(x ^ y), (byte)(x * 40)));
        image.Apply();
        return image;
    }

    /// <summary>Asks a fresh cache (a new run) for the pattern, counting the paintings it needed.</summary>
    Texture2D Ask(out int painted, string key = "room Test 7x5")
    {
        // A local counter, because a lambda cannot capture an out parameter.
        var count = 0;
        var image = new ImageCache(Folder).Get(key, () =>
        {
            count++;
            return Pattern();
        });
        painted = count;
        return image;
    }

    [Fact]
    public void An_image_kept_by_one_run_is_read_back_exactly_by_the_next_without_painting_it()
    {
        Ask(out var first);
        var kept = Ask(out var second);

        Assert.Equal((1, 0), (first, second));
        Assert.Equal((7, 5), (kept.width, kept.height));
        Assert.Equal(Pattern().PixelArray, kept.PixelArray);
        // Another image is painted, not mistaken for the kept one.
        Ask(out var other, key: "room Other 7x5");
        Assert.Equal(1, other);
    }

    /// <summary>
    /// Each case damages the file in place. For the zero size, the file ends in 7 × 5 × 4 = 140
    /// bytes of pixels with the eight bytes of the size before them, so clearing starts 148 bytes
    /// from the end.
    /// </summary>
    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "cut short", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..^1]) },
        { "emptied", path => File.WriteAllBytes(path, []) },
        { "one byte too long", path => File.AppendAllText(path, "x") },
        { "its header changed", path => { var bytes = File.ReadAllBytes(path); bytes[12] ^= 0x20; File.WriteAllBytes(path, bytes); } },
        { "its size made zero", path => { var bytes = File.ReadAllBytes(path); Array.Clear(bytes, bytes.Length - 7 * 5 * 4 - 8, 8); File.WriteAllBytes(path, bytes); } },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_painted_again_and_kept_anew(string damaged, Action<string> damage)
    {
        Ask(out _);
        // Single also checks that one image leaves exactly one file in the folder.
        damage(Directory.GetFiles(Folder).Single());

        var image = Ask(out var painted);

        Assert.True(painted == 1, $"a file {damaged} was taken for the image");
        Assert.Equal(Pattern().PixelArray, image.PixelArray);
        // A third run shows that the new painting replaced the damaged file; otherwise it would be
        // painted once more.
        Ask(out var again);
        Assert.Equal(0, again);
    }

    [Fact]
    public void A_cache_that_cannot_be_written_still_gives_the_painted_image()
    {
        Directory.CreateDirectory(_root);
        // A file where the cache's folder should be.
        File.WriteAllText(Folder, "");

        var image = Ask(out var painted);

        Assert.Equal(1, painted);
        Assert.Equal(Pattern().PixelArray, image.PixelArray);
    }

    [Fact]
    public void Other_builds_caches_are_removed_and_this_ones_kept()
    {
        Ask(out _);
        var older = Path.Combine(_root, "older build");
        Directory.CreateDirectory(older);
        File.WriteAllText(Path.Combine(older, "old.img"), "");

        // The cache is given only its own folder, so what it removes are the folders beside it.
        new ImageCache(Folder).RemoveOtherBuilds();

        Assert.False(Directory.Exists(older));
        Ask(out var painted);
        Assert.Equal(0, painted);
    }
}
