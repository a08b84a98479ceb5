/*
 * Checks which command lines let a run use the kept window state, and that WindowState.Save and
 * Load agree through a file. xUnit makes a new instance for each case, so each gets its folder
 * from Game.NewDataDir and deletes it in Dispose.
 */
using Atelier.Engine;
namespace Atelier.Desktop.Tests;

public sealed class WindowStateTests : IDisposable
{
    readonly string _folder = Game.NewDataDir();

    [Theory]
    [InlineData("", true)]
    [InlineData("--scene Lev_1", true)]
    [InlineData("--size 800x600", false)]
    [InlineData("--fullscreen", false)]
    [InlineData("--screenshot shot.png", false)]
    [InlineData("--frames 10", false)]
    [InlineData("--frame-rate", false)]
    public void Only_a_player_s_own_run_takes_and_keeps_the_window_state(string args, bool applies)
    {
        var o = DesktopOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error);
        Assert.Null(error);
        Assert.Equal(applies, WindowState.AppliesTo(o));
    }

    [Fact]
    public void A_kept_state_comes_back_as_it_was_written()
    {
        new WindowState(1000, 600, 40, 30, true).Save(_folder);
        Assert.Equal(new WindowState(1000, 600, 40, 30, true), WindowState.Load(_folder));
    }

    /// <summary>
    /// Valid JSON is not enough: a width of 100 and a height of 99999 are refused for their size,
    /// and the text null holds no state at all.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"width\": 100, \"height\": 600}")]
    [InlineData("{\"width\": 1000, \"height\": 99999}")]
    [InlineData("{\"width\": \"wide\", \"height\": 600}")]
    [InlineData("null")]
    public void A_broken_or_unusable_file_gives_the_default_window(string text)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(WindowState.PathIn(_folder), text);
        Assert.Null(WindowState.Load(_folder));
    }

    public void Dispose()
    {
        TempFolders.Delete(_folder);
    }
}
