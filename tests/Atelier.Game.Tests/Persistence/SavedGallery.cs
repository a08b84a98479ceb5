using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Shell;
using Atelier.Game.Tests.Gallery;

namespace Atelier.Game.Tests.Persistence;

/// <summary>
/// A player's data folder that outlives one run of the game, so that a test can save, close the game
/// and start it again where it was left; and what a gallery's pictures look like, to compare them.
/// </summary>
internal sealed class SavedGallery : IDisposable
{
    public string Folder { get; } = TempFolders.NewPath("saves-test");

    /// <summary>The first gallery in this folder, started anew.</summary>
    public Market NewGame() => new(dataFolder: Folder);

    /// <summary>The first gallery in this folder, continuing its saved game as the menu's Continue does.</summary>
    public Market Continue()
    {
        var market = new Market(dataFolder: Folder, prepare: () => PlayerPrefs.SetInt(SavesLevel1.ActiveLoadKey, 1));
        WaitForRestore(market);
        return market;
    }

    public static void WaitForRestore(Market market) =>
        Assert.True(market.Game.Host.StepUntil(() => !Saves.restoring, TimeSpan.FromSeconds(30)), "the frames were never restored");

    public static SavesLevel1 Saves => SavesLevel1.Instance!;

    /// <summary>The save button of the pause menu, and the frames it takes until the save is written.</summary>
    public static void SaveByHand(Market market) => SaveByHand(market.Game);

    public static void SaveByHand(GameDriver game)
    {
        game.Press("Button_Pause");
        Assert.True(LevelUI.Instance!._pausePanel!.active, "the pause menu did not open");
        game.Press("Pause Panel", "Button_Save");
        Assert.True(game.Host.StepUntil(() => !Saves.saving, TimeSpan.FromSeconds(30)), "the save was never written");
        game.Press("Pause Panel", "Button_Resume");
    }

    /// <summary>Every pixel of every canvas layer and of every frame's image per tool, by where it is shown.</summary>
    public static Dictionary<string, Color32[]?> Pictures()
    {
        var pictures = new Dictionary<string, Color32[]?>();
        var canvas = DrawingCanvas.Instance!;
        foreach (var layer in canvas.drawingLayers) pictures["canvas " + layer.toolname] = layer.targetTexture!.GetPixels32();
        var frames = LevelController.Instance!.pictureLinks;
        for (var i = 0; i < frames.Count; i++)
        {
            foreach (var layer in canvas.drawingLayers)
                pictures[$"frame {i} {layer.toolname}"] = frames[i].GetTexture(layer.toolname)?.GetPixels32();
        }
        return pictures;
    }

    public static void AssertSamePictures(Dictionary<string, Color32[]?> expected, Dictionary<string, Color32[]?> actual)
    {
        Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
        foreach (var (where, pixels) in expected)
        {
            var restored = actual[where];
            if (pixels is null)
            {
                Assert.True(restored is null, $"{where} shows an image after the restore");
                continue;
            }
            Assert.True(restored is not null, $"{where} shows nothing after the restore");
            var first = Enumerable.Range(0, pixels.Length).FirstOrDefault(k => !pixels[k].Equals(restored![k]), -1);
            Assert.True(first < 0, $"{where} differs after the restore: pixel {first} of {pixels.Length} was {(first < 0 ? "" : pixels[first])}, is {(first < 0 ? "" : restored![first])}");
        }
    }

    public void Dispose()
    {
        try
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            TempFolders.Delete(Folder);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
