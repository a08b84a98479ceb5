using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Game.Telemetry;
using Atelier.Game.Painting;
using Atelier.Game.Shell;
using Atelier.Game.Widgets;
using static Atelier.Game.Tests.Scenes.ScreenLayout;

namespace Atelier.Game.Tests.Scenes;

/// <summary>
/// The main menu laid out at the window sizes players use, in every language, with each of its panels
/// open in turn: no two of its cards overlap, no text leaves its box, and the rows of controls on a
/// card keep clear of each other.
/// </summary>
public sealed class MenuScreenLayoutTests
{
    public static TheoryData<int, int, string> Sizes() => LevelScreenLayoutTests.Sizes();

    static MenuController Menu => EngineObject.FindObjectOfType<MenuController>()!;

    static GameObject[] Canvases()
    {
        var roots = new List<GameObject> { Menu.gameObject };
        if (ConsentPanel.Instance) roots.Add(ConsentPanel.Instance.gameObject);
        if (DialogWindow.Instance) roots.Add(DialogWindow.Instance.gameObject);
        return roots.ToArray();
    }

    static void Settle(GameDriver game)
    {
        game.Step(3);
        Canvas.ForceUpdateCanvases();
    }

    static void Check(List<string> faults, string state, IEnumerable<(string, Rect)> panels)
    {
        faults.AddRange(Collisions(panels).Select(f => state + ": " + f));
        foreach (var fault in TextFaults(false, Canvases()))
            if (!faults.Any(f => f.EndsWith(": " + fault, StringComparison.Ordinal))) faults.Add(state + ": " + fault);
    }

    static (string, Rect) Card(Fade panel) => Panel(panel.gameObject, "Card");

    /// <summary>
    /// The least room between two rows of controls of a card, canvas units: about 15 pixels in the
    /// smallest window. Rows closer than that look as if they touch.
    /// </summary>
    const float RowGap = 28;

    static void Rows(List<string> faults, string state, GameObject card) =>
        faults.AddRange(CrowdedRows(card, RowGap).Select(f => state + ": " + f));

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_two_cards_of_the_menu_overlap_no_text_leaves_its_box_and_no_two_rows_nearly_touch(int width, int height, string language)
    {
        using var game = new GameDriver(width: width, height: height, prepare: () =>
        {
            GameDriver.TutorialDone();
            LocalizationManager.CurrentLanguage = language;
        });
        // The menu takes the desktop's language as it is built: build it again in this one.
        Application.systemLanguage = language;
        var first = Menu;
        SceneManager.LoadSceneAsync("Menu");
        Assert.True(game.Host.StepUntil(() => Menu != first, 10));
        Settle(game);
        var menu = Menu;
        // A saved game shows Continue, the longest column of the title card.
        menu._continueButton!.SetActive(true);
        Settle(game);
        var view = menu.gameObject;
        var faults = new List<string>();
        var bare = new List<(string, Rect)> { Panel(view, "Title Card"), Panel(view, "Wallet"), Panel(view, "Button_CoinAdvert") };
        if (view.transform.FindDeep("Panel_WatchAds") is { } offer && Shown(offer.gameObject)) bare.Add(Panel(view, "Panel_WatchAds"));
        Check(faults, "menu", bare);
        Rows(faults, "menu", view.transform.FindDeep("Title Card")!.gameObject);

        game.Press("Menu Screen", "Button_Play");
        Settle(game);
        var list = view.transform.FindDeep("Level List")!;
        Assert.True(Shown(list.gameObject), "the level list did not open");
        Check(faults, "galleries", [Panel(list.gameObject, "Card")]);
        Rows(faults, "galleries", list.FindDeep("Card")!.gameObject);
        view.transform.FindDeep("Level List")!.GetComponent<Fade>()!.ForceClose();

        menu.ShowPanelContinue();
        Settle(game);
        Check(faults, "continue", [Card(menu._panelContinue!)]);
        Rows(faults, "continue", menu._panelContinue!.transform.FindDeep("Card")!.gameObject);
        menu.HidePanelContinue();

        menu.ShowPanelSettings();
        Settle(game);
        Check(faults, "settings", [Card(menu._panelSettings!)]);
        Rows(faults, "settings", menu._panelSettings!.transform.FindDeep("Card")!.gameObject);
        menu.HidePanelSettings();
        Settle(game);

        // A map present's window, with a place name longer than any gallery's.
        var calendar = Atelier.Game.Progression.DailyController.Instance!;
        var map = calendar.MakeTrashCopy();
        map.itemName = "Saint Petersburg";
        calendar.ShowMap(map);
        Settle(game);
        Check(faults, "map", [Card(calendar.resultPanel!)]);
        Rows(faults, "map", calendar.resultPanel!.transform.FindDeep("Card")!.gameObject);
        calendar.resultPanel!.ForceClose();
        calendar.ClearTrash();
        Settle(game);

        // The longest question the shared dialog asks in the menu.
        menu.ClearSaves();
        Settle(game);
        var dialog = DialogWindow.Instance!;
        Check(faults, "delete question", [Card(dialog._fade!)]);
        dialog._fade!.ForceClose();
        Settle(game);

        // The album, and a picture of it: one with a timelapse (its controls, and the longest thing the
        // export says), and one sold before there were timelapses (the note in their place).
        var album = view.transform.FindDeep("Album")!.GetComponent<Atelier.Game.Album.AlbumScreen>()!;
        album.Open();
        Settle(game);
        Check(faults, "album", [Card(album.fade!)]);
        var sold = new Atelier.Game.Album.AlbumRecord { id = "layout-1", title = "Saint Petersburg at dawn, seen from the bridge", locationId = "paris", day = 12, price = 1200, soldAt = new DateTime(2027, 1, 3), timelapse = true };
        Directory.CreateDirectory(Atelier.Game.Album.Album.Folder);
        File.WriteAllBytes(Atelier.Game.Album.Album.TimelapsePath(sold), new PaintingRecord(16, 16, ["brush"]).ToBytes());
        foreach (var record in new[] { sold, sold with { id = "layout-2", timelapse = false } })
        {
            album.cells[0].record = record;
            album.ShowDetail(album.cells[0]);
            Assert.True(game.Host.StepUntil(() => !album.loadingTimelapse, TimeSpan.FromSeconds(30)));
            if (record.timelapse)
                album.timelapseExport!.Say(LocalizationManager.Format(System.Globalization.CultureInfo.CurrentCulture, TimelapseExport.FailedKey, "",
                    "Could not find a part of the path '/home/player/Pictures/Atelier/Saint Petersburg at dawn, seen from the bridge (12).gif'"));
            Settle(game);
            var card = album.detailFade!.transform.FindDeep("Card")!.gameObject;
            var state = record.timelapse ? "album picture" : "album picture without timelapse";
            Check(faults, state, [Card(album.detailFade!)]);
            Rows(faults, state, card);
            var parts = record.timelapse
                ? new[] { "Frame", "Title", "Details", "Button_Play", "Scrub", "Button_Timelapse", "Timelapse Status", "Button_Export", "Button_Back" }
                : ["Frame", "Title", "Details", "Timelapse Note", "Button_Export", "Button_Back"];
            faults.AddRange(Collisions(parts.Select(name => Panel(card, name))).Select(f => state + ": " + f));
            album.CloseDetail();
        }
        album.Close();
        Settle(game);

        ConsentPanel.Instance!.Open();
        Settle(game);
        Check(faults, "privacy", [Card(ConsentPanel.Instance.fade!)]);
        Rows(faults, "privacy", ConsentPanel.Instance.fade!.transform.FindDeep("Card")!.gameObject);

        Assert.True(faults.Count == 0, $"{width}×{height} {language}:\n" + string.Join("\n", faults));
    }
}
