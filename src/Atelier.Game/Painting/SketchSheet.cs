using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Engine.World;

namespace Atelier.Game.Painting;

/// <summary>
/// The sheet pinned beside the easel that shows the last sketch saved in the sketchbook. A saved game
/// keeps that sketch as one stored image (PNG as Base64 text) under <see cref="Key"/>; the empty text
/// means that no sketch has been pinned.
/// </summary>
public sealed class SketchSheet : Behaviour
{
    public const string Key = "sketch";

    public static SketchSheet? Instance { get; private set; }

    /// <summary>The blank: hidden until a sketch is pinned, then showing it on its renderer.</summary>
    public Renderer? blank;

    // The encoding of the sketch shown, kept so that each save does not encode it again.
    [NotCopied] Texture2D? _encoded;
    [NotCopied] int _encodedVersion;
    [NotCopied] string _text = "";

    protected override void Awake() => Instance = this;

    /// <summary>The sketch pinned, or none.</summary>
    public Texture2D? Sketch => blank && blank.gameObject.activeSelf ? blank.texture : null;

    /// <summary>Writes the pinned sketch into the saved game.</summary>
    public void Store()
    {
        if (Sketch is not { } sketch)
        {
            PlayerPrefs.SetString(Key, "");
            return;
        }
        if (!ReferenceEquals(sketch, _encoded) || sketch.Version != _encodedVersion)
        {
            _text = Convert.ToBase64String(sketch.EncodeToPNG());
            _encoded = sketch;
            _encodedVersion = sketch.Version;
        }
        PlayerPrefs.SetString(Key, _text);
    }

    /// <summary>Pins the sketch of the saved game; a missing or unreadable one leaves the blank empty.</summary>
    public void Restore()
    {
        if (!blank) return;
        var text = PlayerPrefs.GetString(Key, "");
        var sketch = Decode(text);
        if (sketch is null)
        {
            if (text.Length > 0) Log.Warning("Saves: the pinned sketch could not be read; the sheet stays blank");
            blank.gameObject.SetActive(false);
            return;
        }
        blank.texture = sketch;
        blank.gameObject.SetActive(true);
        (_encoded, _encodedVersion, _text) = (sketch, sketch.Version, text);
    }

    static Texture2D? Decode(string text)
    {
        if (text.Length == 0) return null;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return null;
        }
        var image = new Texture2D(1, 1) { name = "Sketch" };
        return image.LoadImage(bytes) ? image : null;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    [ResetOnHostStart]
    static void ResetForHost() => Instance = null;
}
