/*
 * Keeps a line of text with a caret and edits it from the keyboard while the event system has this
 * object selected. Update is the driver: it takes typed text and pastes through Insert, then
 * Enter, then the editing keys through Edit, and last shows or hides the blinking caret. Changes
 * of the text end in SetText, which normalises, limits, stores and shows it and can raise
 * onValueChanged. Focus has no flag of its own; OnSelect and OnDeselect react to selection, and
 * the latter raises onEndEdit.
 */
using System.Numerics;
using System.Text;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Filters what Insert takes from typing and pasting. Text set through Value or
/// SetTextWithoutNotify does not pass this filter.
/// </summary>
public enum InputContentType
{
    Standard,
    /// <summary>Digits, with a leading minus.</summary>
    IntegerNumber,
    /// <summary>Letters (any script) and digits.</summary>
    Alphanumeric,
    /// <summary>Letters, digits, spaces, '_' and '-' (player names).</summary>
    Name,
}

/// <summary>
/// A one-line text entry. Pressing it selects it (and takes the keyboard); it reads the characters typed
/// each frame and Backspace, Delete, Left, Right, Home, End and Enter (held keys repeat). It shows its text
/// exactly as typed (no markup), a placeholder while empty and a blinking caret; Enter submits and ends
/// the edit, as does pressing elsewhere.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    // Raylib key codes, as the window host reports them
    const int KeyEnter = 257, KeyBackspace = 259, KeyDelete = 261, KeyRight = 262, KeyLeft = 263, KeyKpEnter = 335, KeyHome = 268, KeyEnd = 269,
        KeyV = 86, KeyLeftControl = 341, KeyRightControl = 345;
    const float RepeatDelay = 0.45f, RepeatInterval = 0.05f;

    string _text = "";
    /// <summary>
    /// Index into _text in UTF-16 units, from 0 to _text.Length, so the caret stands before the
    /// unit at that index.
    /// </summary>
    int _caret;
    /// <summary>
    /// Seconds into the blink cycle; setting it to 0 restarts the cycle with the caret shown.
    /// </summary>
    float _blink;
    /// <summary>
    /// The key being repeated, 0 for none; a newer press of an editing key replaces it.
    /// </summary>
    int _heldKey;
    float _heldTime, _repeatTime;
    UiEvent<string> _changed, _submit, _endEdit;
    Text? _textComponent;
    GameObject? _caretObject;

    public InputField()
    {
        _changed = new UiEvent<string>(this);
        _submit = new UiEvent<string>(this);
        _endEdit = new UiEvent<string>(this);
        PressedScale = 1f;
    }

    /// <summary>
    /// When the stored event belongs to another owner, the getter swaps in a copy for this field
    /// and keeps it. Raise events through these properties, not the backing fields, or that step is
    /// missed.
    /// </summary>
    public UiEvent<string> onValueChanged => _changed.Owner == this ? _changed : _changed = _changed.CopyFor(this);
    public UiEvent<string> onSubmit => _submit.Owner == this ? _submit : _submit = _submit.CopyFor(this);
    public UiEvent<string> onEndEdit => _endEdit.Owner == this ? _endEdit : _endEdit = _endEdit.CopyFor(this);

    /// <summary>The text element that shows what was typed (drawn literally).</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value != null) value.Literal = true;
            Refresh();
        }
    }

    public Text? Placeholder { get; set; }
    /// <summary>At most this many characters (0: no limit).</summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public Color32 CaretColor { get; set; } = new(60, 60, 70);
    public float CaretWidth { get; set; } = 4f;

    /// <summary>
    /// The null test stops a field without an owner from counting as focused when nothing is
    /// selected.
    /// </summary>
    public bool IsFocused => EventSystem.GetCurrentSelectedObject() == OwnerOrNull && OwnerOrNull != null;
    public int CaretPosition { get => _caret; set { _caret = Math.Clamp(value, 0, _text.Length); _blink = 0; } }

    public string Value
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    void SetText(string value, bool notify)
    {
        value ??= "";
        // Normalising comes before the limit, so a letter and a combining mark that join count as
        // one character. The comparison comes after both, so text that ends up the same raises no
        // event.
        if (!value.IsNormalized(NormalizationForm.FormC)) value = value.Normalize(NormalizationForm.FormC);
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) return;
        _text = value;
        // The caret is brought into range before the refresh and the event, so listeners do not
        // find it past the end of the new text.
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>Takes the keyboard (as a press on the field does).</summary>
    public void ActivateInputField()
    {
        EventSystem.SetSelectedGameObject(GameObject);
        _caret = _text.Length;
    }

    public void DeactivateInputField()
    {
        if (IsFocused) EventSystem.SetSelectedGameObject(null);
    }

    void Refresh()
    {
        if (_textComponent != null) _textComponent.Value = _text;
        Placeholder?.GameObject.SetActive(_text.Length == 0);
    }

    protected internal override void OnEnable() => Refresh();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (!IsFocused) EventSystem.SetSelectedGameObject(GameObject);
        _caret = _text.Length;
        _blink = 0;
    }

    public override void OnSelect()
    {
        base.OnSelect();
        // A field that cannot be used gives the selection straight back, so it does not hold the
        // keyboard.
        if (!IsInteractable()) { EventSystem.SetSelectedGameObject(null); return; }
        _caret = _text.Length;
        _blink = 0;
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        ShowCaret(false);
        // Raised on each deselection, whether or not the text changed or was submitted.
        onEndEdit.Invoke(_text);
    }

    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused || !IsInteractable())
        {
            ShowCaret(false);
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        var typed = Input.TypedText;
        if (typed.Length > 0) Insert(typed);
        // Ctrl+V pastes the clipboard's text as if it had been typed (the field's own rules apply)
        if (Input.KeyPressed(KeyV) && (Input.KeyDown(KeyLeftControl) || Input.KeyDown(KeyRightControl)))
            Paste(Clipboard.GetText());

        // Checked after typing and pasting, so characters that arrive in the same frame as Enter
        // are part of the submitted text. onSubmit runs before the field lets go of the selection.
        if (Input.KeyPressed(KeyEnter) || Input.KeyPressed(KeyKpEnter))
        {
            onSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }
        // Several keys pressed in one frame all act, in the order of EditKeys, and the last of
        // them becomes the one that repeats.
        foreach (int key in EditKeys)
            if (Input.KeyPressed(key)) { Edit(key); _heldKey = key; _heldTime = 0; _repeatTime = 0; }
        if (_heldKey != 0)
        {
            if (!Input.KeyDown(_heldKey)) _heldKey = 0;
            else
            {
                _heldTime += dt;
                if (_heldTime >= RepeatDelay)
                {
                    _repeatTime += dt;
                    // The loop catches up after a slow frame: with 0.12 s gathered it edits twice
                    // and carries 0.02 s over.
                    while (_repeatTime >= RepeatInterval) { _repeatTime -= RepeatInterval; Edit(_heldKey); }
                }
            }
        }

        _blink += dt;
        ShowCaret(_blink % 1.06f < 0.53f);
    }

    static readonly int[] EditKeys = { KeyBackspace, KeyDelete, KeyLeft, KeyRight, KeyHome, KeyEnd };

    void Edit(int key)
    {
        switch (key)
        {
            case KeyBackspace when _caret > 0:
            {
                // A surrogate pair is removed whole, since half of one is not a valid character.
                // With a letter and a pair before it, the caret goes from 3 to 1.
                int n = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
                // Moved first, because the removal starts at the new caret position.
                _caret -= n;
                SetText(_text.Remove(_caret, n), notify: true);
                break;
            }
            case KeyDelete when _caret < _text.Length:
            {
                int n = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) ? 2 : 1;
                SetText(_text.Remove(_caret, n), notify: true);
                break;
            }
            case KeyLeft: _caret = Math.Max(0, _caret - 1); break;
            case KeyRight: _caret = Math.Min(_text.Length, _caret + 1); break;
            case KeyHome: _caret = 0; break;
            case KeyEnd: _caret = _text.Length; break;
        }
        _blink = 0;
    }

    /// <summary>Inserts text at the caret as typing would: control characters dropped, the limit kept.</summary>
    public void Paste(string text)
    {
        if (!string.IsNullOrEmpty(text)) Insert(text);
    }

    void Insert(string typed)
    {
        var sb = new StringBuilder(_text.Length + typed.Length);
        sb.Append(_text, 0, _caret);
        int added = 0;
        foreach (var rune in typed.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            // A refused character is skipped and the rest still tried, so pasting "1a2" into an
            // integer field gives "12".
            if (!Accepts(rune, _caret + added, sb)) continue;
            int len = rune.Utf16SequenceLength;
            // Stops at the first character that does not fit, so a surrogate pair is not cut in
            // half here. The length counted is the one before normalisation.
            if (CharacterLimit > 0 && _text.Length + added + len > CharacterLimit) break;
            sb.Append(rune.ToString());
            added += len;
        }
        if (added == 0) return;
        sb.Append(_text, _caret, _text.Length - _caret);
        var composed = sb.ToString();
        string normalized = composed.IsNormalized(NormalizationForm.FormC) ? composed : composed.Normalize(NormalizationForm.FormC);
        int shrink = composed.Length - normalized.Length; // a tone mark typed after its letter joins it
        // Typing a combining acute after "e" gives a composed length of 2 and a normalised length
        // of 1, so the caret stays at 1 + 1 - 1 = 1. It is set before SetText so that listeners
        // see the new position.
        _caret = Math.Clamp(_caret + added - shrink, 0, normalized.Length);
        SetText(normalized, notify: true);
        _blink = 0;
    }

    bool Accepts(Rune r, int at, StringBuilder sofar)
    {
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                // Digits of any script pass, not only 0 to 9. A minus passes only at index 0, so
                // "5-3" typed into an empty field gives "53".
                return Rune.IsDigit(r) || (r.Value == '-' && at == 0 && (sofar.Length == 0 || sofar[0] != '-'));
            case InputContentType.Alphanumeric:
                // Combining marks pass although they are not letters, because they may arrive
                // separately and be joined to their letter by Insert.
                return Rune.IsLetterOrDigit(r) || Rune.GetUnicodeCategory(r) == System.Globalization.UnicodeCategory.NonSpacingMark;
            case InputContentType.Name:
                return Rune.IsLetterOrDigit(r) || r.Value is ' ' or '_' or '-' || Rune.GetUnicodeCategory(r) == System.Globalization.UnicodeCategory.NonSpacingMark;
            default:
                return true;
        }
    }

    void ShowCaret(bool on)
    {
        if (!on)
        {
            if (_caretObject != null && _caretObject.IsAlive && _caretObject.ActiveSelf) _caretObject.SetActive(false);
            return;
        }
        if (_textComponent == null) return;
        // Created on first showing, as a child of the text, and again if the old object has been
        // destroyed.
        if (_caretObject == null || !_caretObject.IsAlive)
        {
            _caretObject = new GameObject("Caret", _textComponent.GameObject);
            var crt = RectTransform.Of(_caretObject);
            crt.Set(new Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero), new Vector2(CaretWidth, 10));
            var img = _caretObject.AddComponent<Image>();
            // Keeps the caret from catching pointer presses meant for the field.
            img.RaycastTarget = false;
            var le = _caretObject.AddComponent<LayoutElement>();
            // Keeps a layout group on the text object from moving or resizing the caret.
            le.IgnoreLayout = true;
        }
        var textRect = _textComponent.RectTransform.CanvasRect;
        var (bottom, height) = _textComponent.GetCaretPosition(_caret);
        var rt = RectTransform.Of(_caretObject);
        float h = height * 0.9f;
        // Turns the canvas position into an offset from the text's lower-left corner and centres
        // the caret on it. At a line height of 20 the caret is 18 tall and raised by 1.
        rt.AnchoredPosition = new Vector2(bottom.X - textRect.X - CaretWidth * 0.5f, bottom.Y - textRect.Y + (height - h) * 0.5f);
        rt.SizeDelta = new Vector2(CaretWidth, h);
        var image = _caretObject.GetComponent<Image>();
        if (image != null) image.Color = CaretColor;
        if (!_caretObject.ActiveSelf) _caretObject.SetActive(true);
    }
}
