using System.Text.RegularExpressions;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Art;
using Atelier.Game.Scenes;
using Atelier.Game.Services;
using Atelier.Game.Gallery;

namespace Atelier.Desktop.Tests;

/// <summary>
/// The headless game in the save soak (every picture repainted in a new generation, an autosave every
/// two seconds of game time), killed outright at seeded random moments: after each kill the store
/// must open and hold one whole save, every image of it from the one generation it names.
/// </summary>
public sealed partial class SaveKillTests
{
    const int Kills = 20;

    [GeneratedRegex(@"\[Autosave\] Start Autosave")]
    private static partial Regex AutosaveStarted();

    [GeneratedRegex(@"Save soak: saved generation \d+")]
    private static partial Regex SavedGeneration();

    [Fact]
    public void Killed_at_twenty_random_moments_while_it_autosaves_the_game_leaves_a_whole_save_each_time()
    {
        var folder = Game.NewDataDir();
        var random = new Random(20261224);
        var generation = 0;
        var newSaves = 0;
        try
        {
            for (var run = 1; run <= Kills; run++)
            {
                using (var game = Game.Start(["--headless", "--frames", "100000000", "--scene", SaveSoakScene.Name, "--seed", run.ToString()], folder))
                {
                    game.KeepData = true;
                    var mark = game.LogMark;
                    var started = WaitUntil(() => AutosaveStarted().Count(game.Log) >= run || game.HasExited, TimeSpan.FromSeconds(60));
                    Assert.True(started && !game.HasExited, $"run {run}: the soak never started autosaving.\nlog:\n{game.Log}\nstderr:\n{game.Errors}");
                    // Every other run is killed a random moment after its first save, so that however slow
                    // the machine, half the runs must have moved the save on; the others may die anywhere,
                    // before their first save too.
                    var afterSave = run % 2 == 0;
                    if (afterSave)
                        game.Expect(SavedGeneration(), $"run {run}: the soak never saved", mark, TimeSpan.FromSeconds(120));
                    Thread.Sleep(random.Next(0, 2500));
                    game.Kill();
                }
                var saved = CheckStore(folder, run);
                Assert.True(saved >= generation, $"run {run}: the save went back from generation {generation} to {saved}");
                if (saved > generation) newSaves++;
                else Assert.True(run % 2 == 1, $"run {run}: killed after a save of a new generation, the store still holds generation {saved}");
                generation = saved;
            }
        }
        finally
        {
            PlayerPrefs.Close();
            TempFolders.Delete(folder);
        }
        Assert.True(newSaves >= Kills / 2, $"only {newSaves} of {Kills} runs saved a new generation before they were killed");
    }

    static bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>Opens the store as the game does and checks its save; the generation it holds (0: no save yet).</summary>
    static int CheckStore(string folder, int run)
    {
        PlayerPrefs.Open(folder);
        try
        {
            Assert.Equal(Path.Combine(folder, PlayerPrefs.FileName), PlayerPrefs.FilePath);
            Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
            if (!PlayerPrefs.HasKey(SavesLevel1.ContinueButtonActiveKey)) return 0;

            var generation = PlayerPrefs.GetInt(SavesLevel1.ContinueKey, -1);
            Assert.True(generation >= 0, $"run {run}: the save has no generation");
            foreach (var key in new[]
                     {
                         SavesLevel1.DrawingModeKey, SavesLevel1.MoneyKey, SavesLevel1.CountCurrentKey, SavesLevel1.CurrentLevelKey,
                         SavesLevel1.SavedKey, SavesLevel1.TrendDayKey, SavesLevel1.TrendKey(2), SavesLevel1.NotTrendKey(2),
                     })
                Assert.True(PlayerPrefs.HasKey(key), $"run {run}: the save has no \"{key}\"");
            Assert.NotEqual(DateTime.MinValue, SavesLevel1.ParseGameTime(PlayerPrefs.GetString(SavesLevel1.GameDateTimeKey)));

            var images = ToolStamps.Tools.ToList();
            for (var frame = 0; PlayerPrefs.HasKey(SavesLevel1.OrientationKey(frame)); frame++)
                images.AddRange(ToolStamps.Tools.Select(tool => SavesLevel1.FrameLayerKey(LevelScene.FrameKey(frame), tool)));
            Assert.True(images.Count > ToolStamps.Tools.Length, $"run {run}: the save has no frames");
            foreach (var key in images)
            {
                var text = PlayerPrefs.GetString(key, "");
                // Generation 0 is the gallery as it was before the soak first painted it.
                if (generation == 0) continue;
                var image = StoredImage.Decode(text);
                Assert.True(image.Ok, $"run {run}: \"{key}\" of generation {generation} cannot be read: {image.error}");
                var expected = SaveSoak.Colour(generation, key);
                var pixels = image.image!.Pixels;
                var wrong = pixels.IndexOfAnyExcept(expected);
                Assert.True(wrong < 0, $"run {run}: \"{key}\" is not all of generation {generation}: pixel {wrong} is {(wrong < 0 ? default : pixels[wrong])}, not {expected}");
            }
            return generation;
        }
        finally
        {
            PlayerPrefs.Close();
        }
    }
}
