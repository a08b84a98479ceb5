using System.Numerics;

namespace Atelier.Engine.UI;

/// <summary>
/// A one-line (or multi-line) text entry. A tap focuses it with all its text selected (see
/// <see cref="onFocusSelectAll"/>); a tap in a focused field places the caret. Typed characters
/// (filtered by <see cref="contentType"/>, up to <see cref="characterLimit"/>) replace the selection
/// or go in at the caret; Backspace and Delete remove the selection or one character (with Ctrl, one
/// word); the arrows, Home and End move (with Ctrl by words, with Shift extending the selection);
/// Ctrl+A selects all, Ctrl+C and Ctrl+X copy and cut the selection, Ctrl+V pastes (see <see cref="Clipboard"/>). Return (on a single line), a tap elsewhere or Escape (which puts the text back
/// as it was) end the edit and run <see cref="onEndEdit"/>.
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
    [NotCopied] int _caret;
    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    [NotCopied] int _anchor;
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

    /// <summary>Setting it moves the caret and drops the selection.</summary>
    public int caretPosition
    {
        get => _caret;
        set => MoveCaret(value, extend: false);
    }

    /// <summary>Where the selection starts (the end that stays when Shift moves the caret).</summary>
    public int selectionAnchorPosition
    {
        get => _anchor;
        set => _anchor = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Where the selection ends: the caret.</summary>
    public int selectionFocusPosition
    {
        get => _caret;
        set => MoveCaret(value, extend: true);
    }

    /// <summary>The selected text; empty when nothing is selected.</summary>
    public string selectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>Whether focusing the field selects all its text, so that typing replaces it.</summary>
    public bool onFocusSelectAll { get; set; } = true;

    public Color selectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    int SelectionStart => Math.Min(_anchor, _caret);

    int SelectionEnd => Math.Max(_anchor, _caret);

    bool HasSelection => _anchor != _caret;

    void MoveCaret(int position, bool extend)
    {
        _caret = Math.Clamp(position, 0, _text.Length);
        if (!extend) _anchor = _caret;
        _blinkStart = Time.unscaledTimeAsDouble;
    }

    /// <summary>Selects the whole text, the caret at its end.</summary>
    public void SelectAll()
    {
        _anchor = 0;
        MoveCaret(_text.Length, extend: true);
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
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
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

    /// <summary>Focuses the field: the caret goes to the end, with all the text selected when <see cref="onFocusSelectAll"/>.</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsActive() || !IsInteractable()) return;
        _focused = true;
        _originalText = _text;
        if (onFocusSelectAll) SelectAll();
        else caretPosition = _text.Length;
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
        // The first tap focuses with everything selected; a tap in a focused field moves the caret there.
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
        if (!IsActive() || !IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // The field's own Escape: it must not also close the window around the field.
            Input.UseKey(KeyCode.Escape);
            SetText(_originalText, true);
            EndAndDeselect();
            return;
        }
        var ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        // In the order they came: a key pressed between two typed letters of one slow frame acts between them.
        foreach (var stroke in Input.keyStrokes)
        {
            if (stroke.IsCharacter)
            {
                Append(stroke.Character);
                continue;
            }
            // A key another control used up this frame is not the field's.
            if (!Input.GetKeyDown(stroke.Key)) continue;
            if (!Press(stroke.Key, ctrl, shift)) break;
        }
        eventData.Use();
    }

    /// <summary>Acts on one key of the edit; false when it ended the edit.</summary>
    bool Press(KeyCode key, bool ctrl, bool shift)
    {
        switch (key)
        {
            case KeyCode.A when ctrl:
                SelectAll();
                break;
            case KeyCode.C or KeyCode.X when ctrl && HasSelection && contentType != ContentType.Password:
                Clipboard.text = selectedText;
                if (key == KeyCode.X) DeleteSelection();
                break;
            case KeyCode.V when ctrl:
                Paste(Clipboard.text);
                break;
            case KeyCode.Backspace:
                Backspace(ctrl);
                break;
            case KeyCode.Delete:
                ForwardDelete(ctrl);
                break;
            case KeyCode.Left:
                Step(-1, ctrl, shift);
                break;
            case KeyCode.Right:
                Step(+1, ctrl, shift);
                break;
            case KeyCode.Home:
                MoveCaret(0, shift);
                break;
            case KeyCode.End:
                MoveCaret(_text.Length, shift);
                break;
            case KeyCode.Return when lineType == LineType.MultiLineNewline:
                Insert('\n');
                break;
            case KeyCode.Return:
                _onSubmit.Invoke(_text);
                EndAndDeselect();
                return false;
        }
        return true;
    }

    void EndAndDeselect()
    {
        DeactivateInputField();
        // A listener of onEndEdit may have selected something else, so the selection is cleared
        // only if it is still this object.
        if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
    }

    /// <summary>
    /// One step of the caret left or right: by a character or (with Ctrl) a word; with Shift the
    /// selection grows, without it a selection collapses to the side the step goes to.
    /// </summary>
    void Step(int direction, bool byWord, bool extend)
    {
        if (!extend && HasSelection && !byWord)
        {
            MoveCaret(direction < 0 ? SelectionStart : SelectionEnd, extend: false);
            return;
        }
        var to = byWord ? WordBoundary(_caret, direction) : _caret + direction;
        MoveCaret(to, extend);
    }

    /// <summary>The start of the word before <paramref name="from"/> (going left) or the end of the word after it (going right).</summary>
    int WordBoundary(int from, int direction)
    {
        var i = from;
        if (direction < 0)
        {
            while (i > 0 && !char.IsLetterOrDigit(_text[i - 1])) i--;
            while (i > 0 && char.IsLetterOrDigit(_text[i - 1])) i--;
        }
        else
        {
            while (i < _text.Length && !char.IsLetterOrDigit(_text[i])) i++;
            while (i < _text.Length && char.IsLetterOrDigit(_text[i])) i++;
        }
        return i;
    }

    /// <summary>Removes the selected text, the caret where it began; false when nothing was selected.</summary>
    bool DeleteSelection()
    {
        if (!HasSelection || readOnly) return false;
        var start = SelectionStart;
        var end = SelectionEnd;
        _anchor = _caret = start;
        SetText(_text.Remove(start, end - start), true);
        MoveCaret(start, extend: false);
        return true;
    }

    /// <summary>Puts pasted text in as if typed: over the selection, filtered, up to the limit; a single line drops line breaks.</summary>
    void Paste(string pasted)
    {
        if (readOnly || pasted.Length == 0) return;
        DeleteSelection();
        foreach (var ch in pasted)
        {
            if (ch is '\n' or '\r')
            {
                if (lineType == LineType.MultiLineNewline && ch == '\n') Insert('\n');
                continue;
            }
            Append(ch);
        }
    }

    /// <summary>Puts one typed character in at the caret (over the selection), if the field takes it.</summary>
    void Append(char ch)
    {
        if (readOnly || char.IsControl(ch) || char.IsSurrogate(ch)) return;
        var selected = HasSelection ? SelectionEnd - SelectionStart : 0;
        if (characterLimit > 0 && _text.Length - selected >= characterLimit) return;
        var at = SelectionStart;
        var c = Validate(_text.Remove(at, selected), at, ch);
        if (onValidateInput is { } custom) c = c == '\0' ? c : custom(_text.Remove(at, selected), at, c);
        if (c == '\0') return;
        DeleteSelection();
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

    void Backspace(bool word)
    {
        if (readOnly || DeleteSelection() || _caret <= 0 || _text.Length == 0) return;
        var at = Math.Min(_caret, _text.Length);
        var from = word ? WordBoundary(at, -1) : at - 1;
        SetText(_text.Remove(from, at - from), true);
        caretPosition = from;
    }

    void ForwardDelete(bool word)
    {
        if (readOnly || DeleteSelection() || _caret >= _text.Length) return;
        var to = word ? WordBoundary(_caret, +1) : _caret + 1;
        SetText(_text.Remove(_caret, to - _caret), true);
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
        if (HasSelection) DrawSelection(sink, label);
        if (caretBlinkRate > 0)
        {
            var period = 1.0 / caretBlinkRate;
            var phase = (Time.unscaledTimeAsDouble - _blinkStart) % period;
            if (phase > period / 2) return;
        }
        var (bottom, height) = label.CaretLocal(Math.Min(_caret, label.text.Length));
        var w = MathF.Max(1, caretWidth);
        var color = customCaretColor ? caretColor : label.color;
        var saved = sink.World;
        sink.World = label.transform.localToWorldMatrix;
        sink.Add(null, new Rect(bottom.X - w / 2, bottom.Y, w, height), Vector2.Zero, Vector2.One, color);
        sink.World = saved;
    }

    /// <summary>A band behind each selected character, line by line; it does not blink.</summary>
    void DrawSelection(QuadSink sink, Text label)
    {
        var end = Math.Min(SelectionEnd, label.text.Length);
        var saved = sink.World;
        sink.World = label.transform.localToWorldMatrix;
        for (var i = SelectionStart; i < end; i++)
        {
            var (from, height) = label.CaretLocal(i);
            var (to, _) = label.CaretLocal(i + 1);
            // A character that ends its line has its next caret on the next line: it gets no band.
            if (MathF.Abs(to.Y - from.Y) > 0.5f || to.X <= from.X) continue;
            sink.Add(null, new Rect(from.X, from.Y, to.X - from.X, height), Vector2.Zero, Vector2.One, selectionColor);
        }
        sink.World = saved;
    }

    public override string ToString() => $"{name} (InputField \"{_text}\")";
}
