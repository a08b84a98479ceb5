using Atelier.Game.Kit;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Game.Telemetry;
using Atelier.Game.Widgets;
using Atelier.Game.Clock;
using Atelier.Game.Services;

namespace Atelier.Game.Progression;

/// <summary>
/// The daily-reward calendar: a regular track and the season running now, one present per visiting
/// day. It is computed once the trusted clock has been set (or has given up and follows the desktop's
/// clock) and the stored state has been read; until then it waits and says so. The counter moves at
/// most once per calendar day, and only after every reached regular present has been claimed. On the
/// server's time a day counts when its date differs from the last counted one. On the desktop's
/// clock, which the player can move, a day counts only when its date is past the last counted one
/// and the clock is not behind the latest moment ever seen, and the season shown is never one the
/// calendar has left: setting the clock back counts nothing and opens no claimed present again.
/// Claims are kept in two records of 31 slots (slot 0 belongs to no present), stored comma-joined in
/// the guarded store.
/// </summary>
public sealed partial class DailyController : SingletonBehaviour<DailyController>
{
    public const string DayKey = "daily_day";
    public const string LastVisitKey = "last_visit_date";
    public const string RegularRecordKey = "getted_items";
    public const string SpecialRecordKey = "special_getted_items";
    public const string LastActualKey = "last_actual";
    public const string SpecialDayKey = "special_day";
    public const string VisitFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss";
    public const string DaysLeftFormat = "SPECIAL PASS\nENDS: {0} DAYS";
    /// <summary>What a claimed present of no item writes into its slot.</summary>
    public const string Stuff = "stuff";
    public const int Slots = 31;

    public static DailyController? Instance => Published;

    public List<DailyMonth?> specialDaily = new();
    public DailyMonth? regularDaily;
    public int day;
    /// <summary>The regular claim record; a null slot is missing (a fresh record), "" is empty (read back).</summary>
    [NotCopied] public string?[] daysGettedItems = new string?[Slots];
    [NotCopied] public string?[] specialDaysGettedItems = new string?[Slots];
    public DateTime lastVisitDate = DateTime.MinValue;
    public DailyMonth? activeDaily;
    public Prefab<DailyDayPoint>? dayPointTemplate;
    public RectTransform? daysParent;
    public GridLayoutGroup? regularGrid;
    [NotCopied] public List<DailyDayPoint> days = new();
    public Image? progressbar;
    public ScrollRect? scrollRect;
    public Button? dailyButton;
    public GameObject?[] dailyShine = [];
    public Text? daysLeft;
    public GameObject? emptyText;
    /// <summary>Shown instead of the tracks while the calendar waits for the clock and the stored state.</summary>
    public GameObject? waitingPanel;
    public Text? waitingText;
    public bool inactive;
    public bool inited;
    public bool debug;

    [NotCopied] Fade? _panel;

    /// <summary>Set once the start sequence has read the stored state: nothing is computed, counted or stored before.</summary>
    [NotCopied] bool _stateRead;

    /// <summary>The calendar panel: the fade on the controller's first child.</summary>
    public Fade? panel => _panel ??= transform.childCount > 0 ? transform.GetChild(0).GetComponent<Fade>() : null;

    /// <summary>The run's trusted clock, item catalogue and analytics, handed over by the calendar's builder.</summary>
    public RealTimeManager? clock;
    public ProductsManager? catalogue;
    public Analytics? analytics;

    DateTime TrustedNow => clock ? clock.currentDateTime : DeviceClock.Now;

    /// <summary>
    /// The moment the calendar shows its season and days left at: the trusted now, but on the
    /// desktop's clock never earlier than the latest moment seen, so a clock set back does not bring
    /// back a season already left (whose fresh record would open its claimed presents again).
    /// </summary>
    DateTime CalendarNow
    {
        get
        {
            var now = TrustedNow;
            if (!clock || !clock.behindLatestSeen) return now;
            return RealTimeManager.latestSeen.ToLocalTime();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        LocalizationManager.LocalizationChanged += Relabel;
    }

    protected override void OnDestroy()
    {
        LocalizationManager.LocalizationChanged -= Relabel;
        base.OnDestroy();
    }

    /// <summary>The day labels, the days-left line and the waiting line in the language just chosen.</summary>
    void Relabel()
    {
        if (!IsAlive) return;
        foreach (var track in specialDaily.Append(regularDaily))
            if (track)
                foreach (var present in track.presents) present.UpdateStatus();
        if (activeDaily && daysLeft) daysLeft.text = DaysLeftText(CalendarNow, activeDaily.endDate);
        if (waitingText) waitingText.text = WaitingLine();
    }

    protected override void Start() => StartCoroutine(StartSequence());

    IEnumerator StartSequence()
    {
        if (inactive) yield break;
        if (!clock) yield break;
        // The clock is there from the start; its first answer from the time server may take a while.
        while (!clock.sync) yield return null;
        GetPrefs();
        HideMonths();
        CreateDayPoints();
        _stateRead = true;
        // Coming online later sets the clock from the server for the next computation.
        InternetConnection.Connect();
        if (!inited) Init();
    }

    protected override void Update()
    {
        if (!waitingPanel) return;
        waitingPanel.SetActive(!inited);
        if (!inited && waitingText) waitingText.text = WaitingLine();
    }

    /// <summary>What the panel says while the calendar cannot be computed yet.</summary>
    public static string WaitingLine() => UiKit.Text("daily.waitClock", "Setting the clock…");

    void GetPrefs()
    {
        var regular = EncryptedPlayerPrefs.GetString(RegularRecordKey, "");
        if (regular.Length > 0) daysGettedItems = ReadRecord(regular);
        var special = EncryptedPlayerPrefs.GetString(SpecialRecordKey, "");
        if (special.Length > 0) specialDaysGettedItems = ReadRecord(special);
        day = Math.Max(0, EncryptedPlayerPrefs.GetInt(DayKey, 0));
    }

    /// <summary>A stored record split at its commas, always 31 slots (a shorter one is padded with empty slots).</summary>
    public static string?[] ReadRecord(string text)
    {
        var parts = text.Split(',');
        var record = new string?[Slots];
        for (var i = 0; i < Slots; i++) record[i] = i < parts.Length ? parts[i] : "";
        return record;
    }

    public static string WriteRecord(string?[] record) => string.Join(",", record.Select(s => s ?? ""));

    void CreateDayPoints()
    {
        if (!regularGrid || !daysParent || dayPointTemplate is null || days.Count > 0) return;
        var count = regularGrid.transform.childCount;
        var step = regularGrid.cellSize.X + regularGrid.spacing.X;
        for (var i = 0; i < count; i++)
        {
            var point = Instantiate(dayPointTemplate, daysParent);
            point.SetText(i + 1);
            point.SetPosition(step * i);
            days.Add(point);
        }
    }

    /// <summary>
    /// Bound to the calendar's button: computes the calendar if not done yet, then opens it after
    /// <paramref name="time"/> seconds. Before the stored state has been read the panel opens on the
    /// waiting line, and the calendar fills in when the start sequence gets that far.
    /// </summary>
    public void Open(float time)
    {
        if (!inited) Init();
        StartCoroutine(OpenAfter(time));
    }

    public void Open() => Open(0);

    IEnumerator OpenAfter(float time)
    {
        if (time > 0) yield return new WaitForSeconds(time);
        if (panel) panel.Open();
    }

    public void Close()
    {
        if (panel) panel.Close();
    }

    public void Init()
    {
        if (!_stateRead) return;
        var visit = EncryptedPlayerPrefs.GetString(LastVisitKey, "");
        lastVisitDate = visit.Length > 0 && DateTime.TryParse(visit, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed) ? parsed : DateTime.MinValue;
        if (dailyButton) dailyButton.interactable = true;
        inited = true;
        var now = TrustedNow;
        var fromServer = clock && clock.fromServer;
        var behind = clock && clock.behindLatestSeen;
        if (clock) clock.NoteSeen();
        if (behind)
            Log.Info($"[Daily] The desktop's clock ({now.ToString(VisitFormat, CultureInfo.InvariantCulture)}) is behind the latest moment seen; no day is counted.");
        ChooseSeason(CalendarNow);
        for (var i = 0; i < days.Count && i < day; i++) days[i].SetComplete(true);
        UpdateStrip();
        StartCoroutine(ScrollToToday());
        ShowRegularDaily();
        if (fromServer ? lastVisitDate.Date != now.Date : !behind && now.Date > lastVisitDate.Date)
        {
            if (regularDaily && !regularDaily.haveOpened)
            {
                if (regularDaily.transform.childCount > 0 && day >= regularDaily.transform.childCount) StartNewRound();
                AddDay();
                EncryptedPlayerPrefs.SetString(LastVisitKey, now.ToString(VisitFormat, CultureInfo.InvariantCulture));
                for (var i = 0; i < days.Count && i < day; i++) days[i].SetComplete(true);
                UpdateStrip();
            }
        }
        ShowSpecialDaily();
        ShowRegularDaily();
        UpdateShine();
        if (debug) Log.Info($"[Daily] day {day}, season {(activeDaily ? activeDaily.name : "none")}");
    }

    /// <summary>
    /// Every regular present has been claimed: the regular track starts over from its first day, with
    /// a fresh record (items owned meanwhile count as claimed).
    /// </summary>
    void StartNewRound()
    {
        day = 0;
        daysGettedItems = new string?[Slots];
        EncryptedPlayerPrefs.SetString(RegularRecordKey, WriteRecord(daysGettedItems));
        foreach (var point in days) point.SetComplete(false);
        Log.Info("[Daily] Every present of the calendar was claimed; it starts over.");
    }

    void ChooseSeason(DateTime now)
    {
        var lastActual = EncryptedPlayerPrefs.GetInt(LastActualKey, -1);
        for (var i = 0; i < specialDaily.Count; i++)
        {
            var season = specialDaily[i];
            if (!season || !season.IsActual(now)) continue;
            activeDaily = season;
            if (i != lastActual)
            {
                EncryptedPlayerPrefs.SetInt(LastActualKey, i);
                ResetSpecialDaily();
                break;
            }
        }
    }

    public void ResetSpecialDaily()
    {
        specialDaysGettedItems = new string?[Slots];
        EncryptedPlayerPrefs.SetString(SpecialRecordKey, WriteRecord(specialDaysGettedItems));
    }

    void UpdateStrip()
    {
        if (progressbar) progressbar.fillAmount = Math.Clamp((float)(day - 1) / Math.Max(1, days.Count) * 1.07f, 0, 1);
    }

    IEnumerator ScrollToToday()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        if (scrollRect && progressbar) scrollRect.normalizedPosition = new Vector2(progressbar.fillAmount, 0);
    }

    public void HideMonths()
    {
        foreach (var season in specialDaily)
            if (season) season.SetActive(false);
    }

    public void ShowRegularDaily()
    {
        if (regularDaily) regularDaily.InitDailyPresents();
        if (emptyText) emptyText.SetActive(false);
    }

    public void ShowSpecialDaily()
    {
        if (emptyText) emptyText.SetActive(false);
        if (!activeDaily) return;
        if (daysLeft) daysLeft.text = DaysLeftText(CalendarNow, activeDaily.endDate);
        activeDaily.InitDailyPresents();
        activeDaily.SetActive(true);
    }

    /// <summary>The whole days from <paramref name="now"/> to <paramref name="end"/>, fractions cut off, in the season's line.</summary>
    public static string DaysLeftText(DateTime now, DateTime end) => Formatted("daily.daysLeft", DaysLeftFormat, (int)(end - now).TotalDays);

    /// <summary>A sheet's pattern with the number in it; a pattern the sheet spoilt falls back to the English one.</summary>
    static string Formatted(string key, string fallback, int number) => UiKit.Text(key, fallback).Format(CultureInfo.InvariantCulture, number);

    public void UpdateShine()
    {
        var open = false;
        if (regularDaily)
        {
            regularDaily.InitDailyPresents();
            open |= regularDaily.haveOpened;
        }
        if (activeDaily)
        {
            activeDaily.InitDailyPresents();
            open |= activeDaily.haveOpened;
        }
        SetButtonShine(open);
    }

    public bool shining => dailyShine.Any(s => s && s.activeSelf);

    public void SetButtonShine(bool value)
    {
        foreach (var shine in dailyShine)
            if (shine) shine.SetActive(value);
    }

    public void AddDay()
    {
        day++;
        EncryptedPlayerPrefs.SetInt(DayKey, day);
        Log.Info("Add day");
    }

    /// <summary>Records a claim in its track's record, stores the record and reports it; <paramref name="p"/> is the reward reported.</summary>
    public void WriteInPrefs(DailyPresent dailyPresent, string? p)
    {
        var value = dailyPresent.type is DailyPresent.DailyPresentType.None or DailyPresent.DailyPresentType.Silver ? Stuff : dailyPresent.id;
        var report = dailyPresent.type switch
        {
            DailyPresent.DailyPresentType.None => "none",
            DailyPresent.DailyPresentType.Silver => "gears",
            _ => "item",
        };
        var regular = dailyPresent.transform.parent is { } parent && parent.name == DailyMonth.RegularName;
        var record = regular ? daysGettedItems : specialDaysGettedItems;
        if (dailyPresent.day >= 0 && dailyPresent.day < record.Length) record[dailyPresent.day] = value;
        EncryptedPlayerPrefs.SetString(regular ? RegularRecordKey : SpecialRecordKey, WriteRecord(record));
        if (analytics)
            analytics.Daily(dailyPresent.day, regular ? "default" : "special", report, p ?? "none",
                EncryptedPlayerPrefs.GetInt(DayKey, 0), EncryptedPlayerPrefs.GetInt(SpecialDayKey, 0));
    }

    /// <summary>
    /// Bound to a debug control: forgets the last visit, so that computing the calendar again counts
    /// the next day at once.
    /// </summary>
    public void DebugAddDay()
    {
        if (!_stateRead) return;
        EncryptedPlayerPrefs.SetString(LastVisitKey, "");
        inited = false;
        Init();
    }

    /// <summary>"Day 7" under a present.</summary>
    public static string DayLabel(int day) => Formatted("daily.day", "Day {0}", day);
}
