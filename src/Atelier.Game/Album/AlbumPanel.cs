/*
 * Assembles the album's two dialogs in code, the page of thumbnails and the details of one
 * picture, and hands their widgets to an AlbumScreen that runs them. Build makes the first dialog
 * and puts the screen component on it before anything else, because the buttons, cells and detail
 * dialog built afterwards take their handlers from that screen or store widgets in its fields.
 * Nothing here reads a record: texts and textures start empty and are filled when the screen
 * opens, turns a page or shows a picture. Both dialogs end up inactive.
 */
using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Painting;
using Atelier.Game.Widgets;

namespace Atelier.Game.Album;

/// <summary>The menu's album: a page of thumbnails with the totals, paging, and the details of one picture.</summary>
public static class AlbumPanel
{
    /// <summary>
    /// The caller gets the screen back with its dialog still hidden, and calls Open on it to read
    /// the records and show the first page.
    /// </summary>
    public static AlbumScreen Build(Transform canvas)
    {
        var (fade, card) = UiKit.Dialog("Album", canvas, new Vector2(1500, 920));
        fade.disableOnFade = true;
        var screen = fade.gameObject.AddComponent<AlbumScreen>();
        screen.fade = fade;
        var body = card.transform;
        UiKit.Place(UiKit.Label("Title", body, UiKit.Text("album.title", "Album"), 56, UiKit.Ink, bold: true), UiKit.Top, new Vector2(0, -30), new Vector2(900, 76));
        UiKit.Place(UiKit.IconButton("Button_Close", body, IconKind.Cross, 76, screen.Close), UiKit.TopRight, new Vector2(-18, -18), new Vector2(76, 76));
        screen.totals = UiKit.Place(UiKit.Label("Totals", body, "", 30, UiKit.SoftInk), UiKit.Top, new Vector2(0, -108), new Vector2(1300, 44));
        // Long translations or large sums shrink the line from 30 down to 20 instead of needing a
        // wider label.
        screen.totals.resizeTextForBestFit = true;
        screen.totals.resizeTextMinSize = 20;
        screen.totals.resizeTextMaxSize = 30;

        // The size fits the page exactly: four cells of 315 with three gaps of 40 make 1380, and
        // three rows of 188 with two gaps of 18 make 600. Changing PageSize, the column count or a
        // cell's size means working this out again.
        var grid = UiKit.Place(UIFactory.CreateRect("Pictures", body), UiKit.Top, new Vector2(0, -168), new Vector2(1380, 600));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(315, 188);
        layout.spacing = new Vector2(40, 18);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 4;
        layout.childAlignment = TextAnchor.UpperCenter;
        // The cells are made once and reused for every page. Their order in the list is the order
        // of the records: on the second page (_page 1) cell 0 shows record 12, and cells past the
        // last record are hidden.
        for (var i = 0; i < AlbumScreen.PageSize; i++) screen.cells.Add(Cell(grid, i, screen));

        var empty = UiKit.Place(UiKit.Label("Empty", body, UiKit.Text("album.empty", "No picture sold yet. Every picture you sell is kept here."), 34, UiKit.SoftInk),
            UiKit.Centre, new Vector2(0, 40), new Vector2(1200, 120));
        empty.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Lies over the grid's area; the screen shows it only while there are no records.
        screen.emptyText = empty;

        screen.previousButton = UiKit.Place(UiKit.IconButton("Button_Previous", body, IconKind.ArrowLeft, 76, screen.PreviousPage), UiKit.Bottom, new Vector2(-260, 40), new Vector2(76, 76));
        screen.pageLabel = UiKit.Place(UiKit.Label("Page", body, "", 30, UiKit.Ink), UiKit.Bottom, new Vector2(0, 52), new Vector2(360, 52));
        screen.nextButton = UiKit.Place(UiKit.IconButton("Button_Next", body, IconKind.ArrowRight, 76, screen.NextPage), UiKit.Bottom, new Vector2(260, 40), new Vector2(76, 76));
        EscapePanel.Mark(fade, screen.Close);

        screen.detailFade = BuildDetail(canvas, screen);
        fade.gameObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The index serves only to name the tile, counting from 1. Which record the cell stands for is
    /// decided later by AlbumCell.Show.
    /// </summary>
    static AlbumCell Cell(Transform grid, int index, AlbumScreen screen)
    {
        var tile = UIFactory.CreateImage("Picture " + (index + 1), grid, SpriteFactory.RoundedPanel(14, new Color(1f, 0.98f, 0.94f, 1), 3, UiKit.PaperEdge), null, default);
        var button = tile.gameObject.AddComponent<Button>();
        button.targetGraphic = tile;
        var cell = tile.gameObject.AddComponent<AlbumCell>();
        cell.button = button;
        var picture = UiKit.Place(UIFactory.CreateRawImage("Thumbnail", tile.transform, null, default), UiKit.Top, new Vector2(0, -10), new Vector2(236, 132));
        // The thumbnail and the caption ignore the pointer, leaving the tile, the button's target
        // graphic, to receive it.
        picture.raycastTarget = false;
        cell.picture = picture;
        var caption = UiKit.Place(UiKit.Label("Caption", tile.transform, "", 24, UiKit.Ink), UiKit.Bottom, new Vector2(0, 6), new Vector2(300, 36));
        caption.resizeTextForBestFit = true;
        caption.resizeTextMinSize = 16;
        caption.resizeTextMaxSize = 24;
        caption.raycastTarget = false;
        cell.caption = caption;
        // Captures the cell and not a record, so after paging a click opens whatever the cell
        // holds at that moment.
        button.onClick.AddPersistentListener(() => screen.ShowDetail(cell));
        return cell;
    }

    static Fade BuildDetail(Transform canvas, AlbumScreen screen)
    {
        var (fade, card) = UiKit.Dialog("Album Picture", canvas, new Vector2(1400, 820));
        fade.disableOnFade = true;
        var body = card.transform;
        // The frame is larger than the 790 by 444 picture centred in it, which leaves a gold edge
        // of 15 at the sides and 15.5 above and below.
        var frame = UiKit.Place(UIFactory.CreateImage("Frame", body, SpriteFactory.RoundedPanel(10, UiKit.Gold, 0), null, default), UiKit.Left, new Vector2(40, 0), new Vector2(820, 475));
        frame.raycastTarget = false;
        // Pictures have the canvas's shape.
        var picture = UiKit.Place(UIFactory.CreateRawImage("Picture", frame.transform, null, default), UiKit.Centre, Vector2.Zero, new Vector2(790, 444));
        picture.raycastTarget = false;
        screen.detailPicture = picture;
        // The timelapse plays over the picture, on white as the picture is laid.
        var view = UiKit.Place(UIFactory.CreateImage("Timelapse", frame.transform, SpriteFactory.White, Color.white, default), UiKit.Centre, Vector2.Zero, new Vector2(790, 444));
        view.raycastTarget = false;
        // Stays hidden until the first play or scrub makes the playback, so the still picture is
        // seen until then.
        view.gameObject.SetActive(false);
        // The screen adds the playback's layers under this transform and destroys all its children
        // when the timelapse is dropped, so nothing lasting may be placed in it.
        screen.timelapseView = view.rectTransform;
        BuildPlayback(body, screen);
        screen.detailTitle = UiKit.Place(UiKit.Label("Title", body, "", 44, UiKit.Ink, TextAnchor.UpperLeft, bold: true), UiKit.TopLeft, new Vector2(900, -70), new Vector2(440, 120));
        screen.detailTitle.horizontalOverflow = HorizontalWrapMode.Wrap;
        screen.detailTitle.resizeTextForBestFit = true;
        screen.detailTitle.resizeTextMinSize = 28;
        screen.detailTitle.resizeTextMaxSize = 44;
        screen.detailLines = UiKit.Place(UiKit.Label("Details", body, "", 30, UiKit.SoftInk, TextAnchor.UpperLeft), UiKit.TopLeft, new Vector2(900, -210), new Vector2(440, 250));
        screen.detailLines.horizontalOverflow = HorizontalWrapMode.Wrap;
        UiKit.Place(UiKit.IconButton("Button_Close", body, IconKind.Cross, 76, screen.CloseDetail), UiKit.TopRight, new Vector2(-18, -18), new Vector2(76, 76));
        UiKit.Place(UiKit.Button("Button_Export", body, UiKit.Text("gameui.paint.export", "Export"), default, screen.ExportShown, primary: true),
            UiKit.BottomRight, new Vector2(-40, 40), new Vector2(260, 96));
        UiKit.Place(UiKit.Button("Button_Back", body, UiKit.Text("menu.back", "Back"), default, screen.CloseDetail),
            UiKit.BottomRight, new Vector2(-320, 40), new Vector2(200, 96));
        // The bar's last argument is a check and not a value, because the painting record is read
        // on a worker after the details open and is still null while this is built.
        BuildTimelapseExport(body, screen);
        EscapePanel.Mark(fade, screen.CloseDetail);
        fade.gameObject.SetActive(false);
        return fade;
    }

    /// <summary>
    /// Zero on both axes is the card's lower left corner, so the offsets used with it run right and
    /// up.
    /// </summary>
    static readonly Vector2 BottomLeft = new(0, 0);

    /// <summary>Under the picture: play and pause, and the bar to scrub through the timelapse; or why there is none.</summary>
    static void BuildPlayback(Transform body, AlbumScreen screen)
    {
        var play = UiKit.Place(UiKit.IconButton("Button_Play", body, IconKind.Play, 76, screen.TogglePlay), BottomLeft, new Vector2(40, 50), new Vector2(76, 76));
        screen.playButton = play;
        // Found by the child's name. Without a child called Icon this stays null, and the screen
        // then skips swapping the play and pause sprites while the button still works.
        screen.playIcon = play.transform.Find("Icon")?.GetComponent<Image>();
        var scrub = UiKit.Place(UIFactory.CreateSlider("Scrub", body), BottomLeft, new Vector2(140, 68), new Vector2(720, 40));
        // The bar holds a fraction of the timelapse, 0 at the start and 1 at the end, the same
        // scale the screen uses for seeking and for progress.
        scrub.minValue = 0;
        scrub.maxValue = 1;
        // Runs when the player moves the bar. The screen writes playback progress with
        // SetValueWithoutNotify, since otherwise each frame's update would come back here as a
        // seek.
        scrub.onValueChanged.AddPersistentListener(screen.Scrub);
        screen.scrubBar = scrub;
        // Covers the same strip as the play button and the bar, from 40 to 860 across. The
        // screen's Note method shows either this text or those controls, so they never overlap on
        // screen.
        var note = UiKit.Place(UiKit.Label("Timelapse Note", body, "", 26, UiKit.SoftInk, TextAnchor.MiddleLeft), BottomLeft, new Vector2(40, 44), new Vector2(820, 88));
        note.horizontalOverflow = HorizontalWrapMode.Wrap;
        note.resizeTextForBestFit = true;
        note.resizeTextMinSize = 18;
        note.resizeTextMaxSize = 26;
        note.gameObject.SetActive(false);
        screen.timelapseNote = note;
    }

    /// <summary>Above Export and Back: the timelapse's export, its progress in the button's place, and what came of it above.</summary>
    static void BuildTimelapseExport(Transform body, AlbumScreen screen) =>
        screen.timelapseExport = TimelapseControls.ExportBar(body,
            new(UiKit.BottomRight, new Vector2(-40, 156), new Vector2(460, 80), 30,
                new Vector2(-40, 182), new Vector2(460, 28), new Vector2(-40, 246), new Vector2(460, 84), 22, UiKit.SoftInk),
            screen.ExportTimelapse, () => screen.paintingRecord is not null);
}
