using Atelier.Engine;
using Atelier.Engine.World;
using Raylib_cs;

namespace Atelier.Desktop;

/// <summary>
/// Draws one frame into the window: first the pictures cameras asked for, then the world as the
/// main camera sees it, then the UI on top. A screenshot asked for is read from the finished frame
/// before it is shown.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderBackend, IWorldSnapshotRenderer, IDisposable
{
    readonly GpuTextures _textures = new();
    readonly WorldDrawer _world;
    readonly UiDrawer _ui;
    readonly List<CameraSnapshot> _snapshots = new();
    readonly Dictionary<(int, int), RenderTexture2D> _targets = new();
    string? _screenshotPath;

    readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    bool _keepImages;
    bool _hadView = true;
    long _drawn, _rested;
    bool _restRedraw;
    TimeSpan _lastDrawn;

    /// <param name="keepImages">
    /// Draw the still world once into an image kept between frames. A multisampled window cannot be
    /// the target of a plain copy from a single-sampled image, so there everything is drawn anew.
    /// </param>
    public RaylibRenderer(bool keepImages)
    {
        _keepImages = keepImages;
        _world = new WorldDrawer(_textures);
        _ui = new UiDrawer(_textures, keepImages);
    }

    public UiDrawer Ui => _ui;

    /// <summary>Starts making on workers what the first drawing of the world's images needs (see <see cref="GpuTextures.PrepareAhead"/>).</summary>
    public void PrepareAhead() => _textures.PrepareAhead(WorldRegistry.Renderers.Select(r => r.texture).OfType<Atelier.Engine.Texture2D>());

    /// <summary>The outcome of the last screenshot: null while none was taken, else success and a message.</summary>
    public (bool Saved, string Message)? ScreenshotResult { get; private set; }

    public void RequestSnapshot(CameraSnapshot snapshot) => _snapshots.Add(snapshot);

    /// <summary>Saves the next drawn frame as a PNG.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>
    /// Leave the window as it is when nothing in it changed since the last drawn frame: the world,
    /// the interface's quads and their images, the window's size. A frame is drawn at least every
    /// <see cref="LongestRest"/> even so, to mend a window the desktop may have drawn over.
    /// </summary>
    public bool SkipUnchanged { get; set; }

    /// <summary>The longest a window rests without a frame drawn while nothing changes.</summary>
    public static readonly TimeSpan LongestRest = TimeSpan.FromSeconds(1);

    /// <summary>Whether the last <see cref="Render"/> drew a frame (false: the window shows the one before, unchanged).</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>Frames drawn and frames left as they were, since the start.</summary>
    public (long Drawn, long Rested) FrameCounts => (_drawn, _rested);

    public void Render()
    {
        RenderSnapshots();
        var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var view = Camera.main is { } camera ? new CameraSnapshot(camera, null) : null;
        var plan = view is null ? null : _world.Plan(view, width, height, _clock.Elapsed.TotalSeconds, _keepImages);
        if (_keepImages && (_world.Failed || _ui.Failed))
        {
            Log.Warning("Graphics: this renderer cannot draw into the images kept between frames; everything is drawn anew every frame");
            _keepImages = false;
            _ui.StopKeeping();
        }
        // Without a camera the world is the black the window is cleared to.
        var worldChanged = plan?.Changed ?? _hadView;
        _hadView = view is not null;
        _ui.Prepare(width, height, worldChanged, view is not null);
        var now = _clock.Elapsed;
        // Under a blur over the whole window (a paused game's menu) what moves beneath is taken up
        // only as often as a resting window is drawn: the blur leaves nothing of it to see sooner.
        var still = !worldChanged && _ui.Unchanged || _ui.UnchangedAboveBackdrop;
        if (SkipUnchanged && _drawn > 0 && still && _screenshotPath is null && now - _lastDrawn < LongestRest)
        {
            // Said once for each stretch of rest that a change ended (not after the rest's own redraws).
            if (LastFrameDrawn && !_restRedraw) Log.Info($"Window: at rest from frame {Time.frameCount}");
            _restRedraw = false;
            LastFrameDrawn = false;
            _rested++;
            return;
        }
        _restRedraw = !LastFrameDrawn && still;
        LastFrameDrawn = true;
        _drawn++;
        _lastDrawn = now;
        Raylib.BeginDrawing();
        if (_ui.RestoresBase) { }
        else if (view is null) Raylib.ClearBackground(Raylib_cs.Color.Black);
        else if (_keepImages) _world.DrawKept(view, plan!, width, height);
        else
        {
            Raylib.ClearBackground(Space.ToRaylib(view.Background.WithAlpha(1)));
            _world.Draw(view);
        }
        _ui.Draw(height);
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreenshot(path);
        }
        Raylib.EndDrawing();
        _ui.Sweep();
        _textures.Sweep();
    }

    void RenderSnapshots()
    {
        if (_snapshots.Count == 0) return;
        var batch = _snapshots.ToArray();
        _snapshots.Clear();
        foreach (var s in batch)
        {
            var image = s.Target!;
            var key = (image.width, image.height);
            if (!_targets.TryGetValue(key, out var target))
            {
                target = Raylib.LoadRenderTexture(image.width, image.height);
                _targets[key] = target;
            }
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Space.ToRaylib(s.Background));
            _world.Draw(s);
            Raylib.EndTextureMode();
            var read = Raylib.LoadImageFromTexture(target.Texture);
            if (read.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref read, PixelFormat.UncompressedR8G8B8A8);
            // A framebuffer's first row is its bottom row, the same order as the engine's images.
            var source = new ReadOnlySpan<Color32>(read.Data, image.width * image.height);
            source.CopyTo(image.PixelArray);
            Raylib.UnloadImage(read);
            image.MarkChanged(new RectInt(0, 0, image.width, image.height));
            image.Apply();
        }
    }

    void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotResult = (false, $"cannot make the folder for {path}: {e.Message}");
            return;
        }
        var shot = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(shot, Path.GetFullPath(path));
        Raylib.UnloadImage(shot);
        ScreenshotResult = ok ? (true, $"saved the window to {path}") : (false, $"could not write {path}");
    }

    public void Dispose()
    {
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        _targets.Clear();
        _world.Dispose();
        _ui.Dispose();
        _textures.Dispose();
    }
}
