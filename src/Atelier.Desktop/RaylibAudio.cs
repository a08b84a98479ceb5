#if AUDIO_BACKEND
using System.Runtime.CompilerServices;
using Atelier.Engine;
using Raylib_cs;

namespace Atelier.Desktop;

/// <summary>
/// Plays the engine's clips (mono 32-bit float PCM) through raylib. Each clip is loaded once; every
/// play gets its own alias of it, so the same clip can overlap itself. raylib's sounds do not
/// loop, so a looping voice is started again when it ends (<see cref="Update"/>, once per frame).
/// Without a sound device nothing is opened and every play is silent.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    readonly ConditionalWeakTable<AudioClip, ClipSound> _clips = new();
    readonly List<ClipSound> _loaded = new();
    readonly List<Voice> _voices = new();

    sealed class ClipSound
    {
        public Sound Sound;
        public int Version;
    }

    sealed class Voice : IAudioVoice
    {
        public Sound Alias;
        public bool Loop;
        public bool Stopped;
        public bool IsPlaying => !Stopped && (Loop || Raylib.IsSoundPlaying(Alias));

        public void Stop()
        {
            if (Stopped) return;
            Stopped = true;
            Raylib.StopSound(Alias);
        }

        public void SetVolume(float volume) => Raylib.SetSoundVolume(Alias, Math.Clamp(volume, 0f, 1f));
    }

    public bool Ready { get; }

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (!Ready || clip.samples.Length == 0) return SilentVoice.Instance;
        var sound = SoundOf(clip);
        var voice = new Voice { Alias = Raylib.LoadSoundAlias(sound), Loop = loop };
        voice.SetVolume(volume);
        Raylib.PlaySound(voice.Alias);
        _voices.Add(voice);
        return voice;
    }

    Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs)) return cs.Sound;
        cs = new ClipSound();
        fixed (float* data = clip.samples)
        {
            var wave = new Wave
            {
                FrameCount = (uint)clip.samples.Length,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            cs.Sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips.Add(clip, cs);
        _loaded.Add(cs);
        return cs.Sound;
    }

    /// <summary>Restarts looping voices that ran out and forgets finished ones.</summary>
    public void Update()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Stopped || !v.Loop && !Raylib.IsSoundPlaying(v.Alias))
            {
                Raylib.UnloadSoundAlias(v.Alias);
                _voices.RemoveAt(i);
                v.Stopped = true;
                continue;
            }
            if (v.Loop && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in _voices) Raylib.UnloadSoundAlias(v.Alias);
        foreach (var c in _loaded) Raylib.UnloadSound(c.Sound);
        Raylib.CloseAudioDevice();
    }

    sealed class SilentVoice : IAudioVoice
    {
        public static readonly SilentVoice Instance = new();
        public bool IsPlaying => false;
        public void Stop() { }
        public void SetVolume(float volume) { }
    }
}
#endif
