using Atelier.Engine;
using Atelier.Engine.Content;

namespace Atelier.Game.Tests;

/// <summary>
/// A copy of the game's content folder in the temporary folder that replaces the real one until
/// disposed, so that a test can take a file away or damage it.
/// </summary>
internal sealed class ContentCopy : IDisposable
{
    readonly string _previous = ContentFiles.Root;

    public ContentCopy()
    {
        Folder = TempFolders.NewPath("content");
        foreach (var dir in Directory.GetDirectories(_previous, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Folder, Path.GetRelativePath(_previous, dir)));
        Directory.CreateDirectory(Folder);
        foreach (var file in Directory.GetFiles(_previous, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(Folder, Path.GetRelativePath(_previous, file)));
        ContentFiles.Root = Folder;
    }

    public string Folder { get; }

    /// <summary>Writes <paramref name="text"/> as the file, or with none takes the file away; readers read it again.</summary>
    public ContentCopy With(string relativePath, string? text)
    {
        var path = Path.Combine(Folder, relativePath);
        if (text is null) File.Delete(path);
        else File.WriteAllText(path, text);
        ContentFiles.Root = Folder;
        return this;
    }

    public void Dispose()
    {
        ContentFiles.Root = _previous;
        try
        {
            TempFolders.Delete(Folder);
        }
        catch (IOException)
        {
        }
    }
}
