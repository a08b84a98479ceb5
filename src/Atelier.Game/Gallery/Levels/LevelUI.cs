using Atelier.Game.Kit;
using System.Collections;
using System.Numerics;
using Atelier.Game.Widgets;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// The level scene's screen controller: it opens the level (starts autosave and the location's
/// soundtrack, closes the loading overlay, unpauses), pauses and resumes, shows the win screen and the
/// painter's thought bubble, and leads on to the next level or back to the menu.
/// </summary>
public sealed partial class LevelUI : SingletonBehaviour<LevelUI>, ILevelPart, IInterfaceSounds
{
    // The interface taps of the level use the clips of the level screen that is up.
    static LevelUI() => UiSound.screen = () => Instance ? Instance : null;

    /// <summary>The level's parts this component works with, handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();
    public static LevelUI? Instance => Published;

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

    /// <summary>The level's goal was reached and the win screen shown.</summary>
    [Digested("won", 60)]
    [field: NotCopied] public bool Won { get; private set; }

    /// <summary>The win screen's way on; hidden after the last location, which has none.</summary>
    public GameObject? nextButton;

    /// <summary>The thought bubble, placed every frame over the painter's head; anchored at the lower left of a layer over the whole screen.</summary>
    public RectTransform? mindBubble;
    public Fade? mindFade;
    public Image? mindImage;
    /// <summary>What the painter can think of; the first is the picture on the easel.</summary>
    public Sprite[] mindSprites = [];
    /// <summary>Where the bubble points, in the painter's own space (above the head).</summary>
    public Vector3 mindOffset = new(0.25f, 2.05f, 0);

    [NotCopied] Coroutine? _mind;
    [NotCopied] GalleryLedger? _ledger;

    /// <summary>The level's money and goal: the win screen opens when its goal is reached. The scene hands over the one the level shares.</summary>
    public GalleryLedger ledger
    {
        get => _ledger ?? (ledger = new GalleryLedger());
        set
        {
            if (ReferenceEquals(_ledger, value)) return;
            if (_ledger is not null) _ledger.GoalReached -= ShowWinScreen;
            _ledger = value;
            value.GoalReached += ShowWinScreen;
        }
    }

    /// <summary>The buttons' tap, for the other screens of the level.</summary>
    public AudioClip? UiClickSounds => _uiClickSounds;

    /// <summary>The palette's tap.</summary>
    public AudioClip? UiColorClickSounds => _uiColorClickSounds;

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
        while (parts.saves && parts.saves.continuing && Time.unscaledTimeAsDouble < until) yield return null;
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
    /// loses nothing since the last autosave. A guided game is not saved, nor a bankrupt one.
    /// </summary>
    public static void SaveBeforeLeaving()
    {
        if (!AutosaveManager.active || Tutorial.Instance || !SavesLevel1.Instance) return;
        // A bankrupt gallery is over: the save from before its last bills is the one to come back to.
        if (InterfaceController.Instance && InterfaceController.Instance.bankruptFade && InterfaceController.Instance.bankruptFade.active) return;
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

    /// <summary>
    /// The painter thinks of the picture on the easel for three seconds of game time (a pause holds
    /// it); asked again while shown, the bubble closes, waits half a second and shows it afresh.
    /// </summary>
    public void MindToMainPicture()
    {
        if (_mind is not null) StopCoroutine(_mind);
        _mind = StartCoroutine(Mind(mindSprites.Length > 0 ? mindSprites[0] : null));
    }

    IEnumerator Mind(Sprite? picture)
    {
        if (mindFade && mindFade.active)
        {
            mindFade.Close();
            yield return new WaitForSeconds(0.5f);
        }
        if (mindImage) mindImage.sprite = picture;
        if (mindFade) mindFade.Open();
        yield return new WaitForSeconds(3f);
        if (mindFade) mindFade.Close();
        _mind = null;
    }

    protected override void LateUpdate() => PlaceMind();

    /// <summary>The bubble follows the painter: the point <see cref="mindOffset"/> of the painter, as the main camera sees it.</summary>
    void PlaceMind()
    {
        if (!mindBubble || !parts.painter || Camera.main is not { } camera) return;
        var world = parts.painter.transform.TransformPoint(mindOffset);
        var screen = camera.WorldToScreenPoint(world);
        var layer = mindBubble.parent as RectTransform;
        var size = layer ? layer!.rect.size : new Vector2(Screen.width, Screen.height);
        var perPixel = new Vector2(size.X / Math.Max(1, Screen.width), size.Y / Math.Max(1, Screen.height));
        mindBubble.anchoredPosition = new Vector2(screen.X, screen.Y) * perPixel;
    }

    /// <summary>The win screen's fireworks, handed over by the level's builder.</summary>
    public Firewerk? fireworks;

    public void ShowWinScreen()
    {
        Won = true;
        if (LevelsManager.currentLevel is { } won && won) LevelsManager.MarkWon(won.id);
        if (nextButton) nextButton.SetActive(!IsLastLevel);
        if (winScreen) winScreen.Open();
        if (fireworks) fireworks.StartFirewerk();
    }

    static bool IsLastLevel => LevelsManager.currentLevel is { } level && level && level.index >= LevelsManager.levels.Length - 1;
}
