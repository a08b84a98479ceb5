using System.Globalization;
using System.Collections;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Painting;

namespace Atelier.Game.Gallery;

// Restoring the saved game.
public sealed partial class SavesLevel1
{
    const string LogPrefix = "Saved game: ";

    int _restoring;

    /// <summary>
    /// The keys of the stored images a continued game is still bringing back. Until its image is
    /// back, what the scene shows for such a key is no picture of the player's, so a save keeps
    /// the stored text for it rather than write an empty picture over it.
    /// </summary>
    readonly HashSet<string> _unrestored = new(StringComparer.Ordinal);

    /// <summary>Whether the image stored under <paramref name="key"/> is still on its way back.</summary>
    bool Unrestored(string key) => _unrestored.Contains(key);

    /// <summary>True while the canvas or frame images of a continued game are still coming back.</summary>
    public bool restoring => _restoring > 0;

    /// <summary>True from the level's load until a saved game asked for is whole again.</summary>
    public bool continuing => restoring || PlayerPrefs.GetInt(ActiveLoadKey, 0) == 1;

    /// <summary>The sketch pinned beside the easel; a game saved before the sketchbook existed has none.</summary>
    void LoadSketch()
    {
        _unrestored.Remove(SketchKey);
        if (parts.sketch is not { } sheet || !PlayerPrefs.HasKey(SketchKey)) return;
        var text = PlayerPrefs.GetString(SketchKey, "");
        if (text.Length == 0)
        {
            sheet.Pin(null);
            return;
        }
        var stored = Async.Decode(text).Result;
        if (!stored.Ok) Log.Warning($"{LogPrefix}\"{SketchKey}\" cannot be read ({stored.error}); the sheet beside the easel stays blank.");
        if (stored.Ok && !stored.blank) stored.image!.Apply();
        sheet.Pin(stored.Ok && !stored.blank ? stored.image : null);
    }

    /// <summary>
    /// The painter's start-up of a continued game, run by the painter's start-up sequence: the
    /// painter, the cash, the clock, the goal, the frames (decoded on workers over the next frames),
    /// the trend, the open drawing panel and the canvas. Damaged values leave their part empty and
    /// are named in the log; nothing is written over them before the next save.
    /// </summary>
    /// <remarks>
    /// The canvas layers are decoded on workers too, started before anything else, and the workers
    /// also make each one ready for its layer (fitted to the canvas, converted for the mirror,
    /// counted), as that reads every pixel of a full-size image; each is then taken into its layer
    /// in a frame of its own. The trend and the drawing panel come back before the canvas, so that
    /// the level is played from its first frame.
    /// </remarks>
    public IEnumerator LoadGame(Player_AI painter)
    {
        _restoring++;
        var drawing = canvas;
        if (drawing) drawing.layersComing = true;
        try
        {
            var names = drawing ? drawing.layerNames : [];
            (int x, int y) size = drawing ? drawing.board.textureSize : (0, 0);
            var threshold = drawing ? drawing.dirtyPixelThreshold : 0f;
            var decodings = names.Select(name => StartDecoding(name, size, threshold)).ToList();
            for (var n = 0; n < names.Count; n++)
            {
                if (decodings[n] is not null) _unrestored.Add(names[n]);
            }
            if (parts.sketch && PlayerPrefs.GetString(SketchKey, "").Length > 0) _unrestored.Add(SketchKey);
            if (drawing && PlayerPrefs.GetString(TimelapseKey, "").Length > 0) _unrestored.Add(TimelapseKey);
            // The frames restored meanwhile show the canvas's clean image for the tools they leave
            // unused; the canvas's layers, which would make it, come later.
            _cleanImage = drawing && drawing.cleanTexture is null ? Async.Run(() => DrawingLayer.CleanImage(size.x, size.y)) : null;
            ledger.Continues = PlayerPrefs.GetInt(ContinueKey, 0);
            Loads();
            PlayerPrefs.SetInt(ActiveLoadKey, 0);
            if (parts.clock) parts.clock.SetTime(StoredGameTime());
            // A game saved before the goal was kept draws a new one, as the gallery did when it opened.
            if (PlayerPrefs.GetInt(MoneyTargetKey, 0) is > 0 and var target) ledger.MoneyTarget = target;
            ledger.SetCount(PlayerPrefs.GetInt(CountCurrentKey, 0));
            if (parts.trends) parts.trends.LoadSave();
            if (PlayerPrefs.GetInt(DrawingModeKey, 0) == 1 && parts.screen) parts.screen.ShowPanelDrawing();
            if (!drawing) yield break;
            for (var n = 0; n < names.Count; n++)
            {
                while (decodings[n] is { IsCompleted: false }) yield return null;
                if (!drawing) yield break;
                var restored = TakeDecoded(names[n], decodings[n]);
                var layer = drawing.MakeLayer(n, restored?.prepared);
                _unrestored.Remove(names[n]);
                if (restored is { wallCopy: { } copy }) ShowOnEasel(layer, copy);
                yield return null;
            }
            if (!drawing) yield break;
            RestoreRecord(drawing, decodings.Any(d => d is not null));
            while (_cleanImage is { IsCompleted: false }) yield return null;
            CleanImage();
            drawing.layersComing = false;
            drawing.IsPictureClear();
            if (mainPicture) mainPicture.SetActive(mainPicture.HaveTexture());
            LoadSketch();
        }
        finally
        {
            if (drawing) drawing.layersComing = false;
            _unrestored.Remove(TimelapseKey);
            // A restore cut short brings nothing more back: from now on the scene is the game.
            foreach (var name in drawing ? drawing.layerNames : []) _unrestored.Remove(name);
            _unrestored.Remove(SketchKey);
            if (--_restoring == 0) Restored();
        }
    }

    void Restored()
    {
        _unrestored.Clear();
        _decodings.Clear();
        CleanImage();
        _cleanImage = null;
    }

    // The canvas's clean image, made on a worker when a continue finds the canvas without one.
    Task<Texture2D>? _cleanImage;

    /// <summary>The canvas's clean image, once the one being made for it is done.</summary>
    Texture2D? CleanImage()
    {
        if (!canvas) return null;
        if (canvas.cleanTexture is null && _cleanImage is { IsCompletedSuccessfully: true } made) canvas.cleanTexture = made.Result;
        return canvas.cleanTexture;
    }

    /// <summary>A restored canvas image is shown on the easel's layer of its tool, in the copy a picture keeps of it.</summary>
    void ShowOnEasel(DrawingLayer layer, Texture2D wallCopy)
    {
        wallCopy.name = "loaded_main_texture_" + layer.toolname;
        if (mainPicture) mainPicture.SetRendererTexture(layer.toolname, wallCopy);
    }

    /// <summary>
    /// On a worker: a canvas layer's stored text decoded and made ready for a layer of
    /// <paramref name="width"/> × <paramref name="height"/>. An image of another size but the
    /// canvas's shape was painted in a larger or smaller window and is fitted to this canvas rather
    /// than lost; one of another shape belongs to no canvas of this game and is refused.
    /// </summary>
    internal static RestoredLayer RestoreLayer(string text, int width, int height, float threshold)
    {
        var stored = StoredImage.Decode(text);
        if (!stored.Ok || stored.blank) return new RestoredLayer(stored, null, null, "");
        var image = stored.image!;
        if (image.width == 0 || image.height == 0) return new RestoredLayer(stored, null, null, "");
        var note = "";
        if (width > 0 && height > 0 && (image.width != width || image.height != height))
        {
            if (!SameShape(image.width, image.height, width, height))
                return new RestoredLayer(stored, null, null, $"is {image.width}×{image.height}, not the shape of the canvas of {width}×{height}; that layer of the canvas stays empty.");
            note = $"is {image.width}×{image.height}; it is fitted to the canvas of {width}×{height}.";
            TextureScale.Bilinear(image, width, height);
        }
        image.Apply();
        // The easel's picture keeps its own copy, as it does of a picture painted; made here, it
        // costs the frame nothing.
        return new RestoredLayer(stored, PreparedLayerImage.Prepare(image, threshold), Picture.WallCopy(image), note);
    }

    /// <summary>What a canvas layer's stored text turned out to hold (the layer's image and the easel's copy of it), and what the log is to say of it.</summary>
    internal sealed record RestoredLayer(StoredImage stored, PreparedLayerImage? prepared, Texture2D? wallCopy, string note);

    /// <summary>Whether two sizes have one shape: their widths over heights differ by 2 % at most, allowing for rounding to whole pixels.</summary>
    static bool SameShape(int width, int height, int otherWidth, int otherHeight) =>
        Math.Abs((double)width * otherHeight - (double)otherWidth * height) <= 0.02 * otherWidth * height;

    /// <summary>The decoded image stored under <paramref name="prefs"/>, or none when the text there is empty or damaged.</summary>
    public Texture2D? LoadTexture(string prefs) => TakeDecoded(prefs, StartDecoding(prefs));

    static Task<StoredImage>? StartDecoding(string key) => StoredText(key) is { } text ? Async.Decode(text) : null;

    static Task<RestoredLayer>? StartDecoding(string toolname, (int x, int y) size, float threshold) =>
        StoredText(toolname) is { } text ? Async.Run(() => RestoreLayer(text, size.x, size.y, threshold)) : null;

    /// <summary>The stored text of a canvas layer, or none (named in the log when the key is missing).</summary>
    static string? StoredText(string key)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            Log.Warning($"{LogPrefix}there is no \"{key}\"; that layer of the canvas stays empty.");
            return null;
        }
        var text = PlayerPrefs.GetString(key, "");
        return text.Length == 0 ? null : text;
    }

    static RestoredLayer? TakeDecoded(string key, Task<RestoredLayer>? decoding)
    {
        if (decoding is null) return null;
        var restored = decoding.Result;
        if (!restored.stored.Ok)
        {
            Log.Warning($"{LogPrefix}\"{key}\" cannot be read ({restored.stored.error}); that layer of the canvas stays empty.");
            return null;
        }
        if (restored.note.Length > 0)
        {
            if (restored.prepared is null) Log.Warning($"{LogPrefix}\"{key}\" {restored.note}");
            else Log.Info($"{LogPrefix}\"{key}\" {restored.note}");
        }
        return restored.prepared is null ? null : restored;
    }

    static Texture2D? TakeDecoded(string key, Task<StoredImage>? decoding)
    {
        if (decoding is null) return null;
        var stored = decoding.Result;
        if (!stored.Ok)
        {
            Log.Warning($"{LogPrefix}\"{key}\" cannot be read ({stored.error}); that layer of the canvas stays empty.");
            return null;
        }
        if (stored.blank) return null;
        stored.image!.Apply();
        return stored.image;
    }

    /// <summary>The stored cash; none, one that is no whole number or a negative one reads as 0, named in the log when <paramref name="report"/> is set.</summary>
    static int StoredMoney(bool report)
    {
        var money = PlayerPrefs.GetInt(MoneyKey, -1);
        if (money >= 0) return money;
        if (report)
        {
            var damage = !PlayerPrefs.HasKey(MoneyKey) ? $"there is no \"{MoneyKey}\""
                : PlayerPrefs.GetInt(MoneyKey, 0) is < 0 and var negative ? $"\"{MoneyKey}\" is negative ({negative.ToString(CultureInfo.InvariantCulture)})"
                : $"\"{MoneyKey}\" is not a whole number";
            Log.Warning($"{LogPrefix}{damage}; the cash starts at 0.");
        }
        return 0;
    }

    /// <summary>
    /// The stored game time. None, an unreadable one, or one the clock could not run on from (before
    /// the calendar's start, or in its last year, where the clock would stop) is named in the log and
    /// the clock starts on the first day.
    /// </summary>
    static DateTime StoredGameTime()
    {
        var text = PlayerPrefs.GetString(GameDateTimeKey, "");
        string damage;
        if (!PlayerPrefs.HasKey(GameDateTimeKey)) damage = $"there is no \"{GameDateTimeKey}\"";
        else if (!TryParseGameTime(text, out var time)) damage = $"\"{GameDateTimeKey}\" cannot be read as a date and time";
        else if (time.Year >= LastYear) damage = $"\"{GameDateTimeKey}\" ({text}) is too near the end of the calendar for the clock to run";
        else return time;
        Log.Warning($"{LogPrefix}{damage}; the clock starts on the first day.");
        return DateTime.MinValue;
    }

    /// <summary>The calendar's last year: a game time in it would leave the clock less than a year to run.</summary>
    static readonly int LastYear = DateTime.MaxValue.Year;

    /// <summary>
    /// The record of how the canvas's picture was made comes back with it; its layers came back from
    /// 8-bit images, which the record notes for its replay. A picture saved before there were
    /// records (or whose record is damaged or of another size) has none: it plays no timelapse.
    /// </summary>
    static void RestoreRecord(DrawingCanvas drawing, bool painted)
    {
        var board = drawing.board;
        var text = PlayerPrefs.GetString(TimelapseKey, "");
        PaintingRecord? record = null;
        var error = "";
        if (text.Length > 0)
        {
            try
            {
                record = PaintingRecord.FromBytes(Convert.FromBase64String(text), out error);
            }
            catch (FormatException e)
            {
                error = e.Message;
            }
            if (record is not null && (record.width, record.height) != board.textureSize)
            {
                error = $"it is of a picture of {record.width}×{record.height}, not of the canvas's {board.textureSize.x}×{board.textureSize.y}";
                record = null;
            }
            if (record is null) Log.Warning($"{LogPrefix}\"{TimelapseKey}\" cannot be read ({error}); the picture on the canvas has no timelapse.");
        }
        if (record is not null)
        {
            if (painted) record.Round();
            board.record = record;
        }
        else if (painted)
        {
            board.record = null;
        }
    }


    /// <summary>Restores the cash and the pictures in the frames with their orientations and titles.</summary>
    public void Loads()
    {
        ledger.SetCash(StoredMoney(report: true));
        if (!level) return;
        var frames = level.pictureLinks;
        var tools = canvas ? canvas.layerNames : [];
        for (var i = 0; i < frames.Count; i++)
        {
            var frame = frames[i];
            if (!frame) continue;
            _earlierStarted = false;
            foreach (var tool in tools) LoadTexture(tool, frame, i);
            frame.SetOrientation(PlayerPrefs.GetInt(OrientationKey(i), 0) != 0 ? Picture.Orientation.Horizontal : Picture.Orientation.Vertical);
            var title = PlayerPrefs.GetString(FrameTitleKey(frame.frameKey), "");
            if (title.Length > 0) frame.name = title;
            frame.timelapse = StoredRecord(FrameTimelapseKey(frame.frameKey));
        }
    }

    bool _earlierStarted;

    /// <summary>A frame's kept record, or none when the text is empty or not Base64 (the frame's picture stays; it only plays no timelapse).</summary>
    static byte[]? StoredRecord(string key)
    {
        var text = PlayerPrefs.GetString(key, "");
        if (text.Length == 0) return null;
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            Log.Warning($"{LogPrefix}\"{key}\" cannot be read; that picture has no timelapse.");
            return null;
        }
    }

    readonly Dictionary<string, Task<StoredImage>> _decodings = new(new SampledText());

    /// <summary>Stored texts compared whole, hashed by their length and a few of their characters: hashing every character of every picture would cost more than it saves.</summary>
    sealed class SampledText : IEqualityComparer<string>
    {
        public bool Equals(string? x, string? y) => string.Equals(x, y, StringComparison.Ordinal);

        public int GetHashCode(string text)
        {
            var hash = new HashCode();
            hash.Add(text.Length);
            for (var i = 0; i < text.Length; i += Math.Max(1, text.Length / 64)) hash.Add(text[i]);
            return hash.ToHashCode();
        }
    }

    /// <summary>Starts restoring the image of one tool in frame <paramref name="i"/>; a frame with no stored image is hidden.</summary>
    public void LoadTexture(string layerName, Picture picture, int i)
    {
        var earlierKey = EarlierPictureKey(i);
        var earlier = PlayerPrefs.GetString(earlierKey, "");
        if (earlier.Length > 0)
        {
            // The one image of earlier versions wins over every per-tool image of the frame.
            if (_earlierStarted) return;
            _earlierStarted = true;
            StartCoroutine(RestoreFrameImage(picture, EarlierPictureTool, earlierKey, earlier));
            return;
        }
        var key = FrameLayerKey(picture.frameKey, layerName);
        var text = PlayerPrefs.GetString(key, "");
        if (text.Length == 0)
        {
            if (!PlayerPrefs.HasKey(key)) Log.Warning($"{LogPrefix}there is no \"{key}\"; that layer of the frame stays empty.");
            picture.SetActive(false);
            return;
        }
        _unrestored.Add(key);
        StartCoroutine(RestoreFrameImage(picture, layerName, key, text));
    }

    /// <summary>Decodes on a worker, looks once per frame whether it is done, then shows the image on the frame.</summary>
    IEnumerator RestoreFrameImage(Picture picture, string toolname, string key, string text)
    {
        _restoring++;
        try
        {
            // The same text is decoded once: the unused tools of every picture hold the same clean image.
            if (!_decodings.TryGetValue(text, out var decoding)) _decodings[text] = decoding = Async.Decode(text);
            while (!decoding.IsCompleted) yield return null;
            if (!picture) yield break;
            var stored = decoding.Result;
            if (!stored.Ok)
            {
                Log.Warning($"{LogPrefix}\"{key}\" cannot be read ({stored.error}); that layer of the frame stays empty.");
                yield break;
            }
            while (_cleanImage is { IsCompleted: false }) yield return null;
            if (!picture) yield break;
            var clean = CleanImage();
            if (stored.blank && clean is not null)
            {
                picture.SetRendererTexture(toolname, clean);
                picture.SetActive(picture.HaveTexture());
                yield break;
            }
            stored.image!.useMipMaps = true;
            stored.image.Apply();
            picture.SetRendererTexture(toolname, stored.image);
            picture.SetActive(true);
        }
        finally
        {
            _unrestored.Remove(key);
            if (--_restoring == 0) Restored();
        }
    }

    /// <summary>
    /// Decodes image bytes into <paramref name="image"/>, which takes the picture's size and pixels,
    /// and makes them visible. Bytes that are not a picture leave the image as it was and give false.
    /// </summary>
    public static bool BytesToTexture(byte[] textureBytes, Texture2D image, out string error)
    {
        if (!image.LoadImage(textureBytes, out error)) return false;
        image.Apply();
        return true;
    }
}
