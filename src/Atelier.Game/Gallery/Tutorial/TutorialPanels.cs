using Atelier.Game.Kit;
using Atelier.Engine.Localization;
using Atelier.Game.Widgets;
using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Painting;

namespace Atelier.Game.Gallery;

/// <summary>
/// A guide laid over a level: the task panel with the current step's text, the praise panel, and
/// the arrow the gallery screen puts on new buyer notices; the guide's steps with their events bound
/// to the scene's market, level and the guide itself. The panels sit above the level screen (the
/// dialogs and the toast stay above them) and take no touches, so they never stand in the way.
/// </summary>
public static class TutorialPanels
{
    public const int SortingOrder = 40;

    /// <summary>
    /// The guide of <paramref name="data"/> over the level. A guide built disabled waits to be
    /// switched on (the level controller does so when the in-level guide is due).
    /// </summary>
    public static Tutorial Build(TutorialData data, bool enabled, InterfaceController screen, LevelController level, BuyersController market)
    {
        var canvas = UiKit.ScreenCanvas("Tutorial", SortingOrder);
        var tutorial = canvas.gameObject.AddComponent<Tutorial>();
        tutorial.enabled = enabled;
        tutorial.postfix = data.postfix;
        tutorial.textKeyPrefix = data.textKeyPrefix;
        tutorial.onCompleteReplics = data.praise.ToArray();
        BuildTaskPanel(canvas.transform, tutorial, screen);
        BuildPraisePanel(canvas.transform, tutorial, screen);
        tutorial.arrowTemplate = BuildArrowTemplate(canvas.transform);
        tutorial.steps = data.steps.Select(s => Bind(s, tutorial, level, market)).ToArray();
        return tutorial;
    }

    /// <summary>
    /// The task panel: a dark card with a light text. Over the gallery it lies on the floor at the
    /// bottom, between the paint button and the notices with their arrow; over the drawing panel it moves to the
    /// strip above the canvas, beside its title, clear of the tools and the palette.
    /// </summary>
    static void BuildTaskPanel(Transform canvas, Tutorial tutorial, InterfaceController screen)
    {
        var card = UiKit.Card("Task Panel", canvas, default, UiKit.Night);
        card.raycastTarget = false;
        var dock = card.gameObject.AddComponent<PanelDock>();
        dock.anchor = UiKit.Bottom;
        // Left of the middle, so that the arrow beside a notice in the lower right corner stays clear.
        dock.position = new Vector2(-140, 24);
        dock.size = new Vector2(920, 124);
        dock.While(screen.drawingCanvasFade, UiKit.Top, new Vector2(130, -6), new Vector2(1060, 80));
        UiKit.Place(card, dock.anchor, dock.position, dock.size);

        var mark = UiKit.Place(UIFactory.CreateImage("Mark", card.transform, SpriteFactory.Icon(IconKind.Star, 96, UiKit.Gold), null, default),
            UiKit.Left, new Vector2(22, 0), new Vector2(52, 52));
        mark.raycastTarget = false;
        tutorial.taskText = FittedLabel(UiKit.Label("Task", card.transform, "", 32, new Color(0.99f, 0.96f, 0.90f, 1)),
            22, 34, new Vector2(92, 8), new Vector2(-28, -8));

        var fade = card.gameObject.AddComponent<Fade>();
        fade.time = 0.15f;
        tutorial.taskFade = fade;
    }

    /// <summary>
    /// The praise: a gold-edged card that closes by itself after the time it is given. Over the gallery
    /// it hangs under the top bar; over the drawing panel it takes the free foot of the tool column,
    /// clear of the canvas; while a dialog is open it lies over the top bar, which the dialog dims,
    /// so that it never hides a dialog's title or close control.
    /// </summary>
    static void BuildPraisePanel(Transform canvas, Tutorial tutorial, InterfaceController screen)
    {
        var card = UiKit.Card("Praise Panel", canvas, default);
        card.raycastTarget = false;
        var dock = card.gameObject.AddComponent<PanelDock>();
        dock.anchor = UiKit.Top;
        dock.position = new Vector2(0, -228);
        dock.size = new Vector2(820, 104);
        dock.While(screen.drawingCanvasFade, UiKit.Left, DrawingPanel.PraiseSpot.Position, DrawingPanel.PraiseSpot.Size);
        foreach (var dialog in new[] { screen.dialogFade, screen.setPictureFade, DialogWindow.Instance ? DialogWindow.Instance.fade : null })
            dock.While(dialog, UiKit.Top, new Vector2(0, -24), new Vector2(820, 104));
        dock.Apply();
        tutorial.congratulationText = FittedLabel(UiKit.Label("Praise", card.transform, "", 46, UiKit.Cherry, bold: true),
            26, 46, new Vector2(20, 6), new Vector2(-20, -6));

        var fade = card.gameObject.AddComponent<Fade>();
        fade.closeAfterOpen = true;
        fade.scale = true;
        fade.scaleFactor = new Vector2(0.92f, 0.92f);
        fade.time = 0.2f;
        tutorial.congratulationFade = fade;
    }

    /// <summary>
    /// The notice arrow, made inactive, to be copied: the gallery screen puts a copy at the middle of
    /// a notice turned to -150 degrees, so the pointer is placed and turned within it to sit left of
    /// the notice and point at it, bobbing.
    /// </summary>
    static GameObject BuildArrowTemplate(Transform canvas)
    {
        var root = UIFactory.CreateRect("Tutorial Arrow", canvas, Vector2.Zero);
        var fade = root.gameObject.AddComponent<Fade>();
        fade.time = 0.15f;
        // Each copy shows itself as its notice appears, and goes once tapped away.
        fade.openOnStart = true;
        fade.destroyOnFade = true;
        // Undo the copy's turn: in the notice's frame, 270 units to its left, pointing right.
        var turn = 150f * MathF.PI / 180f;
        var offset = new Vector2(-270 * MathF.Cos(turn), -270 * MathF.Sin(turn));
        var pointer = UIFactory.CreateImage("Pointer", root, SpriteFactory.Icon(IconKind.ArrowRight, 128, UiKit.Gold), null, new Vector2(100, 100));
        pointer.raycastTarget = false;
        pointer.rectTransform.anchoredPosition = offset;
        pointer.transform.localEulerAngles = new Vector3(0, 0, 150);
        var outline = pointer.gameObject.AddComponent<Outline>();
        outline.effectColor = UiKit.Ink;
        outline.effectDistance = new Vector2(2, 2);
        var bob = pointer.gameObject.AddComponent<GUIAnimation>();
        bob.anim = GUIAnimation.Animation.Pulse;
        bob.speed = 0.5f;
        bob.magnitude = 0.12f;
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>A step of the data file with its operations bound to the scene's calls.</summary>
    static Tutorial.Step Bind(TutorialStepData data, Tutorial tutorial, LevelController level, BuyersController market)
    {
        var step = new Tutorial.Step
        {
            m_taskText = data.m_taskText,
            onCompleteDelay = data.onCompleteDelay,
            autocomplete = data.autocomplete,
            tasks = data.tasks.ToList(),
        };
        foreach (var op in data.onStepStart) step.onStepStart.AddPersistentListener(Call(op, tutorial, level, market));
        foreach (var op in data.onStepFinish) step.onStepFinish.AddPersistentListener(Call(op, tutorial, level, market));
        return step;
    }

    static Action Call(TutorialOperation op, Tutorial tutorial, LevelController level, BuyersController market)
    {
        var argument = op.argument ?? "";
        return op.name switch
        {
            TutorialContent.Complete => tutorial.Complete,
            TutorialContent.FinishTutorial => tutorial.FinishTutorial,
            // The argument may be a localization key; a plain text is shown as written.
            TutorialContent.Show => () => tutorial.Show(LocalizationManager.GetLocalizedString(argument) is { Length: > 0 } text ? text : argument),
            TutorialContent.SetInTrend => SetInTrend(level, int.Parse(argument, CultureInfo.InvariantCulture)),
            TutorialContent.SetVisitGoodBuyer => market.SetVisitGoodBuyer,
            TutorialContent.TimeFlowStop => market.TimeFlowStop,
            TutorialContent.TimeFlowContinue => market.TimeFlowContinue,
            _ => throw new ArgumentException($"the tutorial has no operation {op}", nameof(op)),
        };
    }

    /// <summary>A fashion with that tool in it; a tool number the level's candidates do not reach is skipped.</summary>
    static Action SetInTrend(LevelController level, int tool) => () =>
    {
        var trends = PaintingsRequirements.Instance;
        if (trends && tool < trends.brushesCanBeInTrend.Count) level.SetInTrend(tool);
        else Log.Warning($"Tutorial: SetInTrend:{tool} names no tool that can be in fashion here; the fashion stays.");
    };

    /// <summary>A label filling its card inside the given insets, wrapping and shrinking to fit texts of any language.</summary>
    static Text FittedLabel(Text text, int minSize, int maxSize, Vector2 offsetMin, Vector2 offsetMax)
    {
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.verticalOverflow = VerticalWrapMode.Truncate;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = minSize;
        text.resizeTextMaxSize = maxSize;
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = offsetMin;
        text.rectTransform.offsetMax = offsetMax;
        return text;
    }
}
