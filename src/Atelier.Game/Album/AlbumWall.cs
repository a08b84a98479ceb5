using Atelier.Engine;
using Atelier.Engine.World;

namespace Atelier.Game.Album;

/// <summary>
/// The menu's gallery hangs the player's own sold pictures, newest first, one in each frame; frames
/// left over keep the sample paintings they were built with. The pictures are read and decoded on
/// workers and hung as each comes, so the menu opens at once.
/// </summary>
public sealed class AlbumWall : Behaviour
{
    /// <summary>The frames' picture surfaces, in the order they are filled.</summary>
    public readonly List<Renderer> canvases = new();

    [NotCopied] readonly List<(Renderer Canvas, Task<Texture2D?> Picture)> _coming = new();

    /// <summary>How many frames show a sold picture so far.</summary>
    public int hung { get; private set; }

    protected override void Start()
    {
        var records = Album.Records;
        for (var i = 0; i < Math.Min(canvases.Count, records.Count); i++)
        {
            var path = Album.PicturePath(records[i]);
            _coming.Add((canvases[i], Task.Run(() => Read(path))));
        }
    }

    static Texture2D? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var image = new Texture2D(1, 1) { name = Path.GetFileName(path), useMipMaps = true };
            return image.LoadImage(File.ReadAllBytes(path)) ? image : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    protected override void Update()
    {
        for (var i = _coming.Count - 1; i >= 0; i--)
        {
            var (canvas, picture) = _coming[i];
            if (!picture.IsCompleted) continue;
            _coming.RemoveAt(i);
            if (picture.Result is not { } image || !canvas) continue;
            canvas.texture = image;
            hung++;
        }
    }
}
