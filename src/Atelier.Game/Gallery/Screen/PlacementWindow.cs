using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Engine;
using Atelier.Game.Painting;
using Atelier.Game.Widgets;
using System.Globalization;
using System.Numerics;

namespace Atelier.Game.Gallery;

/// <summary>
/// Hanging pictures: the frame buttons over the wall frames, which send the painter to a frame; the
/// placement window that hangs the painting, renames a hung picture or turns it, and the question
/// before a picture is taken down.
/// </summary>
public sealed class PlacementWindow : Behaviour
{
    /// <summary>The gallery screen these panels make up.</summary>
    InterfaceController screen => _screen ??= GetComponent<InterfaceController>()!;
    [NotCopied] InterfaceController? _screen;

    /// <summary>The level's parts, as handed to the screen.</summary>
    LevelParts parts => screen.parts;

    public const string SetKey = "gameui.picture.set";
    public const string ReplaceKey = "gameui.picture.replace";
    public const string EmptyKey = "gameui.picture.empty";
    /// <summary>The question before a picture is taken down: it goes back to the easel, in place of the painting there if there is one.</summary>
    public const string RemoveKey = "gameui.picture.remove.question";
    public const string RemoveOverKey = "gameui.picture.remove.replace";

    /// <summary>The frame whose window is open or was last opened.</summary>
    public Picture? currentPicture;
    public Picture.Orientation orientation = Picture.Orientation.Horizontal;
    public Fade? setPictureFade;
    /// <summary>The window's question, shown only when hanging.</summary>
    public Text? setPictureText;
    /// <summary>The window's heading in the question's place while a hung picture is edited, so the window never opens with an empty head.</summary>
    public Text? editPictureTitle;
    public InputField? setPictureNameField;
    public GameObject? setPictureButtons, editPictureButtons;
    public CanvasGroup? setPictureHorizontal, setPictureVertical;
    public RectTransform? pictureButtonsParent;
    /// <summary>Interface units per screen pixel, per axis; measured again whenever a frame places its button.</summary>
    public Vector2 ratio = Vector2.One;
    public List<Fade> picturesArrows = new();
    /// <summary>An inactive frame button whose first child is its arrow hint.</summary>
    public Button? pictureButtonTemplate;

    /// <summary>Makes the on-screen button of a frame; the frame places it over itself.</summary>
    public RectTransform? CreatePictureButton(Picture picture)
    {
        if (!pictureButtonTemplate || !pictureButtonsParent) return null;
        var copy = Instantiate(pictureButtonTemplate.gameObject, pictureButtonsParent);
        copy.name = "Frame Button " + picture.name;
        copy.SetActive(true);
        var button = copy.GetComponent<Button>()!;
        button.onClick.AddListener(() => SetPictureTarget(picture));
        if (copy.GetComponent<FrameButton>() is { } frameButton) frameButton.picture = picture;
        if (copy.transform.childCount > 0 && copy.transform.GetChild(0).GetComponent<Fade>() is { } arrow) picturesArrows.Add(arrow);
        return (RectTransform)copy.transform;
    }

    public void SetPictureTarget(int i)
    {
        if (!parts.level || parts.level.pictureLinks.Count == 0) return;
        SetPictureTarget(parts.level.GetPictureLink(i));
    }

    public void SetPictureTarget(Picture targetPicture)
    {
        if (screen.drawingCanvas && !screen.drawingCanvas.IsPictureClear() || targetPicture.HaveTexture())
        {
            if (parts.painter) parts.painter.MoveTo(targetPicture);
            return;
        }
        // Nothing painted and nothing hung: the frame has no use yet.
        if (parts.soundFX) parts.soundFX.PlayError();
        // The painter thinks of the easel: a picture has to be painted first.
        if (screen._ui) screen._ui.MindToMainPicture();
        if (parts.notices)
            parts.notices.Notification(LocalizationManager.GetLocalizedString(EmptyKey));
    }

    public void MoveToMainPicture()
    {
        if (parts.painter && parts.level && parts.level.mainPictureLink)
            parts.painter.MoveTo(parts.level.mainPictureLink!);
    }

    /// <summary>Opens the drawing panel at once, without the walk to the easel.</summary>
    public void EditMainPicture()
    {
        screen.ShowPanelDrawing();
        if (parts.level && parts.level.mainPictureLink) parts.level.mainPictureLink.SetActive(true);
    }

    public void SetPictureConfirmWindow(string text, Picture picture)
    {
        PlayerActions.Report(PlayerActions.SetPicture);
        currentPicture = picture;
        if (setPictureText)
        {
            setPictureText.gameObject.SetActive(true);
            setPictureText.text = text;
        }
        if (editPictureTitle) editPictureTitle.gameObject.SetActive(false);
        FillNameField(picture);
        orientation = Picture.Orientation.Horizontal;
        if (setPictureButtons) setPictureButtons.SetActive(true);
        if (editPictureButtons) editPictureButtons.SetActive(false);
        if (setPictureFade) setPictureFade.Open();
    }

    public void EditPicture(Picture picture)
    {
        currentPicture = picture;
        if (setPictureText) setPictureText.gameObject.SetActive(false);
        if (editPictureTitle) editPictureTitle.gameObject.SetActive(true);
        orientation = picture.orientation;
        FillNameField(picture);
        if (setPictureButtons) setPictureButtons.SetActive(false);
        if (editPictureButtons) editPictureButtons.SetActive(true);
        if (setPictureFade) setPictureFade.Open();
    }

    /// <summary>
    /// The frame's title goes into the name field; an untitled frame leaves the field empty, so that
    /// its placeholder shows "Untitled" and what the player types is the whole title.
    /// </summary>
    void FillNameField(Picture picture)
    {
        if (setPictureNameField) setPictureNameField.text = picture.IsUntitled ? "" : picture.name;
    }

    public void SetOrientation(int i) => orientation = i != 0 ? Picture.Orientation.Horizontal : Picture.Orientation.Vertical;

    public void SetOrientation(Picture.Orientation o) => orientation = o;

    /// <summary>Applies the window's name and orientation to the frame and sends the painter back.</summary>
    public void EditPictureConfirm()
    {
        if (!currentPicture) return;
        currentPicture.SetOrientation(orientation);
        if (setPictureNameField && setPictureNameField.text.Length > 0) currentPicture.name = setPictureNameField.text;
        if (parts.painter) parts.painter.MoveToStart();
        PlayerActions.Report(PlayerActions.ConfirmEdit);
    }

    /// <summary>Hangs the painting: the easel's layers go into the frame and the canvas is cleared.</summary>
    public void SetPictureConfirm()
    {
        EditPictureConfirm();
        var level = parts.level;
        if (currentPicture && level && level.mainPictureLink) currentPicture.SetTexture(level.mainPictureLink!);
        if (screen.drawingCanvas) screen.drawingCanvas.ClearPicture();
        if (parts.painter) parts.painter.HidePictureInHands();
    }

    /// <summary>Asks before the picture of the window is taken down, saying where it goes: back to the easel.</summary>
    public void CallRemovePicture()
    {
        if (!currentPicture || parts.dialog is not { } dialog || !dialog) return;
        var question = screen.drawingCanvas && !screen.drawingCanvas.IsPictureClear()
            ? LocalizationManager.Format(CultureInfo.CurrentCulture, RemoveOverKey, "Take “{0}” down? It goes back to the easel, in place of the painting there.", currentPicture.name)
            : LocalizationManager.Format(CultureInfo.CurrentCulture, RemoveKey, "Take “{0}” down? It goes back to the easel.", currentPicture.name);
        dialog.Open(question, RemovePicture, null, "", "");
    }

    /// <summary>Takes the picture of the window down: it goes back onto the canvas and the easel, to be painted on or hung again.</summary>
    public void RemovePicture()
    {
        if (currentPicture)
        {
            if (screen.drawingCanvas)
            {
                screen.drawingCanvas.TakeBack(currentPicture);
                if (parts.level && parts.level.mainPictureLink) parts.level.mainPictureLink.SetTexture(screen.drawingCanvas.drawingLayers);
            }
            currentPicture.ClearPicture();
        }
        currentPicture = null;
    }

    public void SetArrowsPictures(bool value)
    {
        foreach (var arrow in picturesArrows)
        {
            if (!arrow) continue;
            if (value) arrow.Open();
            else arrow.Close();
        }
    }

    protected override void Update()
    {
        if (!currentPicture) return;
        var k = MathF.Min(1f, 5f * Time.deltaTime);
        var horizontal = orientation == Picture.Orientation.Horizontal;
        if (setPictureHorizontal) setPictureHorizontal.alpha += ((horizontal ? 1f : 0.5f) - setPictureHorizontal.alpha) * k;
        if (setPictureVertical) setPictureVertical.alpha += ((horizontal ? 0.5f : 1f) - setPictureVertical.alpha) * k;
    }
}
