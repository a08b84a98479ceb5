using Atelier.Engine.Storage;
using Atelier.Game.Painting;
using Atelier.Game.Tests.Gallery;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Persistence;

/// <summary>How a picture was made goes with it: through a save and a continue, into its frame, and into the album when it is sold.</summary>
public sealed class TimelapseSaveTests
{
    static DrawingCanvas Canvas => DrawingCanvas.Instance!;

    static void OpenPanel(Market market)
    {
        market.Game.Press("Button_Paint");
        Assert.True(market.Game.Host.StepUntil(() => Market.Screen.drawingCanvasFade!.active, 1500), "the drawing panel never opened");
    }

    static void AssertReplays(PaintingRecord record)
    {
        var board = PaintingRecord.FromBytes(record.ToBytes(), out var error)?.Replay(DrawingCanvas.StampOf) ?? throw new Xunit.Sdk.XunitException(error);
        foreach (var layer in Canvas.drawingLayers)
            Assert.True(layer.targetTexture!.PixelArray.AsSpan().SequenceEqual(board.GetLayer(layer.toolname)!.targetTexture!.PixelArray), $"{layer.toolname} differs from its replay");
    }

    [Fact]
    public void The_record_goes_with_its_picture_through_a_continue_into_the_frame_and_the_album()
    {
        using var folder = new SavedGallery();
        byte[] hung;
        using (var first = folder.NewGame())
        {
            first.PaintAndSave("brush", "spray");
            Market.Screen.currentPicture = Market.Frame(1);
            Market.Screen.SetPictureConfirm();
            hung = Market.Frame(1).timelapse ?? throw new Xunit.Sdk.XunitException("the hung picture has no record");
            Assert.Equal(2, PaintingRecord.FromBytes(hung, out _)!.tools.Count(t => t is "brush" or "spray"));
            // The next picture on the canvas has a record of its own.
            OpenPanel(first);
            first.Paint("marker");
            first.Game.Press("Drawing Panel", "Button_Back");
            first.Game.Step(10);
            SavedGallery.SaveByHand(first);
        }

        using (var again = folder.Continue())
        {
            Assert.Equal(hung, Market.Frame(1).timelapse);
            var record = Canvas.board.record ?? throw new Xunit.Sdk.XunitException("the continued canvas has no record");
            // Painted on after the continue, from layers that came back as 8-bit images.
            OpenPanel(again);
            again.Paint("fan", "spray");
            AssertReplays(record);
            again.Game.Press("Drawing Panel", "Button_Back");
            again.Game.Step(10);

            again.Sell(1, 150);
            Assert.True(Atelier.Game.Album.Album.WaitForWrites(TimeSpan.FromSeconds(20)));
            var sold = Atelier.Game.Album.Album.Records.First();
            Assert.True(sold.timelapse);
            Assert.Equal(hung, File.ReadAllBytes(Atelier.Game.Album.Album.TimelapsePath(sold)));
            SavedGallery.SaveByHand(again);
            // As a game saved before there were records has it.
            PlayerPrefs.DeleteKey(SavesLevel1.TimelapseKey);
        }

        // A picture painted before there were records stays, with no timelapse.
        using (var earlier = folder.Continue())
        {
            Assert.False(Canvas.IsPictureClear());
            Assert.Null(Canvas.board.record);
        }
    }
}
