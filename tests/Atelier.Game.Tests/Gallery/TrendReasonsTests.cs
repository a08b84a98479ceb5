/*
 * Checks the sentence a buyer gives for its verdict on a picture, which depends on the tools in
 * fashion, the tools out of it and the tools in the picture. A test builds a Market, fixes the
 * fashion, hangs a picture, and then either lets NextVisit bring a buyer or puts the frame through
 * TrendReasons.Judge and Explain itself. Later tests follow that sentence to the notice, the
 * thought over the buyer, the offer dialog and the trends window. The settings come before the
 * visit or the judgement, because both work from the fashion in force at that moment.
 */
using Atelier.Engine.Localization;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Gallery;

/// <summary>
/// The Market members and the current language used here are static, so each test builds its own
/// Market first and only then changes them.
/// </summary>
public sealed class TrendReasonsTests
{
    /// <summary>The rows of the verdict table, each with what the buyer then says.</summary>
    public static TheoryData<string[], string[], string[], bool, string> Reasons => new()
    {
        { ["brush"], ["spray"], ["brush"], false, "The brush is right in fashion!" },
        { ["brush"], ["spray"], ["brush", "spray"], true, "Spray can? That is so last season." },
        { ["brush"], ["spray"], ["pencil"], true, "Where is the brush? It is all the fashion now." },
        { ["brush", "pencil"], ["spray"], ["pencil", "marker"], false, "The pencil is right in fashion!" },
        { [], ["spray"], ["pencil"], false, "Nothing here is out of fashion." },
        { [], ["spray"], ["spray", "pencil"], true, "Spray can? That is so last season." },
        { [], [], ["fan"], false, "Nothing here is out of fashion." },
        { ["brush", "pencil"], ["spray", "fan"], ["marker"], true, "Where is the brush or pencil? It is all the fashion now." },
        { ["brush"], ["spray", "fan"], ["brush", "spray", "fan"], true, "Spray can and fan brush? That is so last season." },
        { [], ["spray", "fan", "marker"], ["marker", "spray", "fan"], true, "Spray can, fan brush and marker? That is so last season." },
        // More tools in fashion than out of it used: one out-of-fashion tool is enough to displease.
        { ["brush", "pencil"], ["spray"], ["brush", "pencil", "spray"], true, "Spray can? That is so last season." },
    };

    /// <summary>
    /// The two rows cover the two joining words. Three out-of-fashion tools, all used, give commas
    /// and a final "und"; two fashionable tools, both missing, give "oder".
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { "spray", "fan", "marker" }, "de", "Sprühdose, Fächerpinsel und Marker? Das ist so letzte Saison.")]
    [InlineData(new[] { "brush", "pencil" }, new string[0], "de", "Wo ist Pinsel oder Bleistift? Das ist gerade in Mode.")]
    public void A_buyer_joins_the_tools_it_names_in_the_player_s_language(string[] inTrend, string[] notInTrend, string language, string reason)
    {
        using var market = new Market();
        LocalizationManager.CurrentLanguage = language;
        Market.Buyers.buyProbability = 0.5f;
        Market.Fashion(inTrend, notInTrend);
        // With no out-of-fashion tools to hang, the picture gets a marker, which is in neither
        // list, so the verdict can only be that the fashionable tools are missing.
        Market.Hang(Market.Frame(0), notInTrend.Length > 0 ? notInTrend : ["marker"]);

        var reasonSaid = market.NextVisit()!.reason;
        // The sentence is already held in a local, and English comes back before the comparison,
        // so a mismatch does not leave German set for later tests.
        LocalizationManager.CurrentLanguage = "en";

        Assert.Equal(reason, reasonSaid);
    }

    /// <summary>
    /// One fashionable tool is enough to please and only the ones used are named, but a single
    /// out-of-fashion tool outweighs them. Missing tools are named only when the picture has none
    /// of those in fashion. Names follow the order of the fashion, not of the picture: marker,
    /// spray, fan in the picture is read out as spray can, fan brush and marker.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reasons))]
    public void Each_verdict_comes_with_the_reason_that_decided_it(string[] inTrend, string[] notInTrend, string[] picture, bool disliked, string reason)
    {
        using var market = new Market();
        LocalizationManager.CurrentLanguage = "en";
        // Every visit that is not judged against the fashion makes an offer.
        Market.Buyers.buyProbability = 0.5f;
        Market.Fashion(inTrend, notInTrend);
        Market.Hang(Market.Frame(0), picture);

        var buyer = market.NextVisit()!;

        // Mood and sentence are checked separately, since a fitting sentence could still come with
        // the wrong mood.
        Assert.Equal(disliked ? Buyer.Mood.Negative : Buyer.Mood.Buy, buyer.mood);
        Assert.Equal(reason, buyer.reason);
    }

    [Fact]
    public void A_disliked_picture_says_why_on_its_notice_over_the_buyer_and_in_the_dialog()
    {
        using var market = new Market();
        LocalizationManager.CurrentLanguage = "en";
        Market.Buyers.buyProbability = 0.5f;
        Market.Fashion(["brush"], ["spray"]);
        Market.Hang(Market.Frame(0), "brush", "spray");
        var buyer = market.NextVisit()!;
        const string why = "Spray can? That is so last season.";

        var notice = market.WaitForNotice(buyer);
        Assert.Equal(why, notice.hint!.text);
        // The entry itself is tested before its buyer is read, so one that is null or destroyed is
        // skipped. Single also fails if the buyer has two thoughts.
        var thought = Assert.Single(Market.Screen.Notices.thoughts, t => t && t.buyer == buyer);
        Assert.Equal(why, thought.text!.text);
        Assert.True(thought.gameObject.activeInHierarchy);

        market.Press(notice.button!);
        Assert.Equal(why, Market.Screen.Offer.reason!.text);
        // The right text could sit on a hidden label, so the label and its parents must be
        // switched on too.
        Assert.True(Market.Screen.Offer.reason.gameObject.activeInHierarchy);
        Assert.Equal(Market.Screen.Offer.reasonDislikeColor, Market.Screen.Offer.reason.color);
    }

    [Fact]
    public void An_offer_keeps_its_invitation_on_the_notice_and_says_what_was_liked_in_the_dialog()
    {
        using var market = new Market();
        LocalizationManager.CurrentLanguage = "en";
        Market.Buyers.buyProbability = 0.5f;
        Market.Fashion(["pencil"], ["spray"]);
        Market.Hang(Market.Frame(0), "pencil");
        var buyer = market.NextVisit()!;

        var notice = market.WaitForNotice(buyer);
        // The invitation is looked up by key, so rewording it does not break the test. What
        // matters is that the liking does not replace it.
        Assert.Equal(LocalizationManager.GetLocalizedString("gameui.notice.tap"), notice.hint!.text);
        market.Press(notice.button!);
        Assert.Equal("The pencil is right in fashion!", Market.Screen.Offer.reason!.text);
        Assert.Equal(Market.Screen.Offer.reasonLikeColor, Market.Screen.Offer.reason.color);
    }

    [Fact]
    public void A_buyer_who_dislikes_by_chance_blames_taste_and_with_trends_off_no_reason_is_given()
    {
        using var market = new Market();
        LocalizationManager.CurrentLanguage = "en";
        Market.Fashion(["brush"], ["spray"]);
        Market.Hang(Market.Frame(0), "brush");
        // Judge compares the frame with the current fashion, so it has to be called again after
        // each change of fashion below.
        var judged = TrendReasons.Judge(Market.Frame(0));
        Assert.False(judged.Disliked);
        // The Negative mood is passed in by hand to stand for a chance refusal: the judgement
        // found nothing to dislike, so only taste is left to blame.
        Assert.Equal("Fine work, it is just not to my taste.", TrendReasons.Explain(judged, Buyer.Mood.Negative));
        // So too when the picture lacks one of two tools in fashion but has the other.
        Market.Fashion(["brush", "pencil"], ["spray"]);
        var half = TrendReasons.Judge(Market.Frame(0));
        Assert.False(half.Disliked);
        Assert.Equal("Fine work, it is just not to my taste.", TrendReasons.Explain(half, Buyer.Mood.Negative));
        // And with nothing to see under a fashion of out-of-trend tools only, there is no tool to miss.
        Market.Fashion([], ["spray"]);
        // Judge accepts a null frame. With no tool in fashion none can be missing, and with no
        // picture none can be out of fashion.
        Assert.Equal("Fine work, it is just not to my taste.", TrendReasons.Explain(TrendReasons.Judge(null), Buyer.Mood.Negative));
        Market.Fashion(["brush"], ["spray"]);

        // A buyer sent to buy whatever the fashion says nothing of a fashion the picture misses.
        Market.Hang(Market.Frame(1), "spray");
        var missed = TrendReasons.Judge(Market.Frame(1));
        Assert.True(missed.Disliked);
        Assert.Equal("", TrendReasons.Explain(missed, Buyer.Mood.Buy));

        Market.Trends.isActive = false;
        Market.Buyers.buyProbability = 0.5f;
        var buyer = market.NextVisit()!;
        Assert.Equal("", buyer.reason);
        // The notice is awaited first, so that the missing thought is checked once the buyer's
        // verdict is on screen and not before anything could show.
        market.WaitForNotice(buyer);
        Assert.DoesNotContain(Market.Screen.Notices.thoughts, t => t && t.buyer == buyer);
    }

    [Fact]
    public void The_thought_fades_out_on_game_time_and_a_pause_holds_it()
    {
        using var market = new Market();
        Market.Buyers.buyProbability = 0.5f;
        Market.Fashion(["brush"], ["spray"]);
        Market.Hang(Market.Frame(0), "spray");
        var buyer = market.NextVisit()!;
        market.WaitForNotice(buyer);
        var thought = Market.Screen.Notices.thoughts.Single(t => t && t.buyer == buyer);

        Atelier.Engine.Time.timeScale = 0;
        market.Game.Advance(10);
        // An engine object converts to false once destroyed, which is how the test sees whether
        // the thought is still there.
        Assert.True(thought, "a paused game let the thought go");
        Atelier.Engine.Time.timeScale = 1;
        market.Game.Advance(thought.time);
        Assert.False(thought, "the thought stayed past its time");
    }

    [Fact]
    public void The_trends_window_marks_the_tools_of_the_picture_in_question_and_says_whether_it_will_please()
    {
        using var market = new Market();
        LocalizationManager.CurrentLanguage = "en";
        var trends = Market.Trends;
        trends.brushesCanBeInTrend = [Market.Tool("brush")];
        trends.brushesCanBeNotInTrend = [Market.Tool("spray")];
        // One candidate on each side and limits of one leave the random draw a single outcome:
        // brush in, spray out.
        trends.inTrendMin = trends.inTrendMax = trends.notInTrendMin = trends.notInTrendMax = 1;
        trends.SetRandomTrend();
        market.Game.Step(30);
        var caption = Market.Screen.trendsWindow!.transform.Find("Caption")!.GetComponent<Atelier.Engine.UI.Text>()!;
        // The usual caption is kept here, to be compared once the placement window has closed
        // again.
        var title = caption.text;
        var frame = Market.Frame(0);
        Market.Hang(frame, "brush", "spray");

        market.TapFrame(0);
        Assert.True(market.Game.Host.StepUntil(() => Market.Screen.setPictureFade!.active, 2000), "the placement window never opened");
        market.Game.Step(2);
        var brush = trends.trendIcons.Single(i => i && i.toolname == "brush");
        var spray = trends.trendIcons.Single(i => i && i.toolname == "spray");
        Assert.True(brush.usedMark!.gameObject.activeSelf);
        Assert.True(spray.usedMark!.gameObject.activeSelf);
        // Both tools are marked as used, so only the colour tells the welcome one from the
        // unwelcome one.
        Assert.NotEqual(brush.usedMark.color, spray.usedMark.color);
        Assert.Equal("Buyers will not like this picture", caption.text);

        market.Game.Press("Placement Window", "Button_Close");
        market.Game.Step(30);
        Assert.False(brush.usedMark.gameObject.activeSelf);
        Assert.False(spray.usedMark.gameObject.activeSelf);
        Assert.Equal(title, caption.text);
    }
}
