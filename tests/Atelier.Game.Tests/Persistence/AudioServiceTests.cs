/*
 * Drives a running level through GameDriver and checks how named sounds, the soundtrack and the
 * effects player answer to the sound and music settings. The audio service, its source pool and
 * the settings are reached through static instances, so a test opens its level before it touches
 * them. What was played is read from the silent audio backend: a test notes PlayCount beforehand
 * and compares against that reading, which keeps sounds from the level's opening out of the sum.
 * Tests about the soundtrack go through WaitForMusic first, because the music starts some time
 * after the level does.
 */
using Atelier.Engine;
using Atelier.Game.Art;
using Atelier.Game.Shell;
using Atelier.Game.Services;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Persistence;

public class AudioServiceTests
{
    static AudioService Audio => AudioService.GetInstance()!;
    static AudioSourcePool Pool => AudioSourcePool.GetInstance()!;
    static ConfigurationService Settings => ConfigurationService.GetInstance()!;

    /// <summary>
    /// Hands over a level that has already run two frames; the caller owns the driver and disposes
    /// it.
    /// </summary>
    static GameDriver Level()
    {
        var game = new GameDriver("Lev_1");
        game.Step(2);
        return game;
    }

    /// <summary>The themes are made on a worker; waits for the one of the first location and for it to start.</summary>
    internal static void WaitForMusic(GameDriver game)
    {
        _ = GalleryMusic.Theme(0);
        _ = GalleryMusic.Theme(1);
        Assert.True(game.Host.StepUntil(() => AudioService.GetInstance()!._musicSource!.isPlaying, 10), "the soundtrack did not start");
    }

    [Fact]
    public void A_quick_second_tap_starts_over_on_the_same_source_and_a_finished_one_is_taken_back_for_a_fresh_one()
    {
        using var game = Level();
        var click = GallerySounds.Click;

        Audio.PlaySound(true, "UIClickSounds", false, click);
        var first = Audio._lib["UIClickSounds"];
        // One frame is too short for the first tap to finish, so the second call finds the name
        // still in _lib and restarts its source instead of taking another.
        game.Step();
        Audio.PlaySound(true, "UIClickSounds", false, click);
        Assert.Same(first, Audio._lib["UIClickSounds"]);
        Assert.Single(Pool._activeSources);

        // The tap is over after 0.06 s; the frame after, the pool has its source back at the end of the free list.
        game.Step(4);
        Assert.Empty(Pool._activeSources);
        Assert.Same(first, Pool._freeSources[^1]);
        Assert.False(first.gameObject.activeSelf);

        // Read before the next tap, which takes this source off the list: sources leave at the
        // front and return at the end, so the one just returned is the last to be used again.
        var next = Pool._freeSources[0];
        Audio.PlaySound(true, "UIClickSounds", false, click);
        Assert.Same(next, Audio._lib["UIClickSounds"]);
        Assert.NotSame(first, next);
    }

    [Fact]
    public void Ten_names_sound_together_from_the_pool_of_ten_and_an_eleventh_finds_no_source()
    {
        using var game = Level();
        var long_ = GalleryMusic.Theme(0);
        var before = AudioBackend.Silent!.PlayCount;

        // Names 0 to 9 take the ten sources; "sound 10" finds none free, so it is neither played
        // nor entered in _lib.
        for (var i = 0; i < 11; i++) Audio.PlaySound(true, "sound " + i, false, long_);

        Assert.Equal(10, Pool._activeSources.Count);
        Assert.Equal(before + 10, AudioBackend.Silent.PlayCount);
        Assert.False(Audio._lib.ContainsKey("sound 10"));

        // Passing false stops a name: its source leaves the active list and its entry leaves _lib.
        // No clip is needed for that, hence the null.
        Audio.PlaySound(false, "sound 3", false, null);
        Assert.Equal(9, Pool._activeSources.Count);
        Assert.False(Audio._lib.ContainsKey("sound 3"));
    }

    [Fact]
    public void With_sound_off_no_named_sound_plays_and_switching_it_on_again_replays_nothing()
    {
        using var game = Level();
        Settings.SoundStatus = false;
        var before = AudioBackend.Silent!.PlayCount;

        Audio.PlaySound(true, "UIClickSounds", false, GallerySounds.Click);
        UiSound.Click();
        Settings.SoundStatus = true;
        // The frame gives a sound held back while the setting was off a chance to start, which the
        // unchanged count then rules out.
        game.Step();

        Assert.Equal(before, AudioBackend.Silent.PlayCount);
        Assert.Empty(Pool._activeSources);
    }

    [Fact]
    public void Music_off_silences_its_source_whose_volume_still_follows_the_slider_and_music_on_plays_it_again()
    {
        using var game = Level();
        WaitForMusic(game);
        var music = Audio._musicSource!;

        Settings.MusciStatus = false;
        Settings.MusicVolume = 0.2f;
        Assert.False(music.gameObject.activeSelf);
        Assert.False(music.isPlaying);
        Assert.Equal(0.2f, music.volume);

        Settings.MusciStatus = true;
        Assert.True(music.isPlaying);
        // The looping voice is the music; Single also fails the test if a second loop were playing
        // beside it.
        Assert.Equal(0.2f, AudioBackend.Silent!.Playing.Single(v => v.Loop).Volume);
    }

    [Fact]
    public void Soundtrack_zero_leaves_the_music_playing_and_a_number_past_five_plays_the_menu_theme()
    {
        using var game = Level();
        WaitForMusic(game);
        var music = Audio._musicSource!;
        var playing = music.clip;

        Audio.PlaySoundtrack(0);
        Assert.Same(playing, music.clip);
        Audio.PlaySoundtrack(7);
        Assert.Same(Audio._menuTheme, music.clip);
        Assert.True(music.isPlaying && music.loop);
    }

    [Fact]
    public void The_pool_volume_follows_the_sound_slider_and_the_effects_player_follows_sound_off_too()
    {
        using var game = Level();
        Settings.SoundsVolume = 0.3f;
        Assert.All(Pool._sources, s => Assert.Equal(0.3f, s.volume));

        var before = AudioBackend.Silent!.PlayCount;
        SoundFX.Instance!.PlayError();
        Assert.Equal(0.3f, AudioBackend.Silent.Recent[^1].Volume, 3);
        Settings.SoundStatus = false;
        SoundFX.Instance.PlayError();
        // Two calls to PlayError but one more play: the call made with sound off never reaches the
        // backend.
        Assert.Equal(before + 1, AudioBackend.Silent.PlayCount);
    }
}
