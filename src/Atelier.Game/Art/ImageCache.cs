using System.Runtime.InteropServices;
using System.Text;
using Atelier.Engine;

namespace Atelier.Game.Art;

/// <summary>
/// The game's procedural images kept on disk between runs, in "cache/images" in the player's data
/// folder: a returning player's start reads the first screen's room and sample pictures instead of
/// painting them again, which takes seconds of the processor. The images depend on the game's code
/// only, so the files live in a folder named after the build that made them, and a start of another
/// build clears the older folders away. A file that is missing, short or of another image is
/// painted again and written anew; a cache that cannot be written is simply not kept.
/// </summary>
public sealed class ImageCache
{
    public const string FolderName = "cache";

    const string Magic = "ATIMG1";

    /// <summary>The cache the game's images use; none (every image painted) until the program opens one.</summary>
    public static ImageCache? Current { get; private set; }

    /// <summary>Opens the cache of this build in <paramref name="dataFolder"/> for the game's images, and clears older builds' caches away on a worker.</summary>
    public static void Open(string dataFolder)
    {
        var cache = ForThisBuild(dataFolder);
        Current = cache;
        ThreadPool.QueueUserWorkItem(_ => cache.RemoveOtherBuilds());
    }

    /// <summary>The cache of this build in a data folder.</summary>
    internal static ImageCache ForThisBuild(string dataFolder) => new(Path.Combine(dataFolder, FolderName, "images", BuildStamp));

    /// <summary>A cache in <paramref name="folder"/>, made when the first image is written; its siblings are other builds' caches.</summary>
    public ImageCache(string folder) => Folder = Path.GetFullPath(folder);

    public string Folder { get; }

    /// <summary>The image kept under <paramref name="key"/>, or the one <paramref name="make"/> makes (which is then kept).</summary>
    public static Texture2D GetOrMake(string key, Func<Texture2D> make) => Current is { } cache ? cache.Get(key, make) : make();

    public Texture2D Get(string key, Func<Texture2D> make)
    {
        if (TryRead(key) is { } kept) return kept;
        var made = make();
        Write(key, made);
        return made;
    }

    /// <summary>Names the build: the game's and the engine's assemblies, which draw the images, and the drawing library's version.</summary>
    static string BuildStamp
    {
        get
        {
            var parts = string.Join("|", typeof(ImageCache).Assembly.ManifestModule.ModuleVersionId, typeof(Texture2D).Assembly.ManifestModule.ModuleVersionId,
                typeof(SkiaSharp.SKCanvas).Assembly.GetName().Version);
            return Name(parts);
        }
    }

    /// <summary>
    /// A file name for a text (64-bit FNV-1a): quick, and without the cryptography library, whose
    /// loading would hold up the start. Two texts that meet in one name cost a painting, never the
    /// wrong image: a file names its whole key inside.
    /// </summary>
    static string Name(string text)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash.ToString("x16");
    }

    string PathOf(string key) => Path.Combine(Folder, Name(key) + ".img");

    static byte[] Header(string key, int width, int height)
    {
        var name = Encoding.UTF8.GetBytes(key);
        var header = new byte[Magic.Length + 4 + name.Length + 8];
        Encoding.ASCII.GetBytes(Magic, header);
        BitConverter.TryWriteBytes(header.AsSpan(Magic.Length), name.Length);
        name.CopyTo(header, Magic.Length + 4);
        BitConverter.TryWriteBytes(header.AsSpan(Magic.Length + 4 + name.Length), width);
        BitConverter.TryWriteBytes(header.AsSpan(Magic.Length + 8 + name.Length), height);
        return header;
    }

    Texture2D? TryRead(string key)
    {
        try
        {
            using var file = new FileStream(PathOf(key), FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var name = Encoding.UTF8.GetBytes(key);
            var head = new byte[Magic.Length + 4 + name.Length + 8];
            if (file.Length < head.Length) return null;
            file.ReadExactly(head);
            var width = BitConverter.ToInt32(head, Magic.Length + 4 + name.Length);
            var height = BitConverter.ToInt32(head, Magic.Length + 8 + name.Length);
            if (width <= 0 || height <= 0 || width > 8192 || height > 8192) return null;
            if (!head.AsSpan().SequenceEqual(Header(key, width, height))) return null;
            if (file.Length != head.Length + (long)width * height * 4) return null;
            var image = new Texture2D(width, height);
            file.ReadExactly(MemoryMarshal.AsBytes(image.PixelArray.AsSpan()));
            image.MarkChanged(new RectInt(0, 0, width, height));
            image.Apply();
            return image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    void Write(string key, Texture2D image)
    {
        var path = PathOf(key);
        var part = path + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(part, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                file.Write(Header(key, image.width, image.height));
                file.Write(MemoryMarshal.AsBytes(image.PixelArray.AsSpan()));
            }
            // Whole or not at all: a reader never meets a file half written.
            File.Move(part, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(part);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>Removes the folders beside this cache's: the caches of other builds.</summary>
    internal void RemoveOtherBuilds()
    {
        try
        {
            var root = Path.GetDirectoryName(Folder);
            if (root is null || !Directory.Exists(root)) return;
            foreach (var folder in Directory.EnumerateDirectories(root))
                if (!string.Equals(Path.GetFullPath(folder), Folder, StringComparison.Ordinal))
                    Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tried again at the next start.
        }
    }
}
