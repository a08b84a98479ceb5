using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;

namespace Atelier.Game.Services;

/// <summary>
/// Plays named sound effects on sources borrowed from the pool, and the music on a source of its own,
/// following the player's settings: it registers with the configuration service on its first frame and
/// is told every change from then on. A name keeps the source it was last given, so a sound played
/// again while it still sounds starts over on the same source instead of taking a second one.
/// </summary>
public sealed class AudioService : Service, IOnAudioPreferenceChanged
{
    public const string UIClickSounds = "UIClickSounds";
    public const string UIColorClickSounds = "UIColorClickSounds";
    public const string MenuClickSounds = "MenuClickSounds";
    public const string MenuPlaySounds = "MenuPlaySounds";
    public const string MenuSettingsSounds = "MenuSettingsSounds";

    [NotCopied] public Dictionary<string, AudioSource> _lib = new(StringComparer.Ordinal);
    public AudioSource? _musicSource;
    public AudioClip? _menuTheme, _soundTrack1, _soundTrack2, _soundTrack3, _soundTrack4, _soundTrack5;
    public bool _globalSoundsState = true;

    public static AudioService? GetInstance() => Singleton<AudioService>.Published;

    static AudioSourcePool? Pool => AudioSourcePool.GetInstance();

    protected override void Awake()
    {
        Singleton<AudioService>.Publish(this, longLived: false);
    }

    protected override void Start()
    {
        var settings = ServiceManager.GetInstance() is { } registry ? registry.GetService<ConfigurationService>() : ConfigurationService.GetInstance();
        if (settings) settings.AddAudioListener(this);
    }

    public void PlaySound(bool state, string name, bool loop, AudioClip? clip) => PlaySound(state, name, loop, clip, Vector3.Zero);

    public void PlaySound(bool state, string name, bool loop, AudioClip? clip, Vector3 pos)
    {
        if (!_globalSoundsState) return;
        if (!state)
        {
            if (!_lib.Remove(name, out var playing)) return;
            if (playing)
            {
                playing.Stop();
                if (Pool) Pool.DestroyAudioSource(playing);
            }
            return;
        }
        if (_lib.TryGetValue(name, out var source) && !(source && source.gameObject.activeSelf))
        {
            _lib.Remove(name);
            source = null;
        }
        if (source is null)
        {
            source = Pool ? Pool.GetAudioSource() : null;
            if (source is null) return;
            source.transform.position = pos;
            _lib[name] = source;
        }
        source.clip = clip;
        source.loop = loop;
        source.Play();
    }

    /// <summary>The menu's music, looping.</summary>
    public void PlayMenuTheme() => PlayMusic(true, _menuTheme);

    /// <summary>The music source plays <paramref name="clip"/>, replacing what it played. With the music off it waits, silent, until it is switched on.</summary>
    public void PlayMusic(bool loop, AudioClip? clip)
    {
        if (!_musicSource) return;
        _musicSource.clip = clip;
        _musicSource.loop = loop;
        if (_musicSource.isActiveAndEnabled) _musicSource.Play();
    }

    /// <summary>0 leaves the music as it is; 1 to 5 play a location's soundtrack; any other number the menu's theme.</summary>
    public void PlaySoundtrack(int index)
    {
        if (index == 0) return;
        PlayMusic(true, SoundtrackClip(index));
    }

    /// <summary>The clip <see cref="PlaySoundtrack"/> plays for <paramref name="index"/>; null for 0 or while the scene has not supplied it yet.</summary>
    public AudioClip? SoundtrackClip(int index) => index switch
    {
        0 => null,
        1 => _soundTrack1,
        2 => _soundTrack2,
        3 => _soundTrack3,
        4 => _soundTrack4,
        5 => _soundTrack5,
        _ => _menuTheme,
    };

    public override void Execute()
    {
        if (Pool) Pool.Execute();
    }

    public void OnSoundStatusChanged(bool state) => _globalSoundsState = state;

    public void OnMusicStatusChanged(bool state)
    {
        if (_musicSource) _musicSource.gameObject.SetActive(state);
    }

    public void OnSoundVolumeChanged(float value)
    {
        if (Pool) Pool.SetVolume(value);
    }

    public void OnMusicVolumeChanged(float value)
    {
        if (_musicSource) _musicSource.volume = value;
    }

    protected override void OnDestroy()
    {
        Singleton<AudioService>.Withdraw(this);
    }
}
