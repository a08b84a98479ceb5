/*
 * Gives callers of the gallery screen one object to talk to, while the state and the work sit in
 * separate panels: Offer, Notices, Placement, Expenses, Palette, Clock, Trends and Cash. A
 * property reads or writes the panel's member of the same name at the moment of the call, and a
 * method passes its arguments and result straight through, so nothing is stored or checked at this
 * level. A panel must therefore be in place before a member that goes through it is touched. The
 * class's own code uses these members too: the continue after an advert raises the count through
 * ledger, then calls ContinueOnBankrupt.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Painting;
using Atelier.Game.Widgets;

namespace Atelier.Game.Gallery;

// The members by which the rest of the game and outside callers know the gallery screen; each
// forwards to the panel that owns it.
public sealed partial class InterfaceController
{
    // The offer dialog
    public Fade? dialogFade { get => Offer.dialogFade; set => Offer.dialogFade = value; }
    public Text? dialogPictureName { get => Offer.dialogPictureName; set => Offer.dialogPictureName = value; }
    public Text? phrase { get => Offer.phrase; set => Offer.phrase = value; }
    public Text? price { get => Offer.price; set => Offer.price = value; }
    public RectTransform? pictureImageParent { get => Offer.pictureImageParent; set => Offer.pictureImageParent = value; }
    public RectTransform? dialogRect { get => Offer.dialogRect; set => Offer.dialogRect = value; }
    public GameObject? dialogButtons { get => Offer.dialogButtons; set => Offer.dialogButtons = value; }
    public Button? dialogDisaccept { get => Offer.dialogDisaccept; set => Offer.dialogDisaccept = value; }
    /// <summary>
    /// Nullable together with currentPictureLink, so a reader has to allow for no buyer or no
    /// picture being set.
    /// </summary>
    public Buyer? currentBuyer { get => Offer.currentBuyer; set => Offer.currentBuyer = value; }
    public Picture? currentPictureLink { get => Offer.currentPictureLink; set => Offer.currentPictureLink = value; }
    public void ShowDialogWindow(Buyer buyer, Picture pictureLink) => Offer.ShowDialogWindow(buyer, pictureLink);
    public void Accept() => Offer.Accept();
    /// <summary>
    /// Takes a nullable buyer, unlike ShowDialogWindow, and hands a null on as it is; the panel
    /// decides what that means.
    /// </summary>
    public void CloseIfActive(Buyer? buyer) => Offer.CloseIfActive(buyer);

    // The notice column
    public RectTransform? notificationParent { get => Notices.notificationParent; set => Notices.notificationParent = value; }
    public Color notificationDefaultColor { get => Notices.notificationDefaultColor; set => Notices.notificationDefaultColor = value; }
    public Color notificationBuyColor { get => Notices.notificationBuyColor; set => Notices.notificationBuyColor = value; }
    public Color notificationCriticColor { get => Notices.notificationCriticColor; set => Notices.notificationCriticColor = value; }
    public Sprite? buyIcon { get => Notices.buyIcon; set => Notices.buyIcon = value; }
    /// <summary>
    /// Hands out whatever list the panel's getter returns without copying it here, and assigning
    /// replaces the panel's list as a whole.
    /// </summary>
    public List<Notification> notifications { get => Notices.notifications; set => Notices.notifications = value; }
    public void AddNotification(Buyer buyer, Picture pictureLink, float timeOut, int price) => Notices.AddNotification(buyer, pictureLink, timeOut, price);
    public void ClearNotifications() => Notices.ClearNotifications();

    // The placement window and the frame buttons
    public Picture? currentPicture { get => Placement.currentPicture; set => Placement.currentPicture = value; }
    /// <summary>
    /// Assigning this goes to the panel's setter, while SetOrientation goes to the panel's methods;
    /// nothing at this level makes one call the other.
    /// </summary>
    public Picture.Orientation orientation { get => Placement.orientation; set => Placement.orientation = value; }
    public Fade? setPictureFade { get => Placement.setPictureFade; set => Placement.setPictureFade = value; }
    public Text? setPictureText { get => Placement.setPictureText; set => Placement.setPictureText = value; }
    public InputField? setPictureNameField { get => Placement.setPictureNameField; set => Placement.setPictureNameField = value; }
    public GameObject? setPictureButtons { get => Placement.setPictureButtons; set => Placement.setPictureButtons = value; }
    public GameObject? editPictureButtons { get => Placement.editPictureButtons; set => Placement.editPictureButtons = value; }
    public CanvasGroup? setPictureHorizontal { get => Placement.setPictureHorizontal; set => Placement.setPictureHorizontal = value; }
    public CanvasGroup? setPictureVertical { get => Placement.setPictureVertical; set => Placement.setPictureVertical = value; }
    public RectTransform? pictureButtonsParent { get => Placement.pictureButtonsParent; set => Placement.pictureButtonsParent = value; }
    /// <summary>
    /// Vector2 is a struct, so the getter yields a copy. To change one component, read the value,
    /// alter it and assign the whole back.
    /// </summary>
    public Vector2 ratio { get => Placement.ratio; set => Placement.ratio = value; }
    public List<Fade> picturesArrows { get => Placement.picturesArrows; set => Placement.picturesArrows = value; }
    /// <summary>
    /// The result may be null, so test it before placing or parenting the button.
    /// </summary>
    public RectTransform? CreatePictureButton(Picture picture) => Placement.CreatePictureButton(picture);
    public void SetPictureTarget(int i) => Placement.SetPictureTarget(i);
    /// <summary>
    /// The argument's type picks the overload: SetPictureTarget(2) goes to the int version, a
    /// Picture to this one.
    /// </summary>
    public void SetPictureTarget(Picture targetPicture) => Placement.SetPictureTarget(targetPicture);
    public void MoveToMainPicture() => Placement.MoveToMainPicture();
    public void EditMainPicture() => Placement.EditMainPicture();
    public void SetPictureConfirmWindow(string text, Picture picture) => Placement.SetPictureConfirmWindow(text, picture);
    public void EditPicture(Picture picture) => Placement.EditPicture(picture);
    public void SetOrientation(int i) => Placement.SetOrientation(i);
    /// <summary>
    /// An enum does not turn into an int by itself, so a Picture.Orientation value lands here,
    /// while a plain number, 0 included, takes the int overload.
    /// </summary>
    public void SetOrientation(Picture.Orientation o) => Placement.SetOrientation(o);
    public void EditPictureConfirm() => Placement.EditPictureConfirm();
    public void SetPictureConfirm() => Placement.SetPictureConfirm();
    public void CallRemovePicture() => Placement.CallRemovePicture();
    /// <summary>
    /// No picture is passed, so which one is meant must be settled before the call.
    /// </summary>
    public void RemovePicture() => Placement.RemovePicture();
    public void SetArrowsPictures(bool value) => Placement.SetArrowsPictures(value);

    // Expenses and bankruptcy
    public Text? rentText { get => Expenses.rentText; set => Expenses.rentText = value; }
    public Text? foodText { get => Expenses.foodText; set => Expenses.foodText = value; }
    public Text? canvasesText { get => Expenses.canvasesText; set => Expenses.canvasesText = value; }
    public Text? paintText { get => Expenses.paintText; set => Expenses.paintText = value; }
    public Text? cleaningText { get => Expenses.cleaningText; set => Expenses.cleaningText = value; }
    public Text? entertainmentText { get => Expenses.entertainmentText; set => Expenses.entertainmentText = value; }
    public RectTransform? spentsRectTranform { get => Expenses.spentsRectTranform; set => Expenses.spentsRectTranform = value; }
    public Fade? spentsFade { get => Expenses.spentsFade; set => Expenses.spentsFade = value; }
    public Sprite? spentsIcon { get => Expenses.spentsIcon; set => Expenses.spentsIcon = value; }
    /// <summary>
    /// Kept by Expenses, not by Notices as the other notification colours are, so replacing the
    /// colours of one panel leaves the other's alone.
    /// </summary>
    public Color notificationBadColor { get => Expenses.notificationBadColor; set => Expenses.notificationBadColor = value; }
    public Fade? bankruptFade { get => Expenses.bankruptFade; set => Expenses.bankruptFade = value; }
    public int spentsTotal { get => Expenses.spentsTotal; set => Expenses.spentsTotal = value; }
    public void AddNotificationSpents(int spents) => Expenses.AddNotificationSpents(spents);
    public void ShowSpents(Notification? notification) => Expenses.ShowSpents(notification);
    /// <summary>
    /// Does not touch ledger.Continues. ContinueAfterAdvert raises the count first and then calls
    /// this, so the next placement moves from "continue_0_" to "continue_1_" before the level id; a
    /// direct call leaves the number as it was.
    /// </summary>
    public void ContinueOnBankrupt() => Expenses.ContinueOnBankrupt();
    public void RewardedAdToContinue() => Expenses.RewardedAdToContinue();

    // The drawing panel and its palette
    public DrawingCanvas? drawingCanvas { get => Palette.drawingCanvas; set => Palette.drawingCanvas = value; }
    public Fade? drawingCanvasFade { get => Palette.drawingCanvasFade; set => Palette.drawingCanvasFade = value; }
    public Fade? gameCanvas { get => Palette.gameCanvas; set => Palette.gameCanvas = value; }
    public Transform? paletteParent { get => Palette.paletteParent; set => Palette.paletteParent = value; }
    public ColorButton? eraseColorButton { get => Palette.eraseColorButton; set => Palette.eraseColorButton = value; }
    public void ShowPanelDrawing() => Palette.ShowPanelDrawing();
    public void HidePanelDrawing() => Palette.HidePanelDrawing();
    public void ClosePanelDrawing() => Palette.ClosePanelDrawing();
    public void SaveDraw() => Palette.SaveDraw();
    /// <summary>
    /// Reaches only the Palette panel, although on this class the bare name could be read as hiding
    /// the whole screen.
    /// </summary>
    public void Hide() => Palette.Hide();
    public void Erase() => Palette.Erase();
    public List<ColorButton> colors { get => Palette.colors; set => Palette.colors = value; }
    public void SetColorUnhighlight() => Palette.SetColorUnhighlight();
    public void SetColorsInactive() => Palette.SetColorsInactive();
    public void SetColorsActive() => Palette.SetColorsActive();

    // The clock
    public float timeflow { get => Clock.timeflow; set => Clock.timeflow = value; }
    /// <summary>
    /// No stops are counted at this level; whether two stops need two calls of TimeFlowContinue is
    /// up to Clock alone.
    /// </summary>
    public void TimeFlowStop() => Clock.TimeFlowStop();
    public void TimeFlowContinue() => Clock.TimeFlowContinue();

    // The trends window
    public Fade? trendsWindow { get => Trends.trendsWindow; set => Trends.trendsWindow = value; }
    public Text? trendText { get => Trends.trendText; set => Trends.trendText = value; }

    // The money display
    /// <summary>The level's money, shown by the cash display and paid and charged by the panels.</summary>
    public GalleryLedger ledger { get => Cash.ledger; set => Cash.ledger = value; }
    /// <summary>
    /// The flash is worked out on this label's colour and copied to money2. With this one unset,
    /// money2 does not flash, though its text and the floating note still appear.
    /// </summary>
    public Text? money { get => Cash.money; set => Cash.money = value; }
    public Text? money2 { get => Cash.money2; set => Cash.money2 = value; }
    /// <summary>
    /// Also the colour of a flash without a change: only value &lt; lastValue selects
    /// moneyDownColor, so equal amounts flash in this one, with no note.
    /// </summary>
    public Color moneyGrowColor { get => Cash.moneyGrowColor; set => Cash.moneyGrowColor = value; }
    public Color moneyDownColor { get => Cash.moneyDownColor; set => Cash.moneyDownColor = value; }
    /// <summary>
    /// Rebuilt after the new text is written and before the flash starts, because the floating note
    /// is placed from the amount's width.
    /// </summary>
    public RectTransform? targetLayoutGroup { get => Cash.targetLayoutGroup; set => Cash.targetLayoutGroup = value; }
    public ProgressBar? targetProgressBar { get => Cash.targetProgressBar; set => Cash.targetProgressBar = value; }
    /// <summary>
    /// The old amount comes first: SetMoney(300, 250) shows 250 with a note of "-50€" in the
    /// falling colour, and swapped arguments would show a rise to 300. A value of 0 shows
    /// Player_AI's Money instead. The text waits until BuyersController and Player_AI exist, and a
    /// newer call stops one still waiting, so only the latest change is shown.
    /// </summary>
    public void SetMoney(int lastValue, int value) => Cash.SetMoney(lastValue, value);
}
