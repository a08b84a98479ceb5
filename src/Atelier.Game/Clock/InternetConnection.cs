using System.Collections;
using Atelier.Engine;
using Atelier.Engine.Content;
using Atelier.Engine.Net;

namespace Atelier.Game.Clock;

/// <summary>Progress of the connectivity probe, for display.</summary>
public enum InternetStatus { Connected = 0, NotConnected = 1, Connecting = 2 }

/// <summary>
/// A cheap, cached answer to whether the desktop is online. A query within 10 seconds of trusted time
/// after the last probe started answers from the cache; a stale one starts a probe (never two at once)
/// and answers with the last known state, so the probe's result shows in later queries. The probe is
/// a GET of "clock.probeUrl" whose body is not read, with the time-out "clock.probeTimeoutSeconds";
/// it runs as a sequence of the trusted clock, which it needs for its times.
/// </summary>
public static class InternetConnection
{
    public const string ProbeUrlSetting = "clock.probeUrl";
    public const string ProbeTimeoutSetting = "clock.probeTimeoutSeconds";
    public const string DefaultProbeUrl = "https://www.example.org/";
    public const int DefaultProbeTimeoutSeconds = 5;

    /// <summary>How long a probe's answer is trusted, in seconds.</summary>
    public const int FreshSeconds = 10;

    static bool _isConnected;

    /// <summary>The result of the last finished probe as last reported; a change to true starts a time fetch.</summary>
    public static bool lastConnectionStatus;

    /// <summary>Trusted time of day, in seconds, at which the last probe started; -1 for never.</summary>
    public static int lastTime = -1;

    /// <summary>Trusted time of day, in seconds, of the last query.</summary>
    public static int currentTime;

    /// <summary>The probe in flight, if any.</summary>
    public static Coroutine? probeInFlight;

    public static InternetStatus connection = InternetStatus.Connected;

    public static bool probing => probeInFlight is { IsDone: false };

    public static bool isConnected
    {
        get
        {
            var s = TimeOfDay();
            currentTime = s;
            var fresh = lastTime != -1 && s != -1 && s - lastTime is >= 0 and <= FreshSeconds;
            if (!fresh)
            {
                Connect();
                return lastConnectionStatus;
            }
            if (_isConnected) Connected();
            else Disconnected(null);
            return _isConnected;
        }
    }

    public static void Connect() => Connect(static () => { });

    /// <summary>Starts a probe that calls <paramref name="action"/> when it succeeds; while one runs, the action is dropped.</summary>
    public static void Connect(Action action)
    {
        if (probing) return;
        if (RealTimeManager.instance is not { } clock || !clock || !clock.isActiveAndEnabled) return;
        lastTime = TimeOfDay();
        probeInFlight = clock.StartCoroutine(Probe(action));
    }

    static IEnumerator Probe(Action action)
    {
        connection = InternetStatus.Connecting;
        var url = Settings.GetString(ProbeUrlSetting, DefaultProbeUrl);
        var timeout = Settings.GetInt(ProbeTimeoutSetting, DefaultProbeTimeoutSeconds);
        using (var probe = WebProbe.Start(url, timeout > 0 ? timeout : DefaultProbeTimeoutSeconds))
        {
            while (!probe.isDone) yield return null;
            if (probe.error is null)
            {
                action();
                Connected();
            }
            else
            {
                Disconnected(probe.error);
            }
        }
        probeInFlight = null;
    }

    static void Connected()
    {
        if (!lastConnectionStatus)
        {
            Log.Info("[Internet Connection] Connected");
            _offlineReported = false;
            if (RealTimeManager.instance is { } clock && clock) clock.GetCurrentTime();
        }
        connection = InternetStatus.Connected;
        lastConnectionStatus = true;
        _isConnected = true;
    }

    static void Disconnected(string? reason)
    {
        // Once per spell offline: a query every frame must not flood the log.
        if (reason is not null && !_offlineReported)
        {
            Log.Info($"[Internet Connection] Not connected: {reason}");
            _offlineReported = true;
        }
        connection = InternetStatus.NotConnected;
        lastConnectionStatus = false;
        _isConnected = false;
    }

    static bool _offlineReported;

    /// <summary>The trusted clock's seconds since midnight; -1 without a clock.</summary>
    static int TimeOfDay() => RealTimeManager.instance is { } clock && clock ? clock.secondsOfDay : -1;

    [ResetOnHostStart]
    static void ResetForHost()
    {
        _isConnected = false;
        lastConnectionStatus = false;
        lastTime = -1;
        currentTime = 0;
        probeInFlight = null;
        connection = InternetStatus.Connected;
        _offlineReported = false;
    }
}
