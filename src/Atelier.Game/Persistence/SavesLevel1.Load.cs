using System.Collections;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;

namespace Atelier.Game.Persistence;

// Restoring the saved game.
public sealed partial class SavesLevel1
{
    const string LogPrefix = "Saved game: ";

    int _restoring;

    /// <summary>True while frame images of a continued game are still being decoded.</summary>
    public bool restoring => _restoring > 0;

    /// <summary>
    /// The painter's start-up of a continued game: the painter, the cash, the clock, the goal, the
    /// canvas, the frames (decoded over the next frames), the trend and the open drawing panel.
    /// Damaged values leave their part empty and are named in the log; nothing is written over them
    /// before the next save.
    /// </summary>
    public void LoadGame(Player_AI painter)
    {
        painter.continueCount = PlayerPrefs.GetInt(ContinueKey, 0);
        Loads();
        PlayerPrefs.SetInt(ActiveLoadKey, 0);
        painter._money = PlayerPrefs.GetInt(MoneyKey, 0);
        if (TimeManager.Instance) TimeManager.Instance.SetTime(ParseGameTime(PlayerPrefs.GetString(GameDateTimeKey, "")));
        if (TasksController.Instance) TasksController.Instance.SetCount(PlayerPrefs.GetInt(CountCurrentKey, 0));
        var drawing = canvas;
        if (drawing) LoadCanvas(drawing);
        if (drawing) drawing.IsPictureClear();
        if (PaintingsRequirements.Instance) PaintingsRequirements.Instance.LoadSave();
        if (PlayerPrefs.GetInt(DrawingModeKey, 0) == 1 && InterfaceController.Instance) InterfaceController.Instance.ShowPanelDrawing();
        if (drawing && mainPicture) mainPicture.SetTexture(drawing.drawingLayers);
        LoadSketch();
    }

    /// <summary>The sketch pinned beside the easel; a game saved before the sketchbook existed has none.</summary>
    static void LoadSketch()
    {
        if (SketchSheet.Instance is not { } sheet || !PlayerPrefs.HasKey(SketchKey)) return;
        var text = PlayerPrefs.GetString(SketchKey, "");
        if (text.Length == 0)
        {
            sheet.Pin(null);
            return;
        }
        var stored = Async.Decode(text).Result;
        if (!stored.Ok) Log.Warning($"{LogPrefix}\"{SketchKey}\" cannot be read ({stored.error}); the sheet beside the easel stays blank.");
        if (stored.Ok && !stored.blank) stored.image!.Apply();
        sheet.Pin(stored.Ok && !stored.blank ? stored.image : null);
    }

    /// <summary>
    /// The canvas layers, each from the key of its tool. Their decodings run side by side on workers;
    /// the start-up waits for them, as the canvas must be whole before the easel shows it.
    /// </summary>
    void LoadCanvas(DrawingCanvas drawing)
    {
        var layers = drawing.drawingLayers;
        var decodings = layers.Select(l => StartDecoding(l.toolname)).ToList();
        for (var n = 0; n < layers.Count; n++)
        {
            var layer = layers[n];
            if (TakeDecoded(layer.toolname, decodings[n]) is not { } image || image.width == 0 || image.height == 0) continue;
            if (layer.targetTexture is { } current && (image.width != current.width || image.height != current.height))
            {
                // The canvas takes the shape of the window it was made in: a picture painted in a window
                // of another shape is fitted to this canvas rather than lost.
                Log.Info($"{LogPrefix}\"{layer.toolname}\" is {image.width}×{image.height}; it is fitted to the canvas of {current.width}×{current.height}.");
                TextureScale.Bilinear(image, current.width, current.height);
            }
            image.name = "loaded_main_texture_" + layer.toolname;
            layer.SetTargetTexture(image);
            if (mainPicture) mainPicture.SetRendererTexture(layer.toolname, image);
        }
    }

    /// <summary>The decoded image stored under <paramref name="prefs"/>, or none when the text there is empty or damaged.</summary>
    public Texture2D? LoadTexture(string prefs) => TakeDecoded(prefs, StartDecoding(prefs));

    static Task<StoredImage>? StartDecoding(string key)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            Log.Warning($"{LogPrefix}there is no \"{key}\"; that layer of the canvas stays empty.");
            return null;
        }
        var text = PlayerPrefs.GetString(key, "");
        return text.Length == 0 ? null : Async.Decode(text);
    }

    static Texture2D? TakeDecoded(string key, Task<StoredImage>? decoding)
    {
        if (decoding is null) return null;
        var stored = decoding.Result;
        if (!stored.Ok)
        {
            Log.Warning($"{LogPrefix}\"{key}\" cannot be read ({stored.error}); that layer of the canvas stays empty.");
            return null;
        }
        if (stored.blank) return null;
        stored.image!.Apply();
        return stored.image;
    }

    /// <summary>Restores the cash and the pictures in the frames with their orientations and titles.</summary>
    public void Loads()
    {
        if (_pa) _pa.Money = PlayerPrefs.GetInt(MoneyKey, 0);
        else if (Player_AI.Instance) Player_AI.Instance.Money = PlayerPrefs.GetInt(MoneyKey, 0);
        if (!level) return;
        var frames = level.pictureLinks;
        var tools = canvas ? canvas.drawingLayers.Select(l => l.toolname).ToList() : [];
        for (var i = 0; i < frames.Count; i++)
        {
            var frame = frames[i];
            if (!frame) continue;
            _earlierStarted = false;
            foreach (var tool in tools) LoadTexture(tool, frame, i);
            frame.SetOrientation(PlayerPrefs.GetInt(OrientationKey(i), 0) != 0 ? Picture.Orientation.Horizontal : Picture.Orientation.Vertical);
            var title = PlayerPrefs.GetString(FrameTitleKey(frame.frameKey), "");
            if (title.Length > 0) frame.name = title;
        }
    }

    bool _earlierStarted;

    /// <summary>Starts restoring the image of one tool in frame <paramref name="i"/>; a frame with no stored image is hidden.</summary>
    public void LoadTexture(string layerName, Picture picture, int i)
    {
        var earlierKey = EarlierPictureKey(i);
        var earlier = PlayerPrefs.GetString(earlierKey, "");
        if (earlier.Length > 0)
        {
            // The one image of earlier versions wins over every per-tool image of the frame.
            if (_earlierStarted) return;
            _earlierStarted = true;
            StartCoroutine(RestoreFrameImage(picture, EarlierPictureTool, earlierKey, earlier));
            return;
        }
        var key = FrameLayerKey(picture.frameKey, layerName);
        var text = PlayerPrefs.GetString(key, "");
        if (text.Length == 0)
        {
            if (!PlayerPrefs.HasKey(key)) Log.Warning($"{LogPrefix}there is no \"{key}\"; that layer of the frame stays empty.");
            picture.SetActive(false);
            return;
        }
        StartCoroutine(RestoreFrameImage(picture, layerName, key, text));
    }

    /// <summary>Decodes on a worker, looks once per frame whether it is done, then shows the image on the frame.</summary>
    IEnumerator RestoreFrameImage(Picture picture, string toolname, string key, string text)
    {
        _restoring++;
        try
        {
            var decoding = Async.Decode(text);
            while (!decoding.IsCompleted) yield return null;
            if (!picture) yield break;
            var stored = decoding.Result;
            if (!stored.Ok)
            {
                Log.Warning($"{LogPrefix}\"{key}\" cannot be read ({stored.error}); that layer of the frame stays empty.");
                yield break;
            }
            var clean = canvas ? canvas.cleanTexture : null;
            if (stored.blank && clean is not null)
            {
                picture.SetRendererTexture(toolname, clean);
                picture.SetActive(picture.HaveTexture());
                yield break;
            }
            stored.image!.Apply();
            picture.SetRendererTexture(toolname, stored.image);
            picture.SetActive(true);
        }
        finally
        {
            _restoring--;
        }
    }

    /// <summary>
    /// Decodes image bytes into <paramref name="image"/>, which takes the picture's size and pixels,
    /// and makes them visible. Bytes that are not a picture leave the image as it was and give false.
    /// </summary>
    public static bool BytesToTexture(byte[] textureBytes, Texture2D image, out string error)
    {
        if (!image.LoadImage(textureBytes, out error)) return false;
        image.Apply();
        return true;
    }
}
