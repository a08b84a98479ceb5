using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Painting;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

// Writing the saved game.
public sealed partial class SavesLevel1
{
    /// <summary>
    /// The stored images' PNG settings, chosen by measurement (bench/RESULTS.md): the Up filter
    /// alone encodes a painted full-size layer several times faster than trying every filter, and
    /// decodes fastest too.
    /// </summary>
    public const int PngCompression = 6;
    public const PngFilters PngFilter = PngFilters.Up;

    /// <summary>What each image was last encoded as, by the image's version; an unchanged image is not encoded again.</summary>
    static ConditionalWeakTable<Texture2D, Encoding> _encodings = new();

    sealed record Encoding(int Version, Task<string> Text);

    /// <summary>A save taken and not yet written: its values, and its images being encoded.</summary>
    sealed class PendingSave
    {
        public readonly List<(string Key, int Value)> ints = new();
        public readonly List<(string Key, Task<string> Text)> texts = new();
        public bool autosave;
        public bool written;

        public bool Encoded => texts.TrueForAll(t => t.Text.IsCompleted);
    }

    static readonly Task<string> NoImage = Task.FromResult("");

    PendingSave? _pending;

    /// <summary>True while a save waits for its images to be encoded.</summary>
    public bool saving => _pending is { written: false };

    /// <summary>True when the images of the save in flight are done and it waits for its frame to be written.</summary>
    public bool saveEncoded => _pending is { written: false } save && save.Encoded;

    /// <summary>The save button of the level screen.</summary>
    public void Saves() => Saves(false);

    /// <summary>Saves the level being played; <paramref name="autosave"/> leaves out the "Game Saved" notice.</summary>
    public void Saves(bool autosave)
    {
        UiSound.Click();
        var save = Take(autosave);
        if (save.Encoded) Write(save);
        else StartCoroutine(WriteWhenEncoded(save));
        StartCoroutine(ShowIndicator());
    }

    /// <summary>Saves at once, waiting for the encoding: when the game closes or the level is left.</summary>
    public void SaveNow()
    {
        var save = Take(true);
        Task.WaitAll(save.texts.Select(t => (Task)t.Text).ToArray());
        Write(save);
    }

    IEnumerator WriteWhenEncoded(PendingSave save)
    {
        while (!save.Encoded) yield return null;
        Write(save);
    }

    /// <summary>Writes the save being encoded if its images are done; false while it still waits for them.</summary>
    public bool TryFinishSave()
    {
        if (_pending is not { written: false } save) return true;
        if (!save.Encoded) return false;
        Write(save);
        return true;
    }

    IEnumerator ShowIndicator()
    {
        if (!saveIcon) yield break;
        saveIcon.ForceOpen();
        yield return new WaitForSeconds(IndicatorSeconds);
        saveIcon.ForceClose();
    }

    void FinishPendingSave()
    {
        if (_pending is not { written: false } save) return;
        Task.WaitAll(save.texts.Select(t => (Task)t.Text).ToArray());
        Write(save);
    }

    /// <summary>Takes the saved game as it is now: every value at once, the images as copies being encoded.</summary>
    PendingSave Take(bool autosave)
    {
        var save = new PendingSave { autosave = autosave };
        // A newer save replaces one still being encoded: only the newest is written.
        _pending = save;
        void Int(string key, int value) => save.ints.Add((key, value));

        var drawing = canvas;
        Int(DrawingModeKey, drawing && drawing.gameObject.activeInHierarchy ? 1 : 0);
        Int(ContinueButtonActiveKey, 1);
        Int(MoneyKey, ledger.Cash);
        Int(CountCurrentKey, ledger.Count);
        Int(MoneyTargetKey, ledger.MoneyTarget);
        Int(ContinueKey, ledger.Continues);
        if (parts.clock) save.texts.Add((GameDateTimeKey, Task.FromResult(FormatGameTime(parts.clock.gameDateTime))));
        Int(CurrentLevelKey, LevelsManager.currentLevel is { } current && current ? current.index : 0);
        Int(SavedKey, 1);
        TakeTrend(save);

        var layers = drawing ? drawing.drawingLayers : [];
        foreach (var layer in layers)
        {
            // A layer of a continued game not back yet keeps what is stored for it.
            if (Unrestored(layer.toolname)) continue;
            // The image catches up with the layer's pixels, so that its version tells whether it changed.
            layer.SetPixels();
            layer.ApplyTexture();
            save.texts.Add((layer.toolname, layer.isBlankImage || layer.targetTexture is null ? NoImage : EncodeImage(layer.targetTexture)));
        }
        if (drawing && !Unrestored(TimelapseKey)) save.texts.Add((TimelapseKey, Task.FromResult(StoredRecord(drawing.board.record?.ToBytes()))));
        if (level)
        {
            var frames = level.pictureLinks;
            for (var i = 0; i < frames.Count; i++)
            {
                var frame = frames[i];
                if (!frame) continue;
                var hung = frame.HaveTexture();
                foreach (var layer in layers)
                {
                    var key = FrameLayerKey(frame.frameKey, layer.toolname);
                    if (Unrestored(key)) continue;
                    var image = hung ? frame.GetTexture(layer.toolname) : null;
                    save.texts.Add((key, image is null ? NoImage : EncodeImage(image)));
                }
                // The record of a picture still coming back is kept, like its images.
                var coming = layers.Any(layer => Unrestored(FrameLayerKey(frame.frameKey, layer.toolname)));
                if (!coming) save.texts.Add((FrameTimelapseKey(frame.frameKey), Task.FromResult(hung ? StoredRecord(frame.timelapse) : "")));
                Int(OrientationKey(i), frame.orientation == Picture.Orientation.Horizontal ? 1 : 0);
                // An untitled picture keeps no title, so that it reads "Untitled" in the language of the next game.
                save.texts.Add((FrameTitleKey(frame.frameKey), Task.FromResult(frame.IsUntitled ? "" : frame.name)));
            }
        }
        if (parts.sketch is { } sheet && !Unrestored(SketchKey)) save.texts.Add((SketchKey, sheet.Sketch is { } sketch ? EncodeImage(sketch) : NoImage));
        return save;
    }

    static string StoredRecord(byte[]? record) => record is null ? "" : Convert.ToBase64String(record);

    void TakeTrend(PendingSave save)
    {
        var trends = parts.trends;
        if (!trends) return;
        var trend = trends.currentTrend;
        save.ints.Add((TrendDayKey, trend.duration));
        for (var k = 0; k < TrendSlots; k++)
            save.ints.Add((TrendKey(k), k < trend.brushesInTrend.Count ? trends.GetInTrendIndexOfBrush(trend.brushesInTrend[k]) : -1));
        for (var k = 0; k < TrendSlots; k++)
            save.ints.Add((NotTrendKey(k), k < trend.brushesNotInTrend.Count ? trends.GetNotInTrendIndexOfBrush(trend.brushesNotInTrend[k]) : -1));
    }

    /// <summary>The image's stored text: the last encoding while the image has not changed since, else a new one from a copy.</summary>
    static Task<string> EncodeImage(Texture2D image)
    {
        if (_encodings.TryGetValue(image, out var known) && known.Version == image.Version && !known.Text.IsFaulted) return known.Text;
        var text = Async.Encode(image.Snapshot());
        _encodings.AddOrUpdate(image, new Encoding(image.Version, text));
        return text;
    }

    static void ForgetEncodings() => _encodings = new();

    /// <summary>Writes every key of the save in this frame, so that they are committed together.</summary>
    void Write(PendingSave save)
    {
        if (save.written) return;
        save.written = true;
        if (!ReferenceEquals(save, _pending)) return;
        var failed = save.texts.FirstOrDefault(t => t.Text.IsFaulted);
        if (failed.Text is { } fault)
        {
            // Half a save is worse than none: the previous one stays whole and the next save tries again.
            Log.Error($"The game was not saved: the image for \"{failed.Key}\" could not be encoded: {fault.Exception?.GetBaseException().Message}");
            return;
        }
        foreach (var (key, value) in save.ints) WriteInt(key, value);
        foreach (var (key, task) in save.texts) WriteText(key, task.Result);
        if (!save.autosave) Notice(SavedNoticeKey, SavedNoticeFallback);
    }

    /// <summary>Writes a number unless the store holds it already: a save in which nothing changed commits nothing.</summary>
    static void WriteInt(string key, int value)
    {
        // The default differs from the value, so a key of another kind, or none, reads as a change.
        if (PlayerPrefs.HasKey(key) && PlayerPrefs.GetInt(key, ~value) == value) return;
        PlayerPrefs.SetInt(key, value);
    }

    static readonly string Absent = new('\0', 1);

    /// <summary>Writes a text unless the store already holds exactly it: a large unchanged picture costs nothing to commit.</summary>
    static void WriteText(string key, string text)
    {
        var stored = PlayerPrefs.GetString(key, Absent);
        if (!ReferenceEquals(stored, Absent) && string.Equals(stored, text, StringComparison.Ordinal)) return;
        PlayerPrefs.SetString(key, text);
    }

    /// <summary>The clock's game date and time as stored: the round-trip form, read back exactly.</summary>
    public static string FormatGameTime(DateTime time) => time.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>The stored game time; empty or unreadable text gives the zero date.</summary>
    public static DateTime ParseGameTime(string text) => TryParseGameTime(text, out var when) ? when : DateTime.MinValue;

    static bool TryParseGameTime(string text, out DateTime when)
    {
        when = DateTime.MinValue;
        return text.Length > 0 && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out when);
    }
}
