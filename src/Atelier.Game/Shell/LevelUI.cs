using System.Collections;
using Atelier.Game.Widgets;
using Atelier.Engine;
using Atelier.Game.Gallery;
using Atelier.Game.Persistence;

namespace Atelier.Game.Shell;

/// <summary>
/// The level scene's screen controller: it opens the level (closes the loading overlay, unpauses),
/// pauses and resumes, shows the win screen, and leads on to the next level or back to the menu.
/// </summary>
public sealed partial class LevelUI : Behaviour
{
    public static LevelUI? Instance { get; private set; }

    public Fade? _pausePanel;
    /// <summary>The gallery view's background panel, hidden while drawing.</summary>
    public GameObject? _backgroundPanel;
    /// <summary>The drawing panel's canvas.</summary>
    public GameObject? _mainCanvas;
    /// <summary>The level-won screen.</summary>
    public Fade? winScreen;
    public AudioClip? _uiClickSounds, _uiColorClickSounds;
    /// <summary>The location's soundtrack, 1 to 5 (set by the scene).</summary>
    public int soundtrack = 1;

    /// <summary>The buttons' tap, for the other screens of the level.</summary>
    public AudioClip? UiClickSounds => _uiClickSounds;

    /// <summary>The palette's tap.</summary>
    public AudioClip? UiColorClickSounds => _uiColorClickSounds;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (AutosaveManager.Instance) AutosaveManager.Instance.AutosaveStart();
        StartCoroutine(CloseLoading());
        StartCoroutine(StartSoundtrack());
        // A level always starts unpaused, whatever the previous scene left.
        Time.timeScale = 1;
    }

    /// <summary>Seconds of real time the overlay waits at most for a continued game to come back.</summary>
    const float RestoreWait = 5;

    /// <summary>A continued game is shown once it is whole: the overlay stays while its pictures come back.</summary>
    IEnumerator CloseLoading()
    {
        var until = Time.unscaledTimeAsDouble + RestoreWait;
        while (SavesLevel1.Instance && SavesLevel1.Instance.continuing && Time.unscaledTimeAsDouble < until) yield return null;
        Loading.Close();
    }

    /// <summary>
    /// The location's soundtrack, as soon as the audio service has it: the themes are made on a worker
    /// when the game starts, and a quick player may open a level before its theme is ready.
    /// </summary>
    IEnumerator StartSoundtrack()
    {
        while (true)
        {
            if (AudioService.GetInstance() is { } audio && audio.SoundtrackClip(soundtrack) is not null)
            {
                audio.PlaySoundtrack(soundtrack);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Plays the tap of the level's buttons ("UIClickSounds").</summary>
    public void PlayClick() => UiSound.Play(AudioService.UIClickSounds, _uiClickSounds);

    public void ShowPauseMenu()
    {
        PlayClick();
        Time.timeScale = 0;
        if (_pausePanel) _pausePanel.Open();
    }

    public void HidePauseMenu()
    {
        PlayClick();
        Time.timeScale = 1;
        if (_pausePanel) _pausePanel.Close();
    }

    public void ToMenu()
    {
        PlayClick();
        SaveBeforeLeaving();
        LevelsManager.ToTitle();
    }

    /// <summary>
    /// With autosave on, a level that is left or closed is saved first, so that a player who leaves
    /// loses nothing since the last autosave. A guided game is not saved.
    /// </summary>
    public static void SaveBeforeLeaving()
    {
        if (!AutosaveManager.active || Tutorial.Instance || !SavesLevel1.Instance) return;
        SavesLevel1.Instance.SaveNow();
    }

    protected override void OnApplicationQuit() => SaveBeforeLeaving();

    public void Next() => LevelsManager.ChangeLevel();

    public void ShowPanelDrawing()
    {
        Log.Info("ShowPanelDrawing");
        PlayClick();
        ShowBackground(false);
        if (_mainCanvas) _mainCanvas.SetActive(true);
    }

    public void HidePanelDrawing()
    {
        PlayClick();
        ShowBackground(true);
        // The panel that showing switched on goes off again, or it would stay over the gallery.
        if (_mainCanvas) _mainCanvas.SetActive(false);
    }

    /// <summary>
    /// A background panel with a fade is faded, not switched off: switched off, the notices and
    /// fades inside it would lose their state.
    /// </summary>
    void ShowBackground(bool shown)
    {
        if (!_backgroundPanel) return;
        if (_backgroundPanel.GetComponent<Fade>() is not { } fade) _backgroundPanel.SetActive(shown);
        else if (shown) fade.Open();
        else fade.Close();
    }

    public void ShowWinScreen()
    {
        if (winScreen) winScreen.Open();
        if (Firewerk.Instance) Firewerk.Instance.StartFirewerk();
    }

    [ResetOnHostStart]
    static void ResetForHost() => Instance = null;
}
