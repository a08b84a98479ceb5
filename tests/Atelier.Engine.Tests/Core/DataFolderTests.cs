namespace Atelier.Engine.Tests.Core;

/// <summary>Where the player's data lives on each desktop when no --data-dir is given.</summary>
public class DataFolderTests
{
    const string AppData = "/home/p/AppData/Roaming";

    [Theory]
    [InlineData("Unix", "/data", AppData, "/data/atelier")]
    [InlineData("Unix", "relative/data", AppData, "/home/p/.local/share/atelier")]
    [InlineData("Unix", " ", AppData, "/home/p/.local/share/atelier")]
    [InlineData("Unix", null, AppData, "/home/p/.local/share/atelier")]
    [InlineData("Windows", "/data", "/profiles/p/roaming", "/profiles/p/roaming/Atelier")]
    // A Windows without its application data folder named: the usual place in the home folder.
    [InlineData("Windows", null, "", "/home/p/AppData/Roaming/Atelier")]
    [InlineData("MacOS", "/data", AppData, "/home/p/Library/Application Support/Atelier")]
    public void Each_desktop_keeps_the_data_where_its_programs_keep_theirs(string platform, string? xdg, string appData, string expected) =>
        Assert.Equal(expected, Application.DataFolderOn(Enum.Parse<Application.DataPlatform>(platform), "/home/p", xdg, appData));
}
