/*
 * Keeps the interaction state of a control and shows it on a target graphic by tint or by sprite.
 * Pointer and selection handlers only set flags and then call RefreshState, which derives one
 * state from the flags and IsInteractable, compares it with the state last shown, and calls
 * DoStateTransition when they differ. The same refresh runs each frame, which picks up changes
 * that raise no event here, such as a group above being switched off. Disabling clears the flags
 * and the remembered state, so enabling starts afresh. Button adds a click event on top of this.
 */
namespace Atelier.Engine.UI;

/// <summary>The tints of a control's states, multiplied into its target graphic.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// Start from this when building a block by hand: a plain default(ColorBlock) has zero in each
    /// field, including colorMultiplier, which scales the tint. Each read builds a new value, so
    /// changing the result affects no one else.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        pressedColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 1f),
        selectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        disabledColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 0.5019608f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock o) =>
        normalColor == o.normalColor && highlightedColor == o.highlightedColor && pressedColor == o.pressedColor &&
        selectedColor == o.selectedColor && disabledColor == o.disabledColor && colorMultiplier == o.colorMultiplier && fadeDuration == o.fadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock c && Equals(c);
    /// <summary>
    /// selectedColor and fadeDuration take no part. Blocks that differ only there share a hash and
    /// are told apart by Equals, while equal blocks still hash alike, as a dictionary needs.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, disabledColor, colorMultiplier);
    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);
    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}

/// <summary>The sprites of a control's states for a sprite-swap transition.</summary>
public struct SpriteState
{
    /// <summary>
    /// There is no entry for the normal state, because DoStateTransition sets the override to null
    /// for it.
    /// </summary>
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}

/// <summary>
/// Base of the controls: interactable unless it or a group above says otherwise, and showing its state
/// (normal, highlighted under the pointer, pressed, selected, disabled) on its target graphic.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// None matches no case in DoStateTransition, so the state is still tracked but nothing is
    /// drawn.
    /// </summary>
    public enum Transition { None, ColorTint, SpriteSwap }

    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    bool _interactable = true;

    [NotCopied] bool _pointerInside;
    [NotCopied] bool _pointerDown;
    [NotCopied] bool _hasSelection;
    /// <summary>
    /// The state last drawn, or null when nothing has been drawn since the control was enabled;
    /// null makes the next refresh draw without a fade.
    /// </summary>
    [NotCopied] SelectionState? _shownState;

    public bool interactable
    {
        get => _interactable;
        // Only stores the flag. The look follows at the next RefreshState, so several changes
        // within one frame cause at most one transition from that call.
        set => _interactable = value;
    }

    public Transition transition { get; set; } = Transition.ColorTint;

    /// <summary>
    /// The block is a struct, so to change one tint, copy it, edit the copy and assign it back.
    /// </summary>
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    public SpriteState spriteState { get; set; }

    /// <summary>The graphic that shows the state; usually the control's own image.</summary>
    public Graphic? targetGraphic { get; set; }

    public Image? image
    {
        // Gives null when the target is some other kind of graphic, so null here does not mean
        // that targetGraphic is unset.
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>Interactable, and no group above turns interaction off.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.InteractableAt(gameObject);

    protected bool isPointerInside => _pointerInside;
    protected bool isPointerDown => _pointerDown;
    protected bool hasSelection => _hasSelection;

    protected SelectionState currentSelectionState
    {
        // The order of the tests is the priority. A control that is held, selected and under the
        // pointer shows Pressed; once released it shows Selected, not Highlighted, until it loses
        // the selection. Disabled comes first, so the flags can go on changing unseen while
        // interaction is off.
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        // Fills in a graphic from the same object only when none was assigned, so an explicit
        // choice is kept.
        if (targetGraphic is null) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => RefreshState(instant: true);

    protected internal override void OnDisable()
    {
        // The flags describe a pointer and a selection that may be gone by the time the control is
        // enabled again, so they are dropped instead of carried over.
        _pointerDown = false;
        _pointerInside = false;
        _hasSelection = false;
        _shownState = null;
        // Undoes what the transition did to the graphic, at once and without a fade, so a graphic
        // that outlives the control's active time is not left tinted or swapped.
        if (targetGraphic is { } g && transition == Transition.ColorTint) g.CrossFadeColor(Color.white, 0, true, true);
        if (transition == Transition.SpriteSwap && targetGraphic is Image img) img.overrideSprite = null;
    }

    /// <summary>Shows the current state on the target graphic if it changed (the toolkit calls this every frame).</summary>
    internal void RefreshState(bool instant = false)
    {
        var state = currentSelectionState;
        // Returning on an unchanged state matters because this runs every frame: without it each
        // call would start the fade again.
        if (_shownState == state) return;
        var first = _shownState is null;
        // Stored before drawing, so a refresh made from within an overriding DoStateTransition
        // sees the new state and does not repeat it.
        _shownState = state;
        DoStateTransition(state, instant || first);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        // Looks again for a graphic on the same object, which covers a target that was cleared or
        // a component added after Awake.
        var g = targetGraphic ?? GetComponent<Graphic>();
        switch (transition)
        {
            case Transition.ColorTint when g is not null:
            {
                var cb = colors;
                var tint = state switch
                {
                    SelectionState.Highlighted => cb.highlightedColor,
                    SelectionState.Pressed => cb.pressedColor,
                    SelectionState.Selected => cb.selectedColor,
                    SelectionState.Disabled => cb.disabledColor,
                    _ => cb.normalColor,
                };
                // The multiplier scales the state's tint before the fade. With the default block a
                // press fades to about 0.784 grey over 0.1, or jumps there when instant.
                g.CrossFadeColor(tint * cb.colorMultiplier, instant ? 0 : cb.fadeDuration, true, true);
                break;
            }
            case Transition.SpriteSwap when g is Image img:
            {
                var ss = spriteState;
                img.overrideSprite = state switch
                {
                    SelectionState.Highlighted => ss.highlightedSprite,
                    SelectionState.Pressed => ss.pressedSprite,
                    SelectionState.Selected => ss.selectedSprite,
                    SelectionState.Disabled => ss.disabledSprite,
                    _ => null,
                };
                break;
            }
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable()) EventSystem.current.SetSelectedGameObject(gameObject, eventData);
        // Recorded even when the control is not interactable. Disabled outranks it in the state,
        // but if interaction returns while the button is still held, the control shows Pressed.
        _pointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Not tied to IsInteractable, so a control switched off in the middle of a press does not
        // stay marked as held.
        _pointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        RefreshState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _hasSelection = true;
        RefreshState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _hasSelection = false;
        RefreshState();
    }

    /// <summary>Makes this control the selected one.</summary>
    public virtual void Select() => EventSystem.current.SetSelectedGameObject(gameObject);
}

/// <summary>A control that runs its tap actions when pressed and released over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UIEvent
    {
    }

    ButtonClickedEvent _onClick = new();

    /// <summary>The tap actions: scene-set ones (<see cref="UIEvent.AddPersistentListener(Action)"/>) first, then run-time ones.</summary>
    public ButtonClickedEvent onClick
    {
        get => _onClick;
        // Null is replaced by an empty event, so Press can invoke it without a check. Assigning a
        // new event drops the listeners of the old one.
        set => _onClick = value ?? new ButtonClickedEvent();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    void Press()
    {
        // Checked when the click arrives, not when the press began, so a button disabled between
        // the two does not run its actions.
        if (!IsActive() || !IsInteractable()) return;
        _onClick.Invoke();
    }
}
