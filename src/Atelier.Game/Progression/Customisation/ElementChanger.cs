using Atelier.Game.Kit;
using System.Collections;
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Game.Widgets;
using Atelier.Game.Services;

namespace Atelier.Game.Progression;

/// <summary>
/// One slot of the menu's customisation screen (the hat or the glasses): steps through the slot's
/// items, puts each on the painter at once, tells how an item that cannot be worn yet is obtained,
/// and stores the choice when the player applies it. Only an item that can be worn is stored: an
/// unavailable choice falls back to the last stored one, or to the slot's first item. A slot that may
/// be left empty has one more position after its items: nothing worn.
/// </summary>
public class ElementChanger : Behaviour
{
    public const string DailyKey = "customization.availableInDaily";
    public const string AchievementKey = "customization.availableInAchievement";
    public const string AdsKey = "customization.availableForAds";

    public Text? numberText;
    /// <summary>The item's name beside the number.</summary>
    public Text? nameText;
    public bool isCanAbsence;
    public Item.Type type;
    public Fade? buyPanel;
    public Text? buyPriceText;
    public GameObject? adsIcon;
    public Text? buyText;
    public Button? buyButton;
    public List<string> itemsIds = new();
    public int elementIndex;
    public Item? currentItem;
    public Item? currentItemToBuy;
    [NotCopied] Coroutine? _panelUpdate;
    /// <summary>The registry this selector filled, and what it put there.</summary>
    [NotCopied] CusmotisaionManager? _filled;
    [NotCopied] readonly HashSet<string> _mine = new(StringComparer.Ordinal);

    /// <summary>Identifiers already reported as broken in this run, so that each is reported once.</summary>
    static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    public string slotName => type.ToString();

    public string indexKey => slotName + "_index";

    /// <summary>The number of positions: the items, and the empty one when the slot may be left empty.</summary>
    public int positions => itemsIds.Count + (isCanAbsence ? 1 : 0);

    /// <summary>Whether the selected position is the slot's empty one.</summary>
    public bool atAbsence => isCanAbsence && elementIndex == itemsIds.Count;

    /// <summary>The run's item catalogue, handed over by the wardrobe's builder.</summary>
    public ProductsManager? catalogue;

    ProductsManager? Catalogue => catalogue ? catalogue : null;

    /// <summary>Called by the menu for every selector once the catalogue has its items.</summary>
    public virtual void Init()
    {
        var registry = CusmotisaionManager.Instance;
        if (!registry || !registry.inited) Register(registry);
        currentItem = itemsIds.Count > 0 ? Catalogue?.GetItem(itemsIds[0]) : null;
        elementIndex = StoredIndex();
        Save();
    }

    /// <summary>
    /// Registers the slot's items. An identifier that names no catalogue item, or one that an earlier
    /// selector (or this one) registered already, is reported once and left out of the slot.
    /// </summary>
    void Register(CusmotisaionManager? registry)
    {
        if (_filled != registry) _mine.Clear();
        _filled = registry;
        var kept = new List<string>();
        foreach (var id in itemsIds)
        {
            var item = Catalogue?.GetItem(id);
            var elsewhere = registry && registry.customisationItems.ContainsKey(id) && !_mine.Contains(id);
            string? problem = item is null ? "names no item of the catalogue"
                : elsewhere ? "is offered by another slot already"
                : kept.Contains(id) ? "is offered twice by this slot"
                : null;
            if (problem is not null)
            {
                if (Reported.Add(name + "/" + id)) Log.Warning($"[Customisation] {name}: \"{id}\" {problem}; it is left out.");
                continue;
            }
            kept.Add(id);
            _mine.Add(id);
            if (registry) registry.AddItem(item!, isCanAbsence);
        }
        itemsIds = kept;
    }

    protected override void Start() => FirstFrame();

    /// <summary>The selector's first frame: the stored position, shown.</summary>
    protected virtual void FirstFrame()
    {
        elementIndex = StoredIndex();
        UpdateNumberText();
    }

    int StoredIndex()
    {
        var stored = EncryptedPlayerPrefs.GetInt(indexKey, 0);
        return stored >= 0 && stored < Math.Max(1, positions) ? stored : 0;
    }

    public virtual void GetNextButton()
    {
        if (positions == 0) return;
        elementIndex = (elementIndex + 1) % positions;
        UpdateNumberText();
    }

    public virtual void GetPreviousButton()
    {
        if (positions == 0) return;
        elementIndex = (elementIndex - 1 + positions) % positions;
        UpdateNumberText();
    }

    /// <summary>The number shown for a position: without the empty position the last one shows 0, like the first; with it, the empty one does.</summary>
    public int NumberFor(int index) => index == (isCanAbsence ? itemsIds.Count : itemsIds.Count - 1) ? 0 : index;

    public virtual void UpdateNumberText()
    {
        var number = NumberFor(elementIndex);
        if (buyPanel) buyPanel.ForceClose();
        if (atAbsence)
        {
            currentItem = null;
        }
        else if (ItemAt(elementIndex) is { } item)
        {
            currentItem = item;
            UpdatePanel(item);
        }
        else
        {
            Log.Info(name + " item is missing " + elementIndex.ToString(CultureInfo.InvariantCulture));
        }
        if (numberText) numberText.text = number.ToString(CultureInfo.InvariantCulture);
        if (nameText) nameText.text = atAbsence ? UiKit.Text("customization.none." + slotName, "Nothing") : currentItem ? currentItem.name : "";
        if (PlayerSkin.Instance is { } skin && skin)
        {
            if (atAbsence) Equip(skin, "");
            else if (currentItem) Equip(skin, currentItem.id);
        }
    }

    void Equip(PlayerSkin skin, string id)
    {
        if (type == Item.Type.Hat) skin.EquipHat(id);
        else if (type == Item.Type.Glasses) skin.EquipGlasses(id);
    }

    Item? ItemAt(int index) => index >= 0 && index < itemsIds.Count ? Catalogue?.GetItem(itemsIds[index]) : null;

    void UpdatePanel(Item item)
    {
        if (!gameObject.activeInHierarchy) return;
        currentItemToBuy = item;
        if (_panelUpdate is not null) StopCoroutine(_panelUpdate);
        _panelUpdate = StartCoroutine(PanelUpdate(item));
    }

    IEnumerator PanelUpdate(Item item)
    {
        var availability = item.availability;
        yield return new WaitForSeconds(0.1f);
        _panelUpdate = null;
        if (adsIcon) adsIcon.SetActive(false);
        switch (availability)
        {
            case Item.Availability.Available:
                yield break;
            case Item.Availability.Daily:
                ShowLine(UiKit.Text(DailyKey, "Available in the daily presents"));
                break;
            case Item.Availability.Achievement:
                if (buyText) buyText.gameObject.SetActive(false);
                SetPriceArea(true);
                if (buyPriceText) buyPriceText.text = UiKit.Text(AchievementKey, "Earned by an achievement");
                break;
            case Item.Availability.Ads:
                // The offer in force is the menu's advert for the item: say so, not what an earlier item said.
                ShowLine(UiKit.Text(AdsKey, "Free for an advert: see the offer in the menu"));
                if (adsIcon) adsIcon.SetActive(true);
                break;
        }
        if (buyPanel) buyPanel.ForceOpen();
    }

    void ShowLine(string text)
    {
        if (buyText)
        {
            buyText.gameObject.SetActive(true);
            buyText.text = text;
        }
        SetPriceArea(false);
    }

    void SetPriceArea(bool shown)
    {
        if (buyPriceText && buyPriceText.transform.parent is { } area) area.gameObject.SetActive(shown);
        if (buyButton) buyButton.gameObject.SetActive(shown);
    }

    /// <summary>
    /// Stores the selection when it can be worn; otherwise the last stored one, or the slot's first
    /// item. A slot left with no item (the catalogue is missing or unreadable) stores nothing: what
    /// the painter wears is kept for a run that has the catalogue again.
    /// </summary>
    public virtual void Save()
    {
        UpdateNumberText();
        if (itemsIds.Count == 0) return;
        currentItem = atAbsence ? null : ItemAt(elementIndex);
        if (!Wearable())
        {
            elementIndex = StoredIndex();
            currentItem = atAbsence ? null : ItemAt(elementIndex);
        }
        if (!Wearable())
        {
            elementIndex = 0;
            currentItem = ItemAt(0);
        }
        EncryptedPlayerPrefs.SetInt(indexKey, elementIndex);
        EncryptedPlayerPrefs.SetString(slotName, atAbsence || !currentItem ? "" : currentItem.id);
        UpdateNumberText();
    }

    bool Wearable() => atAbsence || currentItem is { availability: Item.Availability.Available };

    [NotCopied] bool _listening;

    /// <summary>Writes the item's name again in the current language, from now on at every change of language (also while hidden).</summary>
    public void ListenForLanguage()
    {
        if (_listening) return;
        _listening = true;
        LocalizationManager.LocalizationChanged += RefreshName;
    }

    public void RefreshName()
    {
        if (!IsAlive)
        {
            LocalizationManager.LocalizationChanged -= RefreshName;
            _listening = false;
            return;
        }
        if (nameText) nameText.text = atAbsence ? UiKit.Text("customization.none." + slotName, "Nothing") : currentItem ? currentItem.name : nameText.text;
        if (buyPanel && buyPanel.active && currentItemToBuy is { } item) UpdatePanel(item);
    }

    protected override void OnDestroy()
    {
        if (_listening) LocalizationManager.LocalizationChanged -= RefreshName;
        _listening = false;
    }

    /// <summary>Bound to the panel's button; an item that is won, earned or watched for is not bought here.</summary>
    public void OnBuyClick()
    {
        if (currentItemToBuy is not { } item) return;
        if (item.availability is Item.Availability.Daily or Item.Availability.Achievement or Item.Availability.Ads) return;
    }

    [ResetOnHostStart]
    static void ResetForHost() => Reported.Clear();
}
