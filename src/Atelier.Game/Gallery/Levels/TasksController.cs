using Atelier.Game.Widgets;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Persistence;
using Atelier.Game.Shell;

namespace Atelier.Game.Gallery;

/// <summary>
/// The level's goal: earn a sum, sell a number of pictures, or play without end. It shows the
/// progress as "count/target" with the goal's icon and a bar, flashes and floats a note of each
/// change, and opens the win screen when a picture goal is reached (the cash opens it for a money
/// goal).
/// </summary>
public sealed partial class TasksController : Behaviour
{
    public enum TaskLevel
    {
        Money = 0,
        Pictures = 1,
        Infinite = 2,
    }

    public static TasksController? Instance { get; private set; }

    public TaskLevel task = TaskLevel.Money;
    /// <summary>The picture goal's target; a money goal's target is the market's.</summary>
    public int countTarget = 10;
    /// <summary>Pictures sold, or the cash for a money goal.</summary>
    public int countCurrent;
    /// <summary><see cref="countCurrent"/> before the last change.</summary>
    public int lastValue;
    public Text? countText;
    /// <summary>Position 0 is the money goal's icon, 1 the picture goal's; they share one parent, the goal display.</summary>
    public GameObject[] tasksIcons = [];
    public ProgressBar? progressBar;
    public RectTransform? targetLayoutGroup;

    [NotCopied] Coroutine? _delayedUpdate;
    [NotCopied] Coroutine? _colorAnimation;

    protected override void Awake()
    {
        Instance = this;
        if (EncryptedPlayerPrefs.GetInt(LevelsManager.CustomKey, 0) != 1) return;
        switch (EncryptedPlayerPrefs.GetInt("custom_gamemode", 0))
        {
            case 1:
                task = TaskLevel.Money;
                break;
            case 0:
                task = TaskLevel.Infinite;
                countTarget = 99999;
                break;
            default:
                task = TaskLevel.Pictures;
                countTarget = EncryptedPlayerPrefs.GetInt("custom_goal", 0);
                break;
        }
    }

    protected override void Start()
    {
        switch (task)
        {
            case TaskLevel.Pictures:
                SetIcon(1);
                break;
            case TaskLevel.Money:
                SetIcon(0);
                break;
            default:
                if (tasksIcons.Length > 0 && tasksIcons[0] && tasksIcons[0].transform.parent is { } display)
                    display.gameObject.SetActive(false);
                break;
        }
        UpdateUI();
    }

    void SetIcon(int i)
    {
        for (var k = 0; k < tasksIcons.Length; k++)
            if (k != i && tasksIcons[k]) tasksIcons[k].SetActive(false);
        if (i < tasksIcons.Length && tasksIcons[i]) tasksIcons[i].SetActive(true);
    }

    /// <summary>The number the count is measured against.</summary>
    public int Target => task == TaskLevel.Money && BuyersController.Instance ? BuyersController.Instance.target : countTarget;

    /// <summary>"count/target", as the goal display reads.</summary>
    public string CountLabel => countCurrent.ToString(CultureInfo.InvariantCulture) + "/" + Target.ToString(CultureInfo.InvariantCulture);

    void UpdateUI()
    {
        var target = Target;
        if (countText) countText.text = CountLabel;
        if (progressBar) progressBar.SetValue(target == 0 ? 0 : countCurrent / (float)target);
        if (targetLayoutGroup) LayoutRebuilder.ForceRebuildLayoutImmediate(targetLayoutGroup!);
    }

    public void SetCount(int i)
    {
        lastValue = countCurrent;
        countCurrent = i;
        if (_delayedUpdate is not null) StopCoroutine(_delayedUpdate);
        _delayedUpdate = isActiveAndEnabled ? StartCoroutine(DelayedUpdate(i)) : null;
        UpdateUI();
    }

    public void AddCount(int i)
    {
        SetCount(countCurrent + i);
        if (task != TaskLevel.Money && countCurrent >= countTarget && LevelUI.Instance) LevelUI.Instance.ShowWinScreen();
        UpdateUI();
    }

    IEnumerator DelayedUpdate(int value)
    {
        while (!BuyersController.Instance || !Player_AI.Instance) yield return null;
        if (_colorAnimation is not null) StopCoroutine(_colorAnimation);
        _colorAnimation = StartCoroutine(ColorAnimation(lastValue, value, 0.5f));
        _delayedUpdate = null;
    }

    /// <summary>The flash of a change, on real time so that it also plays under a pause.</summary>
    IEnumerator ColorAnimation(int from, int value, float duration)
    {
        var screen = InterfaceController.Instance;
        var rise = screen ? screen.moneyGrowColor : new Color(0.16f, 0.78f, 0.29f, 1);
        var fall = screen ? screen.moneyDownColor : new Color(0.89f, 0.16f, 0.16f, 1);
        var target = value < from ? fall : rise;
        if (from != value && countText) SpawnChangeNote(countText!, value - from, target);

        for (var elapsed = 0f; elapsed < duration; elapsed += Time.unscaledDeltaTime)
        {
            StepColour(target);
            yield return null;
        }
        while (countText && !ReachedWhite(countText.color))
        {
            StepColour(Color.white);
            yield return null;
        }
        if (countText) countText.color = Color.white;
        _colorAnimation = null;
    }

    void StepColour(Color target)
    {
        if (!countText) return;
        var k = MathF.Min(1f, 10f * Time.unscaledDeltaTime);
        countText.color = countText.color + (target - countText.color) * k;
    }

    static bool ReachedWhite(Color c) =>
        MathEx.Approximately(c.r, 1f) || MathEx.Approximately(c.g, 1f) || MathEx.Approximately(c.b, 1f);

    /// <summary>A floating note of the change, half a line below the count, in the colour of the change.</summary>
    FadingText SpawnChangeNote(Text count, int difference, Color colour)
    {
        var source = count.rectTransform;
        var copy = Instantiate(count.gameObject, source.parent);
        if (copy.GetComponent<ContentSizeFitter>() is { } fitter) DestroyImmediate(fitter);
        var note = copy.GetComponent<Text>()!;
        note.resizeTextForBestFit = false;
        var rect = note.rectTransform;
        rect.anchorMin = source.anchorMin;
        rect.anchorMax = source.anchorMax;
        rect.pivot = source.pivot;
        rect.sizeDelta = source.rect.size;
        // A little under half a line, so that faces with long descenders start inside the card too.
        rect.anchoredPosition = source.anchoredPosition - new Vector2(0, source.rect.height * 0.4f);
        note.text = ChangeText(difference, task == TaskLevel.Money);
        note.alignment = TextAnchor.MiddleLeft;
        note.color = colour;
        (copy.GetComponent<LayoutElement>() ?? copy.AddComponent<LayoutElement>()).ignoreLayout = true;
        return copy.AddComponent<FadingText>();
    }

    /// <summary>"+300€" for a sale under a money goal, "+1" for a picture.</summary>
    public static string ChangeText(int difference, bool money) =>
        (difference > 0 ? "+" : "") + difference.ToString(CultureInfo.InvariantCulture) + (money ? "€" : "");

    [ResetOnHostStart]
    static void ResetForHost() => Instance = null;
}
