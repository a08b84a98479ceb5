/*
 * Plays generated silent clips through AudioSource and checks which voices sound, for how long and
 * how loud. A source starts voices on the current AudioBackend; the silent one keeps them in
 * Playing, Recent and PlayCount, which the tests read through Output. Playback advances with
 * host.Step in real time, so lengths are counted in frames of 0.02 s. The last tests cover what a
 * host start does to voices and devices left by an earlier run.
 */
namespace Atelier.Engine.Tests.Media;

public class AudioSourceTests
{
    // The test host steps 0.02 s a frame, so a clip of 0.5 s lasts 25 frames.
    static AudioClip Silence(float seconds, string name = "tone") =>
        AudioClip.Create(name, new float[(int)Math.Round(seconds * 44100)], 1, 44100);

    /// <summary>
    /// Sets playOnAwake explicitly because a new source has it on, as the music box test relies on;
    /// with the default argument only a call to Play starts the clip.
    /// </summary>
    static AudioSource Speaker(AudioClip? clip = null, bool playOnAwake = false)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.playOnAwake = playOnAwake;
        source.clip = clip;
        return source;
    }

    /// <summary>
    /// Silent can be null, so a test that runs on some other output stops here with a clear message
    /// instead of a null reference.
    /// </summary>
    static SilentAudioBackend Output => AudioBackend.Silent ?? throw new InvalidOperationException("tests run on the silent output");

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_even_with_the_game_clock_stopped()
    {
        using var host = new TestHost();
        var source = Speaker(Silence(0.5f));
        Time.timeScale = 0;

        source.Play();
        // 24 frames of 0.02 s make 0.48 s, just short of the end; the 25th reaches 0.5 s and ends
        // the clip.
        host.Step(24);
        Assert.True(source.isPlaying);
        Assert.Equal(0.48f, source.time, 3);

        host.Step();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped()
    {
        using var host = new TestHost();
        var source = Speaker(Silence(0.5f));
        source.loop = true;

        source.Play();
        host.Step(260);   // 5.2 s: ten passes and a bit
        Assert.True(source.isPlaying);
        // After 5.2 s, ten passes of 0.5 s are over, and time counts from the start of the current
        // pass: 5.2 - 5.0 = 0.2.
        Assert.Equal(0.2f, source.time, 3);

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Empty(Output.Playing);
    }

    [Fact]
    public void Turning_looping_off_lets_the_current_pass_finish()
    {
        using var host = new TestHost();
        var source = Speaker(Silence(0.5f));
        source.loop = true;
        source.Play();
        host.Step(30);   // 0.1 s into the second pass

        source.loop = false;
        // The second pass ends at 1.0 s, which is frame 50. After 30 + 19 = 49 frames it still
        // plays, and one more ends it.
        host.Step(19);
        Assert.True(source.isPlaying);
        host.Step(1);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip()
    {
        using var host = new TestHost();
        var source = Speaker(Silence(1f, "music"));
        source.Play();

        source.PlayOneShot(Silence(0.2f, "click"));
        source.PlayOneShot(Silence(0.4f, "coin"), 0.5f);
        Assert.Equal(["music", "click", "coin"], Output.Playing.Select(v => v.Clip.name));

        // Ten frames are 0.2 s, exactly the length of the click, while the coin has another 0.2 s
        // to go.
        host.Step(10);
        Assert.Equal(["music", "coin"], Output.Playing.Select(v => v.Clip.name));

        source.Play();   // restarting the clip leaves the one-shot sounding
        // The list is in order of starting. Play replaced the music voice with a new one, which
        // therefore comes after the coin.
        Assert.Equal(["coin", "music"], Output.Playing.Select(v => v.Clip.name));
    }

    [Fact]
    public void One_shots_alone_count_as_playing_until_the_longest_ends()
    {
        using var host = new TestHost();
        var source = Speaker();

        source.PlayOneShot(Silence(0.2f));
        source.PlayOneShot(Silence(0.4f));
        // At 15 frames, or 0.3 s, the shot of 0.2 s is over and the one of 0.4 s is not; at 20
        // frames both have ended.
        host.Step(15);
        Assert.True(source.isPlaying);
        host.Step(5);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Volume_and_mute_reach_what_is_playing_one_shots_scaled()
    {
        using var host = new TestHost();
        var source = Speaker(Silence(1f, "clip"));
        source.Play();
        source.PlayOneShot(Silence(1f, "shot"), 0.5f);
        // Recent ends with the latest voice, so the clip started first is second from the end.
        // Holding the voices lets the test read the volume that reached the output.
        var clip = Output.Recent[^2];
        var shot = Output.Recent[^1];

        source.volume = 0.4f;
        // A one-shot sounds at the source volume times its own scale: 0.4 * 0.5 = 0.2.
        Assert.Equal((0.4f, 0.2f), (clip.Volume, shot.Volume));

        source.mute = true;
        Assert.Equal((0f, 0f), (clip.Volume, shot.Volume));
        Assert.True(source.isPlaying);

        source.mute = false;
        // A volume above the range counts as 1, so the clip gets 1 and the shot 1 * 0.5.
        source.volume = 7f;
        Assert.Equal((1f, 0.5f), (clip.Volume, shot.Volume));
    }

    [Fact]
    public void Pause_holds_the_place_and_unpause_goes_on_from_it()
    {
        using var host = new TestHost();
        var source = Speaker(Silence(0.5f));
        source.Play();
        host.Step(10);

        source.Pause();
        // 100 frames are 2 s, four times the clip, so a position that moved during the pause could
        // not still be 0.2.
        host.Step(100);
        Assert.False(source.isPlaying);
        Assert.Equal(0.2f, source.time, 3);

        source.UnPause();
        // Ten frames were played before the pause, so 14 more make 24 and the next one completes
        // the 25 of the clip.
        host.Step(14);
        Assert.True(source.isPlaying);
        host.Step(1);
        Assert.False(source.isPlaying);
    }

    [Theory]
    [InlineData("object destroyed")]
    [InlineData("source destroyed")]
    [InlineData("object deactivated")]
    [InlineData("parent deactivated")]
    [InlineData("source disabled")]
    public void A_source_that_goes_away_stops_its_voices(string how)
    {
        using var host = new TestHost();
        var parent = new GameObject("parent");
        var source = new GameObject("speaker", parent.transform).AddComponent<AudioSource>();
        source.clip = Silence(0.5f);
        source.loop = true;
        source.Play();
        source.PlayOneShot(Silence(3f));
        // Taken as an array before the change, so the voices can still be examined when the source
        // is gone. The loop and the 3 s shot would both outlast the single frame below, so only
        // the change can have ended them.
        var voices = Output.Recent.ToArray();

        switch (how)
        {
            case "object destroyed": EngineObject.Destroy(source.gameObject); break;
            case "source destroyed": EngineObject.Destroy(source); break;
            case "object deactivated": source.gameObject.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            case "source disabled": source.enabled = false; break;
        }
        host.Step();

        Assert.All(voices, v => Assert.False(v.IsPlaying));
        Assert.Empty(Output.Playing);
    }

    [Fact]
    public void A_disabled_source_plays_nothing_and_says_why()
    {
        using var host = new TestHost();
        var source = Speaker(Silence(0.5f));
        source.gameObject.SetActive(false);

        source.Play();
        source.PlayOneShot(Silence(0.5f));

        // PlayCount shows that no voice was even started, which an empty Playing list alone would
        // not prove.
        Assert.Equal(0, Output.PlayCount);
        Assert.False(source.isPlaying);
        Assert.True(Log.Contains("disabled audio source"));
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_source_is_enabled()
    {
        using var host = new TestHost();
        var clip = Silence(0.5f);
        var prefab = new Prefab("music box", parent =>
        {
            var go = new GameObject("music box", parent);
            // The clip is set after the component is added, so play on awake has to act later than
            // AddComponent for this clip to be heard.
            go.AddComponent<AudioSource>().clip = clip;
            return go;
        });

        var source = prefab.Create().GetComponent<AudioSource>()!;
        Assert.True(source.isPlaying);

        source.gameObject.SetActive(false);
        source.gameObject.SetActive(true);
        Assert.True(source.isPlaying);
        // Creation started one voice and reactivation another; only one still sounds, because
        // deactivation stopped the first.
        Assert.Equal(2, Output.PlayCount);
        Assert.Single(Output.Playing);
    }

    [Fact]
    public void A_copy_of_a_playing_source_plays_its_own_voice()
    {
        using var host = new TestHost();
        var original = Speaker(Silence(0.5f), playOnAwake: true);
        original.Play();

        var copy = EngineObject.Instantiate(original);
        // If the copy shared the original's voice, this would silence both. The clip itself is
        // shared between them, as the last assertion shows.
        copy.Stop();

        Assert.True(original.isPlaying);
        Assert.False(copy.isPlaying);
        Assert.Same(original.clip, copy.clip);
    }

    [Fact]
    public void A_host_start_silences_the_voices_of_the_last_run()
    {
        SilentVoice old;
        using (var first = new TestHost())
        {
            var source = Speaker(Silence(0.5f));
            source.loop = true;
            source.Play();
            // The voice is kept outside the using block so that it can be examined after the next
            // host has started.
            old = Output.Recent[^1];
        }

        using var second = new TestHost();

        Assert.False(old.IsPlaying);
        Assert.Equal(0, Output.PlayCount);
    }

    /// <summary>
    /// Stands in for a real output: it counts StopAll calls and hands out voices from a new silent
    /// backend on each Play.
    /// </summary>
    sealed class FakeDevice : IAudioBackend
    {
        public int Stops;
        public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop) => new SilentAudioBackend().Play(clip, volume, pitch, loop);
        public void StopAll() => Stops++;
    }

    [Fact]
    public void A_host_start_plays_on_the_installed_device()
    {
        var device = new FakeDevice();
        AudioBackend.Device = device;
        try
        {
            using var host = new TestHost();
            Assert.Same(device, AudioBackend.Current);
        }
        finally
        {
            // Device is static, so it is cleared even when the assertion fails; otherwise later
            // hosts would run on this device and Output would throw.
            AudioBackend.Device = null;
        }
        using var silent = new TestHost();
        Assert.NotNull(AudioBackend.Silent);
        Assert.Equal(1, device.Stops);
    }
}
