using Atelier.Game.Widgets;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Painting;

/// <summary>
/// The confirmation dialog every scene shares: a question, a confirm button and a cancel button.
/// The first one made lives on across scenes; a later copy removes itself. Callers replace only the
/// buttons' run-time actions, so the scene's own wiring (closing the dialog) stays.
/// </summary>
public sealed class DialogWindow : Behaviour
{
    public static DialogWindow? Instance { get; private set; }

    public Text? description;
    public Button? confirmButton;
    public Button? cancelButton;
    public Fade? _fade;

    public Fade? fade => _fade ? _fade : _fade = GetComponentInChildren<Fade>(true);

    protected override void Awake()
    {
        if (Instance && Instance != this) Destroy(gameObject);
        else
        {
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        if (fade) fade.ForceClose();
    }

    public void Open(string text, Action? onConfirmAction, Action? onCancelAction, string onConfirmText, string onCancelText)
    {
        if (fade) fade.Open();
        if (description) description.text = text;
        if (!string.IsNullOrEmpty(onConfirmText)) SetLabel(confirmButton, onConfirmText);
        if (!string.IsNullOrEmpty(onCancelText)) SetLabel(cancelButton, onCancelText);
        ReplaceActions(confirmButton, onConfirmAction);
        if (cancelButton)
        {
            cancelButton.gameObject.SetActive(true);
            ReplaceActions(cancelButton, onCancelAction);
        }
    }

    public void OpenWithNoCancel(string text, Action? onConfirmAction, Action? onCancelAction)
    {
        if (fade) fade.Open();
        if (description) description.text = text;
        ReplaceActions(confirmButton, onConfirmAction);
        if (cancelButton)
        {
            ReplaceActions(cancelButton, onCancelAction);
            cancelButton.gameObject.SetActive(false);
        }
    }

    static void ReplaceActions(Button? button, Action? action)
    {
        if (!button) return;
        button.onClick.RemoveAllListeners();
        if (action is not null) button.onClick.AddListener(action);
    }

    static void SetLabel(Button? button, string label)
    {
        if (button && button.GetComponentInChildren<Text>(true) is { } text) text.text = label;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    [ResetOnHostStart]
    static void ResetForHost() => Instance = null;
}
