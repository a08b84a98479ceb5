/*
 * Plays the game without a player to check the album of sold pictures: keeping, paging, opening,
 * exporting, hanging in the menu and clearing. Most tests run the game twice over one temporary
 * folder: a first run keeps pictures and waits in Written for the files, then a second run,
 * usually from Menu, has to find them on disk. The timelapse tests share KeepPaintedPictures,
 * OpenAlbum and OpenPicture for the same path. The album, the export folder and the chosen
 * language are static, so a test sets what it depends on itself, and Dispose waits for pending
 * writes before it deletes the folder.
 */
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Album;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Shell;
using Atelier.Game.Tests.Gallery;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Album;

public sealed class AlbumTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own path,
    /// while the runs inside one case share it and so act as restarts.
    /// </summary>
    readonly string _folder = TempFolders.NewPath("album-test");

    /// <summary>
    /// Keeping a picture returns before its files are on disk. Call this before the run ends and
    /// before anything reads the folder; a wait of over 30 seconds fails the test.
    /// </summary>
    static void Written() => Assert.True(Game.Album.Album.WaitForWrites(TimeSpan.FromSeconds(30)), "the album was never written");

    /// <summary>
    /// A square of one colour. Tests give pictures different sizes or colours so that they can tell
    /// later which one they are looking at.
    /// </summary>
    static Texture2D Plain(Color colour, int size = 16)
    {
        var t = new Texture2D(size, size);
        t.Fill(colour);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Starts a run on the shared folder with the tutorial marked done, so it reads whatever an
    /// earlier run kept there. That earlier run must be disposed first, and the caller disposes
    /// this one.
    /// </summary>
    GameDriver Menu()
    {
        var game = new GameDriver(prepare: GameDriver.TutorialDone, dataFolder: _folder);
        game.WaitForScene(GameScenes.Menu);
        game.Step(2);
        return game;
    }

    /// <summary>3 January 2027, written as each language writes a date (the machine's own settings write it as 01/03/2027).</summary>
    [Theory]
    [InlineData("en", "03/01/2027")]
    [InlineData("ru", "03.01.2027")]
    [InlineData("de", "03.01.2027")]
    [InlineData("es", "3/1/2027")]
    public void A_sold_picture_s_date_is_written_as_the_chosen_language_writes_dates(string language, string shown)
    {
        using var host = new TestHost();
        LocalizationManager.CurrentLanguage = language;
        // Noon UTC stays on 3 January in every zone less than twelve hours ahead, so the expected
        // text holds whether or not the date is turned into local time.
        var record = new AlbumRecord { title = "Harbour", locationId = "paris", day = 3, price = 200, soldAt = new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc) };

        // The date is the last line of the record's text, hence the index from the end.
        Assert.Equal(shown, AlbumScreen.Lines(record).Split('\n')[^1]);
    }

    [Fact]
    public void A_sale_keeps_the_picture_with_its_title_place_day_buyer_and_price_over_a_restart()
    {
        // The block ends the first run before the second one starts, so the record checked below
        // can only have come from the folder.
        using (var market = new Market(dataFolder: _folder))
        {
            var frame = Market.Frame(1);
            Market.Hang(frame, "brush");
            frame.name = "Blue Hour";
            var critic = Market.Buyers.critic!;
            // Puts the critic in front of the frame with a fixed offer of 420, so the price does
            // not depend on how a buyer would value the picture. The notice's button then opens
            // the offer, and accepting it makes the sale.
            critic.SetVisit(420, Buyer.Mood.Buy, Market.Buyers.leftPoint!.position, frame.transform);
            market.Press(market.WaitForNotice(critic).button!);
            market.Game.Press("Offer Dialog", "Button_Accept");
            Written();
        }

        using var again = new Market(dataFolder: _folder);
        var record = Assert.Single(Game.Album.Album.Records);
        Assert.Equal(("Blue Hour", 420, true, "paris"), (record.title, record.price, record.critic, record.locationId));
        Assert.True(record.day >= 1);
        // The 1 by 1 size is only a start: LoadImage resizes the texture to the file's picture, so
        // the 16 by 16 check below measures what was stored.
        var picture = new Texture2D(1, 1);
        Assert.True(picture.LoadImage(File.ReadAllBytes(Game.Album.Album.PicturePath(record))));
        Assert.Equal((16, 16), (picture.width, picture.height));
        // The paint of the hung picture, laid over white: opaque, so as it was.
        Assert.Equal(new Color32(204, 51, 76, 255).r, picture.PixelArray[0].r);
        Assert.True(File.Exists(Game.Album.Album.ThumbnailPath(record)));
    }

    [Fact]
    public void The_album_pages_newest_first_and_loads_only_the_thumbnails_it_shows()
    {
        using (new Market(dataFolder: _folder))
        {
            // Picture i is sold on day i + 1 for 100 + i, so titles run from 0 to 29 and prices
            // from 100 to 129. Each new picture goes to the front of the album.
            for (var i = 0; i < 30; i++)
                Game.Album.Album.Keep([Plain(new Color(i / 30f, 0.5f, 0.5f, 1))], "Picture " + i, "Lev_1", "Paris", i + 1, "Student", false, 100 + i);
            Written();
        }
        using var game = Menu();
        game.Press("Button_Album");
        var album = GameDriver.Find("Menu Screen", "Album").GetComponent<AlbumScreen>()!;
        // Thirty pictures at twelve a page fill pages of 12, 12 and 6: pictures 29 to 18, 17 to 6,
        // and 5 to 0.
        Assert.Equal(3, album.pageCount);
        Assert.Equal("Picture 29", album.cells[0].record!.title);
        Assert.True(game.Host.StepUntil(() => album.cells.All(c => c.picture!.texture is not null), TimeSpan.FromSeconds(30)), "the page's thumbnails never came");
        // The counter is static and counts loads, not cells. Equality with one page's size shows
        // that the other eighteen thumbnails were left on disk.
        Assert.Equal(AlbumScreen.PageSize, AlbumScreen.thumbnailsLoaded);
        Assert.Contains("30", album.totals!.text);
        // The sum of the prices: 100 * 30 = 3000 plus 0 + 1 + ... + 29 = 435 gives 3435, looked
        // for without a thousands separator.
        Assert.Contains((100 * 30 + 29 * 30 / 2).ToString(), album.totals.text);
        Assert.False(album.previousButton!.interactable);

        game.Press(album.nextButton!);
        game.Press(album.nextButton!);
        // Pages count from zero, so two presses from the first page reach the third and last,
        // where Next must be off.
        Assert.Equal(2, album.page);
        Assert.Equal("Picture 5", album.cells[0].record!.title);
        // The cells are reused from page to page, and those without a picture are switched off: 6
        // of 12 remain.
        Assert.Equal(6, album.cells.Count(c => c.gameObject.activeSelf));
        Assert.False(album.nextButton!.interactable);
    }

    [Fact]
    public void An_opened_picture_shows_its_details_and_exports_at_full_size()
    {
        using (new Market(dataFolder: _folder))
        {
            Game.Album.Album.Keep([Plain(new Color(0.2f, 0.4f, 0.9f, 1), 64)], "Harbour", "Lev_1", "Paris", 4, "Student", true, 333);
            Written();
        }
        using var game = Menu();
        // The details are compared with English words below, so the language is set before the
        // album is opened.
        LocalizationManager.CurrentLanguage = "en";
        // Exports go below the test's own folder, which Dispose removes, and not to the player's
        // pictures.
        PictureExport.folder = Path.Combine(_folder, "exports");
        game.Press("Button_Album");
        var album = GameDriver.Find("Menu Screen", "Album").GetComponent<AlbumScreen>()!;
        game.Press(album.cells[0].button!);
        Assert.Equal("Harbour", album.detailTitle!.text);
        Assert.Contains("day 4", album.detailLines!.text);
        Assert.Contains("critic", album.detailLines.text);
        Assert.Contains("333€", album.detailLines.text);
        // The text is there at once, but the full picture loads over later frames, so its texture
        // may only be read after this wait.
        Assert.True(game.Host.StepUntil(() => !album.loadingDetail, TimeSpan.FromSeconds(30)));
        Assert.Equal(64, album.detailPicture!.texture!.width);

        game.Press("Album Picture", "Button_Export");
        var exported = new Texture2D(1, 1);
        // The export is named after the picture's title, and its 64 by 64 size shows that it is
        // the full picture.
        Assert.True(exported.LoadImage(File.ReadAllBytes(Path.Combine(_folder, "exports", "Harbour.png"))));
        Assert.Equal((64, 64), (exported.width, exported.height));
    }

    /// <summary>
    /// A notice shown over the album's details (the toast lies over the lower part of Back): a click
    /// where the toast covers Back goes to Back, and a tap on the toast where no control lies under
    /// it dismisses the notice, as before.
    /// </summary>
    [Fact]
    public void A_notice_over_the_album_lets_a_click_through_to_the_button_under_it_and_a_tap_elsewhere_dismisses_it()
    {
        using (new Market(dataFolder: _folder))
        {
            Game.Album.Album.Keep([Plain(new Color(0.2f, 0.4f, 0.9f, 1), 64)], "Harbour", "Lev_1", "Paris", 4, "Student", true, 333);
            Written();
        }
        using var game = Menu();
        var album = OpenAlbum(game);
        var toast = NotificationsService.Instance!;
        var card = (RectTransform)toast.notificationCanvasGroup!.transform;

        // The toast fades in, so a click is only meaningful once it is fully opaque. The tests
        // below need it in view when they click.
        void Notice(string text)
        {
            toast.Notification(text);
            Assert.True(game.Host.StepUntil(() => toast.notificationCanvasGroup.alpha == 1, 300), "the notice never came into view");
        }

        OpenPicture(game, album, 0);
        var back = GameDriver.Find("Album Picture", "Button_Back").GetComponent<Button>()!.rectTransform.GetWorldRect();
        var toastRect = card.GetWorldRect();
        // Guards the test itself: without an overlap the click below would hit Back alone and pass
        // without proving anything.
        Assert.True(back.Overlaps(toastRect), "the toast does not lie over Back at this size: the test shows nothing");
        // The centre of the area the two share: the larger of the minimums and the smaller of the
        // maximums on each axis. If Back spans x 100 to 300 and the toast 200 to 500, the shared
        // part is 200 to 300 and the click goes to 250.
        var covered = Rect.MinMaxRect(Math.Max(back.xMin, toastRect.xMin), Math.Max(back.yMin, toastRect.yMin), Math.Min(back.xMax, toastRect.xMax), Math.Min(back.yMax, toastRect.yMax)).center;
        Notice("Timelapse saved: a path long enough to cover the buttons under it");
        // Clicks a point on the screen, not a named control, so the event system has to choose
        // between the toast and the button under it.
        game.Host.Click(covered);
        game.Step(3);
        Assert.False(album.detailFade!.active, "the click on Back under the notice did not close the picture");

        // Over the album's page, clear of any control, the tap is the notice's.
        var cardCentre = toastRect.center;
        // Asks the event system what lies at the toast's middle first. Only if that is the card or
        // one of its children does the next click test dismissal and not some control of the page.
        var under = EventSystem.current.Raycast(cardCentre);
        Assert.True(under is not null && under.transform.IsChildOf(card), $"the toast's middle is over {under?.name ?? "nothing"}, not the toast");
        game.Host.Click(cardCentre);
        game.Step();
        Assert.Equal(0, toast.notificationCanvasGroup.alpha);
    }

    [Fact]
    public void The_menu_s_gallery_hangs_the_newest_sold_pictures_and_samples_in_the_frames_left()
    {
        using (new Market(dataFolder: _folder))
        {
            // The sides of 40 and 48 identify the two pictures once they hang, since the frames
            // are checked by texture width.
            Game.Album.Album.Keep([Plain(Color.red, 40)], "Older", "paris", "Paris", 1, "", false, 100);
            Game.Album.Album.Keep([Plain(Color.blue, 48)], "Newer", "paris", "Paris", 2, "", false, 120);
            Written();
        }
        using var game = Menu();
        var wall = GameDriver.Find("Album Wall").GetComponent<AlbumWall>()!;
        // Taken before the wait below, so that the frames beyond the sold pictures can be compared
        // with what they held at the start.
        var samples = wall.canvases.Select(c => c.texture).ToList();
        Assert.True(game.Host.StepUntil(() => wall.hung == 2, TimeSpan.FromSeconds(30)), "the sold pictures were never hung");
        Assert.Equal(48, wall.canvases[0].texture!.width);
        Assert.Equal(40, wall.canvases[1].texture!.width);
        // Without a third frame the comparison below would be of two empty lists and would pass
        // for nothing.
        Assert.True(wall.canvases.Count > 2);
        Assert.Equal(samples.Skip(2), wall.canvases.Skip(2).Select(c => c.texture));
    }

    [Fact]
    public void A_damaged_index_starts_an_empty_album_keeps_the_damaged_file_and_the_next_sale_writes_a_new_one()
    {
        // The index has to lie in the folder before the game starts, so the test makes the folder
        // itself.
        Directory.CreateDirectory(Path.Combine(_folder, Game.Album.Album.FolderName));
        var index = Path.Combine(_folder, Game.Album.Album.FolderName, Game.Album.Album.IndexName);
        // The first entry is well formed, with an id that climbs out of the folder, and the text
        // then breaks off. The whole index is refused: the good-looking entry is not rescued and
        // the album starts empty.
        File.WriteAllText(index, "[{\"id\": \"../../escape\", \"price\": 5}, {not json");
        using var market = new Market(dataFolder: _folder);

        Assert.Empty(Game.Album.Album.Records);
        Assert.True(File.Exists(index + ".damaged"));
        // The sale has to go through although the old index could not be read. One record
        // afterwards shows that nothing of the damaged file came back.
        market.Sell(0, 150);
        Written();
        Assert.Equal(150, Assert.Single(Game.Album.Album.Records).price);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Deleting_everything_asks_whether_to_keep_the_album(bool keep)
    {
        using (new Market(dataFolder: _folder))
        {
            Game.Album.Album.Keep([Plain(Color.red)], "Kept", "Lev_1", "Paris", 1, "", false, 100);
            Written();
        }
        using var game = Menu();
        var menu = MenuController.Instance!;
        string Label(Button b) => b.GetComponentInChildren<Text>(true)!.text;
        // Read before any question is asked, to compare with at the end. The album question puts
        // its own words on the same two buttons.
        var ownLabels = (Label(DialogWindow.Instance!.confirmButton!), Label(DialogWindow.Instance.cancelButton!));
        // Two questions follow each other on one dialog: the first confirms clearing the saves,
        // and the second, a few frames later, asks about the album. There, confirm keeps it and
        // cancel deletes it.
        menu.ClearSaves();
        game.Step(2);
        game.Press(DialogWindow.Instance!.confirmButton!);
        game.Step(3);
        Assert.True(DialogWindow.Instance.fade!.active, "the album question never came");
        Assert.Contains("album", DialogWindow.Instance.description!.text, StringComparison.OrdinalIgnoreCase);
        game.Press(keep ? DialogWindow.Instance.confirmButton! : DialogWindow.Instance.cancelButton!);
        game.WaitForScene(GameScenes.Menu);

        Assert.Equal(keep ? 1 : 0, Game.Album.Album.Records.Count);
        // The saves are cleared with either answer; only the album depends on the choice.
        Assert.False(PlayerPrefs.HasKey(LevelsManager.TutorialKey));
        // The album question's own labels do not stay on the dialog for the next question.
        DialogWindow.Instance!.Open("Are you sure?", null, null, "", "");
        Assert.Equal(ownLabels, (Label(DialogWindow.Instance.confirmButton!), Label(DialogWindow.Instance.cancelButton!)));
    }

    /// <summary>
    /// The album holds a picture sold before there were records, then one painted in the panel with
    /// several tools, kept with its record (the newer, first in the album).
    /// </summary>
    void KeepPaintedPictures()
    {
        using var market = new Market(dataFolder: _folder);
        // No record is passed, so this picture has no timelapse. It is kept first and therefore
        // ends up in cell 1.
        Game.Album.Album.Keep([Plain(new Color(0.2f, 0.4f, 0.9f, 1), 64)], "Older", "Lev_1", "Paris", 1, "Student", false, 90);
        market.Game.Press("Button_Paint");
        Assert.True(market.Game.Host.StepUntil(() => Market.Screen.drawingCanvasFade!.active, 1500), "the drawing panel never opened");
        market.Paint("brush", "spray", "fan");
        var canvas = DrawingCanvas.Instance!;
        // Keeps the layers straight from the canvas, without hanging or selling, together with the
        // board's record as bytes. The timelapse is later replayed from those bytes.
        Game.Album.Album.Keep(canvas.drawingLayers.Select(l => l.targetTexture).ToList(), "Harbour", "Lev_1", "Paris", 2, "Student", false, 300, canvas.board.record!.ToBytes());
        Written();
    }

    /// <summary>
    /// Expects the menu to be showing, and sets English because the callers look for English
    /// sentences.
    /// </summary>
    static AlbumScreen OpenAlbum(GameDriver game)
    {
        LocalizationManager.CurrentLanguage = "en";
        game.Press("Button_Album");
        return GameDriver.Find("Menu Screen", "Album").GetComponent<AlbumScreen>()!;
    }

    /// <summary>
    /// The picture and its timelapse load separately, so both flags must clear before a test reads
    /// either. Cell 0 holds the newest picture on the page.
    /// </summary>
    static void OpenPicture(GameDriver game, AlbumScreen album, int cell)
    {
        game.Press(album.cells[cell].button!);
        Assert.True(game.Host.StepUntil(() => !album.loadingDetail && !album.loadingTimelapse, TimeSpan.FromSeconds(30)), "the picture never came");
    }

    /// <summary>
    /// Merges the layers of the playback's board into one texture, so that it can be compared pixel
    /// by pixel with the kept picture.
    /// </summary>
    static Texture2D Flat(DrawingBoard board) =>
        PictureExport.Flatten(board.drawingLayers.Select(l => l.targetTexture), board.textureSize.x, board.textureSize.y);

    [Fact]
    public void A_sold_picture_s_timelapse_plays_in_fifteen_seconds_to_the_picture_scrubs_and_pauses_and_an_older_one_says_it_has_none()
    {
        KeepPaintedPictures();
        using var game = Menu();
        var album = OpenAlbum(game);
        OpenPicture(game, album, 0);
        var picture = album.detailPicture!.texture!;
        Assert.Equal(1380, picture.width);
        Assert.False(album.timelapseNote!.gameObject.activeInHierarchy);

        game.Press("Album Picture", "Button_Play");
        var playback = album.timelapse!;
        Assert.True(album.timelapseView!.gameObject.activeInHierarchy);
        // At 0.02 s a frame, 15 s takes 750 frames. The limit of 2000 ends the loop if playback
        // never stops, and the range check then fails.
        var frames = 0;
        while (playback.playing && frames++ < 2000) game.Step();
        // Fifteen seconds of frames of 0.02 s (the press took a few of them).
        Assert.InRange(frames, 740, 752);
        // The clock can reach the end while strokes are still being drawn on the board, so the
        // pixels are compared only once the drawing has caught up.
        Assert.True(game.Host.StepUntil(() => playback.caughtUp, 500));
        Assert.True(Flat(playback.board).PixelArray.AsSpan().SequenceEqual(picture.PixelArray), "the timelapse does not end on the picture");
        Assert.Equal(1f, album.scrubBar!.value);

        // The middle of the scrub bar: the picture half way.
        game.Host.Click(GameDriver.Centre(album.scrubBar.rectTransform));
        Assert.True(game.Host.StepUntil(() => playback.caughtUp, 500));
        Assert.Equal(0.5f, playback.progress, 0.02f);
        var middle = Flat(playback.board).PixelArray;
        // Under way: some paint, less of it than at the end.
        static int Painted(Color32[] pixels) => pixels.Count(p => p.r < 250 || p.g < 250 || p.b < 250);
        // A pixel counts as painted when any channel is below 250, which leaves out near-white.
        // Half way there must be at least one such pixel and fewer than in the finished picture.
        Assert.InRange(Painted(middle), 1, Painted(picture.PixelArray) - 1);

        // Play, then pause: it holds.
        game.Press("Album Picture", "Button_Play");
        game.Step(10);
        Assert.True(playback.progress > 0.5f);
        game.Press("Album Picture", "Button_Play");
        // Holds both the clock and the amount drawn, since a pause has to stop the two of them.
        var held = (playback.time, playback.done);
        game.Step(30);
        Assert.Equal(held, (playback.time, playback.done));
        Assert.False(playback.playing);

        // A picture sold before there were records: shown, and it says it has no timelapse.
        game.Press("Album Picture", "Button_Back");
        // Opened right after a picture with a timelapse, so this also checks that the earlier
        // playback and its controls are gone.
        OpenPicture(game, album, 1);
        Assert.Equal("Older", album.detailTitle!.text);
        Assert.Equal(64, album.detailPicture!.texture!.width);
        Assert.True(album.timelapseNote!.gameObject.activeInHierarchy);
        Assert.Contains("before timelapses were kept", album.timelapseNote.text);
        Assert.False(album.playButton!.gameObject.activeInHierarchy);
        Assert.False(album.scrubBar!.gameObject.activeInHierarchy);
        Assert.False(album.timelapseExport!.gameObject.activeInHierarchy);
        Assert.Null(album.timelapse);
    }

    [Fact]
    public void The_album_exports_a_timelapse_that_ends_on_the_kept_picture_and_a_failed_export_loses_nothing()
    {
        KeepPaintedPictures();
        using var game = Menu();
        var album = OpenAlbum(game);
        OpenPicture(game, album, 0);
        var sold = album.shownRecord!;
        // The bytes of every file in the album before exporting, to show that a failed export
        // changes none of them.
        var kept = Directory.GetFiles(Game.Album.Album.Folder).ToDictionary(f => f, File.ReadAllBytes);
        var bar = album.timelapseExport!;

        // A plain file stands where a folder would be needed, so nothing can be created below it
        // and the export has to fail.
        var blocked = Path.Combine(_folder, "not a folder");
        File.WriteAllText(blocked, "in the way");
        PictureExport.folder = Path.Combine(blocked, "pictures");
        game.Press("Album Picture", "Button_Timelapse");
        // The pattern is false while there is no job as well as while one is running, so the wait
        // covers both.
        Assert.True(game.Host.StepUntil(() => bar.job is { done: true }, TimeSpan.FromSeconds(120)), "the export never ended");
        game.Step(2);
        Assert.Contains("could not be saved", bar.label!.text);
        Assert.True(bar.label.gameObject.activeInHierarchy);
        // Sorted on both sides, because the order in which a directory lists its files is not
        // guaranteed.
        Assert.Equal(kept.Keys.Order(), Directory.GetFiles(Game.Album.Album.Folder).Order());
        Assert.All(kept, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        Assert.Equal(sold, Game.Album.Album.Records[0]);

        PictureExport.folder = Path.Combine(_folder, "exports");
        game.Press("Album Picture", "Button_Timelapse");
        Assert.True(game.Host.StepUntil(() => bar.job is { done: true }, TimeSpan.FromSeconds(120)), "the export never ended");
        game.Step(2);
        var file = Path.Combine(_folder, "exports", "Harbour.gif");
        Assert.Equal(file, bar.job!.file);
        Assert.Contains(file, bar.label.text);
        var (width, height, frames) = Tests.Painting.GifFrames.Read(File.ReadAllBytes(file));
        Assert.Equal((960, 661, TimelapseExport.FrameCount), (width, height, frames.Count));
        // The kept picture brought to the GIF's width, with its rows from the top down to match
        // the order of the frames read back.
        var expected = Tests.Painting.GifFrames.TopDown(Game.Album.Album.Shrink(album.detailPicture!.texture!, width).PixelArray, width, height);
        // The difference of a pixel is that of its worst channel: (10, 20, 30) against (12, 20,
        // 25) counts as 5.
        var off = frames[^1].Pixels.Zip(expected, (a, b) => Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)))).ToList();
        // A GIF frame draws on at most 256 colours, so an exact match cannot be asked for. The
        // average bounds the whole picture and the maximum any single pixel.
        Assert.True(off.Average() < 2 && off.Max() <= 40, $"the last frame is {off.Average():0.00} steps off on average, {off.Max()} at worst");
    }

    public void Dispose()
    {
        // Writes and exports run on in the background and would otherwise meet a folder that is
        // being deleted.
        Game.Album.Album.WaitForWrites(TimeSpan.FromSeconds(30));
        TimelapseExport.WaitForExport(TimeSpan.FromSeconds(60));
        try
        {
            // Pooled SQLite connections keep their database files open, which can block the
            // deletion. A folder that still cannot be removed is left behind and does not fail the
            // test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            TempFolders.Delete(_folder);
        }
        catch (IOException)
        {
        }
    }
}
