using Atelier.Game.Art;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Gallery;

/// <summary>Visitors show what they feel at a picture: the bubble over the head and the face.</summary>
public sealed class EmoteTests
{
    // mood of the visit, sent as the critic, the bubble, the sign of the face (1 smile, -1 frown)
    [Theory]
    [InlineData(Buyer.Mood.Buy, false, EmoteKind.Offer, 1)]
    [InlineData(Buyer.Mood.Positive, false, EmoteKind.Like, 1)]
    [InlineData(Buyer.Mood.Negative, false, EmoteKind.Dislike, -1)]
    [InlineData(Buyer.Mood.Buy, true, EmoteKind.Critic, 1)]
    [InlineData(Buyer.Mood.Negative, true, EmoteKind.Critic, -1)]
    public void A_visitor_at_a_picture_shows_its_feeling_over_its_head_and_on_its_face(Buyer.Mood mood, bool critic, EmoteKind expected, int face)
    {
        using var market = new Market();
        Market.Trends.isActive = false;
        Market.Hang(Market.Frame(1), "brush");
        var buyer = critic ? Market.Buyers.critic! : Market.Buyers.buyers[0];
        buyer.SetVisit(mood == Buyer.Mood.Buy ? 150 : 0, mood, Market.Buyers.leftPoint!.position, Market.Frame(1).transform);
        Assert.False(buyer.emote!.showing, "nothing shows on the way");

        market.WaitForNotice(buyer);

        Assert.True(buyer.emote.showing);
        Assert.Equal(expected, buyer.emote.kind);
        Assert.True(buyer.emote.bubble!.gameObject.activeInHierarchy);
        var rig = buyer.skin!.GetComponent<FigureRig>()!;
        Assert.Equal(face, MathF.Sign(rig.expression));

        // The bubble goes after a while; the face eases back to calm later.
        Assert.True(market.Game.Host.StepUntil(() => !buyer.emote.showing, 600), "the bubble never went");
        Assert.False(buyer.emote.bubble.gameObject.activeSelf);
        Assert.True(market.Game.Host.StepUntil(() => rig.expression == 0, 600), "the face never calmed");
    }
}
