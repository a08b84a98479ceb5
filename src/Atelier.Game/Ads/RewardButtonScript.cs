using Atelier.Game.Kit;
using System.Collections;
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Services;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Telemetry;
using Atelier.Game.Clock;
using Atelier.Game.Services;

namespace Atelier.Game.Ads;

/// <summary>
/// A button that pays one shop coin per watched advert, with a cool-down of its own
/// (<see cref="timeToActive"/> seconds, kept by the trusted clock). It may be used when the cool-down
/// is over (or fell on an earlier date) and the desktop is online; meanwhile its countdown label
/// shows the time left. It listens to the advert provider itself and reports the shows, clicks,
/// closes and rewards of its own adverts; an advert another component showed pays no coin here.
/// </summary>
public sealed class RewardButtonScript : Behaviour, IRewardedAdListener
{
    public Text? text;
    public Button? button;
    public Text? timerText;
    /// <summary>Seconds of game time between refreshes.</summary>
    public float updateTime = 1;
    /// <summary>Cool-down after a reward, seconds.</summary>
    public int timeToActive = 600;
    public bool isAllow;
    public bool connected;
    public bool rewardShown;
    public string currentPlacement = "app_start";
    public int retryAttempt;
    public bool sentRewardStart;
    public string rewardStartStatus = "initialized";
    public bool sentRewardWatch;
    public string rewardWatchStatus = "initialized";
    [NotCopied] public RealTimeManager? timeManager;
    /// <summary>The placement name the button's advert is shown for.</summary>
    public string placement = "coin_button";

    [NotCopied] RewardedAdSubscription? _events;
    /// <summary>An advert this component showed is on the screen (or ended this frame).</summary>
    [NotCopied] bool _ownAdvert;
    [NotCopied] bool _ownAdvertEnded;

    static IRewardedAdProvider Provider => RewardedAds.provider;

    /// <summary>The run's advert service, trusted clock and analytics, handed over by the menu's builder.</summary>
    public AdsManager? ads;
    public RealTimeManager? clock;
    public Analytics? analytics;

    string Unit => ads ? ads.RewardedKey : "";

    protected override void Start()
    {
        text ??= GetComponentInChildren<Text>(true);
        button ??= GetComponent<Button>();
        timeManager = clock;
        if (!timeManager)
        {
            var go = new GameObject("time_manager");
            timeManager = go.AddComponent<RealTimeManager>();
        }
        SetButton(false);
        Time.timeScale = 1;
        if (timerText) timerText.text = "";
        StartCoroutine(Refreshing());
        (_events ??= new RewardedAdSubscription(this)).Subscribe();
        Atelier.Engine.Localization.LocalizationManager.LocalizationChanged += Refresh;
        if (ads && Unit.Length > 0) Provider.LoadRewardedAd(Unit);
    }

    protected override void OnDestroy()
    {
        _events?.Unsubscribe();
        Atelier.Engine.Localization.LocalizationManager.LocalizationChanged -= Refresh;
    }

    IEnumerator Refreshing()
    {
        while (true)
        {
            Refresh();
            yield return new WaitForSeconds(updateTime);
        }
    }

    /// <summary>Checks the network, works out whether the button may be used, and shows it so.</summary>
    public void Refresh()
    {
        // A cached "online" counts at once; while offline, a probe that succeeds marks the button online.
        connected = InternetConnection.isConnected;
        if (!connected) InternetConnection.Connect(SetConnected);
        isAllow = IsAllow();
        SetButton(isAllow);
        // A resting button with nothing to count down says why it rests, rather than standing empty.
        // It says so in the current language, after a change of language too.
        if (!isAllow && !connected && timerText && (timerText.text.Length == 0 || timerText.text == _offlineShown))
            timerText.text = _offlineShown = UiKit.Text("menu.coinAdvert.offline", "Offline");
    }

    [NotCopied] string? _offlineShown;

    bool IsAllow()
    {
        var allow = true;
        var clock = timeManager;
        if (clock && clock.lastTime != DateTime.MinValue)
        {
            var now = clock.currentDateTime;
            if (clock.lastTimeDate.Date == now.Date && now < clock.lastTime)
            {
                allow = false;
                var left = Math.Min(timeToActive, (clock.lastTime.TimeOfDay - now.TimeOfDay).TotalSeconds);
                if (timerText) timerText.text = CountdownLabel(left);
            }
        }
        else if (timerText)
        {
            timerText.text = "";
        }
        return allow && connected;
    }

    /// <summary>Whole minutes (at most 1000), a colon and two digits of seconds; nothing for no time left.</summary>
    public static string CountdownLabel(double seconds)
    {
        if (seconds <= 0) return "";
        var total = (long)Math.Floor(seconds + 0.5);
        var minutes = Math.Min(1000, total / 60);
        var rest = total % 60;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + rest.ToString("00", CultureInfo.InvariantCulture);
    }

    void SetButton(bool on)
    {
        if (button) button.interactable = on;
        if (text) text.gameObject.SetActive(on);
        if (on && timerText) timerText.text = "";
    }

    /// <summary>Bound to the button: shows an advert when one is ready, else asks for one.</summary>
    public void GetReward(string placementName)
    {
        var unit = Unit;
        if (unit.Length == 0) return;
        if (!Provider.IsRewardedAdReady(unit))
        {
            Provider.LoadRewardedAd(unit);
            return;
        }
        currentPlacement = placementName;
        _ownAdvert = true;
        _ownAdvertEnded = false;
        Provider.ShowRewardedAd(unit);
        Provider.LoadRewardedAd(unit);
    }

    public void GetReward() => GetReward(placement);

    /// <summary>Bound to a reset control: forgets the cool-down and every preference.</summary>
    public void Clear()
    {
        if (timeManager) timeManager.lastTime = DateTime.MinValue;
        PlayerPrefs.DeleteAll();
        Refresh();
    }

    public void SetConnected() => connected = true;

    protected override void Update()
    {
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
            MoneyManager.AddMoney(1);
            if (timeManager) timeManager.UpdateLastTime(timeToActive);
            isAllow = IsAllow();
            SetButton(isAllow);
            Log.Info("Get Reward");
        }
        if (_ownAdvertEnded) _ownAdvert = _ownAdvertEnded = false;
    }

    void Report(string eventName, string result)
    {
        if (!analytics) return;
        analytics.VideoAds(eventName, RewardedAdManager.AdType, currentPlacement, result, InternetConnection.isConnected.ToString());
    }

    // Loads are the advert service's to report; the button only keeps its own back-off.
    void IRewardedAdListener.OnLoaded(string unit) => retryAttempt = 0;

    void IRewardedAdListener.OnLoadFailed(string unit, string error)
    {
        retryAttempt++;
        if (isActiveAndEnabled) Invoke(LoadAgain, RewardedAdManager.RetryDelay(retryAttempt));
    }

    void LoadAgain()
    {
        if (Unit is { Length: > 0 } unit) Provider.LoadRewardedAd(unit);
    }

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
        LoadAgain();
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
        LoadAgain();
    }

    void IRewardedAdListener.OnReceivedReward(string unit, string label, int amount)
    {
        if (!_ownAdvert) return;
        rewardShown = true;
        sentRewardWatch = true;
        rewardWatchStatus = "watched";
    }
}
