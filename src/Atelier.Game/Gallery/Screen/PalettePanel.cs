using Atelier.Engine;
using Atelier.Game.Painting;
using Atelier.Game.Widgets;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// The drawing panel's side of the gallery screen: the switch between the gallery view and the
/// drawing panel, saving and erasing the painting, and the palette's colour buttons, highlighted and
/// locked together.
/// </summary>
public sealed class PalettePanel : Behaviour
{
    /// <summary>The gallery screen these panels make up.</summary>
    InterfaceController screen => _screen ??= GetComponent<InterfaceController>()!;
    [NotCopied] InterfaceController? _screen;

    /// <summary>The level's parts, as handed to the screen.</summary>
    LevelParts parts => screen.parts;

    public DrawingCanvas? drawingCanvas;
    public Fade? drawingCanvasFade;
    /// <summary>The gallery view's controls.</summary>
    public Fade? gameCanvas;
    public Transform? paletteParent;
    public ColorButton? eraseColorButton;

    Picture? mainPictureLink => parts.level ? parts.level.mainPictureLink : null;

    public void ShowPanelDrawing()
    {
        PlayerActions.Report(PlayerActions.OpenDrawPanel);
        if (gameCanvas) gameCanvas.Close();
        if (drawingCanvasFade) drawingCanvasFade.Open();
    }

    public void HidePanelDrawing()
    {
        PlayClick();
        ShowOnEasel();
        if (drawingCanvasFade) drawingCanvasFade.Close();
        if (gameCanvas) gameCanvas.Open();
    }

    public void ClosePanelDrawing() => HidePanelDrawing();

    /// <summary>The easel shows the canvas's layers, and keeps how the picture was made with them.</summary>
    void ShowOnEasel()
    {
        if (!mainPictureLink || !drawingCanvas) return;
        mainPictureLink.SetTexture(drawingCanvas.drawingLayers);
        mainPictureLink.timelapse = drawingCanvas.board.record?.ToBytes();
    }

    /// <summary>Finishes the painting: the easel shows it and the undo history is emptied.</summary>
    public void SaveDraw()
    {
        PlayerActions.Report(PlayerActions.Save);
        PlayClick();
        // The shared dialog and the notice queue are switched off and on again around the change,
        // so that both come back from it in their closed state.
        var dialog = parts.dialog ? parts.dialog.gameObject : null;
        var notices = parts.notices ? parts.notices.gameObject : null;
        if (dialog) dialog.SetActive(false);
        if (notices) notices.SetActive(false);
        ShowOnEasel();
        if (drawingCanvas) drawingCanvas.ClearHistory();
        if (dialog) dialog.SetActive(true);
        if (notices) notices.SetActive(true);
        HidePanelDrawing();
    }

    public void Hide()
    {
        PlayClick();
        if (parts.levelScreen) parts.levelScreen.HidePanelDrawing();
        if (drawingCanvasFade) drawingCanvasFade.Close();
    }

    /// <summary>The level screen's tap, through the audio service.</summary>
    void PlayClick()
    {
        if (screen._ui) screen._ui.PlayClick();
        else UiSound.Click();
    }

    public void Erase()
    {
        if (drawingCanvas) drawingCanvas.ClearPicture();
    }


    /// <summary>The palette's colour buttons in child order, then the eraser's.</summary>
    public List<ColorButton> colors = new();

    public void SetColorUnhighlight()
    {
        foreach (var button in colors)
        {
            if (button) button.highlight = false;
        }
    }

    public void SetColorsInactive()
    {
        foreach (var button in colors)
        {
            if (button) button.SetInteractable(false);
        }
    }

    public void SetColorsActive()
    {
        foreach (var button in colors)
        {
            if (button) button.SetInteractable(true);
        }
    }
}
