#if AUDIO_BACKEND
using System.Runtime.CompilerServices;
using Atelier.Engine;
using Raylib_cs;

namespace Atelier.Desktop;

/// <summary>
/// Plays the engine's clips (32-bit float PCM) through raylib. Each clip is loaded once (again when
/// its samples change); every play gets its own alias of it, so a clip can overlap itself. raylib's
/// sounds do not loop and do not report their position, so a looping voice is started again when
/// it ends (<see cref="Update"/>, once per frame) and positions are kept by the clock, as the
/// silent output does. Without a sound device this output is not installed and the game is silent.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    readonly ConditionalWeakTable<AudioClip, ClipSound> _clips = new();
    readonly List<ClipSound> _loaded = new();
    readonly List<RaylibVoice> _voices = new();

    sealed class ClipSound
    {
        public Sound Sound;
        public int Version;
        public int Aliases;
        public bool Stale;
    }

    public bool Ready { get; }

    public RaylibAudio()
    {
        // Opening the device where there is none fills the console with the sound library's own
        // complaints before the game can say so in one line: look first.
        if (!SoundDevice.LooksPresent()) return;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
    }

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var sound = SoundOf(clip);
        var voice = new RaylibVoice(clip, sound, Raylib.LoadSoundAlias(sound.Sound), volume, pitch, loop);
        sound.Aliases++;
        _voices.Add(voice);
        return voice;
    }

    public void StopAll()
    {
        foreach (var v in _voices) v.Stop();
    }

    ClipSound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs))
        {
            if (cs.Version == clip.Version) return cs;
            // New samples: the voices still playing keep the old sound until they end.
            cs.Stale = true;
            _clips.Remove(clip);
        }
        cs = new ClipSound { Version = clip.Version };
        fixed (float* data = clip.Data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            cs.Sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips.Add(clip, cs);
        _loaded.Add(cs);
        return cs;
    }

    /// <summary>Restarts looping voices that ran out; frees finished voices and sounds no longer in use.</summary>
    public void Update()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.IsPlaying)
            {
                Raylib.UnloadSoundAlias(v.Alias);
                v.Sound.Aliases--;
                _voices.RemoveAt(i);
                continue;
            }
            v.KeepLooping();
        }
        for (var i = _loaded.Count - 1; i >= 0; i--)
        {
            if (!_loaded[i].Stale || _loaded[i].Aliases > 0) continue;
            Raylib.UnloadSound(_loaded[i].Sound);
            _loaded.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in _voices) Raylib.UnloadSoundAlias(v.Alias);
        _voices.Clear();
        foreach (var c in _loaded) Raylib.UnloadSound(c.Sound);
        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }

    sealed class RaylibVoice : IAudioVoice
    {
        readonly AudioClip _clip;
        double _anchorClock;
        double _anchorPosition;
        float _pitch;
        bool _loop;
        bool _paused;
        bool _stopped;

        public RaylibVoice(AudioClip clip, ClipSound sound, Sound alias, float volume, float pitch, bool loop)
        {
            _clip = clip;
            Sound = sound;
            Alias = alias;
            _pitch = pitch;
            _loop = loop;
            _anchorClock = Now;
            SetVolume(volume);
            Raylib.SetSoundPitch(Alias, Math.Max(0.01f, pitch));
            Raylib.PlaySound(Alias);
        }

        public ClipSound Sound { get; }

        public Sound Alias { get; }

        static double Now => Time.unscaledTimeAsDouble;

        double Unwrapped => _anchorPosition + (_paused || _stopped ? 0 : (Now - _anchorClock) * _pitch);

        public bool IsPlaying => !_stopped && _clip.length > 0 && (_loop || _paused || Raylib.IsSoundPlaying(Alias));

        public float Position
        {
            get
            {
                var len = _clip.length;
                if (len <= 0) return 0;
                var p = Unwrapped;
                return (float)(_loop ? p % len : Math.Min(p, len));
            }
        }

        public void KeepLooping()
        {
            if (_loop && !_paused && !_stopped && !Raylib.IsSoundPlaying(Alias)) Raylib.PlaySound(Alias);
        }

        public void Stop()
        {
            if (_stopped) return;
            Reanchor();
            _stopped = true;
            Raylib.StopSound(Alias);
        }

        public void SetVolume(float volume) => Raylib.SetSoundVolume(Alias, Math.Clamp(volume, 0f, 1f));

        public void SetPitch(float pitch)
        {
            Reanchor();
            _pitch = pitch;
            Raylib.SetSoundPitch(Alias, Math.Max(0.01f, pitch));
        }

        public void SetLoop(bool loop)
        {
            if (_loop == loop) return;
            Reanchor();
            if (!loop && _clip.length > 0) _anchorPosition %= _clip.length;
            _loop = loop;
        }

        public void Pause()
        {
            if (_paused || _stopped) return;
            Reanchor();
            _paused = true;
            Raylib.PauseSound(Alias);
        }

        public void Resume()
        {
            if (!_paused || _stopped) return;
            Reanchor();
            _paused = false;
            Raylib.ResumeSound(Alias);
        }

        void Reanchor()
        {
            _anchorPosition = Unwrapped;
            _anchorClock = Now;
        }
    }
}
#endif
