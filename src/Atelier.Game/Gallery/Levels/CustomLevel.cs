using System.Collections;
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Services;

namespace Atelier.Game.Gallery;

/// <summary>
/// The custom-game window of the main menu: the goal type and its target, the location, whether
/// expenses are charged and how often, and whether trends apply. It opens with the settings of the
/// last custom game (or the defaults), and starting writes them through the guarded store and loads
/// the chosen location as a custom game. The readers of the settings fix the meaning of the choices:
/// mode 0 has no end, 1 earns money, 2 sells pictures; expenses and trends are on at choice 0.
/// </summary>
public sealed class CustomLevel : Behaviour
{
    public const string GameModeKey = "custom_gamemode";
    public const string GoalKey = "custom_goal";
    public const string SpentKey = "custom_spent";
    public const string LocationKey = "custom_location";
    public const string SpentPeriodKey = "custom_spent_period";
    public const string TrendsKey = "custom_trends";
    /// <summary>Plain store: the catalogue position that Continue loads.</summary>
    public const string CurrentLevelKey = SavesLevel1.CurrentLevelKey;

    /// <summary>The smallest number either field takes.</summary>
    public const int Smallest = 1;
    /// <summary>Seconds the note of a corrected field stays up.</summary>
    public const float CorrectionSeconds = 3;

    public CustomLevelParamString? modeParam;
    /// <summary>The goal target's group; only its enabled look is used.</summary>
    public CustomLevelParam? goalParam;
    public InputField? goalInputFied;
    public CustomLevelParamLocation? locationParam;
    public CustomLevelParamString? spentParam;
    /// <summary>The expense period's group; only its enabled look is used.</summary>
    public CustomLevelParam? spentPeriodParam;
    public InputField? spentPeriodInputFied;
    public CustomLevelParamString? trendsParam;
    /// <summary>Shown for a moment under a field whose text was corrected.</summary>
    public GameObject? goalCorrectedNote;
    public GameObject? spentPeriodCorrectedNote;

    protected override void Start()
    {
        if (modeParam) modeParam.SetIndex(EncryptedPlayerPrefs.GetInt(GameModeKey, 0));
        if (goalInputFied) goalInputFied.text = Decimal(EncryptedPlayerPrefs.GetInt(GoalKey, 1));
        if (spentParam) spentParam.SetIndex(EncryptedPlayerPrefs.GetInt(SpentKey, 0));
        if (locationParam) locationParam.SetIndex(EncryptedPlayerPrefs.GetInt(LocationKey, 0));
        if (spentPeriodInputFied) spentPeriodInputFied.text = Decimal(EncryptedPlayerPrefs.GetInt(SpentPeriodKey, 7));
        if (trendsParam) trendsParam.SetIndex(EncryptedPlayerPrefs.GetInt(TrendsKey, 0));
        OnModeUpdate();
        OnSpentUpdate();
    }

    /// <summary>A game without end has no target to edit.</summary>
    public void OnModeUpdate()
    {
        if (goalParam && modeParam) goalParam.SetActive(modeParam.index != 0);
    }

    /// <summary>The period is editable only while expenses are on.</summary>
    public void OnSpentUpdate()
    {
        if (spentPeriodParam && spentParam) spentPeriodParam.SetActive(spentParam.index == 0);
    }

    public void OnGoalEdit() => Correct(goalInputFied, goalCorrectedNote);

    public void OnSpentPeriodEdit() => Correct(spentPeriodInputFied, spentPeriodCorrectedNote);

    public void StartLevel()
    {
        // A field still being typed in counts as left: what is written is what the player sees.
        OnGoalEdit();
        OnSpentPeriodEdit();
        var location = locationParam ? locationParam.index : 0;
        EncryptedPlayerPrefs.SetInt(GameModeKey, modeParam ? modeParam.index : 0);
        EncryptedPlayerPrefs.SetInt(GoalKey, Read(goalInputFied));
        EncryptedPlayerPrefs.SetInt(SpentKey, spentParam ? spentParam.index : 0);
        EncryptedPlayerPrefs.SetInt(LocationKey, location);
        PlayerPrefs.SetInt(CurrentLevelKey, location);
        EncryptedPlayerPrefs.SetInt(SpentPeriodKey, Read(spentPeriodInputFied));
        EncryptedPlayerPrefs.SetInt(TrendsKey, trendsParam ? trendsParam.index : 0);
        var level = locationParam ? locationParam.currentLevel : null;
        if (level) LevelsManager.LoadLevel(level!, true);
    }

    /// <summary>
    /// The field's whole number, at least <see cref="Smallest"/>; an empty field or one that holds no
    /// whole number reads as the smallest too.
    /// </summary>
    public static int Read(InputField? field)
    {
        if (!field) return Smallest;
        return int.TryParse(field.text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? Math.Max(Smallest, value) : Smallest;
    }

    /// <summary>Writes the field's number back in decimal; when that changed what the player typed, the note says so.</summary>
    void Correct(InputField? field, GameObject? note)
    {
        if (!field) return;
        var shown = Decimal(Read(field));
        if (field.text == shown) return;
        field.text = shown;
        if (note && isActiveAndEnabled) StartCoroutine(ShowNote(note!));
    }

    static IEnumerator ShowNote(GameObject note)
    {
        note.SetActive(true);
        yield return new WaitForSecondsRealtime(CorrectionSeconds);
        if (note) note.SetActive(false);
    }

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
