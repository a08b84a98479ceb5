/*
 * Follows a rewarded advert through RewardedAdManager: loading, showing, payment, closing, retries
 * and the cooldown between adverts. Services builds the scene with a local provider that loads in
 * a fraction of a second, and WaitUntilReady must come before a request that is meant to show an
 * advert, since an earlier one only asks for a load. GetReward then opens the AdvertPanel, the
 * panel counts about five seconds, and the callback runs one frame after the reward is earned.
 * Reported events are read back through Results to check what was recorded on the way.
 */
using Atelier.Engine;
using Atelier.Engine.Services;
using Atelier.Game.Ads;
using Atelier.Game.Progression;
using Atelier.Game.Clock;
using Atelier.Game.Services;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Ads;

public sealed class RewardedAdTests
{
    /// <summary>The game's services with quick local adverts; more settings as given.</summary>
    static ServiceScene Services(params (string, object)[] settings) =>
        new(settings: [(LocalRewardedAdProvider.LoadSecondsSetting, 0.2), .. settings]);

    static RewardedAdManager Manager => RewardedAdManager.Instance!;

    static AdvertPanel Panel => (AdvertPanel)RewardedAds.presenter!;

    static void WaitUntilReady(ServiceScene scene) => Assert.True(scene.Host.StepUntil(() => Manager.IsReady, 500), "no advert loaded");

    /// <summary>
    /// Joins placement and result for the events of one name, in the order reported, so a
    /// comparison also catches missing, extra or swapped reports.
    /// </summary>
    static List<string> Results(string eventName) =>
        ServiceScene.Events().Where(e => e.GetProperty("event").GetString() == eventName)
            .Select(e => e.GetProperty("parameters").GetProperty("placement").GetString() + ":" + e.GetProperty("parameters").GetProperty("result").GetString())
            .ToList();

    [Fact]
    public void A_watched_advert_pays_its_reward_on_the_next_frame_and_only_once()
    {
        using var scene = Services();
        WaitUntilReady(scene);
        var paid = 0;

        // The last argument decides whether a cooldown starts; with false the next advert can be
        // requested as soon as it has loaded.
        Manager.GetReward(Item.AdsPlacement, () => paid++, false);
        scene.Step();
        Assert.True(Panel.panel!.activeInHierarchy);
        Assert.True(scene.Host.StepUntil(() => Panel.showing is { rewarded: true }, 400));
        // StepUntil stops on the first frame that is rewarded, so the elapsed time lies only
        // slightly past 5. The callback has not run yet in that frame.
        Assert.InRange(Panel.elapsed, 5f, 5.1f);
        Assert.Equal(0, paid);
        scene.Step();
        Assert.Equal(1, paid);

        scene.Press(Panel.closeButton!);
        scene.Advance(1);
        Assert.False(Panel.panel.activeInHierarchy);
        Assert.Equal(1, paid);

        // A later advert shown without a new request pays nobody.
        WaitUntilReady(scene);
        // With no callback given, a payment here could only come from the earlier request's
        // callback, which must not be kept after it has been paid.
        Manager.GetReward(Item.AdsPlacement, null, false);
        scene.Advance(5.5f);
        scene.Press(Panel.closeButton!);
        Assert.Equal(1, paid);

        Assert.Equal(["rewarded_item:start", "rewarded_item:start"], Results("video_ads_started"));
        // Each advert watched to the end reports watched for its reward and then canceled when the
        // panel is closed.
        Assert.Equal(["rewarded_item:watched", "rewarded_item:canceled", "rewarded_item:watched", "rewarded_item:canceled"], Results("video_ads_watch"));
    }

    [Fact]
    public void An_advert_closed_before_its_countdown_ends_earns_nothing()
    {
        using var scene = Services();
        WaitUntilReady(scene);
        var paid = 0;
        Manager.GetReward("continue_0_paris", () => paid++, false);
        scene.Advance(2);

        scene.Press(Panel.closeButton!);
        // Runs well past the moment the countdown would have ended, so a reward still pending
        // after the close would show up here.
        scene.Advance(6);

        Assert.Equal(0, paid);
        Assert.False(Panel.panel!.activeInHierarchy);
        Assert.Equal(["continue_0_paris:canceled"], Results("video_ads_watch"));
    }

    [Fact]
    public void Only_the_last_of_two_requests_is_paid()
    {
        using var scene = Services();
        var first = 0;
        var second = 0;
        // Not loaded yet: the request only asks for an advert and stays pending.
        Manager.GetReward(Item.AdsPlacement, () => first++, false);
        Assert.Null(Panel.showing);
        WaitUntilReady(scene);

        // Replaces the callback of the first request, which is still waiting. If requests were
        // queued, the one advert would pay first or both.
        Manager.GetReward(Item.AdsPlacement, () => second++, false);
        scene.Advance(5.5f);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }

    [Fact]
    public void A_load_reported_before_any_advert_was_shown_carries_the_start_placement()
    {
        using var scene = Services();
        WaitUntilReady(scene);
        scene.Step(2);

        Assert.Equal(["app_start:succes"], Results("video_ads_available"));
        var report = ServiceScene.Events().Single(e => e.GetProperty("event").GetString() == "video_ads_available").GetProperty("parameters");
        Assert.Equal("rewarded", report.GetProperty("ad_type").GetString());
        // Compared as text because the report holds the connection state as a string, not as a
        // JSON boolean.
        Assert.Equal("False", report.GetProperty("connection").GetString());
    }

    /// <summary>
    /// The delay doubles with each failure, 2 to the power of the count, and stops growing at the
    /// sixth: 2 × 2 × 2 × 2 × 2 × 2 = 64. The case of 40 shows that a long run of failures stays at
    /// that limit.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(4, 16f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(40, 64f)]
    public void Failed_loads_back_off_to_at_most_a_minute_and_four_seconds(int failures, float seconds) =>
        Assert.Equal(seconds, RewardedAdManager.RetryDelay(failures));

    [Fact]
    public void Failed_loads_are_tried_again_after_the_back_off_and_a_success_resets_it()
    {
        using var scene = Services((LocalRewardedAdProvider.LoadFailRateSetting, 1), (LocalRewardedAdProvider.LoadSecondsSetting, 0));
        var failedAt = new List<float>();
        // Notes the game time of each failure straight from the provider, independent of the
        // manager's own count.
        RewardedAds.provider.OnRewardedAdLoadFailedEvent += (_, _) => failedAt.Add(Time.time);

        // Six failures are separated by five waits of 2 + 4 + 8 + 16 + 32 = 62 seconds, hence the
        // large frame limit.
        Assert.True(scene.Host.StepUntil(() => failedAt.Count == 6, 20000));
        // Pairs each time with the one after it, so six times give five gaps. They are rounded
        // below because a retry can only happen on a whole frame.
        var gaps = failedAt.Zip(failedAt.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f }, gaps.Select(g => MathF.Round(g)));
        Assert.Equal(6, Manager.retryAttempt);

        // Loading is allowed to succeed while the sixth wait, of 64 seconds, is still running. The
        // frame limit that follows equals 70 seconds at 50 frames a second, enough to outlast it.
        TestSettings.Write(scene.Host.DataFolder, (LocalRewardedAdProvider.LoadFailRateSetting, 0), (LocalRewardedAdProvider.LoadSecondsSetting, 0));
        Assert.True(scene.Host.StepUntil(() => Manager.IsReady, 70 * 50));
        scene.Step();
        Assert.Equal(0, Manager.retryAttempt);
    }

    [Fact]
    public void An_advert_that_fails_to_show_pays_nothing_and_asks_for_another()
    {
        using var scene = Services((LocalRewardedAdProvider.ShowFailRateSetting, 1));
        WaitUntilReady(scene);
        var paid = 0;

        Manager.GetReward(Item.AdsPlacement, () => paid++, false);
        scene.Step(2);
        Assert.Null(Panel.showing);
        Assert.Equal(["rewarded_item:fail"], Results("video_ads_started"));

        // The failed advert is used up, so becoming ready again shows that another one was
        // requested and loaded.
        WaitUntilReady(scene);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void A_cooldown_counts_down_in_minutes_and_seconds_and_is_kept_in_the_fixed_form()
    {
        using var scene = Services();
        // Once the clock has its time: its fallback would move it under the countdown.
        Assert.True(scene.StepUntilAnswered(() => RealTimeManager.instance!.sync));
        scene.Advance(0.5f);
        var texts = new List<string>();
        RewardedAdManager.timeStringAction += (text, _) => texts.Add(text);

        Manager.GetReward(Item.AdsPlacement, null, true);
        scene.Advance(1);

        // The full three minutes are reported at once with the request, and the second text
        // follows after one second.
        Assert.Equal(["03:00", "02:59"], texts);
        Assert.Equal("02:59", Manager.lastTimeSpanString);
        var stored = EncryptedPlayerPrefs.GetString(RewardedAdManager.LastAdsWatchKey, "");
        // The invariant culture keeps the stored text the same on any machine, and the format
        // carries whole seconds only.
        Assert.Equal(Manager.lastAdsWatch.ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), stored);
        // Despite its name, lastAdsWatch holds the end of the cooldown. The clock has moved on by
        // one second since the request, which is why one second is taken off again.
        Assert.Equal(RealTimeManager.instance!.currentDateTime.AddMinutes(3).AddSeconds(-1), Manager.lastAdsWatch);
    }

    [Fact]
    public void Without_a_cooldown_the_countdown_reads_zero_rather_than_a_negative_time()
    {
        using var scene = Services();
        scene.Step();
        Manager.GetReward(Item.AdsPlacement, null, false);
        Assert.Equal("00:00", Manager.lastTimeSpanString);
        Assert.Equal(TimeSpan.Zero, Manager.lastTimeSpan);
    }

    [Fact]
    public void Escape_closes_the_advert_unpaid_and_does_not_reach_the_level_under_it()
    {
        // Uses a whole level instead of the bare services, because the check needs a pause panel
        // that Escape could open.
        using var game = new GameDriver("Lev_1");
        game.UseSettings((LocalRewardedAdProvider.LoadSecondsSetting, 0.2));
        game.WaitForScene("Lev_1");
        Assert.True(game.Host.StepUntil(() => Manager.IsReady, 500));
        var paid = 0;
        Manager.GetReward("continue_0_paris", () => paid++, false);
        game.Advance(1);

        game.Host.Input.Key(KeyCode.Escape);
        game.Step(2);
        // Goes past the countdown's end, so an advert that was only hidden, and still counting,
        // would pay here.
        game.Advance(6);

        Assert.Null(Panel.showing);
        Assert.False(Panel.panel!.activeInHierarchy);
        Assert.False(Atelier.Game.Gallery.LevelUI.Instance!._pausePanel!.active);
        Assert.Equal(0, paid);
    }
}
