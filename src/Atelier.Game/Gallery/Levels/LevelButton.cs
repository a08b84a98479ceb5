using Atelier.Engine;
using Atelier.Engine.UI;
using Atelier.Game.Shell;

namespace Atelier.Game.Gallery;

/// <summary>
/// One button of the menu's level list. It starts its level; a placeholder (no level) shows "???" and
/// cannot be pressed. Each time the list shows it, it is pressable exactly when its place in the list
/// is at most the highest unlocked level.
/// </summary>
public sealed class LevelButton : Behaviour
{
    public const string PlaceholderLabel = "???";

    public Level? level;
    public Text? levelName;
    [NotCopied] Button? _button;

    Button? button => _button ??= GetComponent<Button>();

    protected override void OnEnable()
    {
        if (!level) return;
        if (button) button.interactable = transform.GetSiblingIndex() <= LevelsManager.avalableLevel;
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
    }

    public void OnClick()
    {
        if (level) LevelsManager.LoadLevel(level!, false);
    }
}
