using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Album;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Shell;
using Atelier.Game.Tests.Gallery;

namespace Atelier.Game.Tests.Album;

public sealed class AlbumTests : IDisposable
{
    readonly string _folder = TempFolders.NewPath("album-test");

    static void Written() => Assert.True(Game.Album.Album.WaitForWrites(TimeSpan.FromSeconds(30)), "the album was never written");

    static Texture2D Plain(Color colour, int size = 16)
    {
        var t = new Texture2D(size, size);
        t.Fill(colour);
        t.Apply();
        return t;
    }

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
        var record = new AlbumRecord { title = "Harbour", locationId = "paris", day = 3, price = 200, soldAt = new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc) };

        Assert.Equal(shown, AlbumScreen.Lines(record).Split('\n')[^1]);
    }

    [Fact]
    public void A_sale_keeps_the_picture_with_its_title_place_day_buyer_and_price_over_a_restart()
    {
        using (var market = new Market(dataFolder: _folder))
        {
            var frame = Market.Frame(1);
            Market.Hang(frame, "brush");
            frame.name = "Blue Hour";
            var critic = Market.Buyers.critic!;
            critic.SetVisit(420, Buyer.Mood.Buy, Market.Buyers.leftPoint!.position, frame.transform);
            market.Press(market.WaitForNotice(critic).button!);
            market.Game.Press("Offer Dialog", "Button_Accept");
            Written();
        }

        using var again = new Market(dataFolder: _folder);
        var record = Assert.Single(Game.Album.Album.Records);
        Assert.Equal(("Blue Hour", 420, true, "paris"), (record.title, record.price, record.critic, record.locationId));
        Assert.True(record.day >= 1);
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
            for (var i = 0; i < 30; i++)
                Game.Album.Album.Keep([Plain(new Color(i / 30f, 0.5f, 0.5f, 1))], "Picture " + i, "Lev_1", "Paris", i + 1, "Student", false, 100 + i);
            Written();
        }
        using var game = Menu();
        game.Press("Button_Album");
        var album = GameDriver.Find("Menu Screen", "Album").GetComponent<AlbumScreen>()!;
        Assert.Equal(3, album.pageCount);
        Assert.Equal("Picture 29", album.cells[0].record!.title);
        Assert.True(game.Host.StepUntil(() => album.cells.All(c => c.picture!.texture is not null), TimeSpan.FromSeconds(30)), "the page's thumbnails never came");
        Assert.Equal(AlbumScreen.PageSize, AlbumScreen.thumbnailsLoaded);
        Assert.Contains("30", album.totals!.text);
        Assert.Contains((100 * 30 + 29 * 30 / 2).ToString(), album.totals.text);
        Assert.False(album.previousButton!.interactable);

        game.Press(album.nextButton!);
        game.Press(album.nextButton!);
        Assert.Equal(2, album.page);
        Assert.Equal("Picture 5", album.cells[0].record!.title);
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
        LocalizationManager.CurrentLanguage = "en";
        PictureExport.folder = Path.Combine(_folder, "exports");
        game.Press("Button_Album");
        var album = GameDriver.Find("Menu Screen", "Album").GetComponent<AlbumScreen>()!;
        game.Press(album.cells[0].button!);
        Assert.Equal("Harbour", album.detailTitle!.text);
        Assert.Contains("day 4", album.detailLines!.text);
        Assert.Contains("critic", album.detailLines.text);
        Assert.Contains("333€", album.detailLines.text);
        Assert.True(game.Host.StepUntil(() => !album.loadingDetail, TimeSpan.FromSeconds(30)));
        Assert.Equal(64, album.detailPicture!.texture!.width);

        game.Press("Album Picture", "Button_Export");
        var exported = new Texture2D(1, 1);
        Assert.True(exported.LoadImage(File.ReadAllBytes(Path.Combine(_folder, "exports", "Harbour.png"))));
        Assert.Equal((64, 64), (exported.width, exported.height));
    }

    [Fact]
    public void The_menu_s_gallery_hangs_the_newest_sold_pictures_and_samples_in_the_frames_left()
    {
        using (new Market(dataFolder: _folder))
        {
            Game.Album.Album.Keep([Plain(Color.red, 40)], "Older", "paris", "Paris", 1, "", false, 100);
            Game.Album.Album.Keep([Plain(Color.blue, 48)], "Newer", "paris", "Paris", 2, "", false, 120);
            Written();
        }
        using var game = Menu();
        var wall = GameDriver.Find("Album Wall").GetComponent<AlbumWall>()!;
        var samples = wall.canvases.Select(c => c.texture).ToList();
        Assert.True(game.Host.StepUntil(() => wall.hung == 2, TimeSpan.FromSeconds(30)), "the sold pictures were never hung");
        Assert.Equal(48, wall.canvases[0].texture!.width);
        Assert.Equal(40, wall.canvases[1].texture!.width);
        Assert.True(wall.canvases.Count > 2);
        Assert.Equal(samples.Skip(2), wall.canvases.Skip(2).Select(c => c.texture));
    }

    [Fact]
    public void A_damaged_index_starts_an_empty_album_keeps_the_damaged_file_and_the_next_sale_writes_a_new_one()
    {
        Directory.CreateDirectory(Path.Combine(_folder, Game.Album.Album.FolderName));
        var index = Path.Combine(_folder, Game.Album.Album.FolderName, Game.Album.Album.IndexName);
        File.WriteAllText(index, "[{\"id\": \"../../escape\", \"price\": 5}, {not json");
        using var market = new Market(dataFolder: _folder);

        Assert.Empty(Game.Album.Album.Records);
        Assert.True(File.Exists(index + ".damaged"));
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
        var ownLabels = (Label(DialogWindow.Instance!.confirmButton!), Label(DialogWindow.Instance.cancelButton!));
        menu.ClearSaves();
        game.Step(2);
        game.Press(DialogWindow.Instance!.confirmButton!);
        game.Step(3);
        Assert.True(DialogWindow.Instance.fade!.active, "the album question never came");
        Assert.Contains("album", DialogWindow.Instance.description!.text, StringComparison.OrdinalIgnoreCase);
        game.Press(keep ? DialogWindow.Instance.confirmButton! : DialogWindow.Instance.cancelButton!);
        game.WaitForScene(GameScenes.Menu);

        Assert.Equal(keep ? 1 : 0, Game.Album.Album.Records.Count);
        Assert.False(PlayerPrefs.HasKey(LevelsManager.TutorialKey));
        // The album question's own labels do not stay on the dialog for the next question.
        DialogWindow.Instance!.Open("Are you sure?", null, null, "", "");
        Assert.Equal(ownLabels, (Label(DialogWindow.Instance.confirmButton!), Label(DialogWindow.Instance.cancelButton!)));
    }

    public void Dispose()
    {
        Game.Album.Album.WaitForWrites(TimeSpan.FromSeconds(30));
        try
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            TempFolders.Delete(_folder);
        }
        catch (IOException)
        {
        }
    }
}
