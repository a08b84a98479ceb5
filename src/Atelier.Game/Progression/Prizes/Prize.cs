using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Engine.World;
using Atelier.Game.Ads;
using Atelier.Game.Services;

namespace Atelier.Game.Progression;

/// <summary>
/// A prize cell: a locked chest that holds one catalogue item or some coins, shown with the rarity's
/// plate and sparkle. Watching a rewarded advert gives what it holds; an item the player has already
/// pays its coin value instead. The lock opens with its animation once for an item given in this run.
/// </summary>
public sealed class Prize : Behaviour, IPrizeCell
{
    public const string OpenParameter = "open";

    /// <summary>The run's item catalogue and rewarded adverts, handed over by the row's builder.</summary>
    public ProductsManager? catalogue;
    public RewardedAdManager? rewarded;

    public Image? itemIcon;
    public Image? panelImage;
    public Button? adsButton;
    public Button? hintButton;
    public GameObject? lockObject;
    public Image? goldIcon;
    public Text? countText;
    public Animator? lockAnimation;
    public Item.Availability prizeAvalability;
    public GameObject? legendaryEffects, epicEffects, rareEffects;
    public int count;
    public bool open;

    [NotCopied] Item? _item;

    public Item? item => _item;

    protected override void OnEnable()
    {
        if (lockAnimation) lockAnimation.SetBool(OpenParameter, open);
    }

    public void SetItem(Item? newItem)
    {
        HideEffects();
        _item = newItem;
        if (_item is not null) ShowItem(_item);
        else ShowCoins(Item.Availability.Ads);
        UpdateLock();
    }

    public void SetGold(int c, Item.Availability availability)
    {
        HideEffects();
        count = c;
        prizeAvalability = availability;
        ShowCoins(availability);
    }

    void HideEffects() => RarityEffects.Show(null, rareEffects, epicEffects, legendaryEffects);

    void ShowItem(Item shown)
    {
        if (itemIcon) itemIcon.sprite = shown.icon;
        if (panelImage) panelImage.color = shown.color;
        SetShown(goldIcon, false);
        SetShown(itemIcon, true);
        RefreshButtons();
        RarityEffects.Show(shown.rarity, rareEffects, epicEffects, legendaryEffects);
    }

    void ShowCoins(Item.Availability availability)
    {
        _item = null;
        if (panelImage) panelImage.color = Color.white;
        SetShown(goldIcon, true);
        SetShown(itemIcon, false);
        if (count >= 5 && legendaryEffects) legendaryEffects.SetActive(true);
        else if (count >= 3 && epicEffects) epicEffects.SetActive(true);
        if (count >= 2 && rareEffects) rareEffects.SetActive(true);
        ShowCount(count);
        SetShown(adsButton, false);
        SetShown(hintButton, false);
        if (availability == Item.Availability.Available) SetOpen(true);
        else if (availability == Item.Availability.Ads) SetShown(adsButton, true);
    }

    void ShowCount(int value)
    {
        if (!countText) return;
        countText.text = value >= 2 ? value.ToString(CultureInfo.InvariantCulture) + "x" : "";
    }

    /// <summary>For a cell with an item: the advert gives the item, or its coins once the player has it.</summary>
    void RefreshButtons()
    {
        if (_item is not { } held) return;
        var availability = held.availability;
        if (countText) countText.text = "";
        SetShown(adsButton, false);
        SetShown(hintButton, false);
        if (availability != Item.Availability.Available)
        {
            if (held.forAds) SetShown(adsButton, true);
        }
        else if (held.forAds)
        {
            SetShown(itemIcon, false);
            SetShown(goldIcon, true);
            if (held.moneyCompensation >= 2) ShowCount(held.moneyCompensation);
            SetShown(adsButton, true);
        }
    }

    public void UpdateLock()
    {
        if (_item is not { } held) return;
        if (held.availability == Item.Availability.Available) SetOpen(true);
        RefreshButtons();
    }

    public void SetOpen(bool value)
    {
        open = value;
        if (value)
        {
            SetShown(adsButton, false);
            SetShown(hintButton, false);
        }
        if (_item is { } held && value && !held.justOpened)
        {
            if (lockObject) lockObject.SetActive(false);
            return;
        }
        if (gameObject.activeInHierarchy && lockAnimation) lockAnimation.SetBool(OpenParameter, open);
        if (_item is { } given) given.justOpened = false;
    }

    /// <summary>Bound to the advert button; what the advert gives is fixed when the button is pressed.</summary>
    public void WatchAds()
    {
        if (!rewarded) return;
        var coins = goldIcon && goldIcon.gameObject.activeSelf;
        var amount = _item is { } held ? held.moneyCompensation : count;
        rewarded.GetReward(Item.AdsPlacement, coins ? () => AddMoney(amount) : GiveItem, false);
    }

    public void GiveItem()
    {
        if (_item is { } held && catalogue) catalogue.GiveItem(held, this);
        else if (_item is null) AddMoney(count);
    }

    public void AddMoney(int value)
    {
        MoneyManager.AddMoney(value);
        SetOpen(true);
        SetShown(adsButton, false);
    }

    public bool locked => lockObject && lockObject.activeSelf;

    static void SetShown(Component? c, bool shown)
    {
        if (c) c.gameObject.SetActive(shown);
    }
}

/// <summary>
/// Plays a prize cell's lock from its animator's "open" flag: shut, the lock sits on the chest; opened,
/// it shakes, springs up and fades, and is gone. It runs on real time, so it plays over a paused game.
/// </summary>
public sealed class PrizeLock : Behaviour
{
    public const float Duration = 0.7f;

    public Animator? animator;
    public GameObject? lockObject;
    public CanvasGroup? group;

    [NotCopied] float _t = -1;
    [NotCopied] bool _wasOpen;

    /// <summary>Whether the opening is playing.</summary>
    public bool playing => _t >= 0;

    protected override void Update()
    {
        if (!animator || !lockObject) return;
        var opened = animator.GetBool(Prize.OpenParameter);
        var relocked = _wasOpen && !opened;
        _wasOpen = opened;
        if (!opened)
        {
            // Only a cell locked again gets its lock back; one opened without the animation stays open.
            _t = -1;
            if (relocked) lockObject.SetActive(true);
            return;
        }
        if (!lockObject.activeSelf) return;
        if (_t < 0) _t = 0;
        _t += Time.unscaledDeltaTime;
        Pose(_t / Duration);
        if (_t >= Duration)
        {
            _t = -1;
            lockObject.SetActive(false);
            Pose(0);
        }
    }

    void Pose(float k)
    {
        var rt = (RectTransform)lockObject!.transform;
        var shake = k < 0.4f ? MathF.Sin(k * 60) * 10 * (1 - k / 0.4f) : 0;
        var lift = k < 0.4f ? 0 : (k - 0.4f) / 0.6f;
        rt.localRotation = MathEx.FromEuler(0, 0, shake);
        rt.anchoredPosition = new System.Numerics.Vector2(0, lift * 70);
        var s = 1 + lift * 0.3f;
        rt.localScale = new System.Numerics.Vector3(s, s, 1);
        if (group) group.alpha = 1 - lift;
    }
}
