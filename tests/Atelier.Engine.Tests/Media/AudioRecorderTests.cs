/*
 * Checks that AudioRecorder mixes playing sources into a signal that can be measured afterwards or
 * written out as a WAV. Each test creates a TestHost, puts its recorder in the shared
 * AudioBackend.Current, and plays sine clips from Tone on sources from Speaker. Sound is produced
 * as host.Advance moves the game clock, so the times passed to Peak and Rms are seconds of that
 * clock, counted from zero. The recorder must be installed before Play for the voice to reach it.
 */
using System.Buffers.Binary;

namespace Atelier.Engine.Tests.Media;

public class AudioRecorderTests
{
    /// <summary>A steady sine of amplitude 1 (RMS 0.707).</summary>
    static AudioClip Tone(float seconds, float frequency = 440, int rate = 44100)
    {
        // Rounding keeps the count exact when the float product falls a hair short: 0.5 s at 44100
        // Hz is 22050 samples.
        var s = new float[(int)Math.Round(seconds * rate)];
        for (var i = 0; i < s.Length; i++) s[i] = MathF.Sin(2 * MathF.PI * frequency * i / rate);
        return AudioClip.Create("tone", s, 1, rate);
    }

    static AudioSource Speaker()
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }

    [Fact]
    public void A_voice_sounds_in_the_mix_from_the_moment_it_started_for_its_length_at_its_volume()
    {
        using var host = new TestHost();
        using var recorder = new AudioRecorder();
        AudioBackend.Current = recorder;
        var source = Speaker();
        source.clip = Tone(0.5f);
        source.volume = 0.5f;

        // A second passes before Play, so the voice must land at 1 s of the recording and not at
        // its beginning.
        host.Advance(1f);
        source.Play();
        host.Advance(1f);

        Assert.Equal(0f, recorder.Peak(0, 1));
        // A full sine has RMS 0.707, and volume 0.5 halves it to about 0.354. The window stays 20
        // ms inside both ends of the voice, so a small offset at the edges does not count.
        Assert.InRange(recorder.Rms(1.02, 1.48), 0.34f, 0.37f);
        Assert.Equal(0f, recorder.Peak(1.51, 2));
        Assert.False(source.isPlaying);
        Assert.Equal(2.0, recorder.Seconds, 2);
    }

    [Fact]
    public void A_loop_goes_on_through_its_seam_a_pause_holds_it_and_a_stop_silences_it()
    {
        using var host = new TestHost();
        using var recorder = new AudioRecorder();
        AudioBackend.Current = recorder;
        var source = Speaker();
        source.clip = Tone(0.3f, 441);   // whole periods, so the loop itself is smooth
        source.loop = true;

        source.Play();
        host.Advance(1f);
        source.Pause();
        host.Advance(0.5f);
        source.UnPause();
        host.Advance(0.5f);
        source.Stop();
        host.Advance(0.5f);

        Assert.InRange(recorder.Rms(0, 1), 0.69f, 0.72f);
        Assert.Equal(0f, recorder.Peak(1.01, 1.49));
        Assert.InRange(recorder.Rms(1.51, 1.99), 0.69f, 0.72f);
        Assert.Equal(0f, recorder.Peak(2.01, 2.5));
        Assert.Equal(0, recorder.LiveVoices);
    }

    [Fact]
    public void Loud_voices_together_bend_below_full_scale_instead_of_clipping()
    {
        using var host = new TestHost();
        using var recorder = new AudioRecorder();
        AudioBackend.Current = recorder;
        var a = Speaker();
        var b = Speaker();
        a.clip = b.clip = Tone(1f);

        a.Play();
        b.Play();
        host.Advance(0.5f);

        // Both tones start in the same frame and run in phase, so their plain sum would peak near
        // 2.
        var peak = recorder.Peak(0, 0.5);
        Assert.True(peak is > 0.9f and < 1f, $"the peak of two full-scale tones is {peak}");
    }

    [Fact]
    public void The_written_file_is_a_mono_16_bit_wav_at_44100_hz_of_the_whole_run()
    {
        using var host = new TestHost();
        using var file = new MemoryStream();
        var recorder = new AudioRecorder(wav: file, keepSamples: false);
        AudioBackend.Current = recorder;
        var source = Speaker();
        source.clip = Tone(0.25f, 441, rate: 22050);
        source.volume = 0.5f;

        source.Play();
        host.Advance(0.5f);
        // The recorder is disposed by hand because the finished file is read below; ToArray works
        // even on a closed MemoryStream.
        recorder.Dispose();

        var bytes = file.ToArray();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal((ushort)1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal((ushort)16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        var data = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        // The header takes 44 bytes. The RIFF size leaves out its own first 8, hence 36 plus the
        // data.
        Assert.Equal(bytes.Length - 44, (int)data);
        Assert.Equal(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)), 36 + data);
        // Half a second is 22050 samples of 2 bytes, 44100 bytes, with 100 samples of slack either
        // way.
        Assert.InRange(data, 0.5 * 44100 * 2 - 200, 0.5 * 44100 * 2 + 200);

        // A clip at another rate is played at its own speed: a quarter second of it, then silence.
        var loud = 0;
        // Keeps the index of the last loud sample. Volume 0.5 peaks near 16384, so 8000 is passed
        // in each period until the clip ends, near sample 11025.
        for (var i = 44; i + 1 < bytes.Length; i += 2)
            if (Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i))) > 8000) loud = (i - 44) / 2;
        Assert.InRange(loud / 44100.0, 0.24, 0.26);
    }
}
