using System.Globalization;
using Atelier.Engine.Content;

namespace Atelier.Engine.Services;

/// <summary>
/// The operations and events of a rewarded-video advertising SDK, addressed by advert unit. Events
/// are delivered on the frame thread between frames (before the next frame's updates), never inside
/// the call that caused them, as a real SDK delivers its callbacks.
/// </summary>
public interface IRewardedAdProvider
{
    /// <summary>Raised once the SDK has finished starting.</summary>
    event Action? OnSdkInitializedEvent;

    event Action<string>? OnRewardedAdLoadedEvent;
    /// <summary>The unit and what went wrong.</summary>
    event Action<string, string>? OnRewardedAdLoadFailedEvent;
    event Action<string>? OnRewardedAdDisplayedEvent;
    /// <summary>The unit and what went wrong.</summary>
    event Action<string, string>? OnRewardedAdFailedToDisplayEvent;
    event Action<string>? OnRewardedAdClickedEvent;
    /// <summary>The viewer closed the advert, whether or not it had earned its reward.</summary>
    event Action<string>? OnRewardedAdHiddenEvent;
    /// <summary>The unit, the reward's label and its amount.</summary>
    event Action<string, string, int>? OnRewardedAdReceivedRewardEvent;
    /// <summary>The unit and the revenue in the provider's currency.</summary>
    event Action<string, double>? OnRewardedAdRevenuePaidEvent;

    bool isInitialized { get; }

    void SetSdkKey(string key);

    void SetUserId(string userId);

    void InitializeSdk();

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);
}

/// <summary>
/// What the player sees of an advert. The game supplies it (a full-window panel in its own style);
/// the provider hands it each advert it shows.
/// </summary>
public interface IAdPresenter
{
    /// <summary>Shows the advert; false when it cannot be shown now (the show then fails).</summary>
    bool Present(AdShowing showing);
}

/// <summary>
/// One advert on the screen. The presenter reports what the viewer does: it earns the reward once the
/// advert has played <see cref="watchSeconds"/> of real time, may click it, and closes it. Each report
/// counts once; nothing counts after the close.
/// </summary>
public sealed class AdShowing
{
    readonly LocalRewardedAdProvider _owner;

    internal AdShowing(LocalRewardedAdProvider owner, string adUnitId, float watchSeconds, int number)
    {
        _owner = owner;
        this.adUnitId = adUnitId;
        this.watchSeconds = watchSeconds;
        this.number = number;
    }

    public string adUnitId { get; }

    /// <summary>Real seconds the advert plays before its reward is earned.</summary>
    public float watchSeconds { get; }

    /// <summary>Counts the adverts shown in this run, from 1: the presenter may vary what it shows.</summary>
    public int number { get; }

    public bool rewarded { get; private set; }

    public bool clicked { get; private set; }

    public bool closed { get; private set; }

    public void Reward()
    {
        if (closed || rewarded) return;
        rewarded = true;
        _owner.Rewarded(this);
    }

    public void Click()
    {
        if (closed || clicked) return;
        clicked = true;
        _owner.Clicked(this);
    }

    public void Close()
    {
        if (closed) return;
        closed = true;
        _owner.Closed(this);
    }
}

/// <summary>The rewarded-video provider of the run; a fresh local one at every host start.</summary>
public static class RewardedAds
{
    public static IRewardedAdProvider provider { get; set; } = new LocalRewardedAdProvider();

    /// <summary>Where the local provider shows its adverts; null while no scene offers a panel.</summary>
    public static IAdPresenter? presenter { get; set; }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        provider = new LocalRewardedAdProvider();
        presenter = null;
    }
}

/// <summary>
/// Our own rewarded-video provider: it downloads nothing and shows its adverts through the game's
/// presenter. An advert loads after a short wait of real time; the settings can make loads and shows
/// fail at a rate, so that the game's failure paths can be seen and tested:
/// "ads.local.loadSeconds", "ads.local.loadFailRate" and "ads.local.showFailRate" (0 to 1),
/// "ads.local.watchSeconds" and "ads.local.initSeconds".
/// Loads asked for before the SDK has been started wait until it is.
/// </summary>
public sealed class LocalRewardedAdProvider : IRewardedAdProvider
{
    public const string LoadSecondsSetting = "ads.local.loadSeconds";
    public const string LoadFailRateSetting = "ads.local.loadFailRate";
    public const string ShowFailRateSetting = "ads.local.showFailRate";
    public const string WatchSecondsSetting = "ads.local.watchSeconds";
    public const string InitSecondsSetting = "ads.local.initSeconds";

    enum UnitState { Idle, Waiting, Loading, Ready, Showing }

    readonly Dictionary<string, UnitState> _units = new(StringComparer.Ordinal);
    Random? _random;
    bool _initializing;
    int _shown;

    public event Action? OnSdkInitializedEvent;
    public event Action<string>? OnRewardedAdLoadedEvent;
    public event Action<string, string>? OnRewardedAdLoadFailedEvent;
    public event Action<string>? OnRewardedAdDisplayedEvent;
    public event Action<string, string>? OnRewardedAdFailedToDisplayEvent;
    public event Action<string>? OnRewardedAdClickedEvent;
    public event Action<string>? OnRewardedAdHiddenEvent;
    public event Action<string, string, int>? OnRewardedAdReceivedRewardEvent;
    public event Action<string, double>? OnRewardedAdRevenuePaidEvent;

    public bool isInitialized { get; private set; }

    public string sdkKey { get; private set; } = "";

    public string userId { get; private set; } = "";

    /// <summary>Adverts the presenter has put on the screen in this run.</summary>
    public int shownCount => _shown;

    public void SetSdkKey(string key) => sdkKey = key ?? "";

    public void SetUserId(string id) => userId = id ?? "";

    public void InitializeSdk()
    {
        if (isInitialized || _initializing) return;
        if (sdkKey.Length == 0)
        {
            Log.Warning("[Ads] No application key is set; the advert provider does not start.");
            return;
        }
        _initializing = true;
        After(Setting(InitSecondsSetting, 0.2f), () =>
        {
            _initializing = false;
            isInitialized = true;
            Deliver(() => OnSdkInitializedEvent?.Invoke());
            foreach (var unit in _units.Where(u => u.Value == UnitState.Waiting).Select(u => u.Key).ToList()) StartLoad(unit);
        });
    }

    public void LoadRewardedAd(string adUnitId)
    {
        adUnitId ??= "";
        if (adUnitId.Length == 0)
        {
            Deliver(() => OnRewardedAdLoadFailedEvent?.Invoke(adUnitId, "no advert unit"));
            return;
        }
        var state = State(adUnitId);
        if (state != UnitState.Idle) return; // already loading, loaded or on the screen
        if (!isInitialized)
        {
            _units[adUnitId] = UnitState.Waiting;
            return;
        }
        StartLoad(adUnitId);
    }

    public bool IsRewardedAdReady(string adUnitId) => State(adUnitId ?? "") == UnitState.Ready;

    public void ShowRewardedAd(string adUnitId)
    {
        adUnitId ??= "";
        if (State(adUnitId) != UnitState.Ready)
        {
            Deliver(() => OnRewardedAdFailedToDisplayEvent?.Invoke(adUnitId, "no advert is ready"));
            return;
        }
        // A shown advert is used up, whatever happens to it; the next one has to be loaded.
        _units[adUnitId] = UnitState.Idle;
        if (Draw(ShowFailRateSetting))
        {
            Deliver(() => OnRewardedAdFailedToDisplayEvent?.Invoke(adUnitId, "the advert could not be played"));
            return;
        }
        var showing = new AdShowing(this, adUnitId, Math.Max(0.5f, Setting(WatchSecondsSetting, 5f)), _shown + 1);
        if (RewardedAds.presenter is not { } presenter || !presenter.Present(showing))
        {
            Deliver(() => OnRewardedAdFailedToDisplayEvent?.Invoke(adUnitId, "there is nowhere to show the advert"));
            return;
        }
        _shown++;
        _units[adUnitId] = UnitState.Showing;
        Deliver(() => OnRewardedAdDisplayedEvent?.Invoke(adUnitId));
    }

    internal void Rewarded(AdShowing showing)
    {
        Deliver(() => OnRewardedAdReceivedRewardEvent?.Invoke(showing.adUnitId, "reward", 1));
        Deliver(() => OnRewardedAdRevenuePaidEvent?.Invoke(showing.adUnitId, 0));
    }

    internal void Clicked(AdShowing showing) => Deliver(() => OnRewardedAdClickedEvent?.Invoke(showing.adUnitId));

    internal void Closed(AdShowing showing)
    {
        if (State(showing.adUnitId) == UnitState.Showing) _units[showing.adUnitId] = UnitState.Idle;
        Deliver(() => OnRewardedAdHiddenEvent?.Invoke(showing.adUnitId));
    }

    void StartLoad(string adUnitId)
    {
        _units[adUnitId] = UnitState.Loading;
        After(Setting(LoadSecondsSetting, 1.5f), () =>
        {
            if (State(adUnitId) != UnitState.Loading) return;
            if (Draw(LoadFailRateSetting))
            {
                _units[adUnitId] = UnitState.Idle;
                Deliver(() => OnRewardedAdLoadFailedEvent?.Invoke(adUnitId, "no advert to fill the request"));
                return;
            }
            _units[adUnitId] = UnitState.Ready;
            Deliver(() => OnRewardedAdLoadedEvent?.Invoke(adUnitId));
        });
    }

    UnitState State(string adUnitId) => _units.GetValueOrDefault(adUnitId, UnitState.Idle);

    /// <summary>True at the rate the setting gives (0 never, 1 always).</summary>
    bool Draw(string rateSetting)
    {
        var rate = Math.Clamp(Setting(rateSetting, 0f), 0f, 1f);
        if (rate <= 0) return false;
        if (rate >= 1) return true;
        // The provider draws from its own generator so that adverts do not shift the game's seeded draws.
        _random ??= new Random();
        return _random.NextDouble() < rate;
    }

    static float Setting(string key, float defaultValue)
    {
        var v = Settings.GetFloat(key, defaultValue);
        return float.IsFinite(v) && v >= 0 ? v : defaultValue;
    }

    static void After(float realSeconds, Action action) => Runtime.Current.AddDelayed(null, action, realSeconds, realTime: true);

    // Callbacks reach the game between frames, like a real SDK's, never inside the call that caused them.
    static void Deliver(Action raise) => Runtime.Current.Post(raise);

    public override string ToString() =>
        $"local advert provider ({(isInitialized ? "started" : "not started")}, {_shown.ToString(CultureInfo.InvariantCulture)} shown)";
}
