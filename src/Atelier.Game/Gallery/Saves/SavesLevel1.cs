using Atelier.Game.Kit;
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Game.Painting;
using Atelier.Game.Widgets;

namespace Atelier.Game.Gallery;

/// <summary>
/// The saved game of a level, in the plain preference store: it owns every key of it, writes it
/// (by hand from the pause menu and by the autosave loop) and restores it when a game is continued.
/// </summary>
/// <remarks>
/// A picture is stored per tool as Base64 text of a PNG. One save is one commit of the store: its
/// values are taken at the moment of saving, the images that changed since the last save are
/// encoded on workers from a copy of their pixels, and every key is written in the frame the last
/// encoding finishes, so that a process killed at any moment leaves the whole previous save or the
/// whole new one. An image that did not change is not encoded again, and a stored text that would
/// not change is not written again.
/// </remarks>
public sealed partial class SavesLevel1 : SingletonBehaviour<SavesLevel1>, ILevelPart
{
    /// <summary>The level's parts this component works with, handed over by the scene's builder.</summary>
    public LevelParts parts { get; set; } = new();
    public const string DrawingModeKey = "drawing_mode";
    public const string ContinueButtonActiveKey = "ContinueButtonActive";
    public const string MoneyKey = "Money";
    public const string CountCurrentKey = "count_current";
    public const string ContinueKey = "continue";
    public const string GameDateTimeKey = "gamedatetime";
    public const string CurrentLevelKey = "CurrentLevel";
    public const string SavedKey = "saved";
    public const string TrendDayKey = "trend_day";
    /// <summary>The sketch pinned beside the easel, stored as an image; the empty text when none is pinned.</summary>
    public const string SketchKey = "sketch";
    /// <summary>The money goal drawn when the gallery was opened, so that a continued game keeps the goal it was played to.</summary>
    public const string MoneyTargetKey = "money_target";
    /// <summary>1 when the next level scene is to restore the saved game; the menu sets it, the restore clears it.</summary>
    public const string ActiveLoadKey = "ActiveLoad";

    /// <summary>How many in-trend and out-of-trend tools a saved trend keeps.</summary>
    public const int TrendSlots = 3;

    /// <summary>The notice of a save made by hand.</summary>
    public const string SavedNoticeKey = "gameui.saved";
    public const string SavedNoticeFallback = "Game Saved";

    /// <summary>Seconds of game time the save indicator stays up after a save.</summary>
    public const float IndicatorSeconds = 2;

    public static SavesLevel1? Instance => Published;

    public Player_AI? _pa;
    /// <summary>The level's money and goal, saved and restored here; the scene hands over the one the level shares.</summary>
    public GalleryLedger ledger = new();
    public LevelUI? _controller;
    /// <summary>Shown for a moment after each save.</summary>
    public Fade? saveIcon;

    public static string TrendKey(int k) => "trend" + k.ToString(CultureInfo.InvariantCulture);

    public static string NotTrendKey(int k) => "not_trend" + k.ToString(CultureInfo.InvariantCulture);

    /// <summary>The image a frame shows for a tool.</summary>
    public static string FrameLayerKey(string frameName, string toolname) => frameName + "_" + toolname;

    /// <summary>How the picture on the canvas was made (a kept record, as Base64 text); the empty text for none.</summary>
    public const string TimelapseKey = "timelapse";

    /// <summary>How the picture in a frame was made (a kept record, as Base64 text); the empty text for none.</summary>
    public static string FrameTimelapseKey(string frameName) => frameName + "_timelapse";

    /// <summary>The title the player gave the picture in a frame.</summary>
    public static string FrameTitleKey(string frameName) => frameName + "_title";

    /// <summary>Frame i's orientation: the digit 1 follows the frame number (frame 12 gives "picture_orientation121").</summary>
    public static string OrientationKey(int i) => "picture_orientation" + i.ToString(CultureInfo.InvariantCulture) + "1";

    /// <summary>Frame i's whole picture as one image, as earlier versions kept it: read first, never written.</summary>
    public static string EarlierPictureKey(int i) => "Picture0" + i.ToString(CultureInfo.InvariantCulture) + "1";

    /// <summary>The tool whose renderers show a picture of the earlier one-image form.</summary>
    public const string EarlierPictureTool = "brush";

    protected override void Start()
    {
        _pa = parts.painter;
        _controller = parts.levelScreen;
    }

    protected override void OnDestroy()
    {
        // A save asked for and not yet written is finished here rather than lost with the scene.
        FinishPendingSave();
        base.OnDestroy();
    }

    LevelController? level => parts.level;

    DrawingCanvas? canvas => parts.canvas;

    Picture? mainPicture => parts.level ? parts.level.mainPictureLink : null;

    void Notice(string key, string fallback)
    {
        if (parts.notices is not { } notices || !notices) return;
        var text = Engine.Localization.LocalizationManager.GetLocalizedString(key);
        notices.Notification(string.IsNullOrEmpty(text) ? fallback : text);
    }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        ForgetEncodings();
    }
}
