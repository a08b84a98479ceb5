/*
 * Plays the drawing panel through a running game: the tests press named buttons, drag over the
 * picture and send keys, step the frames, then read the canvas, its layers and its buttons. Most
 * start from a helper that loads the first level and waits for the painter to reach the easel and
 * the panel to open. Input is queued and takes effect as frames run, so steps stand between an
 * action and its check. Image positions are turned into screen points by a fixed offset, which
 * holds for the default screen size with the picture unzoomed. Exact pixel comparisons guard undo,
 * redo, saving and the replay of a painting's record.
 */
using Atelier.Game.Widgets;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Scenes;

namespace Atelier.Game.Tests.Painting;

/// <summary>The drawing panel of the first level, played through the level screen as the player does.</summary>
public sealed class DrawingPanelTests
{
    /// <summary>The first level, started directly, with its drawing panel open.</summary>
    static GameDriver OpenPanel()
    {
        // Starting in the level skips the menus. A few frames run first so that the level is set
        // up before its button is pressed.
        var game = new GameDriver(startScene: "Lev_1");
        game.Step(3);
        Paint(game);
        return game;
    }

    /// <summary>The gallery screen's paint button: the painter walks to the easel and the panel opens there.</summary>
    static void Paint(GameDriver game)
    {
        game.Press("Button_Paint");
        // The panel opens only after the walk, so the wait is bounded in frames, not a fixed
        // number of steps.
        Assert.True(game.Host.StepUntil(() => Panel.active, 1500), "the drawing panel never opened");
    }

    /// <summary>
    /// The panel and the canvas are looked up on each use, so after a reload or a second game they
    /// refer to the current instance, not to one that is gone.
    /// </summary>
    static Fade Panel => DrawingCanvas.Instance!.canvas!.GetComponent<Fade>()!;

    static DrawingCanvas Canvas => DrawingCanvas.Instance!;

    /// <summary>
    /// Single throws when no layer or more than one has the name, so a duplicate layer for a tool
    /// fails here.
    /// </summary>
    static DrawingLayer Layer(string tool) => Canvas.drawingLayers.Single(l => l.toolname == tool);

    /// <summary>The screen point over an image position: the area starts at (250, 40) and shows one image pixel per unit.</summary>
    static Vector2 ScreenOf(Vector2 image) => DrawingPanel.AreaLowerLeft + image;

    static void Stroke(GameDriver game, Vector2 from, Vector2 to, int frames = 10) => game.Host.Drag(ScreenOf(from), ScreenOf(to), frames);

    static void ChooseTool(GameDriver game, string tool)
    {
        game.Press("Drawing Panel", "Button_Tool");
        game.Press("Tool Chooser", "Tool " + tool);
    }

    /// <summary>
    /// The threshold is far below half alpha, so even faint traces of paint are counted.
    /// </summary>
    static int Painted(DrawingLayer layer) => layer.CountPixelsAbove(0.02f);

    [Fact]
    public void The_panel_opens_from_the_gallery_with_a_full_HD_layer_for_every_tool()
    {
        using var game = OpenPanel();

        // The area has the frames' shape and one image pixel per pixel of the full-HD screen.
        Assert.Equal((1380, 950), Canvas.textureSize);
        // The comparison covers the order as well: the layers stand in the order of the tool list.
        Assert.Equal(ToolStamps.Tools, Canvas.drawingLayers.Select(l => l.toolname));
        Assert.All(Canvas.drawingLayers, l => Assert.Equal((1380, 950), (l.targetTexture!.width, l.targetTexture.height)));
        Assert.Equal(Vector2.Zero, Canvas.ScreenToTexture(new Vector2(250, 40)));
        // The screen point (1630, 990) less the area's corner (250, 40) is (1380, 950), the
        // image's upper right corner.
        Assert.Equal(new Vector2(1380, 950), Canvas.ScreenToTexture(new Vector2(1920 - 290, 1080 - 90)));
        // Twelve and more colours with blot shapes, then the eraser, all in the screen's palette list.
        var screen = InterfaceController.Instance!;
        Assert.True(screen.colors.Count >= 13);
        // The eraser is the last entry and is left out of the check for blot shapes.
        Assert.All(screen.colors.SkipLast(1), c => Assert.NotEmpty(c.paletteRandom));
        Assert.Equal("Eraser", screen.colors[^1].name);
        Assert.False(Canvas.saveButton!.interactable);
        Assert.False(Canvas.undoButton!.interactable);
        // The opaque panel hides the room, which is not drawn meanwhile.
        Assert.Null(Camera.main);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_picture_keeps_the_frames_shape_in_a_window_of_another_shape(int width, int height)
    {
        using var game = new GameDriver(startScene: "Lev_1");
        // The old controller is kept so that the wait below can tell when the reloaded level has
        // replaced it.
        var first = LevelController.Instance;
        // The size is set before the reload, so that the panel is built for this window and not
        // merely stretched into it.
        Atelier.Engine.Screen.SetSize(width, height);
        SceneManager.LoadSceneAsync("Lev_1");
        Assert.True(game.Host.StepUntil(() => LevelController.Instance != first, 10));
        game.Step(3);
        Paint(game);

        const float frameShape = 1380f / 950f;
        Assert.Equal(frameShape, Canvas.textureSize.x / (float)Canvas.textureSize.y, 2);
        // The window changes twice after the picture was made, so the area has to keep its shape
        // while the image keeps its size.
        foreach (var (w, h) in new[] { (1920, 1080), (width, height) })
        {
            Atelier.Engine.Screen.SetSize(w, h);
            game.Step(2);
            var area = ((Atelier.Engine.UI.RectTransform)Canvas.transform).GetWorldRect();
            Assert.Equal(frameShape, area.width / area.height, 2);
            // A touch at the area's corners reaches the image's corners.
            Canvas.UpdateCanvasRatio();
            var low = Canvas.ScreenToTexture(area.min);
            var high = Canvas.ScreenToTexture(area.max);
            Assert.True(Vector2.Distance(low, Vector2.Zero) < 1.5f, $"at {w}x{h} the lower left corner maps to {low}");
            Assert.True(Vector2.Distance(high, new Vector2(Canvas.textureSize.x, Canvas.textureSize.y)) < 1.5f, $"at {w}x{h} the upper right corner maps to {high}");
        }
    }

    [Fact]
    public void A_chosen_tool_and_colour_paint_a_drag_on_that_tool_layer_only()
    {
        using var game = OpenPanel();
        ChooseTool(game, "marker");
        Assert.False(Canvas.brushesFade!.active);
        Assert.Same(ToolStamps.Icon("marker"), Canvas.brushesImage!.sprite);
        // Button names count from 1 and the palette from 0, so "Colour 4" is entry 3.
        game.Press("Drawing Panel", "Palette", "Colour 4");
        var red = DrawingPanel.Palette[3];

        // The end at x 1500 lies outside the image, which is 1380 wide, so the stroke also runs
        // over the right edge.
        Stroke(game, new Vector2(300, 500), new Vector2(1500, 500));

        var marker = Layer("marker");
        var painted = marker.targetTexture!.GetPixel(900, 500);
        // Red is compared as a byte, which leaves out the small float differences of blending.
        Assert.Equal(((Color32)red).r, ((Color32)painted).r);
        Assert.True(painted.a > 0.8f);
        Assert.False(marker.isClear);
        Assert.All(Canvas.drawingLayers.Where(l => l != marker), l => Assert.True(l.isClear));
        // Only the layer with paint on it is drawn over the canvas.
        Assert.Equal(["marker"], Canvas.drawingLayers.Where(l => l.targetRawImage!.enabled).Select(l => l.toolname));
        Assert.True(Canvas.saveButton!.interactable);
        Assert.True(Canvas.undoButton!.interactable);
    }

    [Fact]
    public void The_eraser_rubs_out_a_solid_round_path_through_a_fan_stroke_and_a_colour_brings_the_fan_back()
    {
        using var game = OpenPanel();
        ChooseTool(game, "fan");
        game.Press("Drawing Panel", "Palette", "Colour 1");
        // The stamp's pixels are copied now, because the eraser changes the brush's stamp before
        // they are compared.
        var fanPixels = Canvas.drawingBrush.texture!.PixelArray.ToArray();
        Stroke(game, new Vector2(300, 500), new Vector2(1500, 500));
        var fan = Layer("fan");
        Assert.True(Painted(fan) > 0);

        game.Press("Drawing Panel", "Eraser");
        // Half of the brush size is its radius. The loops check only half of that to either side
        // of the path, where a solid round stamp must leave nothing, and avoid its rim.
        var half = Canvas.drawingBrush.size / 2;
        Stroke(game, new Vector2(900, 100), new Vector2(900, 900));

        // The fan's own stamp is a spread of thin bristles and would leave paint between them.
        for (var y = 100; y <= 900; y++)
            for (var x = 900 - half / 2; x <= 900 + half / 2; x++)
                Assert.True(fan.texturePixels.GetColor(x, y).a == 0f, $"paint left at ({x}, {y})");
        Assert.True(Painted(fan) > 0, "the rest of the stroke stays");

        game.Press("Drawing Panel", "Palette", "Colour 1");
        // The contents are compared, not the texture object: it matters only that the fan's
        // pattern is back in the brush.
        Assert.Equal(fanPixels, Canvas.drawingBrush.texture!.PixelArray);
    }

    [Fact]
    public void Each_tool_shows_its_fashion_and_its_tip_names_it()
    {
        using var game = OpenPanel();
        // The first list is in fashion and the second out of it. Tools in neither stay at 0.
        Gallery.Market.Fashion(["pencil"], ["fan"]);
        game.Press("Drawing Panel", "Button_Tool");
        game.Step(2);
        ToolHint Hint(string tool) => GameDriver.Find("Tool Chooser", "Tool " + tool).GetComponent<ToolHint>()!;
        // The expected values follow the order of the tool list, with the pencil second and the
        // fan last.
        Assert.Equal([0, 1, 0, 0, -1], ToolStamps.Tools.Select(t => Hint(t).fashion));
        Assert.True(Hint("pencil").badge!.gameObject.activeSelf);
        Assert.False(Hint("brush").badge!.gameObject.activeSelf);

        var fan = GameDriver.Centre(GameDriver.Find("Tool Chooser", "Tool fan").GetComponent<Atelier.Engine.UI.RectTransform>()!);
        // The pointer rests on the fan without a press, and the wait allows for the tip's delay.
        game.Host.Input.Queue(fan, false);
        Assert.True(game.Host.StepUntil(() => Tooltip.shown == Hint("fan").tooltip, 200), "no tip over the fan");
        Assert.Equal("Fan brush — out of fashion (5)", Tooltip.shown!.Caption);

        // The fashion changes while the chooser is open: the badges and tips follow.
        Gallery.Market.Fashion(["fan"], []);
        // One frame lets the hints pick up the new market. The pencil is in neither list now, so
        // its badge has to go.
        game.Step();
        Assert.Equal(1, Hint("fan").fashion);
        Assert.Equal("Fan brush — in fashion (5)", Hint("fan").tooltip!.Caption);
        Assert.Equal("Pencil (2)", Hint("pencil").tooltip!.Caption);
        Assert.False(Hint("pencil").badge!.gameObject.activeSelf);
        // The current tool's button follows the tool in hand.
        var current = GameDriver.Find("Drawing Panel", "Button_Tool").GetComponent<ToolHint>()!;
        // The tool in hand is still in neither list. Only choosing the fan changes this button's
        // badge.
        Assert.Equal(0, current.fashion);
        game.Press("Tool Chooser", "Tool fan");
        game.Step();
        Assert.Equal(1, current.fashion);
        Assert.True(current.badge!.gameObject.activeSelf);
    }

    [Fact]
    public void A_press_on_the_picture_in_the_frame_after_a_colour_click_stamps_in_that_colour()
    {
        using var game = OpenPanel();
        game.Step(); // the palette is laid out
        var colour = GameDriver.Centre(GameDriver.Find("Drawing Panel", "Palette", "Colour 3").GetComponent<Atelier.Engine.UI.RectTransform>()!);
        var spot = new Vector2(700, 400);
        var input = game.Host.Input;
        // Each queued entry is one frame of input, so the press on the picture comes directly
        // after the release on the colour. The fifth step gives a frame beyond the four.
        input.Queue(colour, true);
        input.Queue(colour, false);
        input.Queue(ScreenOf(spot), true);
        input.Queue(ScreenOf(spot), false);
        game.Step(5);

        // The layer is the one of the tool in hand, and "Colour 3" is entry 2 of the palette.
        var painted = Layer(Canvas.drawingBrush.toolname).targetTexture!.GetPixel((int)spot.X, (int)spot.Y);
        Assert.Equal(((Color32)DrawingPanel.Palette[2]).r, ((Color32)painted).r);
        Assert.True(painted.a > 0.5f, $"the first press left {painted}");
    }

    [Fact]
    public void The_undo_button_and_the_z_key_take_back_one_stroke_each()
    {
        using var game = OpenPanel();
        // The two strokes lie at different heights, so that one pixel on each tells which of them
        // an undo took.
        Stroke(game, new Vector2(300, 300), new Vector2(1500, 300));
        Stroke(game, new Vector2(300, 800), new Vector2(1500, 800));
        var brush = Layer("brush");

        game.Press("Drawing Panel", "Button_Undo");
        Assert.Equal(1, Canvas.history);
        Assert.True(brush.texturePixels.GetColor(900, 300).a > 0.5f);
        Assert.Equal(0f, brush.texturePixels.GetColor(900, 800).a);

        // This undo uses the key alone, without a modifier.
        game.Host.Input.Key(KeyCode.Z);
        game.Step();
        Assert.Equal(0, Canvas.history);
        Assert.Equal(0, Painted(brush));
        Assert.False(Canvas.undoButton!.interactable);
        Assert.False(Canvas.saveButton!.interactable);
    }

    [Fact]
    public void Redo_brings_back_what_undo_took_by_button_and_both_keys_and_a_new_stroke_drops_it()
    {
        using var game = OpenPanel();
        Stroke(game, new Vector2(300, 300), new Vector2(1500, 300));
        Stroke(game, new Vector2(300, 800), new Vector2(1500, 800));
        var brush = Layer("brush");
        // A copy of the finished picture, against which each complete redo is compared exactly.
        var painted = brush.texturePixels.CopyPixels();
        Assert.False(Canvas.redoButton!.interactable);

        game.Press("Drawing Panel", "Button_Undo");
        game.Press("Drawing Panel", "Button_Undo");
        Assert.Equal(0, Painted(brush));
        Assert.True(Canvas.redoButton.interactable);

        game.Press("Drawing Panel", "Button_Redo");
        Assert.Equal(1, Canvas.history);
        Assert.True(brush.texturePixels.GetColor(900, 300).a > 0.5f);
        Assert.Equal(0f, brush.texturePixels.GetColor(900, 800).a);
        // Ctrl+Y and Ctrl+Shift+Z redo; Z alone would undo.
        game.Host.Input.Queue(game.Host.Input.Position, false, f =>
        {
            // The modifiers are given as held and the letter as pressed in this frame, which is
            // how a key combination differs from single key strokes.
            f.KeysHeld.Add(KeyCode.LeftControl);
            f.KeysHeld.Add(KeyCode.LeftShift);
            f.KeysPressed.Add(KeyCode.Z);
        });
        game.Step();
        Assert.Equal(2, Canvas.history);
        Assert.Equal(painted, brush.texturePixels.CopyPixels());
        Assert.False(Canvas.redoButton.interactable);
        // Z alone takes the second stroke back, so that Ctrl+Y has something to redo.
        game.Host.Input.Key(KeyCode.Z);
        game.Step();
        game.Host.Input.Queue(game.Host.Input.Position, false, f =>
        {
            f.KeysHeld.Add(KeyCode.RightControl);
            f.KeysPressed.Add(KeyCode.Y);
        });
        game.Step();
        Assert.Equal(painted, brush.texturePixels.CopyPixels());

        // After an undo, a new stroke starts a new course: nothing is left to redo.
        game.Press("Drawing Panel", "Button_Undo");
        Stroke(game, new Vector2(300, 600), new Vector2(600, 600));
        Assert.False(Canvas.redoButton.interactable);
        var steps = Canvas.history;
        // The call goes past the disabled button, to show that Redo itself does nothing when no
        // step is left.
        Canvas.Redo();
        Assert.Equal(steps, Canvas.history);
        Assert.Equal(0f, brush.texturePixels.GetColor(900, 800).a);
    }

    [Fact]
    public void Redo_of_a_clear_clears_the_picture_again_and_its_undo_brings_the_picture_back()
    {
        using var game = OpenPanel();
        Stroke(game, new Vector2(300, 300), new Vector2(1500, 300));
        Stroke(game, new Vector2(300, 800), new Vector2(1500, 800));
        var before = Layer("brush").texturePixels.CopyPixels();
        // The direct call clears without the question that the button asks.
        Canvas.ClearPicture();
        game.Press("Drawing Panel", "Button_Undo");
        Assert.False(Canvas.IsPictureClear());

        game.Press("Drawing Panel", "Button_Redo");
        Assert.True(Canvas.IsPictureClear());
        Assert.Equal(0, Painted(Layer("brush")));
        Assert.False(Canvas.saveButton!.interactable);
        // The whole colour is compared, since a cleared pixel must be transparent white and not
        // just transparent.
        Assert.Equal(DrawingLayer.CleanColor, Layer("brush").texturePixels.GetColor(900, 800));

        // Undo and redo are repeated around the clear, so that a redone clear has to be undoable
        // just like the first one.
        game.Press("Drawing Panel", "Button_Undo");
        game.Press("Drawing Panel", "Button_Redo");
        game.Press("Drawing Panel", "Button_Undo");
        // Back before the last stroke, as the undo of the clear brought it the first time.
        Assert.True(Layer("brush").texturePixels.GetColor(900, 300).a > 0.5f);
        Assert.Equal(0f, Layer("brush").texturePixels.GetColor(900, 800).a);
        // This undo goes past the clear to the empty picture; the two redos bring back the first
        // stroke and then the clear, and the last undo leaves the first stroke alone.
        game.Press("Drawing Panel", "Button_Undo");
        game.Press("Drawing Panel", "Button_Redo");
        game.Press("Drawing Panel", "Button_Redo");
        game.Press("Drawing Panel", "Button_Undo");
        Assert.Equal(0f, Layer("brush").texturePixels.GetColor(900, 800).a);
        // The clear adds no step of its own, so undoing it also loses the second stroke, and the
        // picture differs from the one before the clear.
        Assert.NotEqual(before, Layer("brush").texturePixels.CopyPixels());
    }

    [Fact]
    public void Zoomed_in_around_the_pointer_a_stroke_lands_under_the_pointer_and_pans_and_fits_back()
    {
        using var game = OpenPanel();
        var zoom = Canvas.zoom!;
        var pointer = ScreenOf(new Vector2(400, 300));
        // Ctrl with the wheel zooms (three notches double); the wheel alone still sizes the brush.
        var size = Canvas.sizeSlider!.value;
        game.Host.Input.Queue(pointer, false, f =>
        {
            f.KeysHeld.Add(KeyCode.LeftControl);
            // Three notches double the zoom, so six give 2 times 2, or four.
            f.Wheel = 6;
        });
        game.Step();
        Assert.Equal(4f, zoom.zoom, 3);
        Assert.Equal(size, Canvas.sizeSlider.value);
        var uv = zoom.uvRect;
        // All layers must show the same part of the picture, or their paint would slide apart.
        Assert.All(Canvas.drawingLayers, l => Assert.Equal(uv, l.targetRawImage!.uvRect));

        // A tap under the pointer stamps the picture's point that was there before the zoom; 40
        // screen units to the right are 10 pixels of the picture at four times.
        game.Host.Click(pointer);
        game.Host.Click(pointer + new Vector2(40, 0));
        var brush = Layer("brush");
        Assert.True(brush.texturePixels.GetColor(400, 300).a > 0.5f);
        Assert.True(brush.texturePixels.GetColor(410, 300).a > 0.5f);
        // Pixel 440 is where the second tap would land if the 40 screen units were not divided by
        // the zoom.
        Assert.Equal(0f, brush.texturePixels.GetColor(440, 300).a);
        Assert.Equal((1380, 950), Canvas.textureSize);
        // The ring shows the brush at its size on screen.
        game.Host.Input.Queue(pointer, false);
        game.Step();
        Assert.True(zoom.outline!.enabled);
        Assert.Equal(Canvas.drawingBrush.size * 4f, zoom.outline.rectTransform.sizeDelta.X, 1);

        // The middle button drags the picture along; Space with the left button too, without painting.
        game.Host.Input.Middle(pointer, true);
        game.Host.Input.Middle(pointer + new Vector2(80, 0), true);
        game.Host.Input.Middle(pointer + new Vector2(80, 0), false);
        game.Step(3);
        // Dragging 80 units at four times moves the picture by 20 pixels, or 20 / 1380 of its
        // width. The shown part moves left as the picture goes right.
        Assert.Equal(uv.x - 80f / 4 / 1380, zoom.uvRect.x, 4);
        var painted = Painted(brush);
        var spaceHeld = (Action<InputFrame>)(f => f.KeysHeld.Add(KeyCode.Space));
        // Space is held in every frame of the drag, the release included. The drag goes 80 units
        // left and so cancels the one before.
        game.Host.Input.Queue(pointer, true, spaceHeld);
        game.Host.Input.Queue(pointer - new Vector2(80, 0), true, spaceHeld);
        game.Host.Input.Queue(pointer - new Vector2(80, 0), false, spaceHeld);
        game.Step(4);
        Assert.Equal(uv.x, zoom.uvRect.x, 4);
        Assert.Equal(painted, Painted(brush));

        // 0 fits the whole picture again, as does a double click of the middle button.
        game.Host.Input.Key(KeyCode.Alpha0);
        game.Step();
        Assert.Equal(new Rect(0, 0, 1, 1), zoom.uvRect);
        // The zoom has to differ from 1 first, or the double click would have nothing to undo.
        zoom.ZoomBy(3, pointer);
        game.Host.Input.Middle(pointer, true);
        game.Host.Input.Middle(pointer, false);
        game.Host.Input.Middle(pointer, true);
        game.Host.Input.Middle(pointer, false);
        game.Step(5);
        Assert.Equal(1f, zoom.zoom);
        // Never past eight times, never smaller than fitted.
        for (var k = 0; k < 12; k++) zoom.ZoomByKey(1);
        Assert.Equal(CanvasZoom.MaxZoom, zoom.zoom);
        for (var k = 0; k < 12; k++) zoom.ZoomByKey(-1);
        Assert.Equal(1f, zoom.zoom);
    }

    [Fact]
    public void A_mixed_colour_by_its_hex_code_paints_and_joins_the_recent_colours_which_the_next_run_keeps()
    {
        using var game = OpenPanel();
        var own = Canvas.ownColours!;
        game.Press("Drawing Panel", "Button_Picker");
        Assert.True(own.pickerFade!.active);
        // A typing mistake changes nothing; a whole code sets the picker.
        own.hexField!.text = "#3366zz";
        Assert.Equal("#000000", OwnColours.ToHex(own.pickerColour));
        own.hexField.text = "#3366CC";
        Assert.Equal("#3366CC", OwnColours.ToHex(own.pickerColour));
        game.Press("Colour Picker", "Button_Use");
        Assert.False(own.pickerFade.active);
        Stroke(game, new Vector2(300, 300), new Vector2(700, 300));
        // Alpha is set to 255 after the conversion to bytes, so that only the colour is compared
        // and not the stroke's opacity.
        Assert.Equal(new Color32(0x33, 0x66, 0xCC, 255), (Color32)Layer("brush").texturePixels.GetColor(500, 300) with { a = 255 });

        // The palette's colours count too, newest first, each once, eight at most.
        game.Press("Drawing Panel", "Colour 3");
        Stroke(game, new Vector2(300, 500), new Vector2(700, 500));
        // A colour joins the list by painting with it, so the later one, from the palette, stands
        // first.
        Assert.Equal(["#C62E2E", "#3366CC"], own.recent.Select(OwnColours.ToHex));
        for (var k = 0; k < 10; k++)
        {
            own.Take(OwnColours.FromHsv(k / 10f, 0.8f, 0.8f));
            // Each colour is used for one click at its own spot. Ten new colours after two earlier
            // ones make twelve, of which the list keeps the newest eight.
            game.Host.Click(ScreenOf(new Vector2(100 + k * 30, 700)));
        }
        Assert.Equal(OwnColours.RecentCount, own.recent.Count);
        // The last hue taken is 9 / 10, so it has to be at the front.
        Assert.Equal(OwnColours.ToHex(OwnColours.FromHsv(0.9f, 0.8f, 0.8f)), OwnColours.ToHex(own.recent[0]));
        Assert.All(own.recentSwatches, s => Assert.True(s.gameObject.activeSelf));
        var stored = PlayerPrefs.GetString(OwnColours.RecentKey, "");
        Assert.Equal(8, stored.Split(',').Length);

        // A recent swatch paints with its colour.
        game.Press("Drawing Panel", "Recent 3");
        Assert.Equal(OwnColours.ToHex(own.recent[2]), OwnColours.ToHex(Canvas.drawColor));

        // A hand-edited list keeps what it can read.
        PlayerPrefs.SetString(OwnColours.RecentKey, "#112233,purple,,#ABC,#112233");
        // The second game opens on the same data folder, so it reads the list just stored.
        using var again = new GameDriver(startScene: "Lev_1", dataFolder: game.Host.DataFolder);
        again.Step(3);
        Paint(again);
        Assert.Equal(["#112233", "#AABBCC"], Canvas.ownColours!.recent.Select(OwnColours.ToHex));
    }

    [Fact]
    public void The_eyedropper_and_alt_click_take_the_colour_of_the_picture_as_shown_without_painting()
    {
        using var game = OpenPanel();
        // The palette is laid out in the panel's first frames.
        game.Step(3);
        game.Press("Drawing Panel", "Colour 8");
        Stroke(game, new Vector2(300, 300), new Vector2(700, 300));
        // Another colour is taken in hand, so that the eyedropper must really change it to pass.
        game.Press("Drawing Panel", "Colour 1");
        var painted = Painted(Layer("brush"));
        // These bytes are the same colour as the code expected from the eyedropper below.
        Assert.Equal(new Color32(0x3F, 0xA7, 0xD6, 255), Layer("brush").targetTexture!.GetPixel32(500, 300));

        game.Press("Drawing Panel", "Button_Eyedropper");
        Assert.True(Canvas.ownColours!.eyedropperArmed);
        game.Host.Click(ScreenOf(new Vector2(500, 300)));
        // The eyedropper serves one click and then lets go, so the next press paints again.
        Assert.False(Canvas.ownColours.eyedropperArmed);
        Assert.Equal("#3FA7D6", OwnColours.ToHex(Canvas.drawColor));
        Assert.Equal(painted, Painted(Layer("brush")));

        // Alt with a click on the bare canvas takes the white it shows.
        var alt = (Action<InputFrame>)(f => f.KeysHeld.Add(KeyCode.LeftAlt));
        game.Host.Input.Queue(ScreenOf(new Vector2(500, 700)), true, alt);
        // The pointer moves while Alt is held, so a stroke started by mistake would raise the
        // painted count.
        game.Host.Input.Queue(ScreenOf(new Vector2(520, 700)), true, alt);
        game.Host.Input.Queue(ScreenOf(new Vector2(520, 700)), false, alt);
        game.Step(3);
        Assert.Equal("#FFFFFF", OwnColours.ToHex(Canvas.drawColor));
        Assert.Equal(painted, Painted(Layer("brush")));
    }

    /// <summary>Every layer of a replayed record against the canvas's: images and mirrors bit for bit.</summary>
    static void AssertReplays(PaintingRecord record)
    {
        // The record goes through its bytes and back first, so the replay depends only on what is
        // stored. A failed read raises its error text.
        var again = PaintingRecord.FromBytes(record.ToBytes(), out var error) ?? throw new Xunit.Sdk.XunitException(error);
        var board = again.Replay(DrawingCanvas.StampOf);
        foreach (var layer in Canvas.drawingLayers)
        {
            var replayed = board.GetLayer(layer.toolname)!;
            Assert.True(layer.targetTexture!.PixelArray.AsSpan().SequenceEqual(replayed.targetTexture!.PixelArray), $"{layer.toolname}: the replayed image differs");
            // Equal images are not enough: the mirrors hold alpha above 1, which later strokes and
            // erasing would build on.
            Assert.Equal(layer.texturePixels.CopyPixels(), replayed.texturePixels.CopyPixels());
        }
    }

    [Fact]
    public void The_record_of_a_picture_replays_to_it_pixel_for_pixel_through_spray_erasing_clears_undo_redo_and_own_colours()
    {
        using var game = OpenPanel();
        game.Step(3);
        // The record is fetched once, before anything is painted, and the same object is read
        // after each stage.
        var record = Canvas.board.record!;
        game.Press("Drawing Panel", "Colour 3");
        Stroke(game, new Vector2(200, 200), new Vector2(900, 400));
        // A clear, then more: only what follows it shows.
        Canvas.ClearPicture();
        Stroke(game, new Vector2(300, 300), new Vector2(1200, 300));
        ChooseTool(game, "spray");
        Canvas.ownColours!.Take(Color.FromHtml("#3366CC"));
        // Frames of uneven length, as a slow machine has them: the spray builds up by the frame time.
        foreach (var dt in new[] { 0.02f, 0.07f, 0.033f })
        {
            // The press and the release are separate frames with a different advance of time
            // between them, so a replay that assumed a constant frame time would not match.
            game.Host.Input.Queue(ScreenOf(new Vector2(500, 320)), true);
            game.Step();
            game.Host.Advance(dt);
            game.Host.Input.Queue(ScreenOf(new Vector2(700, 340)), false);
            game.Step();
        }
        ChooseTool(game, "fan");
        game.Press("Drawing Panel", "Colour 6");
        Stroke(game, new Vector2(600, 100), new Vector2(650, 800));
        game.Press("Drawing Panel", "Eraser");
        Stroke(game, new Vector2(100, 310), new Vector2(1300, 310));
        // The undos take the eraser stroke and then the fan stroke; the redo brings back only the
        // fan, so the record must leave out the erasing.
        game.Press("Drawing Panel", "Button_Undo");
        game.Press("Drawing Panel", "Button_Undo");
        game.Press("Drawing Panel", "Button_Redo");
        AssertReplays(record);
        // An undone stroke is not in the picture, nor in the record; a stroke after the undo is.
        game.Press("Drawing Panel", "Colour 9");
        Stroke(game, new Vector2(800, 900), new Vector2(800, 100));
        // The undo after this clear returns to the state before the last stroke, so neither the
        // clear nor the stroke in "Colour 9" may show in the replay.
        Canvas.ClearPicture();
        game.Press("Drawing Panel", "Button_Undo");
        AssertReplays(record);

        // A few hundred ordinary strokes keep to a tenth of the picture's PNG.
        var random = new Random(3);
        // Strokes of up to 200 by 150 pixels start near the edges too, so some leave the image.
        // The fixed seed keeps the sizes measured below repeatable.
        for (var k = 0; k < 300; k++)
        {
            var from = new Vector2(random.Next(50, 1330), random.Next(50, 900));
            Stroke(game, from, from + new Vector2(random.Next(-200, 200), random.Next(-150, 150)), 6);
        }
        // The layers are merged into one picture first, so the record is measured against a single
        // PNG and not against one for each tool.
        var png = PictureExport.Flatten(Canvas.drawingLayers.Select(l => l.targetTexture), 1380, 950).EncodeToPNG().Length;
        var kept = record.ToBytes().Length;
        Assert.True(kept * 10 <= png, $"the record of 300 strokes keeps {kept} bytes, the PNG {png}");
        // The long record must still replay exactly; a small size won by dropping detail would
        // fail here.
        AssertReplays(record);
    }

    [Fact]
    public void Clear_asks_first_and_empties_the_picture_only_when_confirmed()
    {
        using var game = OpenPanel();
        Stroke(game, new Vector2(300, 300), new Vector2(1500, 300));
        Stroke(game, new Vector2(300, 800), new Vector2(1500, 800));

        game.Press("Drawing Panel", "Button_Clear");
        var dialog = DialogWindow.Instance!;
        Assert.True(dialog.fade!.active);
        Assert.Equal("Are you sure?", dialog.description!.text);
        Assert.False(Canvas.IsPictureClear());
        // Cancel must close the question and leave the picture as it was.
        game.Press("Dialog", "Button_Cancel");
        Assert.False(dialog.fade.active);
        Assert.False(Canvas.IsPictureClear());

        game.Press("Drawing Panel", "Button_Clear");
        game.Press("Dialog", "Button_Confirm");
        Assert.False(dialog.fade.active);
        Assert.True(Canvas.IsPictureClear());
        Assert.False(Canvas.saveButton!.interactable);
        // The history stays: undo brings back the picture as it was before the last stroke.
        Assert.Equal(2, Canvas.history);
        game.Press("Drawing Panel", "Button_Undo");
        Assert.True(Layer("brush").texturePixels.GetColor(900, 300).a > 0.5f);
        Assert.Equal(0f, Layer("brush").texturePixels.GetColor(900, 800).a);

        // The question is the player's language's.
        Atelier.Engine.Localization.LocalizationManager.CurrentLanguage = "de";
        game.Press("Drawing Panel", "Button_Clear");
        // The text is read after the question has been opened again, so it is looked up at each
        // opening.
        Assert.Equal("Bist du sicher?", dialog.description.text);
    }

    [Fact]
    public void Save_puts_the_picture_on_the_easel_closes_the_panel_and_empties_the_history()
    {
        using var game = OpenPanel();
        ChooseTool(game, "fan");
        Stroke(game, new Vector2(300, 300), new Vector2(1500, 700));
        var easel = LevelController.Instance!.mainPictureLink!;
        // The easel starts without a picture, so what it holds later can only come from the save.
        Assert.False(easel.HaveTexture());

        game.Press("Drawing Panel", "Button_Save");

        Assert.False(Panel.active);
        Assert.False(Canvas.gameObject.activeInHierarchy);
        Assert.NotNull(Camera.main);
        Assert.Equal(0, Canvas.history);
        Assert.True(easel.HaveTexture());
        Assert.True(easel.HaveTexture("fan"));
        Assert.False(easel.HaveTexture("brush"));
        var shown = easel.GetTexture("fan")!;
        // The easel gets its own copy with equal pixels, so painting on the layer afterwards
        // cannot change the picture on show.
        Assert.NotSame(Layer("fan").targetTexture, shown);
        Assert.Equal(Layer("fan").targetTexture!.GetPixels32(), shown.GetPixels32());
        Assert.True(easel.pictureLayerHorizontalParent!.gameObject.activeInHierarchy);
        // A layer is made for both orientations of the frame, but only for the tool that has paint
        // on it.
        Assert.Equal(["fan_vertical", "fan_horizontal"], easel.pictureLayers.Keys);

        // Open again: the picture is still there, but there is nothing to undo.
        Paint(game);
        // Saving emptied the history but not the layers, so the picture can be saved again at once
        // but not undone.
        Assert.False(Canvas.undoButton!.interactable);
        Assert.True(Canvas.saveButton!.interactable);
    }

    [Fact]
    public void Every_tool_paints_its_own_pattern()
    {
        using var game = OpenPanel();
        var patterns = new Dictionary<string, bool[]>();
        foreach (var tool in ToolStamps.Tools)
        {
            ChooseTool(game, tool);
            Stroke(game, new Vector2(400, 540), new Vector2(1400, 540), 20);
            var layer = Layer(tool);
            Assert.True(Painted(layer) > 500, $"{tool} painted {Painted(layer)} pixels");
            // What the stroke left across its middle, pixel by pixel.
            var pattern = new bool[160 * 120];
            for (var y = 0; y < 120; y++)
                for (var x = 0; x < 160; x++)
                    pattern[y * 160 + x] = layer.texturePixels.GetColor(820 + x, 480 + y).a > 0.3f;
            patterns[tool] = pattern;
            // Clearing after each tool gives the next one an empty picture.
            game.Press("Drawing Panel", "Button_Clear");
            game.Press("Dialog", "Button_Confirm");
        }
        foreach (var a in ToolStamps.Tools)
        {
            // The ordinal comparison takes each pair once and never a tool with itself: five tools
            // make ten pairs.
            foreach (var b in ToolStamps.Tools.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                var differing = patterns[a].Zip(patterns[b]).Count(p => p.First != p.Second);
                // The window has 19200 pixels, so two tools must differ in more than about 4 % of
                // it.
                Assert.True(differing > 800, $"{a} and {b} differ in only {differing} pixels");
            }
        }
    }

    [Fact]
    public void The_easel_and_every_wall_frame_are_the_level_pictures_with_later_layers_nearer_the_viewer()
    {
        using var game = new GameDriver(startScene: "Lev_1");
        game.Step(3);
        var level = LevelController.Instance!;
        var frames = EngineObject.FindObjectsOfType<Transform>().Where(t => t.name.StartsWith("Picture Frame", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(frames);
        // Each frame on the wall has one picture link, while the easel's is held apart as the main
        // picture.
        Assert.Equal(frames.Count, level.pictureLinks.Count);
        Assert.All(level.pictureLinks, p => Assert.True(p.createButton));
        Assert.NotNull(level.mainPictureLink);

        var picture = level.pictureLinks[0];
        var clean = DrawingCanvas.Instance!.cleanTexture;
        // The order of creation decides the depth: the second layer must lie in front of the
        // first, and both in front of the linen.
        var first = picture.GetOrCreateRenderer("brush_horizontal");
        var second = picture.GetOrCreateRenderer("spray_horizontal");
        var camera = Camera.main!.transform.position;
        var linen = picture.pictureEmpty!.transform.position;
        // Distance from the camera stands for depth here. If two layers lay at the same depth, the
        // order in which they cover each other would be uncertain.
        Assert.True(Vector3.Distance(camera, second.transform.position) < Vector3.Distance(camera, first.transform.position));
        Assert.True(Vector3.Distance(camera, first.transform.position) < Vector3.Distance(camera, linen));
        // The layers face the room as the blank canvas does.
        Assert.True(Vector3.Dot(first.transform.forward, picture.pictureEmpty.transform.forward) > 0.99f);
        // The layer's object is named after the frame and the layer key, which keeps the layers of
        // different frames apart.
        Assert.Equal(picture.gameObject.name + "_brush_horizontal", first.gameObject.name);
        _ = clean;
    }
}
