/*
 * Checks the table of action names in PlayerActions from three sides: what Report does with an
 * unknown name, whether the game's source text and the table agree, and whether the tutorial guide
 * listens only while enabled. Two tests run a live tutorial scene and raise reports by hand. The
 * source test runs no game: it reads the .cs files found through SourceRoot and compares the calls
 * in them with the constants got by reflection.
 */
using System.Text.RegularExpressions;
using Atelier.Engine;
using Atelier.Game.Shell;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests;

public sealed class PlayerActionsTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, and two folders up from its directory is
    /// the root that holds src. The sources must therefore still be at that path when the tests
    /// run.
    /// </summary>
    static string SourceRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "src", "Atelier.Game"));

    [Fact]
    public void A_name_outside_the_table_is_logged_and_reaches_no_listener()
    {
        using var game = new GameDriver(GameScenes.Tutorial);
        var heard = new List<string>();
        PlayerActions.Reported += heard.Add;

        PlayerActions.Report(PlayerActions.SellPainting);
        PlayerActions.Report("SellPaiting");

        Assert.Equal([PlayerActions.SellPainting], heard);
        Assert.True(Log.Contains("'SellPaiting' is not one of the game's action names"));
    }

    [Fact]
    public void Every_report_in_the_game_names_an_action_of_the_table_and_every_action_is_reported_somewhere()
    {
        var sources = Directory.EnumerateFiles(SourceRoot(), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Select(File.ReadAllText).ToList();
        var constants = typeof(PlayerActions).GetFields()
            .Where(f => f.IsLiteral).ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);

        var reported = new HashSet<string>(StringComparer.Ordinal);
        // The match ends at the first closing bracket, so an argument that itself contains a call
        // is cut short and fails the check below.
        foreach (Match m in sources.SelectMany(s => Regex.Matches(s, @"PlayerActions\.Report\(([^)]*)\)")))
        {
            var argument = m.Groups[1].Value.Trim();
            var name = Regex.Match(argument, @"^PlayerActions\.(\w+)$");
            Assert.True(name.Success && constants.ContainsKey(name.Groups[1].Value), $"a report that does not name one of the table's constants: {m.Value}");
            reported.Add(constants[name.Groups[1].Value]);
        }

        // Both sides are sorted and compared whole, so a constant left out of All fails, and so
        // does one listed twice.
        Assert.Equal(constants.Values.OrderBy(v => v, StringComparer.Ordinal), PlayerActions.All.OrderBy(v => v, StringComparer.Ordinal));
        var missing = PlayerActions.All.Where(a => !reported.Contains(a)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void A_disabled_guide_stops_listening_and_hears_again_once_enabled()
    {
        using var game = new GameDriver(GameScenes.Tutorial);
        game.Step(2);
        var guide = Tutorial.Instance!;
        // Two equal entries make the count tell what was heard: it stays 2 while disabled, and one
        // report after enabling leaves 1.
        guide.actions = [PlayerActions.Save, PlayerActions.Save];

        guide.enabled = false;
        PlayerActions.Report(PlayerActions.Save);
        guide.enabled = true;
        Assert.Equal(2, guide.actions.Count);

        PlayerActions.Report(PlayerActions.Save);
        Assert.Single(guide.actions);
    }
}
