using Atelier.Engine;
using Atelier.Game.Art;
using Atelier.Game.Services;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Persistence;

/// <summary>What a player of a level hears, mixed by the engine's recording output.</summary>
public class LevelSoundTests
{
    static float Peak(AudioClip clip)
    {
        var peak = 0f;
        foreach (var v in clip.Data) peak = Math.Max(peak, MathF.Abs(v));
        return peak;
    }

    static float Rms(AudioClip clip, double from, double to)
    {
        var s = clip.Data;
        double sum = 0;
        var a = (int)(from * clip.frequency);
        var b = (int)(to * clip.frequency);
        for (var i = a; i < b; i++) sum += s[i % s.Length] * s[i % s.Length];
        return (float)Math.Sqrt(sum / (b - a));
    }

    [Fact]
    public void The_music_and_a_tap_sound_at_the_set_volumes_and_fall_silent_when_switched_off()
    {
        var recorder = new AudioRecorder();
        using var game = new GameDriver("Lev_1", prepare: () => AudioBackend.Current = recorder);
        var audio = AudioService.GetInstance()!;
        var settings = ConfigurationService.GetInstance()!;
        AudioServiceTests.WaitForMusic(game);
        Assert.Same(audio._soundTrack1, audio._musicSource!.clip);

        // The music at its volume: the recording matches the clip's own passage scaled by the slider.
        settings.MusicVolume = 0.4f;
        var music = audio._musicSource;
        var at = music.time;
        var from = recorder.Seconds;
        game.Advance(1f);
        var heard = recorder.Rms(from, from + 1);
        var written = Rms(music.clip!, at, at + 1);
        Assert.True(heard > 0.02f, $"the music is barely audible: {heard}");
        Assert.InRange(heard / written, 0.38f, 0.42f);

        // Music off: silence.
        settings.MusciStatus = false;
        from = recorder.Seconds;
        game.Advance(0.5f);
        Assert.Equal(0f, recorder.Peak(from, from + 0.5));

        // A tap of the pause button at the sound volume.
        settings.SoundsVolume = 0.6f;
        from = recorder.Seconds;
        game.Press("Button_Pause");
        game.Advance(0.2f);
        Assert.InRange(recorder.Peak(from, recorder.Seconds), 0.57f * Peak(GallerySounds.Click), 0.63f * Peak(GallerySounds.Click));

        // Sound off: the resume button taps no more.
        settings.SoundStatus = false;
        from = recorder.Seconds;
        game.Press("Pause Panel", "Button_Resume");
        game.Advance(0.2f);
        Assert.Equal(0f, recorder.Peak(from, recorder.Seconds));
    }
}
