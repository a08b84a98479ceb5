using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Progression;

/// <summary>
/// One day of a calendar track: what the day gives (coins, an item or nothing), whether it is
/// locked, claimable or claimed, and the claim when the player touches it. The status lives in
/// memory; the calendar recomputes it from the claim records.
/// </summary>
public sealed class DailyPresent : Behaviour
{
    public enum DailyPresentType { None = 0, Silver = 1, Gold = 2, Platinum = 3 }

    public enum DailyPresentStatus { Passed = 0, Open = 1, Closed = 2 }

    /// <summary>When set, the calendar leaves <see cref="day"/> and the first status alone.</summary>
    public bool inited;
    /// <summary>The name the map window shows.</summary>
    public string itemName = "";
    /// <summary>The day of the track (1 to 30), from the cell's position.</summary>
    public int day;
    public DailyPresentType type;
    public Image? rewardPanel;
    public Image? rewardIcon;
    /// <summary>The mark of a claimed present.</summary>
    public GameObject? passed;
    public Text? countText;
    /// <summary>Coins given by a coin present.</summary>
    public int gearsCount;
    /// <summary>The item of an item present; emptied for the other kinds.</summary>
    public string id = "";
    public GameObject? coinsIcon;
    /// <summary>Shown while the present can be claimed.</summary>
    public GameObject? shineGO;
    /// <summary>Shown while the present's day has not come.</summary>
    public GameObject? lockGO;
    /// <summary>The first date on which the cell is shown; 0 in all three means always.</summary>
    public int availableOnDay, availableOnMonth, availableOnYear;
    public GameObject? legendaryEffects, epicEffects, rareEffects;
    public DailyPresentStatus status = DailyPresentStatus.Closed;
    /// <summary>The day's number on the cell (the regular track also has the strip's markers).</summary>
    public Text? dayText;
    /// <summary>The way to the choice between the item and its coin value, shown while an item present is open.</summary>
    public GameObject? choiceButton;
    /// <summary>The coin value on <see cref="choiceButton"/>.</summary>
    public Text? choiceText;

    [NotCopied] CanvasGroup? _group;
    [NotCopied] DateTime _availableDate = DateTime.MinValue;

    CanvasGroup group => _group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    public DateTime availableDate
    {
        get
        {
            if (_availableDate == DateTime.MinValue || _availableDate.Day != availableOnDay || _availableDate.Month != availableOnMonth || _availableDate.Year != availableOnYear)
                _availableDate = DailyMonth.SeasonDate(availableOnMonth, availableOnDay, availableOnYear);
            return _availableDate;
        }
    }

    /// <summary>Whether the cell takes touches now.</summary>
    public bool catchesTouches => group.interactable && group.blocksRaycasts;

    /// <summary>The calendar this present belongs to, handed over by the calendar's builder.</summary>
    public DailyController? controller;

    ProductsManager? catalogue => controller ? controller.catalogue : null;

    protected override void Awake()
    {
        if (type is not (DailyPresentType.Gold or DailyPresentType.Platinum)) id = "";
        if (countText)
        {
            var shown = type == DailyPresentType.Silver && gearsCount >= 2;
            countText.gameObject.SetActive(shown);
            if (shown) countText.text = "x" + gearsCount.ToString(CultureInfo.InvariantCulture);
        }
        if (controller && controller.clock is { } clock && clock && clock.currentDateTime < availableDate) gameObject.SetActive(false);
    }

    protected override void OnEnable() => SetType();

    public void SetStatus(DailyPresentStatus stat)
    {
        status = stat;
        UpdateStatus();
    }

    public void UpdateStatus()
    {
        if (shineGO) shineGO.SetActive(false);
        if (lockGO) lockGO.SetActive(false);
        SetTouches(false);
        switch (status)
        {
            case DailyPresentStatus.Closed:
                if (passed) passed.SetActive(false);
                if (lockGO) lockGO.SetActive(true);
                break;
            case DailyPresentStatus.Open:
                if (passed) passed.SetActive(false);
                if (shineGO) shineGO.SetActive(true);
                SetTouches(true);
                break;
            case DailyPresentStatus.Passed:
                if (passed) passed.SetActive(true);
                break;
        }
        if (dayText) dayText.text = DailyController.DayLabel(day);
        if (choiceButton)
        {
            var offer = status == DailyPresentStatus.Open && type == DailyPresentType.Gold && CoinValue() > 0;
            choiceButton.SetActive(offer);
            if (offer && choiceText) choiceText.text = CoinValue().ToString(CultureInfo.InvariantCulture) + Gallery.MoneyCounter.CoinIcon;
        }
    }

    void SetTouches(bool on)
    {
        group.interactable = on;
        group.blocksRaycasts = on;
    }

    /// <summary>The coins the item is worth instead (its price); 0 without a catalogue item.</summary>
    public int CoinValue() => catalogue is { } items && items && items.GetItem(id) is { } item ? item.price : 0;

    public void SetType()
    {
        if (!rewardIcon || !rewardPanel || !coinsIcon) return;
        rewardPanel.color = Color.white;
        coinsIcon.SetActive(false);
        RarityEffects.Show(null, rareEffects, epicEffects, legendaryEffects);
        switch (type)
        {
            case DailyPresentType.Gold:
                rewardIcon.gameObject.SetActive(true);
                if (!string.IsNullOrEmpty(id) && catalogue is { } items && items && items.GetItem(id) is { } item)
                {
                    if (item.icon is not null)
                    {
                        rewardPanel.color = item.color;
                        rewardIcon.sprite = item.icon;
                    }
                    RarityEffects.Show(item.rarity, rareEffects, epicEffects, legendaryEffects);
                }
                break;
            case DailyPresentType.Silver:
                rewardIcon.gameObject.SetActive(false);
                coinsIcon.SetActive(true);
                break;
            case DailyPresentType.None:
                rewardIcon.gameObject.SetActive(false);
                break;
        }
    }

    /// <summary>The touch on the cell: claims the present when it is open.</summary>
    public void OnClick()
    {
        if (status != DailyPresentStatus.Open || !controller) return;
        switch (type)
        {
            case DailyPresentType.Silver:
                controller.WriteInPrefs(this, id);
                controller.GetGears(this);
                break;
            case DailyPresentType.Gold:
                controller.WriteInPrefs(this, id);
                controller.GetItem(this);
                break;
            case DailyPresentType.None:
                controller.WriteInPrefs(this, DailyController.Stuff);
                SetStatus(DailyPresentStatus.Passed);
                break;
        }
    }

    /// <summary>Takes the coin value of the present's item instead of the item.</summary>
    public void GetGears()
    {
        if (!controller || status != DailyPresentStatus.Open) return;
        var copy = controller.MakeTrashCopy();
        if (catalogue is { } items && items && items.GetItem(id) is { } item) copy.gearsCount = item.price;
        copy.id = id;
        controller.currentPresent = this;
        controller.WriteInPrefs(this, gearsCount.ToString(CultureInfo.InvariantCulture));
        controller.GetGears(copy);
    }
}
