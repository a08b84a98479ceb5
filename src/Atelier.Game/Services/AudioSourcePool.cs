using Atelier.Game.Kit;
using Atelier.Engine;

namespace Atelier.Game.Services;

/// <summary>
/// A fixed set of sound sources, lent out one at a time and taken back once they have finished. Each
/// source is an object of its own under the pool, inactive while free and resting at the pool's
/// position. With none free, nothing is lent and the sound is not played.
/// </summary>
public sealed class AudioSourcePool : SingletonBehaviour<AudioSourcePool>
{
    public const int DefaultSize = 10;

    /// <summary>Copied to make the pool's sources (set in the scene).</summary>
    public AudioSource? sourceTemplate;
    public int _sourcePoolSize = DefaultSize;

    [NotCopied] public List<AudioSource> _sources = new();
    [NotCopied] public List<AudioSource> _freeSources = new();
    [NotCopied] public List<AudioSource> _activeSources = new();

    public static AudioSourcePool? GetInstance() => Published;

    protected override void Awake()
    {
        base.Awake();
        _sources = new List<AudioSource>();
        _freeSources = new List<AudioSource>();
        _activeSources = new List<AudioSource>();
        for (var i = 0; i < _sourcePoolSize; i++)
        {
            var source = sourceTemplate
                ? Instantiate(sourceTemplate!, transform)
                : new GameObject("Source", transform).AddComponent<AudioSource>();
            source.name = "Source " + (i + 1);
            source.playOnAwake = false;
            source.gameObject.SetActive(false);
            source.transform.position = transform.position;
            _sources.Add(source);
            _freeSources.Add(source);
        }
    }

    /// <summary>The first free source, now lent and active; null when every source is out.</summary>
    public AudioSource? GetAudioSource()
    {
        if (_freeSources.Count == 0) return null;
        var source = _freeSources[0];
        _freeSources.RemoveAt(0);
        _activeSources.Add(source);
        source.gameObject.SetActive(true);
        return source;
    }

    /// <summary>Takes a lent source back (it falls silent and goes to the end of the free list); any other source is ignored.</summary>
    public void DestroyAudioSource(AudioSource? source)
    {
        if (source is null || !_activeSources.Remove(source)) return;
        _freeSources.Add(source);
        source.gameObject.SetActive(false);
        source.transform.SetParent(transform, false);
        source.transform.position = transform.position;
    }

    /// <summary>Takes back every lent source that has stopped playing.</summary>
    public void Execute()
    {
        var finished = _activeSources.Where(s => !s || !s.isPlaying).ToList();
        foreach (var s in finished) DestroyAudioSource(s);
    }

    /// <summary>Every source of the pool, lent or free, takes this volume.</summary>
    public void SetVolume(float vol)
    {
        foreach (var s in _sources)
            if (s) s.volume = vol;
    }
}
