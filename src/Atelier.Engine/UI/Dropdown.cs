/*
 * Keeps a list of options and the index of the chosen one, and builds its popup from scratch at
 * each opening. Index changes go through Set, which clamps, refreshes the caption and raises the
 * change event. Show creates two objects under the root canvas, a full-screen blocker and then the
 * list, and the row buttons lead back through Choose to Hide and the value setter. The popup is a
 * snapshot: options edited while it is open show up at the next opening.
 */
using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>
/// A choice list: shows the chosen option's text (and image) and, when tapped, opens a list of all
/// options over everything else; tapping an option chooses it, tapping outside closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public OptionData()
        {
        }

        public OptionData(string text) => this.text = text;

        public OptionData(Sprite image) => this.image = image;

        public OptionData(string text, Sprite? image)
        {
            this.text = text;
            this.image = image;
        }

        public string text { get; set; } = "";

        public Sprite? image { get; set; }

        /// <summary>
        /// The copy gets its own text and image properties but refers to the same sprite.
        /// </summary>
        internal OptionData Clone() => new(text, image);
    }

    public sealed class DropdownEvent : UIEvent<int>
    {
    }

    List<OptionData> _options = new();
    int _value;
    DropdownEvent _onValueChanged = new();

    /// <summary>
    /// Both popup objects belong to this instance. They are left out of copies because a clone
    /// holding them would close its source's list from its own Hide.
    /// </summary>
    [NotCopied] GameObject? _blocker;
    [NotCopied] GameObject? _list;

    public Text? captionText { get; set; }

    public Image? captionImage { get; set; }

    public List<OptionData> options
    {
        get => _options;
        set
        {
            // The caller's list is kept, not copied, so later edits made directly to it need a
            // RefreshShownValue call to reach the caption. The chosen index stays as it was.
            _options = value ?? new List<OptionData>();
            RefreshShownValue();
        }
    }

    public DropdownEvent onValueChanged
    {
        get => _onValueChanged;
        // Null becomes an empty event, so Set can invoke it without a check. Assigning a new event
        // drops the listeners held by the old one.
        set => _onValueChanged = value ?? new DropdownEvent();
    }

    /// <summary>The chosen option's index (clamped to the options); setting it runs the change actions when it changes.</summary>
    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    // The look of the opened list.
    public float itemHeight { get; set; } = 60f;
    /// <summary>
    /// Values below 1 count as 1 when the list is sized.
    /// </summary>
    public int maxVisibleItems { get; set; } = 6;
    public Sprite? listSprite { get; set; }
    public Color listColor { get; set; } = new(0.98f, 0.98f, 0.98f, 1f);
    /// <summary>
    /// Zero alpha lets the list's background show through unchosen rows.
    /// </summary>
    public Color itemColor { get; set; } = new(1f, 1f, 1f, 0f);
    public Color selectedItemColor { get; set; } = new(0.85f, 0.9f, 1f, 1f);
    public Color itemTextColor { get; set; } = new(0.196f, 0.196f, 0.196f, 1f);

    /// <summary>The font of the list's items; the caption's when not set.</summary>
    public Font? itemFont { get; set; }

    /// <summary>
    /// Zero or less takes the caption's size, or 24 when there is no caption text.
    /// </summary>
    public int itemFontSize { get; set; }

    /// <summary>
    /// A list destroyed from elsewhere counts as closed, even while the field still refers to it.
    /// </summary>
    public bool IsExpanded => _list is { IsAlive: true };

    void Set(int input, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0; with no options the index is 0.
        var v = _options.Count == 0 ? 0 : Math.Clamp(input, 0, _options.Count - 1);
        if (v == _value && _options.Count > 0)
        {
            // Choosing the same option again raises no event, but the caption is redrawn in case
            // the option's text or image was edited.
            RefreshShownValue();
            return;
        }
        _value = v;
        RefreshShownValue();
        if (notify) _onValueChanged.Invoke(_value);
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        // The option list can shrink without the index following, so an index out of range gives
        // an empty caption and a hidden image rather than an exception.
        var option = _value >= 0 && _value < _options.Count ? _options[_value] : null;
        if (captionText is { IsAlive: true } t) t.text = option?.text ?? "";
        if (captionImage is { IsAlive: true } img)
        {
            img.sprite = option?.image;
            img.enabled = option?.image is not null;
        }
    }

    public void AddOptions(List<OptionData> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _options.AddRange(list);
        RefreshShownValue();
    }

    public void AddOptions(List<string> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var s in list) _options.Add(new OptionData(s));
        RefreshShownValue();
    }

    public void AddOptions(List<Sprite> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var s in list) _options.Add(new OptionData(s));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        // Written directly rather than through Set, so clearing does not raise the change event.
        _value = 0;
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Only this path checks interactability; Show called from code opens the list on a
        // non-interactable control too.
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The popup hangs under the root canvas, not under this control, so it would stay on
        // screen if it were not closed here.
        Hide();
    }

    protected internal override void OnCloned(Component source, Func<EngineObject?, EngineObject?> remap)
    {
        base.OnCloned(source, remap);
        // The clone needs its own list and option objects; otherwise editing its options would
        // change the source's.
        _options = ((Dropdown)source)._options.Select(o => o.Clone()).ToList();
    }

    /// <summary>Opens the list under (or, without room, over) the control, on top of its canvas.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActive()) return;
        var canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas is null) return;
        var root = canvas.rectTransform;

        // Created before the list so that the list, a later sibling, lies above it. Its image is
        // invisible but gives taps outside the list something to hit.
        _blocker = new GameObject("Blocker", root);
        var blockerRect = _blocker.AddComponent<RectTransform>();
        blockerRect.Stretch();
        _blocker.AddComponent<Image>().color = Color.clear;
        _blocker.AddComponent<Button>().onClick.AddListener(Hide);

        var mine = rectTransform;
        var corners = new Vector3[4];
        mine.GetWorldCorners(corners);
        var scale = canvas.scaleFactor;
        // Corners 0, 1 and 3 serve as bottom-left, top-left and bottom-right in pixels. Dividing
        // by the scale gives canvas units: 400 pixels at scale 2 make a width of 200.
        var width = (corners[3].X - corners[0].X) / scale;
        var visible = Math.Clamp(_options.Count, 1, Math.Max(1, maxVisibleItems));
        // The extra 8 pays for the viewport's 4-unit inset at top and bottom. Ten options with the
        // default settings give 6 * 60 + 8 = 368.
        var height = visible * itemHeight + 8;
        var below = corners[0].Y / scale;
        var above = (Screen.height - corners[1].Y) / scale;
        // Opens downwards when the list fits below, or when neither side fits it and below has at
        // least as much room as above.
        var openDown = below >= height || below >= above;

        _list = new GameObject("Dropdown List", root);
        var listRect = _list.AddComponent<RectTransform>();
        listRect.anchorMin = listRect.anchorMax = Vector2.Zero;
        listRect.pivot = new Vector2(0, openDown ? 1 : 0);
        listRect.sizeDelta = new Vector2(width, height);
        listRect.anchoredPosition = new Vector2(corners[0].X / scale, (openDown ? corners[0].Y : corners[1].Y) / scale);
        var bg = _list.AddComponent<Image>();
        bg.color = listColor;
        if (listSprite is not null)
        {
            bg.sprite = listSprite;
            bg.type = Image.Type.Sliced;
        }
        var scroll = _list.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;

        var viewport = new GameObject("Viewport", listRect).AddComponent<RectTransform>();
        viewport.Stretch();
        viewport.offsetMin = new Vector2(4, 4);
        viewport.offsetMax = new Vector2(-4, -4);
        viewport.gameObject.AddComponent<RectMask2D>();
        scroll.viewport = viewport;

        var content = new GameObject("Content", viewport).AddComponent<RectTransform>();
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, _options.Count * itemHeight);
        scroll.content = content;

        var font = itemFont ?? captionText?.font;
        var size = itemFontSize > 0 ? itemFontSize : captionText?.fontSize ?? 24;
        for (var i = 0; i < _options.Count; i++)
        {
            // Each row's handler needs its own copy, because the loop variable is shared and would
            // equal the option count by the time of a tap.
            var index = i;
            var item = new GameObject($"Item {i}: {_options[i].text}", content).AddComponent<RectTransform>();
            item.anchorMin = new Vector2(0, 1);
            item.anchorMax = new Vector2(1, 1);
            item.pivot = new Vector2(0.5f, 1);
            item.sizeDelta = new Vector2(0, itemHeight);
            item.anchoredPosition = new Vector2(0, -i * itemHeight);
            var itemImage = item.gameObject.AddComponent<Image>();
            itemImage.color = i == _value ? selectedItemColor : itemColor;
            var button = item.gameObject.AddComponent<Button>();
            button.targetGraphic = itemImage;
            button.onClick.AddListener(() => Choose(index));

            var x = 12f;
            if (_options[i].image is { } icon)
            {
                var iconRect = new GameObject("Item Image", item).AddComponent<RectTransform>();
                iconRect.anchorMin = iconRect.anchorMax = new Vector2(0, 0.5f);
                iconRect.pivot = new Vector2(0, 0.5f);
                iconRect.sizeDelta = new Vector2(itemHeight - 12, itemHeight - 12);
                // Scroll position 1 is the top and 0 the bottom. With ten options, six visible and
                // index 2, it is 1 - 2/4 = 0.5, which puts row 2 at the top; from index 4 on it
                // stays at 0. The condition also keeps the divisor above zero.
                iconRect.anchoredPosition = new Vector2(x, 0);
                iconRect.gameObject.AddComponent<Image>().sprite = icon;
                // Icon width (itemHeight - 12) plus a gap of 8: at height 60 the label starts at
                // 12 + 56 = 68.
                x += itemHeight - 4;
            }
            var label = new GameObject("Item Label", item).AddComponent<RectTransform>();
            label.Stretch();
            label.offsetMin = new Vector2(x, 0);
            label.offsetMax = new Vector2(-12, 0);
            var text = label.gameObject.AddComponent<Text>();
            text.raycastTarget = false;
            if (font is not null) text.font = font;
            text.fontSize = size;
            text.color = itemTextColor;
            text.alignment = TextAnchor.MiddleLeft;
            text.horizontalOverflow = HorizontalWrapMode.Overflow;
            text.text = _options[i].text;
        }
        // Keep the chosen option in view.
        if (_options.Count > visible) scroll.verticalNormalizedPosition = 1 - Math.Clamp(_value / (float)(_options.Count - visible), 0, 1);
    }

    void Choose(int index)
    {
        // Closing first means change listeners run with the list already gone and may open it
        // again without it being torn down afterwards.
        Hide();
        value = index;
    }

    /// <summary>Closes the list (if open).</summary>
    public void Hide()
    {
        foreach (var go in new[] { _list, _blocker })
        {
            if (go is not { IsAlive: true }) continue;
            // Deactivated before Destroy so that both stop showing and taking input at once,
            // whenever the destruction itself happens.
            go.SetActive(false);
            Destroy(go);
        }
        _list = null;
        _blocker = null;
    }
}
