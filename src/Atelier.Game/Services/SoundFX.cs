using Atelier.Game.Kit;
using Atelier.Engine;

namespace Atelier.Game.Services;

/// <summary>
/// A small player of one-shot effects, a click and an error, on the sound source of its own object;
/// overlapping plays mix. It belongs to the scene that holds it.
/// It follows the sound settings like every other effect: silent while sound is off, at the sound volume.
/// </summary>
public sealed class SoundFX : SingletonBehaviour<SoundFX>
{
    public static SoundFX? Instance => Published;

    public AudioClip? clickSound;
    public AudioClip? errorSound;

    [NotCopied] AudioSource? _audioSource;

    AudioSource? audioSource => _audioSource ? _audioSource : _audioSource = Instance ? Instance.GetComponent<AudioSource>() : null;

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
}
