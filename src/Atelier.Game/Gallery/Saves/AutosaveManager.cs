using Atelier.Game.Kit;
using System.Collections;
using Atelier.Engine;

namespace Atelier.Game.Gallery;

/// <summary>
/// Saves the level being played every <see cref="autosaveInterval"/> seconds of game time, so no
/// autosave happens while the game is paused. One manager serves the whole run: the first one made
/// survives scene loads and a later copy removes itself. The main menu sets whether it is on and its
/// interval from the player's settings; until then it is off.
/// </summary>
public sealed class AutosaveManager : SingletonBehaviour<AutosaveManager>
{
    public const string StartMessage = "[Autosave] Start Autosave";
    public const string MissingMessage = "SavesLevel1 is missing";

    public static AutosaveManager? Instance => Published;

    protected override bool LongLived => true;

    /// <summary>Seconds of game time between two autosaves.</summary>
    public static int autosaveInterval = 10;

    public static bool active;

    [NotCopied] Coroutine? _loop;

    /// <summary>True while autosaving runs (or waits for a tutorial to end).</summary>
    public bool running => _loop is { IsDone: false };

    protected override void Awake()
    {
        if (!Publish()) return;
    }

    /// <summary>The level screen starts autosaving when the level opens; the first autosave comes one interval later.</summary>
    public void AutosaveStart()
    {
        if (!active) return;
        AutosaveStop();
        // A guided game is not saved: autosaving waits until its guide has finished.
        _loop = StartCoroutine(TutorialRunning ? AfterTutorial() : Loop());
    }

    public void AutosaveStop()
    {
        if (_loop is not null) StopCoroutine(_loop);
        _loop = null;
    }

    static bool TutorialRunning => Tutorial.Instance;

    IEnumerator AfterTutorial()
    {
        var scene = SceneManager.GetActiveScene().name;
        while (TutorialRunning)
        {
            yield return null;
            if (SceneManager.GetActiveScene().name != scene) yield break;
        }
        yield return Loop();
    }

    IEnumerator Loop()
    {
        Log.Info(StartMessage);
        while (true)
        {
            yield return new WaitForSeconds(autosaveInterval);
            if (SavesLevel1.Instance) SavesLevel1.Instance.Saves(true);
            else Log.Info(MissingMessage);
        }
    }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        autosaveInterval = 10;
        active = false;
    }
}
