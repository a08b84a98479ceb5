using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;

namespace Atelier.Benchmarks.Reference;

/// <summary>
/// The plain saved game: every image encoded on the frame thread and every key written at every
/// save, whatever changed; and its restore of the frames, which decodes each image on the frame
/// thread once its Base64 text is decoded.
/// </summary>
public static class ReferenceSave
{
    public static void Save(int level, PngFilters filters)
    {
        var canvas = DrawingCanvas.Instance!;
        PlayerPrefs.SetInt(SavesLevel1.DrawingModeKey, canvas.gameObject.activeInHierarchy ? 1 : 0);
        PlayerPrefs.SetInt(SavesLevel1.ContinueButtonActiveKey, 1);
        PlayerPrefs.SetInt(SavesLevel1.MoneyKey, Player_AI.Instance!.Money);
        PlayerPrefs.SetInt(SavesLevel1.ContinueKey, Player_AI.Instance.continueCount);
        PlayerPrefs.SetString(SavesLevel1.GameDateTimeKey, SavesLevel1.FormatGameTime(TimeManager.Instance!.gameDateTime));
        PlayerPrefs.SetInt(SavesLevel1.SavedKey, 1);
        foreach (var layer in canvas.drawingLayers) PlayerPrefs.SetString(layer.toolname, Encode(layer.targetTexture, level, filters));
        var frames = LevelController.Instance!.pictureLinks;
        for (var i = 0; i < frames.Count; i++)
        {
            foreach (var layer in canvas.drawingLayers)
                PlayerPrefs.SetString(SavesLevel1.FrameLayerKey(frames[i].frameKey, layer.toolname), Encode(frames[i].GetTexture(layer.toolname), level, filters));
            PlayerPrefs.SetInt(SavesLevel1.OrientationKey(i), frames[i].orientation == Picture.Orientation.Horizontal ? 1 : 0);
        }
        PlayerPrefs.Save();
    }

    static string Encode(Texture2D? image, int level, PngFilters filters) =>
        image is null ? "" : Convert.ToBase64String(image.EncodeToPNG(level, filters));

    /// <summary>Decodes every stored frame image on this thread; the number decoded.</summary>
    public static int DecodeFrameImages()
    {
        var canvas = DrawingCanvas.Instance!;
        var frames = LevelController.Instance!.pictureLinks;
        var n = 0;
        foreach (var frame in frames)
        {
            foreach (var layer in canvas.drawingLayers)
            {
                var text = PlayerPrefs.GetString(SavesLevel1.FrameLayerKey(frame.frameKey, layer.toolname), "");
                if (text.Length == 0) continue;
                var image = new Texture2D(1, 1);
                if (image.LoadImage(Convert.FromBase64String(text))) n++;
                image.Apply();
            }
        }
        return n;
    }
}
