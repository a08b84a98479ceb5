using Atelier.Game.Kit;
using System.Collections;
using System.Globalization;
using System.Text;
using Atelier.Engine;
using Atelier.Engine.Services;
using Atelier.Engine.Storage;
using Atelier.Game.Clock;

namespace Atelier.Game.Telemetry;

/// <summary>The names of every event the game reports.</summary>
public static class AnalyticsEvents
{
    public const string StartAnalytics = "start_analytics";
    public const string LevelStart = "level_start";
    public const string LevelFinish = "level_finish";
    public const string Daily = "daily";
    /// <summary>Followed by the tutorial's postfix.</summary>
    public const string Tutorial = "tutorial";
    public const string VideoAdsAvailable = "video_ads_available";
    public const string VideoAdsStarted = "video_ads_started";
    public const string VideoAdsWatch = "video_ads_watch";
}

/// <summary>
/// The one service through which the game reports what players do: the start of a run, level starts
/// and finishes, daily rewards, tutorial steps and advert outcomes. Each event is a name with named
/// parameters, handed to the social network's SDK and to the engine's analytics service (both local:
/// files in the data folder, written only with the player's consent), and echoed to the log while
/// <see cref="debug"/> is set. It lives for the whole run.
/// </summary>
public sealed class Analytics : SingletonBehaviour<Analytics>
{
    public const string DaysPlayedKey = "DaysPlayed";
    public const string SessionsKey = "Sessions";
    public const string LastVisitKey = "LastVisit";
    public const string DebugSetting = "analytics.debug";
    public const string NoParameter = "NO_PARAMETER";
    public const string NoValue = "NO_VALUE";
    const string VisitFormat = "yyyy'-'MM'-'dd";

    public static Analytics? instance => Published;

    /// <summary>How many continues the level that is being played has used (0 with no level); the painter hands it over.</summary>
    public static Func<int> continuesOfLevel = () => 0;

    protected override bool LongLived => true;

    /// <summary>The run's trusted clock, handed over by the services' builder; the visits are counted on its dates.</summary>
    public RealTimeManager? clock;
    /// <summary>The social network's event sender, handed over with it.</summary>
    public FacebookManager? social;

    /// <summary>Echo every event to the log.</summary>
    public bool debug;
    /// <summary>Level starts in this run.</summary>
    public int currentSessions;
    /// <summary>The desktop's time at the last level start.</summary>
    public DateTime startTime;

    protected override void Start()
    {
        if (instance == this) StartCoroutine(StartSequence());
    }

    IEnumerator StartSequence()
    {
        if (!clock) yield break;
        var daysPlayed = PlayerPrefs.GetInt(DaysPlayedKey, 0);
        var sessionsBefore = PlayerPrefs.GetInt(SessionsKey, 0);
        var lastVisit = ReadVisit(PlayerPrefs.GetString(LastVisitKey, ""));
        var today = clock.currentDateTime.Date;
        var yesterday = DeviceClock.Now.Date.AddDays(-1);
        // A second run on the same date keeps the count of days in a row; a day missed starts it again.
        var days = lastVisit == yesterday ? daysPlayed + 1 : lastVisit == today ? daysPlayed : 0;
        PlayerPrefs.SetString(LastVisitKey, today.ToString(VisitFormat, CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt(DaysPlayedKey, days);
        var sessions = lastVisit == today ? sessionsBefore + 1 : 0;
        PlayerPrefs.SetInt(SessionsKey, sessions);
        StartAnalytics(days, sessions, Application.version);
    }

    /// <summary>"LastVisit" in the fixed form, or in the culture form of earlier saves; unreadable is the minimum date.</summary>
    static DateTime ReadVisit(string text)
    {
        if (text.Length == 0) return DateTime.MinValue;
        if (DateTime.TryParseExact(text, VisitFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ||
            DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out d) ||
            DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out d))
            return d.Date;
        return DateTime.MinValue;
    }

    // ---------------------------------------------------------------- the event operations

    public void LogEvent(string title) => LogEvent(title, NoParameter);

    public void LogEvent(string title, string option)
    {
        if (debug) Log.Info("[Analytics]: " + title + " " + option);
        LogEvent(title, option, NoValue);
    }

    public void LogEvent(string title, string option, string comment) =>
        LogEvent(title, new Dictionary<string, object?> { [option] = comment });

    /// <summary>Hands one event to both sinks; the parameters keep their order.</summary>
    public void LogEvent(string title, IReadOnlyDictionary<string, object?> option)
    {
        if (debug)
        {
            var text = new StringBuilder("Analytics - Screen --> ").Append(title).Append('\n');
            foreach (var (key, value) in option) text.Append(key).Append(' ').Append(Format(value)).Append('\n');
            Log.Info(text.ToString());
        }
        if (social) social.LogEvent(title, option);
        AnalyticsService.CustomEvent(title, option);
    }

    public void StartAnalytics(int days, int sessions, string version) =>
        LogEvent(AnalyticsEvents.StartAnalytics, new Dictionary<string, object?>
        {
            ["days"] = days,
            ["sessions"] = sessions,
            ["version"] = version,
        });

    public void LevelStart(int level_number, string level_name, int level_count, string level_type, int level_loop, int level_random)
    {
        startTime = DeviceClock.Now;
        LogEvent(AnalyticsEvents.LevelStart, new Dictionary<string, object?>
        {
            ["level_number"] = level_number,
            ["level_name"] = level_name,
            ["level_count"] = level_count,
            ["level_diff"] = level_type,
            ["level_loop"] = level_loop,
            ["level_random"] = level_random,
        });
    }

    public void LevelFinish(int level_number, string level_name, int level_count, string result, int progress)
    {
        var continues = continuesOfLevel();
        LogEvent(AnalyticsEvents.LevelFinish, new Dictionary<string, object?>
        {
            ["level_number"] = level_number,
            ["level_name"] = level_name,
            ["level_count"] = level_count,
            ["level_type"] = "offline",
            ["level_loop"] = 0,
            ["level_random"] = 0,
            ["result"] = result,
            ["time"] = (DeviceClock.Now - startTime).TotalSeconds,
            ["progress"] = Math.Max(0, progress),
            ["continue"] = continues.ToString(CultureInfo.InvariantCulture),
        });
    }

    public void Daily(int day, string classification, string type, string prize, int daysDefault, int daysSpecial) =>
        LogEvent(AnalyticsEvents.Daily, new Dictionary<string, object?>
        {
            ["day"] = day,
            ["classification"] = classification,
            ["type"] = type,
            ["prize"] = prize,
            ["days_default"] = daysDefault,
            ["days_special"] = daysSpecial,
        });

    public void Tutorial(string stepName, string postfix) =>
        LogEvent(AnalyticsEvents.Tutorial + postfix, new Dictionary<string, object?> { ["step_name"] = stepName });

    public void VideoAdsAvailable(string adType, string placement, string result, string connection) =>
        VideoAds(AnalyticsEvents.VideoAdsAvailable, adType, placement, result, connection);

    public void VideoAdsStarted(string adType, string placement, string result, string connection) =>
        VideoAds(AnalyticsEvents.VideoAdsStarted, adType, placement, result, connection);

    public void VideoAdsWatch(string adType, string placement, string result, string connection) =>
        VideoAds(AnalyticsEvents.VideoAdsWatch, adType, placement, result, connection);

    /// <summary>One of the three advert events, by name.</summary>
    public void VideoAds(string eventName, string adType, string placement, string result, string connection) =>
        LogEvent(eventName, new Dictionary<string, object?>
        {
            ["ad_type"] = adType,
            ["placement"] = placement,
            ["result"] = result,
            ["connection"] = connection,
        });

    static string Format(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

/// <summary>
/// Forwards events to the social network's SDK, which is local here (see <see cref="SocialSdk"/>).
/// Until the SDK has started, an event waits and is tried again every half second of game time.
/// </summary>
public sealed class FacebookManager : SingletonBehaviour<FacebookManager>
{
    public static FacebookManager? instance => Published;

    protected override bool LongLived => true;

    protected override void Awake()
    {
        // Every copy makes sure the SDK is up and the activation reported, even one that then removes itself.
        if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
        else SocialSdk.Init(ok =>
        {
            if (ok) SocialSdk.ActivateApp();
            else Log.Warning("[Social] The social network's SDK did not start.");
        });
        Publish();
    }

    public void LogEvent(string title, IReadOnlyDictionary<string, object?> option)
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.LogAppEvent(title, 0, option);
            return;
        }
        if (isActiveAndEnabled) StartCoroutine(LogLater(title, option));
    }

    IEnumerator LogLater(string title, IReadOnlyDictionary<string, object?> option)
    {
        yield return new WaitForSeconds(0.5f);
        LogEvent(title, option);
    }
}

/// <summary>The attribution hook; it hears the minutes played and sends nothing.</summary>
public sealed class AppsFlyerManager : SingletonBehaviour<AppsFlyerManager>
{
    public static AppsFlyerManager? instance => Published;

    protected override bool LongLived => true;

    /// <summary>Hears the minutes played within the hour; nothing is sent.</summary>
    public void MinutesPassed(int minutes) { }
}

/// <summary>
/// Counts the seconds the game has been running, in real time, within the hour: the count is kept
/// under "time_passed" when the game is paused or quits, and wraps to 0 at the full hour.
/// </summary>
public sealed class AnalyticsTimer : Behaviour
{
    public const string TimePassedKey = "time_passed";

    public int timePassed;
    /// <summary>The attribution hook that hears the minutes, handed over by the services' builder.</summary>
    public AppsFlyerManager? attribution;

    protected override void Start()
    {
        timePassed = PlayerPrefs.GetInt(TimePassedKey, 0);
        if (timePassed is < 0 or >= 3600) timePassed = 0;
        StartCoroutine(Count());
    }

    IEnumerator Count()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(1);
            timePassed++;
            if (timePassed % 60 == 0 && attribution) attribution.MinutesPassed(timePassed / 60);
            if (timePassed >= 3600)
            {
                timePassed = 0;
                PlayerPrefs.SetInt(TimePassedKey, 0);
            }
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PlayerPrefs.SetInt(TimePassedKey, timePassed);
    }

    protected override void OnApplicationQuit() => PlayerPrefs.SetInt(TimePassedKey, timePassed);
}
