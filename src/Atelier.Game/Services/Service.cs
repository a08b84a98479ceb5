using Atelier.Engine;

namespace Atelier.Game.Services;

/// <summary>A long-lived service of the registry that needs a call every frame (<see cref="Execute"/>, from the registry).</summary>
public abstract class Service : Behaviour
{
    public abstract void Execute();
}

/// <summary>Hears every change of the sound and music settings, and their current values when it registers.</summary>
public interface IOnAudioPreferenceChanged
{
    void OnSoundStatusChanged(bool state);

    void OnMusicStatusChanged(bool state);

    void OnSoundVolumeChanged(float value);

    void OnMusicVolumeChanged(float value);
}
