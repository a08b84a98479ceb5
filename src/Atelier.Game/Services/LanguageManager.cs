using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;

namespace Atelier.Game.Services;

/// <summary>
/// The language list of the settings panel: the languages of the sheets in their order, with the
/// current one selected. Choosing one makes it the current language, which fills the labels again
/// in it and changes the fonts; the choice holds for the rest of the run.
/// </summary>
public sealed class LanguageManager : Behaviour
{
    public Dropdown? m_dropdown;

    /// <summary>The language the player chose in this run, or none: the menu then takes the device's.</summary>
    public static string? chosenLanguage { get; private set; }

    protected override void Awake()
    {
        if (!m_dropdown) return;
        m_dropdown.ClearOptions();
        m_dropdown.AddOptions(LocalizationManager.GetLanguageNames().ToList());
        SelectCurrent();
        m_dropdown.onValueChanged.AddListener(SetLanguage);
        LocalizationManager.LocalizationChanged += SelectCurrent;
    }

    protected override void OnDestroy() => LocalizationManager.LocalizationChanged -= SelectCurrent;

    public void SetLanguage(int index)
    {
        var names = LocalizationManager.GetLanguageNames();
        if (index >= 0 && index < names.Count)
        {
            LocalizationManager.CurrentLanguage = names[index];
            chosenLanguage = LocalizationManager.CurrentLanguage;
        }
        SelectCurrent();
    }

    /// <summary>The entry of the current language is shown selected, without raising the list's change.</summary>
    void SelectCurrent()
    {
        if (!m_dropdown) return;
        var index = LocalizationManager.GetLanguageNames().ToList().IndexOf(LocalizationManager.CurrentLanguage);
        if (index >= 0) m_dropdown.SetValueWithoutNotify(index);
    }

    /// <summary>
    /// The language the menu starts in: the one chosen in this run, else the device's.
    /// </summary>
    public static string StartLanguage => chosenLanguage ?? Application.systemLanguage;

    /// <summary>The sheet key naming the culture a language writes its dates in ("de-DE").</summary>
    public const string CultureKey = "culture";

    /// <summary>
    /// The culture of the current language, for dates shown to the player: the one its sheet names,
    /// else the language's own code, else the invariant culture (a machine without the culture's
    /// data, or a sheet naming none it knows).
    /// </summary>
    public static CultureInfo Culture
    {
        get
        {
            foreach (var name in new[] { LocalizationManager.GetLocalizedString(CultureKey), LocalizationManager.CurrentLanguageCode })
            {
                if (name.Length == 0) continue;
                try
                {
                    return CultureInfo.GetCultureInfo(name);
                }
                catch (CultureNotFoundException)
                {
                }
            }
            return CultureInfo.InvariantCulture;
        }
    }

    [ResetOnHostStart]
    static void ResetForHost() => chosenLanguage = null;
}
