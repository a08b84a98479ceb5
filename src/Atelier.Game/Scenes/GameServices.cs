using Atelier.Engine;
using Atelier.Game.Art;
using Atelier.Game.Services;
using Atelier.Game.Gallery;

namespace Atelier.Game.Scenes;

/// <summary>
/// The service registry with its services: the settings, the audio service with its music source,
/// and the pool of sound sources. Every scene that can come first carries one; the first made serves
/// the whole run and later copies remove themselves, their services left asleep. The services of
/// the run around the game (<see cref="LongLivedServices"/>) come with the first.
/// </summary>
public static class GameServices
{
    public static ServiceManager Build()
    {
        LongLivedServices.Build();
        // The album keeps every picture the gallery sells.
        OfferDialog.keepSale = Album.Album.KeepSale;
        var root = new GameObject("ServiceManager");
        var settings = Child(root, "ConfigurationService");
        settings.AddComponent<ConfigurationService>();

        var audio = Child(root, "AudioService");
        var service = audio.AddComponent<AudioService>();
        var music = new GameObject("Music", audio.transform).AddComponent<AudioSource>();
        music.loop = true;
        service._musicSource = music;
        audio.AddComponent<MusicShelf>().service = service;

        var pool = Child(root, "AudioSourcePool");
        var template = new GameObject("Source Template", pool.transform).AddComponent<AudioSource>();
        template.playOnAwake = false;
        template.gameObject.SetActive(false);
        pool.AddComponent<AudioSourcePool>().sourceTemplate = template;

        // Woken last, once its children are made: the first registry wakes them, a later one does not.
        return root.AddComponent<ServiceManager>();
    }

    static GameObject Child(GameObject root, string name)
    {
        var child = new GameObject(name, root.transform);
        child.SetActive(false);
        return child;
    }
}

/// <summary>
/// Hands the audio service its music as each theme is rendered (they are made on a worker when the
/// game starts), so that no scene waits for a theme it does not play yet.
/// </summary>
public sealed class MusicShelf : Behaviour
{
    public AudioService? service;

    protected override void Awake() => GalleryMusic.Prepare();

    protected override void Update()
    {
        if (!service) return;
        var audio = service!;
        audio._menuTheme ??= Ready(0);
        audio._soundTrack1 ??= Ready(1);
        audio._soundTrack2 ??= Ready(2);
        audio._soundTrack3 ??= Ready(3);
        audio._soundTrack4 ??= Ready(4);
        audio._soundTrack5 ??= Ready(5);
        if (Enumerable.Range(0, GalleryMusic.ThemeCount).All(i => audio.SoundtrackClip(i == 0 ? -1 : i) is not null)) enabled = false;
    }

    static AudioClip? Ready(int theme) => GalleryMusic.TryGet(theme, out var clip) ? clip : null;
}
