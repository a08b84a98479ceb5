/*
 * Follows a painting from the easel to a wall frame, through the placement window, and back again.
 * What a tap on a frame does depends on the canvas and the frame: a new painting is hung in an
 * empty frame or offered as a replacement in a full one, while with a clear canvas a full frame
 * opens for editing and an empty one just brings a message. The painter walks to the frame before
 * the window opens, so tests call WaitForWindow between the tap and any press in it. Other tests
 * check that the frame buttons lie over their frames and take the press.
 */
using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Shell;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Gallery;

public sealed class PlacementTests
{
    static string Text(string key) => LocalizationManager.GetLocalizedString(key);

    /// <summary>
    /// A tap only sends the painter on the way; the window opens on arrival, so frames are stepped
    /// until then, 2000 at most.
    /// </summary>
    static void WaitForWindow(Market market) =>
        Assert.True(market.Game.Host.StepUntil(() => Market.Screen.setPictureFade!.active, 2000), "the placement window never opened");

    [Fact]
    public void Every_frame_badge_takes_the_press_for_its_own_frame_and_for_no_neighbour()
    {
        using var market = new Market();
        market.Game.Step(3);
        foreach (var frame in Market.Level.pictureLinks)
        {
            var button = frame.button!;
            var badge = (RectTransform)button.Find("Badge")!;
            // Tries the middle of the badge as well as the middle of the button, as a neighbour's
            // button might cover one and not the other.
            foreach (var point in new[] { badge.GetWorldRect().center, button.GetWorldRect().center })
            {
                var hit = EventSystem.current.Raycast(point);
                // The press may land on something inside the button, such as its badge, so a hit
                // on any descendant counts.
                Assert.True(hit is not null && hit.transform.IsChildOf(button), $"a press on {frame.name}'s button at {point} reached {hit?.name ?? "nothing"}");
            }
        }
    }

    [Fact]
    public void Frame_buttons_stay_on_their_frames_as_the_window_changes_size()
    {
        // The size is set before Market loads the scene again, so this level is built at 1280×720
        // and not resized to it.
        using var market = new Market(prepare: () => Atelier.Engine.Screen.SetSize(1280, 720));
        market.Game.Step(3);
        // Sizes go up and down and change shape, and 1280×720 comes back twice, so a button that
        // drifts a little at each change would show.
        foreach (var (w, h) in new[] { (1920, 1080), (1280, 720), (1600, 900), (1024, 768), (2560, 1440), (1280, 720) })
        {
            Atelier.Engine.Screen.SetSize(w, h);
            market.Game.Step(2);
            var camera = Atelier.Engine.World.Camera.main!;
            foreach (var frame in Market.Level.pictureLinks)
            {
                // The frame's place on screen is worked out afresh at each size, since it moves
                // with the window while the frame stays put in the world.
                var centre = camera.WorldToScreenPoint(frame.gameObject.transform.position);
                var point = new System.Numerics.Vector2(centre.X, centre.Y);
                var button = frame.button!;
                Assert.True(button.GetWorldRect().Contains(point), $"at {w}x{h} {frame.name}'s button spans {button.GetWorldRect()}, its frame is at {point}");
                var hit = EventSystem.current.Raycast(point);
                Assert.True(hit is not null && hit.transform.IsChildOf(button), $"at {w}x{h} a press on {frame.name} at {point} reached {hit?.name ?? "nothing"}");
            }
        }
    }

    /// <summary>
    /// The whole way of a new painting: carried, named, turned upright, hung, and the painter back
    /// at the start.
    /// </summary>
    [Fact]
    public void A_painting_is_carried_to_an_empty_frame_and_hung_with_its_name_and_orientation()
    {
        using var market = new Market();
        market.PaintAndSave("brush");
        Assert.True(Market.Level.mainPictureLink!.HaveTexture());
        var frame = Market.Frame(2);

        market.TapFrame(2);
        market.Game.Step(5);
        // Five frames after the tap the painter is still under way, with the picture in hand and
        // the carrying animation on.
        Assert.True(Market.Painter.walking);
        Assert.True(Market.Painter.pictureInHands!.gameObject.activeSelf);
        Assert.True(Market.Painter.animator!.GetBool("Picture"));
        WaitForWindow(market);

        var screen = Market.Screen;
        Assert.Equal(Text(PlacementWindow.SetKey), screen.setPictureText!.text);
        Assert.True(screen.setPictureText.gameObject.activeSelf);
        Assert.Equal(Picture.Orientation.Horizontal, screen.orientation);
        // An untitled frame leaves the field empty: "Untitled" is its placeholder, not text to type after.
        Assert.Equal("", screen.setPictureNameField!.text);
        Assert.True(screen.setPictureNameField.placeholder!.enabled);
        Assert.Equal(Text("gameui.picture.untitled"), ((Text)screen.setPictureNameField.placeholder).text);
        Assert.True(screen.setPictureButtons!.activeSelf);
        Assert.False(screen.editPictureButtons!.activeSelf);

        market.Game.Press("Placement Window", "Vertical");
        // The two orientation choices fade over several frames; the chosen one ends at full alpha
        // and the other at half.
        market.Game.Step(40);
        Assert.Equal(Picture.Orientation.Vertical, screen.orientation);
        Assert.Equal(1, screen.setPictureVertical!.alpha, 0.05f);
        Assert.Equal(0.5f, screen.setPictureHorizontal!.alpha, 0.05f);
        // The click gives the name field the focus, without which the typed letters would not
        // reach it.
        market.Game.Host.Click(GameDriver.Centre(screen.setPictureNameField.rectTransform));
        market.Game.Host.Input.Type("Sunset");
        market.Game.Step(2);
        market.Game.Press("Placement Window", "Button_Hang");

        Assert.True(frame.HaveTexture());
        Assert.Equal("Sunset", frame.name);
        Assert.Equal(Picture.Orientation.Vertical, frame.orientation);
        // Hanging empties the canvas, so the next tap on a full frame edits it instead of bringing
        // the same painting again.
        Assert.True(screen.drawingCanvas!.IsPictureClear());
        Assert.False(Market.Painter.pictureInHands.gameObject.activeSelf);
        Assert.False(screen.setPictureFade!.active);
        Assert.True(market.Game.Host.StepUntil(() => !Market.Painter.walking, 2000));
        // The painter halts within the stop distance of the start, not exactly on it, so that
        // distance plus a small margin is allowed.
        Assert.True(System.Numerics.Vector3.Distance(Market.Painter.transform.position, Market.Level.playerStart!.position) <= Market.Painter.stopDistance + 0.05f);
    }

    [Fact]
    public void A_new_painting_brought_to_a_full_frame_asks_to_replace_and_hanging_starts_horizontal_again()
    {
        using var market = new Market();
        Market.Hang(Market.Frame(1), "pencil");
        // The old picture is made vertical on purpose: the window must open horizontal for the new
        // painting and not take over the orientation found in the frame.
        Market.Frame(1).SetOrientation(Picture.Orientation.Vertical);
        market.PaintAndSave("brush");

        market.TapFrame(1);
        WaitForWindow(market);

        Assert.Equal(Text(PlacementWindow.ReplaceKey), Market.Screen.setPictureText!.text);
        Assert.Equal(Picture.Orientation.Horizontal, Market.Screen.orientation);
    }

    /// <summary>
    /// Nothing has been painted, so the tap edits the hanging picture: the window shows its own
    /// name and orientation, and the edit buttons in place of the hang buttons.
    /// </summary>
    [Fact]
    public void With_a_clear_canvas_a_full_frame_opens_for_editing_and_an_empty_name_keeps_the_old_one()
    {
        using var market = new Market();
        var frame = Market.Frame(0);
        Market.Hang(frame, "brush");
        frame.name = "Blue Hour";
        frame.SetOrientation(Picture.Orientation.Vertical);

        market.TapFrame(0);
        WaitForWindow(market);

        var screen = Market.Screen;
        Assert.False(screen.setPictureText!.gameObject.activeSelf);
        Assert.Equal("Blue Hour", screen.setPictureNameField!.text);
        Assert.Equal(Picture.Orientation.Vertical, screen.orientation);
        Assert.False(screen.setPictureButtons!.activeSelf);
        Assert.True(screen.editPictureButtons!.activeSelf);

        // An emptied field does not erase the name when saved, although the change of orientation
        // made with it is kept.
        screen.setPictureNameField.text = "";
        market.Game.Press("Placement Window", "Horizontal");
        market.Game.Press("Placement Window", "Button_Save");

        Assert.Equal("Blue Hour", frame.name);
        Assert.Equal(Picture.Orientation.Horizontal, frame.orientation);
        Assert.True(frame.HaveTexture());
    }

    [Fact]
    public void A_frame_whose_picture_was_sold_is_untitled_again_for_the_next_painting()
    {
        using var market = new Market();
        var frame = Market.Frame(1);
        frame.name = "Harbour";
        // The sale takes the picture away and resets the frame's name, so "Harbour" does not pass
        // to the next painting.
        market.Sell(1, 200);
        Assert.Equal(Text("gameui.picture.untitled"), frame.name);

        market.PaintAndSave("brush");
        market.TapFrame(1);
        WaitForWindow(market);
        // The frame's name is the untitled text, yet the field opens empty; hung without typing,
        // the frame is still untitled.
        Assert.Equal("", Market.Screen.setPictureNameField!.text);
        market.Game.Press("Placement Window", "Button_Hang");
        Assert.Equal(Text("gameui.picture.untitled"), frame.name);
        Assert.True(frame.HaveTexture());
    }

    [Fact]
    public void A_portrait_picture_stands_in_a_frame_of_portrait_shape_and_its_button_follows()
    {
        using var market = new Market();
        var frame = Market.Frame(2);
        market.Game.Step(2);
        // Kept to compare with at the end, when the emptied frame must have its button back at
        // exactly this size.
        var landscape = frame.button!.sizeDelta;
        Assert.True(landscape.X > landscape.Y);
        Assert.True(frame.button.Find("Badge")!.gameObject.activeSelf);

        Market.Hang(frame, "brush");
        frame.SetOrientation(Picture.Orientation.Vertical);
        market.Game.Step(2);
        Assert.True(frame.portraitFrame);
        var shape = frame.frameShape!;
        // A quarter turn either way, 90 or -90 degrees, makes the frame upright.
        Assert.Equal(90, MathF.Abs(shape.localEulerAngles.Z), 0.5f);
        var portrait = frame.button.sizeDelta;
        Assert.True(portrait.Y > portrait.X, $"the button {portrait} should stand upright over the portrait frame");
        // A frame holding a picture shows no badge.
        Assert.False(frame.button.Find("Badge")!.gameObject.activeSelf);

        // Clearing the picture also undoes the vertical orientation's effect: the frame turns back
        // and the badge shows again.
        frame.ClearPicture();
        market.Game.Step(2);
        Assert.False(frame.portraitFrame);
        Assert.Equal(0, shape.localEulerAngles.Z, 0.5f);
        Assert.Equal(landscape, frame.button.sizeDelta);
        Assert.True(frame.button.Find("Badge")!.gameObject.activeSelf);
    }

    [Fact]
    public void Taking_a_picture_down_asks_first_saying_it_goes_back_to_the_easel_and_then_it_does()
    {
        using var market = new Market();
        Market.Trends.isActive = false;
        var frame = Market.Frame(3);
        Market.Hang(frame, "pencil");
        frame.name = "Harbour";
        var buyer = Market.Buyers.buyers[0];
        buyer.SetVisit(200, Buyer.Mood.Positive, Market.Buyers.leftPoint!.position, frame.transform);
        // A notice is put up first so that the test can see it vanish together with the picture it
        // is about.
        market.WaitForNotice(buyer);
        market.TapFrame(3);
        WaitForWindow(market);

        market.Game.Press("Placement Window", "Button_Remove");
        var dialog = DialogWindow.Instance!;
        Assert.True(dialog.fade!.active);
        Assert.Equal("Take “Harbour” down? It goes back to the easel.", dialog.description!.text);
        // The Remove button only asks; the picture stays in its frame until the dialog is
        // confirmed.
        Assert.True(frame.HaveTexture());

        market.Game.Press(dialog.confirmButton!);

        Assert.False(frame.HaveTexture());
        Assert.Null(Market.Screen.currentPicture);
        Assert.Empty(Market.Screen.notifications);
        Assert.False(dialog.fade.active);
        // On the canvas and the easel, in the tool it was painted with, to paint on or hang again.
        var canvas = Market.Screen.drawingCanvas!;
        Assert.False(canvas.IsPictureClear());
        var pencil = canvas.drawingLayers.Single(l => l.toolname == "pencil");
        // Only the pencil layer was given paint, so each of the other layers must come back clean.
        Assert.All(canvas.drawingLayers.Where(l => l != pencil), l => Assert.True(l.isClear, $"the {l.toolname} layer is not clean"));
        // Market.Hang fills the picture with a red of 0.8, so the pixel in the middle of the
        // restored layer must have it too.
        Assert.Equal(0.8f, pencil.texturePixels.GetColor(pencil.targetTexture!.width / 2, pencil.targetTexture.height / 2).r, 0.01f);
        // Bringing the picture back writes to a layer but leaves the history at 0.
        Assert.Equal(0, canvas.history);
        var easel = Market.Level.mainPictureLink!;
        Assert.True(easel.HaveTexture("pencil") && !easel.HaveTexture("brush"));
    }

    /// <summary>
    /// The easel holds one painting at a time, so the question has to warn that the brush painting
    /// there will be lost to the marker picture coming down.
    /// </summary>
    [Fact]
    public void A_picture_taken_down_over_a_painting_on_the_easel_says_so_and_takes_its_place()
    {
        using var market = new Market();
        Market.Trends.isActive = false;
        market.PaintAndSave("brush");
        var frame = Market.Frame(2);
        Market.Hang(frame, "marker");
        frame.name = "Dunes";
        // Chooses the frame directly, so there is no walk to wait for; the removal then asks about
        // this frame.
        Market.Screen.EditPicture(frame);
        Market.Screen.CallRemovePicture();
        var dialog = DialogWindow.Instance!;
        Assert.Equal("Take “Dunes” down? It goes back to the easel, in place of the painting there.", dialog.description!.text);

        market.Game.Press(dialog.confirmButton!);

        var canvas = Market.Screen.drawingCanvas!;
        // The brush layer is wiped and not merged with the marker's, and the easel shows the same
        // change.
        Assert.True(canvas.drawingLayers.Single(l => l.toolname == "brush").isClear);
        Assert.False(canvas.drawingLayers.Single(l => l.toolname == "marker").isClear);
        var easel = Market.Level.mainPictureLink!;
        Assert.True(easel.HaveTexture("marker") && !easel.HaveTexture("brush"));
    }

    /// <summary>
    /// With no painting to bring and no picture to edit there is nothing to walk for, so the tap
    /// just shows a message.
    /// </summary>
    [Fact]
    public void An_empty_frame_with_nothing_painted_keeps_the_painter_still_and_says_why()
    {
        using var market = new Market();
        var start = Market.Painter.transform.position;

        market.TapFrame(4);
        // Long enough for a walk to show, had one begun, and for the message to fade in nearly
        // fully.
        market.Game.Step(30);

        Assert.False(Market.Painter.walking);
        Assert.Equal(start, Market.Painter.transform.position);
        Assert.Equal(Text(PlacementWindow.EmptyKey), NotificationsService.Instance!.notificationText!.text);
        Assert.True(NotificationsService.Instance.notificationCanvasGroup!.alpha > 0.9f);
        Assert.False(Market.Screen.setPictureFade!.active);
    }

    [Fact]
    public void The_frame_buttons_sit_over_their_frames_on_screen()
    {
        using var market = new Market();
        var camera = Engine.World.Camera.main!;
        foreach (var frame in Market.Level.pictureLinks)
        {
            var onScreen = camera.WorldToScreenPoint(frame.gameObject.transform.position);
            var centre = GameDriver.Centre(frame.button!);
            // The button's centre may be up to 2 units from the frame's projected position along
            // either axis.
            Assert.InRange(centre.X, onScreen.X - 2, onScreen.X + 2);
            Assert.InRange(centre.Y, onScreen.Y - 2, onScreen.Y + 2);
        }
        // There is one arrow for each frame, and a single call switches them all on.
        Assert.Equal(Market.Level.pictureLinks.Count, Market.Screen.picturesArrows.Count);
        Market.Screen.SetArrowsPictures(true);
        market.Game.Step();
        Assert.All(Market.Screen.picturesArrows, a => Assert.True(a.active));
    }
}
