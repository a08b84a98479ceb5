using Atelier.Game.Kit;
using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Engine.Net;
using Atelier.Engine.Storage;
using Atelier.Game.Services;

namespace Atelier.Game.Clock;

/// <summary>
/// The trusted clock: set from a web server's Date header when the desktop is online, then running
/// on by itself, one second per second of real time, so that moving the desktop's clock does not move
/// the game's days and cool-downs. It lives for the whole run; a copy brought by a later scene
/// removes itself.
/// </summary>
/// <remarks>
/// The time source is the setting "clock.timeUrl" (HTTPS by default; plain HTTP works too). Only
/// the status line and headers of its answer are read, never the body. A fetch that fails, answers
/// without a readable Date header or has no answer within "clock.fetchLimitSeconds" (5) of game
/// time falls back to the desktop's clock; the limit counts game time, so it stands still while the
/// game is paused. "LastTime" and "LastTimeDate" are written in one fixed form ("HH:mm:ss",
/// "yyyy-MM-dd") that no language or region setting changes; the culture forms of earlier saves
/// are still read. Every moment the clock is set at, and the moment it stands at when the game is
/// paused or left, is kept as the latest moment seen (<see cref="LatestSeenKey"/>), so that a desktop
/// clock set back behind it can be told from one that moved on.
/// </remarks>
public sealed class RealTimeManager : SingletonBehaviour<RealTimeManager>
{
    public const string LastTimeKey = "LastTime";
    public const string LastTimeDateKey = "LastTimeDate";
    public const string TimeUrlSetting = "clock.timeUrl";
    public const string FetchLimitSetting = "clock.fetchLimitSeconds";
    public const string RequestTimeoutSetting = "clock.requestTimeoutSeconds";
    public const string DefaultTimeUrl = "https://www.example.com/";
    public const string TimeFormat = "HH':'mm':'ss";
    public const string DateFormat = "yyyy'-'MM'-'dd";
    /// <summary>The latest moment the clock ever stood at, in UTC, in the guarded store.</summary>
    public const string LatestSeenKey = "latest_seen_time";
    public const string LatestSeenFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'";

    public static RealTimeManager? instance => Published;

    protected override bool LongLived => true;

    [NotCopied] DateTime _currentDateTime;

    /// <summary>False until the first time fetch has ended, with or without success; then true for the run.</summary>
    public bool sync;

    /// <summary>
    /// True while the trusted now comes from the server's answer; false while it follows the desktop's
    /// clock (before the first answer, and after a fetch that had none), which the player can move.
    /// </summary>
    public bool fromServer;

    /// <summary>When the rewarded-advert button becomes active again; <see cref="DateTime.MinValue"/> when unset.</summary>
    public DateTime lastTime;

    /// <summary>The calendar date of <see cref="lastTime"/>, at midnight.</summary>
    public DateTime lastTimeDate;

    /// <summary>The ticking sequence.</summary>
    [NotCopied] public Coroutine? timeFlowing;

    /// <summary>The trusted now, local time. Setting it sets where the ticking goes on from.</summary>
    public DateTime currentDateTime
    {
        get => _currentDateTime;
        set
        {
            _currentDateTime = value;
            Anchor();
        }
    }

    /// <summary>Where the ticking counts from: a trusted moment and the real time since start at which it held.</summary>
    [NotCopied] DateTime _anchorTime;
    [NotCopied] double _anchorReal;

    void Anchor()
    {
        _anchorTime = _currentDateTime;
        _anchorReal = Time.realtimeSinceStartupAsDouble;
    }

    public int currentDayInMonth => _currentDateTime.Day;
    public int currentMonth => _currentDateTime.Month;
    public int currentYear => _currentDateTime.Year;

    /// <summary>Seconds since midnight of the trusted now, to the nearest second (halves to even).</summary>
    public int secondsOfDay => (int)Math.Round((_currentDateTime - _currentDateTime.Date).TotalSeconds, MidpointRounding.ToEven);

    protected override void Awake()
    {
        if (!Publish()) return;
        currentDateTime = DeviceClock.Now;
    }

    protected override void Start()
    {
        if (instance != this) return;
        var today = DeviceClock.Now.Date;
        // "LastTime" holds a time of day only: it is taken on the desktop's current date.
        lastTime = TryReadStored(PlayerPrefs.GetString(LastTimeKey, ""), LastTimeKey, out var storedTime)
            ? today + storedTime.TimeOfDay
            : DateTime.MinValue;
        lastTimeDate = TryReadStored(PlayerPrefs.GetString(LastTimeDateKey, ""), LastTimeDateKey, out var storedDate)
            ? storedDate.Date
            : DateTime.MinValue;
        currentDateTime = DeviceClock.Now;
        StartTimeFlowing();
        GetCurrentTime();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && instance == this) NoteSeen();
    }

    protected override void OnApplicationQuit()
    {
        if (instance == this) NoteSeen();
    }

    /// <summary>
    /// The latest moment the trusted clock was ever seen at, from the server or the desktop, in UTC
    /// (so that a change of time zone or summer time moves nothing); <see cref="DateTime.MinValue"/>
    /// when none is stored or the stored one fails its check. Kept to the second.
    /// </summary>
    public static DateTime latestSeen =>
        DateTime.TryParseExact(EncryptedPlayerPrefs.GetString(LatestSeenKey, ""), LatestSeenFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var seen)
            ? seen
            : DateTime.MinValue;

    /// <summary>Keeps the trusted now as <see cref="latestSeen"/> when it is later than the one stored.</summary>
    public void NoteSeen()
    {
        var now = _currentDateTime.ToUniversalTime();
        if (now > latestSeen) EncryptedPlayerPrefs.SetString(LatestSeenKey, now.ToString(LatestSeenFormat, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Whether the trusted now follows the desktop's clock and stands before <see cref="latestSeen"/>:
    /// the clock was set back, so a day must not be counted on it.
    /// </summary>
    public bool behindLatestSeen => !fromServer && _currentDateTime.ToUniversalTime() < latestSeen;

    /// <summary>
    /// Restarts the ticking from the trusted now: every frame the clock stands at that moment plus the
    /// real time passed since, every frame counted in full, so that it neither loses the rest of a
    /// second at each tick nor the length of a stalled frame. No frames, no ticking: a suspended game's
    /// clock stands still until a fetch corrects it.
    /// </summary>
    public void StartTimeFlowing()
    {
        if (timeFlowing is not null) StopCoroutine(timeFlowing);
        Anchor();
        timeFlowing = StartCoroutine(TimeFlowing());
    }

    IEnumerator TimeFlowing()
    {
        while (true)
        {
            var passed = TimeSpan.FromSeconds(Math.Max(0, Time.realtimeSinceStartupAsDouble - _anchorReal));
            _currentDateTime = DateTime.MaxValue - _anchorTime > passed ? _anchorTime + passed : DateTime.MaxValue;
            yield return null;
        }
    }

    /// <summary>Starts a new time fetch; one already running goes on.</summary>
    public void GetCurrentTime() => StartCoroutine(FetchTime());

    IEnumerator FetchTime()
    {
        var url = Settings.GetString(TimeUrlSetting, DefaultTimeUrl);
        var limit = Settings.GetFloat(FetchLimitSetting, 5f);
        using var request = WebProbe.Start(url, Math.Max(0, Settings.GetInt(RequestTimeoutSetting, 0)));
        var elapsed = 0f;
        while (!request.isDone)
        {
            // Game time: a paused game does not use up the limit.
            elapsed += Time.deltaTime;
            if (elapsed > limit)
            {
                Fallback($"no answer from {Host(url)} within {limit.ToString(CultureInfo.InvariantCulture)} s");
                yield break;
            }
            yield return null;
        }
        if (request.error is { } error)
        {
            Fallback(error);
            yield break;
        }
        var header = request.GetResponseHeader("date");
        if (!TryParseHttpDate(header, out var utc))
        {
            Fallback(header is null ? $"the answer of {Host(url)} has no Date header" : $"the Date header of {Host(url)} is not an HTTP date from {FirstYear} to {LastYear}");
            yield break;
        }
        currentDateTime = utc.ToLocalTime().DateTime;
        fromServer = true;
        sync = true;
        StartTimeFlowing();
        NoteSeen();
        Log.Info($"[RealTime] The clock is set from {Host(url)}: {_currentDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
    }

    void Fallback(string reason)
    {
        currentDateTime = DeviceClock.Now;
        fromServer = false;
        sync = true;
        NoteSeen();
        Log.Info($"[RealTime] The desktop's clock is used ({reason}).");
    }

    /// <summary>
    /// The cool-down end of the rewarded-advert button: <paramref name="time"/> seconds after the trusted
    /// now, stored in the fixed form.
    /// </summary>
    public void UpdateLastTime(int time)
    {
        lastTime = _currentDateTime.AddSeconds(time);
        lastTimeDate = lastTime.Date;
        PlayerPrefs.SetString(LastTimeKey, lastTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
        PlayerPrefs.SetString(LastTimeDateKey, lastTimeDate.ToString(DateFormat, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A web server's Date header in one of the three forms HTTP allows, read as UTC: the preferred
    /// "Wed, 23 Dec 2026 12:03:01 GMT", the obsolete "Wednesday, 23-Dec-26 12:03:01 GMT" and the C
    /// library's "Wed Dec 23 12:03:01 2026". Nothing else is read: no fragment, no other layout, no
    /// zone but GMT, no weekday that contradicts its date, and no date before 2000 or after 2200,
    /// which no honest server sends and which the clock could not run on.
    /// </summary>
    public static bool TryParseHttpDate(string? text, out DateTimeOffset utc) => TryParseHttpDate(text, DeviceClock.Now.Year, out utc);

    /// <summary>
    /// As <see cref="TryParseHttpDate(string?, out DateTimeOffset)"/>; a two-digit year is the one
    /// with those last digits at most 50 years after <paramref name="thisYear"/>.
    /// </summary>
    public static bool TryParseHttpDate(string? text, int thisYear, out DateTimeOffset utc)
    {
        utc = default;
        if (text is null) return false;
        text = text.Trim(' ', '\t');
        int year;
        Match m;
        if ((m = ImfFixdate.Match(text)).Success) year = Number(m, "year");
        else if ((m = Rfc850Date.Match(text)).Success)
        {
            year = thisYear - thisYear % 100 + Number(m, "year");
            if (year > thisYear + 50) year -= 100;
        }
        else if ((m = AsctimeDate.Match(text)).Success) year = Number(m, "year");
        else return false;

        var month = Array.IndexOf(MonthNames, m.Groups["month"].Value) + 1;
        var day = Number(m, "day");
        var (hour, minute, second) = (Number(m, "hour"), Number(m, "minute"), Number(m, "second"));
        if (year is < FirstYear or > LastYear || day < 1 || day > DateTime.DaysInMonth(year, month) ||
            hour > 23 || minute > 59 || second > 60)
            return false;
        var date = new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Utc);
        var weekday = m.Groups["weekday"].Value;
        if (Array.IndexOf(weekday.Length == 3 ? ShortDayNames : LongDayNames, weekday) != (int)date.DayOfWeek) return false;
        // A leap second (":60") is the first moment of the next minute.
        var moment = date + new TimeSpan(hour, minute, 0) + TimeSpan.FromSeconds(second);
        if (moment.Year > LastYear) return false;
        utc = new DateTimeOffset(moment);
        return true;
    }

    /// <summary>The first and last years a Date header may name.</summary>
    public const int FirstYear = 2000, LastYear = 2200;

    static readonly string[] MonthNames = ["Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sep", "Oct", "Nov", "Dec"];
    static readonly string[] ShortDayNames = ["Sun", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat"];
    static readonly string[] LongDayNames = ["Sunday", "Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday"];

    const string Month = "(?<month>Jan|Feb|Mar|Apr|May|Jun|Jul|Aug|Sep|Oct|Nov|Dec)";
    const string TimeOfDay = "(?<hour>[0-9]{2}):(?<minute>[0-9]{2}):(?<second>[0-9]{2})";
    const RegexOptions Exact = RegexOptions.CultureInvariant | RegexOptions.ExplicitCapture;

    // Names and "GMT" are case-sensitive and every space is one space, as HTTP writes them.
    static readonly Regex ImfFixdate = new($@"\A(?<weekday>Mon|Tue|Wed|Thu|Fri|Sat|Sun), (?<day>[0-9]{{2}}) {Month} (?<year>[0-9]{{4}}) {TimeOfDay} GMT\z", Exact);
    static readonly Regex Rfc850Date = new($@"\A(?<weekday>Monday|Tuesday|Wednesday|Thursday|Friday|Saturday|Sunday), (?<day>[0-9]{{2}})-{Month}-(?<year>[0-9]{{2}}) {TimeOfDay} GMT\z", Exact);
    static readonly Regex AsctimeDate = new($@"\A(?<weekday>Mon|Tue|Wed|Thu|Fri|Sat|Sun) {Month} (?<day>[0-9]{{2}}| [0-9]) {TimeOfDay} (?<year>[0-9]{{4}})\z", Exact);

    static int Number(Match m, string group) => int.Parse(m.Groups[group].Value.AsSpan().Trim(), NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>
    /// A stored time or date: the fixed form first, then the culture forms earlier saves were written
    /// in. An empty text is unset; an unreadable one is reported and unset too.
    /// </summary>
    public static bool TryReadStored(string text, string key, out DateTime value)
    {
        value = DateTime.MinValue;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text, [TimeFormat, DateFormat], CultureInfo.InvariantCulture, DateTimeStyles.NoCurrentDateDefault, out value) ||
            DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.NoCurrentDateDefault, out value) ||
            DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.NoCurrentDateDefault, out value))
            return true;
        Log.Warning($"[RealTime] \"{key}\" holds \"{text}\", which is not a time or a date; it is read as unset.");
        value = DateTime.MinValue;
        return false;
    }

    static string Host(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.Host : url;
}
