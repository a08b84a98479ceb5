using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Gallery;

/// <summary>
/// The bankruptcy panel's way to go on: an advert button beside the menu button, and over the row a
/// line that says what the advert brings (or that one is being found).
/// </summary>
public static class ContinueAdvertControl
{
    public const string ButtonName = "Button_WatchToContinue";

    public static void Build(InterfaceController screen)
    {
        if (!screen.Expenses.bankruptControls || !screen.bankruptFade) return;
        var card = screen.Expenses.bankruptControls.parent!;
        var hint = UiKit.Place(UiKit.Label("Advert Hint", card, "", 28, UiKit.SoftInk), new Vector2(0.5f, 0), new Vector2(0, 146), new Vector2(700, 44));
        hint.horizontalOverflow = HorizontalWrapMode.Wrap;
        hint.resizeTextForBestFit = true;
        hint.resizeTextMinSize = 18;
        hint.resizeTextMaxSize = 28;
        var button = UiKit.Button(ButtonName, screen.Expenses.bankruptControls, UiKit.Text("gameui.bankrupt.advert", "Watch an advert"), new Vector2(340, 96), screen.RewardedAdToContinue);
        // The way on comes first; the way out stays at the end of the row.
        button.transform.SetSiblingIndex(0);
        var control = button.gameObject.AddComponent<ContinueAdvertButton>();
        control.button = button;
        control.hint = hint;
        control.panel = screen.bankruptFade;
    }
}
