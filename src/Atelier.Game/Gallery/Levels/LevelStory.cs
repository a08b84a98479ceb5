using Atelier.Game.Kit;
using Atelier.Engine;
using Atelier.Game.Painting;

namespace Atelier.Game.Gallery;

/// <summary>One picture sold in this level: what it fetched, on which day, under which title.</summary>
public sealed record SaleRecord(int Price, int Day, string Title);

/// <summary>
/// The story of the level as the win screen tells it: every sale made in this run of the level, the
/// money they brought and the best of them, with a small picture of it made when it is sold. Days
/// are the clock's. It lives as long as the level scene.
/// </summary>
public sealed class LevelStory : SingletonBehaviour<LevelStory>, ILevelPart
{
    /// <summary>The level's parts this component works with, handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();
    public const int ThumbnailWidth = 320;

    public static LevelStory? Instance => Published;

    public readonly List<SaleRecord> sales = new();

    /// <summary>The best sale so far (the first of equal ones), or none.</summary>
    public SaleRecord? best { get; private set; }

    /// <summary>A small flat copy of the best sale's picture; none before a sale.</summary>
    public Texture2D? bestThumbnail { get; private set; }

    public int picturesSold => sales.Count;

    public int moneyEarned => sales.Sum(s => s.Price);

    /// <summary>The day the clock shows (1 on the first day).</summary>
    public static int Day => TimeManager.Instance && TimeManager.Instance!.gameDateTime != DateTime.MinValue
        ? TimeManager.Instance.gameDateTime.DayOfYear
        : 1;

    /// <summary>A picture sold for <paramref name="price"/>, called before it leaves its frame.</summary>
    public void RecordSale(int price, Picture? picture)
    {
        var sale = new SaleRecord(price, Day, picture ? picture!.name : "");
        sales.Add(sale);
        if (best is not null && price <= best.Price) return;
        best = sale;
        bestThumbnail = picture ? Thumbnail(picture!) : null;
    }

    /// <summary>The picture's layers in the canvas's order, laid over white and averaged down to <see cref="ThumbnailWidth"/> wide.</summary>
    public static Texture2D? Thumbnail(Picture picture)
    {
        var canvas = DrawingCanvas.Instance;
        var order = canvas ? canvas!.drawingLayers.Select(l => l.toolname).ToList() : new List<string>();
        foreach (var name in picture.pictureLayers.Keys)
        {
            var tool = name.EndsWith("_vertical", StringComparison.Ordinal) ? name[..^"_vertical".Length]
                : name.EndsWith("_horizontal", StringComparison.Ordinal) ? name[..^"_horizontal".Length] : name;
            if (!order.Contains(tool)) order.Add(tool);
        }
        var layers = order.Select(picture.GetTexture).Where(t => t is not null && t.width > 0).ToList();
        if (layers.Count == 0) return null;
        var first = layers[0]!;
        var flat = PictureExport.Flatten(layers, first.width, first.height);
        return BoxDown(flat, ThumbnailWidth, Math.Max(1, (int)MathF.Round(ThumbnailWidth * (float)first.height / first.width)));
    }

    /// <summary>Each pixel of the small image is the average of the block of the large one it covers.</summary>
    static Texture2D BoxDown(Texture2D source, int width, int height)
    {
        var result = new Texture2D(width, height) { name = "Best Sale", isOpaque = true };
        var from = source.PixelArray;
        var to = result.PixelArray;
        int sw = source.width, sh = source.height;
        for (var y = 0; y < height; y++)
        {
            int y0 = y * sh / height, y1 = Math.Max(y0 + 1, (y + 1) * sh / height);
            for (var x = 0; x < width; x++)
            {
                int x0 = x * sw / width, x1 = Math.Max(x0 + 1, (x + 1) * sw / width);
                long r = 0, g = 0, b = 0;
                for (var j = y0; j < y1; j++)
                {
                    var row = j * sw;
                    for (var i = x0; i < x1; i++)
                    {
                        var c = from[row + i];
                        r += c.r;
                        g += c.g;
                        b += c.b;
                    }
                }
                var n = (x1 - x0) * (y1 - y0);
                to[y * width + x] = new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
            }
        }
        result.MarkChanged(new RectInt(0, 0, width, height));
        return result;
    }
}
