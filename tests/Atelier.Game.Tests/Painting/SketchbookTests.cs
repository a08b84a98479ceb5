/*
 * Drives the Drawing panel in a running game, through its badge, buttons and pointer input or by
 * calling Dab directly, and reads the resulting pixels from its texture. Opening gives a clean
 * image and dims the room light; pinning up hands the image to the SketchSheet and gives the light
 * back. The last test carries the pinned sketch through a save and a continue. The static
 * accessors look up the live objects on each use, so they hold only while a game with that scene
 * is running.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Art;
using Atelier.Game.Painting;
using Atelier.Game.Scenes;
using Atelier.Game.Tests.Persistence;
using Atelier.Game.Widgets;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Painting;

/// <summary>The sketchbook of the first level, opened from its badge on the gallery screen as the player does.</summary>
public sealed class SketchbookTests
{
    /// <summary>
    /// The panel's object is inactive before it opens and after it closes, so a search limited to
    /// active objects would miss it.
    /// </summary>
    static Drawing Sketch => EngineObject.FindObjectOfType<Drawing>(includeInactive: true)!;

    static SketchSheet Sheet => SketchSheet.Instance!;

    static Fade GalleryView => GameDriver.Find("Gallery View").GetComponent<Fade>()!;

    static GameDriver Open()
    {
        var game = new GameDriver("Lev_1");
        game.WaitForScene("Lev_1");
        game.Step(2);
        game.Press("Button_Sketchbook");
        Assert.True(Sketch.isActiveAndEnabled, "the sketchbook did not open");
        game.Step();
        return game;
    }

    /// <summary>The screen point over the middle of an image pixel, as the sheet shows the image.</summary>
    static Vector2 ScreenOf(int x, int y)
    {
        var area = Sketch.sheet!.rectTransform.GetWorldRect();
        // Adding 0.5 aims at the centre of the pixel, and dividing by the image size scales it to
        // the sheet's area on the screen. For x = 400 in an image 1680 wide, that is 400.5 / 1680
        // of the width from the left edge.
        return new Vector2(area.xMin + (x + 0.5f) / Sketch._width * area.width, area.yMin + (y + 0.5f) / Sketch._height * area.height);
    }

    static Color32 Pixel(int x, int y) => Sketch.Texture!.GetPixel32(x, y);

    static int PaintedPixels(Texture2D image) => image.PixelArray.Count(p => p.a > 0);

    /// <summary>
    /// The radii fit 5 + round(195 × value), with the product rounded before 5 is added: 0.5 gives
    /// 97.5, which rounds to 98 and makes 103. Rounding the sum 102.5 to even would give 102
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(0.2f, 44)]
    [InlineData(0.5f, 103)]
    [InlineData(1f, 200)]
    public void The_size_slider_sets_the_brush_radius_over_its_range_rounding_halves_to_even(float value, int radius)
    {
        using var game = Open();
        Sketch._sliderBrushSize!.value = value;
        Assert.Equal(radius, Sketch.BrushSize);
    }

    [Fact]
    public void Showing_the_panel_starts_a_clean_image_at_the_default_size_and_dims_the_room_light_until_Escape_leaves_it()
    {
        using var game = new GameDriver("Lev_1");
        game.WaitForScene("Lev_1");
        var light = Sketch._light!;
        // Taken before the panel opens, because opening overwrites both values on the light; these
        // are what Escape has to bring back.
        var (colour, intensity) = (light.color, light.intensity);
        game.Press("Button_Sketchbook");

        Assert.Equal((1680, 1080), (Sketch.Texture!.width, Sketch.Texture.height));
        Assert.Equal(0, PaintedPixels(Sketch.Texture));
        Assert.Equal(0.2f, Sketch._sliderBrushSize!.value);
        Assert.Equal(44, Sketch.BrushSize);
        Assert.Equal((Sketch._lightGamma, Sketch._lightIntensity), (light.color, light.intensity));
        // The gallery view fades over several steps, so the test waits for its alpha instead of
        // reading it at once.
        Assert.True(game.Host.StepUntil(() => GalleryView.canvasGroup.alpha < 0.01f, 100), "the gallery view stayed over the sketchbook");

        game.Step();
        game.Host.Input.Key(KeyCode.Escape);
        game.Step(2);
        Assert.False(Sketch.gameObject.activeSelf);
        Assert.Equal((colour, intensity), (light.color, light.intensity));
        Assert.True(game.Host.StepUntil(() => GalleryView.canvasGroup.alpha > 0.99f, 100), "the gallery view did not come back");
    }

    [Fact]
    public void A_dab_is_an_opaque_disc_of_the_brush_radius_and_stops_at_the_image_edges()
    {
        using var game = Open();
        var image = Sketch.Texture!;
        Sketch.Color = new Color(0.2f, 0.4f, 0.6f, 1);

        // Radius 0 still paints the centre pixel, so the smallest dab is one pixel and not none.
        Sketch.Dab(300, 300, 0);
        Assert.Equal(1, PaintedPixels(image));
        Assert.Equal((Color32)Sketch.Color, Pixel(300, 300));

        // The texture is fetched again after Erase, so the counts below read the sheet's current
        // image even if erasing swaps the object.
        Sketch.Erase();
        image = Sketch.Texture!;
        Sketch.Dab(0, 0, 10);
        // The quarter inside the image: columns 0 … 10, each as high as the disc reaches there.
        var quarter = Enumerable.Range(0, 11).Sum(i => (int)MathF.Ceiling(MathF.Sqrt(100 - i * i)) + 1);
        // Column i is painted up to the rounded-up height of the circle, plus row 0: 11 pixels for
        // i = 0, 9 for i = 6 and 1 for i = 10.
        Assert.Equal(quarter, PaintedPixels(image));
        Assert.Equal(255, Pixel(10, 0).a);
        Assert.Equal(255, Pixel(0, 10).a);
        // Column 8 reaches only row 6, since the root of 100 - 64 is 6, so (8, 8) lies outside the
        // disc though inside its square.
        Assert.Equal(0, Pixel(8, 8).a);

        // Paint covers what lies under it, with no blending.
        Sketch.Color = new Color(1, 1, 1, 1);
        Sketch.Dab(0, 0, 3);
        Assert.Equal(new Color32(255, 255, 255, 255), Pixel(1, 1));

        var corner = image.width - 1;
        Sketch.Dab(corner, image.height - 1, 4);
        // The disc hangs over the top right corner. With a radius of 4 its leftmost pixel is at
        // 1675 in an image 1680 wide, and the part beyond the edges must neither wrap round nor
        // throw.
        Assert.Equal(255, Pixel(corner - 4, image.height - 1).a);
    }

    [Fact]
    public void A_stroke_of_the_pointer_paints_a_joined_line_in_the_chosen_colour_and_nothing_while_the_tools_are_shown()
    {
        using var game = Open();
        game.Press("Sketch Panel", "Button_Tools");
        Assert.True(Sketch._toolsPanel!.activeSelf);
        game.Press("Sketch Panel", Drawing.ColorButtonPrefix + "3");
        // The palette buttons count from 1 and the colour array from 0, so button 3 picks index 2.
        Assert.Equal(Sketch._colors[2], Sketch.Color);

        // The tools cover the sheet: a press there closes them and paints nothing.
        game.Host.Click(ScreenOf(400, 500));
        Assert.False(Sketch._toolsPanel.activeSelf);
        Assert.Equal(0, PaintedPixels(Sketch.Texture!));

        game.Host.Drag(ScreenOf(200, 500), ScreenOf(1400, 520), 4);
        var paint = (Color32)Sketch._colors[2];
        // The line climbs 20 pixels over 1200, one for each 60 across, so x = 800 is checked at y
        // = 510. The default radius of 44 easily covers what the whole-number division drops.
        for (var x = 200; x <= 1400; x += 50)
            Assert.True(Pixel(x, 500 + (x - 200) / 60) == paint, $"the stroke has a gap at x = {x}");
        Assert.Equal(0, Pixel(800, 700).a);
    }

    [Fact]
    public void A_stroke_passes_every_place_the_pointer_passed_within_a_slow_frame()
    {
        using var game = Open();
        game.Host.Input.Queue(ScreenOf(200, 300), true);
        // The pointer reports (700, 600), but on the way it passed (700, 300), given here as an
        // intermediate point of the same frame.
        game.Host.Input.Queue(ScreenOf(700, 600), true, [ScreenOf(700, 300)]);
        game.Host.Input.Queue(ScreenOf(400, 600), true);
        game.Host.Input.Queue(ScreenOf(400, 600), false);
        game.Host.Step(4);

        foreach (var (x, y) in new[] { (450, 300), (700, 300), (700, 450), (550, 600), (400, 600) })
            Assert.True(Pixel(x, y).a == 255, $"the stroke misses ({x}, {y})");
        // This is the exact midpoint of the straight line from (200, 300) to (700, 600). Paint
        // here would mean that the intermediate point was ignored and the corner cut.
        Assert.Equal(0, Pixel(450, 450).a);
    }

    [Fact]
    public void Its_controls_tap_and_its_palette_taps_higher()
    {
        using var game = Open();
        List<AudioClip> Heard(Action act)
        {
            var output = AudioBackend.Silent!;
            var before = output.PlayCount;
            act();
            // Long enough for the tap to end, so that the next one starts a voice of its own.
            game.Step(6);
            // The rise in PlayCount says how many of the latest entries in Recent belong to this
            // action: 10 entries and a rise from 40 to 42 skip the first 8. Distinct then folds
            // repeats of the same clip.
            return output.Recent.Skip(output.Recent.Count - (output.PlayCount - before)).Select(v => v.Clip).Distinct().ToList();
        }

        Assert.Equal([GallerySounds.Click], Heard(() => game.Press("Sketch Panel", "Button_Tools")));
        Assert.Equal([GallerySounds.ColourClick], Heard(() => game.Press("Sketch Panel", Drawing.ColorButtonPrefix + "5")));
        Assert.Equal([GallerySounds.Click], Heard(() => game.Press("Sketch Panel", "Button_Erase")));
        Assert.Equal([GallerySounds.Click], Heard(() => game.Press("Tools Card", "Button_Close")));
        Assert.Equal([GallerySounds.Click], Heard(() => game.Press("Sketch Panel", "Button_Back")));
    }

    [Fact]
    public void Pinning_up_shows_the_sketch_on_the_blank_gives_the_light_back_and_closes_half_a_second_later()
    {
        using var game = Open();
        var light = Sketch._light!;
        Sketch.Dab(840, 540, 30);
        var sketch = Sketch.Texture!;
        Assert.Null(Sheet.Sketch);

        game.Press("Sketch Panel", "Button_PinUp");
        // The sheet receives the very texture that was painted, not a copy, so the panel must not
        // paint on that object again.
        Assert.Same(sketch, Sheet.Sketch);
        // The light is given back as soon as the sketch is pinned, while the panel itself stays
        // open for the half second that follows.
        Assert.NotEqual(Sketch._lightIntensity, light.intensity);
        Assert.True(Sketch.gameObject.activeSelf);
        game.Advance(0.5f);
        Assert.False(Sketch.gameObject.activeSelf);

        // The next showing paints on a fresh image; the pinned one stays as it was.
        game.Press("Button_Sketchbook");
        // Opening must make a new texture: wiping the old one for reuse would also blank the
        // sketch on the sheet.
        Assert.NotSame(sketch, Sketch.Texture);
        Sketch.Dab(100, 100, 5);
        Assert.Same(sketch, Sheet.Sketch);
        Assert.Equal(0, sketch.GetPixel32(100, 100).a);
    }

    [Fact]
    public void A_saved_game_keeps_the_pinned_sketch_and_an_unreadable_one_leaves_the_sheet_blank()
    {
        using var folder = new SavedGallery();
        using (var first = folder.NewGame())
        {
            first.Game.Press("Button_Sketchbook");
            first.Game.Step();
            Sketch.Color = new Color(0.8f, 0.1f, 0.1f, 1);
            Sketch.Dab(500, 400, 12);
            first.Game.Press("Sketch Panel", "Button_PinUp");
            // Longer than the half second the panel takes to close, so the save happens back in
            // the gallery.
            first.Game.Advance(0.6f);
            SavedGallery.SaveByHand(first);
            Assert.NotEmpty(PlayerPrefs.GetString(SavesLevel1.SketchKey, ""));
        }

        using (var again = folder.Continue())
        {
            // 0.8 × 255 is 204 and 0.1 × 255 is 25.5, stored as 26. The exact match after loading
            // shows that the stored form loses no colour.
            Assert.Equal(new Color32(204, 26, 26, 255), Sheet.Sketch!.GetPixel32(500, 400));
            // This pixel lies 20 above the centre of a dab of radius 12, so transparency has to
            // survive the save as well.
            Assert.Equal(0, Sheet.Sketch.GetPixel32(500, 420).a);
            // Written after this game has loaded, so only the next Continue meets the damaged
            // text.
            PlayerPrefs.SetString(SavesLevel1.SketchKey, "not an image");
        }

        using (var damaged = folder.Continue())
        {
            Assert.Null(Sheet.Sketch);
            // Nothing pinned, nothing kept: the next save stores the empty text.
            SavedGallery.SaveByHand(damaged);
            // The fallback "x" tells a stored empty text from a missing key, which would also read
            // as empty with an empty fallback.
            Assert.Equal("", PlayerPrefs.GetString(SavesLevel1.SketchKey, "x"));
        }
    }
}
