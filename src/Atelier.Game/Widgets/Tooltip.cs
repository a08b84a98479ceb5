using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Engine.UI;

namespace Atelier.Game.Widgets;

/// <summary>
/// A short text beside the pointer while it rests on a control: what the control does and, where it
/// has one, its key. The text is a localization key (shown only when the current language has it) or
/// a text given by the control's builder. One tip shows at a time, on its own canvas over everything.
/// </summary>
public sealed class Tooltip : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    /// <summary>Seconds of rest before the tip shows.</summary>
    public const float Delay = 0.45f;

    /// <summary>A localization key; when the language lacks it, <see cref="text"/> is shown instead.</summary>
    public string key = "";
    public string text = "";
    /// <summary>A key to press instead (shown after the text), or none.</summary>
    public string shortcut = "";

    [NotCopied] float _rest = -1;

    /// <summary>The tip of the pointer's control now shown, or none.</summary>
    public static Tooltip? shown { get; private set; }

    static Canvas? _canvas;
    static RectTransform? _card;
    static Text? _label;

    /// <summary>What the tip says in the current language, or empty when it has nothing to say.</summary>
    public string Caption
    {
        get
        {
            var said = key.Length > 0 ? LocalizationManager.GetLocalizedString(key) : "";
            if (said.Length == 0) said = text;
            if (said.Length == 0) return "";
            said = char.ToUpper(said[0], System.Globalization.CultureInfo.CurrentCulture) + said[1..];
            return shortcut.Length > 0 ? $"{said} ({shortcut})" : said;
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => _rest = 0;

    public void OnPointerExit(PointerEventData eventData) => Hide();

    // A press is the player acting, not asking: the tip goes until the pointer comes back.
    public void OnPointerDown(PointerEventData eventData) => Hide();

    protected override void OnDisable() => Hide();

    protected override void Update()
    {
        if (_rest < 0) return;
        _rest += Time.unscaledDeltaTime;
        if (_rest >= Delay && shown != this) Show();
        if (shown == this) Follow();
    }

    void Hide()
    {
        _rest = -1;
        if (shown != this) return;
        shown = null;
        if (_card) _card.gameObject.SetActive(false);
    }

    void Show()
    {
        var caption = Caption;
        if (caption.Length == 0) return;
        EnsureView();
        shown = this;
        _label!.text = caption;
        _card!.sizeDelta = new Vector2(MathF.Ceiling(_label.preferredWidth) + 32, 50);
        _card.gameObject.SetActive(true);
        Follow();
    }

    /// <summary>Above and right of the pointer, kept inside the window.</summary>
    static void Follow()
    {
        if (_card is null || _card.parent is not RectTransform parent) return;
        var size = parent.rect.size;
        var pointer = Input.mousePosition;
        var at = new Vector2(pointer.X * size.X / Math.Max(1, Screen.width), pointer.Y * size.Y / Math.Max(1, Screen.height)) + new Vector2(18, 26);
        var card = _card.sizeDelta;
        at.X = Math.Clamp(at.X, 4, Math.Max(4, size.X - card.X - 4));
        if (at.Y + card.Y > size.Y - 4) at.Y -= card.Y + 52;
        at.Y = Math.Clamp(at.Y, 4, Math.Max(4, size.Y - card.Y - 4));
        _card.anchorMin = _card.anchorMax = _card.pivot = Vector2.Zero;
        _card.anchoredPosition = at;
    }

    static void EnsureView()
    {
        if (_canvas && _card && _label) return;
        _canvas = UIFactory.CreateCanvas("Tooltips", 95);
        _canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        DontDestroyOnLoad(_canvas.gameObject);
        var card = UIFactory.CreateImage("Tip", _canvas.transform, SpriteFactory.RoundedPanel(12, new Color(0.16f, 0.12f, 0.11f, 0.94f), 2, new Color(0.93f, 0.71f, 0.22f, 1)), null, new Vector2(200, 50));
        card.raycastTarget = false;
        _card = card.rectTransform;
        _label = UIFactory.CreateText("Text", card.transform, "", 26);
        _label.color = new Color(0.99f, 0.96f, 0.90f, 1);
        _label.alignment = TextAnchor.MiddleCenter;
        _label.raycastTarget = false;
        _label.rectTransform.Stretch();
        card.gameObject.SetActive(false);
    }

    /// <summary>Adds a tip to a control.</summary>
    public static Tooltip On(Component control, string key, string text = "", string shortcut = "")
    {
        var tip = control.gameObject.GetComponent<Tooltip>() ?? control.gameObject.AddComponent<Tooltip>();
        tip.key = key;
        tip.text = text;
        tip.shortcut = shortcut;
        return tip;
    }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        shown = null;
        _canvas = null;
        _card = null;
        _label = null;
    }
}
