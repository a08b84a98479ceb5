using Atelier.Engine;
using Atelier.Game.Art;

namespace Atelier.Game.Services;

/// <summary>
/// The taps of the interface, played through the audio service under the level screen's names with
/// its clips (the shared ones where no level screen is up), so that they follow the sound settings.
/// Buttons that have no sound of their own are given one of these by their scene.
/// </summary>
public static class UiSound
{
    /// <summary>The level screen that is up, if any, whose clips the taps use; the level screen hands itself over.</summary>
    public static Func<IInterfaceSounds?> screen = () => null;

    /// <summary>The buttons' tap ("UIClickSounds").</summary>
    public static void Click() => Play(AudioService.UIClickSounds, screen() is { } up ? up.UiClickSounds : GallerySounds.Click);

    /// <summary>The palette's and the tools' higher tap ("UIColorClickSounds").</summary>
    public static void ColorClick() => Play(AudioService.UIColorClickSounds, screen() is { } up ? up.UiColorClickSounds : GallerySounds.ColourClick);

    /// <summary>Plays <paramref name="clip"/> once under <paramref name="name"/>, if the audio service is there.</summary>
    public static void Play(string name, AudioClip? clip)
    {
        if (AudioService.GetInstance() is { } audio) audio.PlaySound(true, name, false, clip);
    }
}

/// <summary>A screen that brings its own interface taps.</summary>
public interface IInterfaceSounds
{
    /// <summary>The buttons' tap.</summary>
    AudioClip? UiClickSounds { get; }

    /// <summary>The palette's tap.</summary>
    AudioClip? UiColorClickSounds { get; }
}
