using Atelier.Engine.Services;

namespace Atelier.Game.Ads;

/// <summary>What a component hears of the rewarded-advert provider, each event by advert unit.</summary>
interface IRewardedAdListener
{
    void OnLoaded(string unit);
    void OnLoadFailed(string unit, string error);
    void OnDisplayed(string unit);
    void OnDisplayFailed(string unit, string error);
    void OnClicked(string unit);
    void OnHidden(string unit);
    void OnReceivedReward(string unit, string label, int amount);
}

/// <summary>
/// A listener's hold on the provider's rewarded-advert events: taken once, let go once, and let go
/// on the provider it was taken on (the run's provider is a fresh one at each host start).
/// </summary>
sealed class RewardedAdSubscription(IRewardedAdListener listener)
{
    IRewardedAdProvider? _provider;

    public void Subscribe()
    {
        if (_provider is not null) return;
        var p = _provider = RewardedAds.provider;
        p.OnRewardedAdLoadedEvent += listener.OnLoaded;
        p.OnRewardedAdLoadFailedEvent += listener.OnLoadFailed;
        p.OnRewardedAdDisplayedEvent += listener.OnDisplayed;
        p.OnRewardedAdFailedToDisplayEvent += listener.OnDisplayFailed;
        p.OnRewardedAdClickedEvent += listener.OnClicked;
        p.OnRewardedAdHiddenEvent += listener.OnHidden;
        p.OnRewardedAdReceivedRewardEvent += listener.OnReceivedReward;
    }

    public void Unsubscribe()
    {
        if (_provider is not { } p) return;
        _provider = null;
        p.OnRewardedAdLoadedEvent -= listener.OnLoaded;
        p.OnRewardedAdLoadFailedEvent -= listener.OnLoadFailed;
        p.OnRewardedAdDisplayedEvent -= listener.OnDisplayed;
        p.OnRewardedAdFailedToDisplayEvent -= listener.OnDisplayFailed;
        p.OnRewardedAdClickedEvent -= listener.OnClicked;
        p.OnRewardedAdHiddenEvent -= listener.OnHidden;
        p.OnRewardedAdReceivedRewardEvent -= listener.OnReceivedReward;
    }
}
