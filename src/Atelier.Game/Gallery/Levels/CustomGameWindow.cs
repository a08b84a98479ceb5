/*
 * Builds the custom-game dialog in code and ties its controls to a CustomLevel component on the
 * card. Build makes the rows from top to bottom, stores each control in that component's fields,
 * and only then attaches the listeners, which read those fields. Row lays out the shared caption;
 * Picker and Number add the value part, and Choices and Location fill in the picker type. Nothing
 * here loads or saves a setting: CustomLevel reads the stored values in its Start and writes them
 * in StartLevel.
 */
using Atelier.Game.Kit;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Widgets;

namespace Atelier.Game.Gallery;

/// <summary>
/// The custom-game window of the menu: one row per setting — the goal and its target, the gallery,
/// the bills and how often they come, the fashion — each a picker with previous and next arrows or a
/// number field, and the start control at the foot.
/// </summary>
public static class CustomGameWindow
{
    const float RowHeight = 96;
    const float CaptionWidth = 330;
    const float ValueWidth = 380;

    /// <summary>
    /// Returns the dialog's fade with the window already closed, so the caller decides when it
    /// opens.
    /// </summary>
    public static Fade Build(Transform canvas)
    {
        var (fade, card) = UiKit.Dialog("Custom Game Window", canvas, new Vector2(960, 900));
        var body = card.transform;
        // CustomLevel skips a control left null when it loads, and on start saves 0 for a missing
        // picker or 1 for a missing field, so a forgotten assignment below raises no error.
        var window = card.gameObject.AddComponent<CustomLevel>();
        UiKit.Place(UiKit.Label("Title", body, UiKit.Text("menu.custom.title", "Custom game"), 56, UiKit.Ink, bold: true), UiKit.Top, new Vector2(0, -30), new Vector2(760, 80));
        UiKit.Place(UiKit.IconButton("Button_Close", body, IconKind.Cross, 76, fade.Close), UiKit.TopRight, new Vector2(-18, -18), new Vector2(76, 76));

        var on = ("menu.custom.on", "On");
        var off = ("menu.custom.off", "Off");
        // The position of a choice is the number that gets saved, so the order is fixed: 0 has no
        // end, 1 earns money, 2 sells pictures. BuyersController takes the stored target only for
        // 1.
        window.modeParam = Choices(body, "Mode", 0, ("menu.custom.mode", "Goal"),
            ("menu.custom.mode.endless", "No end"), ("menu.custom.mode.money", "Earn money"), ("menu.custom.mode.pictures", "Sell pictures"));
        (window.goalParam, window.goalInputFied, window.goalCorrectedNote) = Number(body, "Goal", 1, ("menu.custom.goal", "Target"));
        window.locationParam = Location(body, 2);
        // On comes first because index 0 means enabled to the readers of this setting; swapping
        // the two would invert saved games.
        window.spentParam = Choices(body, "Spent", 3, ("menu.custom.spent", "Bills"), on, off);
        (window.spentPeriodParam, window.spentPeriodInputFied, window.spentPeriodCorrectedNote) = Number(body, "Spent Period", 4, ("menu.custom.period", "Bills every (days)"));
        window.trendsParam = Choices(body, "Trends", 5, ("menu.custom.trends", "Fashion"), on, off);

        window.modeParam.OnChanged.AddPersistentListener(window.OnModeUpdate);
        window.spentParam.OnChanged.AddPersistentListener(window.OnSpentUpdate);
        // The event's text is dropped because the handler reads the field itself, then writes back
        // the corrected number.
        window.goalInputFied.onEndEdit.AddPersistentListener(_ => window.OnGoalEdit());
        window.spentPeriodInputFied.onEndEdit.AddPersistentListener(_ => window.OnSpentPeriodEdit());

        var start = UiKit.Place(UiKit.Button("Button_Start", body, UiKit.Text("menu.custom.start", "Start"), default, window.StartLevel, primary: true),
            UiKit.Bottom, new Vector2(0, 36), new Vector2(420, 104));
        start.GetComponentInChildren<Text>(true)!.fontSize = 42;
        EscapePanel.Mark(fade, fade.Close);
        fade.ForceClose();
        return fade;
    }

    /// <summary>A row of the window at position <paramref name="row"/>, with its caption at the left.</summary>
    static RectTransform Row(Transform body, string name, int row, (string Key, string Fallback) caption)
    {
        // Rows are 108 apart (96 high plus a gap of 12), so row 0 sits at -130 and row 5 at -670.
        var rect = UiKit.Place(UIFactory.CreateRect(name, body), UiKit.Top, new Vector2(0, -130 - row * (RowHeight + 12)), new Vector2(CaptionWidth + ValueWidth + 160, RowHeight));
        var label = UiKit.Label("Caption", rect, UiKit.Text(caption.Key, caption.Fallback), 34, UiKit.SoftInk, TextAnchor.MiddleLeft);
        // Lets a long translation shrink from 34 down to 22 and wrap inside the caption's width.
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 22;
        label.resizeTextMaxSize = 34;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        UiKit.Place(label, UiKit.Left, Vector2.Zero, new Vector2(CaptionWidth, RowHeight));
        return rect;
    }

    /// <summary>The value between a previous and a next arrow, right of the caption.</summary>
    static T Picker<T>(Transform body, string name, int row, (string Key, string Fallback) caption) where T : CustomLevelParam, new()
    {
        var rect = Row(body, name, row, caption);
        var picker = rect.gameObject.AddComponent<T>();
        var value = UiKit.Label("Value", rect, "", 36, UiKit.Ink, bold: true);
        value.resizeTextForBestFit = true;
        value.resizeTextMinSize = 22;
        value.resizeTextMaxSize = 36;
        value.horizontalOverflow = HorizontalWrapMode.Wrap;
        UiKit.Place(value, UiKit.Left, new Vector2(CaptionWidth + 80, 0), new Vector2(ValueWidth - 10, RowHeight));
        // The picker writes its choice into this label, which stays empty until its first update.
        picker.valueText = value;
        UiKit.Place(UiKit.IconButton("Button_Previous", rect, IconKind.ArrowLeft, 76, picker.Previus), UiKit.Left, new Vector2(CaptionWidth, 0), new Vector2(76, 76));
        UiKit.Place(UiKit.IconButton("Button_Next", rect, IconKind.ArrowRight, 76, picker.Next), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(76, 76));
        return picker;
    }

    /// <summary>
    /// Texts and keys are split into two arrays matched by index; the fallback shows when the key
    /// yields no text. Three choices give a maxValue of 2, so Next on 2 returns to 0.
    /// </summary>
    static CustomLevelParamString Choices(Transform body, string name, int row, (string Key, string Fallback) caption, params (string Key, string Fallback)[] choices)
    {
        var picker = Picker<CustomLevelParamString>(body, name, row, caption);
        picker.values = choices.Select(c => c.Fallback).ToArray();
        picker.localizeIds = choices.Select(c => c.Key).ToArray();
        return picker;
    }

    /// <summary>
    /// The choices come from the level catalogue, so the saved index is a catalogue position.
    /// </summary>
    static CustomLevelParamLocation Location(Transform body, int row) => Picker<CustomLevelParamLocation>(body, "Location", row, ("menu.custom.location", "Gallery"));

    /// <summary>
    /// A whole-number field right of the caption, in a group the window greys out, with the note that
    /// appears under it when its text is corrected.
    /// </summary>
    static (CustomLevelParam Group, InputField Field, GameObject Note) Number(Transform body, string name, int row, (string Key, string Fallback) caption)
    {
        var rect = Row(body, name, row, caption);
        // A plain CustomLevelParam has no choices; it serves only to grey the row and block input
        // through SetActive.
        var group = rect.gameObject.AddComponent<CustomLevelParam>();
        var field = UiKit.Place(UIFactory.CreateInputField("Field", rect, "1", null, default), UiKit.Left, new Vector2(CaptionWidth + 80, 6), new Vector2(ValueWidth - 10, 70));
        field.contentType = InputField.ContentType.IntegerNumber;
        // Six characters keep the number within int range. A minus sign can still be typed: "-5"
        // is corrected to 1 when editing ends.
        field.characterLimit = 6;
        if (field.textComponent is { } typed)
        {
            typed.fontSize = 36;
            typed.alignment = TextAnchor.MiddleCenter;
        }
        if (field.placeholder is Text hint)
        {
            hint.fontSize = 36;
            hint.alignment = TextAnchor.MiddleCenter;
        }
        var note = UiKit.Label("Corrected", rect, UiKit.Text("menu.custom.corrected", "Whole numbers from 1 only"), 24, UiKit.Cherry);
        UiKit.Place(note, UiKit.Left, new Vector2(CaptionWidth + 80, -42), new Vector2(ValueWidth - 10, 28));
        // Hidden until CustomLevel corrects the field, which shows it for three seconds.
        note.gameObject.SetActive(false);
        return (group, field, note.gameObject);
    }
}
