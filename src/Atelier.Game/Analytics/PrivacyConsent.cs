using Atelier.Game.Kit;
using Atelier.Engine;
using Atelier.Engine.Services;
using Atelier.Engine.Storage;
using Atelier.Engine.UI;
using Atelier.Game.Widgets;
using Atelier.Game.Services;

namespace Atelier.Game.Telemetry;

/// <summary>
/// The player's answer to whether what they do may be recorded, kept in the plain store under
/// "PrivacyConsent" (1 yes, 0 no; absent until answered). Until the answer, recorded events wait in
/// memory; a yes writes them to the event files, a no drops them and turns the files off.
/// </summary>
public static class PrivacyConsent
{
    public const string Key = "PrivacyConsent";

    /// <summary>Raised after the answer changed.</summary>
    public static event Action? changed;

    public static bool answered => PlayerPrefs.HasKey(Key);

    public static bool granted => PlayerPrefs.GetInt(Key, 0) == 1;

    /// <summary>Hands the stored answer to the event files; run at start-up.</summary>
    public static void Apply() =>
        EventFiles.consent = !answered ? EventConsent.Unknown : granted ? EventConsent.Granted : EventConsent.Denied;

    public static void Set(bool allow)
    {
        PlayerPrefs.SetInt(Key, allow ? 1 : 0);
        Apply();
        Log.Info(allow ? "[Privacy] The player allows the game to record what they do." : "[Privacy] The player declines: nothing is recorded.");
        changed?.Invoke();
    }

    /// <summary>
    /// Forgets the answer and everything recorded: the event files go, nothing is written until the
    /// player answers again, and the question is asked again.
    /// </summary>
    public static void Forget()
    {
        PlayerPrefs.DeleteKey(Key);
        Apply();
        EventFiles.DeleteAll();
        Log.Info("[Privacy] The answer and the recorded events were deleted; nothing is recorded until the question is answered again.");
        changed?.Invoke();
    }

    [ResetOnHostStart]
    static void ResetForHost() => changed = null;
}

/// <summary>
/// The privacy question: shown once the first screen is up, to a player who has not answered yet,
/// and whenever the settings ask for it again. Allowing or declining is kept; closing asks again at
/// the next start.
/// </summary>
public sealed class ConsentPanel : SingletonBehaviour<ConsentPanel>
{
    public static ConsentPanel? Instance => Published;

    public Fade? fade;

    [NotCopied] bool _asked;

    public bool isOpen => fade && fade.active;

    protected override void OnEnable() => PrivacyConsent.changed += AnswerChanged;

    protected override void OnDisable() => PrivacyConsent.changed -= AnswerChanged;

    /// <summary>An answer forgotten is asked for again, over the next screen.</summary>
    void AnswerChanged()
    {
        if (!PrivacyConsent.answered) _asked = false;
    }

    protected override void Update()
    {
        // Asked once per run, over the first screen rather than under the loading overlay.
        if (_asked || !Loading.isDone) return;
        _asked = true;
        if (!PrivacyConsent.answered) Open();
    }

    public void Open()
    {
        _asked = true;
        if (fade) fade.ForceOpenWithActive();
    }

    public void Accept() => Answer(true);

    public void Decline() => Answer(false);

    /// <summary>Closes without an answer: nothing is written, and the question comes back at the next start.</summary>
    public void Close()
    {
        if (fade) fade.ForceCloseWithActive();
    }

    void Answer(bool allow)
    {
        PrivacyConsent.Set(allow);
        Close();
    }
}

/// <summary>
/// The settings' privacy line: what the player answered, and a button that asks the question again.
/// </summary>
public sealed class PrivacySetting : Behaviour
{
    public Text? state;

    protected override void Update()
    {
        if (!state) return;
        string text = !PrivacyConsent.answered ? UiKit.Text("menu.settings.recording.unanswered", "Recording: not answered yet")
            : PrivacyConsent.granted ? UiKit.Text("menu.settings.recording.allowed", "Recording: allowed")
            : UiKit.Text("menu.settings.recording.declined", "Recording: declined");
        // Set only on a change: a new text lays its canvas out again.
        if (state.text != text) state.text = text;
    }

    /// <summary>Bound to the privacy button: the question again, over the settings.</summary>
    public void Ask()
    {
        if (ConsentPanel.Instance) ConsentPanel.Instance.Open();
    }
}
