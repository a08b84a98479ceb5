using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Game.Painting;

namespace Atelier.Game.Gallery;

/// <summary>
/// The painter's walks. The painter goes between the idle spot, the easel and the wall frames;
/// walking to a frame it carries a copy of the easel painting, and on arrival the gallery screen
/// asks whether to hang it.
/// </summary>
public sealed partial class Player_AI
{
    /// <summary>The picture the painter carries; hidden when not carrying.</summary>
    public Picture? pictureInHands;

    Picture? mainPicture => parts.level ? parts.level.mainPictureLink : null;

    bool CanvasHasPainting => parts.canvas && !parts.canvas.IsPictureClear();

    /// <summary>The painting has been hung: the hands are empty again.</summary>
    public void HidePictureInHands() => ShowCarried(false);

    void ShowCarried(bool shown)
    {
        if (pictureInHands) pictureInHands.gameObject.SetActive(shown);
        if (animator) animator.SetBool("Picture", shown);
    }

    protected override void OnMove(Transform target)
    {
        var picture = target.GetComponentInParent<Picture>();
        if (!picture) return;
        if (picture == mainPicture)
        {
            ShowCarried(CanvasHasPainting);
            return;
        }
        if (!mainPicture) return;
        if (mainPicture.HaveTexture()) ShowCarried(true);
        if (pictureInHands) pictureInHands.SetTexture(mainPicture);
        mainPicture.SetActive(false);
    }

    protected override void OnArrived(Transform target)
    {
        var picture = target.GetComponentInParent<Picture>();
        var screen = parts.screen;
        if (!picture || !screen) return;
        FaceTowards(picture.gameObject.transform.position);
        if (picture != mainPicture)
        {
            if (CanvasHasPainting)
            {
                var key = picture.HaveTexture() ? PlacementWindow.ReplaceKey : PlacementWindow.SetKey;
                screen.SetPictureConfirmWindow(LocalizationManager.GetLocalizedString(key), picture);
            }
            else if (picture.HaveTexture())
            {
                screen.EditPicture(picture);
            }
            return;
        }
        if (screen.drawingCanvasFade && screen.drawingCanvasFade.active) return;
        screen.ShowPanelDrawing();
        picture.SetActive(true);
    }

    public void MoveToStart()
    {
        if (parts.level && parts.level.playerStart) MoveTo(parts.level.playerStart!);
    }
}
