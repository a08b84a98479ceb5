using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Game.Art;
using Atelier.Game.Painting;

namespace Atelier.Benchmarks;

/// <summary>
/// What the timelapse of an ordinary picture costs: a full-size canvas (1380 × 950, the five tools)
/// painted with strokes as a player makes them (300-pixel lines, sizes 20 to 60, tools and colours
/// in turn, a spray now and then), its record's size, and the export of its animated GIF, timed
/// against the PNG export of the same picture in the same run (absolute times on a shared machine
/// vary too much to mean anything alone). With ATELIER_KEEP_TIMELAPSE=DIR the two files are kept
/// there, to be looked at.
/// </summary>
public static class TimelapseReport
{
    public static void Run(int strokes)
    {
        const int width = 1380, height = 950;
        var board = new DrawingBoard(width, height, new DrawingHistory());
        board.record = new PaintingRecord(width, height, ToolStamps.Tools);
        foreach (var tool in ToolStamps.Tools) board.CreateDrawingLayer(tool);
        var random = new Random(17);
        for (var k = 0; k < strokes; k++)
        {
            var tool = ToolStamps.Tools[k % ToolStamps.Tools.Length];
            var size = random.Next(20, 61);
            var colour = new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), 1);
            board.spray = tool == "spray";
            board.drawingBrush.toolname = tool;
            board.drawingBrush.size = size;
            board.drawingBrush.SetTexture(DrawingCanvas.StampOf(new PaintingRecord.Stroke(tool, size, colour, board.spray, false)));
            board.drawColor = colour;
            var from = new Vector2(random.Next(0, width), random.Next(0, height));
            var angle = random.NextDouble() * Math.PI * 2;
            var to = from + 300 * new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
            board.Press(from, 1 / 60f);
            for (var f = 1; f <= 10; f++)
            {
                board.Drag(Vector2.Lerp(from, to, f / 10f));
                board.UpdateStroke(1 / 60f);
            }
            board.Release();
        }
        var layers = board.drawingLayers.Select(l => (Texture2D?)l.targetTexture).ToList();

        var folder = Path.Combine(Path.GetTempPath(), "atelier-bench-timelapse-" + Guid.NewGuid().ToString("N"));
        PictureExport.folder = folder;
        try
        {
            // The reference: the PNG export of the same picture (laid over white, encoded, written).
            var png = Stopwatch.StartNew();
            var pngFile = PictureExport.Export("Bench", layers)!;
            png.Stop();

            var job = TimelapseExport.Start("Bench", board.record.Snapshot(), () => PictureExport.Flatten(layers, width, height))!;
            TimelapseExport.WaitForExport(TimeSpan.FromMinutes(10));
            var record = board.record.ToBytes().Length;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{strokes} strokes, {board.record.StampCount()} stamps; record {board.record.bytes / 1024.0:0} KiB in memory, {record / 1024.0:0} KiB kept; PNG {new FileInfo(pngFile).Length / 1024.0:0} KiB in {png.Elapsed.TotalSeconds:0.00} s"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"timelapse: {(job.file is null ? "failed: " + job.error : "")}{(job.file is null ? 0 : new FileInfo(job.file).Length) / 1024.0:0} KiB, {TimelapseExport.FrameCount} frames, in {job.seconds:0.00} s = {job.seconds / png.Elapsed.TotalSeconds:0.0}× the PNG export"));
        }
        finally
        {
            PictureExport.folder = null;
            if (Environment.GetEnvironmentVariable("ATELIER_KEEP_TIMELAPSE") is { Length: > 0 } keep && Directory.Exists(folder)) Directory.Move(folder, keep);
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
