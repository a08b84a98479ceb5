using System.Globalization;
using Atelier.Engine;

namespace Atelier.Benchmarks;

/// <summary>
/// "compare A.png B.png …": how far each pair of pictures of the same size differ, pixel by pixel,
/// for telling whether a change to the drawing shows. Per pair: the share of pixels that differ at
/// all and by more than 8 levels in a channel (about what an eye can tell side by side), the largest
/// difference of a channel and the mean over all channels. With "--marked DIR" first, each pair also
/// leaves DIR/NAME (the first picture, greyed, with every differing pixel in magenta).
/// </summary>
internal static class ImageCompare
{
    public static int Run(IReadOnlyList<string> args)
    {
        string? marked = null;
        var files = args;
        if (args.Count >= 2 && args[0] == "--marked")
        {
            marked = args[1];
            files = args.Skip(2).ToList();
            Directory.CreateDirectory(marked);
        }
        if (files.Count == 0 || files.Count % 2 != 0)
        {
            Console.Error.WriteLine("compare wants pairs of PNG files: compare A.png B.png [C.png D.png …]");
            return 2;
        }
        Console.WriteLine("| Picture | Pixels | Differ at all | Differ by more than 8 levels | Largest difference | Mean difference |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        var status = 0;
        for (var i = 0; i < files.Count; i += 2)
        {
            var (a, b) = (Load(files[i]), Load(files[i + 1]));
            if (a is null || b is null || a.width != b.width || a.height != b.height)
            {
                Console.WriteLine($"| {Path.GetFileName(files[i])} | not comparable (missing, unreadable or of another size) | | | | |");
                status = 1;
                continue;
            }
            var (differ, visible, largest, sum) = (0L, 0L, 0, 0L);
            var (pa, pb) = (a.PixelArray, b.PixelArray);
            for (var p = 0; p < pa.Length; p++)
            {
                var d = Math.Max(Math.Abs(pa[p].r - pb[p].r), Math.Max(Math.Abs(pa[p].g - pb[p].g), Math.Abs(pa[p].b - pb[p].b)));
                sum += Math.Abs(pa[p].r - pb[p].r) + Math.Abs(pa[p].g - pb[p].g) + Math.Abs(pa[p].b - pb[p].b);
                if (d > 0) differ++;
                if (d > 8) visible++;
                largest = Math.Max(largest, d);
            }
            if (marked is not null) Mark(a, b).Save(Path.Combine(marked, Path.GetFileName(files[i])));
            var n = (double)pa.Length;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {Path.GetFileName(files[i])} | {pa.Length} | {differ / n:P3} | {visible / n:P3} | {largest} | {sum / (3 * n):0.000} |"));
        }
        return status;
    }

    static Texture2D Mark(Texture2D a, Texture2D b)
    {
        var m = a.Copy();
        var (pa, pb, pm) = (a.PixelArray, b.PixelArray, m.PixelArray);
        for (var p = 0; p < pm.Length; p++)
        {
            var grey = (byte)((pa[p].r + pa[p].g + pa[p].b) / 6);
            pm[p] = pa[p].r != pb[p].r || pa[p].g != pb[p].g || pa[p].b != pb[p].b ? new Color32(255, 0, 255, 255) : new Color32(grey, grey, grey, 255);
        }
        return m;
    }

    static void Save(this Texture2D image, string path) => File.WriteAllBytes(path, image.EncodeToPNG());

    static Texture2D? Load(string file)
    {
        if (!File.Exists(file)) return null;
        var t = new Texture2D(1, 1);
        return t.LoadImage(File.ReadAllBytes(file)) ? t : null;
    }
}
