using System.Collections;
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.Storage;
using Atelier.Game.Painting;
using Atelier.Game.Shell;

namespace Atelier.Game.Gallery;

/// <summary>
/// The painter's walks and the level's start-up. The painter goes between the idle spot, the easel
/// and the wall frames; walking to a frame it carries a copy of the easel painting, and on arrival
/// the gallery screen asks whether to hang it. On the level's first frame the painter draws the
/// first market trend, or restores a saved game.
/// </summary>
public sealed partial class Player_AI
{
    public const string ActiveLoadKey = "ActiveLoad";

    /// <summary>The picture the painter carries; hidden when not carrying.</summary>
    public Picture? pictureInHands;
    public LevelUI? _controller;
    /// <summary>1 when the level was restored from a saved game.</summary>
    public int _activeLoad;
    public int continueCount;

    protected override void Start() => StartCoroutine(StartUp());

    IEnumerator StartUp()
    {
        while (!LevelController.Instance) yield return null;
        while (!InterfaceController.Instance) yield return null;
        while (!BuyersController.Instance) yield return null;
        _controller = LevelUI.Instance;
        _activeLoad = PlayerPrefs.GetInt(ActiveLoadKey, 0);
        ShowCarried(false);
        if (_activeLoad != 1)
        {
            if (PaintingsRequirements.Instance) PaintingsRequirements.Instance.SetRandomTrend();
            yield break;
        }
        Restore();
    }

    /// <summary>Brings back what a saved game keeps of the painter, the clock, the goal and the trend.</summary>
    void Restore()
    {
        continueCount = PlayerPrefs.GetInt("continue", 0);
        PlayerPrefs.SetInt(ActiveLoadKey, 0);
        _money = PlayerPrefs.GetInt("Money", 0);
        var saved = PlayerPrefs.GetString("gamedatetime", "");
        var when = DateTime.MinValue;
        if (saved.Length > 0 && !DateTime.TryParse(saved, CultureInfo.InvariantCulture, DateTimeStyles.None, out when))
            when = DateTime.MinValue;
        if (TimeManager.Instance) TimeManager.Instance.SetTime(when);
        if (TasksController.Instance) TasksController.Instance.SetCount(PlayerPrefs.GetInt("count_current", 0));
        var canvas = DrawingCanvas.Instance;
        if (canvas) canvas.IsPictureClear();
        if (PaintingsRequirements.Instance) PaintingsRequirements.Instance.LoadSave();
        if (PlayerPrefs.GetInt("drawing_mode", 0) == 1 && InterfaceController.Instance) InterfaceController.Instance.ShowPanelDrawing();
        if (canvas && mainPicture) mainPicture.SetTexture(canvas.drawingLayers);
    }

    static Picture? mainPicture => LevelController.Instance ? LevelController.Instance.mainPictureLink : null;

    static bool CanvasHasPainting => DrawingCanvas.Instance && !DrawingCanvas.Instance.IsPictureClear();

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
        var screen = InterfaceController.Instance;
        if (!picture || !screen) return;
        FaceTowards(picture.gameObject.transform.position);
        if (picture != mainPicture)
        {
            if (CanvasHasPainting)
            {
                var key = picture.HaveTexture() ? InterfaceController.ReplaceKey : InterfaceController.SetKey;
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
        if (LevelController.Instance && LevelController.Instance.playerStart) MoveTo(LevelController.Instance.playerStart!);
    }
}
