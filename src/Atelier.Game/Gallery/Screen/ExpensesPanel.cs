using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Engine;
using Atelier.Game.Widgets;
using System.Globalization;

namespace Atelier.Game.Gallery;

/// <summary>
/// Expenses on the gallery screen: the breakdown window with one line per kind of bill, the expense
/// notice in the notice column (it waits until tapped), the bankruptcy panel that pauses the game,
/// and going on after bankruptcy: an advert watched to the end pays one top price into the cash.
/// </summary>
public sealed class ExpensesPanel : Behaviour
{
    /// <summary>The gallery screen these panels make up.</summary>
    InterfaceController screen => _screen ??= GetComponent<InterfaceController>()!;
    [NotCopied] InterfaceController? _screen;

    /// <summary>The level's parts, as handed to the screen.</summary>
    LevelParts parts => screen.parts;

    public const string SpentsNoticeKey = "gameui.spents.notice";
    public const string SpentsHintKey = "gameui.spents.tap";

    public Text? rentText, foodText, canvasesText, paintText, cleaningText, entertainmentText;
    /// <summary>The breakdown's layout, laid out again when its lines change.</summary>
    public RectTransform? spentsRectTranform;
    /// <summary>The breakdown window.</summary>
    public Fade? spentsFade;
    /// <summary>The expense notice's icon.</summary>
    public Sprite? spentsIcon;
    /// <summary>The expense notice's background.</summary>
    public Color notificationBadColor = new(0.98f, 0.78f, 0.74f, 1);
    public Fade? bankruptFade;
    /// <summary>The bankruptcy panel's row of controls (the way back to the menu); further ways on are added to it.</summary>
    public RectTransform? bankruptControls;
    /// <summary>The bills posted since the breakdown was last opened.</summary>
    public int spentsTotal;
    /// <summary>Those bills by category, in the order of <see cref="SpentsController.Categories"/>: what the breakdown shows.</summary>
    public readonly int[] spentsUnread = new int[SpentsController.Categories.Length];

    /// <summary>
    /// Posts the notice of bills worth <paramref name="spents"/>; tapping it opens the breakdown. The
    /// bills not yet read are one notice: a later bill adds to its sum where it stands, so that bills
    /// left unread never push the visitors' notices out of the column.
    /// </summary>
    public void AddNotificationSpents(int spents)
    {
        spentsTotal += spents;
        if (screen.notifications.FirstOrDefault(n => n && n.bills && n.t != -1) is { } unread)
        {
            ShowBillsSum(unread);
            return;
        }
        if (!screen.Notices.notificationTemplate || !screen.notificationParent) return;
        var copy = Instantiate(screen.Notices.notificationTemplate.gameObject, screen.notificationParent);
        var notification = copy.GetComponent<Notification>()!;
        notification.bills = true;
        if (notification.image) notification.image.color = notificationBadColor;
        notification.timeOut = Notification.NoTimeOut;
        screen.notifications.Add(notification);
        screen.Notices.Pile(notification);
        notification.SetNotification(spentsIcon);
        ShowBillsSum(notification);
        if (notification.hint) TextFit.Show(notification.hint, InterfaceController.UiKitText(SpentsHintKey, "Click for the details"));
        notification.onClickAction = () => ShowSpents(notification);
        copy.SetActive(true);
    }

    void ShowBillsSum(Notification notification)
    {
        if (notification.caption) TextFit.Show(notification.caption, LocalizationManager.Format(CultureInfo.InvariantCulture, SpentsNoticeKey, "Bills: -{0}€", spentsTotal));
    }

    /// <summary>Adds one due day's bills, by category, to those not yet read, and returns the sums the breakdown shows.</summary>
    public IReadOnlyList<int> AddUnreadBills(IReadOnlyList<int> bills)
    {
        for (var i = 0; i < spentsUnread.Length && i < bills.Count; i++) spentsUnread[i] += bills[i];
        return spentsUnread;
    }

    /// <summary>
    /// Opens the breakdown from its notice. In a guided game the cash is charged here, by all the bills
    /// posted since the last tap.
    /// </summary>
    public void ShowSpents(Notification? notification)
    {
        if (Tutorial.Instance)
        {
            var expenses = parts.expenses;
            if (screen.ledger.Charge(spentsTotal, expenses && expenses!.EndsAtNothing)) Bankrupt();
        }
        spentsTotal = 0;
        Array.Clear(spentsUnread);
        if (notification) notification.Close();
        if (spentsFade) spentsFade.Open();
        PlayerActions.Report(PlayerActions.SpentsClicked);
    }

    /// <summary>The cash is gone: the bankruptcy panel opens over a paused game.</summary>
    public void Bankrupt()
    {
        if (bankruptFade) bankruptFade.Open();
        Time.timeScale = 0;
    }

    /// <summary>The reward of an advert watched to go on: one top price into the cash, the game resumed, the panel closed.</summary>
    public void ContinueOnBankrupt()
    {
        if (parts.market) screen.ledger.Pay(parts.market.priceMax);
        Time.timeScale = 1;
        if (bankruptFade) bankruptFade.Close();
    }


    public const string ContinuePlacementPrefix = "continue_";

    /// <summary>
    /// Bound to the bankruptcy panel's advert control: asks for a rewarded advert under the placement
    /// "continue_" + the continues taken so far + "_" + the level's id. Only a reward earned pays; an
    /// advert that is not ready, fails to show or is closed early leaves the panel as it was.
    /// </summary>
    public void RewardedAdToContinue()
    {
        if (parts.rewarded is not { } rewarded || !rewarded) return;
        rewarded.GetReward(ContinuePlacement(), ContinueAfterAdvert, false);
    }

    /// <summary>The placement of the next continue in this game.</summary>
    public static string ContinuePlacement()
    {
        var continues = InterfaceController.Instance ? InterfaceController.Instance.ledger.Continues : 0;
        var level = LevelsManager.currentLevel is { } current && current ? current.id : "";
        return ContinuePlacementPrefix + continues.ToString(CultureInfo.InvariantCulture) + "_" + level;
    }

    void ContinueAfterAdvert()
    {
        // The count is what the placement names and the level's finish reports: continues taken in this game.
        screen.ledger.Continues++;
        Atelier.Engine.Log.Info("[Expenses] An advert was watched: the gallery goes on.");
        ContinueOnBankrupt();
    }
}
