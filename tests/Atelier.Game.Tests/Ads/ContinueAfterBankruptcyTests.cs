/*
 * Plays the Paris level into bankruptcy and checks the offer to go on by watching an advert. Paris
 * loads the level with one certain bill, GoBankrupt makes that bill fall due, and the game then
 * stands still with the bankruptcy panel open. From there the tests press the watch button, close
 * the advert early or late, and compare the till, the time scale and the reported events. Because
 * game time is frozen during the offer, loading and retrying must work without it.
 */
using Atelier.Engine;
using Atelier.Engine.Services;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Ads;
using Atelier.Game.Gallery;
using Atelier.Game.Scenes;

namespace Atelier.Game.Tests.Ads;

public sealed class ContinueAfterBankruptcyTests
{
    /// <summary>
    /// These are looked up again at each use, so they find the objects of the level loaded at that
    /// moment.
    /// </summary>
    static InterfaceController Screen => InterfaceController.Instance!;
    static Player_AI Painter => Player_AI.Instance!;
    static AdvertPanel Panel => (AdvertPanel)RewardedAds.presenter!;
    static Button WatchButton => GameDriver.Find("Bankruptcy Panel", ContinueAdvertControl.ButtonName).GetComponent<Button>()!;
    static Text Hint => GameDriver.Find("Bankruptcy Panel", "Advert Hint").GetComponent<Text>()!;

    /// <summary>Paris, reached from the menu, with quick local adverts, its buyers held, about to be bankrupted by one bill of 30€.</summary>
    static GameDriver Paris(params (string, object)[] settings)
    {
        var game = new GameDriver(prepare: () =>
        {
            GameDriver.TutorialDone();
            PlayerPrefs.SetInt("tutorial_paris", 1);
        });
        game.UseSettings([(LocalRewardedAdProvider.LoadSecondsSetting, 0.3), .. settings]);
        game.Step(2);
        LevelsManager.LoadLevel("paris");
        game.WaitForScene("Lev_1");
        BuyersController.Instance!.timeflow = false;
        var spents = SpentsController.Instance!;
        spents.spentMode = SpentsController.SpentMode.GameOver;
        // The level's own expenses are cleared so that CallRent can draw only the one added next.
        // With min equal to max and a probability of 1, it costs exactly 30.
        spents.spents.Clear();
        spents.spents.Add(new Spent { name = "rent", min = 30, max = 30, probability = 1 });
        return game;
    }

    /// <summary>
    /// A till of 10 cannot cover the bill of 30. The bill stays in the list, so this can be called
    /// again later in the same game.
    /// </summary>
    static void GoBankrupt(GameDriver game)
    {
        Painter.Money = 10;
        SpentsController.Instance!.CallRent();
        game.Step(3);
        Assert.True(Screen.bankruptFade!.active);
        Assert.Equal(0, Time.timeScale);
    }

    /// <summary>
    /// Gives placement and result of each watch event in the order reported, such as
    /// "continue_0_paris:watched".
    /// </summary>
    static List<string> Watches() =>
        ServiceScene.Events().Where(e => e.GetProperty("event").GetString() == "video_ads_watch")
            .Select(e => e.GetProperty("parameters").GetProperty("placement").GetString() + ":" + e.GetProperty("parameters").GetProperty("result").GetString())
            .ToList();

    [Fact]
    public void An_advert_watched_to_the_end_pays_one_top_price_and_resumes_and_one_closed_early_pays_nothing()
    {
        using var game = Paris();
        GoBankrupt(game);
        var priceMax = BuyersController.Instance!.priceMax;

        Assert.True(game.Host.StepUntil(() => WatchButton.IsInteractable(), 500), "no advert became ready while the game stood still");
        Assert.Equal($"Watch an advert to go on with {priceMax}€ in the till.", Hint.text);

        // Closed before its countdown ends: nothing, and the panel still waits.
        game.Press(WatchButton);
        Assert.False(WatchButton.IsInteractable());
        // One second is well short of the countdown, so no reward has been earned when the advert
        // is closed.
        game.Advance(1);
        game.Press(Panel.closeButton!);
        game.Advance(1);
        Assert.Null(Panel.showing);
        // The till reads 0 rather than the 10 it held before the bill: bankruptcy empties it, and
        // the early close adds nothing.
        Assert.Equal(0, Painter.Money);
        Assert.True(Screen.bankruptFade!.active);
        Assert.Equal(0, Time.timeScale);

        Assert.True(game.Host.StepUntil(() => WatchButton.IsInteractable(), 500));
        game.Press(WatchButton);
        Assert.True(game.Host.StepUntil(() => Panel.showing is { rewarded: true }, 400));
        // The reward is marked in one frame and paid in the next, so a frame must pass before
        // closing.
        game.Step();
        game.Press(Panel.closeButton!);
        game.Step(10);

        // Equals the top price exactly because the payment is added to an empty till.
        Assert.Equal(priceMax, Painter.Money);
        Assert.Equal(1, Time.timeScale);
        Assert.False(Screen.bankruptFade!.active);
        Assert.Equal(1, Painter.continueCount);
        // The first entry is the early close. The watched advert gives two: watched when its
        // reward is earned, and canceled when its panel is closed afterwards.
        Assert.Equal(["continue_0_paris:canceled", "continue_0_paris:watched", "continue_0_paris:canceled"], Watches());

        // The next bankruptcy of the same game names the continue already taken.
        GoBankrupt(game);
        // The number in the placement follows continueCount, which went from 0 to 1 with the paid
        // advert.
        Assert.Equal("continue_1_paris", ExpensesPanel.ContinuePlacement());
    }

    [Fact]
    public void While_no_advert_loads_the_control_rests_and_keeps_asking_in_real_time()
    {
        using var game = Paris((LocalRewardedAdProvider.LoadFailRateSetting, 1));
        GoBankrupt(game);
        game.Advance(1);
        Assert.False(WatchButton.IsInteractable());
        Assert.Equal("Finding an advert…", Hint.text);
        // Taken after the first second as a baseline, so the check below counts only failures that
        // happen while time is frozen.
        var failures = RewardedAdManager.Instance!.retryAttempt;

        // The service's own retries count game time, which stands still here; the control asks anyway.
        game.Advance(30);
        Assert.True(RewardedAdManager.Instance.retryAttempt >= failures + 3, $"{RewardedAdManager.Instance.retryAttempt} failures after {failures}");
        Assert.False(WatchButton.IsInteractable());
        Assert.True(Screen.bankruptFade!.active);
    }
}
