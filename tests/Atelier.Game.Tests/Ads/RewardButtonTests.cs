/*
 * Checks the menu's coin button and the item offer beside it, from the countdown text to the
 * payment after a watched advert. Menu starts the game with a loopback server answering the
 * connection probe, and StepUntilAnswered runs frames until the button is usable. A coin advert
 * pays one coin and puts the button to rest, while an item advert gives the item and leaves the
 * button usable. Without a probe server the button stays off and its label says so.
 */
using Atelier.Engine;
using Atelier.Engine.Services;
using Atelier.Engine.Tests.Net;
using Atelier.Engine.UI;
using Atelier.Game.Ads;
using Atelier.Game.Gallery;
using Atelier.Game.Progression;
using Atelier.Game.Clock;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Ads;

public sealed class RewardButtonTests
{
    /// <summary>
    /// Seconds are rounded before being split: 59.5 becomes 60 and reads 1:00, while 59.49 becomes
    /// 59. A small positive rest such as 0.4 still shows 0:00; only zero or less gives an empty
    /// label.
    /// </summary>
    [Theory]
    [InlineData(545.4, "9:05")]
    [InlineData(59.5, "1:00")]
    [InlineData(59.49, "0:59")]
    [InlineData(600, "10:00")]
    [InlineData(0.4, "0:00")]
    [InlineData(0, "")]
    [InlineData(-3, "")]
    [InlineData(70000, "1000:40")]
    public void The_countdown_label_shows_whole_minutes_and_two_digits_of_seconds(double seconds, string label) =>
        Assert.Equal(label, RewardButtonScript.CountdownLabel(seconds));

    /// <summary>
    /// The menu, online through a loopback probe, with quick local adverts, on a desktop clock at noon:
    /// a ten-minute rest started late in the evening would end on the next date.
    /// </summary>
    static GameDriver Menu(LoopbackServer online)
    {
        // Captured once, so the device clock gives the same noon at each call, and a rest of ten
        // minutes ends at 12:10 on the same date.
        var noon = DateTime.Today.AddHours(12);
        var game = new GameDriver(startScene: GameScenes.Menu, prepare: () => DeviceClock.source = () => noon);
        game.UseSettings((InternetConnection.ProbeUrlSetting, online.Url), (LocalRewardedAdProvider.LoadSecondsSetting, 0.2));
        GameDriver.TutorialDone();
        return game;
    }

    static Button CoinButton => GameDriver.Find("Button_CoinAdvert").GetComponent<Button>()!;

    static AdvertPanel Panel => (AdvertPanel)RewardedAds.presenter!;

    /// <summary>
    /// Limited by 20 seconds of real time rather than a number of frames, because the probe's
    /// answer comes over a real connection. The short sleep gives the server time to reply, and the
    /// condition is read once more at the end so that success in the last frame counts.
    /// </summary>
    static bool StepUntilAnswered(GameDriver game, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            game.Step();
            Thread.Sleep(2);
        }
        return done();
    }

    [Fact]
    public void A_watched_advert_pays_one_coin_and_rests_the_button_for_ten_minutes()
    {
        using var online = new LoopbackServer();
        using var game = Menu(online);
        Assert.True(StepUntilAnswered(game, () => CoinButton.IsInteractable() && RewardedAdManager.Instance!.IsReady), "the coin button never became usable");
        var before = MoneyManager.GetMoney();

        game.Press(CoinButton);
        Assert.True(Panel.panel!.activeInHierarchy);
        // Just past the five-second countdown, so the reward is earned before the panel is closed.
        game.Advance(5.2f);
        game.Press(Panel.closeButton!);
        game.Advance(1.1f);

        Assert.Equal(before + 1, MoneyManager.GetMoney());
        Assert.False(CoinButton.IsInteractable());
        var timer = GameDriver.Find("Button_CoinAdvert", "Timer").GetComponent<Text>()!;
        // A little over a second has passed since the reward, so the ten minutes have dropped to
        // 9:59 or 9:58, depending on the frame in which the label last changed.
        Assert.Matches("^9:5[89]$", timer.text);
        var watched = ServiceScene.Events().Where(e => e.GetProperty("event").GetString() == "video_ads_watch").ToList();
        Assert.All(watched, e => Assert.Equal("coin_button", e.GetProperty("parameters").GetProperty("placement").GetString()));
        // One advert reports twice, once for the reward and once for closing the panel, both under
        // the coin button's placement.
        Assert.Equal(2, watched.Count);
    }

    [Fact]
    public void An_advert_watched_for_an_item_gives_the_item_and_no_coin()
    {
        using var online = new LoopbackServer();
        using var game = Menu(online);
        Assert.True(StepUntilAnswered(game, () => CoinButton.IsInteractable() && RewardedAdManager.Instance!.IsReady));
        var offer = EngineObject.FindObjectOfType<ItemAdvertOffer>()!;
        // Kept in a local because the offer moves on to a different item once this one is given,
        // as the last assertion checks.
        var item = offer.offered!;
        Assert.True(item.forAds);

        game.Press("Panel_WatchAds", "Button_WatchForItem");
        game.Advance(5.2f);
        game.Press(Panel.closeButton!);
        game.Step(2);

        Assert.True(item.owned);
        Assert.Same(item, BuyComplete.Instance!.shownItem);
        Assert.True(BuyComplete.Instance.gameObject.activeInHierarchy);
        Assert.Equal(0, MoneyManager.GetMoney());
        // The ten-minute rest belongs to the coin advert alone, so an advert watched for an item
        // must not start it.
        Assert.True(CoinButton.IsInteractable());
        Assert.NotSame(item, offer.offered);
    }

    [Fact]
    public void Offline_the_button_stays_at_rest_and_says_why()
    {
        // No probe server or address is set up here, and 15 seconds go by to show that the button
        // does not come on later.
        using var game = new GameDriver(startScene: GameScenes.Menu);
        GameDriver.TutorialDone();
        game.Advance(15);

        Assert.False(CoinButton.IsInteractable());
        Assert.Equal("Offline", GameDriver.Find("Button_CoinAdvert", "Timer").GetComponent<Text>()!.text);
    }
}
