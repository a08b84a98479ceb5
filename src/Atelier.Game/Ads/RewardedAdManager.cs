using Atelier.Game.Kit;
using System.Collections;
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Services;
using Atelier.Game.Telemetry;
using Atelier.Game.Clock;
using Atelier.Game.Services;

namespace Atelier.Game.Ads;

/// <summary>
/// Keeps a rewarded advert loaded, shows it on request and hands the reward to the requester on
/// the frame after the provider reports it earned; optionally starts a cool-down; reports every
/// advert event to analytics. The provider's events only record what happened; the work is done in
/// the next frame's update, on the frame thread. The provider tells every listener about every
/// advert: the shows, clicks, closes and rewards of adverts that another component showed (the coin
/// button's) are neither paid nor reported here, so that one advert pays once and is reported once,
/// under its own placement. A failed load is tried again after 2, 4, 8, 16, 32
/// and then 64 seconds of game time. It lives for the whole run.
/// </summary>
public sealed class RewardedAdManager : SingletonBehaviour<RewardedAdManager>, IRewardedAdListener
{
    public const string LastAdsWatchKey = "last_ads_watch";
    public const string LastAdsWatchFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss";
    public const string AdType = "rewarded";

    /// <summary>The cool-down that a reward with the timer flag starts.</summary>
    public static readonly TimeSpan Cooldown = TimeSpan.FromMinutes(3);

    public static RewardedAdManager? Instance => Published;

    protected override bool LongLived => true;

    /// <summary>The run's trusted clock, advert service and analytics, handed over by the services' builder.</summary>
    public RealTimeManager? clock;
    public AdsManager? ads;
    public Analytics? analytics;

    /// <summary>Subscribers receive the cool-down text and the time left once a second while it runs, and once at its end.</summary>
    public static Action<string, TimeSpan>? timeStringAction;

    /// <summary>The pending reward of the last request; called at most once.</summary>
    [NotCopied] public Action? onReward;
    /// <summary>End of the cool-down, in trusted time; the minimum for none.</summary>
    public DateTime lastAdsWatch = DateTime.MinValue;
    /// <summary>Failed loads in a row.</summary>
    public int retryAttempt;
    [NotCopied] Coroutine? _timer;
    public TimeSpan lastTimeSpan;
    public string? lastTimeSpanString;
    /// <summary>The provider reported an earned reward that has not been handed out yet.</summary>
    public bool rewardShown;
    /// <summary>Placement of the last advert shown.</summary>
    public string currentPlacement = "app_start";
    public bool sentRewardLoad;
    public string rewardLoadStatus = "initialized";
    public bool sentRewardStart;
    public string rewardStartStatus = "initialized";
    public bool sentRewardWatch;
    public string rewardWatchStatus = "initialized";
    [NotCopied] Coroutine? _request;
    [NotCopied] RewardedAdSubscription? _events;
    /// <summary>An advert this component showed is on the screen (or ended this frame).</summary>
    [NotCopied] bool _ownAdvert;
    [NotCopied] bool _ownAdvertEnded;

    static IRewardedAdProvider Provider => RewardedAds.provider;

    string Unit => ads ? ads.RewardedKey : "";

    protected override void Awake()
    {
        if (!Publish()) return;
        (_events ??= new RewardedAdSubscription(this)).Subscribe();
        var stored = EncryptedPlayerPrefs.GetString(LastAdsWatchKey, "");
        if (stored.Length > 0) lastAdsWatch = ParseLastAdsWatch(stored);
        RequestAdvert();
    }

    protected override void Start()
    {
        if (Instance != this) return;
        StartCoroutine(StartSequence());
    }

    protected override void OnDestroy()
    {
        _events?.Unsubscribe();
        base.OnDestroy();
    }

    IEnumerator StartSequence()
    {
        RequestAdvert();
        if (!clock) yield break;
        // The clock is there from the start; its first answer from the time server may take a while.
        while (!clock.sync) yield return null;
        if (TrustedNow < lastAdsWatch) StartCountdown();
    }

    /// <summary>
    /// Shows a rewarded advert for <paramref name="placement"/>; <paramref name="_onReward"/> runs on a
    /// later frame if the provider reports the reward earned. An advert that is not ready is loaded
    /// instead, and the callback stays pending for the next advert that earns a reward.
    /// </summary>
    public void GetReward(string placement, Action? _onReward, bool timer)
    {
        onReward = _onReward;
        if (timer)
        {
            lastAdsWatch = TrustedNow + Cooldown;
            EncryptedPlayerPrefs.SetString(LastAdsWatchKey, lastAdsWatch.ToString(LastAdsWatchFormat, CultureInfo.InvariantCulture));
        }
        StartCountdown();
        var unit = Unit;
        if (unit.Length == 0 || !Provider.IsRewardedAdReady(unit))
        {
            RequestAdvert();
            return;
        }
        currentPlacement = placement;
        _ownAdvert = true;
        _ownAdvertEnded = false;
        Provider.ShowRewardedAd(unit);
        RequestAdvert();
        Log.Info("reward");
    }

    /// <summary>Whether an advert is loaded and can be shown at once.</summary>
    public bool IsReady => Unit is { Length: > 0 } unit && Provider.IsRewardedAdReady(unit);

    /// <summary>Requests a load; the target of the retries.</summary>
    public void LoadRewardedAd() => RequestAdvert();

    void RequestAdvert()
    {
        if (!gameObject.activeInHierarchy) return;
        if (_request is not null) StopCoroutine(_request);
        _request = StartCoroutine(Request());
    }

    IEnumerator Request()
    {
        if (!ads) yield break;
        while (ads.RewardedKey.Length == 0) yield return null;
        Provider.LoadRewardedAd(ads.RewardedKey);
    }

    protected override void Update()
    {
        if (sentRewardLoad)
        {
            sentRewardLoad = false;
            Report(AnalyticsEvents.VideoAdsAvailable, rewardLoadStatus);
        }
        if (sentRewardStart)
        {
            sentRewardStart = false;
            Report(AnalyticsEvents.VideoAdsStarted, rewardStartStatus);
        }
        if (sentRewardWatch)
        {
            sentRewardWatch = false;
            Report(AnalyticsEvents.VideoAdsWatch, rewardWatchStatus);
        }
        if (rewardShown)
        {
            rewardShown = false;
            var reward = onReward;
            onReward = null;
            reward?.Invoke();
        }
        if (_ownAdvertEnded) _ownAdvert = _ownAdvertEnded = false;
    }

    void Report(string eventName, string result)
    {
        if (!analytics) return;
        analytics.VideoAds(eventName, AdType, currentPlacement, result, InternetConnection.isConnected.ToString());
    }

    // ---------------------------------------------------------------- provider events: record only

    void IRewardedAdListener.OnLoaded(string unit)
    {
        retryAttempt = 0;
        sentRewardLoad = true;
        rewardLoadStatus = "succes";
    }

    void IRewardedAdListener.OnLoadFailed(string unit, string error)
    {
        sentRewardLoad = true;
        rewardLoadStatus = "not_available";
        retryAttempt++;
        var delay = RetryDelay(retryAttempt);
        Log.Info($"[Ads] No advert loaded ({error}); trying again in {delay.ToString(CultureInfo.InvariantCulture)} s.");
        if (isActiveAndEnabled) Invoke(LoadRewardedAd, delay);
    }

    /// <summary>Seconds before the next load after <paramref name="failures"/> failures in a row: 2, 4 … 64.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2, Math.Min(6, failures));

    void IRewardedAdListener.OnDisplayed(string unit)
    {
        if (!_ownAdvert) return;
        sentRewardStart = true;
        rewardStartStatus = "start";
    }

    void IRewardedAdListener.OnDisplayFailed(string unit, string error)
    {
        if (!_ownAdvert) return;
        _ownAdvertEnded = true;
        sentRewardStart = true;
        rewardStartStatus = "fail";
        Log.Info($"[Ads] The advert was not shown ({error}).");
        RequestAdvert();
    }

    void IRewardedAdListener.OnClicked(string unit)
    {
        if (!_ownAdvert) return;
        sentRewardWatch = true;
        rewardWatchStatus = "clicked";
    }

    void IRewardedAdListener.OnHidden(string unit)
    {
        if (!_ownAdvert) return;
        _ownAdvertEnded = true;
        sentRewardWatch = true;
        rewardWatchStatus = "canceled";
        RequestAdvert();
    }

    void IRewardedAdListener.OnReceivedReward(string unit, string label, int amount)
    {
        if (!_ownAdvert) return;
        rewardShown = true;
        sentRewardWatch = true;
        rewardWatchStatus = "watched";
    }

    // ---------------------------------------------------------------- cool-down

    void StartCountdown()
    {
        if (_timer is not null) StopCoroutine(_timer);
        _timer = isActiveAndEnabled ? StartCoroutine(Countdown()) : null;
    }

    IEnumerator Countdown()
    {
        Tick();
        while (TrustedNow < lastAdsWatch)
        {
            yield return new WaitForSecondsRealtime(1);
            Tick();
        }
        Tick();
    }

    void Tick()
    {
        // No cool-down reads as none left, not as a negative time.
        var span = lastAdsWatch - TrustedNow;
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        var text = CountdownText(span);
        lastTimeSpan = span;
        lastTimeSpanString = text;
        timeStringAction?.Invoke(text, span);
    }

    /// <summary>Minutes and seconds of a span, two digits each ("02:59"); hours are not shown.</summary>
    public static string CountdownText(TimeSpan span) =>
        span.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + span.Seconds.ToString("00", CultureInfo.InvariantCulture);

    DateTime TrustedNow => clock ? clock.currentDateTime : DeviceClock.Now;

    static DateTime ParseLastAdsWatch(string text)
    {
        if (DateTime.TryParseExact(text, LastAdsWatchFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var value)) return value;
        Log.Warning($"[Ads] \"{LastAdsWatchKey}\" holds \"{text}\", which is not a time; no cool-down is assumed.");
        return DateTime.MinValue;
    }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        timeStringAction = null;
    }
}
