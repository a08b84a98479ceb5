using System.Numerics;

namespace Atelier.Engine;

/// <summary>
/// The host for tests: a fixed frame step, a seeded generator, its own temporary data folder, input
/// driven by the test, and statics reset at start so that tests are independent.
/// </summary>
public sealed class TestHost : EngineHost
{
    readonly bool _ownsFolder;

    public TestHost(int seed = 1234, float frameStep = 0.02f, Action? registerScenes = null, string? startScene = null,
        string? dataFolder = null, bool rethrow = true, int width = 1920, int height = 1080)
        : this(new ScriptedInput(), seed, frameStep, registerScenes, startScene, dataFolder ?? NewFolder(), rethrow, width, height)
    {
        _ownsFolder = dataFolder is null;
    }

    TestHost(ScriptedInput input, int seed, float frameStep, Action? registerScenes, string? startScene, string folder, bool rethrow, int width, int height)
        : base(new HostOptions
        {
            DataFolder = folder,
            Seed = seed,
            RegisterScenes = registerScenes,
            StartScene = startScene,
            Input = input,
            RethrowHookExceptions = rethrow,
            ScreenWidth = width,
            ScreenHeight = height,
        })
    {
        Input = input;
        FrameStep = frameStep;
        Net.WebRequest.loopbackOnly = true;
        Log.EchoToConsole = false;
    }

    public float FrameStep { get; }

    public ScriptedInput Input { get; }

    public RecordingUrlOpener Urls => (RecordingUrlOpener)Application.UrlOpener;

    static string NewFolder() => TempFolders.NewPath("test");

    // The folders of test runs that were killed before they could remove them go at the next run.
    static TestHost() => TempFolders.SweepStaleOnce();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Frame(FrameStep);
    }

    /// <summary>Runs as many frames as it takes for <paramref name="seconds"/> of real time to pass.</summary>
    public void Advance(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameStep - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames; false if it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Steps until the condition holds or <paramref name="wallTime"/> passes on the wall clock, resting a
    /// moment between frames: for work that runs on worker threads (image encoding and decoding), which a
    /// count of frames of no duration cannot wait for on a loaded machine.
    /// </summary>
    public bool StepUntil(Func<bool> condition, TimeSpan wallTime)
    {
        var deadline = DateTime.UtcNow + wallTime;
        while (!condition())
        {
            if (DateTime.UtcNow >= deadline) return condition();
            Step();
            if (!condition()) Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>A press, a frame held, and a release at a screen point (bottom-left origin).</summary>
    public void Click(Vector2 screenPoint)
    {
        Input.Queue(screenPoint, true);
        Input.Queue(screenPoint, false);
        Step(2);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Input.Queue(from, true);
        for (var i = 1; i <= steps; i++) Input.Queue(Vector2.Lerp(from, to, i / (float)steps), true);
        Input.Queue(to, false);
        Step(steps + 2);
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (_ownsFolder) TempFolders.Delete(DataFolder!);
    }
}
