using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Widgets;

namespace Atelier.Game.Progression;

/// <summary>
/// The customisation screen: a card at the right of the window, beside the painter, with one row per
/// slot (the hat, then the glasses): arrows either side of the number and the item's name, and under
/// it the note that tells how an item that cannot be worn yet is obtained; then Apply and Back. The
/// slots offer the catalogue's hats and glasses in catalogue order; the glasses may be left off.
/// </summary>
public static class WardrobeScreen
{
    public sealed record Parts(Fade panel, ElementChanger[] changers, Button apply, Button back);

    /// <remarks>The slots offer the worn items of the run's <paramref name="catalogue"/>.</remarks>
    public static Parts Build(Transform canvas, ProductsManager? catalogue, Action apply, Action back)
    {
        var root = UIFactory.CreateStretched("Customisation", canvas);
        var fade = root.gameObject.AddComponent<Fade>();
        fade.time = 0.15f;
        fade.disableOnFade = true;
        var card = UiKit.Place(UiKit.Card("Card", root, default), UiKit.TopRight, new Vector2(-60, -140), new Vector2(720, 820));
        UiKit.Place(UiKit.Label("Title", card.transform, UiKit.Text("customization.title", "Wardrobe"), 58, UiKit.Ink, bold: true),
            UiKit.Top, new Vector2(0, -30), new Vector2(660, 80));
        UiKit.Place(UiKit.Label("Hint", card.transform, UiKit.Text("customization.hint", "Try things on: the painter wears them at once."), 26, UiKit.SoftInk),
            UiKit.Top, new Vector2(0, -108), new Vector2(660, 40));
        var ids = CatalogueIds(catalogue);
        var hat = Slot(card.transform, "Hat Changer", Item.Type.Hat, UiKit.Text("customization.hat", "Hat"), -170, ids(Item.Type.Hat), absence: false);
        var glasses = Slot(card.transform, "Glasses Changer", Item.Type.Glasses, UiKit.Text("customization.glasses", "Glasses"), -430, ids(Item.Type.Glasses), absence: true);
        hat.catalogue = glasses.catalogue = catalogue;
        var applyButton = UiKit.Place(UiKit.Button("Button_ApplySkins", card.transform, UiKit.Text("customization.apply", "Apply"), default, apply, primary: true),
            UiKit.Bottom, new Vector2(-170, 40), new Vector2(300, 96));
        var backButton = UiKit.Place(UiKit.Button("Button_CustomisationBack", card.transform, UiKit.Text("menu.back", "Back"), default, back),
            UiKit.Bottom, new Vector2(170, 40), new Vector2(300, 96));
        EscapePanel.Mark(fade, back);
        root.gameObject.SetActive(false);
        return new Parts(fade, [hat, glasses], applyButton, backButton);
    }

    /// <summary>The catalogue's worn items of a slot, in catalogue order (the catalogue is still being built on the run's first scene).</summary>
    static Func<Item.Type, List<string>> CatalogueIds(ProductsManager? catalogue)
    {
        var items = catalogue ? catalogue.GetComponentsInChildren<Item>(true).Where(i => i is not ItemsPack && i.model is not null).ToList() : [];
        return type => items.Where(i => i.type == type).Select(i => i.id).ToList();
    }

    static ElementChanger Slot(Transform card, string name, Item.Type type, LocalText title, float y, List<string> ids, bool absence)
    {
        var row = UiKit.Place(UIFactory.CreateRect(name, card), UiKit.Top, new Vector2(0, y), new Vector2(660, 240));
        var changer = row.gameObject.AddComponent<ElementChanger>();
        changer.type = type;
        changer.isCanAbsence = absence;
        changer.itemsIds = ids;
        UiKit.Place(UiKit.Label("Slot", row, title, 34, UiKit.Cherry, TextAnchor.MiddleLeft, bold: true), UiKit.TopLeft, new Vector2(20, 0), new Vector2(400, 44));
        UiKit.Place(UiKit.IconButton("Button_Previous", row, IconKind.ArrowLeft, 88, changer.GetPreviousButton), UiKit.TopLeft, new Vector2(20, -52), new Vector2(88, 88));
        UiKit.Place(UiKit.IconButton("Button_Next", row, IconKind.ArrowRight, 88, changer.GetNextButton), UiKit.TopRight, new Vector2(-20, -52), new Vector2(88, 88));
        var number = UiKit.Label("Number", row, "0", 30, UiKit.SoftInk, bold: true);
        UiKit.Place(number, UiKit.Top, new Vector2(0, -48), new Vector2(400, 36));
        var itemName = UiKit.Label("Item Name", row, "", 36, UiKit.Ink, bold: true);
        itemName.resizeTextForBestFit = true;
        itemName.resizeTextMaxSize = 36;
        itemName.resizeTextMinSize = 22;
        itemName.horizontalOverflow = HorizontalWrapMode.Wrap;
        UiKit.Place(itemName, UiKit.Top, new Vector2(0, -86), new Vector2(420, 52));
        changer.numberText = number;
        changer.nameText = itemName;
        changer.ListenForLanguage();

        // The note under the row: a line for an item won or watched for, a line and a button for one earned.
        var note = UiKit.Place(UiKit.Card("Buy Panel", row, default, new Color(0.98f, 0.92f, 0.80f, 1)), UiKit.Top, new Vector2(0, -150), new Vector2(600, 84));
        var noteFade = note.gameObject.AddComponent<Fade>();
        noteFade.time = 0.1f;
        var line = UiKit.Label("Buy Text", note.transform, "", 26, UiKit.Ink);
        line.horizontalOverflow = HorizontalWrapMode.Wrap;
        line.rectTransform.Stretch();
        line.rectTransform.offsetMin = new Vector2(70, 4);
        line.rectTransform.offsetMax = new Vector2(-16, -4);
        var ads = UiKit.Place(UIFactory.CreateImage("Ads Icon", note.transform, SpriteFactory.Icon(IconKind.Play, 96, UiKit.Cherry)), UiKit.Left, new Vector2(16, 0), new Vector2(44, 44));
        ads.raycastTarget = false;
        var priceArea = UiKit.Place(UIFactory.CreateRect("Price Area", note.transform), UiKit.Left, new Vector2(70, 0), new Vector2(510, 76));
        var price = UiKit.Label("Buy Price Text", priceArea, "", 26, UiKit.Ink, TextAnchor.MiddleLeft);
        price.horizontalOverflow = HorizontalWrapMode.Wrap;
        price.rectTransform.Stretch();
        // No button: an item not yet had is won, earned or watched for elsewhere, so the note only says where.
        var lockIcon = UiKit.Place(UIFactory.CreateImage("Lock", note.transform, SpriteFactory.Icon(IconKind.Lock, 96, UiKit.SoftInk)), UiKit.Left, new Vector2(16, 0), new Vector2(40, 40));
        lockIcon.raycastTarget = false;
        changer.buyPanel = noteFade;
        changer.buyText = line;
        changer.buyPriceText = price;
        changer.adsIcon = ads.gameObject;
        noteFade.ForceClose();
        return changer;
    }
}
