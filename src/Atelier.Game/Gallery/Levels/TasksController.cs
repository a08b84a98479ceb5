using Atelier.Game.Kit;
using Atelier.Game.Widgets;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// The level's goal: earn a sum, sell a number of pictures, or play without end. It shows the
/// progress as "count/target" with the goal's icon and a bar, flashes and floats a note of each
/// change. The goal itself, its target and count, are kept by the level's <see cref="GalleryLedger"/>.
/// </summary>
public sealed partial class TasksController : SingletonBehaviour<TasksController>, ILevelPart
{
    /// <summary>The level's parts this component works with, handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();
    public enum TaskLevel
    {
        Money = 0,
        Pictures = 1,
        Infinite = 2,
    }

    public static TasksController? Instance => Published;

    [NotCopied] GalleryLedger? _ledger;

    /// <summary>The level's money and goal, whose count this display shows; the scene hands over the one the level shares.</summary>
    public GalleryLedger ledger
    {
        get => _ledger ?? (ledger = new GalleryLedger());
        set
        {
            if (ReferenceEquals(_ledger, value)) return;
            if (_ledger is not null) _ledger.CountChanged -= ShowCount;
            _ledger = value;
            value.CountChanged += ShowCount;
        }
    }

    public TaskLevel task
    {
        get => ledger.Goal;
        set => ledger.Goal = value;
    }

    /// <summary>The picture goal's target; a money goal's target is the market's.</summary>
    public int countTarget
    {
        get => ledger.CountTarget;
        set => ledger.CountTarget = value;
    }

    /// <summary>Pictures sold, or the cash for a money goal.</summary>
    public int countCurrent
    {
        get => ledger.Count;
        set => ledger.Count = value;
    }
    /// <summary><see cref="countCurrent"/> before the last change.</summary>
    public int lastValue;
    public Text? countText;
    /// <summary>Position 0 is the money goal's icon, 1 the picture goal's; they share one parent, the goal display.</summary>
    public GameObject[] tasksIcons = [];
    public ProgressBar? progressBar;
    public RectTransform? targetLayoutGroup;

    [NotCopied] Coroutine? _delayedUpdate;
    [NotCopied] ChangeFlash? _countFlash;

    protected override void Awake()
    {
        base.Awake();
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
    public int Target => ledger.Target;

    /// <summary>"count/target", as the goal display reads.</summary>
    public string CountLabel => countCurrent.ToString(CultureInfo.InvariantCulture) + "/" + Target.ToString(CultureInfo.InvariantCulture);

    void UpdateUI()
    {
        var target = Target;
        if (countText) countText.text = CountLabel;
        if (progressBar) progressBar.SetValue(target == 0 ? 0 : countCurrent / (float)target);
        if (targetLayoutGroup) LayoutRebuilder.ForceRebuildLayoutImmediate(targetLayoutGroup);
    }

    public void SetCount(int i) => ledger.SetCount(i);

    /// <summary>A picture sold: the count grows, and a counting goal met opens the win screen.</summary>
    public void AddCount(int i)
    {
        ledger.AddCount(i);
        UpdateUI();
    }

    void ShowCount(int old, int value)
    {
        lastValue = old;
        if (_delayedUpdate is not null) StopCoroutine(_delayedUpdate);
        _delayedUpdate = isActiveAndEnabled ? StartCoroutine(DelayedUpdate(value)) : null;
        UpdateUI();
    }

    protected override void OnDestroy()
    {
        if (_ledger is not null) _ledger.CountChanged -= ShowCount;
        base.OnDestroy();
    }

    IEnumerator DelayedUpdate(int value)
    {
        var screen = parts.screen;
        var flash = countFlash;
        if (screen) (flash.riseColor, flash.fallColor) = (screen.moneyGrowColor, screen.moneyDownColor);
        flash.unit = task == TaskLevel.Money ? "€" : "";
        flash.Play(lastValue, value);
        _delayedUpdate = null;
        yield break;
    }

    /// <summary>"+300€" for a sale under a money goal, "+1" for a picture.</summary>
    public static string ChangeText(int difference, bool money) => ChangeFlash.ChangeText(difference, money ? "€" : "");

    /// <summary>The count flashes in the money display's colours; the note floats on its line, after the figures, so that it never covers them.</summary>
    ChangeFlash countFlash => _countFlash ??= new ChangeFlash(this, () => countText) { place = ChangeFlash.NotePlace.AfterText };
}
