/*
 * Lays out the privacy dialog once, hidden, and ties its controls to a ConsentPanel added to the
 * canvas. That panel's Update opens the dialog when loading is done and no answer is stored. Allow
 * and Decline store the answer through PrivacyConsent before closing, while the other ways out
 * only close.
 */
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Kit;
using Atelier.Game.Widgets;

namespace Atelier.Game.Telemetry;

/// <summary>The privacy question's panel, in the game's own look.</summary>
public static class ConsentScreen
{
    /// <summary>The privacy question on first start: allow, decline, or close to be asked again next time.</summary>
    public static ConsentPanel Build(Transform canvas)
    {
        var (fade, card) = UiKit.Dialog("Privacy Consent", canvas, new Vector2(980, 600));
        fade.disableOnFade = true;
        // The question's watcher stays awake on the canvas while the panel itself is hidden.
        var panel = canvas.gameObject.AddComponent<ConsentPanel>();
        // Open and Close do nothing while this is null, so it is set before the panel is handed
        // out.
        panel.fade = fade;
        // Escape gets the same handler as the cross, so neither stores an answer.
        EscapePanel.Mark(fade, panel.Close);
        var title = UiKit.Label("Title", card.transform, UiKit.Text("consent.title", "Your privacy"), 60, UiKit.Ink, bold: true);
        UiKit.FitOnOneLine(title, 36);
        UiKit.Place(title, UiKit.Top, new Vector2(0, -44), new Vector2(760, 84));
        var body = UiKit.Label("Body", card.transform, UiKit.Text("consent.body",
            "May Atelier record what you do in the game — levels started and finished, adverts watched, tutorial steps — in files on this computer? Nothing is sent anywhere. You can change your answer in the settings at any time."),
            32, UiKit.SoftInk);
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        body.lineSpacing = 1.15f;
        UiKit.Place(body, UiKit.Top, new Vector2(0, -150), new Vector2(860, 250));
        // The two buttons stand 430 apart and are 380 wide, which leaves 50 between them.
        UiKit.Place(UiKit.Button("Button_Accept", card.transform, UiKit.Text("consent.accept", "Allow"), default, panel.Accept, primary: true),
            UiKit.Bottom, new Vector2(-215, 50), new Vector2(380, 100));
        UiKit.Place(UiKit.Button("Button_Decline", card.transform, UiKit.Text("consent.decline", "Decline"), default, panel.Decline),
            UiKit.Bottom, new Vector2(215, 50), new Vector2(380, 100));
        UiKit.Place(UiKit.IconButton("Button_Close", card.transform, IconKind.Cross, 76, panel.Close), UiKit.TopRight, new Vector2(-18, -18), new Vector2(76, 76));
        // Hidden last, once the whole card is built; ConsentPanel.Open shows it again.
        fade.gameObject.SetActive(false);
        return panel;
    }
}
