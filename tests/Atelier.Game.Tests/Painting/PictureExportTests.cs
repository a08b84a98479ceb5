/*
 * Checks how PictureExport turns a title into a file name and writes a picture as a PNG, from the
 * drawing panel, from a hung frame's edit window and by a direct call. Apart from the file-name
 * tests, each test starts a Market and points the static PictureExport.folder at this instance's
 * own path before exporting. It then reads back the files on disk and the notices of the
 * NotificationsService. Dispose clears whatever the test left at that path.
 */
using Atelier.Engine;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Shell;
using Atelier.Game.Tests.Gallery;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Painting;

public sealed class PictureExportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own path. Nothing may exist
    /// there beforehand: the failure test writes a plain file at this path, which a directory would
    /// prevent.
    /// </summary>
    readonly string _folder = TempFolders.NewPath("export-test");

    /// <summary>
    /// Separators, dots and line breaks turn into single spaces that are trimmed at the ends, while
    /// control characters and brackets vanish: "a/b\\c:d" gives "a b c d", and the escape sequence
    /// leaves only "31m". A title with nothing left becomes "Untitled". CON and com1 are device
    /// names on Windows, so they get a prefix, but Com10 is not one and stays.
    /// </summary>
    [Theory]
    [InlineData("Sunset", "Sunset.png")]
    [InlineData("Ночь в Париже", "Ночь в Париже.png")]
    [InlineData("../../etc/passwd", "etc passwd.png")]
    [InlineData("..", "Untitled.png")]
    [InlineData("a/b\\c:d", "a b c d.png")]
    [InlineData("/absolute/path", "absolute path.png")]
    [InlineData("tab\there\u0001\u001b[31m", "tab here31m.png")]
    [InlineData("line\nbreak", "line break.png")]
    [InlineData("", "Untitled.png")]
    [InlineData("   ", "Untitled.png")]
    [InlineData("***???", "Untitled.png")]
    [InlineData("CON", "Picture CON.png")]
    [InlineData("com1", "Picture com1.png")]
    [InlineData("Com10", "Com10.png")]
    [InlineData("Blue Hour.png", "Blue Hour png.png")]
    public void A_title_becomes_a_file_name_that_stays_in_its_folder(string title, string expected)
    {
        var name = PictureExport.FileNameFor(title);
        Assert.Equal(expected, name);
        var root = Path.GetFullPath(_folder);
        // Normalising the combined path resolves any ".." or separator that survived, so a name
        // that climbed out or went into a subfolder would show another parent here.
        Assert.Equal(root, Path.GetDirectoryName(Path.GetFullPath(Path.Combine(root, name))));
    }

    [Fact]
    public void A_very_long_title_is_cut_to_eighty_characters()
    {
        Assert.Equal(new string('x', 80) + ".png", PictureExport.FileNameFor(new string('x', 300)));
        // The limit counts the title without its extension: exactly 80 characters stay whole, and
        // ".png" comes on top.
        Assert.Equal(new string('y', 80) + ".png", PictureExport.FileNameFor(new string('y', 80)));
    }

    [Fact]
    public void The_canvas_is_exported_at_full_size_as_it_is_painted_and_a_second_export_does_not_overwrite_the_first()
    {
        using var market = new Market();
        PictureExport.folder = _folder;
        market.Game.Press("Button_Paint");
        Assert.True(market.Game.Host.StepUntil(() => Market.Screen.drawingCanvasFade!.active, 1500), "the drawing panel never opened");
        market.Paint("brush");
        var canvas = Market.Screen.drawingCanvas!;
        // The stroke went onto one tool's layer, and this is the first that isn't blank. Its
        // pixels are the source for the expected export below.
        var layer = canvas.drawingLayers.First(l => !l.isClear).targetTexture!;

        market.Game.Press("Drawing Panel", "Button_Export");
        var first = Path.Combine(_folder, "Untitled.png");
        Assert.Equal([first], Directory.GetFiles(_folder));
        // The 1 by 1 size is only a start; LoadImage takes the size from the file, which the size
        // check relies on.
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(first)));
        Assert.Equal((layer.width, layer.height), (image.width, image.height));
        var pixels = layer.PixelArray;
        var painted = Array.FindIndex(pixels, p => p.a > 0);
        Assert.True(painted >= 0, "the stroke left no paint");
        var s = pixels[painted];
        // Lays a colour over white in whole numbers, with 127 added so that the division by 255
        // rounds to nearest. With c = 100 and alpha = 128 the sum is 12800 + 32385 = 45185, plus
        // 127 is 45312, which gives 177.
        byte Over(byte c) => (byte)((c * s.a + 255 * (255 - s.a) + 127) / 255);
        Assert.Equal(new Color32(Over(s.r), Over(s.g), Over(s.b), 255), image.PixelArray[painted]);
        var unpainted = Array.FindIndex(pixels, p => p.a == 0);
        Assert.Equal(new Color32(255, 255, 255, 255), image.PixelArray[unpainted]);
        Assert.True(Noticed(n => n.Contains(first, StringComparison.Ordinal)), "no notice named the file");

        var before = File.ReadAllBytes(first);
        market.Game.Press("Drawing Panel", "Button_Export");
        // Ordinal order puts the space of "Untitled (2).png" before the dot of "Untitled.png", so
        // the newer file comes first in the expected list.
        Assert.Equal([Path.Combine(_folder, "Untitled (2).png"), first], Directory.GetFiles(_folder).Order(StringComparer.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(first));
    }

    [Fact]
    public void A_framed_picture_is_exported_from_its_edit_window_under_its_title_whatever_the_title_holds()
    {
        using var market = new Market();
        PictureExport.folder = _folder;
        var frame = Market.Frame(0);
        Market.Hang(frame, "brush", "pencil");
        // The hostile title goes in through the frame's name, which is where the export takes its
        // title from; only "Evening" may remain of it.
        frame.name = "../../Evening/..";

        market.TapFrame(0);
        Assert.True(market.Game.Host.StepUntil(() => Market.Screen.setPictureFade!.active, 2000), "the placement window never opened");
        market.Game.Press("Placement Window", "Button_Export");

        var file = Path.Combine(_folder, "Evening.png");
        Assert.Equal([file], Directory.GetFiles(_folder));
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(file)));
        Assert.Equal((16, 16), (image.width, image.height));
        var paint = frame.GetTexture("brush")!.PixelArray[0];
        // The export is flattened, so the expected alpha is 255 whatever the layer's own alpha is.
        Assert.Equal(new Color32(paint.r, paint.g, paint.b, 255), image.PixelArray[0]);
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public void An_export_that_cannot_be_written_says_so_and_the_game_goes_on()
    {
        using var market = new Market();
        // A file where the folder should be: nothing can be created inside it.
        File.WriteAllText(_folder, "not a folder");
        PictureExport.folder = _folder;
        Market.Hang(Market.Frame(0), "brush");

        Assert.Null(PictureExport.ExportFrame(Market.Frame(0)));
        // Just the first ten characters are compared, so the rest of the notice may differ from
        // the raw localized text. The range would throw if that text were shorter than ten.
        Assert.True(Noticed(n => n.StartsWith(Text(PictureExport.FailedKey)[..10], StringComparison.Ordinal)), "no notice told of the failure");
        // Nothing hangs on frame 1, so null comes back for another reason here, and the notice has
        // to tell the two cases apart.
        Assert.Null(PictureExport.ExportFrame(Market.Frame(1)));
        Assert.True(Noticed(n => n == Text(PictureExport.NothingKey)), "no notice told that there was nothing to save");
        market.Game.Step(5);
        Assert.Equal("Lev_1", market.Game.SceneName);
    }

    /// <summary>Whether the toast shows, or has waiting, a notice that matches.</summary>
    static bool Noticed(Func<string, bool> match)
    {
        // A notice moves from the waiting list to the label as the game steps, so both places are
        // searched and a test needn't know how far it has got.
        var toast = NotificationsService.Instance!;
        return toast.notifications.Any(match) || (toast.notificationText is { } shown && match(shown.text));
    }

    static string Text(string key) => Atelier.Engine.Localization.LocalizationManager.GetLocalizedString(key);

    public void Dispose()
    {
        // The failure test leaves a file at the path where the others leave a folder, and the two
        // need different deletes.
        if (File.Exists(_folder)) File.Delete(_folder);
        else TempFolders.Delete(_folder);
    }
}
