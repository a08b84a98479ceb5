using Atelier.Engine.UI;

namespace Atelier.Engine.Tests.UI;

/// <summary>The fonts a release carries beside the program come before the machine's own.</summary>
public sealed class ShippedFontTests : IDisposable
{
    readonly string _was = Font.ShippedFolder;
    readonly string _folder = TempFolders.NewPath("fonts");

    public ShippedFontTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "deeper"));
        Font.ShippedFolder = _folder;
    }

    public void Dispose()
    {
        Font.ShippedFolder = _was;
        TempFolders.Delete(_folder);
    }

    [Fact]
    public void A_shipped_font_wins_over_an_installed_one_of_the_same_name_and_the_rest_still_come_from_the_system()
    {
        // A stand-in under the default face's name: found by name, it need not be read.
        var shipped = Path.Combine(_folder, "deeper", Font.DefaultFileName);
        File.WriteAllBytes(shipped, [0]);

        Assert.Equal(shipped, Font.FindSystemFontFile(Font.DefaultFileName));
        var installed = Directory.Exists("/usr/share/fonts")
            ? Directory.EnumerateFiles("/usr/share/fonts", Font.DefaultBoldFileName, SearchOption.AllDirectories).FirstOrDefault()
            : null;
        if (installed is not null) Assert.Equal(installed, Font.FindSystemFontFile(Font.DefaultBoldFileName));
        Assert.Null(Font.FindSystemFontFile("no-such-face.ttf"));
    }
}
