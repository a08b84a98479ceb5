using Atelier.Game.Kit;
using System.Collections;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Telemetry;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// The level catalogue: the locations in unlock order, the current one and how many are unlocked. It
/// is made in the menu scene and lives for the whole run; a copy brought by a later menu scene removes
/// itself. It builds the menu's level buttons, loads a level's scene behind the loading overlay (the
/// tutorial scene until the tutorial has been completed), and owns the two ways out of a level: on to
/// the next after a win, and back to the menu.
/// </summary>
public sealed class LevelsManager : SingletonBehaviour<LevelsManager>
{
    public const string AvailableLevelKey = "avalableLevel";
    public const string CurrentLevelKey = "current_level";
    public const string TutorialKey = "Tutorial";
    public const string CustomKey = "custom";

    public static LevelsManager? Instance => Published;

    protected override bool LongLived => true;

    /// <summary>All catalogue entries, in catalogue order.</summary>
    public static Level[] levels = [];

    /// <summary>The level being played or last chosen.</summary>
    public static Level? currentLevel;

    static int _avalableLevel = -1;

    /// <summary>Set once the tutorial scene has been entered in this run.</summary>
    public bool tutorialShown;

    /// <summary>The template of one level-choice button.</summary>
    public Prefab<LevelButton>? levelButtonTemplate;

    [NotCopied] Coroutine? _loadRoutine;

    /// <summary>The highest level index the player may choose; it only ever grows.</summary>
    public static int avalableLevel
    {
        get
        {
            if (_avalableLevel == -1) _avalableLevel = PlayerPrefs.GetInt(AvailableLevelKey, 0);
            return _avalableLevel;
        }
        set
        {
            if (value <= avalableLevel) return;
            _avalableLevel = value;
            PlayerPrefs.SetInt(AvailableLevelKey, value);
        }
    }

    /// <summary>The galleries won at least once, by id, comma-separated, in the order they were first won.</summary>
    public const string WonLevelsKey = "levelsWon";

    /// <summary>Whether the gallery of this id has been won (its win screen was reached).</summary>
    public static bool IsWon(string id) => id.Length > 0 && WonIds().Contains(id);

    /// <summary>Keeps that the gallery of this id was won; an id with a comma is not a catalogue id and is not kept.</summary>
    public static void MarkWon(string id)
    {
        if (id.Length == 0 || id.Contains(',') || IsWon(id)) return;
        var won = WonIds();
        won.Add(id);
        PlayerPrefs.SetString(WonLevelsKey, string.Join(",", won));
    }

    static List<string> WonIds() =>
        PlayerPrefs.GetString(WonLevelsKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct().ToList();

    /// <summary>After every preference was deleted: the unlocked levels are read again, and the first level is the current one.</summary>
    public static void ForgetProgress()
    {
        _avalableLevel = -1;
        currentLevel = GetLevel(0);
    }

    /// <summary>Whether the menu is up, and the list its level buttons go into; the menu hands them over.</summary>
    public static Func<bool> menuIsUp = () => false;
    public static Func<Transform?> menuLevelList = () => null;

    static Transform? levelsParent => menuLevelList();

    /// <summary>Published once the menu is there (<see cref="WaitForMenu"/>), not on waking.</summary>
    protected override void Awake() { }

    protected override void Start() => StartCoroutine(WaitForMenu());

    IEnumerator WaitForMenu()
    {
        while (!menuIsUp()) yield return null;
        Init();
    }

    void Init()
    {
        if (!Publish()) return;
        LoadLevels();
        currentLevel = GetLevel(PlayerPrefs.GetInt(CurrentLevelKey, 0));
    }

    void LoadLevels() => levels = GetComponentsInChildren<Level>(true);

    /// <summary>Adds one button per catalogue entry, in order, to the menu's level list.</summary>
    public void CreateLevels()
    {
        if (levelsParent is not { } parent || levelButtonTemplate is null) return;
        foreach (var level in levels) Instantiate(levelButtonTemplate, parent).SetLevel(level);
    }

    /// <summary>Adds placeholder buttons that stand for locations still to come.</summary>
    public void CreateFakeLevels(int fakeLevelsCount)
    {
        if (levelsParent is not { } parent || levelButtonTemplate is null) return;
        for (var i = 0; i < fakeLevelsCount; i++) Instantiate(levelButtonTemplate, parent).SetLevel(null);
    }

    public static void LoadLevel(Level level, bool isCustom)
    {
        EncryptedPlayerPrefs.SetInt(CustomKey, isCustom ? 1 : 0);
        StartLoad(LoadLevelSequence(level));
    }

    /// <summary>Loads the entry at <paramref name="index"/>, a valid catalogue position; "custom" keeps its value.</summary>
    public static void LoadLevel(int index) => StartLoad(LoadLevelSequence(levels[index]));

    public static void LoadLevel(string levelId) => LoadLevel(GetLevel(levelId)!, false);

    public static Level? GetLevel(int index) => levels.Length == 0 ? null : levels[Math.Clamp(index, 0, levels.Length - 1)];

    public static Level? GetLevel(string levelId) =>
        levels.FirstOrDefault(l => string.Equals(l.id, levelId, StringComparison.Ordinal)) ?? GetLevel(0);

    /// <summary>Leaves a won level for the next one; after the last level it only reports the win.</summary>
    public static void ChangeLevel()
    {
        if (currentLevel is not { } level || !level) return;
        ReportLevelFinish(level, "win");
        if (level.index < levels.Length - 1)
        {
            // One more level with every such win, whichever level was won.
            avalableLevel = avalableLevel + 1;
            LoadLevel(level.index + 1);
        }
    }

    /// <summary>Leaves the level for the main menu behind the loading overlay.</summary>
    public static void ToTitle()
    {
        if (AutosaveManager.Instance) AutosaveManager.Instance.AutosaveStop();
        Instance?.StopLoad();
        if (currentLevel is { } level && level) ReportLevelFinish(level, "leave");
        StartLoad(LoadSceneSequence(0));
    }

    static void StartLoad(IEnumerator sequence)
    {
        if (!Instance)
        {
            // A scene started on its own (a developer run) has no catalogue: go straight to the menu.
            Log.Warning("The level catalogue is not loaded; going to the menu.");
            SceneManager.LoadSceneAsync(0);
            return;
        }
        Instance.StopLoad();
        Instance._loadRoutine = Instance.StartCoroutine(sequence);
    }

    void StopLoad()
    {
        if (_loadRoutine is not null) StopCoroutine(_loadRoutine);
        _loadRoutine = null;
    }

    static IEnumerator LoadLevelSequence(Level level)
    {
        Loading.Fullscreen();
        Log.Info($"Load level {level}");
        currentLevel = level;
        yield return new WaitForSecondsRealtime(0.5f);
        // A saved game goes back to the gallery it was saved in, not into the tutorial.
        if (PlayerPrefs.GetInt(TutorialKey, 0) == 0 && PlayerPrefs.GetInt(SavesLevel1.ActiveLoadKey, 0) != 1)
        {
            Instance!.tutorialShown = true;
            LoadScene(GameScenes.Tutorial);
        }
        else
        {
            LoadScene(level.sceneName);
        }
    }

    static IEnumerator LoadSceneSequence(int buildIndex)
    {
        Loading.Fullscreen();
        yield return new WaitForSecondsRealtime(0.5f);
        SceneManager.LoadSceneAsync(buildIndex);
    }

    static void LoadScene(string name)
    {
        if (SceneManager.IsRegistered(name))
        {
            SceneManager.LoadSceneAsync(name);
            return;
        }
        Log.Warning($"There is no scene \"{name}\"; staying here.");
        Loading.Close();
    }

    /// <summary>The level's index and name, the result and the painter's cash (never below 0) as progress.</summary>
    static void ReportLevelFinish(Level level, string result)
    {
        var progress = Player_AI.Instance ? Math.Max(0, Player_AI.Instance.Money) : 0;
        Log.Info($"Level {level.index} \"{level.name}\" finished: {result}, progress {progress}");
        if (Analytics.instance) Analytics.instance.LevelFinish(level.index, level.name, 1, result, progress);
    }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        levels = [];
        currentLevel = null;
        _avalableLevel = -1;
    }
}
