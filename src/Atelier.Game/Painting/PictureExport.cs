using Atelier.Game.Kit;
using System.Globalization;
using System.Text;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Game.Services;

namespace Atelier.Game.Painting;

/// <summary>
/// Saves a picture as a PNG file of its full size for the player to keep: the canvas on the easel, a
/// framed picture, or one from the album. The layers are laid in the canvas's order over white, as
/// the picture is seen. Files go to the player's pictures folder ("Atelier" inside it), or to the
/// data folder when the desktop has none; the file name is made from the title so that it can never
/// leave that folder, and an existing file is never written over.
/// </summary>
public static class PictureExport
{
    public const string DoneKey = "gameui.export.done";
    public const string FailedKey = "gameui.export.failed";
    public const string NothingKey = "gameui.export.nothing";
    public const string FolderName = "Atelier";
    const int MaxNameLength = 80;

    /// <summary>Where pictures go instead of the usual folder (tests, a player's own choice); null: the usual one.</summary>
    public static string? folder;

    /// <summary>The folder pictures are exported to: the desktop's pictures folder, else the data folder.</summary>
    public static string Folder()
    {
        if (!string.IsNullOrWhiteSpace(folder)) return Path.GetFullPath(folder);
        var pictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(pictures) || !Path.IsPathRooted(pictures) || !Directory.Exists(pictures))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            pictures = string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Pictures");
        }
        if (pictures is not null && Directory.Exists(pictures)) return Path.Combine(pictures, FolderName);
        return Path.Combine(Application.persistentDataPath, "Pictures");
    }

    /// <summary>
    /// A file name (without folder) from a picture's title: letters, digits, spaces and a few marks
    /// kept, anything that names a folder or the parent folder, control characters and marks that
    /// file systems refuse dropped, at most 80 characters; "Untitled" when nothing is left.
    /// </summary>
    public static string FileNameFor(string? title, string extension = ".png")
    {
        var kept = new StringBuilder();
        foreach (var ch in (title ?? "").Normalize(NormalizationForm.FormC))
        {
            if (char.IsLetterOrDigit(ch)) kept.Append(ch);
            else if (ch is ' ' or '-' or '_' or '(' or ')' or ',' or '!' or '\'' or '&' or '+') kept.Append(ch);
            else if (char.IsWhiteSpace(ch) || ch is '.' or '/' or '\\' or ':') kept.Append(' ');
        }
        var name = string.Join(' ', kept.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (name.Length > MaxNameLength) name = name[..MaxNameLength].TrimEnd();
        if (name.Length == 0) name = "Untitled";
        // A name the system keeps for a device on some desktops is not a file name anywhere.
        if (IsReservedName(name)) name = "Picture " + name;
        return name + extension;
    }

    static bool IsReservedName(string name)
    {
        var upper = name.ToUpperInvariant();
        return upper is "CON" or "PRN" or "AUX" or "NUL" ||
               (upper.Length == 4 && (upper.StartsWith("COM", StringComparison.Ordinal) || upper.StartsWith("LPT", StringComparison.Ordinal)) && char.IsDigit(upper[3]));
    }

    /// <summary>The layers laid over white in their order: one opaque image of their size.</summary>
    public static Texture2D Flatten(IEnumerable<Texture2D?> layers, int width, int height)
    {
        var image = new Texture2D(width, height) { name = "Exported Picture" };
        var pixels = image.PixelArray;
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
        foreach (var layer in layers)
        {
            if (layer is null || layer.width != width || layer.height != height) continue;
            var source = layer.PixelArray;
            for (var i = 0; i < pixels.Length; i++)
            {
                var s = source[i];
                if (s.a == 0) continue;
                if (s.a == 255)
                {
                    pixels[i] = new Color32(s.r, s.g, s.b, 255);
                    continue;
                }
                var d = pixels[i];
                int a = s.a, na = 255 - s.a;
                pixels[i] = new Color32((byte)((s.r * a + d.r * na + 127) / 255), (byte)((s.g * a + d.g * na + 127) / 255), (byte)((s.b * a + d.b * na + 127) / 255), 255);
            }
        }
        image.MarkChanged(new RectInt(0, 0, width, height));
        return image;
    }

    /// <summary>
    /// Writes the layers as one PNG named after <paramref name="title"/> and tells the player where it
    /// went, or why it could not be written. Returns the file, or null.
    /// </summary>
    public static string? Export(string? title, IReadOnlyList<Texture2D?> layers)
    {
        var first = layers.FirstOrDefault(l => l is not null);
        if (first is null)
        {
            Notify(UiKit.Text(NothingKey, "There is no picture to save yet."));
            return null;
        }
        try
        {
            var target = Folder();
            Directory.CreateDirectory(target);
            var flat = Flatten(layers, first.width, first.height);
            var bytes = flat.EncodeToPNG();
            var path = WriteNew(target, FileNameFor(title), bytes);
            Log.Info($"Export: the picture went to {path}");
            Notify(LocalizationManager.Format(CultureInfo.CurrentCulture, DoneKey, "Picture saved: {0}", path));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Export: the picture could not be written: {e.Message}");
            Notify(LocalizationManager.Format(CultureInfo.CurrentCulture, FailedKey, "The picture could not be saved: {0}", e.Message));
            return null;
        }
    }

    /// <summary>The picture on the easel's canvas, as the player sees it while painting.</summary>
    public static string? ExportCanvas(string? title = null)
    {
        var canvas = DrawingCanvas.Instance;
        if (!canvas || canvas.IsPictureClear()) return Export(title, []);
        return Export(title, canvas.drawingLayers.Select(l => l.isClear ? null : l.targetTexture).ToList());
    }

    /// <summary>A framed picture, its layers in the canvas's order.</summary>
    public static string? ExportFrame(Picture? frame)
    {
        if (!frame || !frame.HaveTexture()) return Export(null, []);
        return Export(frame.name, LayersOf(frame));
    }

    /// <summary>A frame's layer images in the canvas's order (its own order for layers the canvas lacks).</summary>
    public static List<Texture2D?> LayersOf(Picture frame)
    {
        var canvas = DrawingCanvas.Instance;
        var order = canvas ? canvas.drawingLayers.Select(l => l.toolname).ToList() : new List<string>();
        // The frame names its renderers after the tool and the way it hangs ("brush_horizontal").
        foreach (var key in frame.pictureLayers.Keys)
        {
            var tool = key.EndsWith("_horizontal", StringComparison.Ordinal) ? key[..^"_horizontal".Length]
                : key.EndsWith("_vertical", StringComparison.Ordinal) ? key[..^"_vertical".Length] : key;
            if (!order.Contains(tool)) order.Add(tool);
        }
        return order.Select(frame.GetTexture).ToList();
    }

    /// <summary>A picture of the album at full size, under its title.</summary>
    public static string? ExportFile(string? title, string png)
    {
        var image = new Texture2D(1, 1);
        if (!File.Exists(png) || !image.LoadImage(File.ReadAllBytes(png)))
        {
            Notify(LocalizationManager.Format(CultureInfo.CurrentCulture, FailedKey, "The picture could not be saved: {0}", png));
            return null;
        }
        return Export(title, [image]);
    }

    /// <summary>Writes into a file of that name in the folder, or "name (2).png" and on when it is taken; never over a file.</summary>
    static string WriteNew(string target, string fileName, byte[] bytes)
    {
        using var stream = OpenNew(target, fileName, out var path);
        stream.Write(bytes);
        return path;
    }

    /// <summary>
    /// Makes a new file of that name in the folder (made if missing), or "name (2).ext" and on when
    /// it is taken, and opens it to be written; never an existing file, never outside the folder.
    /// </summary>
    public static FileStream OpenNew(string target, string fileName, out string path)
    {
        Directory.CreateDirectory(target);
        var root = Path.GetFullPath(target);
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var extension = Path.GetExtension(fileName);
        for (var n = 1; ; n++)
        {
            var candidate = Path.GetFullPath(Path.Combine(root, n == 1 ? fileName : $"{stem} ({n}){extension}"));
            // The name is made safe above; this is the last word on where the file may go.
            if (!string.Equals(Path.GetDirectoryName(candidate), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
                throw new ArgumentException($"the name {fileName} points outside {root}");
            try
            {
                var stream = new FileStream(candidate, FileMode.CreateNew, FileAccess.Write);
                path = candidate;
                return stream;
            }
            catch (IOException) when (File.Exists(candidate) && n < 1000)
            {
            }
        }
    }

    internal static void Notify(string text)
    {
        if (NotificationsService.Instance) NotificationsService.Instance.Notification(text);
    }

    [ResetOnHostStart]
    static void ResetForHost() => folder = null;

    /// <summary>A box-filtered copy <paramref name="width"/> wide (never wider than the picture).</summary>
    public static Texture2D Shrink(Texture2D image, int width)
    {
        width = Math.Clamp(width, 1, image.width);
        var height = Math.Max(1, (int)Math.Round(image.height * (double)width / image.width));
        var small = new Texture2D(width, height);
        var src = image.PixelArray;
        var dst = small.PixelArray;
        for (var y = 0; y < height; y++)
        {
            int y0 = y * image.height / height, y1 = Math.Max(y0 + 1, (y + 1) * image.height / height);
            for (var x = 0; x < width; x++)
            {
                int x0 = x * image.width / width, x1 = Math.Max(x0 + 1, (x + 1) * image.width / width);
                long r = 0, g = 0, b = 0, a = 0, n = 0;
                for (var sy = y0; sy < y1; sy++)
                {
                    var row = sy * image.width;
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var c = src[row + sx];
                        r += c.r; g += c.g; b += c.b; a += c.a; n++;
                    }
                }
                dst[y * width + x] = new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), (byte)(a / n));
            }
        }
        small.MarkChanged(new RectInt(0, 0, width, height));
        return small;
    }
}
