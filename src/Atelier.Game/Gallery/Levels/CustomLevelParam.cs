using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// A picker of the custom-game window: a label with previous and next controls over the choices
/// 0 … <see cref="maxValue"/>. Next past the last choice selects the first, previous on the first the
/// last. Every change is raised through <see cref="OnChanged"/> with the new index.
/// </summary>
public class CustomLevelParam : Behaviour
{
    /// <summary>The opacity of a picker that cannot be used.</summary>
    public const float InactiveAlpha = 0.75f;

    public Text? valueText;
    public UIEvent<int> OnChanged = new();
    protected int _index;
    [NotCopied] CanvasGroup? _canvasGroup;

    /// <summary>The current choice; only the picker changes it.</summary>
    public int index => _index;

    /// <summary>The picker's group, found (or made) on first use.</summary>
    public CanvasGroup canvasGroup => _canvasGroup ? _canvasGroup : _canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    /// <summary>The last choice; a picker without choices of its own has only 0.</summary>
    public virtual int maxValue => 0;

    protected override void Awake() => LocalizationManager.LocalizationChanged += ShowValue;

    protected override void OnDestroy() => LocalizationManager.LocalizationChanged -= ShowValue;

    protected override void Start()
    {
        OnStart();
        UpdateValue();
    }

    /// <summary>Shows the current choice in the label, in the current language (again after a change of language).</summary>
    protected virtual void ShowValue()
    {
    }

    protected virtual void OnStart()
    {
    }

    public virtual void Next()
    {
        _index = _index + 1 > maxValue ? 0 : _index + 1;
        UpdateValue();
    }

    public virtual void Previus()
    {
        _index = _index - 1 < 0 ? maxValue : _index - 1;
        UpdateValue();
    }

    /// <summary>A negative value selects the last choice, one past the last the first.</summary>
    public void SetIndex(int value)
    {
        _index = value < 0 ? maxValue : value > maxValue ? 0 : value;
        UpdateValue();
    }

    /// <summary>An inactive picker is greyed and takes no touches.</summary>
    public void SetActive(bool value)
    {
        canvasGroup.interactable = value;
        canvasGroup.alpha = value ? 1 : InactiveAlpha;
    }

    public virtual void UpdateValue()
    {
        if (OnChanged.GetPersistentEventCount() + OnChanged.GetRuntimeEventCount() > 0) OnChanged.Invoke(_index);
    }
}

/// <summary>The location picker: any level of the catalogue, shown by its name.</summary>
public sealed class CustomLevelParamLocation : CustomLevelParam
{
    [NotCopied] public Level? currentLevel;

    static Level[] Levels => LevelsManager.levels;

    public override int maxValue => Math.Max(0, Levels.Length - 1);

    public override void UpdateValue()
    {
        base.UpdateValue();
        var levels = Levels;
        currentLevel = _index < levels.Length ? levels[_index] : null;
        ShowValue();
    }

    protected override void ShowValue()
    {
        if (valueText) valueText.text = currentLevel ? currentLevel.name : "";
    }
}

/// <summary>A picker of fixed choices, each shown by its localized text (or the value itself).</summary>
public sealed class CustomLevelParamString : CustomLevelParam
{
    public string[] values = [];
    /// <summary>A localization key per choice; an empty key shows the value itself.</summary>
    public string[] localizeIds = [];
    public bool m_localizeFont = true;
    [NotCopied] public string currentValue = "";

    public override int maxValue => Math.Max(0, values.Length - 1);

    public override void UpdateValue()
    {
        base.UpdateValue();
        currentValue = _index < values.Length ? values[_index] : "";
        ShowValue();
    }

    protected override void ShowValue()
    {
        if (!valueText) return;
        var key = _index < localizeIds.Length ? localizeIds[_index] : "";
        var text = key.Length > 0 ? LocalizationManager.GetLocalizedString(key) : "";
        valueText.text = string.IsNullOrEmpty(text) ? currentValue : text;
        // The label is a rich one: it takes the language's rich-text font.
        if (m_localizeFont && LocalizationFontsManager.GetRichFont() is { } font && valueText.font != font) valueText.font = font;
    }
}
