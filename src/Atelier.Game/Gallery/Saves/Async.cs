using Atelier.Engine;

namespace Atelier.Game.Gallery;

/// <summary>
/// The saved game's work off the frame thread: turning stored text into images when a game is
/// continued, and images into stored text when it is saved. Each call starts one worker task; the
/// frame thread polls it once per frame and takes the result when it is done. Nothing here touches
/// the preference store or the scene.
/// </summary>
public static class Async
{
    /// <summary>
    /// The image work runs on half the cores at most, so that a burst of it (a continued gallery has
    /// dozens of images) leaves the frame thread a core of its own.
    /// </summary>
    internal static readonly int WorkerCount = Math.Max(1, Environment.ProcessorCount / 2);

    static readonly TaskScheduler Workers = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, WorkerCount).ConcurrentScheduler;

    /// <summary>Runs image work on the workers.</summary>
    public static Task<T> Run<T>(Func<T> work) => Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Workers);

    /// <summary>A worker task that decodes Base64 text into bytes; bad text fails the task with a <see cref="FormatException"/>.</summary>
    public static Task<byte[]> StringToBytes(string text) => Run(() => Convert.FromBase64String(text));

    /// <summary>Decodes <paramref name="textureBytes"/> into <paramref name="image"/> (see <see cref="SavesLevel1.BytesToTexture"/>) and returns it.</summary>
    public static Texture2D LoadTextureRaw(Texture2D image, byte[] textureBytes)
    {
        SavesLevel1.BytesToTexture(textureBytes, image, out _);
        return image;
    }

    /// <summary>A worker task that turns a stored image text into an image: Base64, then the picture itself.</summary>
    public static Task<StoredImage> Decode(string text) => Run(() => StoredImage.Decode(text));

    /// <summary>A worker task that encodes a copy of an image's pixels as stored text; the copy is released when done.</summary>
    public static Task<string> Encode(PixelSnapshot snapshot) => Run(() =>
    {
        using (snapshot) return Convert.ToBase64String(snapshot.EncodeToPNG(SavesLevel1.PngCompression, SavesLevel1.PngFilter));
    });
}

/// <summary>
/// What a stored image text turned out to hold: an image, or the reason there is none. An image whose
/// every pixel is fully transparent is <see cref="blank"/>: it shows nothing, and a frame shows the
/// canvas's own clean image for it, so that a tool left unused in a picture stays unused after a restore.
/// </summary>
public sealed class StoredImage
{
    StoredImage(Texture2D? image, bool blank, string error)
    {
        this.image = image;
        this.blank = blank;
        this.error = error;
    }

    public Texture2D? image { get; }

    public bool blank { get; }

    /// <summary>Why there is no image; empty when there is one.</summary>
    public string error { get; }

    public bool Ok => image is not null;

    public static StoredImage Decode(string text)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return new StoredImage(null, false, "the text is not Base64");
        }
        var image = new Texture2D(1, 1);
        if (!SavesLevel1.BytesToTexture(bytes, image, out var error)) return new StoredImage(null, false, error);
        return new StoredImage(image, IsBlank(image), "");
    }

    static bool IsBlank(Texture2D image)
    {
        foreach (var pixel in image.Pixels)
        {
            if (pixel.a != 0) return false;
        }
        return true;
    }
}
