/*
 * Keeps an editable string with a caret and mirrors it into a label, with typing handled on each
 * selected-update while the field is focused. Gaining selection or a press starts the edit through
 * ActivateInputField; Return, Escape, deselection, disabling or loss of interactability end it
 * through DeactivateInputField. Typed characters pass Append, Validate and the optional custom
 * filter before Insert, and every change to the string goes through SetText, which applies the
 * limit, refreshes the label and notifies. Text assigned from code skips the character filters and
 * is only cut to the limit. DrawCaret reads the same caret index and blink start that the editing
 * steps write.
 */
using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>
/// A one-line (or multi-line) text entry. A tap focuses it and places the caret; typed characters
/// (filtered by <see cref="contentType"/>, up to <see cref="characterLimit"/>) go in at the caret;
/// Backspace and Delete remove, the arrows, Home and End move. Return (on a single line), a tap
/// elsewhere or Escape (which puts the text back as it was) end the edit and run <see cref="onEndEdit"/>.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler
{
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin, Custom }

    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

    public enum CharacterValidation { None, Integer, Decimal, Alphanumeric, Name, EmailAddress, Digit }

    public sealed class OnChangeEvent : UIEvent<string>
    {
    }

    public sealed class SubmitEvent : UIEvent<string>
    {
    }

    const string EmailSpecials = "!#$%&'*+-/=?^_`{|}~.@";

    /// <summary>
    /// Never null, because SetText turns null into an empty string.
    /// </summary>
    string _text = "";
    Text? _textComponent;
    ContentType _contentType = ContentType.Standard;
    OnChangeEvent _onValueChanged = new();
    SubmitEvent _onEndEdit = new();
    SubmitEvent _onSubmit = new();

    [NotCopied] bool _focused;
    /// <summary>
    /// Index of the character the caret stands before, from 0 to _text.Length; the text's length
    /// means after the last character. Validate relies on this range when it reads the character at
    /// pos - 1.
    /// </summary>
    [NotCopied] int _caret;
    /// <summary>
    /// The text as it was when focus began, which Escape puts back.
    /// </summary>
    [NotCopied] string _originalText = "";
    [NotCopied] double _blinkStart;

    public Text? textComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    public OnChangeEvent onValueChanged
    {
        get => _onValueChanged;
        // Null is swapped for a fresh, empty event, so SetText can invoke it without a null check.
        set => _onValueChanged = value ?? new OnChangeEvent();
    }

    /// <summary>Runs with the text when an edit ends (Return, a tap elsewhere, Escape).</summary>
    public SubmitEvent onEndEdit
    {
        get => _onEndEdit;
        set => _onEndEdit = value ?? new SubmitEvent();
    }

    /// <summary>Runs with the text when Return ends a single-line edit.</summary>
    public SubmitEvent onSubmit
    {
        get => _onSubmit;
        set => _onSubmit = value ?? new SubmitEvent();
    }

    /// <summary>Sees each typed character before it goes in (text, position, character); returning '\0' drops it.</summary>
    public Func<string, int, char, char>? onValidateInput { get; set; }

    /// <summary>
    /// Acts as a preset: setting it overwrites characterValidation, and for the restricted kinds
    /// also lineType, so custom values for those must be set afterwards. Text already in the field
    /// is not checked again.
    /// </summary>
    public ContentType contentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            // Custom keeps the validation already chosen. Standard, Autocorrected and Password
            // fall to the default arm and accept what is typed.
            characterValidation = value switch
            {
                ContentType.IntegerNumber => CharacterValidation.Integer,
                ContentType.DecimalNumber => CharacterValidation.Decimal,
                ContentType.Alphanumeric => CharacterValidation.Alphanumeric,
                ContentType.Name => CharacterValidation.Name,
                ContentType.EmailAddress => CharacterValidation.EmailAddress,
                ContentType.Pin => CharacterValidation.Digit,
                ContentType.Custom => characterValidation,
                _ => CharacterValidation.None,
            };
            if (value is not ContentType.Custom and not ContentType.Standard and not ContentType.Autocorrected and not ContentType.Password)
                lineType = LineType.SingleLine;
            UpdateLabel();
        }
    }

    public CharacterValidation characterValidation { get; set; } = CharacterValidation.None;

    public LineType lineType { get; set; } = LineType.SingleLine;

    /// <summary>
    /// Also true for MultiLineSubmit, although Return submits there instead of adding a line.
    /// </summary>
    public bool multiLine => lineType != LineType.SingleLine;

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    /// <summary>
    /// Blocks typing, new lines and both kinds of removal. Focus, caret moves, submitting and
    /// setting the text from code still work.
    /// </summary>
    public bool readOnly { get; set; }

    public char asteriskChar { get; set; } = '*';

    public float caretBlinkRate { get; set; } = 0.85f;

    public int caretWidth { get; set; } = 2;

    public Color caretColor { get; set; } = new(0.196f, 0.196f, 0.196f, 1f);

    public bool customCaretColor { get; set; }

    public bool isFocused => _focused;

    public int caretPosition
    {
        get => _caret;
        set
        {
            // Out-of-range values are pulled to the nearest end, so callers can pass _caret - 1 or
            // _caret + 1 unchecked.
            _caret = Math.Clamp(value, 0, _text.Length);
            // Restarting the blink makes the caret visible right after it moves.
            _blinkStart = Time.unscaledTimeAsDouble;
        }
    }

    /// <summary>Setting it (limited to <see cref="characterLimit"/>) runs the change actions when the text changes.</summary>
    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string input) => SetText(input, false);

    void SetText(string? value, bool notify)
    {
        value ??= "";
        // The cut comes before the comparison: with a limit of 3 and "abc" in the field, assigning
        // "abcd" counts as no change and raises no event.
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        // A shorter text can leave the caret past its end. It is brought back, and the label
        // refreshed, before listeners run, so they see a consistent field.
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateLabel();
        if (notify) _onValueChanged.Invoke(_text);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateLabel();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Disabling the field in mid-edit still raises onEndEdit, with the text typed so far.
        if (_focused) DeactivateInputField();
    }

    void UpdateLabel()
    {
        if (_textComponent is { IsAlive: true } label)
        {
            label.supportRichText = false;
            // The mask has one character per character of text, so caret indexes mean the same in
            // the label as in _text.
            label.text = _contentType == ContentType.Password ? new string(asteriskChar, _text.Length) : _text;
        }
        if (placeholder is { IsAlive: true } ph) ph.enabled = _text.Length == 0;
    }

    /// <summary>Focuses the field (the caret goes to the end).</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsActive() || !IsInteractable()) return;
        // Set before the selection call below, so that if selecting leads back here through
        // OnSelect, the guard above ends the second call.
        _focused = true;
        _originalText = _text;
        caretPosition = _text.Length;
        if (EventSystem.current.currentSelectedGameObject != gameObject) EventSystem.current.SetSelectedGameObject(gameObject);
    }

    /// <summary>Ends the edit: runs <see cref="onEndEdit"/> once.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the event runs, so a listener that ends the edit again, or a deselection
        // that follows, does not raise onEndEdit twice.
        _focused = false;
        _onEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Read before the base call and the activation below, either of which may focus the field.
        var wasFocused = _focused;
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        if (!_focused) ActivateInputField();
        // The first tap focuses at the end; a tap in a focused field moves the caret there.
        if (wasFocused && _textComponent is { IsAlive: true } label
                       && RectTransformUtility.ScreenPointToLocalPointInRectangle(label.rectTransform, eventData.position, out var local))
            caretPosition = Math.Min(label.IndexAtLocal(local), _text.Length);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        // A field that became inactive or non-interactable during the edit ends it and keeps the
        // typed text, unlike Escape.
        if (!IsActive() || !IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Restores first, so onEndEdit receives the old text; onValueChanged runs only if the
            // text had changed.
            SetText(_originalText, true);
            EndAndDeselect();
            return;
        }
        // Characters go in before the editing keys are handled: "ab" typed in the same update as
        // Backspace leaves "a".
        foreach (var ch in Input.typedCharacters) Append(ch);
        if (Input.GetKeyDown(KeyCode.Backspace)) Backspace();
        if (Input.GetKeyDown(KeyCode.Delete)) ForwardDelete();
        if (Input.GetKeyDown(KeyCode.Left)) caretPosition = _caret - 1;
        if (Input.GetKeyDown(KeyCode.Right)) caretPosition = _caret + 1;
        if (Input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) caretPosition = _text.Length;
        if (Input.GetKeyDown(KeyCode.Return))
        {
            if (lineType == LineType.MultiLineNewline)
            {
                // Goes straight to Insert, because Append refuses control characters; neither
                // Validate nor onValidateInput sees the new line.
                Insert('\n');
            }
            else
            {
                // Reached for SingleLine and MultiLineSubmit. onSubmit runs before onEndEdit,
                // while the field is still focused.
                _onSubmit.Invoke(_text);
                EndAndDeselect();
            }
        }
        eventData.Use();
    }

    void EndAndDeselect()
    {
        DeactivateInputField();
        // A listener of onEndEdit may have selected something else, so the selection is cleared
        // only if it is still this object.
        if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
    }

    /// <summary>Puts one typed character in at the caret, if the field takes it.</summary>
    void Append(char ch)
    {
        // Removal and caret moves work on one char at a time, so halves of surrogate pairs are
        // refused. Return and Backspace are handled as keys, not as characters.
        if (readOnly || char.IsControl(ch) || char.IsSurrogate(ch)) return;
        if (characterLimit > 0 && _text.Length >= characterLimit) return;
        var c = Validate(_text, _caret, ch);
        // The custom filter gets the character as Validate returned it, possibly changed in case,
        // and is not called for one already refused. Its own result is not validated again.
        if (onValidateInput is { } custom) c = c == '\0' ? c : custom(_text, _caret, c);
        if (c == '\0') return;
        Insert(c);
    }

    void Insert(char c)
    {
        if (readOnly) return;
        // Checked here as well as in Append because new lines arrive without passing Append.
        if (characterLimit > 0 && _text.Length >= characterLimit) return;
        var at = Math.Clamp(_caret, 0, _text.Length);
        SetText(_text.Insert(at, c.ToString()), true);
        // SetText only clamps the caret, so it is moved here: 'x' typed at 1 in "abc" gives "axbc"
        // with the caret at 2. Change listeners run before this move, and the setter clamps again
        // in case they shortened the text.
        caretPosition = at + 1;
    }

    void Backspace()
    {
        if (readOnly || _caret <= 0 || _text.Length == 0) return;
        var at = Math.Min(_caret, _text.Length);
        SetText(_text.Remove(at - 1, 1), true);
        // With the caret at 2 in "abc", "b" goes and the caret lands at 1.
        caretPosition = at - 1;
    }

    void ForwardDelete()
    {
        if (readOnly || _caret >= _text.Length) return;
        SetText(_text.Remove(_caret, 1), true);
        // The index stays, since the following text moves up to it; assigning it again restarts
        // the blink.
        caretPosition = _caret;
    }

    /// <summary>The character as the field's validation takes it, or '\0' when it is refused.</summary>
    protected virtual char Validate(string current, int pos, char ch)
    {
        switch (characterValidation)
        {
            case CharacterValidation.None:
                return ch;
            case CharacterValidation.Digit:
                return ch is >= '0' and <= '9' ? ch : '\0';
            case CharacterValidation.Integer:
            case CharacterValidation.Decimal:
            {
                // Nothing may go in front of a leading minus: with "-5" and the caret at 0,
                // digits, a separator and a second minus are all refused.
                if (ch is >= '0' and <= '9') return pos == 0 && current.StartsWith('-') ? '\0' : ch;
                if (ch == '-' && pos == 0 && !current.StartsWith('-')) return ch;
                // Only one separator is accepted, and a comma is stored as a point: typing "1,5"
                // gives "1.5".
                if (characterValidation == CharacterValidation.Decimal && ch is '.' or ',' && !current.Contains('.') && !current.Contains(','))
                    return pos == 0 && current.StartsWith('-') ? '\0' : '.';
                return '\0';
            }
            case CharacterValidation.Alphanumeric:
                return char.IsLetterOrDigit(ch) ? ch : '\0';
            case CharacterValidation.Name:
            {
                if (char.IsLetter(ch))
                {
                    // Only the start of the text or a preceding space begins a word, so "jOHN
                    // sMITH" typed in order becomes "John Smith".
                    var startOfWord = pos == 0 || current[pos - 1] == ' ';
                    return startOfWord ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
                }
                // One apostrophe per text, and not at the start or after a space.
                if (ch == '\'' && pos > 0 && current[pos - 1] != ' ' && current[pos - 1] != '\'' && !current.Contains('\'')) return ch;
                // Refuses a leading space and one right after a space or an apostrophe; the
                // character after the caret is not looked at.
                if (ch == ' ' && pos > 0 && current[pos - 1] != ' ' && current[pos - 1] != '\'') return ch;
                return '\0';
            }
            case CharacterValidation.EmailAddress:
            {
                if (char.IsAsciiLetterOrDigit(ch)) return ch;
                if (ch == '@' && current.Contains('@')) return '\0';
                // The list contains '@', so the first one passes here; the check above has already
                // refused a second.
                if (EmailSpecials.Contains(ch))
                {
                    // A point may not come first or directly follow another point.
                    if (ch == '.' && (pos == 0 || current[pos - 1] == '.')) return '\0';
                    return ch;
                }
                return '\0';
            }
            default:
                return ch;
        }
    }

    /// <summary>Draws the caret over the text while focused, blinking at <see cref="caretBlinkRate"/>.</summary>
    internal void DrawCaret(QuadSink sink)
    {
        if (!_focused || _textComponent is not { IsAlive: true } label || !label.isActiveAndEnabled) return;
        // Zero or a negative rate gives a steady caret. The rate is in blinks per second: 0.85
        // gives a period of about 1.18 seconds, with the caret shown for the first 0.59.
        if (caretBlinkRate > 0)
        {
            var period = 1.0 / caretBlinkRate;
            var phase = (Time.unscaledTimeAsDouble - _blinkStart) % period;
            if (phase > period / 2) return;
        }
        // The index is bounded by the label's own text, which may differ in length from _text if
        // other code has set it.
        var (bottom, height) = label.CaretLocal(Math.Min(_caret, label.text.Length));
        var w = MathF.Max(1, caretWidth);
        var color = customCaretColor ? caretColor : label.color;
        var saved = sink.World;
        // The caret's rectangle is in the label's local space, so the sink takes the label's
        // matrix for this one quad and then gets its former one back.
        sink.World = label.transform.localToWorldMatrix;
        sink.Add(null, new Rect(bottom.X - w / 2, bottom.Y, w, height), Vector2.Zero, Vector2.One, color);
        sink.World = saved;
    }

    public override string ToString() => $"{name} (InputField \"{_text}\")";
}
