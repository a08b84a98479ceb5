using Atelier.Engine;

namespace Atelier.Game.Persistence;

/// <summary>
/// A small player of one-shot effects, a click and an error, on the sound source of its own object;
/// overlapping plays mix. It belongs to the scene that holds it; the first one made is the one used.
/// It follows the sound settings like every other effect: silent while sound is off, at the sound volume.
/// </summary>
public sealed class SoundFX : Behaviour
{
    public static SoundFX? Instance { get; private set; }

    public AudioClip? clickSound;
    public AudioClip? errorSound;

    [NotCopied] AudioSource? _audioSource;

    AudioSource? audioSource => _audioSource ? _audioSource : _audioSource = Instance ? Instance.GetComponent<AudioSource>() : null;

    protected override void Awake()
    {
        if (!Instance) Instance = this;
    }

    public void Play(AudioClip? clip)
    {
        if (clip is null || audioSource is not { } source) return;
        var settings = ConfigurationService.GetInstance();
        var volume = settings ? settings.EffectiveSoundsVolume : 1f;
        if (volume <= 0) return;
        source.PlayOneShot(clip, volume);
    }

    public void PlayClick() => Play(clickSound);

    public void PlayError() => Play(errorSound);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    [ResetOnHostStart]
    static void ResetForHost() => Instance = null;
}
