/*
 * Drives a DrawingBoard directly, without scene or input, to check stamp spacing, wiping between
 * layers, erasing, blankness, undo and the upload area. MakeBoard creates one layer per tool in
 * argument order, so drawingLayers[0] belongs to the first name. UseStamp picks the tool and stamp
 * and has to run before the first Press. A stroke is a Press, which already paints one stamp, then
 * optionally Drag and UpdateStroke to paint up to a new point, then Release.
 */
using System.Numerics;
using Atelier.Benchmarks.Reference;
using Atelier.Engine;
using Atelier.Game.Painting;

namespace Atelier.Game.Tests.Painting;

public class DrawingBoardTests
{
    static DrawingBoard MakeBoard(int width, int height, params string[] tools)
    {
        var board = new DrawingBoard(width, height);
        foreach (var tool in tools) board.CreateDrawingLayer(tool);
        return board;
    }

    /// <summary>
    /// Sets name, spray flag, size and texture together because they must agree: the name selects
    /// the layer, and the spacing follows from the size, so the size is taken from the stamp's
    /// width.
    /// </summary>
    static void UseStamp(DrawingBoard board, string tool, Texture2D stamp)
    {
        board.drawingBrush.toolname = tool;
        board.spray = tool == "spray";
        board.drawingBrush.size = stamp.width;
        board.drawingBrush.SetTexture(stamp);
    }

    [Fact]
    public void A_finger_moving_100_pixels_in_a_frame_gets_ten_stamps_ten_apart_the_last_on_the_finger()
    {
        var board = MakeBoard(300, 100, "brush");
        UseStamp(board, "brush", Stamps.Square(40));
        board.Press(new Vector2(50, 50), 0.02f);
        // Hooked up after the press, so the stamp at 50 is not in the list, only those laid by the
        // drag.
        var stamps = new List<Vector2>();
        board.onStamp = () => stamps.Add(board.brushPosition);

        board.Drag(new Vector2(150, 50));
        board.UpdateStroke(0.02f);

        // A size of 40 gives a step of 40 / 4 = 10, so the 100 pixels take ten stamps, at 60, 70
        // and so on up to 150.
        Assert.Equal(Enumerable.Range(1, 10).Select(k => new Vector2(50 + 10 * k, 50)), stamps);
    }

    // brush size, finger distance, expected stamp spacing and count
    [Theory]
    [InlineData(1, 5, 4)]
    [InlineData(3, 5, 4)]
    [InlineData(8, 10, 5)]
    public void Small_brushes_step_one_pixel_and_moves_of_a_pixel_or_less_wait(int size, int distance, int expectedStamps)
    {
        // Sizes 1 and 3 would step by less than a pixel and are held at 1: from 10 towards 15 the
        // stamps fall at 11 to 14, and the last pixel waits. Size 8 steps by 2 and still has 2
        // pixels to go at 18, so it reaches 20 with five stamps.
        var board = MakeBoard(40, 20, "brush");
        UseStamp(board, "brush", Stamps.Square(size));
        board.Press(new Vector2(10, 10), 0.02f);
        var stamps = new List<float>();
        board.onStamp = () => stamps.Add(board.brushPosition.X);

        board.Drag(new Vector2(10 + distance, 10));
        board.UpdateStroke(0.02f);

        Assert.Equal(expectedStamps, stamps.Count);
        var step = Math.Max(size / 4f, 1f);
        for (var k = 0; k < stamps.Count - 1; k++) Assert.Equal(10 + step * (k + 1), stamps[k], 4);
        // The finger is now 0.9 pixels from the last stamp, which is under the limit for a new
        // one.
        board.Drag(new Vector2(board.brushPosition.X + 0.9f, 10));
        stamps.Clear();
        board.UpdateStroke(0.02f);
        Assert.Empty(stamps);
    }

    [Fact]
    public void Painting_with_one_tool_wipes_the_other_tools_layer_only_under_the_opaque_stamp()
    {
        var board = MakeBoard(60, 20, "pencil", "brush");
        UseStamp(board, "pencil", Stamps.Square(10, 1f));
        board.Press(new Vector2(10, 10), 0.02f);
        board.Drag(new Vector2(50, 10));
        board.UpdateStroke(0.02f);
        board.Release();
        var pencil = board.drawingLayers[0];
        // Cloned because painting writes into the layer's own array, and the comparison would
        // otherwise be of the array with itself.
        var before = (Color[])pencil.texturePixels.flatPixels.Clone();

        var round = Stamps.Round(12, 0.9f);
        UseStamp(board, "brush", round);
        board.Press(new Vector2(30, 10), 0.02f);
        board.Release();

        var brushLayer = board.drawingLayers[1];
        for (var y = 0; y < 20; y++)
        {
            for (var x = 0; x < 60; x++)
            {
                // The 12-pixel stamp centred on (30, 10) starts at (24, 4), so a board pixel maps
                // to the stamp by subtracting that corner. The transparent corners of the round
                // stamp count as outside.
                var underStamp = x - 24 is >= 0 and < 12 && y - 4 is >= 0 and < 12 && round.GetPixel(x - 24, y - 4).a > 0;
                var p = pencil.texturePixels.GetColor(x, y);
                if (underStamp)
                {
                    // The stamp's opacity is below 1, yet the other layer goes to exactly zero: it
                    // is wiped, not faded.
                    Assert.Equal(0f, p.a);
                    Assert.True(brushLayer.texturePixels.GetColor(x, y).a > 0);
                }
                else Assert.Equal(before[y * 60 + x], p);
            }
        }
    }

    [Fact]
    public void The_eraser_colour_erases_the_current_tool_as_well()
    {
        var board = MakeBoard(20, 20, "brush");
        UseStamp(board, "brush", Stamps.Square(6, 1f));
        board.Press(new Vector2(10, 10), 0.02f);
        board.Release();
        Assert.True(board.drawingLayers[0].texturePixels.GetColor(10, 10).a > 0);

        // Transparent white is the eraser colour. The pixel ends as transparent black, so it is
        // reset and not blended with the white.
        board.drawColor = new Color(1, 1, 1, 0);
        board.Press(new Vector2(10, 10), 0.02f);

        Assert.Equal(new Color(0, 0, 0, 0), board.drawingLayers[0].texturePixels.GetColor(10, 10));
    }

    [Fact]
    public void A_single_tap_makes_the_picture_non_blank_only_if_it_paints_more_than_fifty_pixels()
    {
        var board = MakeBoard(40, 40, "brush");
        // Seven by seven gives 49 pixels, just below the limit of fifty, and the later eight by
        // eight gives 64. The second tap lies clear of the first, so no pixel is shared.
        UseStamp(board, "brush", Stamps.Square(7, 0.6f));
        board.Press(new Vector2(10, 10), 0.02f);
        board.Release();
        // The tap counts as a step to undo although the picture still passes as blank.
        Assert.Equal(1, board.history);
        Assert.True(board.IsPictureClear(), "49 pixels are not a picture");

        UseStamp(board, "brush", Stamps.Square(8, 0.6f));
        board.Press(new Vector2(30, 30), 0.02f);
        board.Release();
        Assert.False(board.IsPictureClear());
    }

    [Fact]
    public void Clearing_and_then_undoing_brings_back_the_picture_before_the_last_stroke()
    {
        var board = MakeBoard(200, 150, "brush", "spray");
        UseStamp(board, "brush", Stamps.Round(30));
        board.Press(new Vector2(20, 20), 0.02f);
        board.Drag(new Vector2(180, 130));
        board.UpdateStroke(0.02f);
        board.Release();
        // Both the colour values and the displayed image are copied, since undo must restore the
        // two alike.
        var afterFirst = board.drawingLayers.Select(l => (Color[])l.texturePixels.flatPixels.Clone()).ToList();
        var imageAfterFirst = board.drawingLayers.Select(l => l.targetTexture!.GetPixels32()).ToList();
        UseStamp(board, "spray", Stamps.Speckled(30, 3));
        board.Press(new Vector2(100, 20), 0.02f);
        board.Drag(new Vector2(100, 140));
        board.UpdateStroke(0.02f);
        board.Release();

        board.ClearPicture();
        // Clearing adds no step of its own: the count stays at the two strokes. Undo therefore
        // goes back past the second stroke to the state after the first, not to the moment before
        // clearing.
        Assert.Equal(2, board.history);
        Assert.True(board.IsPictureClear());
        board.Undo();

        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(afterFirst[i], board.drawingLayers[i].texturePixels.flatPixels);
            Assert.Equal(imageAfterFirst[i], board.drawingLayers[i].targetTexture!.PixelArray);
        }
        Assert.False(board.IsPictureClear());
        Assert.Equal(1, board.history);
    }

    [Fact]
    public void Undo_without_steps_changes_nothing()
    {
        var board = MakeBoard(20, 20, "brush");
        var changes = 0;
        board.onHistoryChanged = () => changes++;
        Assert.False(board.Undo());
        Assert.Equal(0, board.history);
        // The callback runs even when there is nothing to undo, so a listener must not take it as
        // proof of a change.
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Only_the_changed_rectangle_is_handed_to_the_image_upload()
    {
        var board = MakeBoard(640, 480, "brush", "spray");
        // Takes and drops the area still pending from the creation of the layers, so the later
        // reading covers the stroke alone.
        foreach (var layer in board.drawingLayers) layer.targetTexture!.TakeUploadArea();
        UseStamp(board, "brush", Stamps.Square(10, 1f));
        board.Press(new Vector2(100, 100), 0.02f);
        board.Drag(new Vector2(130, 100));
        board.UpdateStroke(0.02f);

        // The 10-pixel stamp reaches 5 pixels to each side: from 100 - 5 = 95 to 130 + 5 = 135
        // across, a width of 40, and from 95 to 105 upwards, a height of 10.
        Assert.Equal(new RectInt(95, 95, 40, 10), board.drawingLayers[0].targetTexture!.TakeUploadArea());
        Assert.True(board.drawingLayers[1].targetTexture!.TakeUploadArea().IsEmpty, "the blank spray layer did not change");
    }
}
