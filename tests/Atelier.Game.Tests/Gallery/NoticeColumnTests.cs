/*
 * Checks the pile of notices that visitors and bills put on the gallery screen: where they lie,
 * how they hold still under the pointer, when an offer's time runs, and how a long reason is cut.
 * Send starts a visit, Market.WaitForNotice steps the game until that visitor's notice is posted,
 * and the test then reads places, timers or texts. Visitors need time to walk, so earlier notices
 * can run out meanwhile unless Staying holds them. Heights grow upwards: a notice on top of the
 * pile has the larger y.
 */
using Atelier.Game.Widgets;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Shell;
using static Atelier.Game.Tests.Scenes.ScreenLayout;

namespace Atelier.Game.Tests.Gallery;

public sealed class NoticeColumnTests
{
    /// <summary>
    /// Turns the trends off before any visitor is sent, which the tests here count on. The caller
    /// disposes the market.
    /// </summary>
    static Market Open(int width = 1920, int height = 1080)
    {
        var market = new Market(width: width, height: height);
        Market.Trends.isActive = false;
        return market;
    }

    /// <summary>Sends a buyer of the pool (or the critic, -1) with the given mood to a frame holding a picture.</summary>
    static Buyer Send(int buyer, Buyer.Mood mood, int frame)
    {
        var b = buyer < 0 ? Market.Buyers.critic! : Market.Buyers.buyers[buyer];
        // A picture already hanging is kept, so a test may hang its own before sending someone to
        // it.
        if (!Market.Frame(frame).HaveTexture()) Market.Hang(Market.Frame(frame), "brush");
        b.SetVisit(200, mood, Market.Buyers.leftPoint!.position, Market.Frame(frame).transform);
        return b;
    }

    /// <summary>
    /// Gives the rectangle in the same coordinates as the window and the pointer, so it can be
    /// compared with ScreenRect or clicked.
    /// </summary>
    static Rect Place(Notification notice) => ((RectTransform)notice.transform).GetWorldRect();

    static Vector2 Middle(Notification notice) => Place(notice).center;

    /// <summary>The notice of a buyer who has come, kept from running out (as the guide keeps its notices) while others come.</summary>
    static Notification Staying(Market market, Buyer buyer)
    {
        var notice = market.WaitForNotice(buyer);
        notice.t = Notification.NoTimeOut;
        return notice;
    }

    /// <summary>
    /// The fullest pile the test can make, four buyers of the pool, the critic and the bills, tried
    /// in a narrow, a small and a very wide window.
    /// </summary>
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(3440, 1440)]
    public void With_every_visitor_at_a_picture_and_a_week_of_bills_unread_every_notice_stays_in_the_window_below_the_trends(int width, int height)
    {
        using var market = Open(width, height);
        Market.Painter.Money = 5000;
        var buyers = new[]
        {
            Send(0, Buyer.Mood.Buy, 0), Send(1, Buyer.Mood.Positive, 1), Send(2, Buyer.Mood.Buy, 2), Send(3, Buyer.Mood.Negative, 3), Send(-1, Buyer.Mood.Buy, 4),
        };
        // Seven rents in a row share one notice, which is why the count below is 6: five visitors
        // and one for the bills.
        for (var day = 0; day < 7; day++) SpentsController.Instance!.CallRent();
        foreach (var buyer in buyers) market.WaitForNotice(buyer);
        market.Game.Step(3);
        // Brings the layout up to date, since the rectangles read next would otherwise be those of
        // an earlier pass.
        Canvas.ForceUpdateCanvases();

        var trends = WorldRect(Market.Screen.trendsWindow!.transform);
        // Faults are gathered and not asserted one by one, so a failure lists each misplaced
        // notice of that window size together.
        var faults = new List<string>();
        foreach (var notice in Market.Screen.notifications)
        {
            var what = notice.buyer ? notice.buyer.name : "the bills";
            var place = Place(notice);
            if (!Shown(notice.gameObject)) faults.Add($"{what}'s notice is not shown");
            // The lower left corner must lie inside the window, while the upper right one may pass
            // its edges by half a unit, to allow for rounding.
            if (!ScreenRect.Contains(new Vector2(place.xMin, place.yMin)) || place.xMax > ScreenRect.xMax + 0.5f || place.yMax > ScreenRect.yMax + 0.5f)
                faults.Add($"{what}'s notice {place} leaves the window {ScreenRect}");
            // A notice is at fault only if it is both too high and too far right. With the trends
            // window starting at x 900 and y 700, a notice reaching past x 900 may end at y 699.4
            // but not at 699.6.
            if (place.yMax > trends.yMin - 0.5f && place.xMax > trends.xMin) faults.Add($"{what}'s notice {place} runs into the trends window {trends}");
        }
        Assert.Equal(6, Market.Screen.notifications.Count);
        Assert.True(faults.Count == 0, $"{width}×{height}:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Notices_under_the_pointer_keep_their_places_as_others_come_and_go_so_a_click_opens_the_one_aimed_at()
    {
        using var market = Open();
        var host = market.Game.Host;
        var first = Staying(market, Send(0, Buyer.Mood.Buy, 0));
        var second = Staying(market, Send(1, Buyer.Mood.Positive, 1));
        // Taken before the third visitor comes; the first place is used again at the end, as the
        // foot the pile settles onto.
        var (firstPlace, secondPlace) = (Place(first), Place(second));

        // A newcomer goes on top of the pile: the notices shown stay where they are.
        var third = Staying(market, Send(2, Buyer.Mood.Buy, 2));
        Assert.Equal((firstPlace, secondPlace), (Place(first), Place(second)));
        Assert.True(Place(third).yMin > secondPlace.yMax);
        var thirdPlace = Place(third);

        // The player aims at the top notice; the one at the foot goes and another comes meanwhile.
        host.Input.Queue(Middle(third), false);
        // The queued pointer position takes effect in this frame. It must be over the pile before
        // the first notice closes, or the others would be free to drop.
        market.Game.Step();
        first.Close();
        market.Game.Step();
        // The closed notice leaves a gap at the foot, and the two above it do not move down into
        // it while the pointer rests on the pile.
        Assert.Equal((secondPlace, thirdPlace), (Place(second), Place(third)));
        var fourth = Staying(market, Send(3, Buyer.Mood.Buy, 3));
        Assert.Equal((secondPlace, thirdPlace), (Place(second), Place(third)));

        // Clicks the place remembered from before the changes, not the notice's present one, as a
        // player would who had already taken aim.
        host.Click(thirdPlace.center);
        Assert.Same(third.buyer, Market.Screen.currentBuyer);
        market.Game.Press("Offer Dialog", "Button_Close");

        // With the pointer gone, the pile settles onto its foot.
        host.Input.Queue(new Vector2(200, 200), false);
        market.Game.Step(2);
        // The second notice has dropped into the place the first one had, and no gap is left in
        // the column.
        Assert.Equal(firstPlace, Place(second));
        Assert.Empty(Market.Screen.Notices.noticeColumn!.gaps);
        Assert.True(Place(fourth).yMin > Place(third).yMax);
    }

    /// <summary>The windows of the gallery that hide the notices, each opened as the player opens it.</summary>
    public static TheoryData<string> Windows() => new() { "placement", "replace", "drawing", "bills", "pause", "question", "another notice" };

    /// <summary>
    /// Opens one window by its name in Windows(); the notice passed in serves just the last case. A
    /// name without a case opens nothing and is caught by the check at the end.
    /// </summary>
    static void OpenWindow(Market market, string window, Notification other)
    {
        var screen = Market.Screen;
        switch (window)
        {
            case "placement":
                // Opens the window by a direct call, without the painter's walk that a tap on the
                // frame would start.
                screen.SetPictureConfirmWindow(Atelier.Engine.Localization.LocalizationManager.GetLocalizedString(PlacementWindow.SetKey), Market.Frame(5));
                break;
            case "replace":
                screen.SetPictureConfirmWindow(Atelier.Engine.Localization.LocalizationManager.GetLocalizedString(PlacementWindow.ReplaceKey), Market.Frame(0));
                break;
            case "drawing":
                screen.EditMainPicture();
                break;
            case "bills":
                // The bills window is reached through its notice, so a rent is called first and
                // given two frames to post it.
                SpentsController.Instance!.CallRent();
                market.Game.Step(2);
                market.Press(screen.notifications.Single(n => n.bills).button!);
                break;
            case "pause":
                market.Game.Press("Button_Pause");
                break;
            case "question":
                // The frame has to be chosen first: CallRemovePicture takes no argument and asks
                // about the picture being edited.
                screen.EditPicture(Market.Frame(1));
                screen.CallRemovePicture();
                break;
            case "another notice":
                market.Press(other.button!);
                break;
        }
        market.Game.Step(2);
        Assert.True(EscapePanel.Topmost() is not null, $"the {window} window did not open");
    }

    /// <summary>
    /// An offer's time stands still while a window covers it and goes on from the same value
    /// afterwards, whereas a view keeps running out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void An_offer_waits_while_a_window_of_the_gallery_hides_it_and_runs_on_once_it_closes(string window)
    {
        using var market = Open();
        Market.Painter.Money = 500;
        var (buyer, admirer) = (Send(0, Buyer.Mood.Buy, 1), Send(2, Buyer.Mood.Positive, 2));
        var offer = market.WaitForNotice(buyer);
        var view = market.WaitForNotice(admirer);
        market.Game.Advance(1);

        OpenWindow(market, window, view);
        // Read after the window has opened, because the offer was still counting down until then.
        var left = offer.t;
        market.Game.Advance(20);
        Assert.Equal(left, offer.t);
        Assert.Contains(offer, Market.Screen.notifications);
        // A view is only an opinion: it runs out whatever else is open (the pause holds all the game).
        Assert.Equal(window is "pause" or "another notice", Market.Screen.notifications.Contains(view));

        // Time is set running again by hand, then the windows are closed from the top down, as one
        // may lie over another. The loop ends only because each onEscape takes its own panel away.
        Time.timeScale = 1;
        while (EscapePanel.Topmost() is { } top) top.onEscape!();
        market.Game.Step();
        Assert.True(EscapePanel.Topmost() is null, $"the {window} window did not close");
        // Stops 0.3 seconds short of the time left, then goes 0.3 past it: with 12 seconds left
        // the offer is still there at 11.7 and gone at 12.3.
        market.Game.Advance(left - 0.3f);
        Assert.Contains(offer, Market.Screen.notifications);
        market.Game.Advance(0.6f);
        Assert.DoesNotContain(offer, Market.Screen.notifications);
    }

    /// <summary>A disliked picture's reason in its notice: whole on one or two lines, or cut after a whole word with an ellipsis.</summary>
    [Theory]
    [InlineData("Marker? That is so last season.", true)]
    [InlineData("Where is the brush or pencil? It is all the fashion.", true)]
    [InlineData("Where is the brush, the pencil, the marker or the fan brush? They are all the fashion this season in every gallery of the city.", false)]
    public void A_reason_in_a_notice_wraps_or_ends_with_an_ellipsis_after_a_whole_word(string reason, bool whole)
    {
        using var market = Open();
        var buyer = Send(0, Buyer.Mood.Negative, 0);
        // Set after the visit is arranged and before the notice is posted, so that the notice is
        // made with this text.
        buyer.reason = reason;
        var hint = market.WaitForNotice(buyer).hint!;
        Canvas.ForceUpdateCanvases();

        Assert.True(Atelier.Game.Widgets.TextFit.Fits(hint), $"\"{hint.text}\" leaves its box");
        if (whole)
        {
            Assert.Equal(reason, hint.text);
            return;
        }
        Assert.EndsWith("…", hint.text);
        // Drops the ellipsis, which is a single character, to leave the part of the reason that
        // was kept.
        var kept = hint.text[..^1];
        Assert.StartsWith(kept, reason);
        // Looks at the character that follows the kept part in the full reason. "Where is the
        // brush" is followed by a comma and passes; "Where is the bru" is followed by "s" and
        // fails.
        Assert.True(reason[kept.Length] is ' ' or ',' or '?' or '.', $"\"{hint.text}\" is cut in the middle of a word");
    }
}
