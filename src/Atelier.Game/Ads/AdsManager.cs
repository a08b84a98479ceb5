using Atelier.Game.Kit;
using Atelier.Engine;
using Atelier.Engine.Services;

namespace Atelier.Game.Ads;

/// <summary>
/// Owns the advert provider's configuration for the run: it starts the provider once and publishes
/// the rewarded-advert unit that the advert services load and show. The application key and the
/// unit are settings of the build ("ads.appKey", "ads.rewardedUnit"), set by the scene that makes
/// the manager. It lives for the whole run; a copy brought by a later scene removes itself.
/// </summary>
public sealed class AdsManager : SingletonBehaviour<AdsManager>
{
    public const string KeySetting = "ads.appKey";
    public const string RewardedUnitSetting = "ads.rewardedUnit";

    /// <summary>The same user identifier for every player: adverts are not personalised.</summary>
    public const string UserId = "USER_ID";

    public static AdsManager? instance => Published;

    protected override bool LongLived => true;

    /// <summary>The application's key with the advert provider.</summary>
    public string _key = "";
    /// <summary>The rewarded-advert unit.</summary>
    public string _rewardedKey = "";

    [NotCopied] bool _initCalled;

    public string RewardedKey => _rewardedKey;

    protected override void Awake()
    {
        if (!Publish()) return;
    }

    /// <summary>Starts the provider; the catalogue calls it once per run.</summary>
    public void Init()
    {
        if (_initCalled) return;
        _initCalled = true;
        var provider = RewardedAds.provider;
        provider.OnSdkInitializedEvent += OnInitialized;
        provider.SetSdkKey(_key);
        provider.SetUserId(UserId);
        provider.InitializeSdk();
    }

    static void OnInitialized() => Log.Info("[Ads] The advert provider has started.");
}
