using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Game.Painting;
using Atelier.Game.Scenes;
using Atelier.Game.Shell;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Painting;

/// <summary>A picture's timelapse played back and exported from the drawing panel of the first level.</summary>
public sealed class TimelapseTests : IDisposable
{
    readonly string _folder = TempFolders.NewPath("timelapse-test");

    static DrawingCanvas Canvas => DrawingCanvas.Instance!;

    static GameDriver OpenPanel()
    {
        var game = new GameDriver(startScene: "Lev_1");
        LocalizationManager.CurrentLanguage = "en";
        game.Step(3);
        game.Press("Button_Paint");
        Assert.True(game.Host.StepUntil(() => Canvas.canvas!.GetComponent<Atelier.Game.Widgets.Fade>()!.active, 1500), "the drawing panel never opened");
        return game;
    }

    static Vector2 ScreenOf(Vector2 image) => DrawingPanel.AreaLowerLeft + image;

    /// <summary>A few strokes of several tools and colours, an erased stretch and an undone stroke.</summary>
    static void PaintAPicture(GameDriver game)
    {
        void Stroke(Vector2 from, Vector2 to) => game.Host.Drag(ScreenOf(from), ScreenOf(to), 8);
        void Tool(string tool)
        {
            game.Press("Drawing Panel", "Button_Tool");
            game.Press("Tool Chooser", "Tool " + tool);
        }
        game.Press("Drawing Panel", "Colour 3");
        Stroke(new Vector2(150, 200), new Vector2(1200, 300));
        Tool("spray");
        game.Press("Drawing Panel", "Colour 8");
        Stroke(new Vector2(300, 700), new Vector2(900, 600));
        Tool("fan");
        Canvas.ownColours!.Take(Color.FromHtml("#2E7D5B"));
        Stroke(new Vector2(700, 100), new Vector2(720, 850));
        game.Press("Drawing Panel", "Eraser");
        Stroke(new Vector2(100, 250), new Vector2(1300, 250));
        game.Press("Drawing Panel", "Colour 5");
        Stroke(new Vector2(100, 900), new Vector2(1300, 50));
        game.Press("Drawing Panel", "Button_Undo");
    }

    static Texture2D Flat(DrawingBoard board) =>
        PictureExport.Flatten(board.drawingLayers.Select(l => l.targetTexture), board.textureSize.x, board.textureSize.y);

    static Texture2D CanvasPicture() => PictureExport.Flatten(Canvas.drawingLayers.Select(l => l.targetTexture), Canvas.textureSize.x, Canvas.textureSize.y);

    /// <summary>Whether a notice with these words is waiting or showing.</summary>
    static bool Told(string words)
    {
        var service = NotificationsService.Instance!;
        return service.notifications.Any(n => n.Contains(words)) || service.notificationText?.text.Contains(words) == true;
    }

    static bool Same(Texture2D a, Texture2D b) => a.PixelArray.AsSpan().SequenceEqual(b.PixelArray);

    [Fact]
    public void A_playback_takes_fifteen_seconds_ends_on_the_picture_shows_a_middle_state_at_the_middle_and_holds_when_paused()
    {
        using var game = OpenPanel();
        PaintAPicture(game);
        var record = Canvas.board.record!.Snapshot();
        var playback = new Timelapse(record, DrawingCanvas.StampOf);
        var plenty = TimeSpan.FromSeconds(30);

        playback.Play();
        var frames = 0;
        while (playback.playing && frames < 2000)
        {
            playback.Update(0.02f, plenty);
            frames++;
        }
        Assert.Equal(750, frames);
        Assert.Equal(playback.steps, playback.done);
        foreach (var layer in Canvas.drawingLayers)
            Assert.True(layer.targetTexture!.PixelArray.AsSpan().SequenceEqual(playback.board.GetLayer(layer.toolname)!.targetTexture!.PixelArray), $"{layer.toolname} differs at the end");

        // Back to the middle: the picture as it stood half way, as a playback that went straight there has it.
        playback.Seek(0.5f);
        playback.Update(0, plenty);
        Assert.Equal(playback.steps / 2, playback.done, 1f);
        var middle = Flat(playback.board);
        var straight = new Timelapse(record, DrawingCanvas.StampOf);
        straight.Seek(0.5f);
        straight.Update(0, plenty);
        Assert.True(Same(middle, Flat(straight.board)), "going back to the middle shows another picture than going there");
        Assert.False(Same(middle, CanvasPicture()), "the middle is the finished picture");
        Assert.False(Same(middle, PictureExport.Flatten([], Canvas.textureSize.x, Canvas.textureSize.y)), "the middle is blank");

        // A pause holds the time and the picture.
        playback.Play();
        for (var i = 0; i < 25; i++) playback.Update(0.02f, plenty);
        playback.Pause();
        var held = (playback.time, playback.done);
        Assert.Equal(8f, held.time, 0.01f);
        for (var i = 0; i < 50; i++) playback.Update(0.02f, plenty);
        Assert.Equal(held, (playback.time, playback.done));

        // Played at its end, it starts again from the clean canvas.
        playback.Seek(1);
        playback.Play();
        playback.Update(0.02f, plenty);
        Assert.True(playback.playing);
        Assert.True(playback.done < playback.steps / 10);
    }

    /// <summary>
    /// The game's digest (what a recording and its replay compare) takes in how the picture was
    /// made, not only its pixels: a replay whose record came out otherwise does not match.
    /// </summary>
    [Fact]
    public void The_game_s_digest_changes_with_the_picture_s_record_even_where_the_pixels_do_not()
    {
        using var game = OpenPanel();
        PaintAPicture(game);
        var picture = CanvasPicture();
        var digest = GameDigest.Of();
        Assert.Equal(digest, GameDigest.Of());

        // A step that changes the record only (a continue marks so where the layers came back).
        Canvas.board.record!.Round();
        Assert.True(Same(picture, CanvasPicture()));
        Assert.NotEqual(digest, GameDigest.Of());
    }

    [Fact]
    public void A_long_jump_is_put_down_a_frame_s_budget_at_a_time()
    {
        using var game = OpenPanel();
        PaintAPicture(game);
        var playback = new Timelapse(Canvas.board.record!.Snapshot(), DrawingCanvas.StampOf);
        playback.Seek(1);
        playback.Update(0, TimeSpan.Zero);
        Assert.InRange(playback.done, 1, playback.steps - 1);
        Assert.False(playback.caughtUp);
        Assert.True(game.Host.StepUntil(() =>
        {
            playback.Update(0, TimeSpan.Zero);
            return playback.caughtUp;
        }, 5000));
        Assert.True(Same(Flat(playback.board), CanvasPicture()));
    }

    /// <summary>Steps until the export the panel started has ended.</summary>
    static TimelapseExport.Job Exported(GameDriver game, TimelapseExportBar bar)
    {
        Assert.True(bar.job is not null, "no export started");
        Assert.True(game.Host.StepUntil(() => bar.job!.done, TimeSpan.FromSeconds(120)), "the export never ended");
        game.Step(2);
        return bar.job!;
    }

    [Fact]
    public void The_panel_exports_a_fifteen_second_GIF_that_ends_on_the_picture_and_a_failed_export_says_so_and_loses_nothing()
    {
        using var game = OpenPanel();
        PaintAPicture(game);
        var bar = Canvas.timelapseExport!;
        var picture = CanvasPicture();

        // A folder that cannot be made: a file stands where it would go.
        File.WriteAllText(_folder, "in the way");
        PictureExport.folder = Path.Combine(_folder, "pictures");
        game.Press("Drawing Panel", "Button_Timelapse");
        var failed = Exported(game, bar);
        Assert.Null(failed.file);
        Assert.Contains("could not be saved", bar.label!.text);
        Assert.True(Told("could not be saved"));
        Assert.True(Same(picture, CanvasPicture()), "the failed export changed the picture");
        Assert.True(Canvas.board.record!.operationCount > 0);
        File.Delete(_folder);

        PictureExport.folder = _folder;
        game.Press("Drawing Panel", "Button_Timelapse");
        // While it runs, the bar stands in the button's place.
        Assert.True(game.Host.StepUntil(() => bar.bar!.gameObject.activeInHierarchy || bar.job!.done, 50));
        var job = Exported(game, bar);
        Assert.Equal(Path.Combine(_folder, "Untitled.gif"), job.file);
        Assert.Contains("Untitled.gif", bar.label!.text);
        Assert.True(bar.button!.gameObject.activeInHierarchy && bar.button.interactable);

        var (width, height, frames) = GifFrames.Read(File.ReadAllBytes(job.file!));
        Assert.Equal((TimelapseExport.MaxWidth, 661), (width, height));
        Assert.Equal(TimelapseExport.FrameCount, frames.Count);
        Assert.Equal(15000, frames.Sum(f => f.Milliseconds));
        Assert.All(frames[0].Pixels, p => Assert.Equal(new Color32(255, 255, 255, 255), p));
        // The last frame is the picture, to within the 255 colours of the file.
        var expected = GifFrames.TopDown(Game.Album.Album.Shrink(picture, width).PixelArray, width, height);
        var last = frames[^1].Pixels;
        long total = 0;
        var worst = 0;
        for (var i = 0; i < last.Length; i++)
        {
            var d = Math.Max(Math.Abs(last[i].r - expected[i].r), Math.Max(Math.Abs(last[i].g - expected[i].g), Math.Abs(last[i].b - expected[i].b)));
            total += d;
            worst = Math.Max(worst, d);
        }
        Assert.True(total / (double)last.Length < 2 && worst <= 40, $"the last frame is {total / (double)last.Length:0.00} steps off on average, {worst} at worst");
        // Half way the picture is under way: neither blank nor finished.
        var half = frames[TimelapseExport.BuildFrames / 2].Pixels;
        Assert.Contains(half, p => !p.Equals(new Color32(255, 255, 255, 255)));
        Assert.False(half.AsSpan().SequenceEqual(last));

        // Another export of the same picture never writes over the first.
        game.Press("Drawing Panel", "Button_Timelapse");
        Assert.Equal(Path.Combine(_folder, "Untitled (2).gif"), Exported(game, bar).file);
    }

    [Fact]
    public void A_picture_painted_before_there_were_records_has_no_timelapse_to_export()
    {
        using var game = OpenPanel();
        PaintAPicture(game);
        Canvas.board.record = null;
        game.Step(2);
        Assert.False(Canvas.timelapseExport!.button!.interactable);
        Assert.Null(TimelapseExport.ExportCanvas());
        Assert.True(Told("before timelapses were kept"));
    }

    public void Dispose()
    {
        TimelapseExport.WaitForExport(TimeSpan.FromSeconds(60));
        try
        {
            if (File.Exists(_folder)) File.Delete(_folder);
            else TempFolders.Delete(_folder);
        }
        catch (IOException)
        {
        }
    }
}
