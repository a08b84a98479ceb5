using Atelier.Engine.Localization;
using System.Collections;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Progression;

/// <summary>
/// The menu's advert offer: the first item of the catalogue that can be had for an advert and is
/// not owned yet, with its icon and name, and a button that plays the advert for it. It hides when
/// there is nothing left to offer and moves on to the next item once one has been given.
/// </summary>
public sealed class ItemAdvertOffer : Behaviour
{
    public GameObject? panel;
    public Image? icon;
    public Image? iconPlate;
    public Text? itemName;
    /// <summary>The item catalogue of the run, handed over by the menu's builder.</summary>
    public ProductsManager? catalogue;

    [NotCopied] Item? _offered;

    public Item? offered => _offered;

    protected override void OnEnable()
    {
        ProductsManager.OnBuyItem += OnGiven;
        LocalizationManager.LocalizationChanged += OnLanguage;
    }

    protected override void OnDisable()
    {
        ProductsManager.OnBuyItem -= OnGiven;
        LocalizationManager.LocalizationChanged -= OnLanguage;
    }

    void OnLanguage()
    {
        if (_offered) Refresh();
    }

    protected override void Start() => StartCoroutine(WaitForCatalogue());

    IEnumerator WaitForCatalogue()
    {
        if (!catalogue) yield break;
        // The catalogue collects its items on its first frame.
        while (!catalogue.loaded) yield return null;
        Refresh();
    }

    void OnGiven(string id) => Refresh();

    public void Refresh()
    {
        _offered = catalogue
            ? catalogue.items.FirstOrDefault(i => i && i.forAds && !i.owned && i is not ItemsPack)
            : null;
        if (panel) panel.SetActive(_offered is not null);
        if (_offered is null) return;
        if (icon) icon.sprite = _offered.icon;
        if (iconPlate) iconPlate.color = _offered.color;
        if (itemName) itemName.text = _offered.name;
    }

    /// <summary>Bound to the offer's button.</summary>
    public void Watch()
    {
        if (_offered is not null) _offered.WatchAdsForItem();
    }
}
