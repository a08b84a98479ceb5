using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Atelier.Engine;
using Atelier.Game.Painting;

namespace Atelier.Game.Album;

/// <summary>One sold picture as the album keeps it.</summary>
public sealed record AlbumRecord
{
    public string id { get; init; } = "";
    public string title { get; init; } = "";
    /// <summary>The location's localization key, and its name when it was sold (shown where the key has no text).</summary>
    public string locationId { get; init; } = "";
    public string location { get; init; } = "";
    public int day { get; init; }
    /// <summary>The buyer's look, and whether the buyer was the critic.</summary>
    public string buyer { get; init; } = "";
    public bool critic { get; init; }
    public int price { get; init; }
    public DateTime soldAt { get; init; }
    public int width { get; init; }
    public int height { get; init; }
    /// <summary>How the picture was made is kept beside it; pictures sold before there were records have none.</summary>
    public bool timelapse { get; init; }
}

/// <summary>
/// Every picture the player has sold: a record with its title, place, day, buyer and price, the
/// picture itself at full size and a thumbnail, in the "album" folder of the data folder, apart from
/// the saved game (a new game or a deleted save leaves it). A sale copies the picture's pixels and
/// the rest (laying the layers together, encoding, writing) happens on a worker, so a sale never
/// waits; the index is written whole after the images, so a record never names a missing picture.
/// </summary>
public static class Album
{
    public const string FolderName = "album";
    public const string IndexName = "album.json";
    public const int ThumbnailWidth = 256;

    static readonly object Gate = new();
    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };
    static List<AlbumRecord>? _records;
    static string? _loadedFrom;
    static int _pending;
    static Task _writing = Task.CompletedTask;

    public static string Folder => Path.Combine(Application.persistentDataPath, FolderName);

    public static string PicturePath(AlbumRecord record) => Path.Combine(Folder, record.id + ".png");

    public static string ThumbnailPath(AlbumRecord record) => Path.Combine(Folder, record.id + ".thumb.png");

    /// <summary>The kept record of how the picture was made (see <see cref="PaintingRecord"/>).</summary>
    public static string TimelapsePath(AlbumRecord record) => Path.Combine(Folder, record.id + ".timelapse");

    /// <summary>Sales still being written.</summary>
    public static int pending => Volatile.Read(ref _pending);

    /// <summary>Every record, newest first.</summary>
    public static IReadOnlyList<AlbumRecord> Records
    {
        get
        {
            lock (Gate)
            {
                EnsureLoaded();
                return _records!.AsEnumerable().Reverse().ToList();
            }
        }
    }

    /// <summary>Pictures sold, money earned, and the best sale (or none).</summary>
    public static (int Sold, long Earned, AlbumRecord? Best) Totals
    {
        get
        {
            lock (Gate)
            {
                EnsureLoaded();
                var best = _records!.OrderByDescending(r => r.price).ThenBy(r => r.soldAt).FirstOrDefault();
                return (_records!.Count, _records.Sum(r => (long)r.price), best);
            }
        }
    }

    static void EnsureLoaded()
    {
        var folder = Folder;
        if (_records is not null && _loadedFrom == folder) return;
        _loadedFrom = folder;
        _records = Read(Path.Combine(folder, IndexName));
    }

    static List<AlbumRecord> Read(string path)
    {
        if (!File.Exists(path)) return new List<AlbumRecord>();
        try
        {
            var list = JsonSerializer.Deserialize<List<AlbumRecord?>>(File.ReadAllText(path), Json) ?? new List<AlbumRecord?>();
            var kept = list.Where(r => r is not null && IsSafeId(r.id)).Select(r => r!).ToList();
            if (kept.Count < list.Count) Log.Warning($"Album: {list.Count - kept.Count} record(s) of {path} could not be read and are left out");
            return kept;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The damaged index stays on disk for a person to look at; the next sale writes a new one beside it.
            Log.Warning($"Album: {path} could not be read ({e.Message}); the album starts empty and the file is kept as {IndexName}.damaged");
            TryCopy(path, path + ".damaged");
            return new List<AlbumRecord>();
        }
    }

    static void TryCopy(string from, string to)
    {
        try
        {
            File.Copy(from, to, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>A record's id names its files: nothing but letters, digits and dashes.</summary>
    static bool IsSafeId(string id) => id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    /// <summary>Keeps a sold picture: its layers (in the canvas's order) are copied now and written on a worker.</summary>
    public static void Keep(IReadOnlyList<Texture2D?> layers, string title, string locationId, string location, int day, string buyer, bool critic, int price, byte[]? timelapse = null)
    {
        var first = layers.FirstOrDefault(l => l is not null);
        if (first is null) return;
        int width = first.width, height = first.height;
        var copies = layers.Where(l => l is not null && l.width == width && l.height == height).Select(l => (Color32[])l!.PixelArray.Clone()).ToList();
        var record = new AlbumRecord
        {
            id = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8],
            title = title,
            locationId = locationId,
            location = location,
            day = day,
            buyer = buyer,
            critic = critic,
            price = price,
            soldAt = DateTime.UtcNow,
            width = width,
            height = height,
            timelapse = timelapse is not null,
        };
        var folder = Folder;
        Interlocked.Increment(ref _pending);
        lock (Gate) _writing = _writing.ContinueWith(_ => Write(folder, record, copies, timelapse), TaskScheduler.Default);
    }

    static void Write(string folder, AlbumRecord record, List<Color32[]> layers, byte[]? timelapse)
    {
        try
        {
            Directory.CreateDirectory(folder);
            if (timelapse is not null) File.WriteAllBytes(Path.Combine(folder, record.id + ".timelapse"), timelapse);
            var flat = PictureExport.Flatten(layers.Select(pixels =>
            {
                var t = new Texture2D(record.width, record.height);
                t.SwapPixelArray(pixels);
                return (Texture2D?)t;
            }), record.width, record.height);
            File.WriteAllBytes(Path.Combine(folder, record.id + ".png"), flat.EncodeToPNG(3, PngFilters.Up));
            var thumb = Shrink(flat, ThumbnailWidth);
            File.WriteAllBytes(Path.Combine(folder, record.id + ".thumb.png"), thumb.EncodeToPNG());
            lock (Gate)
            {
                if (_loadedFrom != folder)
                {
                    _loadedFrom = folder;
                    _records = Read(Path.Combine(folder, IndexName));
                }
                _records!.Add(record);
                var index = Path.Combine(folder, IndexName);
                File.WriteAllText(index + ".new", JsonSerializer.Serialize(_records, Json));
                File.Move(index + ".new", index, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Album: the sale of \"{record.title}\" could not be kept: {e.Message}");
        }
        finally
        {
            Interlocked.Decrement(ref _pending);
        }
    }

    /// <summary>A box-filtered copy <paramref name="width"/> wide (never wider than the picture).</summary>
    public static Texture2D Shrink(Texture2D image, int width) => PictureExport.Shrink(image, width);

    /// <summary>Keeps the picture of a frame just sold: its title, the level, the game's day, the buyer and the price.</summary>
    public static void KeepSale(Picture frame, Gallery.Buyer buyer, int price)
    {
        if (!frame || !frame.HaveTexture()) return;
        var level = Gallery.LevelsManager.currentLevel;
        var clock = Gallery.TimeManager.Instance;
        var market = Gallery.BuyersController.Instance;
        var critic = market && market.critic == buyer;
        var look = buyer.skin ? buyer.skin.gameObject.name : "";
        var title = frame.IsUntitled ? "" : frame.name;
        var (id, name) = level ? (level.id, level.m_name) : LocationOfScene();
        Keep(PictureExport.LayersOf(frame), title, id, name, clock ? Math.Max(1, clock.lastDayInYear) : 1, look, critic, price, frame.timelapse);
    }

    /// <summary>The location played in this scene, from the catalogue (a scene started on its own has no current level).</summary>
    static (string Id, string Name) LocationOfScene()
    {
        var scene = SceneManager.GetActiveScene().name;
        var data = Gallery.LevelCatalogue.Load().FirstOrDefault(l => l.sceneName == scene);
        return data is null ? ("", scene) : (data.id, data.m_name);
    }

    /// <summary>Waits (a test, the quit path) until every sale so far is written, at most <paramref name="timeout"/>.</summary>
    public static bool WaitForWrites(TimeSpan timeout)
    {
        Task writing;
        lock (Gate) writing = _writing;
        return writing.Wait(timeout);
    }

    /// <summary>Forgets every sold picture: the records and their images.</summary>
    public static void DeleteAll()
    {
        WaitForWrites(TimeSpan.FromSeconds(10));
        lock (Gate)
        {
            try
            {
                if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Album: {Folder} could not be deleted: {e.Message}");
            }
            _records = new List<AlbumRecord>();
            _loadedFrom = Folder;
        }
    }

    /// <summary>A host that ends (the game quits, a test is over) first lets the sales being written reach the folder.</summary>
    [FinishOnHostEnd]
    static void FinishWrites() => WaitForWrites(TimeSpan.FromSeconds(10));

    [ResetOnHostStart]
    static void ResetForHost()
    {
        WaitForWrites(TimeSpan.FromSeconds(10));
        lock (Gate)
        {
            _records = null;
            _loadedFrom = null;
        }
    }
}
