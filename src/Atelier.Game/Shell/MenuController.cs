using System.Collections;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Persistence;

namespace Atelier.Game.Shell;

/// <summary>
/// Runs the main-menu scene: it covers the scene with the loading overlay, sets the interface
/// language from the device, waits for the level catalogue and then fills the level list.
/// </summary>
public sealed partial class MenuController : Behaviour
{
    public static MenuController? Instance { get; private set; }

    /// <summary>The back button inside the level list; kept after the level buttons.</summary>
    public RectTransform? levelsBackButton;
    /// <summary>The container that receives the level buttons.</summary>
    public RectTransform? levelsParent;
    /// <summary>The menu scene's own loading overlay, used when no earlier scene left one.</summary>
    public Loading? loading;

    protected override void Awake()
    {
        Instance = this;
        // A level left from its pause menu must not leave the menu paused too.
        Time.timeScale = 1;
        var overlay = Loading.Instance ? Loading.Instance : loading;
        if (overlay) overlay.ForceOpen();
        LocalizationManager.CurrentLanguage = LanguageManager.StartLanguage;
    }

    protected override void Start()
    {
        StartCoroutine(StartSequence());
        StartCoroutine(StartMusic());
    }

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

    IEnumerator StartSequence()
    {
        while (!LevelsManager.Instance) yield return null;
        Loading.Close();
        LevelsManager.Instance.CreateLevels();
        LevelsManager.Instance.CreateFakeLevels(2);
        if (levelsBackButton) levelsBackButton.SetAsLastSibling();
    }

    public void QuitGame()
    {
        Log.Info("Exit");
        Application.Quit();
    }

    [ResetOnHostStart]
    static void ResetForHost() => Instance = null;
}
