using Atelier.Game.Kit;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Services;

namespace Atelier.Game.Progression;

/// <summary>
/// One entry of the item catalogue: a hat or glasses the painter can wear, or another collectible.
/// Whether the player owns it lives in the guarded store under its <see cref="id"/>, never in the
/// component, so its availability follows the store at once.
/// </summary>
public class Item : Behaviour
{
    /// <summary>Which slot of the painter the item fills; only hats and glasses are worn.</summary>
    public enum Type { None = 0, Collectible = 1, Hat = 2, Glasses = 3 }

    /// <summary>Whether the player may use the item now; the catalogue yields only these four.</summary>
    public enum Availability { Available = 0, Daily = 6, Achievement = 9, Ads = 10 }

    /// <summary>The calendar season an item is won in; anything but <see cref="No"/> marks a calendar item.</summary>
    public enum Daily { No = 0, Regular = 1, Winter = 2, Spring = 3, Summer = 4, Autumn = 5 }

    public enum Rarity { Regular = 0, Common = 1, Great = 2, Rare = 3, Epic = 4, Legendary = 5 }

    /// <summary>The suffix of the key of an item's advert offer.</summary>
    public const string AdsSuffix = "_ads";

    /// <summary>The placement name of adverts watched for an item.</summary>
    public const string AdsPlacement = "rewarded_item";

    /// <summary>Display name when the sheets have no text for <see cref="id"/>.</summary>
    public string _name = "";
    /// <summary>Description when the sheets have no text for <see cref="id"/> + ".d".</summary>
    public string _description = "";
    /// <summary>Identity, localization key of the name and preference key of the owned flag.</summary>
    public string id = "";
    /// <summary>The catalogue this entry belongs to; it hands itself over when it collects its entries.</summary>
    public ProductsManager? catalogue;
    /// <summary>Coin value; the calendar offers it instead of the item.</summary>
    public int price;
    /// <summary>Set whenever the item is given; a prize cell consumes it to play its unlock once.</summary>
    public bool justOpened;
    public Type type;
    public Daily daily;
    /// <summary>
    /// The picture of the item in windows, calendar cells and prize cells. It is made the first time
    /// it is asked for (by <see cref="iconMaker"/>), so that a catalogue of thousands of entries holds
    /// the images only of those the player has seen.
    /// </summary>
    public Sprite? icon
    {
        get => _icon ??= iconMaker?.Invoke();
        set => _icon = value;
    }

    Sprite? _icon;

    /// <summary>Makes <see cref="icon"/> when it is first asked for; given by the catalogue's builder.</summary>
    public Func<Sprite?>? iconMaker;
    /// <summary>The accessory put on the painter when worn; none for items that are not worn.</summary>
    public Prefab? model;
    /// <summary>Coins a prize cell pays instead of the item.</summary>
    public int moneyCompensation;
    public bool forAds;
    public bool achievement;
    public bool subscription;
    public Rarity rarity;

    public new string name => UiKit.Text(id, _name);

    public string description => UiKit.Text(id + ".d", _description);

    /// <summary>Computed afresh from the store on every read.</summary>
    public Availability availability
    {
        get
        {
            if (EncryptedPlayerPrefs.GetInt(id, 0) == 1) return Availability.Available;
            if (forAds && EncryptedPlayerPrefs.GetInt(id + AdsSuffix, 0) == 1) return Availability.Ads;
            if (achievement) return Availability.Achievement;
            if (subscription) return Availability.Available;
            if (daily != Daily.No) return Availability.Daily;
            return Availability.Available;
        }
    }

    /// <summary>Whether the player owns the item (its owned flag reads 1).</summary>
    public bool owned => EncryptedPlayerPrefs.GetInt(id, 0) == 1;

    public Color color => ItemRarityColors.Of(rarity);

    /// <summary>Bound to an advert button: an advert that earns its reward gives this item.</summary>
    public void WatchAdsForItem()
    {
        if (!catalogue || catalogue.rewarded is not { } rewarded || !rewarded) return;
        var items = catalogue;
        rewarded.GetReward(AdsPlacement, () =>
        {
            if (items) items.GiveItem(this, 1);
        }, false);
    }

    /// <summary>Two entries are the same item when their identities are equal (ordinal).</summary>
    public override bool Equals(object? obj) => obj is Item other && string.Equals(id, other.id, StringComparison.Ordinal);

    public override int GetHashCode() => id.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => $"item {id} ({type}, {rarity})";
}

/// <summary>An item that stands for a bundle of other items.</summary>
public sealed class ItemsPack : Item
{
    public List<Item> includeItems = new();
}

/// <summary>The colours that stand for the rarities.</summary>
public static class ItemRarityColors
{
    public static readonly Color regular = new(1f, 1f, 1f, 1f);
    public static readonly Color common = new(0.937255f, 0.937255f, 0.937255f, 1f);
    public static readonly Color great = new(0.4937341f, 0.9176471f, 0.3441176f, 1f);
    public static readonly Color rare = new(0.1711686f, 0.4610297f, 0.972549f, 1f);
    public static readonly Color epic = new(0.9568627f, 0.3176784f, 0.3176784f, 1f);
    public static readonly Color legendary = new(1f, 0.8315098f, 0.339f, 1f);

    /// <summary>The colour of a rarity; <see cref="regular"/> for any value outside Common … Legendary.</summary>
    public static Color Of(Item.Rarity rarity) => rarity switch
    {
        Item.Rarity.Common => common,
        Item.Rarity.Great => great,
        Item.Rarity.Rare => rare,
        Item.Rarity.Epic => epic,
        Item.Rarity.Legendary => legendary,
        _ => regular,
    };
}

/// <summary>The sparkle that goes with a rarity: rare, epic and legendary items each have their own; the rest none.</summary>
public static class RarityEffects
{
    /// <summary>Shows the effect of <paramref name="rarity"/> (none for null) and hides the others.</summary>
    public static void Show(Item.Rarity? rarity, GameObject? rare, GameObject? epic, GameObject? legendary)
    {
        foreach (var effect in new[] { rare, epic, legendary })
            if (effect) effect.SetActive(false);
        var shown = rarity switch
        {
            Item.Rarity.Rare => rare,
            Item.Rarity.Epic => epic,
            Item.Rarity.Legendary => legendary,
            _ => null,
        };
        if (shown) shown.SetActive(true);
    }
}
