namespace Atelier.Engine;

/// <summary>
/// Plays one clip at a time (<see cref="Play"/>) plus any number of overlapping one-shots
/// (<see cref="PlayOneShot"/>). Everything it plays stops when it is disabled or destroyed; with
/// <see cref="playOnAwake"/> it starts its clip again each time it is enabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The slowest speed a source plays at; a pitch of 0 would never end.</summary>
    public const float MinPitch = 0.01f;

    public const float MaxPitch = 3f;

    AudioClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;
    bool _loop;
    bool _mute;

    [NotCopied] IAudioVoice? _main;
    [NotCopied] readonly List<OneShot> _shots = new();
    [NotCopied] bool _paused;

    record struct OneShot(IAudioVoice Voice, float Scale);

    public bool playOnAwake { get; set; } = true;

    /// <summary>The clip <see cref="Play"/> starts. Changing it stops the clip playing now (one-shots go on).</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            StopMain();
        }
    }

    /// <summary>0 to 1; applies at once to what is playing.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    /// <summary>Speed factor, <see cref="MinPitch"/> to <see cref="MaxPitch"/>.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
            _main?.SetPitch(_pitch);
            foreach (var s in _shots) s.Voice.SetPitch(_pitch);
        }
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip; applies at once to the clip playing.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _main?.SetLoop(value);
        }
    }

    /// <summary>Silences the source without stopping it: time goes on and <see cref="isPlaying"/> stays true.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            PushVolume();
        }
    }

    /// <summary>True while the clip or a one-shot is sounding; false when stopped, finished or paused.</summary>
    public bool isPlaying
    {
        get
        {
            if (_paused) return false;
            if (_main is { IsPlaying: true }) return true;
            Prune();
            return _shots.Count > 0;
        }
    }

    /// <summary>Seconds into the clip that <see cref="Play"/> started (0 when none plays).</summary>
    public float time => _main is { IsPlaying: true } m ? m.Position : 0f;

    float Effective(float scale) => _mute ? 0f : _volume * scale;

    /// <summary>Starts the clip from its beginning, replacing the clip playing now. A disabled source plays nothing.</summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play))) return;
        StopMain();
        Resume();
        if (_clip is null) return;
        _main = AudioBackend.Current.Play(_clip, Effective(1f), _pitch, _loop);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever sounds already, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !CanPlay(nameof(PlayOneShot))) return;
        Resume();
        Prune();
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(volumeScale, 0f);
        _shots.Add(new OneShot(AudioBackend.Current.Play(oneShot, Math.Min(Effective(scale), 1f), _pitch, false), scale));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var s in _shots) s.Voice.Stop();
        _shots.Clear();
        _paused = false;
    }

    /// <summary>Holds everything playing where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        _main?.Pause();
        foreach (var s in _shots) s.Voice.Pause();
    }

    public void UnPause() => Resume();

    void Resume()
    {
        if (!_paused) return;
        _paused = false;
        _main?.Resume();
        foreach (var s in _shots) s.Voice.Resume();
    }

    bool CanPlay(string what)
    {
        if (isActiveAndEnabled) return true;
        Log.Warning($"{this}: {what} on a disabled audio source plays nothing");
        return false;
    }

    void StopMain()
    {
        _main?.Stop();
        _main = null;
    }

    void PushVolume()
    {
        _main?.SetVolume(Effective(1f));
        foreach (var s in _shots) s.Voice.SetVolume(Math.Min(Effective(s.Scale), 1f));
    }

    void Prune() => _shots.RemoveAll(static s => !s.Voice.IsPlaying);

    protected internal override void OnEnable()
    {
        if (playOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
