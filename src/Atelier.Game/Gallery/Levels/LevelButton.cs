using System.Globalization;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// One button of the menu's level list. It starts its level; a placeholder (no level) shows "???" and
/// cannot be pressed. Each time the list shows it, it is pressable exactly when its place in the list
/// is at most the highest unlocked level; a locked one shows a lock and, under its name, which
/// gallery opens it.
/// </summary>
public sealed class LevelButton : Behaviour
{
    public const string PlaceholderLabel = "???";
    public const string LockedKey = "menu.levels.locked";
    public const string LockedFallback = "Win {0} to unlock";

    public Level? level;
    public Text? levelName;
    /// <summary>The lock mark, shown while the level is locked.</summary>
    public GameObject? lockIcon;
    /// <summary>The mark of a gallery already won, shown while it is open and won.</summary>
    public GameObject? wonMark;
    /// <summary>The line under the name that tells a locked level's way in.</summary>
    public Text? unlockHint;
    [NotCopied] Button? _button;

    /// <summary>Whether the level cannot be chosen yet.</summary>
    public bool locked => level && transform.GetSiblingIndex() > LevelsManager.avalableLevel;

    Button? button => _button ??= GetComponent<Button>();

    protected override void OnEnable()
    {
        if (!level) return;
        if (button) button.interactable = !locked;
        SetLevel(level);
    }

    public void SetLevel(Level? _level)
    {
        if (levelName && LocalizationFontsManager._currentFont is { } font && levelName.font != font) levelName.font = font;
        level = _level;
        if (level)
        {
            if (levelName) levelName.text = level.name;
        }
        else
        {
            if (levelName) levelName.text = PlaceholderLabel;
            if (button) button.interactable = false;
        }
        ShowLock();
    }

    /// <summary>
    /// The lock and the hint of a locked level: the level before it in the list opens it (each win
    /// opens one more). The name moves up to make room for the hint.
    /// </summary>
    void ShowLock()
    {
        var shut = locked;
        if (lockIcon) lockIcon.SetActive(shut);
        if (wonMark) wonMark.SetActive(!shut && level && LevelsManager.IsWon(level.id));
        if (unlockHint)
        {
            unlockHint.gameObject.SetActive(shut);
            var index = transform.GetSiblingIndex();
            var before = index > 0 && index - 1 < LevelsManager.levels.Length ? LevelsManager.levels[index - 1] : null;
            if (shut && before)
            {
                unlockHint.text = LocalizationManager.Format(CultureInfo.InvariantCulture, LockedKey, LockedFallback, before.name);
            }
        }
        if (!levelName) return;
        var rect = levelName.rectTransform;
        _nameFoot ??= rect.offsetMin.Y;
        rect.offsetMin = new Vector2(rect.offsetMin.X, shut ? NameRaise : _nameFoot.Value);
    }

    /// <summary>How far the name rises over the button's foot while the hint is shown under it.</summary>
    public const float NameRaise = 34;
    [NotCopied] float? _nameFoot;

    public void OnClick()
    {
        if (level) LevelsManager.LoadLevel(level, false);
    }
}
