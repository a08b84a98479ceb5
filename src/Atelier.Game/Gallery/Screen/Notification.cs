using System.Numerics;
using Atelier.Game.Widgets;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Painting;

namespace Atelier.Game.Gallery;

/// <summary>
/// A buyer's notice in the notice column of the gallery screen. It appears, counts down its
/// time-out on game time with a bar (an offer's count-down holds while the player reads it or a
/// window of the gallery hides it), and closes by time-out, by a sale or removal of its picture, or
/// when the sale's notices are cleared; a closing notice always sends its buyer away. A notice of an
/// offer shows the buyer icon; any other shows a miniature of the picture. The whole notice is a
/// button that opens the offer dialog.
/// </summary>
public sealed class Notification : Behaviour, ILevelPart
{
    /// <summary>The level's parts this component works with, handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();
    /// <summary>A time-out this long or longer never runs out.</summary>
    public const float NoTimeOut = 1000;

    /// <summary>The width of a notice without a portrait; one with a portrait is <see cref="PortraitRoom"/> wider, on its left.</summary>
    public const float Width = 390;
    public const float PortraitRoom = 96;

    public float timeOut = 10;
    public ProgressBar? progressBar;
    public Fade? fade;
    public Button? button;
    public GameObject? icon;
    public Image? image;
    public Action? onClickAction;
    public RectTransform? pictureImageParent;
    /// <summary>One element of the miniature: a raw image showing one layer of the picture.</summary>
    public RawImage? previewLayerTemplate;
    /// <summary>The buyer's face, hidden without a portrait.</summary>
    public RawImage? portrait;
    public Buyer? buyer;
    public Picture? pictureLink;
    /// <summary>Seconds left; -1 once closed.</summary>
    public float t;
    /// <summary>The notice's two lines of text: for the bills, and for why a buyer disliked the picture.</summary>
    public Text? caption, hint;
    /// <summary>The notice of the bills not yet read, rather than a buyer's.</summary>
    public bool bills;
    /// <summary>The pile the notice is shown in; it leaves it when it closes.</summary>
    public NoticeColumn? column;

    protected override void Start()
    {
        if (fade) fade.Open();
        if (button && onClickAction is { } action) button.onClick.AddListener(action);
        t = timeOut;
        if (progressBar) progressBar.gameObject.SetActive(timeOut < NoTimeOut);
    }

    protected override void Update()
    {
        if (t >= NoTimeOut) return;
        if (t > 0)
        {
            // The player is reading this notice's offer, or a window hides it: the buyer waits for the answer.
            if (IsBeingRead || IsOffer && BuyerNotices.OffersWait) return;
            t -= Time.deltaTime;
            if (progressBar) progressBar.SetValue(timeOut == 0 ? 0 : t / timeOut);
        }
        else if (t != -1)
        {
            Close();
        }
    }

    /// <summary>A buyer's offer, which waits while a window hides the notice; a view runs out whatever is open.</summary>
    public bool IsOffer => buyer && buyer.mood == Buyer.Mood.Buy;

    /// <summary>True while the offer dialog of this notice's buyer is open.</summary>
    public bool IsBeingRead =>
        buyer && parts.screen is { } screen && screen.currentBuyer == buyer && screen.dialogFade && screen.dialogFade.active;

    /// <summary>Shows the icon with <paramref name="spriteIcon"/> and hides the miniature.</summary>
    public void SetNotification(Sprite? spriteIcon)
    {
        if (icon)
        {
            icon.SetActive(true);
            if (icon.GetComponent<Image>() is { } picture) picture.sprite = spriteIcon;
        }
        if (pictureImageParent) pictureImageParent.gameObject.SetActive(false);
    }

    public void SetNotification(Buyer b, Picture p)
    {
        buyer = b;
        pictureLink = p;
        p.onDestroy += Close;
        p.notifications.Add(this);
        if (b.mood == Buyer.Mood.Buy)
        {
            if (icon) icon.SetActive(true);
            if (pictureImageParent) pictureImageParent.gameObject.SetActive(false);
            return;
        }
        if (icon) icon.SetActive(false);
        if (pictureImageParent)
        {
            pictureImageParent.gameObject.SetActive(true);
            InterfaceController.ShowLayers(p, pictureImageParent, previewLayerTemplate);
        }
    }

    /// <summary>Shows the buyer's portrait inside the notice, which widens for it, or hides it and narrows the notice.</summary>
    public void SetPortrait(Texture2D? image)
    {
        if (!portrait) return;
        portrait.texture = image;
        portrait.gameObject.SetActive(image is not null);
        var card = (RectTransform)transform;
        card.sizeDelta = new Vector2(Width + (image is null ? 0 : PortraitRoom), card.sizeDelta.Y);
    }

    /// <summary>The buyer's portrait the notice shows, or none.</summary>
    public Texture2D? portraitTexture => portrait && portrait.gameObject.activeSelf ? portrait.texture : null;

    public void Close()
    {
        t = -1;
        if (fade) fade.Close();
        if (buyer)
        {
            buyer.WalkAway();
            if (parts.screen) parts.screen.CloseIfActive(buyer);
        }
        if (pictureLink)
        {
            // The frame's callback list never becomes empty: it keeps its do-nothing start.
            var rest = pictureLink.onDestroy - Close;
            pictureLink.onDestroy = rest ?? (() => { });
        }
        if (parts.screen) parts.screen.notifications.Remove(this);
        if (column) column.Leave(this);
    }
}
