using Atelier.Game.Widgets;
using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Services;

namespace Atelier.Game.Painting;

/// <summary>The yes-or-no question of every scene; the first one built serves the whole run.</summary>
public static class SharedDialog
{
    /// <summary>The confirmation dialog every scene shares, on a canvas of its own above the screens.</summary>
    public static DialogWindow Build()
    {
        var canvas = UiKit.ScreenCanvas("Shared Dialog", 50);
        var (fade, card) = UiKit.Dialog("Dialog", canvas.transform, new Vector2(760, 400));
        var dialog = canvas.gameObject.AddComponent<DialogWindow>();
        dialog._fade = fade;
        EscapePanel.Mark(fade, fade.Close);
        var description = UiKit.Place(UiKit.Label("Description", card.transform, "", 40, UiKit.Ink), UiKit.Top, new Vector2(0, -36), new Vector2(680, 192));
        description.horizontalOverflow = HorizontalWrapMode.Wrap;
        // A long question (and a long language) takes a smaller size rather than leave the card.
        description.resizeTextForBestFit = true;
        description.resizeTextMinSize = 24;
        description.resizeTextMaxSize = 40;
        dialog.description = description;
        dialog.confirmButton = UiKit.Place(UiKit.Button("Button_Confirm", card.transform, UiKit.Text("engine.yes", "Yes"), default, fade.Close, primary: true),
            new Vector2(0.5f, 0), new Vector2(-170, 40), new Vector2(300, 96));
        dialog.cancelButton = UiKit.Place(UiKit.Button("Button_Cancel", card.transform, UiKit.Text("engine.no", "No"), default, fade.Close),
            new Vector2(0.5f, 0), new Vector2(170, 40), new Vector2(300, 96));
        // The dialog serves every later scene, so its taps go through the shared sound, not a level's.
        dialog.confirmButton.onClick.AddPersistentListener(UiSound.Click);
        dialog.cancelButton.onClick.AddPersistentListener(UiSound.Click);
        return dialog;
    }
}
