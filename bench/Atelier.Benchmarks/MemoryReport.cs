using System.Globalization;
using System.Numerics;
using Atelier.Benchmarks.Reference;
using Atelier.Engine;
using Atelier.Game.Painting;

namespace Atelier.Benchmarks;

/// <summary>
/// What 100 ordinary strokes (40-pixel brush, 300-pixel lines, tools and colours taken in turn)
/// leave in memory, on both implementations: the undo history and the whole painting; then what 500
/// leave on the fast layers with and without the record of how the picture was made. Retained
/// memory is not something a benchmark iteration can show, so this is measured directly after
/// full collections.
/// </summary>
public static class MemoryReport
{
    public static void Run(int referenceStrokes)
    {
        var fast = Measure("fast", () => new FastSubject(PaintingScene.Width, PaintingScene.Height, PaintingScene.Tools), 100,
            s => ((FastSubject)s).board.undoMemory.bytes);
        var reference = Measure("reference", () => new ReferenceSubject(PaintingScene.Width, PaintingScene.Height, PaintingScene.Tools), referenceStrokes,
            s => ((ReferenceSubject)s).board.drawingLayers.Sum(l => l.history.list.Sum(a => (long)a.Length * 16)));
        var referenceHistoryFor100 = reference.history * 100.0 / referenceStrokes;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio of undo memory for 100 strokes (reference {(referenceStrokes == 100 ? "measured" : $"scaled from {referenceStrokes}")}): {referenceHistoryFor100 / fast.history:0}×"));

        // A picture of 500 strokes as the canvas keeps it: the undo history and the record of how it
        // was made, beside the same strokes without the record.
        var plain = Measure("fast, no record", () => new FastSubject(PaintingScene.Width, PaintingScene.Height, PaintingScene.Tools), 500,
            s => ((FastSubject)s).board.undoMemory.bytes);
        PaintingRecord? record = null;
        var recorded = Measure("fast, recorded", () => new FastSubject(PaintingScene.Width, PaintingScene.Height, PaintingScene.Tools, recording: true), 500,
            s =>
            {
                record = ((FastSubject)s).board.record;
                return ((FastSubject)s).board.undoMemory.bytes;
            });
        var kept = record!.ToBytes().Length;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"500 strokes: record {record.operationCount} operations, {Kb(record.bytes)} KiB of operations in memory, {Kb(kept)} KiB kept (deflated); " +
            $"the painting retains {Mb(recorded.total - plain.total)} MB more with it; history {Mb(recorded.history)} MB with, {Mb(plain.history)} MB without"));
    }

    static string Kb(double bytes) => (bytes / 1024.0).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// strokes must be above zero, since the bytes per stroke come from an integer division by it.
    /// </summary>
    static (long total, long history) Measure(string name, Func<IPaintingSubject> make, int strokes, Func<IPaintingSubject, long> historyBytes)
    {
        var before = Settle();
        var s = make();
        var empty = Settle() - before;
        var random = new Random(17);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var k = 0; k < strokes; k++)
        {
            var tool = PaintingScene.Tools[k % PaintingScene.Tools.Length];
            s.SetTool(tool, Stamps.Round(40));
            s.SetColor(new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), 1));
            var from = new Vector2(random.Next(0, PaintingScene.Width), random.Next(0, PaintingScene.Height));
            var angle = random.NextDouble() * Math.PI * 2;
            PaintingScene.Stroke(s, from, from + 300 * new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)), 10);
        }
        watch.Stop();
        var total = Settle() - before;
        var history = historyBytes(s);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {strokes} strokes in {watch.Elapsed.TotalSeconds:0.0} s; painting before strokes {Mb(empty)} MB, after {Mb(total)} MB; undo history {Mb(history)} MB ({Mb(history / strokes)} MB a stroke); steps {s.history}"));
        GC.KeepAlive(s);
        return (total, history);
    }

    static long Settle()
    {
        // The second collection frees objects that only became collectable once their finalizers
        // had run.
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        return GC.GetTotalMemory(true);
    }

    static string Mb(double bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
}
