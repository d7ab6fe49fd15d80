/*
 * Holds an editable string and a caret index and applies keyboard input to both, one frame at a
 * time. Selection or a left click leads to ActivateInputField; from then on each OnUpdateSelected
 * call handles Escape and a submitting Enter first, then the editing keys, then typed text. Edit
 * and Insert change the string directly, so OnUpdateSelected compares it with its earlier value,
 * refreshes the label and raises OnValueChanged once for the whole frame. Assignments from code go
 * through SetText, which does both itself. Positions and lengths count UTF-16 units, so several
 * helpers keep surrogate pairs together.
 */
using System.Numerics;

namespace Nestling.Engine;

/// <summary>What an input field shows: the text, or one mask character per character.</summary>
public enum InputContentType { Standard, Password }

/// <summary>Whether Enter ends the edit or starts a new line.</summary>
public enum InputLineType { SingleLine, MultiLineNewline }

/// <summary>
/// A text entry field. Selecting it (a press or a click) focuses it with the caret at the end; while focused
/// it takes typed characters from <see cref="Input.InputString"/> (any script, Hangul included; control
/// characters there are ignored, editing comes from the keys) and the keys Backspace, Delete, Left, Right,
/// Home, End (held keys repeat), Enter (ends a single-line edit and submits) and Escape (restores the text
/// the edit began with). The <see cref="TextComponent"/> shows the text, or one
/// <see cref="AsteriskChar"/> per character in <see cref="InputContentType.Password"/>; the placeholder shows
/// while the text is empty. <see cref="CharacterLimit"/> (UTF-16 units, 0 for none) caps typing and setting.
/// </summary>
[TemplateComponent]
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, IUiOverlay
{
    /// <summary>
    /// Both are seconds of unscaled time: a held key waits 0.5 before its first repeat, then
    /// repeats 20 times a second.
    /// </summary>
    private const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    [SerializeField] private Label? _textComponent;
    [SerializeField] private Graphic? _placeholder;
    [SerializeField] private string _text = "";
    [SerializeField] private int _characterLimit;
    [SerializeField] private InputContentType _contentType;
    [SerializeField] private InputLineType _lineType;
    [SerializeField] private char _asteriskChar = '*';
    [SerializeField] private bool _readOnly;
    [SerializeField] private Color _caretColor = new(0.2f, 0.2f, 0.2f);
    [SerializeField] private float _caretWidth = 2f;

    public UiEvent<string> OnValueChanged = new();
    /// <summary>When an edit ends: Enter, Escape, losing the selection, or <see cref="DeactivateInputField"/>.</summary>
    public UiEvent<string> OnEndEdit = new();
    /// <summary>Enter in a single-line field, after <see cref="OnEndEdit"/>.</summary>
    public UiEvent<string> OnSubmit = new();

    private bool _focused;
    /// <summary>
    /// A UTF-16 index that string Insert and Remove use directly, and they throw when it lies past
    /// the end. Code that shortens _text must bring it back into range, or have it reset, before
    /// the next edit.
    /// </summary>
    private int _caret;
    private string _original = "";
    /// <summary>
    /// One key repeats at a time, the one pressed last; Key.None means that none does.
    /// </summary>
    private Key _repeatKey;
    private float _repeatTimer;
    /// <summary>
    /// The caret is visible for the half second after this time, so edits and caret moves set it to
    /// now to keep the caret in sight.
    /// </summary>
    private double _blinkStart;

    public Label? TextComponent { get => _textComponent; set { _textComponent = value; UpdateLabel(); } }
    public Graphic? Placeholder { get => _placeholder; set { _placeholder = value; UpdateLabel(); } }
    public char AsteriskChar { get => _asteriskChar; set { _asteriskChar = value; UpdateLabel(); } }
    public bool ReadOnly { get => _readOnly; set => _readOnly = value; }
    public InputLineType LineType { get => _lineType; set => _lineType = value; }
    public Color CaretColor { get => _caretColor; set => _caretColor = value; }
    public float CaretWidth { get => _caretWidth; set => _caretWidth = MathF.Max(0, value); }
    public bool IsFocused => _focused;

    public string Text { get => _text; set => SetText(value, true); }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Switching updates the shown label at once.</summary>
    public InputContentType ContentType
    {
        get => _contentType;
        set
        {
            if (_contentType == value) return;
            _contentType = value;
            UpdateLabel();
        }
    }

    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            // Assigning the current text again trims it to the new limit. With "hello" and a limit
            // of 3 it becomes "hel" and OnValueChanged is raised; if nothing is cut, no event
            // follows.
            SetText(_text, true);
        }
    }

    /// <summary>The caret, as an index into <see cref="Text"/> (0 = before the first character).</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = SnapToCharacter(_text, Math.Clamp(value, 0, _text.Length));
    }

    /// <summary>What the label shows for the current text.</summary>
    public string DisplayText => _contentType == InputContentType.Password ? new string(_asteriskChar, RuneCount(_text, _text.Length)) : _text;

    /// <summary>Refreshes the label and placeholder now.</summary>
    public void ForceLabelUpdate() => UpdateLabel();

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        value = Limit(value);
        // An equal value raises no event, so a handler that writes the same text back does not
        // loop. The label is still refreshed, as it may be out of step.
        if (value == _text) { UpdateLabel(); return; }
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        UpdateLabel();
        // The event comes last, so handlers see the text, caret and label already updated.
        if (notify) OnValueChanged.Invoke(_text);
    }

    private string Limit(string value)
    {
        if (_characterLimit <= 0 || value.Length <= _characterLimit) return value;
        int n = _characterLimit;
        // A cut must not leave half a surrogate pair. With a limit of 3, "ab" plus an emoji is 4
        // units long and the third is a high surrogate, so the result is "ab".
        if (char.IsHighSurrogate(value[n - 1])) n--;
        return value[..n];
    }

    private void UpdateLabel()
    {
        if (EngineObject.IsAlive(_textComponent))
        {
            // With rich text off, markup that a user types is shown as plain characters.
            _textComponent!.SupportRichText = false;
            var shown = DisplayText;
            if (_textComponent.Text != shown) _textComponent.Text = shown;
        }
        if (EngineObject.IsAlive(_placeholder))
        {
            bool show = _text.Length == 0;
            if (_placeholder!.Enabled != show) _placeholder.Enabled = show;
        }
    }

    // ---- focus ----

    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        // Selecting this object can call OnSelect, and through it this method, before the call
        // returns. The _focused test therefore comes afterwards, so the inner call's start of the
        // edit is not repeated.
        if (EventSystem.Current is { } es && es.CurrentSelectedGameObject != GameObject) es.SetSelectedGameObject(GameObject);
        if (_focused) return;
        _focused = true;
        _original = _text;
        _caret = _text.Length;
        _blinkStart = World.Clock.UnscaledTime;
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the event, so a handler that calls this method again returns at once and
        // OnEndEdit is raised once per edit. The selection is left as it is.
        _focused = false;
        _repeatKey = Key.None;
        OnEndEdit.Invoke(_text);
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

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // Enter and Escape end the edit without deselecting, so a click has to be able to start a
        // new edit on a field that is already selected.
        ActivateInputField();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // A serialized text may be null or longer than the limit. It is put right here without
        // raising OnValueChanged.
        _text = Limit(_text ?? "");
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        // Runs before the base call, so a field disabled in mid-edit still raises OnEndEdit.
        DeactivateInputField();
        base.OnDisable();
    }

    // ---- typing ----

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            // The text goes back before the edit ends, so OnValueChanged (if the text differed)
            // comes first and OnEndEdit then carries the restored text.
            SetText(_original, true);
            DeactivateInputField();
            eventData.Use();
            return;
        }
        if (input.GetKeyDown(Key.Enter) && _lineType == InputLineType.SingleLine)
        {
            DeactivateInputField();
            OnSubmit.Invoke(_text);
            eventData.Use();
            return;
        }

        // Strings are immutable, so keeping the reference is enough to detect later edits.
        string before = _text;
        HandleEditingKeys(input);
        // Read-only blocks new text here and deletion in Edit, while the caret keys still work.
        if (!_readOnly)
        {
            if (input.GetKeyDown(Key.Enter)) Insert("\n");
            var typed = input.TextInput;
            if (typed.Length > 0) Insert(typed);
        }
        // The reference test is a quick way out for frames without edits. The value test drops
        // edits that cancel out, such as a Backspace followed by typing the same character.
        if (!ReferenceEquals(before, _text) && before != _text)
        {
            UpdateLabel();
            OnValueChanged.Invoke(_text);
        }
        eventData.Use();
    }

    private void HandleEditingKeys(InputState input)
    {
        ReadOnlySpan<Key> repeating = [Key.Backspace, Key.Delete, Key.Left, Key.Right];
        foreach (var k in repeating)
        {
            // A fresh press acts at once and takes over the repeat. If several keys go down in one
            // frame, each acts and the last in the list repeats.
            if (!input.GetKeyDown(k)) continue;
            Edit(k);
            _repeatKey = k;
            _repeatTimer = RepeatDelay;
        }
        if (_repeatKey != Key.None)
        {
            if (!input.GetKey(_repeatKey)) _repeatKey = Key.None;
            else if (!input.GetKeyDown(_repeatKey))
            {
                _repeatTimer -= World.Clock.UnscaledDeltaTime;
                // A long frame can owe several repeats. With 0.02 left and a frame of 0.1 the
                // timer falls to -0.08, so two edits run and bring it to 0.02.
                while (_repeatTimer <= 0)
                {
                    Edit(_repeatKey);
                    _repeatTimer += RepeatInterval;
                }
            }
        }
        if (input.GetKeyDown(Key.Home)) MoveCaret(0);
        if (input.GetKeyDown(Key.End)) MoveCaret(_text.Length);
    }

    private void Edit(Key key)
    {
        switch (key)
        {
            case Key.Backspace when !_readOnly && _caret > 0:
            {
                int from = _caret - 1;
                // When the unit before the caret is the low half of a pair, the high half goes
                // too. In "a" plus an emoji with the caret at 3, from moves from 2 to 1 and both
                // units are removed.
                if (from > 0 && char.IsLowSurrogate(_text[from]) && char.IsHighSurrogate(_text[from - 1])) from--;
                _text = _text.Remove(from, _caret - from);
                MoveCaret(from);
                break;
            }
            case Key.Delete when !_readOnly && _caret < _text.Length:
            {
                int to = _caret + 1;
                if (to < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[to])) to++;
                _text = _text.Remove(_caret, to - _caret);
                // The caret index stays put, because the text after it moves up to it; only the
                // blink restarts.
                _blinkStart = World.Clock.UnscaledTime;
                break;
            }
            case Key.Left when _caret > 0:
                MoveCaret(SnapToCharacter(_text, _caret - 1));
                break;
            case Key.Right when _caret < _text.Length:
                MoveCaret(_caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) ? _caret + 2 : _caret + 1);
                break;
        }
    }

    private void MoveCaret(int index)
    {
        _caret = Math.Clamp(index, 0, _text.Length);
        _blinkStart = World.Clock.UnscaledTime;
    }

    private void Insert(string typed)
    {
        bool multi = _lineType == InputLineType.MultiLineNewline;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]);
            // Skips unpaired surrogates and control characters, except a newline in a multi-line
            // field. A single-line field thus drops "\n" wherever it comes from.
            if (!pair && (char.IsSurrogate(c) || (char.IsControl(c) && !(multi && c == '\n')))) continue;
            int len = pair ? 2 : 1;
            // Stops instead of skipping, so nothing after the first character that does not fit is
            // inserted. A pair needs two free units: at length 4 with a limit of 5 it is refused.
            if (_characterLimit > 0 && _text.Length + len > _characterLimit) break;
            _text = _text.Insert(_caret, pair ? typed.Substring(i, 2) : c.ToString());
            _caret += len;
            if (pair) i++;
        }
        _blinkStart = World.Clock.UnscaledTime;
    }

    /// <summary>
    /// Moves an index that falls inside a surrogate pair back to the pair's start: for "a" plus an
    /// emoji, 2 becomes 1. The ends of the string are returned unchanged.
    /// </summary>
    private static int SnapToCharacter(string s, int index)
        => index > 0 && index < s.Length && char.IsLowSurrogate(s[index]) && char.IsHighSurrogate(s[index - 1]) ? index - 1 : index;

    /// <summary>
    /// Counts a surrogate pair as one, to match the mask characters on show. For "a", an emoji and
    /// "b", upTo 3 gives 2.
    /// </summary>
    private static int RuneCount(string s, int upTo)
    {
        int n = 0;
        for (int i = 0; i < upTo && i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            n++;
        }
        return n;
    }

    // ---- caret ----

    void IUiOverlay.DrawOverlay(ref UiDrawContext ctx, RectTransform rect, float groupAlpha)
    {
        if (!_focused || _caretWidth <= 0 || !EngineObject.IsAlive(_textComponent) || !_textComponent!.IsActive()) return;
        // the caret blinks with the clock: a canvas with a focused field is collected afresh every frame
        MarkUiLookChanged();
        double phase = (World.Clock.UnscaledTime - _blinkStart) % 1.0;
        if (phase >= 0.5) return;
        // The label holds one mask character per pair, so the caret's UTF-16 index has to be
        // converted before the label can place it.
        int shownIndex = _contentType == InputContentType.Password ? RuneCount(_text, _caret) : _caret;
        var (bottom, top) = _textComponent.CaretLocal(shownIndex);
        var m = _textComponent.RectTransform.Transform.LocalToWorldMatrix;
        float half = _caretWidth / 2;
        var color = _caretColor with { A = _caretColor.A * groupAlpha };
        ctx.Quad(m, bottom - new Vector2(half, 0), bottom + new Vector2(half, 0), top + new Vector2(half, 0), top - new Vector2(half, 0),
            Texture2D.White, RenderQueue.FullUv, color);
    }

    public override string ToString() => $"InputField({Name}: \"{DisplayText}\")";
}
