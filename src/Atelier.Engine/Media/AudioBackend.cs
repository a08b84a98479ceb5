namespace Atelier.Engine;

/// <summary>The sound output: the window host implements it on the sound device.</summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> from its beginning and returns the voice that plays it.</summary>
    /// <param name="volume">0 to 1.</param>
    /// <param name="pitch">Speed factor, above 0: 2 plays an octave higher in half the time.</param>
    IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Stops every voice (a new host start, the quit path).</summary>
    void StopAll();
}

/// <summary>One clip sounding on the output.</summary>
public interface IAudioVoice
{
    /// <summary>True until the clip has played to its end (never, when looping) or the voice was stopped; a paused voice still counts.</summary>
    bool IsPlaying { get; }

    /// <summary>Seconds into the clip (within one pass when looping).</summary>
    float Position { get; }

    void Stop();

    void SetVolume(float volume);

    void SetPitch(float pitch);

    void SetLoop(bool loop);

    void Pause();

    void Resume();
}

/// <summary>Where sources send their clips. Every host start goes back to <see cref="Device"/>, or to silence.</summary>
public static class AudioBackend
{
    static IAudioBackend _current = new SilentAudioBackend();

    /// <summary>The output sources play on from now on. Voices already playing stay where they are.</summary>
    public static IAudioBackend Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The real sound output, installed once by the window program before it starts the engine; a host
    /// start (whose first scene may already play music) begins with it. Null runs silently.
    /// </summary>
    public static IAudioBackend? Device { get; set; }

    /// <summary>The output as a silent one, for tests and headless runs; null when a device plays.</summary>
    public static SilentAudioBackend? Silent => _current as SilentAudioBackend;

    [ResetOnHostStart]
    static void ResetForHostStart()
    {
        _current.StopAll();
        _current = Device ?? new SilentAudioBackend();
    }
}

/// <summary>
/// Plays nothing, but each voice "plays" for its clip's length in real (unscaled) game-loop time,
/// forever when it loops, so game logic that waits for a sound to end behaves as with a device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>How many of the latest voices <see cref="Recent"/> keeps.</summary>
    public const int RecentCapacity = 128;

    readonly List<SilentVoice> _recent = new();
    readonly List<SilentVoice> _live = new();

    /// <summary>Voices started since this output was made.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The latest voices, oldest first, at most <see cref="RecentCapacity"/>.</summary>
    public IReadOnlyList<SilentVoice> Recent => _recent;

    /// <summary>Voices playing now (paused ones included).</summary>
    public IReadOnlyList<SilentVoice> Playing
    {
        get
        {
            _live.RemoveAll(v => !v.IsPlaying);
            return _live;
        }
    }

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new SilentVoice(clip, volume, pitch, loop);
        PlayCount++;
        if (_recent.Count == RecentCapacity) _recent.RemoveAt(0);
        _recent.Add(voice);
        _live.RemoveAll(v => !v.IsPlaying);
        _live.Add(voice);
        return voice;
    }

    public void StopAll()
    {
        foreach (var v in _live) v.Stop();
        _live.Clear();
    }
}

/// <summary>A voice of the silent output: it keeps time and remembers what it was asked.</summary>
public sealed class SilentVoice : IAudioVoice
{
    double _anchorClock;      // real time of the last change of speed or pause
    double _anchorPosition;   // unwrapped clip seconds at that time
    bool _stopped;

    internal SilentVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        Clip = clip;
        Volume = volume;
        Pitch = pitch;
        Loop = loop;
        _anchorClock = Now;
    }

    public AudioClip Clip { get; }

    public float Volume { get; private set; }

    public float Pitch { get; private set; }

    public bool Loop { get; private set; }

    public bool Paused { get; private set; }

    static double Now => Time.unscaledTimeAsDouble;

    double Unwrapped => _anchorPosition + (Paused || _stopped ? 0 : (Now - _anchorClock) * Pitch);

    public bool IsPlaying
    {
        get
        {
            if (_stopped) return false;
            if (Clip.length <= 0) return false;
            if (Loop) return true;
            // A little slack so that a clip of whole frames ends on the frame it should, not one later.
            return Unwrapped < Clip.length - 1e-6;
        }
    }

    public float Position
    {
        get
        {
            var len = Clip.length;
            if (len <= 0) return 0;
            var p = Unwrapped;
            return (float)(Loop ? p % len : Math.Min(p, len));
        }
    }

    public void Stop()
    {
        Reanchor();
        _stopped = true;
    }

    public void SetVolume(float volume) => Volume = volume;

    public void SetPitch(float pitch)
    {
        Reanchor();
        Pitch = pitch;
    }

    public void SetLoop(bool loop)
    {
        if (Loop == loop) return;
        Reanchor();
        // Turning looping off plays the current pass to its end.
        if (!loop && Clip.length > 0) _anchorPosition %= Clip.length;
        Loop = loop;
    }

    public void Pause()
    {
        Reanchor();
        Paused = true;
    }

    public void Resume()
    {
        Reanchor();
        Paused = false;
    }

    void Reanchor()
    {
        _anchorPosition = Unwrapped;
        _anchorClock = Now;
    }

    public override string ToString() => $"silent voice {Clip.name} vol {Volume:0.##}{(Loop ? " looping" : "")}{(IsPlaying ? "" : " (ended)")}";
}
