/*
 * Builds the advert panel's whole widget tree in code and returns the presenter that runs it.
 * Widgets are created from the back to the front under one stretched root, the two buttons are
 * bound to the presenter's methods as they are made, and the parts that it needs later are then
 * handed over through its fields. The root is switched off at the end, so a finished panel stays
 * out of sight until something activates it. Each call adds another panel and another presenter to
 * the canvas.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Kit;
using Atelier.Game.Widgets;

namespace Atelier.Game.Ads;

/// <summary>The panel the game's own adverts are shown on.</summary>
public static class AdvertScreen
{
    /// <summary>
    /// The advert: a full-window panel with the advert's tag and countdown at the top, the floating
    /// card with a picture and a headline in the middle, the watch bar and the close button.
    /// </summary>
    public static AdvertPanel Build(Transform canvas)
    {
        var root = UIFactory.CreateStretched("Advert Panel", canvas);
        // The presenter sits on the canvas object, not on the panel, so switching the panel off
        // does not switch its component off too. It has to exist before the buttons, which take
        // its Close and LearnMore as their handlers.
        var presenter = canvas.gameObject.AddComponent<AdvertPanel>();
        var backdrop = UIFactory.CreateImage("Backdrop", root, SpriteFactory.VerticalGradient(new Color(0.20f, 0.10f, 0.13f, 1), new Color(0.07f, 0.05f, 0.06f, 1)), Color.white);
        backdrop.rectTransform.Stretch();
        var group = root.gameObject.AddComponent<CanvasGroup>();

        var tag = UiKit.Place(UiKit.Card("Advert Tag", root, default, UiKit.Gold), UiKit.TopLeft, new Vector2(48, -40), new Vector2(220, 70));
        var tagText = UiKit.Label("Text", tag.transform, UiKit.Text("ads.tag", "Advert"), 36, UiKit.Ink, bold: true);
        tagText.rectTransform.Stretch();

        var ring = UiKit.Place(UIFactory.CreateImage("Countdown Ring", root, SpriteFactory.Circle(128, Color.white, 0), UiKit.Gold),
            UiKit.TopRight, new Vector2(-400, -36), new Vector2(88, 88));
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.raycastTarget = false;
        // The face covers the middle of the ring: 88 less 72 leaves a gold band 8 wide all round.
        // Alpha is forced to 1 so that the ring cannot show through.
        var inner = UiKit.Place(UIFactory.CreateImage("Countdown Face", ring.transform, SpriteFactory.Circle(128, UiKit.Night with { a = 1 }, 0)),
            UiKit.Centre, Vector2.Zero, new Vector2(72, 72));
        inner.raycastTarget = false;
        var count = UiKit.Label("Countdown", inner.transform, "5", 40, Color.white, bold: true);
        count.rectTransform.Stretch();

        var close = UiKit.Place(UiKit.Button("Button_CloseAdvert", root, "", default, presenter.Close), UiKit.TopRight, new Vector2(-40, -40), new Vector2(340, 80));
        close.colors = ColorBlock.defaultColorBlock;
        var closeLabel = close.GetComponentInChildren<Text>(true)!;
        closeLabel.fontSize = 28;
        closeLabel.color = Color.white;
        UiKit.FitOnOneLine(closeLabel, 18);
        // The left inset leaves room for the cross, which starts 14 in and is 40 wide, so it ends
        // at 54, just short of the text at 56.
        closeLabel.rectTransform.offsetMin = new Vector2(56, 0);
        closeLabel.rectTransform.offsetMax = new Vector2(-12, 0);
        var closeIcon = UiKit.Place(UIFactory.CreateImage("Close Mark", close.transform, SpriteFactory.Icon(IconKind.Cross, 96, Color.white)),
            UiKit.Left, new Vector2(14, 0), new Vector2(40, 40));
        closeIcon.raycastTarget = false;

        var card = UiKit.Place(UiKit.Card("Advert Card", root, default), UiKit.Centre, new Vector2(0, 40), new Vector2(1000, 760));
        var frame = UiKit.Place(UIFactory.CreateImage("Frame", card.transform, SpriteFactory.RoundedPanel(8, new Color(0.55f, 0.36f, 0.18f, 1), 4, new Color(0.85f, 0.66f, 0.3f, 1))),
            UiKit.Top, new Vector2(0, -40), new Vector2(760, 460));
        frame.raycastTarget = false;
        // Anchored to the whole frame and inset by 22 on each side, which leaves 716 by 416 of the
        // 760 by 460 frame. The mask clips whatever is put inside, so a larger or moving picture
        // cannot cover the border.
        var holder = UIFactory.CreateRect("Picture", frame.transform);
        holder.anchorMin = Vector2.Zero;
        holder.anchorMax = Vector2.One;
        holder.offsetMin = new Vector2(22, 22);
        holder.offsetMax = new Vector2(-22, -22);
        holder.gameObject.AddComponent<RectMask2D>();
        var headline = UiKit.Label("Headline", card.transform, "", 38, UiKit.Cherry, bold: true);
        headline.horizontalOverflow = HorizontalWrapMode.Wrap;
        // The frame ends 40 + 460 = 500 below the card's top, so the headline starts 12 under it.
        UiKit.Place(headline, UiKit.Top, new Vector2(0, -512), new Vector2(900, 104));
        UiKit.Place(UiKit.Button("Button_LearnMore", card.transform, UiKit.Text("ads.learn", "Learn more"), default, presenter.LearnMore),
            UiKit.Bottom, new Vector2(0, 30), new Vector2(340, 80));

        var bar = UiKit.Place(UIFactory.CreateImage("Watch Bar", root, SpriteFactory.RoundedPanel(10, new Color(1, 1, 1, 0.18f))), UiKit.Bottom, new Vector2(0, 90), new Vector2(1200, 22));
        bar.raycastTarget = false;
        var fill = UIFactory.CreateImage("Fill", bar.transform, SpriteFactory.White, UiKit.Gold);
        // The fill keeps the bar's full size; progress shows through its horizontal fill amount,
        // not through its width.
        fill.rectTransform.Stretch();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.raycastTarget = false;
        var status = UiKit.Label("Status", root, "", 32, new Color(0.98f, 0.94f, 0.86f, 1));
        UiKit.Place(status, UiKit.Bottom, new Vector2(0, 130), new Vector2(1400, 50));

        // These fields are still unset while the presenter is being added above, so code that runs
        // at that moment cannot use them.
        presenter.panel = root.gameObject;
        presenter.group = group;
        presenter.card = card.rectTransform;
        presenter.pictureHolder = holder;
        presenter.headline = headline;
        presenter.countdownText = count;
        presenter.countdownRing = ring;
        presenter.progressFill = fill;
        presenter.statusText = status;
        presenter.closeButton = close;
        presenter.closeLabel = closeLabel;
        presenter.closeIcon = closeIcon;
        root.gameObject.SetActive(false);
        return presenter;
    }
}
