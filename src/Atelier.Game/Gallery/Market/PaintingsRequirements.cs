using Atelier.Game.Kit;
using Atelier.Game.Widgets;
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Painting;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// The market's fashion: which brush tools are in trend and which are out, for how many days. The
/// fashion is drawn from the level's candidate lists, shown as a row of tool icons (the out-of-trend
/// ones crossed) with a day counter in the trends window, replaced when it runs out and restored from
/// a saved game. With trends off the window stays hidden and buyers ignore fashion.
/// </summary>
public sealed class PaintingsRequirements : SingletonBehaviour<PaintingsRequirements>, ILevelPart
{
    /// <summary>The level's parts this component works with, handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();
    public const string DaysKey = "gameui.trends.days";
    /// <summary>How often a draw that hit a tool already taken is repeated before the turn is given up.</summary>
    const int Retries = 101;

    public static PaintingsRequirements? Instance => Published;

    public bool isActive = true;
    public List<BrushShortcut> brushesCanBeInTrend = new();
    public int inTrendMin = 1, inTrendMax = 1;
    public List<BrushShortcut> brushesCanBeNotInTrend = new();
    public int notInTrendMin = 1, notInTrendMax = 1;
    public int durationMin = 2, durationMax = 4;
    public Trend currentTrend = new();
    public List<TrendIcon> trendIcons = new();

    Fade? trendsWindow => parts.screen ? parts.screen.trendsWindow : null;

    /// <summary>Published by <see cref="Init"/>, when the gallery screen that holds it is made, not on waking.</summary>
    protected override void Awake() { }

    public void Init()
    {
        Publish();
        if (EncryptedPlayerPrefs.GetInt(LevelsManager.CustomKey, 0) == 1)
            isActive = EncryptedPlayerPrefs.GetInt("custom_trends", 0) == 0;
        if (!isActive) ShowWindow(false);
    }

    void ShowWindow(bool shown)
    {
        if (trendsWindow is not { } window) return;
        // Hidden before the window's own start, it must not open itself then.
        window.openOnStart = shown;
        if (shown) window.ForceOpen();
        else window.ForceClose();
    }

    public void SetRandomTrend() => DrawTrend(null);

    /// <summary>A new fashion whose in-trend tool is candidate <paramref name="toTrend"/>, a valid position in <see cref="brushesCanBeInTrend"/>.</summary>
    public void SetInTrend(int toTrend) => DrawTrend(toTrend);

    void DrawTrend(int? toTrend)
    {
        if (!isActive)
        {
            ShowWindow(false);
            return;
        }
        ShowWindow(true);
        currentTrend.brushesInTrend.Clear();
        currentTrend.brushesNotInTrend.Clear();
        RemoveIcons();

        var inTrend = currentTrend.brushesInTrend;
        var notInTrend = currentTrend.brushesNotInTrend;
        var n = GameRandom.Range(inTrendMin, inTrendMax + 1);
        for (var turn = 0; turn < n; turn++)
        {
            if (toTrend is { } fixedTool)
            {
                var tool = brushesCanBeInTrend[fixedTool];
                if (inTrend.Contains(tool)) continue;
                inTrend.Add(tool);
                CreateTrend(tool, false);
                continue;
            }
            if (Draw(brushesCanBeInTrend, t => inTrend.Contains(t)) is { } drawn)
            {
                inTrend.Add(drawn);
                CreateTrend(drawn, false);
            }
        }

        var m = GameRandom.Range(notInTrendMin, notInTrendMax + 1);
        for (var turn = 0; turn < m; turn++)
        {
            if (Draw(brushesCanBeNotInTrend, t => inTrend.Contains(t) || notInTrend.Contains(t)) is { } drawn)
            {
                notInTrend.Add(drawn);
                CreateTrend(drawn, true);
            }
        }

        currentTrend.duration = GameRandom.Range(durationMin, durationMax + 1);
    }

    /// <summary>One turn of a draw: a candidate not yet taken, or none once the retries are spent.</summary>
    static BrushShortcut? Draw(List<BrushShortcut> candidates, Func<BrushShortcut, bool> taken)
    {
        // An empty candidate list gives nothing rather than failing.
        if (candidates.Count == 0) return null;
        var tool = candidates[GameRandom.Range(0, candidates.Count)];
        for (var retry = 0; retry < Retries && taken(tool); retry++)
            tool = candidates[GameRandom.Range(0, candidates.Count)];
        return taken(tool) ? null : tool;
    }

    void RemoveIcons()
    {
        for (var i = trendIcons.Count - 1; i >= 0; i--)
        {
            var icon = trendIcons[i];
            if (icon && icon.fade) icon.fade.ForceClose();
            trendIcons.RemoveAt(i);
        }
    }

    /// <summary>Adds one icon to the trend row; each later icon shows a fifth of a second after the one before.</summary>
    public void CreateTrend(BrushShortcut brush, bool bad)
    {
        var screen = parts.screen;
        if (!screen || !screen.Trends.trendIconTemplate || !screen.Trends.trendsRow) return;
        var copy = Instantiate(screen.Trends.trendIconTemplate.gameObject, screen.Trends.trendsRow);
        var icon = copy.GetComponent<TrendIcon>()!;
        trendIcons.Add(icon);
        if (icon.image && brush && brush.image) icon.image.sprite = brush.image.sprite;
        if (bad && copy.transform.childCount > 0) copy.transform.GetChild(0).gameObject.SetActive(true);
        if (brush) icon.toolname = brush.toolname;
        icon.outOfTrend = bad;
        if (icon.fade) icon.fade.delayToActive += trendIcons.Count / 5f;
        copy.SetActive(true);
    }

    public void LoadSave()
    {
        if (!isActive)
        {
            ShowWindow(false);
            return;
        }
        ShowWindow(true);
        currentTrend.duration = PlayerPrefs.GetInt(SavesLevel1.TrendDayKey, 0);
        GetSavedTrend(0);
        GetSavedTrend(1);
        GetSavedTrend(2);
        GetSavedNotTrend(0);
        GetSavedNotTrend(1);
        GetSavedNotTrend(2);
    }

    public void GetSavedTrend(int number)
    {
        var position = PlayerPrefs.GetInt(SavesLevel1.TrendKey(number), 0);
        if (position < 0 || position >= brushesCanBeInTrend.Count) return;
        var tool = brushesCanBeInTrend[position];
        currentTrend.brushesInTrend.Add(tool);
        CreateTrend(tool, false);
    }

    public void GetSavedNotTrend(int number)
    {
        var position = PlayerPrefs.GetInt(SavesLevel1.NotTrendKey(number), 0);
        if (position < 0 || position >= brushesCanBeNotInTrend.Count) return;
        var tool = brushesCanBeNotInTrend[position];
        currentTrend.brushesNotInTrend.Add(tool);
        CreateTrend(tool, true);
    }

    public int GetInTrendIndexOfBrush(BrushShortcut brushShortcut) => IndexByName(brushesCanBeInTrend, brushShortcut);

    public int GetNotInTrendIndexOfBrush(BrushShortcut brushShortcut) => IndexByName(brushesCanBeNotInTrend, brushShortcut);

    static int IndexByName(List<BrushShortcut> candidates, BrushShortcut brush) =>
        candidates.FindIndex(c => c && brush && c.toolname == brush.toolname);

    /// <summary>"3 days: ", "1 day: ", as the trend label reads it, in the language's plural form for the count.</summary>
    public static string DaysLabel(int days) =>
        days.ToString(CultureInfo.InvariantCulture) + " " + LocalizationManager.GetPluralString(DaysKey, days) + ": ";
}

/// <summary>A fashion: the tools in trend, the tools out of trend, and the days it has left.</summary>
public sealed class Trend
{
    public List<BrushShortcut> brushesInTrend = new();
    public List<BrushShortcut> brushesNotInTrend = new();
    public int _duration;

    /// <summary>Days left; setting it also rewrites the trend label of the gallery screen.</summary>
    public int duration
    {
        get => _duration;
        set
        {
            _duration = value;
            var screen = InterfaceController.Instance;
            if (screen && screen.trendText) screen.trendText.text = PaintingsRequirements.DaysLabel(value);
        }
    }
}

/// <summary>One icon of the trend row: the tool's picture, shown and hidden through its fade.</summary>
public sealed class TrendIcon : Behaviour
{
    public Fade? fade;
    public Image? image;
    /// <summary>The tool the icon stands for, and whether it is out of fashion.</summary>
    public string toolname = "";
    public bool outOfTrend;
    /// <summary>Shown while the picture in question uses this tool (see <see cref="TrendPreview"/>).</summary>
    public Image? usedMark;
}
