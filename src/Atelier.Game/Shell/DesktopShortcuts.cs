using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Gallery;
using Atelier.Game.Painting;
using Atelier.Game.Widgets;

namespace Atelier.Game.Shell;

/// <summary>
/// The keyboard and wheel of a desktop player on the level screen. In the drawing panel: the number
/// keys take the tools in the chooser's order, [ and ] and the wheel over the canvas change the brush
/// size, Ctrl with the wheel and + and - zoom, 0 fits the picture again (Z and Ctrl+Z undo,
/// Ctrl+Shift+Z and Ctrl+Y redo, as the canvas itself listens). In the gallery: Space pauses and resumes,
/// Ctrl+S saves the level. Nothing is taken while a text field has the keyboard, nor from under a
/// dialog that covers the panel.
/// </summary>
public sealed class DesktopShortcuts : Behaviour, ILevelPart
{
    /// <summary>The level's parts this component works with, handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();
    /// <summary>Brush size gained or lost per key press or wheel notch.</summary>
    public float sizeStep = 4;

    protected override void Update()
    {
        if (Typing()) return;
        var screen = parts.screen;
        var levelUI = parts.levelScreen;
        var ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (ctrl && Input.GetKeyDown(KeyCode.S))
        {
            Input.UseKey(KeyCode.S);
            SaveByKey();
            return;
        }
        if (screen && screen.drawingCanvasFade && screen.drawingCanvasFade.active)
        {
            if (IsTopmost(screen.drawingCanvasFade)) Painting(screen.drawingCanvas);
            return;
        }
        if (levelUI && Input.GetKeyDown(KeyCode.Space)) TogglePause(levelUI);
    }

    static bool Typing() =>
        EventSystem.current?.currentSelectedGameObject is { } selected && selected.GetComponent<InputField>() is { isFocused: true };

    /// <summary>Whether the panel of <paramref name="fade"/> is the topmost open one (no dialog over it).</summary>
    static bool IsTopmost(Fade fade)
    {
        var top = EscapePanel.Topmost();
        // The tool chooser opens inside the panel: its keys still choose.
        return top is null || top.fade == fade || (top.transform.IsChildOf(fade.transform) && top.gameObject.name == "Tool Chooser");
    }

    void Painting(DrawingCanvas? canvas)
    {
        if (!canvas) return;
        if (canvas.brushesParent is { } tools)
        {
            var shortcuts = tools.GetComponentsInChildren<BrushShortcut>(true);
            for (var i = 0; i < Math.Min(9, shortcuts.Length); i++)
            {
                if (!Input.GetKeyDown(KeyCode.Alpha1 + i)) continue;
                shortcuts[i].OnClick();
                break;
            }
        }
        var change = 0f;
        if (Input.GetKeyDown(KeyCode.LeftBracket)) change -= sizeStep;
        if (Input.GetKeyDown(KeyCode.RightBracket)) change += sizeStep;
        var wheel = Input.mouseScrollDelta;
        var notches = MathF.Sign(wheel) * (int)MathF.Max(1, MathF.Round(MathF.Abs(wheel)));
        var ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (canvas.zoom is { } zoom)
        {
            // Ctrl with the wheel, + and - zoom (around the pointer); 0 fits the picture again.
            if (wheel != 0 && ctrl && Over(canvas.transform)) zoom.ZoomBy((int)notches, Input.mousePosition);
            var typedPlus = Input.typedCharacters.Contains('+');
            var typedMinus = Input.typedCharacters.Contains('-');
            if (Input.GetKeyDown(KeyCode.Equal) || Input.GetKeyDown(KeyCode.KpAdd) || typedPlus) zoom.ZoomByKey(1);
            if (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KpSubtract) || typedMinus) zoom.ZoomByKey(-1);
            if (Input.GetKeyDown(KeyCode.Alpha0) || Input.GetKeyDown(KeyCode.Kp0)) zoom.Fit();
        }
        if (wheel != 0 && !ctrl && Over(canvas.transform)) change += notches * sizeStep;
        if (change != 0 && canvas.sizeSlider is { } slider) slider.value = Math.Clamp(slider.value + change, slider.minValue, slider.maxValue);
    }

    static bool Over(Transform area) =>
        area is RectTransform rect && rect.GetWorldRect().Contains(Input.mousePosition);

    static void TogglePause(LevelUI levelUI)
    {
        var pause = levelUI._pausePanel;
        if (pause && pause.active)
        {
            // Only the pause panel itself gives way to Space, not a dialog over it.
            if (EscapePanel.Topmost() is { } top && top.fade != pause) return;
            levelUI.HidePauseMenu();
        }
        else if (EscapePanel.Topmost() is null)
        {
            levelUI.ShowPauseMenu();
        }
    }

    /// <summary>As the pause panel's save: only where the level can be saved, and never from under the win or bankruptcy panel.</summary>
    void SaveByKey()
    {
        var saves = parts.saves;
        if (!saves || Tutorial.Instance) return;
        var screen = parts.screen;
        if (screen && screen.bankruptFade && screen.bankruptFade.active) return;
        if (parts.levelScreen is { } ui && ui.winScreen is { } win && win.active) return;
        saves.Saves();
    }
}
