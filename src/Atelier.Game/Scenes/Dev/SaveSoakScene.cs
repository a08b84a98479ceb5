using System.Collections;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Gallery;

namespace Atelier.Game.Scenes;

/// <summary>
/// A developer scene that wears the saved game out: the first gallery, continued when a save exists,
/// where every picture is repainted in a new generation and the game autosaves every two seconds of
/// game time. A process killed at any moment must leave a save that is whole: every image of it
/// painted in the same generation, the one kept as the painter's continue count.
/// </summary>
public static class SaveSoakScene
{
    public const string Name = "SaveSoak";

    public static void Build(LevelData level, Scene scene)
    {
        // Continue where the last run was cut off, as the menu's Continue would.
        if (PlayerPrefs.GetInt(SavesLevel1.ContinueButtonActiveKey, 0) == 1) PlayerPrefs.SetInt(SavesLevel1.ActiveLoadKey, 1);
        AutosaveManager.active = true;
        AutosaveManager.autosaveInterval = SaveSoak.AutosaveSeconds;
        var parts = LevelScene.Build(level, scene);
        new GameObject("Save Soak").AddComponent<SaveSoak>().parts = parts;
    }
}

/// <summary>Repaints the canvas and every frame in a new generation every <see cref="RepaintSeconds"/> of game time.</summary>
public sealed class SaveSoak : Behaviour
{
    /// <summary>The level this runs in, as its builder made it.</summary>
    public LevelParts parts = new();

    public const int AutosaveSeconds = 2;
    public const float RepaintSeconds = 0.75f;

    /// <summary>The size of the pictures put in the frames; the canvas layers keep the canvas's size.</summary>
    public const int FrameImageWidth = 24, FrameImageHeight = 16;

    /// <summary>The opaque colour every pixel of the image stored under <paramref name="key"/> has in <paramref name="generation"/>.</summary>
    public static Color32 Colour(int generation, string key)
    {
        var h = 17;
        foreach (var c in key) h = h * 31 + c;
        var v = (uint)(h ^ (generation * 0x9E3779B1));
        return new Color32((byte)v, (byte)(v >> 8), (byte)(v >> 16), 255);
    }

    /// <summary>What the log says each time the store takes a new generation.</summary>
    public const string SavedMessage = "Save soak: saved generation ";

    int _storedGeneration;

    /// <summary>The generation of the save in the store; -1 while there is none.</summary>
    int StoredGeneration() =>
        PlayerPrefs.HasKey(SavesLevel1.ContinueButtonActiveKey) ? PlayerPrefs.GetInt(SavesLevel1.ContinueKey, -1) : -1;

    protected override void Start()
    {
        _storedGeneration = StoredGeneration();
        StartCoroutine(Repaint());
    }

    protected override void Update()
    {
        // A soak is not a player: the privacy question, which holds the game's time while it waits for
        // an answer, is put off without one (it is asked again at the next start).
        if (parts.consent is { isOpen: true } question) question.Close();
        // The store's generation moves when a save is written; it is committed at the end of this frame.
        var stored = StoredGeneration();
        if (stored == _storedGeneration) return;
        _storedGeneration = stored;
        if (stored >= 0) Log.Info(SavedMessage + stored);
    }

    IEnumerator Repaint()
    {
        // The restored game first, so that its generation goes on.
        while (!parts.painter || !parts.saves || parts.saves.restoring) yield return null;
        var painter = parts.painter!;
        while (true)
        {
            yield return new WaitForSeconds(RepaintSeconds);
            var generation = ++painter.continueCount;
            PaintCanvas(generation);
            PaintFrames(generation);
            Log.Info($"Save soak: generation {generation}");
        }
    }

    void PaintCanvas(int generation)
    {
        if (!parts.canvas) return;
        foreach (var layer in parts.canvas.drawingLayers)
        {
            if (layer.targetTexture is not { } current) continue;
            var image = new Texture2D(current.width, current.height);
            Array.Fill(image.PixelArray, Colour(generation, layer.toolname));
            layer.SetTargetTexture(image);
        }
    }

    void PaintFrames(int generation)
    {
        if (!parts.level || !parts.canvas) return;
        foreach (var frame in parts.level.pictureLinks)
        {
            foreach (var layer in parts.canvas.drawingLayers)
            {
                var image = new Texture2D(FrameImageWidth, FrameImageHeight);
                Array.Fill(image.PixelArray, Colour(generation, SavesLevel1.FrameLayerKey(frame.frameKey, layer.toolname)));
                image.Apply();
                frame.SetRendererTexture(layer.toolname, image);
            }
            frame.SetActive(true);
        }
    }
}
