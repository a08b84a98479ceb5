using Atelier.Engine.Content;

namespace Atelier.Engine.Tests.Content;

/// <summary>A throw-away content folder that replaces the real one until disposed.</summary>
internal sealed class TempContent : IDisposable
{
    readonly string _previousRoot = ContentFiles.Root;

    public TempContent()
    {
        Root = TempFolders.NewPath("content");
        Directory.CreateDirectory(Root);
        ContentFiles.Root = Root;
    }

    public string Root { get; }

    public TempContent With(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        ContentFiles.Root = Root; // readers notice the change and read again
        return this;
    }

    public void Dispose()
    {
        ContentFiles.Root = _previousRoot;
        TempFolders.Delete(Root);
    }
}
