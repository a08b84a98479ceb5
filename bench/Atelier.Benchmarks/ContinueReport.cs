/*
 * Times a continued game frame by frame and prints the figures beside two comparisons. Run builds
 * one gallery and passes it to Series twice, with the drawing panel saved closed and then open;
 * Series calls Continue for each run and sorts the frame times into Figures. Run then times the
 * single frame that loads the same scene as a new game, and a plain decode of the frame images.
 * The runs share the gallery's host, the current LevelController and the PlayerPrefs keys, so the
 * keys are set again before each load.
 */
using System.Diagnostics;
using System.Globalization;
using Atelier.Benchmarks.Reference;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;
using Atelier.Game.Services;

namespace Atelier.Benchmarks;

/// <summary>
/// The frames of a continued game: how long each frame takes from the level scene's load until every
/// frame image is shown. The slowest frame is not something a benchmark iteration can show, so the
/// frames are timed one by one here.
/// </summary>
public static class ContinueReport
{
    /// <summary>Loads the gallery's scene to continue it and steps until it is whole; the frames it took.</summary>
    public static int Continue(TestHost host, List<double>? frameTimes)
    {
        // Kept to tell the new scene from the old one: until the load takes effect, the previous
        // controller is still the current one and could pass for a finished continue.
        var before = LevelController.Instance;
        SceneManager.LoadSceneAsync(MidGameGallery.Scene);
        var watch = new Stopwatch();
        // Bounded by wall time, not by frames: frames with nothing to do take microseconds, and on a
        // busy machine the workers take seconds for the images.
        var until = Stopwatch.StartNew();
        for (var frames = 1; until.Elapsed < TimeSpan.FromSeconds(60); frames++)
        {
            // Only the step is timed; the checks below fall outside the figure.
            watch.Restart();
            host.Step();
            frameTimes?.Add(watch.Elapsed.TotalMilliseconds);
            // ActiveLoad reads as 1 when absent, so a missing key counts as a load still under
            // way.
            if (LevelController.Instance != before && LevelController.Instance && Loading.isDone &&
                SavesLevel1.Instance && !SavesLevel1.Instance.restoring && PlayerPrefs.GetInt(SavesLevel1.ActiveLoadKey, 1) == 0)
                return frames;
        }
        throw new InvalidOperationException($"the continued gallery was never whole: scene loaded {LevelController.Instance != before}, overlay closed {Loading.isDone}, " +
                                            $"restoring {SavesLevel1.Instance && SavesLevel1.Instance.restoring}, ActiveLoad {PlayerPrefs.GetInt(SavesLevel1.ActiveLoadKey, 1)}");
    }

    /// <summary>
    /// Needs at least one run: Max throws on an empty list.
    /// </summary>
    public static void Run(int runs)
    {
        using var gallery = new MidGameGallery(canvasSized: true);
        var closed = Series(gallery, runs, panelOpen: false);
        var open = Series(gallery, runs, panelOpen: true);
        // The series before this left the panel saved as open.
        PlayerPrefs.SetInt(SavesLevel1.DrawingModeKey, 0);
        var fresh = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            // With 0 the scene starts as a new game; a finished continue also leaves 0 here.
            PlayerPrefs.SetInt(SavesLevel1.ActiveLoadKey, 0);
            var before = LevelController.Instance;
            SceneManager.LoadSceneAsync(MidGameGallery.Scene);
            var watch = Stopwatch.StartNew();
            gallery.host.Step();
            fresh.Add(watch.Elapsed.TotalMilliseconds);
            // The sample is a single step, so it only counts if that step really replaced the
            // controller.
            if (LevelController.Instance == before) throw new InvalidOperationException("the scene did not load in one frame");
        }
        var reference = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var watch = Stopwatch.StartNew();
            ReferenceSave.DecodeFrameImages();
            reference.Add(watch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            Continue of the mid-game gallery (a canvas of {gallery.canvasSize.width}×{gallery.canvasSize.height}, {gallery.frames} frames), {runs} runs, milliseconds (median / max):
            {closed.Describe("saved with the drawing panel closed")}
            {open.Describe("saved with the drawing panel open")}
              the same frame of a new game in that scene:                 {Median(fresh):0.0} / {fresh.Max():0.0}
              reference, every frame image decoded on the frame thread:  {Median(reference):0.0} / {reference.Max():0.0}
            """));
    }

    /// <summary>
    /// The four lists run in parallel: one index is one measured run.
    /// </summary>
    sealed record Figures(List<double> build, List<double> slowest, List<double> whole, List<int> frames)
    {
        public string Describe(string title) => string.Create(CultureInfo.InvariantCulture, $"""
              {title}:
                frame that loads the scene and runs the painter's start-up: {Median(build):0.0} / {build.Max():0.0}
                slowest later frame:                                       {Median(slowest):0.0} / {slowest.Max():0.0}
                from the load to the last frame image shown:               {Median(whole):0.0} / {whole.Max():0.0} ({Median(frames.Select(f => (double)f)):0} frames)
            """);
    }

    /// <summary>Continues the gallery <paramref name="runs"/> times (after two to warm up), timing every frame.</summary>
    static Figures Series(MidGameGallery gallery, int runs, bool panelOpen)
    {
        var figures = new Figures([], [], [], []);
        for (var run = 0; run < runs + 2; run++)
        {
            // Continue only returns once this key is 0, so it must be set to 1 again for each run.
            PlayerPrefs.SetInt(SavesLevel1.ActiveLoadKey, 1);
            PlayerPrefs.SetInt(SavesLevel1.DrawingModeKey, panelOpen ? 1 : 0);
            var times = new List<double>();
            var gcBefore = GC.CollectionCount(2);
            var n = Continue(gallery.host, times);
            if (!gallery.CanvasCameBack()) throw new InvalidOperationException("the continued canvas does not hold the saved painting");
            // Printed before the warm-up runs are dropped, so they appear too; the gen2 count also
            // covers the canvas check.
            if (Environment.GetEnvironmentVariable("ATELIER_BENCH_FRAMES") is not null)
                Console.WriteLine(string.Join(" ", times.Select(t => t.ToString("0.0", CultureInfo.InvariantCulture))) + $"  gen2 {GC.CollectionCount(2) - gcBefore}");
            if (run < 2) continue;
            // Frame times of 40, 3 and 5 ms give build 40, slowest 5 and whole 48, with n = 3. A
            // continue finished in one frame gives slowest 0.
            figures.build.Add(times[0]);
            figures.slowest.Add(times.Skip(1).DefaultIfEmpty(0).Max());
            figures.whole.Add(times.Sum());
            figures.frames.Add(n);
        }
        return figures;
    }

    /// <summary>
    /// Sorts a copy; an even count takes the mean of the middle two, so 10, 1, 3, 2 gives 2.5, and
    /// an empty input gives 0.
    /// </summary>
    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
