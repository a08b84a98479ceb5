/*
 * Builds the storage notice in code: a canvas that carries a StorageWarning, and a tappable card
 * with a text, both handed to it. From then on StorageWarning sets the card's visibility and
 * wording every frame.
 */
using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Services;

/// <summary>The banner that says the player's progress is not being saved, on a canvas above every screen.</summary>
public static class StorageBanner
{
    public static void Build()
    {
        if (StorageWarning.Instance) return;
        var canvas = UiKit.ScreenCanvas("Storage Warning", 70);
        var warning = canvas.gameObject.AddComponent<StorageWarning>();
        var card = UiKit.Place(UiKit.Card("Banner", canvas.transform, default, UiKit.Night), UiKit.Top, new Vector2(0, -12), new Vector2(1240, 92));
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card;
        button.onClick.AddPersistentListener(warning.Dismiss);
        var text = UiKit.Label("Text", card.transform, "", 28, Color.white);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = new Vector2(24, 8);
        text.rectTransform.offsetMax = new Vector2(-24, -8);
        warning.banner = card.gameObject;
        warning.bannerText = text;
        // The card starts hidden. StorageWarning sits on the canvas, not on the card, so it keeps
        // updating and can show the card again.
        card.gameObject.SetActive(false);
    }
}
