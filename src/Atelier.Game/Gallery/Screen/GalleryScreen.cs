using Atelier.Game.Kit;
using Atelier.Game.Widgets;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Art;
using Atelier.Game.Painting;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// The parts of the gallery screen where the market happens: the trends window, the notice column,
/// the frame buttons over the wall frames, the offer dialog, the placement window and the toast.
/// Each builder sets the screen's fields for what it makes.
/// </summary>
public static class GalleryScreen
{
    /// <summary>The trends window at the top right, left of the pause button: a caption, the day label and the icon row.</summary>
    public static void BuildTrendsWindow(Transform view, InterfaceController screen)
    {
        var card = UiKit.Place(UiKit.Card("Trends Window", view, default), UiKit.TopRight, new Vector2(-158, -TrendsTop), new Vector2(600, TrendsHeight));
        var window = card.gameObject.AddComponent<Fade>();
        window.openOnStart = true;
        window.time = 0.15f;
        screen.trendsWindow = window;
        var caption = UiKit.Place(UiKit.Label("Caption", card.transform, UiKit.Text("gameui.trends.title", "In fashion"), 32, UiKit.SoftInk, TextAnchor.MiddleLeft, bold: true),
            UiKit.TopLeft, new Vector2(24, -14), new Vector2(550, 44));
        caption.resizeTextForBestFit = true;
        caption.resizeTextMaxSize = 32;
        caption.resizeTextMinSize = 22;
        card.gameObject.AddComponent<TrendPreview>().caption = caption;

        var row = UiKit.Place(UIFactory.CreateRect("Trend Row", card.transform), UiKit.TopLeft, new Vector2(20, -64), new Vector2(560, 96));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleLeft;
        layout.spacing = 10;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        var days = UiKit.Label("Days", row, PaintingsRequirements.DaysLabel(0), 30, UiKit.Ink, TextAnchor.MiddleLeft);
        days.rectTransform.sizeDelta = new Vector2(140, 80);
        screen.trendText = days;
        screen.Trends.trendsRow = row;
        screen.Trends.trendIconTemplate = BuildTrendIcon(row);
    }

    /// <summary>A tool icon with the red out-of-trend mark over it as its first child; made inactive, to be copied.</summary>
    static TrendIcon BuildTrendIcon(Transform row)
    {
        var tool = UIFactory.CreateImage("Trend Icon", row, null, null, new Vector2(76, 76));
        tool.raycastTarget = false;
        tool.preserveAspect = true;
        var mark = UIFactory.CreateImage("Out Of Trend", tool.transform, GalleryArt.OutOfTrendMark(), null, new Vector2(76, 76));
        mark.raycastTarget = false;
        mark.gameObject.SetActive(false);
        var icon = tool.gameObject.AddComponent<TrendIcon>();
        icon.image = tool;
        // Whether the picture in question uses the tool: a dot at the icon's lower right corner.
        var used = UiKit.Place(UIFactory.CreateImage("Used", tool.transform, SpriteFactory.Circle(48, Color.white, 3, Color.white), null, default),
            UiKit.BottomRight, new Vector2(6, -6), new Vector2(34, 34));
        used.raycastTarget = false;
        var check = UIFactory.CreateImage("Check", used.transform, SpriteFactory.Icon(IconKind.Check, 48, Color.white), null, new Vector2(24, 24));
        check.raycastTarget = false;
        used.gameObject.SetActive(false);
        icon.usedMark = used;
        var fade = tool.gameObject.AddComponent<Fade>();
        fade.openOnStart = true;
        fade.destroyOnFade = true;
        fade.scale = true;
        fade.scaleFactor = new Vector2(0.6f, 0.6f);
        fade.time = 0.12f;
        icon.fade = fade;
        tool.gameObject.SetActive(false);
        return icon;
    }

    /// <summary>The inactive thought that follows a judging buyer over the room, under the screen's other controls.</summary>
    public static void BuildBuyerThought(Transform view, InterfaceController screen)
    {
        var layer = UIFactory.CreateStretched("Buyer Thoughts", view);
        layer.SetAsFirstSibling();
        var marker = UIFactory.CreateRect("Buyer Thought", layer, new Vector2(0, 0));
        var follow = marker.gameObject.AddComponent<RoomMarker>();
        follow.offset = new Vector3(0, 2.45f, 0);
        var card = UiKit.Place(UiKit.Card("Bubble", marker, default), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(300, 92));
        card.raycastTarget = false;
        follow.shown = card.gameObject;
        var label = UiKit.Label("Text", card.transform, "", 24, UiKit.Ink);
        label.rectTransform.Stretch();
        label.rectTransform.offsetMin = new Vector2(14, 8);
        label.rectTransform.offsetMax = new Vector2(-14, -8);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = 24;
        label.resizeTextMinSize = 16;
        label.fontStyle = FontStyle.Italic;
        label.raycastTarget = false;
        var thought = marker.gameObject.AddComponent<BuyerThought>();
        thought.text = label;
        thought.marker = follow;
        thought.group = marker.gameObject.AddComponent<CanvasGroup>();
        thought.group.blocksRaycasts = false;
        screen.Notices.thoughtTemplate = thought;
        marker.gameObject.SetActive(false);
    }

    /// <summary>The trends window's top edge and height below the screen's top, canvas units.</summary>
    const float TrendsTop = 24, TrendsHeight = 176;

    /// <summary>
    /// The notice column down the right side, with the inactive notice template in it. Its room
    /// reaches from the corner up to just below the trends window, at any window size.
    /// </summary>
    public static void BuildNoticeColumn(Transform view, InterfaceController screen)
    {
        // Notices pile up from the lower right corner: the floor there has nothing to press, and a
        // pile only grows as high as it has notices.
        var column = UIFactory.CreateRect("Notices", view);
        column.anchorMin = new Vector2(1, 0);
        column.anchorMax = Vector2.One;
        column.pivot = new Vector2(1, 0);
        column.offsetMin = new Vector2(-28 - Notification.Width - Notification.PortraitRoom, 28);
        column.offsetMax = new Vector2(-28, -(TrendsTop + TrendsHeight + 16));
        var layout = column.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childAlignment = TextAnchor.LowerRight;
        layout.spacing = 10;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        var pile = column.gameObject.AddComponent<NoticeColumn>();
        pile.spacing = layout.spacing;
        screen.Notices.noticeColumn = pile;
        screen.notificationParent = column;
        screen.buyIcon = GalleryArt.OfferIcon();
        screen.notificationDefaultColor = new Color(0.99f, 0.96f, 0.89f, 1);
        screen.notificationBuyColor = new Color(0.78f, 0.93f, 0.74f, 1);
        screen.notificationCriticColor = new Color(1f, 0.82f, 0.38f, 1);
        screen.Notices.notificationTemplate = BuildNotice(column);
    }

    /// <summary>
    /// One notice: the offer icon or a miniature of the picture, the caption, the hint and the bar,
    /// placed from the card's right edge; a notice with the buyer's portrait grows to the left to
    /// hold it (see <see cref="Notification.SetPortrait"/>).
    /// </summary>
    static Notification BuildNotice(Transform column)
    {
        var background = UIFactory.CreateImage("Notice", column, SpriteFactory.RoundedPanel(18, Color.white, 3, UiKit.PaperEdge), null, new Vector2(Notification.Width, 104));
        var button = background.gameObject.AddComponent<Button>();
        button.targetGraphic = background;
        var notice = background.gameObject.AddComponent<Notification>();
        notice.image = background;
        notice.button = button;
        var right = new Vector2(1, 0.5f);

        var icon = UiKit.Place(UIFactory.CreateImage("Icon", background.transform, GalleryArt.OfferIcon(), null, default), right, new Vector2(-292, 0), new Vector2(78, 78));
        icon.raycastTarget = false;
        notice.icon = icon.gameObject;

        notice.pictureImageParent = FramedPreview("Miniature", background.transform, 5, right, new Vector2(-256, 0), new Vector2(112, 84));
        notice.previewLayerTemplate = BuildLayerTemplate(background.transform);

        // The caption keeps to one line; the hint under it (a buyer's reason, a bill's) wraps onto a
        // second, and what two lines cannot hold ends with an ellipsis at a word (TextFit).
        var caption = notice.caption = UiKit.Place(UiKit.Label("Caption", background.transform, UiKit.Text("gameui.notice.open", "A visitor's view"), 26, UiKit.Ink, TextAnchor.MiddleLeft, bold: true),
            right, new Vector2(-12, 29), new Vector2(228, 34));
        caption.resizeTextForBestFit = true;
        caption.resizeTextMaxSize = 26;
        caption.resizeTextMinSize = 18;
        var hint = notice.hint = UiKit.Place(UiKit.Label("Hint", background.transform, UiKit.Text("gameui.notice.tap", "Click to read"), 24, UiKit.SoftInk, TextAnchor.MiddleLeft),
            right, new Vector2(-12, -7), new Vector2(228, 38));
        hint.horizontalOverflow = HorizontalWrapMode.Wrap;
        hint.verticalOverflow = VerticalWrapMode.Truncate;
        hint.resizeTextForBestFit = true;
        hint.resizeTextMaxSize = 24;
        hint.resizeTextMinSize = 14;
        notice.progressBar = BuildBar(background.transform, new Vector2(Notification.Width - 240, 14), new Vector2(214, 12), UiKit.Cherry);
        var bar = (RectTransform)notice.progressBar.transform;
        bar.anchorMin = bar.anchorMax = bar.pivot = new Vector2(1, 0);
        bar.anchoredPosition = new Vector2(-26, 14);
        // The buyer's face, at the left of a notice that has one.
        notice.portrait = UiKit.Place(Portrait("Portrait", background.transform, 8), UiKit.Left, new Vector2(14, 0), new Vector2(82, 82));

        var fade = background.gameObject.AddComponent<Fade>();
        fade.destroyOnFade = true;
        fade.time = 0.15f;
        notice.fade = fade;
        background.gameObject.SetActive(false);
        return notice;
    }

    /// <summary>
    /// A picture preview placed by its box: the framed paper sits in the box's middle, and is sized
    /// and turned for each picture so that it stays inside the box, gold frame included (see
    /// <see cref="InterfaceController.ShowLayers"/>). Returns the paper, which takes the layers.
    /// </summary>
    static RectTransform FramedPreview(string name, Transform parent, float frameWidth, Vector2 anchor, Vector2 position, Vector2 boxSize)
    {
        var box = UiKit.Place(UIFactory.CreateRect(name + " Box", parent), anchor, position, boxSize);
        var paper = UiKit.Place(FramedPaper(name, box, frameWidth), UiKit.Centre, Vector2.Zero, boxSize - new Vector2(2 * frameWidth, 2 * frameWidth));
        return paper.rectTransform;
    }

    /// <summary>The paper a picture preview is shown on, in a gold frame: its layers are laid over it.</summary>
    static Image FramedPaper(string name, Transform parent, float frameWidth)
    {
        var paper = UIFactory.CreateImage(name, parent, SpriteFactory.White, new Color(0.99f, 0.98f, 0.95f, 1));
        paper.raycastTarget = false;
        var frame = paper.gameObject.AddComponent<Outline>();
        frame.effectColor = new Color(0.86f, 0.64f, 0.22f, 1);
        frame.effectDistance = new Vector2(frameWidth, frameWidth);
        return paper;
    }

    /// <summary>A buyer's portrait: the snapshot in a gold frame; hidden until a portrait is given.</summary>
    static RawImage Portrait(string name, Transform parent, float corner)
    {
        var portrait = UIFactory.CreateRawImage(name, parent);
        portrait.raycastTarget = false;
        var frame = UIFactory.CreateImage("Frame", portrait.transform, SpriteFactory.RoundedPanel(corner, new Color(0, 0, 0, 0), 4, new Color(0.86f, 0.64f, 0.22f, 1)), null, default);
        frame.rectTransform.Stretch();
        frame.raycastTarget = false;
        portrait.gameObject.SetActive(false);
        return portrait;
    }

    /// <summary>One layer of a picture preview: a raw image stretched over its container; made inactive, to be copied.</summary>
    static RawImage BuildLayerTemplate(Transform parent)
    {
        var layer = UIFactory.CreateRawImage("Preview Layer", parent);
        layer.raycastTarget = false;
        layer.gameObject.SetActive(false);
        return layer;
    }

    /// <summary>A thin bar placed from the lower left of its parent; its fill is its first child.</summary>
    public static ProgressBar BuildBar(Transform parent, Vector2 position, Vector2 size, Color fillColour)
    {
        var back = UiKit.Place(UIFactory.CreateImage("Bar", parent, SpriteFactory.RoundedPanel(5, new Color(0.3f, 0.25f, 0.22f, 0.35f)), null, default),
            Vector2.Zero, position, size);
        back.raycastTarget = false;
        var fill = UIFactory.CreateImage("Fill", back.transform, SpriteFactory.RoundedPanel(5, fillColour), null, Vector2.Zero);
        var rt = fill.rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
        fill.raycastTarget = false;
        var bar = back.gameObject.AddComponent<ProgressBar>();
        bar.SetValue(1);
        return bar;
    }

    /// <summary>
    /// The layer the frame buttons live in, over the whole screen, and the inactive button template:
    /// a clear hit area over a frame with a badge in its middle while it is empty and an arrow hint
    /// above it.
    /// </summary>
    public static void BuildFrameButtons(Transform view, InterfaceController screen)
    {
        var layer = UIFactory.CreateStretched("Frame Buttons", view);
        screen.pictureButtonsParent = layer;

        var hit = UIFactory.CreateImage("Frame Button", layer, SpriteFactory.RoundedPanel(12, new Color(1, 1, 1, 0.0f), 4, new Color(1, 0.95f, 0.75f, 0.0f)), null, new Vector2(230, 170));
        var rt = hit.rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        var button = hit.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        var colours = ColorBlock.defaultColorBlock;
        colours.normalColor = new Color(1, 1, 1, 0.01f);
        colours.highlightedColor = new Color(1, 1, 1, 0.9f);
        colours.pressedColor = new Color(1, 1, 1, 1f);
        button.colors = colours;

        // The arrow hint is the first child: a gold arrow bobbing above the frame.
        var arrow = UiKit.Place(UIFactory.CreateImage("Arrow", hit.transform, SpriteFactory.Icon(IconKind.ArrowDown, 96, UiKit.Gold), null, default),
            UiKit.Top, new Vector2(0, 90), new Vector2(70, 70));
        arrow.raycastTarget = false;
        var arrowFade = arrow.gameObject.AddComponent<Fade>();
        arrowFade.time = 0.2f;
        var bob = arrow.gameObject.AddComponent<GUIAnimation>();
        bob.anim = GUIAnimation.Animation.Pulse;
        bob.speed = 0.6f;
        bob.magnitude = 0.12f;

        // In the middle of the blank canvas, above the heads of figures in front of the wall.
        var badge = UiKit.Place(UIFactory.CreateImage("Badge", hit.transform, SpriteFactory.Circle(64, UiKit.Paper, 3, UiKit.PaperEdge), null, default),
            UiKit.Centre, Vector2.Zero, new Vector2(56, 56));
        // The badge is what a player aims at: it takes the press too.
        badge.raycastTarget = true;
        var glyph = UIFactory.CreateImage("Glyph", badge.transform, GalleryArt.PictureIcon(), null, new Vector2(38, 38));
        glyph.raycastTarget = false;
        var frameButton = hit.gameObject.AddComponent<FrameButton>();
        frameButton.badge = badge.gameObject;
        frameButton.outOfFashion = BuildOutOfFashionTag(hit.transform).gameObject;
        hit.gameObject.SetActive(false);
        screen.Placement.pictureButtonTemplate = button;
    }

    /// <summary>
    /// The tag over a frame whose picture is out of fashion: a cherry label across the frame's top
    /// edge, as wide as the frame, where it covers the picture's sky rather than the visitors' heads.
    /// It takes no clicks; made inactive.
    /// </summary>
    static Image BuildOutOfFashionTag(Transform frameButton)
    {
        var tag = UIFactory.CreateImage("Out Of Fashion", frameButton, SpriteFactory.RoundedPanel(12, UiKit.Cherry, 2, Color.white), null, default);
        var rt = tag.rectTransform;
        rt.anchorMin = new Vector2(0.08f, 1);
        rt.anchorMax = new Vector2(0.92f, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.anchoredPosition = new Vector2(0, -6);
        rt.sizeDelta = new Vector2(0, 40);
        tag.raycastTarget = false;
        var label = UiKit.Label("Text", tag.transform, UiKit.Text(BuyerNotices.OutOfFashionKey, "Out of fashion"), 24, Color.white, bold: true);
        label.rectTransform.Stretch();
        label.rectTransform.offsetMin = new Vector2(8, 2);
        label.rectTransform.offsetMax = new Vector2(-8, -2);
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = 24;
        label.resizeTextMinSize = 12;
        tag.gameObject.SetActive(false);
        return tag;
    }

    /// <summary>The offer dialog: the picture's name, its preview, the buyer's phrase, and for an offer the price with accept and refuse.</summary>
    public static void BuildOfferDialog(Transform canvas, InterfaceController screen)
    {
        var (fade, card) = UiKit.Dialog("Offer Dialog", canvas, new Vector2(820, OfferDialog.OfferDialogHeight));
        // Hung from its top edge, so that a shorter dialog keeps its title and close control in place.
        UiKit.Place(card, UiKit.Top, new Vector2(0, -250), card.rectTransform.sizeDelta);
        screen.dialogFade = fade;
        EscapePanel.Mark(fade, fade.Close);
        screen.dialogRect = card.rectTransform;
        var body = card.transform;
        // Between the portrait and the close control; a long title shrinks to stay on its line.
        var title = UiKit.Place(UiKit.Label("Picture Name", body, "", 44, UiKit.Ink, bold: true), UiKit.Top, new Vector2(0, -28), new Vector2(560, 64));
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 24;
        title.resizeTextMaxSize = 44;
        screen.dialogPictureName = title;
        UiKit.Place(UiKit.IconButton("Button_Close", body, IconKind.Cross, 76, fade.Close), UiKit.TopRight, new Vector2(-18, -18), new Vector2(76, 76));

        screen.pictureImageParent = FramedPreview("Preview", body, 10, UiKit.TopLeft, new Vector2(40, -124), new Vector2(300, 216));
        // The buyer who speaks, in the dialog's top left corner, beside the title.
        screen.Offer.dialogPortrait = UiKit.Place(Portrait("Portrait", body, 12), UiKit.TopLeft, new Vector2(30, -26), new Vector2(90, 90));
        screen.Offer.previewLayerTemplate = BuildLayerTemplate(body);

        var quote = UiKit.Place(UiKit.Label("Phrase", body, "", 34, UiKit.SoftInk, TextAnchor.UpperLeft), UiKit.TopLeft, new Vector2(370, -120), new Vector2(410, 150));
        quote.horizontalOverflow = HorizontalWrapMode.Wrap;
        quote.fontStyle = FontStyle.Italic;
        screen.phrase = quote;
        // Why the buyer feels so: under the phrase, in the colour of the mood.
        var reason = UiKit.Place(UiKit.Label("Reason", body, "", 28, UiKit.Ink, TextAnchor.UpperLeft, bold: true), UiKit.TopLeft, new Vector2(370, -272), new Vector2(410, 70));
        reason.horizontalOverflow = HorizontalWrapMode.Wrap;
        reason.resizeTextForBestFit = true;
        reason.resizeTextMaxSize = 28;
        reason.resizeTextMinSize = 20;
        screen.Offer.reason = reason;

        var buttons = UiKit.Place(UIFactory.CreateRect("Offer", body), new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(760, 140));
        screen.dialogButtons = buttons.gameObject;
        screen.price = UiKit.Place(UiKit.Label("Price", buttons, "", 56, UiKit.Rise, TextAnchor.MiddleLeft, bold: true), UiKit.Left, new Vector2(12, 0), new Vector2(220, 96));
        UiKit.Place(UiKit.Button("Button_Accept", buttons, UiKit.Text("gameui.offer.accept", "Sell"), default, screen.Accept, primary: true),
            new Vector2(1, 0.5f), new Vector2(-250, 0), new Vector2(240, 96));
        var refuse = UiKit.Place(UiKit.Button("Button_Refuse", buttons, UiKit.Text("gameui.offer.refuse", "Refuse"), default, fade.Close),
            new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(230, 96));
        screen.dialogDisaccept = refuse;
    }

    /// <summary>The placement window: the question, the name, the two orientations and the buttons for hanging or editing.</summary>
    public static void BuildPlacementWindow(Transform canvas, InterfaceController screen)
    {
        var (fade, card) = UiKit.Dialog("Placement Window", canvas, new Vector2(820, 640));
        screen.setPictureFade = fade;
        EscapePanel.Mark(fade, fade.Close);
        var body = card.transform;
        var question = UiKit.Place(UiKit.Label("Question", body, "", 38, UiKit.Ink, bold: true), UiKit.Top, new Vector2(-20, -18), new Vector2(620, 92));
        question.horizontalOverflow = HorizontalWrapMode.Wrap;
        question.resizeTextForBestFit = true;
        question.resizeTextMinSize = 26;
        question.resizeTextMaxSize = 38;
        screen.setPictureText = question;
        var heading = UiKit.Place(UiKit.Label("Heading", body, UiKit.Text("gameui.picture.edit", "Your picture"), 38, UiKit.Ink, bold: true), UiKit.Top, new Vector2(-20, -18), new Vector2(620, 92));
        heading.gameObject.SetActive(false);
        screen.Placement.editPictureTitle = heading;
        // Saving the framed picture as a file belongs to editing it: the button shows with the edit heading,
        // in the card's top left corner across from the close button.
        UiKit.Place(UiKit.IconButton("Button_Export", heading.transform, IconKind.ArrowDown, 76, () => PictureExport.ExportFrame(screen.currentPicture)),
            UiKit.TopLeft, new Vector2(-62, -8), new Vector2(76, 76));
        UiKit.Place(UiKit.IconButton("Button_Close", body, IconKind.Cross, 76, fade.Close), UiKit.TopRight, new Vector2(-18, -18), new Vector2(76, 76));

        UiKit.Place(UiKit.Label("Name Caption", body, UiKit.Text("gameui.picture.name", "Title"), 30, UiKit.SoftInk, TextAnchor.MiddleLeft), UiKit.TopLeft, new Vector2(60, -112), new Vector2(300, 44));
        var field = UiKit.Place(UIFactory.CreateInputField("Name Field", body, UiKit.Text("gameui.picture.untitled", "Untitled"), null, default), UiKit.TopLeft, new Vector2(60, -160), new Vector2(700, 76));
        field.characterLimit = 32;
        if (field.textComponent is { } typed) typed.fontSize = 34;
        if (field.placeholder is Text hint) hint.fontSize = 34;
        screen.setPictureNameField = field;

        screen.setPictureHorizontal = OrientationChoice(body, "Horizontal", true, new Vector2(-170, -262), () => screen.SetOrientation(1));
        screen.setPictureVertical = OrientationChoice(body, "Vertical", false, new Vector2(170, -262), () => screen.SetOrientation(0));

        var hang = ButtonRow(body, "Hang Buttons");
        UiKit.Place(UiKit.Button("Button_Hang", hang, UiKit.Text("gameui.picture.hang", "Hang it"), default, screen.SetPictureConfirm, primary: true), UiKit.Left, new Vector2(0, 0), new Vector2(340, 96))
            .onClick.AddPersistentListener(fade.Close);
        UiKit.Place(UiKit.Button("Button_Cancel", hang, UiKit.Text("engine.cancel", "Cancel"), default, fade.Close), new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(340, 96));
        screen.setPictureButtons = hang.gameObject;

        var edit = ButtonRow(body, "Edit Buttons");
        UiKit.Place(UiKit.Button("Button_Save", edit, UiKit.Text("gameui.picture.save", "Save"), default, screen.EditPictureConfirm, primary: true), UiKit.Left, new Vector2(0, 0), new Vector2(240, 96))
            .onClick.AddPersistentListener(fade.Close);
        UiKit.Place(UiKit.Button("Button_Remove", edit, UiKit.Text("gameui.picture.takedown", "Take down"), default, screen.CallRemovePicture), UiKit.Centre, new Vector2(0, 0), new Vector2(240, 96))
            .onClick.AddPersistentListener(fade.Close);
        UiKit.Place(UiKit.Button("Button_Cancel", edit, UiKit.Text("engine.cancel", "Cancel"), default, fade.Close), new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(240, 96));
        screen.editPictureButtons = edit.gameObject;
    }

    static RectTransform ButtonRow(Transform body, string name) =>
        UiKit.Place(UIFactory.CreateRect(name, body), new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(740, 96));

    /// <summary>One orientation choice: a tile with the framed picture lying or standing and its name; its opacity shows the choice.</summary>
    static CanvasGroup OrientationChoice(Transform body, string name, bool horizontal, Vector2 position, Action choose)
    {
        var tile = UiKit.Place(UIFactory.CreateImage(name, body, SpriteFactory.RoundedPanel(16, new Color(1f, 0.98f, 0.94f, 1), 3, UiKit.PaperEdge), null, default),
            UiKit.Top, position, new Vector2(300, 200));
        var button = tile.gameObject.AddComponent<Button>();
        button.targetGraphic = tile;
        button.onClick.AddPersistentListener(choose);
        var icon = UiKit.Place(UIFactory.CreateImage("Icon", tile.transform, GalleryArt.OrientationIcon(horizontal), null, default), UiKit.Top, new Vector2(0, -14), new Vector2(130, 130));
        icon.raycastTarget = false;
        UiKit.Place(UiKit.Label("Label", tile.transform, UiKit.Text(horizontal ? "gameui.picture.horizontal" : "gameui.picture.vertical", horizontal ? "Landscape" : "Portrait"), 30, UiKit.Ink),
            UiKit.Bottom, new Vector2(0, 10), new Vector2(280, 44));
        var group = tile.gameObject.AddComponent<CanvasGroup>();
        group.alpha = horizontal ? 1 : 0.5f;
        return group;
    }

    /// <summary>
    /// The toast of short notices, on a canvas of its own above everything; it serves the whole run,
    /// so a later level's copy removes itself.
    /// </summary>
    public static void BuildToast()
    {
        var canvas = UiKit.ScreenCanvas("Notices Toast", 60);
        var service = canvas.gameObject.AddComponent<NotificationsService>();
        var card = UiKit.Place(UiKit.Card("Toast", canvas.transform, default, UiKit.Night), UiKit.Bottom, new Vector2(0, 150), new Vector2(1000, 96));
        var group = card.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0;
        group.blocksRaycasts = false;
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card;
        button.onClick.AddPersistentListener(service.SkipNotification);
        // The card takes the taps that find no control under it (ToastTapArea); the rest go through.
        card.raycastTarget = false;
        var tapArea = UIFactory.CreateStretched("Tap Area", card.transform).gameObject.AddComponent<ToastTapArea>();
        tapArea.color = new Color(0, 0, 0, 0);
        var text = UiKit.Label("Text", card.transform, "", 36, Color.white);
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = new Vector2(24, 6);
        text.rectTransform.offsetMax = new Vector2(-24, -6);
        // A long notice (a hint) in a wordy language takes a second line and shrinks to stay on its card.
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 22;
        text.resizeTextMaxSize = 36;
        service.notificationCanvasGroup = group;
        service.notificationText = text;
    }
}
