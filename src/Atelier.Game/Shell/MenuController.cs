using Atelier.Game.Kit;
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Ads;
using Atelier.Game.Progression;
using Atelier.Game.Widgets;
using Atelier.Game.Services;

namespace Atelier.Game.Shell;

/// <summary>
/// Runs the main-menu scene: it covers the scene with the loading overlay, sets the interface
/// language from the desktop, waits for the level catalogue, sends a first-time player to the
/// tutorial, fills the level list, offers Continue when a game is saved and restores the settings
/// panel (music and sound volume, autosave). While the menu is shown the camera glides towards the
/// main view, or the customisation view while that is open.
/// </summary>
public sealed partial class MenuController : SingletonBehaviour<MenuController>
{
    public const string AutosaveEnabledKey = "AutosaveEnabled";
    public const string AutosaveIntervalKey = "AutosaveInterval";
    public const int AutosaveIntervalDefault = 60, AutosaveIntervalMin = 10, AutosaveIntervalMax = 360;
    public const string ContinueButtonName = "Button_Continue";

    public static MenuController? Instance => Published;

    // The levels' list waits for the menu and puts its buttons into the menu's list.
    static MenuController()
    {
        LevelsManager.menuIsUp = () => Instance;
        LevelsManager.menuLevelList = () => Instance ? Instance.levelsParent : null;
    }

    public Transform? customisationCameraPoint, mainCameraPoint;
    /// <summary>The camera heads for the customisation view.</summary>
    public bool customisation;
    public Transform? cameraTransform;
    /// <summary>The back button inside the level list; kept after the level buttons.</summary>
    public RectTransform? levelsBackButton;
    /// <summary>The container that receives the level buttons.</summary>
    public RectTransform? levelsParent;
    /// <summary>The volumes the on/off buttons give back.</summary>
    public float _defaultMusicVolume = 0.5f, _defaultSoundVolume = 0.5f;
    public Fade? _panelSettings, _panelContinue, _panelWatchAds;
    public Slider? _sliderMusic, _sliderSound;
    /// <summary>The "muted" marks over the music and sound buttons.</summary>
    public GameObject? _imageMusicCrossOut, _imageSoundCrossOut;
    public AudioClip? _menuClickSounds, _menuPlaySounds, _menuSettingsSounds;
    public Toggle? autosaveToggle;
    /// <summary>The autosave interval in seconds.</summary>
    public InputField? autosaveInput;
    /// <summary>The continue confirmation's question, which names the saved game's location.</summary>
    public Text? continueQuestion;
    /// <summary>The menu scene's own loading overlay, used when no earlier scene left one.</summary>
    public Loading? loading;

    public GameObject? _continueButton;
    public int _continueActive;
    /// <summary>The catalogue index of the saved game's level.</summary>
    public int _levelLoad;

    protected override void Awake()
    {
        base.Awake();
        // A level left from its pause menu must not leave the menu paused too.
        Time.timeScale = 1;
        var overlay = Loading.Instance ? Loading.Instance : loading;
        if (overlay) overlay.ForceOpen();
        LocalizationManager.CurrentLanguage = LanguageManager.StartLanguage;
    }

    protected override void Start()
    {
        StartCoroutine(StartCustomisation());
        StartCoroutine(StartSequence());
    }

    IEnumerator StartSequence()
    {
        while (!LevelsManager.Instance) yield return null;
        // The services are looked for, not handed over: the menu waits behind its overlay for one
        // that a slow start brings late.
        while (!AdsManager.instance) yield return null;
        while (!ProductsManager.instance) yield return null;
        var catalogue = LevelsManager.Instance;

        if (autosaveToggle) autosaveToggle.SetIsOnWithoutNotify(PlayerPrefs.GetInt(AutosaveEnabledKey, 1) == 1);
        if (autosaveInput) autosaveInput.SetTextWithoutNotify(PlayerPrefs.GetInt(AutosaveIntervalKey, AutosaveIntervalDefault).ToString(CultureInfo.InvariantCulture));
        SetAutosave();
        SetAutosaveInterval();

        if (PlayerPrefs.GetInt(LevelsManager.TutorialKey, 0) == 0 && !catalogue.tutorialShown)
        {
            // A first start goes to the tutorial behind the overlay, once per run.
            catalogue.tutorialShown = true;
            SceneManager.LoadSceneAsync(GameScenes.Tutorial);
            yield break;
        }

        Loading.Close();
        catalogue.CreateLevels();
        catalogue.CreateFakeLevels(2);
        if (levelsBackButton) levelsBackButton.SetAsLastSibling();

        _levelLoad = PlayerPrefs.GetInt(SavesLevel1.CurrentLevelKey, 0);
        _continueActive = PlayerPrefs.GetInt(SavesLevel1.ContinueButtonActiveKey, 0);
        _continueButton ??= FindDeep(ContinueButtonName);
        PlayerPrefs.SetInt(SavesLevel1.ActiveLoadKey, 0);
        if (_continueButton) _continueButton.SetActive(_continueActive == 1);

        StartCoroutine(StartMusic());
        var settings = ConfigurationService.GetInstance();
        if (_sliderMusic) _sliderMusic.value = settings ? settings.MusicVolume : ConfigurationService.DefaultVolume;
        if (_sliderSound) _sliderSound.value = settings ? settings.SoundsVolume : ConfigurationService.DefaultVolume;
        // A slider already at its value hears no change: the marks follow the values here too.
        ShowCrossOut(_imageMusicCrossOut, _sliderMusic);
        ShowCrossOut(_imageSoundCrossOut, _sliderSound);
    }

    GameObject? FindDeep(string name) => transform.FindDeep(name)?.gameObject;

    /// <summary>The menu's theme, as soon as the audio service has it (it is made on a worker at start-up).</summary>
    static IEnumerator StartMusic()
    {
        while (true)
        {
            if (AudioService.GetInstance() is { _menuTheme: not null } audio)
            {
                audio.PlayMenuTheme();
                yield break;
            }
            yield return null;
        }
    }

    protected override void Update()
    {
        var target = customisation ? customisationCameraPoint : mainCameraPoint;
        if (!cameraTransform || !target) return;
        var k = MathEx.Clamp01(5 * Time.deltaTime);
        cameraTransform.position = Vector3.Lerp(cameraTransform.position, target.position, k);
        cameraTransform.rotation = Quaternion.Normalize(Quaternion.Lerp(cameraTransform.rotation, target.rotation, k));
    }

    public void SetCustomisationActive(bool value) => customisation = value;
}
