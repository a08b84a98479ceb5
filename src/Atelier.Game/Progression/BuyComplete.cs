using Atelier.Game.Kit;
using System.Collections;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Widgets;

namespace Atelier.Game.Progression;

/// <summary>
/// The congratulations window that announces a received item: its name (or the names a bundle holds)
/// and description, its icon on a plate in the rarity's colour, and sparkles for the top rarities.
/// </summary>
public sealed class BuyComplete : SingletonBehaviour<BuyComplete>
{
    public const string HeaderKey = "BuyComplete.Congratulations";
    public const string YouHaveKey = "BuyComplete.Congratulations.YouHave";

    public static BuyComplete? Instance => Published;

    /// <summary>The window's plate; tinted with the rarity colour and refitted to the text.</summary>
    public Image? image;
    public Text? header;
    public Text? description;
    /// <summary>The plate behind the icon; tinted with the rarity colour.</summary>
    public Image? iconPanel;
    public Image? icon;
    public GameObject? rareEffects, epicEffects, legendaryEffects;

    [NotCopied] Fade? _fade;

    Fade? fade => _fade ??= GetComponent<Fade>();

    /// <summary>The item shown last.</summary>
    public Item? shownItem { get; private set; }

    /// <summary>Shows the window for <paramref name="item"/> when there is one; the item is owned either way.</summary>
    public static void Open(Item item)
    {
        if (Instance) Instance.OpenPanel(item);
    }

    /// <summary>Published by <see cref="Init"/> when the overlay is built: the window sleeps until an item is shown.</summary>
    protected override void Awake() { }

    public void Init() => Publish();

    public void OpenPanel(Item item)
    {
        shownItem = item;
        if (header) header.text = UiKit.Text(HeaderKey, "Congratulations!");
        if (description) description.text = DescriptionOf(item);
        if (image) image.color = item.color;
        if (iconPanel) iconPanel.color = item.color;
        if (icon)
        {
            icon.sprite = item.icon;
            icon.enabled = item.icon is not null;
        }
        RarityEffects.Show(item.rarity, rareEffects, epicEffects, legendaryEffects);
        // The catalogue hosts the refit, so that it runs while this window's own object is still inactive.
        if (image && ProductsManager.instance is { } catalogue && catalogue && catalogue.isActiveAndEnabled)
            catalogue.StartCoroutine(RefitAtEndOfFrame(image.rectTransform));
        if (fade) fade.ForceOpen();
    }

    /// <summary>
    /// "You have" followed by the item line: ":\n" and the names of a bundle's items joined with ", ",
    /// or "\n" and the item's name; then "\n - \n" and the description when it has one.
    /// </summary>
    public static string DescriptionOf(Item item)
    {
        var line = item is ItemsPack pack
            ? ":\n" + string.Join(", ", pack.includeItems.Where(i => i is not null).Select(i => i.name))
            : "\n" + item.name;
        var text = UiKit.Text(YouHaveKey, "You have received") + line;
        var about = item.description;
        if (!string.IsNullOrEmpty(about)) text += "\n - \n" + about;
        return text;
    }

    static IEnumerator RefitAtEndOfFrame(RectTransform plate)
    {
        yield return new WaitForEndOfFrame();
        if (plate) LayoutRebuilder.ForceRebuildLayoutImmediate(plate);
    }
}
