/*
 * Checks the prize cells on a gallery's win screen: what they show, and what they pay once an
 * advert has been watched. WinScreen brings the game to that screen with an advert loaded, Cell
 * picks a cell, and WatchTheAdvert presses its button, waits for the reward and closes the panel.
 * Ownership lives in the encrypted preferences, so tests that need an owned item store it through
 * the prepare callback, before the screen appears. Coins are compared with the balance read just
 * before the advert.
 */
using Atelier.Engine;
using Atelier.Engine.Services;
using Atelier.Game.Ads;
using Atelier.Game.Gallery;
using Atelier.Game.Progression;
using Atelier.Game.Scenes;
using Atelier.Game.Shell;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Progression;

public sealed class PrizeTests
{
    // The first gallery's win screen holds 30 coins, the studio cap and the aviators, all for adverts.
    static GameDriver WinScreen(Action? prepare = null)
    {
        var game = new GameDriver(startScene: "Lev_1", prepare: () =>
        {
            GameDriver.TutorialDone();
            prepare?.Invoke();
        });
        // Short loading and watching times keep the adverts within the step limits used by the
        // waits here and in WatchTheAdvert.
        game.UseSettings((LocalRewardedAdProvider.LoadSecondsSetting, 0.2), (LocalRewardedAdProvider.WatchSecondsSetting, 1.0));
        game.WaitForScene("Lev_1");
        // The win screen is opened only once an advert is ready, so that a cell's button has one
        // to play.
        Assert.True(game.Host.StepUntil(() => RewardedAdManager.Instance is { IsReady: true }, 500), "no advert loaded");
        GameDriver.Find("Level Screen").GetComponent<LevelUI>()!.ShowWinScreen();
        game.Step(3);
        return game;
    }

    /// <summary>
    /// Cells are numbered from 1: the coins are 1, the cap 2 and the aviators 3.
    /// </summary>
    static Prize Cell(int n) => GameDriver.Find("Win Screen", "Prize " + n).GetComponent<Prize>()!;

    /// <summary>
    /// Looked up afresh at each use; the cast throws if the presenter is another type.
    /// </summary>
    static AdvertPanel Advert => (AdvertPanel)RewardedAds.presenter!;

    /// <summary>
    /// The reward comes while the panel is still showing, so closing it is a separate press, made
    /// one step later. The cell's button must be present when this is called.
    /// </summary>
    static void WatchTheAdvert(GameDriver game, Prize cell)
    {
        game.Press(cell.adsButton!);
        Assert.True(game.Host.StepUntil(() => Advert.showing is { rewarded: true }, 400), "the advert did not pay");
        game.Step();
        game.Press(Advert.closeButton!);
    }

    [Fact]
    public void An_advert_opens_a_prize_cell_with_its_item_and_the_lock_plays_once()
    {
        using var game = WinScreen();
        var cap = Cell(2);
        Assert.Equal("hat_cap", cap.item!.id);
        Assert.True(cap.locked);
        Assert.True(cap.adsButton!.gameObject.activeSelf);

        WatchTheAdvert(game, cap);

        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("hat_cap", 0));
        Assert.True(cap.open);
        Assert.False(cap.adsButton.gameObject.activeSelf);
        // Opening and unlocking are separate: the cell is open and the animation's parameter set
        // straight away, while locked stays true until a later step, waited for below.
        Assert.True(cap.lockAnimation!.GetBool(Prize.OpenParameter));
        Assert.False(cap.item.justOpened);
        Assert.True(game.Host.StepUntil(() => !cap.locked, 100), "the lock stayed");
    }

    [Fact]
    public void An_owned_item_in_a_prize_cell_pays_its_coin_value_for_the_advert()
    {
        using var game = WinScreen(() => EncryptedPlayerPrefs.SetInt("glasses_aviators", 1));
        var aviators = Cell(3);
        // The coin value is read from the item, so the test holds if that value changes. The cell
        // shows it in place of the item's picture.
        var worth = aviators.item!.moneyCompensation;
        Assert.True(aviators.goldIcon!.gameObject.activeSelf);
        Assert.False(aviators.itemIcon!.gameObject.activeSelf);
        Assert.Equal(worth + "x", aviators.countText!.text);
        var before = MoneyManager.GetMoney();

        WatchTheAdvert(game, aviators);

        Assert.Equal(before + worth, MoneyManager.GetMoney());
        Assert.False(aviators.adsButton!.gameObject.activeSelf);
        Assert.True(aviators.open);
    }

    [Fact]
    public void A_coin_cell_pays_its_coins_for_the_advert()
    {
        using var game = WinScreen();
        var coins = Cell(1);
        Assert.Null(coins.item);
        Assert.Equal("30x", coins.countText!.text);
        var before = MoneyManager.GetMoney();

        WatchTheAdvert(game, coins);

        Assert.Equal(before + 30, MoneyManager.GetMoney());
        Assert.True(coins.open);
    }

    // Coin sparkle: 5 or more the legendary one, 3 or 4 the epic one, and 2 or more also the rare one.
    [Theory]
    [InlineData(1, "", false, false, false)]
    [InlineData(2, "2x", true, false, false)]
    [InlineData(3, "3x", true, true, false)]
    [InlineData(4, "4x", true, true, false)]
    [InlineData(5, "5x", true, false, true)]
    public void A_coin_cell_shows_its_count_and_sparkles_by_it(int count, string text, bool rare, bool epic, bool legendary)
    {
        using var game = WinScreen();
        var cell = Cell(1);
        // Refills the cell that held 30 coins. A count of 1 leaves the text empty; 4 lights rare
        // and epic together, but 5 swaps epic for legendary and keeps rare.
        cell.SetGold(count, Item.Availability.Ads);
        Assert.Equal(text, cell.countText!.text);
        Assert.Equal((rare, epic, legendary), (cell.rareEffects!.activeSelf, cell.epicEffects!.activeSelf, cell.legendaryEffects!.activeSelf));
        Assert.True(cell.adsButton!.gameObject.activeSelf);
    }

    [Fact]
    public void An_owned_item_not_had_for_adverts_opens_at_once_without_a_button()
    {
        using var game = WinScreen(() => EncryptedPlayerPrefs.SetInt("hat_bowler", 1));
        var cell = Cell(1);
        // No advert is involved here, so the cell must be open and already unlocked as soon as
        // SetItem returns, with no step in between.
        cell.SetItem(ProductsManager.instance!.GetItem("hat_bowler"));
        Assert.True(cell.open);
        Assert.False(cell.locked);
        Assert.False(cell.adsButton!.gameObject.activeSelf);
        Assert.True(cell.rareEffects!.activeSelf);
    }
}
