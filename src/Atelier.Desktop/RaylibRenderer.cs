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

    public RaylibRenderer()
    {
        _world = new WorldDrawer(_textures);
        _ui = new UiDrawer(_textures);
    }

    public UiDrawer Ui => _ui;

    /// <summary>Starts making on workers what the first drawing of the world's images needs (see <see cref="GpuTextures.PrepareAhead"/>).</summary>
    public void PrepareAhead() => _textures.PrepareAhead(WorldRegistry.Renderers.Select(r => r.texture).OfType<Atelier.Engine.Texture2D>());

    /// <summary>The outcome of the last screenshot: null while none was taken, else success and a message.</summary>
    public (bool Saved, string Message)? ScreenshotResult { get; private set; }

    public void RequestSnapshot(CameraSnapshot snapshot) => _snapshots.Add(snapshot);

    /// <summary>Saves the next drawn frame as a PNG.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void Render()
    {
        RenderSnapshots();
        Raylib.BeginDrawing();
        var camera = Camera.main;
        Raylib.ClearBackground(camera is null ? Raylib_cs.Color.Black : Space.ToRaylib(camera.backgroundColor.WithAlpha(1)));
        if (camera is not null) _world.Draw(new CameraSnapshot(camera, null));
        _ui.Draw(Raylib.GetRenderHeight());
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreenshot(path);
        }
        Raylib.EndDrawing();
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
