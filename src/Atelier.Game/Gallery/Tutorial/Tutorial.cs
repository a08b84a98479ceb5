using Atelier.Game.Kit;
using Atelier.Game.Widgets;
using System.Collections;
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Telemetry;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// A guided game: a list of steps, each with a task text and the actions the player must perform.
/// The gameplay reports every such action by name; when a step has none outstanding the player is
/// praised and the next step is set up. It serves the tutorial scene (ended by <see cref="Complete"/>)
/// and the first location's in-level guide (ended by <see cref="FinishTutorial"/>).
/// </summary>
public sealed class Tutorial : SingletonBehaviour<Tutorial>
{
    /// <summary>The run's analytics, which hear each step finished; handed over by the level's builder.</summary>
    public Analytics? analytics;

    public const string DefaultTextKeyPrefix = "tutorial.";
    public const string CongratulationKeyPrefix = "tutorial.congratulations.";
    public const string CompleteKey = "tutorial.complete";
    public const string CompleteFallback = "Well done! The world is waiting for your talent!";
    /// <summary>Asks <see cref="ShowOnComplete"/> and <see cref="Show"/> for a random praise line.</summary>
    public const string RandomPraise = "/r";

    /// <summary>One step of the guide; scene data.</summary>
    public sealed class Step
    {
        public string m_taskText = "";
        /// <summary>Seconds of game time between finishing this step and showing the next.</summary>
        public float onCompleteDelay;
        /// <summary>The step finishes as soon as it is set up, without praise.</summary>
        public bool autocomplete;
        public UIEvent onStepStart = new();
        public UIEvent onStepFinish = new();
        /// <summary>The action names the step waits for.</summary>
        public List<string> tasks = new();
        /// <summary>The step's position in its tutorial; assigned before the first step is set up.</summary>
        public int Index;

        internal string keyPrefix = DefaultTextKeyPrefix;

        public string DefaultText => m_taskText;

        public string Text
        {
            get
            {
                var text = LocalizationManager.GetLocalizedString(keyPrefix + Index.ToString(CultureInfo.InvariantCulture));
                return string.IsNullOrEmpty(text) ? m_taskText : text;
            }
        }
    }

    /// <summary>The running tutorial, or none; reporters test it before reporting.</summary>
    public static Tutorial? Instance => Published;

    public string postfix = "";
    /// <summary>An inactive pointer arrow with a <see cref="Fade"/>, put on new buyer notices while the tutorial runs.</summary>
    public GameObject? arrowTemplate;
    /// <summary>The current step's actions still outstanding.</summary>
    public List<string> actions = new();
    public Step[] steps = [];
    public Text? taskText;
    public Fade? taskFade;
    public Text? congratulationText;
    public Fade? congratulationFade;
    public string[] onCompleteReplics = ["Well done!"];
    public int currentStep;
    public bool completed;
    /// <summary>
    /// Where the step texts are looked up: this prefix followed by the step's index. Two guides with
    /// different steps need different prefixes, or they would show each other's texts.
    /// </summary>
    public string textKeyPrefix = DefaultTextKeyPrefix;

    [NotCopied] Coroutine? _change;
    [NotCopied] bool _indexed;

    /// <summary>Only a running (enabled) tutorial is published.</summary>
    protected override void Awake()
    {
        if (enabled) Publish();
    }

    protected override void OnEnable()
    {
        Publish();
        PlayerActions.Reported += Action;
    }

    protected override void OnDisable()
    {
        PlayerActions.Reported -= Action;
        Withdraw();
    }

    protected override void Start() => StartCoroutine(WaitForLoading());

    IEnumerator WaitForLoading()
    {
        while (!Loading.isDone) yield return null;
        SetStep();
    }

    /// <summary>
    /// A performed action; it ticks off its first outstanding occurrence, and with it every action the
    /// step lists before it, then checks the step. A step lists its actions in the order a player does
    /// them, so one who has done a later thing has done the earlier ones too: painting on the canvas
    /// counts for the colour the player already holds, picked or not.
    /// </summary>
    public void Action(string action)
    {
        if (!enabled) return;
        var i = actions.FindIndex(a => string.Equals(a, action, StringComparison.Ordinal));
        if (i >= 0) actions.RemoveRange(0, i + 1);
        CheckIsComplete();
    }

    /// <summary>Finishes the current step when nothing is outstanding.</summary>
    public void CheckIsComplete()
    {
        if (actions.Count > 0 || currentStep >= steps.Length) return;
        var step = steps[currentStep];
        completed = true;
        step.onStepFinish.Invoke();
        if (analytics)
            analytics.Tutorial(currentStep.ToString(CultureInfo.InvariantCulture) + step.m_taskText, postfix);
        if (!step.autocomplete && taskFade) taskFade.ForceClose();
        currentStep++;
        // One change at a time: a request while one runs is dropped (see ChangeStep).
        if (_change is null) _change = StartCoroutine(ChangeStep());
    }

    /// <summary>
    /// Praises the step just finished, waits its delay and sets up the next. The handle is cleared only
    /// after the next step is set up, so an autocomplete step finished there has its own change dropped:
    /// the step after it waits for the next reported action.
    /// </summary>
    IEnumerator ChangeStep()
    {
        var finished = steps[currentStep - 1];
        if (!finished.autocomplete) ShowOnComplete(RandomPraise, 1);
        yield return new WaitForSeconds(finished.onCompleteDelay);
        if (currentStep < steps.Length) SetStep();
        _change = null;
    }

    /// <summary>Sets up the step <see cref="currentStep"/>: its text, its actions, its start event.</summary>
    public void SetStep()
    {
        if (!_indexed)
        {
            for (var i = 0; i < steps.Length; i++)
            {
                steps[i].Index = i;
                steps[i].keyPrefix = textKeyPrefix;
            }
            _indexed = true;
        }
        if (currentStep < 0 || currentStep >= steps.Length) return;
        var step = steps[currentStep];
        completed = false;
        if (taskText)
        {
            taskText.text = step.Text;
            if (LocalizationFontsManager._currentFont is { } font) taskText.font = font;
        }
        if (taskFade) taskFade.ForceOpen();
        actions.Clear();
        actions.AddRange(step.tasks);
        step.onStepStart.Invoke();
        if (step.autocomplete) CheckIsComplete();
    }

    /// <summary>Shows a praise line for <paramref name="delay"/> real seconds; "/r" picks a localized one at random.</summary>
    public void ShowOnComplete(string c, float delay)
    {
        if (c == RandomPraise)
        {
            if (onCompleteReplics.Length == 0) return;
            var i = GameRandom.Range(0, onCompleteReplics.Length);
            var text = LocalizationManager.GetLocalizedString(CongratulationKeyPrefix + i.ToString(CultureInfo.InvariantCulture));
            c = string.IsNullOrEmpty(text) ? onCompleteReplics[i] : text;
        }
        if (congratulationText)
        {
            congratulationText.text = c;
            if (LocalizationFontsManager._currentFont is { } font) congratulationText.font = font;
        }
        OpenPraise(delay);
    }

    /// <summary>Shows a praise line for 5 seconds; "/r" picks one of the scene's lines as written.</summary>
    public void Show(string c)
    {
        if (c == RandomPraise)
        {
            if (onCompleteReplics.Length == 0) return;
            c = onCompleteReplics[GameRandom.Range(0, onCompleteReplics.Length)];
        }
        if (congratulationText) congratulationText.text = c;
        OpenPraise(5);
    }

    void OpenPraise(float delay)
    {
        if (!congratulationFade) return;
        congratulationFade.delayToDeactive = delay;
        congratulationFade.ForceOpen();
    }

    /// <summary>Ends the tutorial scene: marks the tutorial completed at once, praises, and loads the first level.</summary>
    public void Complete() => StartCoroutine(CompleteSequence());

    IEnumerator CompleteSequence()
    {
        // Written before any wait, so that quitting during the closing praise still counts.
        PlayerPrefs.SetInt(LevelsManager.TutorialKey, 1);
        yield return new WaitForSeconds(1);
        var text = LocalizationManager.GetLocalizedString(CompleteKey);
        ShowOnComplete(string.IsNullOrEmpty(text) ? CompleteFallback : text, 3);
        yield return new WaitForSeconds(3);
        if (LevelsManager.levels.Length > 0)
        {
            LevelsManager.LoadLevel(0);
        }
        else
        {
            // A tutorial scene opened on its own has no catalogue to lead on to.
            Log.Warning("The tutorial is completed but there is no level catalogue; going to the menu.");
            LevelsManager.ToTitle();
        }
    }

    /// <summary>Ends the in-level guide for good in the current level.</summary>
    public void FinishTutorial()
    {
        if (LevelsManager.currentLevel is { } level && level)
            PlayerPrefs.SetInt("tutorial_" + level.id, 1);
        Withdraw();
        enabled = false;
    }
}
