using Atelier.Game.Kit;
using Atelier.Game.Widgets;
using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Painting;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// The offer dialog: a tap on a buyer's notice opens it with the buyer's phrase, reason and face and
/// the picture, and for an offer the price with accept and refuse. Accepting takes the money and
/// clears the frame, which closes every notice about that picture.
/// </summary>
public sealed class OfferDialog : Behaviour
{
    public const int OfferDialogHeight = 512;

    /// <summary>Keeps a sold picture, as it was sold, with its buyer and price (the album does); the game's builders connect it.</summary>
    public static Action<Picture, Buyer, int>? keepSale;
    public const int PraiseDialogHeight = 400;

    public Fade? dialogFade;
    public Text? dialogPictureName, phrase, price;
    /// <summary>The buyer's reason under the phrase, in the colour of the buyer's mood.</summary>
    public Text? reason;
    public Color reasonLikeColor = new(0.13f, 0.50f, 0.22f, 1);
    public Color reasonDislikeColor = new(0.70f, 0.16f, 0.14f, 1);
    /// <summary>The speaking buyer's portrait in the offer dialog.</summary>
    public RawImage? dialogPortrait;
    public RectTransform? pictureImageParent;
    /// <summary>The dialog's body; its height is set per offer.</summary>
    public RectTransform? dialogRect;
    /// <summary>Accept and refuse, shown only for an offer.</summary>
    public GameObject? dialogButtons;
    public Button? dialogDisaccept;
    /// <summary>One layer of the dialog's picture preview.</summary>
    public RawImage? previewLayerTemplate;

    /// <summary>Played when a picture is sold ("SaleSounds").</summary>
    public AudioClip? saleSound;

    public const string SaleSoundName = "SaleSounds";

    /// <summary>Pictures sold in this run of the game.</summary>
    [Digested("sold", 30)] public static int soldCount { get; private set; }
    public Buyer? currentBuyer;
    public Picture? currentPictureLink;


    /// <summary>The gallery screen these panels make up.</summary>
    InterfaceController screen => _screen ??= GetComponent<InterfaceController>()!;
    [NotCopied] InterfaceController? _screen;

    /// <summary>The level's parts, as handed to the screen.</summary>
    LevelParts parts => screen.parts;

    public void ShowDialogWindow(Buyer buyer, Picture pictureLink)
    {
        PlayerActions.Report(PlayerActions.OpenDeal);
        if (Tutorial.Instance && dialogDisaccept) dialogDisaccept.interactable = false;
        currentBuyer = buyer;
        currentPictureLink = pictureLink;
        if (dialogPictureName) dialogPictureName.text = pictureLink.name;
        if (phrase) phrase.text = buyer.phrase;
        if (reason)
        {
            reason.text = buyer.reason;
            reason.color = buyer.mood == Buyer.Mood.Negative ? reasonDislikeColor : reasonLikeColor;
            reason.gameObject.SetActive(buyer.reason.Length > 0);
        }
        ShowPortrait(buyer, pictureLink);
        if (pictureImageParent)
        {
            var parent = pictureImageParent!;
            for (var i = parent.childCount - 1; i >= 0; i--) Destroy(parent.GetChild(i).gameObject);
            InterfaceController.ShowLayers(pictureLink, parent, previewLayerTemplate);
        }
        if (price) price.text = buyer.money.ToString(CultureInfo.InvariantCulture) + "€";
        var offer = buyer.mood == Buyer.Mood.Buy;
        if (dialogRect) dialogRect.sizeDelta = new Vector2(dialogRect.sizeDelta.X, offer ? OfferDialogHeight : PraiseDialogHeight);
        if (dialogButtons) dialogButtons.SetActive(offer);
        buyer.Say();
        if (dialogFade) dialogFade.Open();
    }

    /// <summary>The buyer's face in the dialog: the portrait of the buyer's notice, or a new one.</summary>
    void ShowPortrait(Buyer buyer, Picture pictureLink)
    {
        if (!dialogPortrait) return;
        var image = screen.notifications.FirstOrDefault(n => n && n.buyer == buyer)?.portraitTexture;
        if (image is null && parts.portraits) image = parts.portraits.Portrait(buyer, pictureLink.gameObject.transform.position);
        dialogPortrait.texture = image;
        dialogPortrait.gameObject.SetActive(image is not null);
    }

    /// <summary>Sells the picture of the open offer to its buyer.</summary>
    public void Accept()
    {
        if (!currentBuyer) return;
        PlayerActions.Report(PlayerActions.SellPainting);
        soldCount++;
        UiSound.Play(SaleSoundName, saleSound);
        var buyer = currentBuyer!;
        var tasks = parts.goal;
        if (tasks && tasks.task == TasksController.TaskLevel.Pictures) tasks.AddCount(1);
        if (parts.story) parts.story!.RecordSale(buyer.money, currentPictureLink);
        screen.ledger.Pay(buyer.money);
        // The album keeps the picture as it was sold, before the frame is emptied.
        if (currentPictureLink) keepSale?.Invoke(currentPictureLink!, buyer, buyer.money);
        buyer.money = 0;
        if (currentPictureLink) currentPictureLink.ClearPicture();
        screen.ClearNotifications();
    }

    /// <summary>Closes the offer dialog if it is <paramref name="buyer"/>'s.</summary>
    public void CloseIfActive(Buyer? buyer)
    {
        if (!buyer || buyer != currentBuyer) return;
        if (dialogFade) dialogFade.Close();
        currentBuyer = null;
    }
    [ResetOnHostStart]
    static void ResetForHost()
    {
        soldCount = 0;
    }
}
