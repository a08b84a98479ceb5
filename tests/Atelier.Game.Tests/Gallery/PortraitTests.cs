/*
 * Checks the portrait shared by a buyer's notice and the offer dialog: when it is taken, from
 * where, and that both show the same texture object. A buyer is sent to a hung picture, and once
 * its notice is up the game steps until the texture's version rises. The head and camera are
 * measured directly after that wait, because both may move on in later frames.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Gallery;

public sealed class PortraitTests
{
    [Fact]
    public void A_buyers_notice_and_offer_show_a_portrait_taken_before_the_face_once_the_buyer_has_turned_to_the_picture()
    {
        using var market = new Market();
        var room = Camera.main;
        var portraits = PortraitCamera.Instance!;
        Market.Hang(Market.Frame(2), "brush");
        var buyer = Market.Buyers.buyers.First(b => !b.gameObject.activeSelf);
        buyer.SetVisit(150, Buyer.Mood.Buy, Market.Buyers.leftPoint!.position, Market.Frame(2).transform);
        var notice = market.WaitForNotice(buyer);

        var image = notice.portraitTexture!;
        Assert.Equal((192, 192), (image.width, image.height));
        // The picture is taken once the buyer faces the picture, and with the portrait camera only.
        var blank = image.Version;
        Assert.True(market.Game.Host.StepUntil(() => image.Version > blank, 60), "the portrait was never taken");
        var head = buyer.transform.FindDeep("Head")!;
        var camera = portraits.portraitCamera!;
        var toCamera = Flat(camera.transform.position - head.position);
        // Both vectors are flat and of unit length, so their dot product is the cosine of the
        // angle between them: above 0.9 means within about 26 degrees, whatever the camera's
        // height.
        Assert.True(Vector3.Dot(toCamera, Flat(head.forward)) > 0.9f, "the portrait camera is not before the face");
        Assert.True(Vector3.Dot(toCamera, Flat(Market.Frame(2).gameObject.transform.position - head.position)) > 0.9f, "the portrait was taken before the buyer turned to the picture");
        var face = camera.WorldToViewportPoint(head.position + new Vector3(0, 0.15f, 0));
        Assert.InRange(face.X, 0.4f, 0.6f);
        Assert.InRange(face.Y, 0.35f, 0.65f);
        Assert.False(camera.enabled);
        Assert.Same(room, Camera.main);

        market.Press(notice.button!);
        Assert.Same(image, Market.Screen.Offer.dialogPortrait!.texture);
        Assert.True(Market.Screen.Offer.dialogPortrait.gameObject.activeSelf);
    }

    static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0 });
}
