using Atelier.Game.Kit;
using Atelier.Game.Widgets;
using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Painting;
using Atelier.Game.Shell;

namespace Atelier.Game.Gallery;

/// <summary>
/// Sales: every buyer who reaches a picture posts a notice; a tap on it opens the offer dialog with
/// the buyer's phrase and the picture, and for an offer the price with accept and refuse. Accepting
/// takes the money and clears the frame, which closes every notice about that picture.
/// </summary>
public sealed partial class InterfaceController
{
    public const string CriticNoticeKey = "gameui.notice.critic";
    /// <summary>What a notice and a frame say of a picture the fashion dislikes.</summary>
    public const string OutOfFashionKey = "gameui.outoffashion";

    public const int OfferDialogHeight = 512;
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
    /// <summary>The notice column, and the pile of notices it keeps still under the pointer.</summary>
    public RectTransform? notificationParent;
    public NoticeColumn? noticeColumn;
    public Color notificationDefaultColor = new(0.98f, 0.95f, 0.88f, 1);
    public Color notificationBuyColor = new(0.80f, 0.93f, 0.76f, 1);
    public Color notificationCriticColor = new(0.98f, 0.84f, 0.45f, 1);
    /// <summary>The icon of a buyer's notice.</summary>
    public Sprite? buyIcon;
    /// <summary>An inactive notice, copied for each buyer.</summary>
    public Notification? notificationTemplate;
    /// <summary>One layer of the dialog's picture preview.</summary>
    public RawImage? previewLayerTemplate;
    /// <summary>Played when a picture is sold ("SaleSounds").</summary>
    public AudioClip? saleSound;

    public const string SaleSoundName = "SaleSounds";

    /// <summary>Open notices, in the order posted.</summary>
    public List<Notification> notifications = new();
    /// <summary>Pictures sold in this run of the game.</summary>
    [Digested("sold", 30)] public static int soldCount { get; private set; }
    /// <summary>The inactive thought shown over a judging buyer, and the thoughts now shown.</summary>
    public BuyerThought? thoughtTemplate;
    public readonly List<BuyerThought> thoughts = new();
    public Buyer? currentBuyer;
    public Picture? currentPictureLink;

    /// <summary>Posts a buyer's notice; <paramref name="price"/> is its kind: 0 plain, 1 offer, 2 critic.</summary>
    public void AddNotification(Buyer buyer, Picture pictureLink, float timeOut, int price)
    {
        Log("Add notification for " + buyer.name + " " + pictureLink.name);
        if (!notificationTemplate || !notificationParent) return;
        var copy = Instantiate(notificationTemplate.gameObject, notificationParent);
        var notification = copy.GetComponent<Notification>()!;
        if (notification.image)
            notification.image.color = price switch
            {
                2 => notificationCriticColor,
                1 => notificationBuyColor,
                _ => notificationDefaultColor,
            };
        notification.timeOut = timeOut;
        notifications.Add(notification);
        Pile(notification);
        notification.SetNotification(buyIcon);
        notification.SetNotification(buyer, pictureLink);
        if (PortraitCamera.Instance) notification.SetPortrait(PortraitCamera.Instance.Portrait(buyer, pictureLink.gameObject.transform.position));
        notification.onClickAction = () => ShowDialogWindow(buyer, pictureLink);
        // The critic's notice says who came; one about a picture out of fashion says so. A disliked
        // picture's notice says why at once; an offer keeps its invitation to read it.
        var caption = price == 2 ? UiKitText(CriticNoticeKey, "The critic") : buyer.outOfFashion ? UiKitText(OutOfFashionKey, "Out of fashion") : null;
        if (caption is not null && notification.caption) TextFit.Show(notification.caption, caption);
        if (buyer.mood == Buyer.Mood.Negative && buyer.reason.Length > 0 && notification.hint) TextFit.Show(notification.hint, buyer.reason);
        ShowThought(buyer);
        var tutorial = Tutorial.Instance;
        PlayerActions.Report(PlayerActions.Notification);
        // The report may have ended the guide.
        if (tutorial && tutorial.enabled) GuideToNotice(tutorial, notification);
        copy.SetActive(true);
    }

    /// <summary>A new notice goes on top of the pile, which it leaves again when it closes.</summary>
    void Pile(Notification notification)
    {
        notification.column = noticeColumn;
        if (noticeColumn) noticeColumn.Arrive(notification);
    }

    /// <summary>
    /// While a window of the gallery is open (a dialog, the placement window, the drawing panel, the
    /// bills, the pause), the player cannot see the notices: offers wait meanwhile.
    /// </summary>
    public static bool OffersWait => EscapePanel.Topmost() is not null;

    /// <summary>
    /// While a guide runs, a new notice waits for the player: it never times out and carries the
    /// guide's arrow, which fades once the notice is tapped.
    /// </summary>
    static void GuideToNotice(Tutorial tutorial, Notification notification)
    {
        notification.timeOut = Notification.NoTimeOut;
        if (!tutorial.arrowTemplate) return;
        var arrow = Instantiate(tutorial.arrowTemplate!, notification.transform);
        // The arrow points at the notice's left edge, however wide a portrait made it.
        var width = ((RectTransform)notification.transform).sizeDelta.X;
        arrow.transform.localPosition = new Vector3((Notification.Width - width) / 2, 0, 0);
        arrow.transform.localEulerAngles = new Vector3(0, 0, -150);
        arrow.SetActive(true);
        var fade = arrow.GetComponent<Fade>();
        notification.onClickAction += () =>
        {
            if (fade) fade.Close();
        };
    }

    /// <summary>The buyer's reason as a thought over the head while the buyer looks at the picture.</summary>
    public void ShowThought(Buyer buyer)
    {
        thoughts.RemoveAll(t => !t);
        if (!thoughtTemplate || buyer.reason.Length == 0) return;
        foreach (var old in thoughts.Where(t => t.buyer == buyer).ToList())
        {
            thoughts.Remove(old);
            Destroy(old.gameObject);
        }
        var copy = Instantiate(thoughtTemplate.gameObject, thoughtTemplate.transform.parent!).GetComponent<BuyerThought>()!;
        copy.Show(buyer, buyer.reason);
        thoughts.Add(copy);
    }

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
            ShowLayers(pictureLink, parent, previewLayerTemplate);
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
        var image = notifications.FirstOrDefault(n => n && n.buyer == buyer)?.portraitTexture;
        if (image is null && PortraitCamera.Instance) image = PortraitCamera.Instance.Portrait(buyer, pictureLink.gameObject.transform.position);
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
        var tasks = TasksController.Instance;
        if (tasks && tasks.task == TasksController.TaskLevel.Pictures) tasks.AddCount(1);
        if (LevelStory.Instance) LevelStory.Instance!.RecordSale(buyer.money, currentPictureLink);
        ledger.Pay(buyer.money);
        // The album keeps the picture as it was sold, before the frame is emptied.
        if (currentPictureLink) Album.Album.KeepSale(currentPictureLink!, buyer, buyer.money);
        buyer.money = 0;
        if (currentPictureLink) currentPictureLink.ClearPicture();
        ClearNotifications();
    }

    /// <summary>Closes the notices about the picture of the current offer.</summary>
    public void ClearNotifications()
    {
        Log("Notifications open: " + notifications.Count.ToString(CultureInfo.InvariantCulture));
        var about = notifications.Where(n => n && n.pictureLink == currentPictureLink).ToList();
        foreach (var n in about) n.Close();
    }

    /// <summary>Closes the offer dialog if it is <paramref name="buyer"/>'s.</summary>
    public void CloseIfActive(Buyer? buyer)
    {
        if (!buyer || buyer != currentBuyer) return;
        if (dialogFade) dialogFade.Close();
        currentBuyer = null;
    }
}
