/*
 * Drives the painting canvas on a PaintingPanel, partly by queued mouse and key input and partly
 * by direct calls. The outcome is read from the layers' pixels, the undo count, the buttons, the
 * brush sound and the confirm dialog. Queued input takes effect only as the host steps, so tests
 * that queue it step before they look. Strokes are given in picture coordinates, which ScreenOf
 * turns into screen points. The last tests need no panel and check how image formats are told from
 * bytes.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Painting;

namespace Atelier.Game.Tests.Painting;

public class DrawingCanvasTests
{
    [Fact]
    public void The_drawing_area_corners_map_to_the_image_corners_and_every_tool_has_a_layer()
    {
        using var p = new PaintingPanel();
        Assert.Equal((1600, 900), p.Canvas.textureSize);
        // The area starts at (160, 90) on the screen and is drawn one to one: 1760 - 160 = 1600
        // and 990 - 90 = 900.
        Assert.Equal(Vector2.Zero, p.Canvas.ScreenToTexture(new Vector2(160, 90)));
        Assert.Equal(new Vector2(1600, 900), p.Canvas.ScreenToTexture(new Vector2(1760, 990)));
        // The fifth tool has no name of its own and goes by its index, 4.
        Assert.Equal(new[] { "brush", "spray", "pencil", "marker", "4" }, p.Canvas.drawingLayers.Select(l => l.toolname));
        Assert.All(p.Canvas.drawingLayers, l => Assert.Equal(l.toolname, l.targetRawImage!.gameObject.name));
        Assert.All(p.Canvas.drawingLayers, l => Assert.Same(l.targetTexture, l.targetRawImage!.texture));
        Assert.NotNull(p.Canvas.cleanTexture);
        Assert.False(p.Save.interactable);
        Assert.False(p.Undo.interactable);
    }

    [Fact]
    public void A_stroke_with_the_mouse_paints_the_current_tool_and_enables_save_and_undo()
    {
        using var p = new PaintingPanel();
        p.Stroke(new Vector2(200, 300), new Vector2(700, 300));

        var brush = p.Layer("brush");
        Assert.True(brush.texturePixels.GetColor(450, 300).a > 0.9f);
        Assert.True(brush.texturePixels.GetColor(700, 300).a > 0.9f);
        Assert.Equal(0f, brush.texturePixels.GetColor(450, 400).a);
        // The paint is kept twice, as pixels in memory and in the texture on show; after a stroke
        // the two must agree.
        Assert.Equal((Color32)brush.texturePixels.GetColor(450, 300), brush.targetTexture!.GetPixel32(450, 300));
        Assert.Equal(1, p.Canvas.history);
        Assert.False(p.Canvas.hold);
        Assert.True(p.Save.interactable);
        Assert.True(p.Undo.interactable);
    }

    [Fact]
    public void A_stroke_passes_every_place_the_pointer_passed_within_a_slow_frame()
    {
        using var p = new PaintingPanel();
        var screen = PaintingPanel.ScreenOf;
        // Slow frames: in one the pointer went right and then up, in the next left.
        p.Host.Input.Queue(screen(new Vector2(200, 300)), true);
        // The list holds the places passed on the way, so this one frame runs from (200, 300)
        // through (700, 300) to (700, 600).
        p.Host.Input.Queue(screen(new Vector2(700, 600)), true, [screen(new Vector2(700, 300))]);
        p.Host.Input.Queue(screen(new Vector2(400, 600)), true);
        p.Host.Input.Queue(screen(new Vector2(400, 600)), false);
        p.Host.Step(4);

        var brush = p.Layer("brush").texturePixels;
        // One or more points on each leg: right along y = 300, up along x = 700, then left along y
        // = 600.
        foreach (var (x, y) in new[] { (450, 300), (700, 300), (700, 450), (550, 600), (400, 600) })
            Assert.True(brush.GetColor(x, y).a > 0.9f, $"the stroke misses ({x}, {y})");
        // Not the short cut from the press to where the frame ended.
        Assert.Equal(0f, brush.GetColor(450, 450).a);
        Assert.Equal(1, p.Canvas.history);
        Assert.False(p.Canvas.hold);
    }

    [Fact]
    public void The_z_key_undoes_the_last_stroke_with_a_click()
    {
        using var p = new PaintingPanel();
        p.Stroke(new Vector2(200, 300), new Vector2(700, 300));
        p.Host.Input.Key(KeyCode.Z);
        p.Host.Step();

        Assert.Equal(0, p.Canvas.history);
        Assert.All(p.Layer("brush").texturePixels.flatPixels, c => Assert.Equal(0f, c.a));
        Assert.Equal(1, p.Clicks);
        Assert.False(p.Save.interactable);
        Assert.False(p.Undo.interactable);
    }

    [Fact]
    public void Undo_without_steps_only_clicks()
    {
        using var p = new PaintingPanel();
        // With an empty history the click still sounds, and the count must stay at 0 rather than
        // go negative.
        p.Canvas.Undo();
        Assert.Equal(1, p.Clicks);
        Assert.Equal(0, p.Canvas.history);
    }

    [Fact]
    public void Clearing_asks_first_and_undo_then_brings_back_the_picture_before_the_last_stroke()
    {
        using var p = new PaintingPanel();
        p.Stroke(new Vector2(200, 300), new Vector2(700, 300));
        // Cloned now, before the second stroke and the clearing, to have the first stroke's pixels
        // to compare with at the end.
        var first = (Color[])p.Layer("brush").texturePixels.flatPixels.Clone();
        p.Canvas.SetBrush(p.Tools[2]);
        p.Stroke(new Vector2(400, 100), new Vector2(400, 600));

        p.Canvas.CallClearPicture();
        p.Host.Step(40);
        Assert.True(p.Dialog.fade!.active);
        Assert.Equal("Are you sure?", p.Dialog.description!.text);
        // The dialog is up but unanswered, so the second stroke must still be there.
        Assert.False(p.Layer("pencil").isClear);
        p.Host.Click(GameDriverCentre(p.Dialog.confirmButton!));
        p.Host.Step(40);

        Assert.False(p.Dialog.fade.active);
        Assert.All(p.Canvas.drawingLayers, l => Assert.True(l.isClear));
        Assert.False(p.Save.interactable);
        // Clearing adds no step of its own: the count is still the two strokes. The single undo
        // below therefore takes back the clearing and the pencil stroke together, leaving the
        // first stroke alone.
        Assert.Equal(2, p.Canvas.history);
        p.Canvas.Undo();
        Assert.Equal(first, p.Layer("brush").texturePixels.flatPixels);
        Assert.True(p.Layer("pencil").isClear);
    }

    [Fact]
    public void Choosing_a_tool_takes_its_stamp_at_the_slider_size_and_closes_the_chooser()
    {
        // A half is rounded to the even neighbour: 40.5 gives 40 here and 41.5 gives 42 below.
        // Cutting off the fraction would give 41 for the second, and rounding halves up would give
        // 41 for the first.
        using var p = new PaintingPanel(size: 40.5f);
        Assert.Equal(40, p.Canvas.drawingBrush.size);
        // The chooser is opened first so that finding it inactive afterwards shows that SetBrush
        // closed it.
        p.Brushes.ForceOpen();
        p.Canvas.SetBrush(p.Tools[1]);

        Assert.True(p.Canvas.spray);
        Assert.Equal("spray", p.Canvas.drawingBrush.toolname);
        Assert.Equal(40, p.Canvas.drawingBrush.texture!.width);
        Assert.Equal(40, p.Canvas.drawingBrush.pixels.height);
        Assert.False(p.Brushes.active);
        // Moving the slider must remake the stamp of the tool already in hand, without choosing it
        // again.
        p.Size.value = 41.5f;
        Assert.Equal(42, p.Canvas.drawingBrush.size);
        Assert.Equal(42, p.Canvas.drawingBrush.texture.height);
        p.Canvas.SetBrush(p.Tools[4]);
        Assert.False(p.Canvas.spray);
        Assert.Equal("4", p.Canvas.drawingBrush.toolname);
    }

    [Fact]
    public void The_brush_sound_follows_the_stroke_and_dies_away_after_it()
    {
        using var p = new PaintingPanel();
        var sound = p.Canvas.GetComponent<AudioSource>()!;
        p.Host.Input.Queue(PaintingPanel.ScreenOf(new Vector2(100, 300)), true);
        // Five moves of 60 take the pointer from x = 100 to 400, one a frame; with the press that
        // makes the six frames stepped next.
        for (var k = 1; k <= 5; k++) p.Host.Input.Queue(PaintingPanel.ScreenOf(new Vector2(100 + 60 * k, 300)), true);
        p.Host.Step(6);
        var loud = sound.volume;
        Assert.True(loud > 0.5f, $"{loud}");
        p.Host.Input.Queue(PaintingPanel.ScreenOf(new Vector2(400, 300)), false);
        p.Host.Step(30);
        // Thirty frames after the release the volume must be under a hundredth of what it was, so
        // it may fade rather than stop at once.
        Assert.True(sound.volume < loud * 0.01f, $"{sound.volume}");
    }

    [Fact]
    public void A_colour_button_sets_the_paint_colour_and_its_outline_grows_while_chosen()
    {
        using var p = new PaintingPanel();
        p.Palette[1].OnClick();
        Assert.Equal(PaintingPanel.Colours[1], p.Canvas.drawColor);
        // The outline grows over some frames, so it is measured after 30 of them, to one decimal
        // place.
        p.Host.Step(30);
        Assert.Equal(6, p.Palette[1].ouline!.effectDistance.X, 1);

        p.Palette[2].OnClick();
        p.Host.Step(30);
        Assert.Equal(0, p.Palette[1].ouline!.effectDistance.X, 1);
        Assert.Equal(6, p.Palette[2].ouline!.effectDistance.Y, 1);
        Assert.False(p.Palette[1].highlight);

        var bare = p.Palette[0];
        // With no colours to pick from, a click must leave the paint colour as the previous button
        // set it.
        bare.paletteRandom = [];
        bare.OnClick();
        Assert.Equal(PaintingPanel.Colours[2], p.Canvas.drawColor);
        p.Canvas.SetErase();
        // Erasing is painting with a fully transparent white.
        Assert.Equal(new Color(1, 1, 1, 0), p.Canvas.drawColor);
    }

    [Fact]
    public void A_tool_without_a_name_is_named_by_its_place_and_keeps_that_name()
    {
        using var p = new PaintingPanel();
        var unnamed = p.Tools[4];
        Assert.Equal("4", unnamed.toolname);
        // The name was read while the tool stood at index 4; moving it to the front must not turn
        // it into 0.
        unnamed.transform.SetSiblingIndex(0);
        Assert.Equal("4", unnamed.toolname);
    }

    /// <summary>
    /// Besides plain matches, the rows hold near misses: input that is empty or cut short is
    /// unknown, not an error. Of the rows starting FF D8 FF, the fourth byte decides: E0 and E1
    /// count as jpeg, DB does not.
    /// </summary>
    public static TheoryData<byte[], DrawingCanvas.ImageFormat> Signatures => new()
    {
        { "BM6"u8.ToArray(), DrawingCanvas.ImageFormat.bmp },
        { "GIF89a"u8.ToArray(), DrawingCanvas.ImageFormat.gif },
        { "GI"u8.ToArray(), DrawingCanvas.ImageFormat.unknown },
        { new byte[] { 0x49, 0x49, 0x2A, 0 }, DrawingCanvas.ImageFormat.tiff },
        { new byte[] { 0x4D, 0x4D, 0x2A, 0 }, DrawingCanvas.ImageFormat.tiff },
        { new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0 }, DrawingCanvas.ImageFormat.jpeg },
        { new byte[] { 0xFF, 0xD8, 0xFF, 0xE1 }, DrawingCanvas.ImageFormat.jpeg },
        { new byte[] { 0xFF, 0xD8, 0xFF, 0xDB }, DrawingCanvas.ImageFormat.unknown },
        { new byte[] { 0x89, 0x50, 0x4E }, DrawingCanvas.ImageFormat.unknown },
        { Array.Empty<byte>(), DrawingCanvas.ImageFormat.unknown },
    };

    [Theory]
    [MemberData(nameof(Signatures))]
    public void Image_formats_are_told_by_their_leading_bytes(byte[] bytes, DrawingCanvas.ImageFormat expected) =>
        Assert.Equal(expected, DrawingCanvas.GetImageFormat(bytes));

    [Fact]
    public void The_bytes_of_a_png_file_are_a_png()
    {
        // Encoding a real texture gives a complete png header, where the table above has only a
        // cut one.
        var image = new Texture2D(4, 4);
        Assert.Equal(DrawingCanvas.ImageFormat.png, DrawingCanvas.GetImageFormat(image.EncodeToPNG()));
    }

    static Vector2 GameDriverCentre(Button button) => button.rectTransform.GetWorldRect().center;
}
