using Atelier.Engine.Storage;
using Atelier.Engine.UI;

namespace Atelier.Engine;

/// <summary>Draws the frame (the window host); the silent one draws nothing.</summary>
public interface IRenderBackend
{
    void Render();
}

public sealed class SilentRenderer : IRenderBackend
{
    public int Frames { get; private set; }
    public void Render() => Frames++;
}

public sealed class HostOptions
{
    /// <summary>The player's data folder; null for the platform's default.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Seed of the game's random generator; null for a seed from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Registers the scenes (the game's start-up); called once per host start.</summary>
    public Action? RegisterScenes { get; init; }

    /// <summary>The scene to open first; null for build index 0, or none when nothing is registered.</summary>
    public string? StartScene { get; init; }

    /// <summary>The run's first line in the log (the program's name and version); none when null.</summary>
    public string? FirstLogLine { get; init; }

    public IInputSource? Input { get; init; }

    public IRenderBackend? Renderer { get; init; }

    public IUrlOpener? UrlOpener { get; init; }

    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;

    /// <summary>Exceptions from hooks and sequences escape to the caller instead of being logged.</summary>
    public bool RethrowHookExceptions { get; init; }

    /// <summary>Every press, release and click of the pointer is written to the log (see <see cref="EventSystem.traceInput"/>).</summary>
    public bool TraceInput { get; init; }
}

/// <summary>
/// Runs the frame loop. One frame, in order: time; a due scene load; input and its dispatch; Start;
/// Update (persistent objects first, then the scene, in hierarchy order); sequences and delayed
/// calls; LateUpdate; drawing; end-of-frame sequences; deferred destroys; the preference commit.
/// </summary>
public class EngineHost : IDisposable
{
    readonly HostOptions _options;
    bool _disposed;

    internal static bool RethrowHookExceptions { get; private set; }

    public static EngineHost? Current { get; private set; }

    public EngineHost(HostOptions options)
    {
        _options = options;
        Current?.ShutDownStatics();
        Current = this;
        DataFolder = options.DataFolder ?? Application.DefaultDataFolder();
        RethrowHookExceptions = options.RethrowHookExceptions;

        Runtime.Reset();
        Time.Reset();
        Input.Reset();
        SceneManager.Reset(keepRegistrations: false);
        GameRandom.Reset(options.Seed);
        Application.Reset(DataFolder);
        Application.UrlOpener = options.UrlOpener ?? new RecordingUrlOpener();
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        Log.ClearMemory();
        Log.OpenFile(DataFolder, options.FirstLogLine);
        PlayerPrefs.Open(DataFolder);
        EventSystem.Reset();
        EventSystem.traceInput = options.TraceInput;
        UITree.Reset();
        StaticResets.RunAll();

        options.RegisterScenes?.Invoke();
        if (options.StartScene is { } start) SceneManager.LoadScene(start);
        else if (SceneManager.sceneCountInBuildSettings > 0) SceneManager.LoadScene(0);
    }

    public string DataFolder { get; }

    public IRenderBackend Renderer => _options.Renderer ?? NoRenderer;

    static readonly SilentRenderer NoRenderer = new();

    /// <summary>True once the game asked to quit (or the window was closed and the quit path ran).</summary>
    public bool QuitRequested => Application.QuitRequested;

    /// <summary>Runs one frame that lasted <paramref name="seconds"/> of real time.</summary>
    public void Frame(float seconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var rt = Runtime.Current;
        Time.BeginFrame(seconds);
        SceneManager.CompletePendingLoad();
        Input.Begin(_options.Input);
        EventSystem.ProcessFrame();
        rt.RunPosted();
        rt.RunStarts();
        rt.RunUpdates(late: false);
        rt.Coroutines.ResumeFrameWaits();
        rt.RunDelayed();
        rt.RunUpdates(late: true);
        Renderer.Render();
        rt.Coroutines.ResumeEndOfFrame();
        rt.RunDestroys();
        PlayerPrefs.CommitFrame();
    }

    /// <summary>The pause path (focus lost) and its return: behaviours hear it, preferences are saved.</summary>
    public void SetPaused(bool paused)
    {
        if (Application.isFocused == !paused) return;
        Application.isFocused = !paused;
        Runtime.Current.BroadcastPause(paused);
        if (paused) PlayerPrefs.Save();
    }

    /// <summary>The quit path: behaviours hear it, preferences are saved and closed.</summary>
    public void Quit()
    {
        if (Application.isQuitting) return;
        Application.isQuitting = true;
        Application.QuitRequested = true;
        Runtime.Current.BroadcastQuit();
        PlayerPrefs.Save();
    }

    void ShutDownStatics()
    {
        PlayerPrefs.Close();
        Log.CloseFile();
    }

    protected virtual void Dispose(bool disposing)
    {
        if (_disposed) return;
        _disposed = true;
        if (ReferenceEquals(Current, this))
        {
            StaticResets.RunEnds();
            ShutDownStatics();
            Current = null;
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }
}
