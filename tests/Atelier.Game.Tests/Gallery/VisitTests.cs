/*
 * Checks how the gallery decides a visit: whether an ordinary buyer or the critic comes, in which
 * mood, with what offer, by which door and when. A test builds a Market, sets prices, goal,
 * fashion and cash through its static members, hangs pictures, then asks for a visit with
 * NextVisit and reads the buyer's mood and money. The Market has to exist before those settings
 * are touched, and they have to be in place before the visit, because the verdict is already on
 * the buyer that NextVisit returns. The last two tests start the regular visits instead and let
 * game time run. Many cases turn on one number, the target less the top price.
 */
using Atelier.Game.Gallery;
using Atelier.Game.Services;

namespace Atelier.Game.Tests.Gallery;

public sealed class VisitTests
{
    /// <summary>A market with a money target of 1000 and a top price of 300, and no fashion to judge by.</summary>
    static Market CriticMarket()
    {
        // With these numbers the critic's rules begin at 1000 - 300 = 700, the figure the cash
        // amounts in the tests below are chosen around.
        var market = new Market();
        Market.Buyers.target = 1000;
        Market.Buyers.priceMin = 100;
        Market.Buyers.priceMax = 300;
        Market.Trends.isActive = false;
        // One picture has to hang, because a gallery with nothing on sale gives every visit a
        // dislike instead of an offer or praise.
        Market.Hang(Market.Frame(1), "brush");
        return market;
    }

    [Fact]
    public void With_the_cash_one_top_price_short_of_the_target_the_critic_comes_to_buy_at_the_top_price()
    {
        using var market = CriticMarket();
        // Exactly 1000 - 300, so this also pins that the boundary itself counts: one sale at the
        // top price would reach the target.
        Market.Painter.Money = 700;

        var buyer = market.NextVisit();

        Assert.Same(Market.Buyers.critic, buyer);
        Assert.Equal(Buyer.Mood.Buy, buyer!.mood);
        Assert.Equal(300, buyer.money);
        // The critic is kept apart from the ordinary buyers, so this shows that the visit did not
        // send one of them out as well.
        Assert.DoesNotContain(Market.Buyers.buyers, b => b.gameObject.activeSelf);
        // The first time the critic comes, a hint says who this is and what the critic buys.
        var toast = Atelier.Game.Services.NotificationsService.Instance!;
        market.Game.Step(2);
        Assert.Equal(GalleryHints.CriticFallback, toast.notificationText!.text);
        // The critic posts the notice of its own kind, which says who came.
        var notice = market.WaitForNotice(buyer);
        Assert.Equal(Market.Screen.notificationCriticColor, notice.image!.color);
        Assert.Equal("The critic", notice.caption!.text);

        // The next time, no hint: the player knows the critic.
        notice.Close();
        // The toast is closed before the second visit, so that a toast seen afterwards can only
        // come from that visit. The old text may stay in the label, which is why the checks below
        // look at the alpha and the queue.
        toast.CloseNotification();
        // The critic has to be gone first, since it makes one visit at a time and the next call
        // would otherwise pick an ordinary buyer.
        Assert.True(market.Game.Host.StepUntil(() => !buyer.gameObject.activeSelf, 3000), "the critic never left");
        Assert.Same(Market.Buyers.critic, market.NextVisit());
        market.Game.Step(2);
        Assert.True(toast.notificationCanvasGroup!.alpha < 0.01f, $"the toast shows \"{toast.notificationText.text}\" again");
        Assert.Empty(toast.notifications);
    }

    [Fact]
    public void Counting_an_open_offer_ordinary_buyers_only_praise_and_the_critic_stays_away()
    {
        using var market = CriticMarket();
        Market.Painter.Money = 600;
        var first = Market.Buyers.buyers[0];
        // The offer is placed by hand on the first buyer, so that its size is known and not drawn
        // between the price bounds.
        first.SetVisit(150, Buyer.Mood.Buy, Market.Buyers.leftPoint!.position, Market.Frame(1).transform);
        Assert.Equal(150, Market.Buyers.potensialProfit);
        // Cash and offer together make 600 + 150 = 750, past 700, so ordinary offers stop. The
        // cash alone is still under 700, so the critic does not come yet.
        Assert.True(Market.Buyers.criticTarget);

        for (var i = 0; i < 3; i++)
        {
            var buyer = market.NextVisit();
            Assert.NotNull(buyer);
            Assert.NotSame(Market.Buyers.critic, buyer);
            Assert.Equal(Buyer.Mood.Positive, buyer.mood);
            Assert.Equal(0, buyer.money);
        }
    }

    // The cash and the open offers against one top price short of the target (700): at it and above,
    // ordinary buyers only praise; one short, they may make offers again.
    [Theory]
    [InlineData(549, false)]
    [InlineData(550, true)]
    [InlineData(551, true)]
    public void Ordinary_buyers_stop_offering_once_the_cash_and_the_open_offers_reach_one_top_price_short_of_the_target(int cash, bool onlyPraise)
    {
        using var market = CriticMarket();
        Market.Painter.Money = cash;
        var first = Market.Buyers.buyers[0];
        first.SetVisit(150, Buyer.Mood.Buy, Market.Buyers.leftPoint!.position, Market.Frame(1).transform);

        // Read before any further visit, because a new offer would move the sum: 549 + 150 = 699
        // is one short, and another offer of at least 100 takes it past 700.
        Assert.Equal(onlyPraise, Market.Buyers.criticTarget);
        // The first buyer is already out, so one visit fewer than there are buyers is asked for;
        // one more could find nobody free and return null. ToList makes the visits happen here,
        // once.
        var moods = Enumerable.Range(0, Market.Buyers.buyers.Count - 1).Select(_ => market.NextVisit()!.mood).ToList();
        if (onlyPraise) Assert.All(moods, m => Assert.Equal(Buyer.Mood.Positive, m));
        else Assert.Contains(Buyer.Mood.Buy, moods);
    }

    // A buyer who crossed a gallery with nothing on sale leaves by the far door with its offer
    // unmade: gone, it is no open offer.
    [Fact]
    public void A_buyer_who_crossed_an_empty_gallery_and_left_holds_no_open_offer()
    {
        using var market = new Market();
        Market.Buyers.target = 1000;
        Market.Buyers.priceMax = 300;
        var buyer = Market.Buyers.buyers[0];
        // The goal of the walk is the far door itself and not a frame, which makes this a crossing
        // that never stops at a picture.
        buyer.SetVisit(150, Buyer.Mood.Buy, Market.Buyers.leftPoint!.position, Market.Buyers.rightPoint!);
        Assert.True(market.Game.Host.StepUntil(() => !buyer.gameObject.activeSelf, 3000), "the buyer never left");
        // The amount stays on the buyer after it has left, so the zero below comes from the buyer
        // being gone and not from a cleared offer.
        Assert.Equal(150, buyer.money);

        Market.Painter.Money = 549;

        Assert.Equal(0, Market.Buyers.potensialProfit);
        Assert.False(Market.Buyers.criticTarget);
    }

    [Theory]
    [InlineData(TasksController.TaskLevel.Pictures, true)]
    [InlineData(TasksController.TaskLevel.Infinite, false)]
    public void With_one_picture_left_to_sell_the_critic_comes_but_never_to_an_endless_gallery(TasksController.TaskLevel task, bool criticComes)
    {
        using var market = CriticMarket();
        Market.Goal.task = task;
        Market.Goal.countTarget = 5;
        Market.Goal.countCurrent = 4;
        // Far above the 700 limit in both rows, so the Infinite row also shows that cash does not
        // bring the critic to an endless gallery.
        Market.Painter.Money = 5000;

        var buyer = market.NextVisit();

        // Needed before the comparison: a missing buyer would also differ from the critic and let
        // the Infinite row pass with no visit at all.
        Assert.NotNull(buyer);
        Assert.Equal(criticComes, buyer == Market.Buyers.critic);
    }

    [Fact]
    public void The_critic_is_out_on_one_visit_at_a_time()
    {
        using var market = CriticMarket();
        Market.Painter.Money = 800;
        Assert.Same(Market.Buyers.critic, market.NextVisit());

        // The critic is still out and 800 is past the limit, so an ordinary buyer takes this visit
        // and may only praise.
        var next = market.NextVisit();

        Assert.NotSame(Market.Buyers.critic, next);
        Assert.Equal(Buyer.Mood.Positive, next!.mood);
    }

    /// <summary>In trend, out of trend, the picture's tools, and whether the buyer dislikes it.</summary>
    public static TheoryData<string[], string[], string[], bool> Verdicts => new()
    {
        { ["brush"], ["spray"], ["brush"], false },
        { ["brush"], ["spray"], ["brush", "spray"], true },
        { ["brush"], ["spray"], ["pencil"], true },
        { ["brush", "pencil"], ["spray"], ["pencil", "marker"], false },
        { [], ["spray"], ["pencil"], false },
        { [], ["spray"], ["spray", "pencil"], true },
        { [], [], ["fan"], false },
    };

    /// <summary>
    /// One out-of-trend tool is enough for a dislike, even beside an in-trend one (brush and
    /// spray). Otherwise one in-trend tool is enough to please: pencil and marker pass when brush
    /// and pencil are in. An empty in-trend list asks for nothing, so a lone pencil passes there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Verdicts))]
    public void The_trend_verdict_dislikes_any_out_of_trend_tool_and_a_picture_without_the_in_trend_ones(
        string[] inTrend, string[] notInTrend, string[] picture, bool disliked)
    {
        using var market = new Market();
        // Every visit that is not judged against the fashion makes an offer.
        Market.Buyers.buyProbability = 0.5f;
        Market.Fashion(inTrend, notInTrend);
        Market.Hang(Market.Frame(0), picture);

        var buyer = market.NextVisit();

        Assert.Equal(disliked ? Buyer.Mood.Negative : Buyer.Mood.Buy, buyer!.mood);
        // A buyer who makes no offer carries no money, so zero has to go with the dislike and a
        // positive amount with the offer.
        Assert.Equal(disliked, buyer.money == 0);
        // The frame and the buyer's notice say what the market decided.
        var tag = Market.Frame(0).button!.GetComponent<FrameButton>()!.outOfFashion!;
        Assert.Equal(disliked, tag.activeSelf);
        Assert.Equal(disliked ? "Out of fashion" : "A visitor's view", market.WaitForNotice(buyer).caption!.text);
    }

    [Fact]
    public void With_trends_off_any_picture_is_left_to_chance()
    {
        using var market = new Market();
        Market.Buyers.buyProbability = 0.5f;
        Market.Fashion(["brush"], ["spray"]);
        Market.Trends.isActive = false;
        // Spray is on the out-of-trend list, so with trends on this picture would be disliked; an
        // offer shows that the lists are not consulted.
        Market.Hang(Market.Frame(0), "spray");

        Assert.Equal(Buyer.Mood.Buy, market.NextVisit()!.mood);
    }

    [Fact]
    public void With_nothing_on_sale_a_buyer_walks_from_door_to_door_disliking_the_empty_walls()
    {
        using var market = new Market();
        Market.Buyers.buyProbability = 0.5f;
        Market.Fashion(["brush"], []);

        var buyer = market.NextVisit()!;

        Assert.Equal(Buyer.Mood.Negative, buyer.mood);
        Assert.True(market.Game.Host.StepUntil(() => !buyer.gameObject.activeSelf, 3000), "the buyer never left");
        Assert.Empty(Market.Screen.notifications);
        // The entry door is not fixed, so either door is accepted as the exit. The position can
        // still be read after the buyer is switched off.
        Assert.True(Vector3Distance(buyer, Market.Buyers.leftPoint!) < 0.5f || Vector3Distance(buyer, Market.Buyers.rightPoint!) < 0.5f);
    }

    static float Vector3Distance(Buyer b, Engine.Transform t) => System.Numerics.Vector3.Distance(b.transform.position, t.position);

    [Fact]
    public void With_nothing_on_sale_a_buyer_heads_for_the_door_it_did_not_come_in_by()
    {
        using var market = new Market();
        var (left, right) = (Market.Buyers.leftPoint!, Market.Buyers.rightPoint!);
        var entries = new HashSet<Engine.Transform>();
        for (var i = 0; i < 6; i++)
        {
            var buyer = market.NextVisit()!;
            // The buyer has only just come in, so the nearer door is the one it used.
            var entry = Vector3Distance(buyer, left) < Vector3Distance(buyer, right) ? left : right;
            var exit = entry == left ? right : left;
            entries.Add(entry);
            Assert.True(System.Numerics.Vector3.Distance(buyer.place, exit.position) < System.Numerics.Vector3.Distance(buyer.place, entry.position),
                $"a buyer in by {entry.name} heads for {buyer.place}");
            // Switching the buyer off frees it and clears the doorway for the next round.
            buyer.gameObject.SetActive(false);
        }
        // Both doors must have been used within the six visits, or the check above would have
        // covered one direction only.
        Assert.Equal(2, entries.Count);
    }

    // A buyer who makes no offer dislikes the picture with a chance of one in negativeProbability
    // (a draw up to 1.01 against its inverse), and likes it otherwise.
    [Theory]
    [InlineData(1 / 1.01f, Buyer.Mood.Negative)]
    [InlineData(1e6f, Buyer.Mood.Positive)]
    public void A_buyer_who_makes_no_offer_dislikes_or_likes_by_the_chance_of_dislike(float negativeProbability, Buyer.Mood mood)
    {
        using var market = new Market();
        Market.Trends.isActive = false;
        Market.Hang(Market.Frame(0), "brush");
        // So large a value makes the chance of an offer about one in a million, which leaves only
        // the choice between dislike and praise.
        Market.Buyers.buyProbability = 1e6f;
        // The inverse of 1/1.01 is 1.01, the top of the draw, so every draw is a dislike; the
        // inverse of 1e6 is 0.000001, so practically none is.
        Market.Buyers.negativeProbability = negativeProbability;

        var moods = Enumerable.Range(0, Market.Buyers.buyers.Count).Select(_ => market.NextVisit()!.mood).ToList();

        Assert.All(moods, m => Assert.Equal(mood, m));
    }

    [Fact]
    public void Equal_price_bounds_give_every_ordinary_offer_that_price_and_no_free_buyer_skips_the_visit()
    {
        using var market = new Market();
        Market.Trends.isActive = false;
        Market.Buyers.buyProbability = 0.5f;
        Market.Buyers.priceMin = Market.Buyers.priceMax = 175;
        // Far from the target, so that the open offers never bring the critic's rules in.
        Market.Buyers.target = 100000;
        Market.Hang(Market.Frame(2), "brush");

        for (var i = 0; i < Market.Buyers.buyers.Count; i++) Assert.Equal(175, market.NextVisit()!.money);
        Assert.All(Market.Buyers.buyers, b => Assert.True(b.gameObject.activeSelf));

        // Every buyer is out and none is free, so the visit is dropped and not given to someone
        // already walking.
        Assert.Null(market.NextVisit());
    }

    [Fact]
    public void The_quicker_second_visit_comes_even_when_the_visits_are_held_meanwhile()
    {
        using var market = new Market();
        Market.Trends.isActive = false;
        Market.Hang(Market.Frame(0), "brush");
        // Equal bounds fix the interval at 4 seconds, so the regular visits fall at 4, 8 and 12
        // and a quick second one at about 6.
        Market.Buyers.intervalMin = Market.Buyers.intervalMax = 4;
        Market.Buyers.additionalProbability = 1;
        Market.Buyers.timeflow = true;
        Market.Buyers.StartBuyersVisits();
        int Out() => Market.Buyers.buyers.Count(b => b.gameObject.activeSelf);

        market.Game.Advance(4.05f);
        Assert.Equal(1, Out());
        // Stopped between the first visit and its second, at about 4.05 seconds: the second is
        // already on its way and must still come, while the regular ones must not.
        Market.Buyers.TimeFlowStop();
        // Half an interval later.
        market.Game.Advance(2.0f);
        Assert.Equal(2, Out());
        // No regular visit comes while they are held.
        market.Game.Advance(8);
        Assert.Equal(2, Out());
    }

    [Fact]
    public void Without_a_second_chance_a_visit_never_doubles()
    {
        using var market = new Market();
        Market.Trends.isActive = false;
        Market.Hang(Market.Frame(0), "brush");
        Market.Buyers.intervalMin = Market.Buyers.intervalMax = 4;
        Market.Buyers.timeflow = true;
        Market.Buyers.StartBuyersVisits();

        market.Game.Advance(4.05f);
        Assert.Equal(1, Market.Buyers.buyers.Count(b => b.gameObject.activeSelf));
        // This ends at 7.95 seconds, past 6, where a quick second visit would have come, and just
        // short of the next regular one at 8.
        market.Game.Advance(3.9f);
        Assert.Equal(1, Market.Buyers.buyers.Count(b => b.gameObject.activeSelf));
    }
}
