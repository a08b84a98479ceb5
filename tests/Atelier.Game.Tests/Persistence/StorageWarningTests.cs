/*
 * Starts the game over a temporary data folder whose save file cannot be written, or has vanished,
 * and checks the warning banner the player gets. Each test damages the folder at a chosen moment,
 * lets StartGame bring up the menu, and reads the banner through Banner and BannerText. The folder
 * is shared by the runs within a test and deleted by Dispose, so a first host must be closed
 * before the second starts on it.
 */
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Scenes;
using Atelier.Game.Services;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Persistence;

public sealed class StorageWarningTests : IDisposable
{
    readonly string _folder = TempFolders.NewPath("storage");

    public void Dispose()
    {
        TempFolders.Delete(_folder);
    }

    TestHost StartGame()
    {
        Application.systemLanguage = "en-US";
        var host = new TestHost(registerScenes: GameSetup.RegisterScenes, dataFolder: _folder);
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == GameScenes.Menu, 200));
        host.Step(3);
        return host;
    }

    /// <summary>
    /// Goes through the parent object so that a closed banner is found too; the tests read
    /// activeInHierarchy on it while it is hidden. Null when the parent or the banner does not
    /// exist.
    /// </summary>
    static GameObject? Banner() => GameObject.Find("Storage Warning")?.transform.FindDeep("Banner")?.gameObject;

    static string BannerText() => Banner()!.GetComponentInChildren<Text>(true)!.text;

    [Fact]
    public void A_returning_player_whose_progress_cannot_be_saved_keeps_it_and_is_told_so()
    {
        using (new TestHost(dataFolder: _folder))
        {
            PlayerPrefs.SetInt("Tutorial", 1);
            PlayerPrefs.SetInt(Telemetry.PrivacyConsent.Key, 1);
        }
        // A directory now occupies the name of the database's write-ahead log, so that file cannot
        // be created and saving fails, while the values stored by the first run can still be read.
        Directory.CreateDirectory(Path.Combine(_folder, PlayerPrefs.FileName + "-wal"));

        using var host = StartGame();

        Assert.Equal(1, PlayerPrefs.GetInt("Tutorial")); // the menu, not the first-start tutorial
        Assert.True(Banner()!.activeInHierarchy);
        Assert.Contains("not being saved", BannerText());

        host.Click(GameDriver.Centre((RectTransform)Banner()!.transform));
        host.Step();
        Assert.False(Banner()!.activeInHierarchy);
    }

    [Fact]
    public void A_player_whose_disk_is_full_is_told_so()
    {
        using (new TestHost(dataFolder: _folder))
        {
            PlayerPrefs.SetInt("Tutorial", 1);
            PlayerPrefs.SetInt(Telemetry.PrivacyConsent.Key, 1);
        }
        Directory.CreateDirectory(Path.Combine(_folder, PlayerPrefs.FileName + "-wal"));
        var freeSpace = PlayerPrefs.FreeSpace;
        // Reports zero free bytes for any path, which turns the same write failure into the
        // disk-full message. The delegate is static, so the finally block must put it back for
        // other tests.
        PlayerPrefs.FreeSpace = _ => 0;
        try
        {
            using var host = StartGame();
            Assert.True(Banner()!.activeInHierarchy);
            Assert.Equal("Your progress is not being saved: the disk is full.", BannerText());
        }
        finally
        {
            PlayerPrefs.FreeSpace = freeSpace;
        }
    }

    [Fact]
    public void A_save_file_removed_during_play_is_made_again_and_the_player_is_told_for_a_while()
    {
        using var host = StartGame();
        Assert.False(Banner()!.activeInHierarchy);

        File.Delete(Path.Combine(_folder, PlayerPrefs.FileName));
        host.SetPaused(true);
        host.SetPaused(false);
        host.Step();

        Assert.True(File.Exists(Path.Combine(_folder, PlayerPrefs.FileName)));
        Assert.True(Banner()!.activeInHierarchy);
        Assert.Contains("made again", BannerText());
        // One second past the display time; here the banner closes without a click.
        host.Advance(StorageWarning.RecreatedSeconds + 1);
        Assert.False(Banner()!.activeInHierarchy);
    }
}
