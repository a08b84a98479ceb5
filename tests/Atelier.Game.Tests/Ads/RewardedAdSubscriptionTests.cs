/*
 * Checks that RewardedAdSubscription attaches a listener to the advert provider's events once,
 * however often it is asked, and detaches it from the same provider. CountingProvider raises the
 * events and counts their handlers, while Listener writes down what reaches it. The provider in
 * RewardedAds is shared static state, so each test swaps in its own and puts the earlier one back
 * in a finally block, even when an assertion throws.
 */
using Atelier.Engine.Services;
using Atelier.Game.Ads;

namespace Atelier.Game.Tests.Ads;

public sealed class RewardedAdSubscriptionTests
{
    /// <summary>A provider that only counts who listens to each event.</summary>
    sealed class CountingProvider : IRewardedAdProvider
    {
        /// <summary>
        /// Empty accessors discard the handler, so this event and the revenue one cannot be counted
        /// and are left out of Listeners and RaiseAll.
        /// </summary>
        public event Action? OnSdkInitializedEvent { add { } remove { } }
        public event Action<string>? OnRewardedAdLoadedEvent;
        public event Action<string, string>? OnRewardedAdLoadFailedEvent;
        public event Action<string>? OnRewardedAdDisplayedEvent;
        public event Action<string, string>? OnRewardedAdFailedToDisplayEvent;
        public event Action<string>? OnRewardedAdClickedEvent;
        public event Action<string>? OnRewardedAdHiddenEvent;
        public event Action<string, string, int>? OnRewardedAdReceivedRewardEvent;
        public event Action<string, double>? OnRewardedAdRevenuePaidEvent { add { } remove { } }

        /// <summary>
        /// One count per event rather than a total, so a single event left attached or attached
        /// twice shows up by itself.
        /// </summary>
        public int[] Listeners() =>
        [
            Count(OnRewardedAdLoadedEvent), Count(OnRewardedAdLoadFailedEvent), Count(OnRewardedAdDisplayedEvent),
            Count(OnRewardedAdFailedToDisplayEvent), Count(OnRewardedAdClickedEvent), Count(OnRewardedAdHiddenEvent),
            Count(OnRewardedAdReceivedRewardEvent),
        ];

        /// <summary>
        /// The order of these calls is the order of words expected in the listener's list. An event
        /// without handlers is null and is skipped.
        /// </summary>
        public void RaiseAll()
        {
            OnRewardedAdLoadedEvent?.Invoke("u");
            OnRewardedAdLoadFailedEvent?.Invoke("u", "e");
            OnRewardedAdDisplayedEvent?.Invoke("u");
            OnRewardedAdFailedToDisplayEvent?.Invoke("u", "e");
            OnRewardedAdClickedEvent?.Invoke("u");
            OnRewardedAdHiddenEvent?.Invoke("u");
            OnRewardedAdReceivedRewardEvent?.Invoke("u", "reward", 1);
        }

        /// <summary>
        /// An event nobody listens to is null and counts as 0. Otherwise the list has one entry per
        /// attachment, so the same handler added twice counts as 2.
        /// </summary>
        static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;

        /// <summary>
        /// Reports itself ready for use but never loads or shows an advert, so events come only
        /// from RaiseAll.
        /// </summary>
        public bool isInitialized => true;
        public void SetSdkKey(string key) { }
        public void SetUserId(string userId) { }
        public void InitializeSdk() { }
        public void LoadRewardedAd(string adUnitId) { }
        public bool IsRewardedAdReady(string adUnitId) => false;
        public void ShowRewardedAd(string adUnitId) { }
    }

    /// <summary>
    /// Adds one word per call and ignores the arguments, so a handler attached twice would show as
    /// a repeated word.
    /// </summary>
    sealed class Listener : IRewardedAdListener
    {
        public readonly List<string> Heard = [];
        public void OnLoaded(string unit) => Heard.Add("loaded");
        public void OnLoadFailed(string unit, string error) => Heard.Add("load failed");
        public void OnDisplayed(string unit) => Heard.Add("displayed");
        public void OnDisplayFailed(string unit, string error) => Heard.Add("display failed");
        public void OnClicked(string unit) => Heard.Add("clicked");
        public void OnHidden(string unit) => Heard.Add("hidden");
        public void OnReceivedReward(string unit, string label, int amount) => Heard.Add("reward");
    }

    [Fact]
    public void A_listener_hears_each_event_once_however_often_it_subscribes_and_nothing_once_it_lets_go()
    {
        var before = RewardedAds.provider;
        var provider = new CountingProvider();
        RewardedAds.provider = provider;
        try
        {
            var listener = new Listener();
            var events = new RewardedAdSubscription(listener);
            events.Subscribe();
            // If the second call attached the handlers again, RaiseAll would leave 14 words
            // instead of 7.
            events.Subscribe();
            provider.RaiseAll();
            Assert.Equal(["loaded", "load failed", "displayed", "display failed", "clicked", "hidden", "reward"], listener.Heard);

            events.Unsubscribe();
            // Letting go twice must be harmless and must still leave no handler on any of the
            // seven events.
            events.Unsubscribe();
            Assert.All(provider.Listeners(), n => Assert.Equal(0, n));
        }
        finally
        {
            RewardedAds.provider = before;
        }
    }

    [Fact]
    public void Letting_go_after_the_run_s_provider_was_replaced_leaves_the_provider_it_subscribed_to()
    {
        var before = RewardedAds.provider;
        var first = new CountingProvider();
        var second = new CountingProvider();
        RewardedAds.provider = first;
        try
        {
            var events = new RewardedAdSubscription(new Listener());
            events.Subscribe();
            RewardedAds.provider = second;
            // The shared provider is now the second one, so the subscription has to remember the
            // first. Detaching from whichever provider is current would leave seven handlers
            // behind on the first.
            events.Unsubscribe();
            Assert.All(first.Listeners(), n => Assert.Equal(0, n));

            // A new subscription goes to the provider in place at that moment, and the earlier
            // round must not stop it from attaching.
            events.Subscribe();
            Assert.All(second.Listeners(), n => Assert.Equal(1, n));
        }
        finally
        {
            RewardedAds.provider = before;
        }
    }
}
