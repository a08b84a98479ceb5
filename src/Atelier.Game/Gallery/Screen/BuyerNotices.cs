using Atelier.Game.Kit;
using Atelier.Game.Widgets;
using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Painting;

namespace Atelier.Game.Gallery;

/// <summary>
/// The notices of the notice column: every buyer who reaches a picture posts one, with the buyer's
/// face and, for a disliked picture, why; a tap opens the offer dialog. The buyer's reason also
/// shows as a thought over the buyer's head.
/// </summary>
public sealed class BuyerNotices : Behaviour
{
    public const string CriticNoticeKey = "gameui.notice.critic";
    /// <summary>What a notice and a frame say of a picture the fashion dislikes.</summary>
    public const string OutOfFashionKey = "gameui.outoffashion";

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
    /// <summary>Open notices, in the order posted.</summary>
    public List<Notification> notifications = new();
    /// <summary>The inactive thought shown over a judging buyer, and the thoughts now shown.</summary>
    public BuyerThought? thoughtTemplate;
    public readonly List<BuyerThought> thoughts = new();

    /// <summary>The gallery screen these panels make up.</summary>
    InterfaceController screen => _screen ??= GetComponent<InterfaceController>()!;
    [NotCopied] InterfaceController? _screen;

    /// <summary>The level's parts, as handed to the screen.</summary>
    LevelParts parts => screen.parts;

    /// <summary>Posts a buyer's notice; <paramref name="price"/> is its kind: 0 plain, 1 offer, 2 critic.</summary>
    public void AddNotification(Buyer buyer, Picture pictureLink, float timeOut, int price)
    {
        screen.Log("Add notification for " + buyer.name + " " + pictureLink.name);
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
        if (parts.portraits) notification.SetPortrait(parts.portraits.Portrait(buyer, pictureLink.gameObject.transform.position));
        notification.onClickAction = () => screen.ShowDialogWindow(buyer, pictureLink);
        // The critic's notice says who came; one about a picture out of fashion says so. A disliked
        // picture's notice says why at once; an offer keeps its invitation to read it.
        var caption = price == 2 ? InterfaceController.UiKitText(CriticNoticeKey, "The critic") : buyer.outOfFashion ? InterfaceController.UiKitText(OutOfFashionKey, "Out of fashion") : null;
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
    internal void Pile(Notification notification)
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

    /// <summary>Closes the notices about the picture of the current offer.</summary>
    public void ClearNotifications()
    {
        screen.Log("Notifications open: " + notifications.Count.ToString(CultureInfo.InvariantCulture));
        var about = notifications.Where(n => n && n.pictureLink == screen.currentPictureLink).ToList();
        foreach (var n in about) n.Close();
    }

}
