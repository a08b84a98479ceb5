/*
 * Plays a level through its buttons and paint tools, saves it, and checks what the saved game
 * holds or brings back when the level is continued. Tests that span several runs share one data
 * folder, and each run's using block closes its game before the next opens the same folder. The
 * game is reached through static instances and PlayerPrefs, so pictures, money and clock must be
 * read while the run they belong to is still alive. Continued runs start with the load flag set
 * and restore over several frames; most tests wait for that to end, while two act in the middle of
 * it.
 */
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Shell;
using Atelier.Game.Tests.Gallery;
using static Atelier.Game.Tests.Persistence.SavedGallery;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Persistence;

public sealed class SaveGameTests
{
    /// <summary>Paints the canvas with the player's tools and hangs a painting in frame 2, renamed and turned upright.</summary>
    static void PaintAGallery(Market market)
    {
        // Only brush and marker go into this picture, so a later check can ask whether frame 2
        // wrongly reports a pencil layer after the restore.
        market.PaintAndSave("brush", "marker");
        market.TapFrame(2);
        Assert.True(market.Game.Host.StepUntil(() => Market.Screen.setPictureFade!.active, 2000), "the placement window never opened");
        market.Game.Press("Placement Window", "Vertical");
        Market.Screen.setPictureNameField!.text = "Sunset";
        market.Game.Press("Placement Window", "Button_Hang");
        // The painter must have stopped walking before the next picture is hung on another frame.
        Assert.True(market.Game.Host.StepUntil(() => !Market.Painter.walking, 2000));
        // Frame 0 gets other tools than frame 2, so layers restored to the wrong frame or tool
        // would show in the pixel comparison.
        Market.Hang(Market.Frame(0), "pencil", "spray");
        market.Game.Press("Button_Paint");
        Assert.True(market.Game.Host.StepUntil(() => Market.Screen.drawingCanvasFade!.active, 1500), "the drawing panel never opened");
        // The method ends with the drawing panel open and fresh strokes on the canvas; callers
        // press the panel's back button before they save by hand.
        market.Paint("spray", "fan");
    }

    [Fact]
    public void A_painted_gallery_saved_by_hand_comes_back_pixel_for_pixel_after_the_game_is_closed_and_started_again()
    {
        using var folder = new SavedGallery();
        Dictionary<string, Color32[]?> before;
        DateTime clock;
        using (var market = folder.NewGame())
        {
            PaintAGallery(market);
            Market.Painter.Money = 345;
            // Two continues after bankruptcies taken in this game already.
            Market.Painter.continueCount = 2;
            // A goal no new game of this gallery draws.
            BuyersController.Instance!.target = 4321;
            // Frames 3 and 4 hang across in this gallery: one turned upright, one left across.
            Market.Frame(3).SetOrientation(Picture.Orientation.Vertical);
            market.Game.Press("Drawing Panel", "Button_Back");
            SaveByHand(market.Game);
            // This is the clock of the manual save, kept as the lower bound that proves the
            // autosave below wrote a clock of its own.
            var earlier = SavesLevel1.ParseGameTime(PlayerPrefs.GetString(SavesLevel1.GameDateTimeKey));
            // Painted further after a save: the autosave must see the change, not reuse an earlier encoding.
            market.Game.Press("Button_Paint");
            Assert.True(market.Game.Host.StepUntil(() => Market.Screen.drawingCanvasFade!.active, 1500), "the drawing panel never opened");
            market.Paint("brush");
            Market.Hang(Market.Frame(4), "marker");
            AutosaveManager.active = true;
            AutosaveManager.autosaveInterval = 10;
            AutosaveManager.Instance!.AutosaveStart();
            // The advance goes just past the ten-second interval set above. At one game day a
            // minute, ten seconds are about four game hours, far more than the one minute by which
            // the stored clock must have moved.
            market.Game.Advance(10.01f);
            Assert.True(market.Game.Host.StepUntil(() => !Saves.saving, TimeSpan.FromSeconds(30)), "the autosave was never written");
            // The pictures are taken once the autosave is done and while this game still runs, so
            // they include the strokes and the frame 4 picture added since the manual save.
            before = Pictures();
            // The clock is taken when the save starts, some frames before the save is written.
            clock = SavesLevel1.ParseGameTime(PlayerPrefs.GetString(SavesLevel1.GameDateTimeKey));
            // The wait above would also pass if no autosave had begun. The lower bound rules that
            // out, because the stored clock would then still be the manual save's.
            Assert.InRange(clock, earlier.AddMinutes(1), TimeManager.Instance!.gameDateTime);
        }

        using var again = folder.Continue();
        AssertSamePictures(before, Pictures());
        Assert.Equal(345, Market.Painter.Money);
        Assert.Equal(2, Market.Painter.continueCount);
        Assert.Equal(4321, BuyersController.Instance!.target);
        // The label joins the restored money and the restored goal, so it is right only if both
        // came back before it was last drawn.
        Assert.Equal("345/4321", TasksController.Instance!.countText!.text);
        // A day passes in a minute: the frames of the restore move the clock on by some game minutes.
        Assert.InRange(TimeManager.Instance!.gameDateTime, clock, clock.AddHours(2));
        Assert.Equal("Sunset", Market.Frame(2).name);
        Assert.Equal(Picture.Orientation.Vertical, Market.Frame(2).orientation);
        Assert.Equal((Picture.Orientation.Vertical, Picture.Orientation.Horizontal), (Market.Frame(3).orientation, Market.Frame(4).orientation));
        Assert.True(Market.Frame(2).HaveTexture());
        Assert.False(Market.Frame(2).HaveTexture("pencil"), "a tool that was not used in the picture counts as used after the restore");
        Assert.False(Market.Frame(1).HaveTexture());
        Assert.True(Market.Screen.drawingCanvasFade!.active, "the drawing panel was open when the game was saved");
        Assert.False(Market.Screen.drawingCanvas!.IsPictureClear());
        // Continuing set this flag to 1, so 0 shows that the load has reset it. The default of -1
        // tells a missing key from a stored 0.
        Assert.Equal(0, PlayerPrefs.GetInt(SavesLevel1.ActiveLoadKey, -1));
    }

    /// <summary>
    /// A bill notice is recognised by having no buyer. The list is filtered anew on each read, so
    /// it follows the screen of the run in progress, and the test of n comes first so that buyer is
    /// not read from an absent entry.
    /// </summary>
    static List<Notification> BillNotices => Market.Screen.notifications.Where(n => n && n.buyer is null).ToList();

    [Fact]
    public void A_bill_day_saved_and_continued_three_times_is_charged_once_and_the_next_bill_day_charges_again()
    {
        using var folder = new SavedGallery();
        int cash;
        using (var market = folder.NewGame())
        {
            // The days used below rest on this spacing: with a bill every third day, 6 and 9 are
            // bill days and 7 and 8 are not.
            Assert.Equal(3, TimeManager.Instance!.spentsEveryDays);
            Market.Painter.Money = 500;
            // The clock has run its first day; noon of day 6 comes next, a bill day of Paris.
            Assert.True(market.Game.Host.StepUntil(() => TimeManager.Instance.init, 20));
            TimeManager.Instance.SetTime(new DateTime(1, 1, 6, 12, 0, 0));
            market.Game.Step(10);
            cash = Market.Painter.Money;
            // From 500 this allows a bill of 15 to 60. The exact remainder is kept, since the
            // continued runs must show that very amount.
            Assert.InRange(cash, 440, 485);
            Assert.Single(BillNotices);
            SaveByHand(market.Game);
        }

        // Each run saves again, so runs 2 and 3 start from a save made by a continued game. A
        // record of the paid day that survives only one save would fail there.
        for (var run = 1; run <= 3; run++)
        {
            using var again = folder.Continue();
            // Two seconds are about 48 game minutes, so three runs starting from noon stay well
            // inside day 6 while giving a repeated charge time to happen.
            again.Game.Advance(2);
            Assert.Equal(6, TimeManager.Instance!.gameDateTime.DayOfYear);
            Assert.True(cash == Market.Painter.Money, $"continue {run} charged the saved day again: {cash}€ became {Market.Painter.Money}€");
            Assert.Empty(BillNotices);
            SaveByHand(again.Game);
        }

        using var last = folder.Continue();
        var clock = TimeManager.Instance!;
        Assert.True(last.Game.Host.StepUntil(() => clock.gameDateTime.DayOfYear == 9, 30000), "day 9 never came");
        // Two more frames let the charge and its notice follow the change of day.
        last.Game.Step(2);
        Assert.Single(BillNotices);
        // One further bill of 15 to 55 may be gone: with 470 left after day 6, anything from 415
        // to 455 passes, and a second charge of the smallest size could only pass beside another
        // small one, which the single notice above excludes.
        Assert.InRange(Market.Painter.Money, cash - 55, cash - 15);
    }

    [Fact]
    public void A_canvas_reached_while_its_layers_are_still_coming_back_ends_up_whole()
    {
        using var folder = new SavedGallery();
        Dictionary<string, Color32[]?> before;
        using (var market = folder.NewGame())
        {
            PaintAGallery(market);
            market.Game.Press("Drawing Panel", "Button_Back");
            SaveByHand(market.Game);
            before = Pictures();
        }

        // A continue makes the canvas's layers a frame at a time; a press on the canvas meanwhile
        // makes the rest at once, clean, and the restore then fills them.
        using var again = new Market(dataFolder: folder.Folder, prepare: () => PlayerPrefs.SetInt(SavesLevel1.ActiveLoadKey, 1));
        var canvas = DrawingCanvas.Instance!;
        // This market was built directly rather than through Continue, which would have waited for
        // the restore to finish.
        Assert.True(Saves.restoring);
        // The board's own list is read first because it is still short. The next line asks the
        // canvas itself, with no frame stepped in between, and must get every layer in order.
        Assert.True(canvas.board.drawingLayers.Count < canvas.layerNames.Count, "every layer was made before the test could reach the canvas");
        Assert.Equal(canvas.layerNames, canvas.drawingLayers.Select(l => l.toolname));
        WaitForRestore(again);
        AssertSamePictures(before, Pictures());
        Assert.False(canvas.IsPictureClear());
        // The easel shows the picture on it, in copies of its own.
        var easel = LevelController.Instance!.mainPictureLink!;
        Assert.True(easel.HaveTexture());
        // Clear layers are passed over, so nothing is demanded of the easel for a tool without
        // paint.
        foreach (var layer in canvas.drawingLayers.Where(l => !l.isClear))
        {
            var shown = easel.GetTexture(layer.toolname);
            Assert.NotNull(shown);
            // A shared texture would pass the pixel check too, but later strokes on the canvas
            // would then change the easel's picture.
            Assert.NotSame(layer.targetTexture, shown);
            Assert.Equal(layer.targetTexture!.GetPixels32(), shown.GetPixels32());
        }
    }

    /// <summary>
    /// The ways a save can start: Leaving goes through the level UI, while the other two call the
    /// save directly and differ only in its autosave argument.
    /// </summary>
    public enum SaveDuring { Leaving, ByHand, Autosave }

    [Theory]
    [InlineData(SaveDuring.Leaving)]
    [InlineData(SaveDuring.ByHand)]
    [InlineData(SaveDuring.Autosave)]
    public void A_save_while_a_continued_gallery_is_still_coming_back_writes_over_no_picture_that_is_not_back_yet(SaveDuring save)
    {
        using var folder = new SavedGallery();
        Dictionary<string, Color32[]?> before;
        using (var market = folder.NewGame())
        {
            PaintAGallery(market);
            market.Game.Press("Drawing Panel", "Button_Back");
            // The pinned sketch gives the sketch's key a picture of its own, so the save is tested
            // against that image as well as the canvas and the frames.
            var sketch = new Texture2D(12, 9);
            sketch.Fill(new Color(0.3f, 0.3f, 0.8f, 1));
            sketch.Apply();
            SketchSheet.Instance!.Pin(sketch);
            SaveByHand(market.Game);
            before = Pictures();
        }

        // Every image worker is kept busy, so that nothing of the continued game comes back before the save.
        HeldWorkers? held = null;
        // The holder is declared outside the try so that the finally block can free the workers
        // even when starting the game or a check fails. Otherwise later tests could find them
        // blocked.
        try
        {
            using var again = new Market(dataFolder: folder.Folder, prepare: () =>
            {
                PlayerPrefs.SetInt(SavesLevel1.ActiveLoadKey, 1);
                // The workers are taken during preparation, before the continued level can hand
                // them its images to decode.
                held = new HeldWorkers();
            });
            Assert.True(Saves.restoring);
            // Each key's text is noted before the save. The word "absent" stands for a missing
            // key, so a key newly created with an empty text also counts as a change.
            var stored = ImageKeys().ToDictionary(key => key, key => PlayerPrefs.GetString(key, "absent"));
            Assert.Contains(stored, kv => kv.Key.StartsWith(Market.Frame(2).frameKey, StringComparison.Ordinal) && kv.Value.Length > 0);
            switch (save)
            {
                case SaveDuring.Leaving:
                    AutosaveManager.active = true;
                    // No frame is stepped after this call, so the checks below see just what it
                    // has written by the time it returns.
                    LevelUI.SaveBeforeLeaving();
                    break;
                default:
                    // ByHand passes false and Autosave passes true. The workers are still held, so
                    // the save has to finish within 50 frames without their help.
                    Saves.Saves(save == SaveDuring.Autosave);
                    Assert.True(again.Game.Host.StepUntil(() => !Saves.saving, 50), "the save was never written");
                    break;
            }
            Assert.Equal(1, PlayerPrefs.GetInt(SavesLevel1.ContinueButtonActiveKey, 0));
            foreach (var (key, text) in stored)
                Assert.True(text == PlayerPrefs.GetString(key, "absent"), $"the save wrote over \"{key}\" before it was restored");

            // The workers are let go before the wait, since the restore needs them to decode the
            // images. The second Dispose in the finally block finds the tasks finished and returns
            // at once.
            held!.Dispose();
            WaitForRestore(again);
            AssertSamePictures(before, Pictures());
            // Pictures covers only the canvas and the frames, so the sketch's return is checked
            // separately.
            Assert.NotNull(SketchSheet.Instance!.Sketch);
        }
        finally
        {
            held?.Dispose();
        }
    }

    /// <summary>The keys of every stored picture: the canvas layers and their record, every frame's image per tool and record, the sketch.</summary>
    static IEnumerable<string> ImageKeys()
    {
        // A level must be running, because tool names and frame keys come from it. Canvas layers
        // are stored under the bare tool name; with 3 tools and 2 frames this gives 3 + 2 × 4 + 2
        // = 13 keys.
        var tools = DrawingCanvas.Instance!.layerNames;
        return tools
            .Concat(Market.Level.pictureLinks.SelectMany(frame =>
                tools.Select(tool => SavesLevel1.FrameLayerKey(frame.frameKey, tool)).Append(SavesLevel1.FrameTimelapseKey(frame.frameKey))))
            .Append(SavesLevel1.SketchKey)
            .Append(SavesLevel1.TimelapseKey);
    }

    /// <summary>Keeps every image worker busy until disposed (30 seconds at most), so that the images a continued game decodes stay on their way.</summary>
    sealed class HeldWorkers : IDisposable
    {
        readonly ManualResetEventSlim _release = new();
        readonly Task[] _held;

        public HeldWorkers()
        {
            // One signal is expected per worker. A task blocks right after signalling, so no
            // worker can run two of them, and the count reaches zero only when all are occupied.
            var started = new CountdownEvent(Async.WorkerCount);
            _held = Enumerable.Range(0, Async.WorkerCount)
                .Select(_ => (Task)Async.Run(() =>
                {
                    started.Signal();
                    return _release.Wait(TimeSpan.FromSeconds(30));
                }))
                .ToArray();
            Assert.True(started.Wait(TimeSpan.FromSeconds(10)), "the image workers were never all taken");
        }

        public void Dispose()
        {
            // The release must come before the wait, which would otherwise last until the tasks'
            // own 30-second limit.
            _release.Set();
            Task.WaitAll(_held);
        }
    }

    [Fact]
    public void A_save_writes_the_level_as_the_player_left_it()
    {
        using var market = new Market();
        Market.Fashion(["marker"], ["fan", "pencil"]);
        Market.Trends.currentTrend.duration = 3;
        // The debt is put straight into the field; the save must store it as 0 and leave the
        // running game at 0 too.
        Market.Painter._money = -150;
        Market.Frame(3).SetOrientation(Picture.Orientation.Vertical);
        SaveByHand(market.Game);

        Assert.Equal(0, PlayerPrefs.GetInt(SavesLevel1.MoneyKey, -1));
        Assert.Equal(0, Market.Painter.Money);
        Assert.Equal(1, PlayerPrefs.GetInt(SavesLevel1.ContinueButtonActiveKey));
        Assert.Equal(0, PlayerPrefs.GetInt(SavesLevel1.DrawingModeKey, -1));
        Assert.Equal(3, PlayerPrefs.GetInt(SavesLevel1.TrendDayKey));
        var trends = Market.Trends;
        // Each trend list has three slots and unused ones hold -1, so one brush gives its index,
        // -1, -1. The fallback of -9 exposes a slot that was never written.
        Assert.Equal(
            [trends.GetInTrendIndexOfBrush(Market.Tool("marker")), -1, -1],
            Enumerable.Range(0, 3).Select(k => PlayerPrefs.GetInt(SavesLevel1.TrendKey(k), -9)));
        Assert.Equal(
            [trends.GetNotInTrendIndexOfBrush(Market.Tool("fan")), trends.GetNotInTrendIndexOfBrush(Market.Tool("pencil")), -1],
            Enumerable.Range(0, 3).Select(k => PlayerPrefs.GetInt(SavesLevel1.NotTrendKey(k), -9)));
        // A frame with no picture keeps an empty text for every tool, and its orientation.
        foreach (var layer in Market.Screen.drawingCanvas!.drawingLayers)
        {
            Assert.True(PlayerPrefs.HasKey(SavesLevel1.FrameLayerKey(Market.Frame(3).frameKey, layer.toolname)));
            Assert.Equal("", PlayerPrefs.GetString(SavesLevel1.FrameLayerKey(Market.Frame(3).frameKey, layer.toolname), "absent"));
        }
        // Frame 3 was turned upright and is stored as 0, while the untouched frame 4 is stored as
        // 1; -1 would mean that nothing was written.
        Assert.Equal(0, PlayerPrefs.GetInt(SavesLevel1.OrientationKey(3), -1));
        Assert.Equal(1, PlayerPrefs.GetInt(SavesLevel1.OrientationKey(4), -1));
    }

    [Fact]
    public void Frames_keep_their_keys_when_the_player_retitles_them_and_no_two_frames_share_one()
    {
        using var market = new Market();
        var keys = Market.Level.pictureLinks.Select(f => f.frameKey).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Market.Hang(Market.Frame(1), "brush");
        Market.Frame(1).name = "Harbour";
        SaveByHand(market.Game);

        Assert.Equal(keys, Market.Level.pictureLinks.Select(f => f.frameKey));
        Assert.Equal("Harbour", PlayerPrefs.GetString(SavesLevel1.FrameTitleKey(keys[1])));
        // The picture is found under the key noted before the new title, so renaming does not cut
        // a frame off from its stored layers.
        Assert.NotEqual("", PlayerPrefs.GetString(SavesLevel1.FrameLayerKey(keys[1], "brush")));
    }

    [Fact]
    public void A_frame_saved_in_the_earlier_one_image_form_shows_that_image_on_its_brush_layer_whatever_else_was_saved()
    {
        var old = new Texture2D(8, 6);
        old.Fill(new Color(0.1f, 0.5f, 0.9f, 1));
        var oldText = Convert.ToBase64String(old.EncodeToPNG());
        var newer = new Texture2D(8, 6);
        newer.Fill(new Color(0.9f, 0.1f, 0.1f, 1));
        using var market = new Market(prepare: () =>
        {
            // The load flag and both stored images must be in place before the level starts, as
            // the restore reads them then.
            PlayerPrefs.SetInt(SavesLevel1.ActiveLoadKey, 1);
            PlayerPrefs.SetString(SavesLevel1.EarlierPictureKey(1), oldText);
            PlayerPrefs.SetString(SavesLevel1.FrameLayerKey(LevelController.Instance!.pictureLinks[1].frameKey, "marker"), Convert.ToBase64String(newer.EncodeToPNG()));
        });
        WaitForRestore(market);

        var frame = Market.Frame(1);
        Assert.Equal(old.GetPixels32(), frame.GetTexture("brush")!.GetPixels32());
        // The marker image was stored in the newer form, yet it must stay out: where an earlier
        // picture exists, it alone fills the frame.
        Assert.Null(frame.GetTexture("marker"));
        Assert.True(frame.HaveTexture());
        Assert.False(Market.Frame(0).HaveTexture());
    }

    [Fact]
    public void A_manual_save_says_so_an_autosave_does_not_and_both_show_the_indicator_for_two_seconds()
    {
        using var market = new Market();
        var toast = NotificationsService.Instance!;
        SaveByHand(market.Game);
        Assert.Equal("Game Saved", toast.notificationText!.text);
        var indicator = Saves.saveIcon!;
        Assert.True(indicator.active);

        market.Game.Advance(2.1f);
        Assert.False(indicator.active);
        // The first message has to fade out before its text is cleared, so that anything seen
        // afterwards can only come from the autosave.
        Assert.True(market.Game.Host.StepUntil(() => toast.notificationCanvasGroup!.alpha == 0, 500));
        toast.notificationText.text = "";
        Saves.Saves(true);
        Assert.True(market.Game.Host.StepUntil(() => !Saves.saving, TimeSpan.FromSeconds(30)));
        Assert.True(indicator.active);
        // A few frames give a notification the chance to appear before its absence is checked.
        market.Game.Step(3);
        Assert.Equal("", toast.notificationText.text);
        Assert.Empty(toast.notifications);
        // Together with the three frames above this stays just under two seconds; the next 0.2
        // goes past them.
        market.Game.Advance(1.9f);
        Assert.True(indicator.active);
        market.Game.Advance(0.2f);
        Assert.False(indicator.active);
    }
}
