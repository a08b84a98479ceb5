/*
 * Follows visits through a running gallery, from a buyer's walk to a frame, through its notice and
 * the offer dialog, to the money, the emptied frame and the buyer's departure. Open starts the
 * market with settled conditions and Send puts a chosen buyer on its way; the notice comes only
 * after the walk, so tests wait for it before pressing anything. The Market's static members reach
 * into the running level, so a market has to be open before Send or any of them is used.
 */
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;

namespace Atelier.Game.Tests.Gallery;

public sealed class SaleTests
{
    /// <summary>
    /// Trends are off, so fashion plays no part in a sale, and the price range is narrowed to 200
    /// to 260, which holds the 230 and 240 the offers use. The caller owns the market and disposes
    /// it.
    /// </summary>
    static Market Open()
    {
        var market = new Market();
        Market.Trends.isActive = false;
        Market.Buyers.priceMin = 200;
        Market.Buyers.priceMax = 260;
        return market;
    }

    /// <summary>Sends a buyer with the given mood to a frame, as a visit does.</summary>
    static Buyer Send(int buyer, Buyer.Mood mood, int frame, int price = 240)
    {
        var b = Market.Buyers.buyers[buyer];
        b.SetVisit(price, mood, Market.Buyers.leftPoint!.position, Market.Frame(frame).transform);
        return b;
    }

    [Fact]
    public void A_whole_sale_pays_clears_the_frame_and_sends_away_every_buyer_of_that_picture()
    {
        using var market = Open();
        Market.Hang(Market.Frame(0), "brush");
        Market.Hang(Market.Frame(3), "brush");
        var seller = Send(0, Buyer.Mood.Buy, 0, 240);
        var admirer = Send(1, Buyer.Mood.Positive, 0);
        // This buyer looks at another picture and is the control: the sale of frame 0 must leave
        // its notice and its picture alone.
        var other = Send(2, Buyer.Mood.Positive, 3);

        var offer = market.WaitForNotice(seller);
        market.WaitForNotice(admirer);
        market.WaitForNotice(other);
        Assert.Equal(Market.Screen.notificationBuyColor, offer.image!.color);
        Assert.True(offer.icon!.activeSelf);
        Assert.False(offer.pictureImageParent!.gameObject.activeSelf);

        market.Press(offer.button!);
        var screen = Market.Screen;
        Assert.True(screen.dialogFade!.active);
        Assert.Same(seller, screen.currentBuyer);
        Assert.Equal(OfferDialog.OfferDialogHeight, screen.dialogRect!.sizeDelta.Y);
        Assert.True(screen.dialogButtons!.activeSelf);
        Assert.Equal("240€", screen.price!.text);
        Assert.Equal(seller.phrase, screen.phrase!.text);
        Assert.Contains(seller.phrase, BuyerPhrases());
        Assert.Equal(Market.Frame(0).name, screen.dialogPictureName!.text);

        market.Game.Press("Offer Dialog", "Button_Accept");

        Assert.Equal(240, Market.Painter.Money);
        // The sale takes the price off the buyer as well as paying the player, so the same offer
        // holds no money afterwards.
        Assert.Equal(0, seller.money);
        Assert.False(Market.Frame(0).HaveTexture());
        Assert.False(screen.dialogFade.active);
        // The admirer's notice was never opened, yet it goes too, because the picture it speaks of
        // has been sold.
        Assert.Equal([other], screen.notifications.Select(n => n.buyer));
        market.Game.Step(40);
        foreach (var gone in new[] { seller, admirer })
        {
            Assert.True(gone.walking, $"{gone.name} should be walking out");
            // The destination is checked rather than the position, since after 40 steps the buyers
            // are still on their way; the doors lie beyond 7 units to either side.
            Assert.True(gone.navMeshAgent!.destination.X is < -7 or > 7, $"{gone.name} should be heading for a door");
        }
        Assert.True(Market.Frame(3).HaveTexture());
    }

    /// <summary>
    /// The phrase is drawn at random from six localized lines, npc.positive.0 to npc.positive.5, so
    /// a test can only ask that it is one of them.
    /// </summary>
    static IEnumerable<string> BuyerPhrases() =>
        Enumerable.Range(0, 6).Select(i => LocalizationManager.GetLocalizedString("npc.positive." + i));

    [Fact]
    public void Praise_without_an_offer_shows_the_picture_and_a_lower_dialog_without_price_controls()
    {
        using var market = Open();
        Market.Hang(Market.Frame(2), "brush");
        var admirer = Send(0, Buyer.Mood.Positive, 2, price: 999);
        // The price counts only with the Buy mood: the 999 passed along with Positive is dropped
        // and the buyer carries 0.
        Assert.Equal(0, admirer.money);

        var notice = market.WaitForNotice(admirer);
        Assert.Equal(Market.Screen.notificationDefaultColor, notice.image!.color);
        Assert.False(notice.icon!.activeSelf);
        Assert.True(notice.pictureImageParent!.gameObject.activeSelf);

        market.Press(notice.button!);

        Assert.Equal(OfferDialog.PraiseDialogHeight, Market.Screen.dialogRect!.sizeDelta.Y);
        Assert.False(Market.Screen.dialogButtons!.activeSelf);
    }

    [Fact]
    public void An_offer_left_alone_closes_after_ten_seconds_of_game_time_and_its_buyer_leaves()
    {
        using var market = Open();
        Market.Hang(Market.Frame(1), "brush");
        var buyer = Send(0, Buyer.Mood.Buy, 1);
        var notice = market.WaitForNotice(buyer);
        var posted = notice.t;

        // A paused game holds the count-down.
        Time.timeScale = 0;
        market.Game.Advance(5);
        Assert.Equal(posted, notice.t);
        Time.timeScale = 1;

        market.Game.Advance(9.5f);
        Assert.Contains(notice, Market.Screen.notifications);
        // The bar shows the share of the ten seconds still left: after 9.5 seconds that is about
        // 0.5 / 10 = 0.05, inside the accepted band. One more second takes the notice past its
        // end.
        Assert.InRange(notice.progressBar!.value, 0.01f, 0.1f);
        market.Game.Advance(1);

        Assert.DoesNotContain(notice, Market.Screen.notifications);
        // A closed notice has its count-down set to -1, so t tells the time left only while the
        // notice is open.
        Assert.Equal(-1, notice.t);
        Assert.Equal(0, buyer.money);
        Assert.True(market.Game.Host.StepUntil(() => !buyer.gameObject.activeSelf, 3000), "the buyer never left");
        Assert.Equal(0, Market.Painter.Money);
    }

    [Fact]
    public void An_offer_being_read_holds_its_count_down_and_runs_on_once_the_dialog_closes()
    {
        using var market = Open();
        Market.Hang(Market.Frame(1), "brush");
        var buyer = Send(0, Buyer.Mood.Buy, 1);
        var notice = market.WaitForNotice(buyer);
        market.Game.Advance(3);
        market.Press(notice.button!);
        var held = notice.t;

        // Thirty seconds is three times the whole count-down, so the notice could not survive this
        // unless reading it stopped the clock.
        market.Game.Advance(30);
        Assert.Equal(held, notice.t);
        Assert.Contains(notice, Market.Screen.notifications);
        market.Game.Press("Offer Dialog", "Button_Accept");
        Assert.Equal(240, Market.Painter.Money);

        // Another offer, read and then closed: its notice runs out in the time it had left.
        Market.Hang(Market.Frame(2), "brush");
        var next = Send(1, Buyer.Mood.Buy, 2);
        var other = market.WaitForNotice(next);
        market.Press(other.button!);
        market.Game.Advance(20);
        market.Game.Press("Offer Dialog", "Button_Close");
        Assert.False(Market.Screen.dialogFade!.active);
        // Here t is the time left when the dialog closed. Advancing to 0.2 seconds before the end
        // must keep the notice, and 0.5 more goes 0.3 past it.
        market.Game.Advance(other.t - 0.2f);
        Assert.Contains(other, Market.Screen.notifications);
        market.Game.Advance(0.5f);
        Assert.DoesNotContain(other, Market.Screen.notifications);
    }

    [Fact]
    public void A_frame_emptied_while_the_buyer_walks_sends_the_buyer_away_without_a_notice()
    {
        using var market = Open();
        Market.Hang(Market.Frame(4), "brush");
        var buyer = Send(0, Buyer.Mood.Buy, 4);
        // Ten steps set the buyer walking but do not bring it to the picture, so the frame is
        // emptied before any notice can be posted.
        market.Game.Step(10);
        Market.Frame(4).ClearPicture();

        Assert.True(market.Game.Host.StepUntil(() => !buyer.gameObject.activeSelf, 4000), "the buyer never left");
        Assert.Empty(Market.Screen.notifications);
    }

    [Fact]
    public void Under_a_picture_goal_the_sale_is_counted_before_the_money_comes_in()
    {
        using var market = Open();
        Market.Goal.task = TasksController.TaskLevel.Pictures;
        Market.Goal.countTarget = 1;
        // The -1 tells a win screen that never opened apart from one that opened while the cash
        // was still 0. With a target of one picture, the first sale wins the level and runs the
        // listener.
        var cashWhenWon = -1;
        LevelUI.Instance!.winScreen!.onOpenEvents.AddListener(() => cashWhenWon = Market.Painter.Money);
        Market.Hang(Market.Frame(0), "brush");
        var buyer = Send(0, Buyer.Mood.Buy, 0, 230);
        market.Press(market.WaitForNotice(buyer).button!);

        market.Game.Press("Offer Dialog", "Button_Accept");

        Assert.Equal(0, cashWhenWon);
        Assert.Equal(230, Market.Painter.Money);
        Assert.Equal(1, Market.Goal.countCurrent);
        Assert.True(LevelUI.Instance.winScreen.active);
    }

    [Fact]
    public void Opening_another_notice_replaces_the_offer_and_a_closing_notice_closes_only_its_own_dialog()
    {
        using var market = Open();
        Market.Hang(Market.Frame(0), "brush");
        Market.Hang(Market.Frame(1), "brush");
        var first = Send(0, Buyer.Mood.Buy, 0);
        var second = Send(1, Buyer.Mood.Positive, 1);
        var a = market.WaitForNotice(first);
        var b = market.WaitForNotice(second);

        market.Press(a.button!);
        // The open dialog covers the column, so the other notice's tap comes as its action.
        b.onClickAction!();
        Assert.Same(second, Market.Screen.currentBuyer);

        // The dialog now belongs to the second buyer, so closing the first buyer's notice must not
        // touch it; only closing b clears the dialog and the current buyer.
        a.Close();
        Assert.True(Market.Screen.dialogFade!.active);
        b.Close();
        Assert.False(Market.Screen.dialogFade.active);
        Assert.Null(Market.Screen.currentBuyer);
    }
}
