/*
 * Checks how the player's settings are read from PlayerPrefs, corrected, written back and
 * announced to listeners. Most tests start a game, step one frame so that the settings service is
 * up, change stored values and call LoadPreference to have them read again. The last test instead
 * runs two hosts one after the other on the same folder, then loads a level to see that the
 * service stays the same object.
 */
using Atelier.Game.Scenes;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Services;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Persistence;

public class SettingsTests
{
    /// <summary>
    /// The instance is looked up on each use, because a restarted game has a service of its own.
    /// </summary>
    static ConfigurationService Settings => ConfigurationService.GetInstance()!;

    /// <summary>Records what a listener is told, in order.</summary>
    sealed class Ear : IOnAudioPreferenceChanged
    {
        /// <summary>
        /// Both kinds of call go into one list, so a test can check the order across sound and
        /// music as well as the values.
        /// </summary>
        public readonly List<string> Heard = new();
        public void OnSoundStatusChanged(bool state) => Heard.Add($"sound {state}");
        public void OnMusicStatusChanged(bool state) => Heard.Add($"music {state}");
        public void OnSoundVolumeChanged(float value) => Heard.Add($"sound volume {value}");
        public void OnMusicVolumeChanged(float value) => Heard.Add($"music volume {value}");
    }

    [Fact]
    public void A_fresh_install_has_half_volumes_both_on_and_writes_the_default_status_text_with_its_fours_read_as_closed()
    {
        using var game = new GameDriver();
        game.Step();

        Assert.Equal((0.5f, 0.5f, true, true), (Settings.SoundsVolume, Settings.MusicVolume, Settings.SoundStatus, Settings.MusciStatus));
        // Only the music volume is changed, yet the checks below expect the other settings to be
        // stored too, at their defaults.
        Settings.MusicVolume = 0.3f;

        // Each digit is one level's status. The duel list is a 1 followed by nineteen 2s: the
        // first of 20 levels is open and the rest are closed.
        Assert.Equal("CTL<" + ConfigurationService.DefaultCtl + ">,DL<1" + new string('2', 19) + ">", PlayerPrefs.GetString("LevelStatusNew"));
        Assert.Equal(0.3f, PlayerPrefs.GetFloat("MusicVolume"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("SoundVolume"));
        Assert.Equal(("True", "True"), (PlayerPrefs.GetString("SoundState"), PlayerPrefs.GetString("MusicState")));
        Assert.Equal((1, 1), (PlayerPrefs.GetInt("CurrentLevelCTL"), PlayerPrefs.GetInt("CurrentLevelDuel")));
    }

    [Fact]
    public void The_earlier_status_form_is_carried_over_the_leading_entries_and_a_late_four_stays_in_development()
    {
        using var game = new GameDriver();
        game.Step();
        // The newer text has to be gone for the earlier one, with braces instead of angle
        // brackets, to be read.
        PlayerPrefs.DeleteKey("LevelStatusNew");
        PlayerPrefs.SetString("LevelStatus", "CTL{133},DL{3}");

        Settings.LoadPreference();

        // The digits 1, 3, 3 become opened and twice completed. The fourth level has no digit and
        // stays closed, and the list keeps its full length of 40.
        Assert.Equal([LevelStatus.Opened, LevelStatus.Complited, LevelStatus.Complited, LevelStatus.Closed], Settings.LevelStatusesCtl[..4]);
        Assert.Equal(40, Settings.LevelStatusesCtl.Length);
        Assert.Equal([LevelStatus.Complited, LevelStatus.Closed], Settings.LevelStatusesDuel[..2]);
        Assert.Equal(20, Settings.LevelStatusesDuel.Length);

        // Position 19 is the last that reads a "4" as closed; from 20 on it means "in development".
        var list = Settings.ParseLevelStateAfterTyping(new string('1', 19) + "44");
        Assert.Equal((LevelStatus.Closed, LevelStatus.Developing), (list[19], list[20]));
        Settings.LevelStatusesDuel = list;
        // Assigning the list stores it again: entry 18 is written as 1, the 4 read as closed at 19
        // becomes a 2, and the one at 20 stays a 4.
        Assert.EndsWith("1" + "24>", PlayerPrefs.GetString("LevelStatusNew"));
        Assert.Equal("CTL{133},DL{3}", PlayerPrefs.GetString("LevelStatus"));
    }

    [Fact]
    public void A_listener_added_late_hears_the_current_values_at_once_music_first_then_every_change()
    {
        using var game = new GameDriver();
        game.Step();
        Settings.SoundsVolume = 0.8f;
        Settings.MusciStatus = false;

        var ear = new Ear();
        Settings.AddAudioListener(ear);
        // Adding the listener alone causes these four calls, which carry the values set beforehand
        // and the untouched music volume of 0.5.
        Assert.Equal(["music False", "music volume 0.5", "sound True", "sound volume 0.8"], ear.Heard);

        ear.Heard.Clear();
        Settings.SoundStatus = false;
        Settings.MusicVolume = 0.1f;
        // Removal comes before the last change, so the 0.2 must not show up in the list.
        Settings.RemoveAudioListener(ear);
        Settings.SoundsVolume = 0.2f;
        Assert.Equal(["sound False", "music volume 0.1"], ear.Heard);
    }

    /// <summary>
    /// Each row stores its value through an action, so that the write happens inside the test's
    /// running game. Text that is no number and NaN fall back to the default 0.5, while numbers
    /// outside 0 to 1 go to the nearer end: 7.5 gives 1 and -2 gives 0.
    /// </summary>
    public static TheoryData<string, Action, float> StoredVolumes() => new()
    {
        { "a word", () => PlayerPrefs.SetString("SoundVolume", "loud"), 0.5f },
        { "a number as text", () => PlayerPrefs.SetString("SoundVolume", " 0.25 "), 0.25f },
        { "a whole number", () => PlayerPrefs.SetInt("SoundVolume", 1), 1f },
        { "far above", () => PlayerPrefs.SetFloat("SoundVolume", 7.5f), 1f },
        { "just above", () => PlayerPrefs.SetFloat("SoundVolume", 1.0001f), 1f },
        { "the top", () => PlayerPrefs.SetFloat("SoundVolume", 1f), 1f },
        { "nothing", () => PlayerPrefs.SetFloat("SoundVolume", 0f), 0f },
        { "below", () => PlayerPrefs.SetFloat("SoundVolume", -2f), 0f },
        { "not a number", () => PlayerPrefs.SetFloat("SoundVolume", float.NaN), 0.5f },
        { "endless", () => PlayerPrefs.SetFloat("SoundVolume", float.PositiveInfinity), 1f },
    };

    [Theory]
    [MemberData(nameof(StoredVolumes))]
    public void A_hand_edited_volume_reads_as_the_nearest_sound_value(string what, Action store, float expected)
    {
        using var game = new GameDriver();
        game.Step();
        store();

        // The service has already read its settings at startup, so the edited value counts only
        // after this second reading.
        Settings.LoadPreference();

        Assert.True(expected == Settings.SoundsVolume, $"{what}: read {Settings.SoundsVolume}");
    }

    /// <summary>
    /// Only the word false switches the music off, whatever its case or surrounding spaces; "off"
    /// and an empty text leave it on.
    /// </summary>
    [Theory]
    [InlineData("False", false)]
    [InlineData("  fALSE ", false)]
    [InlineData("TRUE", true)]
    [InlineData("off", true)]
    [InlineData("", true)]
    public void A_stored_state_other_than_true_or_false_counts_as_on(string stored, bool expected)
    {
        using var game = new GameDriver();
        game.Step();
        PlayerPrefs.SetString("MusicState", stored);

        Settings.LoadPreference();

        Assert.Equal(expected, Settings.MusciStatus);
    }

    [Fact]
    public void The_settings_come_back_after_a_restart_and_a_later_scene_s_registry_leaves_the_first_untouched()
    {
        var folder = TempFolders.NewPath("test");
        try
        {
            // The first host is closed before the second opens the same folder, so the values can
            // only come from what was stored.
            using (var first = new TestHost(registerScenes: GameSetup.RegisterScenes, dataFolder: folder))
            {
                first.Step();
                Settings.SoundsVolume = 0.7f;
                Settings.SoundStatus = false;
            }
            using var game = new TestHost(registerScenes: GameSetup.RegisterScenes, dataFolder: folder);
            game.Step();
            // Registry and settings are held from before the level loads, to be compared by
            // identity afterwards.
            var registry = ServiceManager.GetInstance();
            var settings = Settings;
            Assert.Equal((0.7f, false), (settings.SoundsVolume, settings.SoundStatus));

            GameDriver.TutorialDone();
            SceneManager.LoadSceneAsync("Lev_1");
            Assert.True(game.StepUntil(() => SceneManager.GetActiveScene().name == "Lev_1", 20));
            game.Step(2);

            Assert.Same(registry, ServiceManager.GetInstance());
            Assert.Same(settings, Settings);
            // One active service may remain once the level's scene is loaded, and it must be the
            // one from the first scene.
            Assert.Single(EngineObject.FindObjectsOfType<ConfigurationService>(includeInactive: false));
            Assert.Same(settings, registry!.GetService<ConfigurationService>());
        }
        finally
        {
            // Pooled connections can keep the database file open, which may block deletion of the
            // folder, so they are closed first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            TempFolders.Delete(folder);
        }
    }
}
