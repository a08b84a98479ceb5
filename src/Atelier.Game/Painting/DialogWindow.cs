using Atelier.Game.Kit;
using Atelier.Game.Widgets;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Painting;

/// <summary>
/// The confirmation dialog every scene shares: a question, a confirm button and a cancel button.
/// The first one made lives on across scenes; a later copy removes itself. Callers replace only the
/// buttons' run-time actions, so the scene's own wiring (closing the dialog) stays.
/// </summary>
public sealed class DialogWindow : SingletonBehaviour<DialogWindow>
{
    public static DialogWindow? Instance => Published;

    protected override bool LongLived => true;

    public Text? description;
    public Button? confirmButton;
    public Button? cancelButton;
    public Fade? _fade;

    /// <summary>
    /// Looked up on first use and again if the cached one is gone; true includes inactive children.
    /// </summary>
    public Fade? fade => _fade ? _fade : _fade = GetComponentInChildren<Fade>(true);

    // The buttons' own labels, which a question with labels of its own would otherwise leave behind for the next one.
    [NotCopied] string? _confirmLabel, _cancelLabel;

    protected override void Awake()
    {
        Publish();
        if (fade) fade.ForceClose();
    }

    public void Open(string text, Action? onConfirmAction, Action? onCancelAction, string onConfirmText, string onCancelText)
    {
        if (fade) fade.Open();
        if (description) description.text = text;
        Label(confirmButton, onConfirmText, ref _confirmLabel);
        Label(cancelButton, onCancelText, ref _cancelLabel);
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

    static void SetLabel(Button? button, string? label)
    {
        if (label is not null && button && button.GetComponentInChildren<Text>(true) is { } text) text.text = label;
    }

    /// <summary>Gives the button this question's label, or with none its own label back.</summary>
    static void Label(Button? button, string label, ref string? own)
    {
        if (!string.IsNullOrEmpty(label))
        {
            own ??= LabelOf(button);
            SetLabel(button, label);
        }
        else if (own is not null)
        {
            SetLabel(button, own);
            own = null;
        }
    }

    static string? LabelOf(Button? button) => button && button.GetComponentInChildren<Text>(true) is { } text ? text.text : null;
}
