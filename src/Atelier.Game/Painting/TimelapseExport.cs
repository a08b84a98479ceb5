using Atelier.Game.Kit;
using System.Diagnostics;
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Localization;

namespace Atelier.Game.Painting;

/// <summary>
/// Saves a picture's timelapse as an animated GIF, which browsers and image viewers play as they
/// find it: <see cref="BuildFrames"/> frames of the picture growing, a tenth of a second each, from
/// the clean canvas to the finished picture, which then stays two seconds (fifteen seconds in all,
/// however long it took to paint), at most <see cref="MaxWidth"/> pixels wide. The work (replaying,
/// scaling, encoding, writing) runs on a worker, one export at a time, and reports its progress;
/// the file goes where the PNG export puts pictures, under the same safe name, and an existing file
/// is never written over. A failed export leaves no half-written file.
/// </summary>
public static class TimelapseExport
{
    public const int MaxWidth = 960;
    public const int BuildFrames = 130;
    /// <summary>The frames of a file: the clean canvas, then one for each step of the painting.</summary>
    public const int FrameCount = BuildFrames + 1;
    public const int FrameDelay = 10;
    public const int HoldDelay = 200;

    public const string DoneKey = "gameui.timelapse.done";
    public const string FailedKey = "gameui.timelapse.failed";
    public const string WorkingKey = "gameui.timelapse.working";

    static Job? _current;

    /// <summary>The export running now, or the last one.</summary>
    public static Job? current => _current;

    /// <summary>An export under way: its progress, then its file or the reason it has none.</summary>
    public sealed class Job
    {
        int _permille;
        internal Task? work;

        /// <summary>0 to 1.</summary>
        public float progress => Volatile.Read(ref _permille) / 1000f;

        public bool done => work is { IsCompleted: true };

        /// <summary>The file written, once done; null when it failed.</summary>
        public string? file { get; internal set; }

        /// <summary>Why it failed, once done.</summary>
        public string? error { get; internal set; }

        /// <summary>Seconds the export took, once done.</summary>
        public double seconds { get; internal set; }

        internal void Report(float value) => Volatile.Write(ref _permille, (int)Math.Round(Math.Clamp(value, 0f, 1f) * 1000));

        /// <summary>What to tell the player now: the progress, or where the file went, or why it did not.</summary>
        public string Message()
        {
            if (!done) return LocalizationManager.Format(CultureInfo.CurrentCulture, WorkingKey, "Making the timelapse… {0}%", (int)(progress * 100));
            return file is not null
                ? LocalizationManager.Format(CultureInfo.CurrentCulture, DoneKey, "Timelapse saved: {0}", file)
                : LocalizationManager.Format(CultureInfo.CurrentCulture, FailedKey, "The timelapse could not be saved: {0}", error ?? "");
        }
    }

    /// <summary>Whether an export is under way (a second one waits for it to end).</summary>
    public static bool busy => _current is { done: false };

    /// <summary>
    /// Starts exporting <paramref name="record"/> under <paramref name="title"/>; the finished
    /// picture, which the file ends on, is made on the worker by <paramref name="picture"/> (opaque,
    /// the record's size). Null when an export is already under way.
    /// </summary>
    public static Job? Start(string? title, PaintingRecord record, Func<Texture2D> picture)
    {
        if (busy) return null;
        var job = new Job();
        var target = PictureExport.Folder();
        var name = PictureExport.FileNameFor(title, ".gif");
        _current = job;
        job.work = Task.Run(() => Run(job, record, picture, target, name));
        return job;
    }

    static void Run(Job job, PaintingRecord record, Func<Texture2D> picture, string target, string name)
    {
        var clock = Stopwatch.StartNew();
        FileStream? stream = null;
        string? path = null;
        try
        {
            var finished = picture();
            var width = Math.Min(MaxWidth, finished.width);
            var last = PictureExport.Shrink(finished, width);
            // The picture's own colours, and the clean canvas's white.
            var palette = GifWriter.PaletteOf(last.PixelArray, GifWriter.Colours - 1);
            palette.Add(new Color32(255, 255, 255, 255));

            stream = PictureExport.OpenNew(target, name, out path);
            var gif = new GifWriter(new BufferedStream(stream, 1 << 16), last.width, last.height, palette);
            var board = record.NewBoard();
            var stamps = new Dictionary<PaintingRecord.Stroke, Texture2D>();
            using var play = record.Play(board, stroke =>
            {
                var key = stroke with { Colour = default };
                if (!stamps.TryGetValue(key, out var stamp)) stamps[key] = stamp = DrawingCanvas.StampOf(stroke);
                return stamp;
            }).GetEnumerator();
            var steps = record.StampCount();
            var done = 0;
            var layers = board.drawingLayers.Select(l => l.targetTexture).ToList();
            for (var k = 0; k < BuildFrames; k++)
            {
                var wanted = (long)steps * k / BuildFrames;
                while (done < wanted && play.MoveNext()) done++;
                foreach (var layer in board.drawingLayers) layer.SetPixels();
                var frame = PictureExport.Shrink(PictureExport.Flatten(board.drawingLayers.Select(l => l.targetTexture), record.width, record.height), width);
                gif.AddFrame(frame.PixelArray, FrameDelay);
                job.Report((k + 1f) / FrameCount);
            }
            // The last frame is the picture itself (also where a record was cut short).
            gif.AddFrame(last.PixelArray, HoldDelay);
            gif.Finish();
            stream.Dispose();
            stream = null;
            job.file = path;
            job.Report(1);
            Log.Info($"Export: the timelapse went to {path} ({new FileInfo(path).Length} bytes, {clock.Elapsed.TotalSeconds:0.0} s)");
        }
        catch (Exception e)
        {
            // Whatever stopped it, the player is told and the game goes on: nothing else is touched.
            job.error = e.Message;
            if (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException) Log.Warning($"Export: the timelapse could not be written: {e.Message}");
            else Log.Error($"Export: the timelapse failed: {e}");
            stream?.Dispose();
            if (path is not null) TryDelete(path);
        }
        finally
        {
            job.seconds = clock.Elapsed.TotalSeconds;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public const string NoneKey = "gameui.timelapse.none";
    public const string NoneText = "This picture was painted before timelapses were kept: it has none.";

    /// <summary>
    /// Starts exporting the timelapse of the picture on the easel's canvas: its record as it stands
    /// and its layers copied now, so painting on while the worker runs changes nothing in the file.
    /// Null, with the reason told, when the canvas is blank or its picture has no record.
    /// </summary>
    public static Job? ExportCanvas()
    {
        var canvas = DrawingCanvas.Instance;
        if (!canvas || canvas.IsPictureClear())
        {
            PictureExport.Notify(UiKit.Text(PictureExport.NothingKey, "There is no picture to save yet."));
            return null;
        }
        if (canvas.board.record is not { } record)
        {
            PictureExport.Notify(UiKit.Text(NoneKey, NoneText));
            return null;
        }
        var (width, height) = canvas.board.textureSize;
        var copies = canvas.drawingLayers.Where(l => !l.isClear && l.targetTexture is not null).Select(l =>
        {
            var copy = new Texture2D(width, height);
            copy.SwapPixelArray((Color32[])l.targetTexture!.PixelArray.Clone());
            return (Texture2D?)copy;
        }).ToList();
        return Start(null, record.Snapshot(), () => PictureExport.Flatten(copies, width, height));
    }

    /// <summary>Waits (tests, the quit path) until the export under way ends, at most <paramref name="timeout"/>.</summary>
    public static bool WaitForExport(TimeSpan timeout) => _current?.work is not { } work || work.Wait(timeout);

    /// <summary>A game that quits finishes the file it is writing rather than leave half of one.</summary>
    [FinishOnHostEnd]
    static void FinishForHost() => WaitForExport(TimeSpan.FromSeconds(60));

    [ResetOnHostStart]
    static void ResetForHost()
    {
        WaitForExport(TimeSpan.FromSeconds(60));
        _current = null;
    }
}
