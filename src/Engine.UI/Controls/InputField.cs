/*
 * Turns key presses and typed characters into edits of a string while the field has focus.
 * Selection or a click calls ActivateInputField; from then on OnUpdateSelected passes each frame's
 * input to ProcessKeys, which moves the caret or calls Insert. Edits and outside assignments all
 * end in SetText, which applies the line and length rules, keeps caret and anchor in range,
 * refreshes the label and raises onValueChanged. DeactivateInputField ends the edit and raises
 * onEndEdit.
 */
using Engine.Core;
using Engine.Input;
using KeyInput = Engine.Input.Input;

namespace Engine.UI;

/// <summary>
/// Editable text: focused by a click or selection, it takes typed characters from the input layer, edits at the
/// caret (backspace, delete, arrows, home, end, select-all, copy, cut, paste through the engine clipboard) and
/// shows the text in <see cref="textComponent"/> (or <see cref="placeholder"/> while empty). Single-line fields
/// end editing on Return; multi-line fields insert a line break.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, ISubmitHandler
{
    public enum LineType { SingleLine, MultiLineNewline }

    [Serialized]
    private string _text = "";
    /// <summary>
    /// The selection is the text between the two, in either order; equal values mean a plain caret.
    /// Both stay within 0 and _text.Length.
    /// </summary>
    private int _caret, _anchor;
    private bool _focused;
    /// <summary>
    /// Frame in which the last edit ended; OnSubmit compares it with the current frame. The initial
    /// -1 matches no real frame.
    /// </summary>
    private int _endedFrame = -1;
    [Serialized]
    private Text? _textComponent;
    [Serialized]
    private Graphic? _placeholder;

    public UIEvent<string> onValueChanged { get; } = new();

    public UIEvent<string> onEndEdit { get; } = new();

    public Text? textComponent { get => _textComponent; set { _textComponent = value; UpdateLabel(); } }

    public Graphic? placeholder { get => _placeholder; set { _placeholder = value; UpdateLabel(); } }

    /// <summary>Maximum number of UTF-16 units (0: no limit).</summary>
    [field: Serialized]
    public int characterLimit { get; set; }

    [field: Serialized]
    public LineType lineType { get; set; } = LineType.SingleLine;

    public bool multiLine => lineType != LineType.SingleLine;

    public bool isFocused => _focused;

    /// <summary>
    /// Moving the caret this way drops the selection, while selectionFocusPosition moves the same
    /// end and leaves the anchor.
    /// </summary>
    public int caretPosition { get => _caret; set { _caret = Math.Clamp(value, 0, _text.Length); _anchor = _caret; } }

    public int selectionAnchorPosition { get => _anchor; set => _anchor = Math.Clamp(value, 0, _text.Length); }

    public int selectionFocusPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // Line breaks go before the length is cut, so they don't use up the limit: "ab\ncd" with a
        // limit of 4 becomes "abcd".
        if (!multiLine) value = value.Replace("\n", "").Replace("\r", "");
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        // A shorter text could leave caret or anchor past its end, and slicing the selection would
        // then throw. Both are fixed before listeners run.
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(_text);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        // Disabling a focused field counts as ending the edit, so onEndEdit is raised here too.
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    private void UpdateLabel()
    {
        if (_textComponent != null && EngineObject.IsAlive(_textComponent)) _textComponent.text = _text;
        if (_placeholder != null && EngineObject.IsAlive(_placeholder)) _placeholder.enabled = _text.Length == 0;
    }

    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        _focused = true;
        // The caret goes to the end with nothing selected, also when an already focused field is
        // clicked again.
        _caret = _anchor = _text.Length;
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the event is raised, so a listener that deactivates the field again
        // returns at the guard and onEndEdit is not raised twice.
        _focused = false;
        _anchor = _caret;
        _endedFrame = Time.frameCount;
        onEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData e)
    {
        base.OnSelect(e);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData e)
    {
        DeactivateInputField();
        base.OnDeselect(e);
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.button != PointerButton.Left) return;
        ActivateInputField();
    }

    public virtual void OnSubmit(BaseEventData e)
    {
        if (!IsActive() || !IsInteractable()) return;
        // the Return that ended an edit is also sent as a submit in the same frame: it must not refocus
        if (!_focused && _endedFrame != Time.frameCount) ActivateInputField();
    }

    public virtual void OnUpdateSelected(BaseEventData e)
    {
        if (!_focused) return;
        ProcessKeys(KeyInput.inputString);
        e.Use();
    }

    private bool hasTextSelection => _caret != _anchor;

    private string selectedText => hasTextSelection ? _text[Math.Min(_caret, _anchor)..Math.Max(_caret, _anchor)] : "";

    /// <summary>Applies one frame of typed characters and editing keys.</summary>
    public void ProcessKeys(string typed)
    {
        if (!_focused) return;
        var ctrl = KeyInput.GetKey(Key.LeftControl) || KeyInput.GetKey(Key.RightControl);
        // Each of the control shortcuts returns, so the letter typed with it is not inserted as
        // text.
        if (ctrl && KeyInput.GetKeyDown(Key.A)) { _anchor = 0; _caret = _text.Length; return; }
        if (ctrl && KeyInput.GetKeyDown(Key.C)) { Clipboard()?.SetText(selectedText); return; }
        // Inserting an empty string over the selection is how text is deleted throughout this
        // method.
        if (ctrl && KeyInput.GetKeyDown(Key.X)) { Clipboard()?.SetText(selectedText); Insert(""); return; }
        if (ctrl && KeyInput.GetKeyDown(Key.V)) { Insert(Clipboard()?.GetText() ?? ""); return; }
        // Without a selection, the anchor is set one unit back to select the character to remove:
        // in "abc" with the caret at 2, units 1 to 2 go, leaving "ac" and the caret at 1.
        if (KeyInput.GetKeyDown(Key.Backspace)) { if (hasTextSelection) Insert(""); else if (_caret > 0) { _anchor = _caret - 1; Insert(""); } }
        // Works like backspace but selects forwards: in "abc" with the caret at 1, "b" is removed
        // and the caret stays at 1.
        if (KeyInput.GetKeyDown(Key.Delete)) { if (hasTextSelection) Insert(""); else if (_caret < _text.Length) { _anchor = _caret + 1; Insert(""); } }
        var shift = KeyInput.GetKey(Key.LeftShift) || KeyInput.GetKey(Key.RightShift);
        if (KeyInput.GetKeyDown(Key.LeftArrow)) Move(_caret - 1, shift);
        if (KeyInput.GetKeyDown(Key.RightArrow)) Move(_caret + 1, shift);
        if (KeyInput.GetKeyDown(Key.Home)) Move(0, shift);
        if (KeyInput.GetKeyDown(Key.End)) Move(_text.Length, shift);
        if (KeyInput.GetKeyDown(Key.Return) || KeyInput.GetKeyDown(Key.KeypadEnter))
        {
            if (multiLine) Insert("\n");
            else
            {
                DeactivateInputField();
                return;
            }
        }
        if (KeyInput.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        if (!string.IsNullOrEmpty(typed))
        {
            var sb = new System.Text.StringBuilder(typed.Length);
            // Control characters such as a typed backspace would otherwise end up in the text; a
            // line feed is let through in multi-line fields.
            foreach (var c in typed)
                if (!char.IsControl(c) || c == '\n' && multiLine) sb.Append(c);
            if (sb.Length > 0) Insert(sb.ToString());
        }
    }

    private void Move(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
    }

    /// <summary>
    /// Replaces the selection, or inserts at the caret if there is none, and leaves a plain caret
    /// behind the new text.
    /// </summary>
    private void Insert(string s)
    {
        var start = Math.Min(_caret, _anchor);
        var end = Math.Max(_caret, _anchor);
        if (!multiLine) s = s.Replace("\n", "").Replace("\r", "");
        // The selected text is about to go, so its length counts as free: limit 10, length 8 and 3
        // selected leave room for 5. Text already over the limit gives a negative room, which is
        // raised to 0 below.
        var room = characterLimit > 0 ? characterLimit - (_text.Length - (end - start)) : int.MaxValue;
        if (s.Length > room) s = s[..Math.Max(0, room)];
        var next = _text[..start] + s + _text[end..];
        // Set before SetText so that onValueChanged listeners already see the new caret.
        _caret = _anchor = start + s.Length;
        SetText(next, true);
        // Repeated because SetText clamps the caret and a listener may have changed the text; the
        // caret must not lie beyond what is there now.
        _caret = _anchor = Math.Min(start + s.Length, _text.Length);
    }

    private static IClipboard? Clipboard() => Engine.Core.Engine.current?.clipboard;
}
