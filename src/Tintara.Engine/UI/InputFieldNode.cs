/*
 * Keeps an editable string and a caret index, and draws both over the rounded rectangle of the
 * base class. A tap only asks the engine for focus; OnFocusChanged sets the flag that drawing
 * reads and reports the final text when focus goes. Characters enter through OnText, while OnKey
 * handles editing keys and paste. Edits by the user raise OnValueChanged, whereas assigning Text
 * does not.
 */
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;

namespace Tintara.Platform.UI;

/// <summary>
/// A one-line text field. A tap focuses it; then typed characters go in at the caret, Backspace/Delete
/// remove, Left/Right/Home/End move the caret, Ctrl+V pastes from the clipboard, Enter ends editing.
/// The caret blinks (real time). <see cref="MaxLength"/> 0 means no limit.
/// </summary>
public class InputFieldNode : ImageNode, IPointerClickHandler, IKeyboardFocusable
{
    private string _text = "";
    /// <summary>
    /// Index of the gap before a character, kept within 0.._text.Length; the inserts, removals and
    /// slicing below would throw outside that range.
    /// </summary>
    private int _caret;

    public string Placeholder = "";
    public int MaxLength;
    public float FontSize = 48f;
    public float Padding = 20f;
    public Rgba TextColor = Rgba.Black;
    public Rgba PlaceholderColor = new(128, 128, 128);
    public Action<string>? OnValueChanged;
    public Action<string>? OnEndEdit;
    /// <summary>Shows every character as a star (passwords); the text itself is unchanged.</summary>
    public bool Masked;
    /// <summary>False: taps do not focus the field (read-only).</summary>
    public bool Interactable = true;
    private string _maskShown = "";

    public InputFieldNode(string name = "InputField", Node? parent = null) : base(name, parent, ImageShape.RoundedRect) { }

    public bool IsFocused { get; private set; }
    public int CaretPosition => _caret;

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            // Cuts by UTF-16 units. The caret is clamped afterwards because the new text may be
            // shorter than the old one.
            if (MaxLength > 0 && v.Length > MaxLength) v = v[..MaxLength];
            _text = v;
            _caret = Math.Clamp(_caret, 0, _text.Length);
        }
    }

    public void OnPointerClick() { if (Interactable) Engine.Current?.Focus(this); }

    public void OnFocusChanged(bool focused)
    {
        IsFocused = focused;
        // Gaining focus puts the caret after the last character, wherever it stood before.
        if (focused) _caret = _text.Length;
        else OnEndEdit?.Invoke(_text);
    }

    public void OnText(char ch)
    {
        if (char.IsControl(ch)) return;
        if (MaxLength > 0 && _text.Length >= MaxLength) return;
        _text = _text.Insert(_caret, ch.ToString());
        _caret++;
        OnValueChanged?.Invoke(_text);
    }

    public bool OnKey(Key key, KeyModifiers mods)
    {
        switch (key)
        {
            case Key.Backspace:
                // Removes the character left of the caret: "abc" with caret 2 becomes "ac" with
                // caret 1. At 0 the key is still consumed, but no change is reported.
                if (_caret > 0) { _text = _text.Remove(_caret - 1, 1); _caret--; OnValueChanged?.Invoke(_text); }
                return true;
            case Key.Delete:
                if (_caret < _text.Length) { _text = _text.Remove(_caret, 1); OnValueChanged?.Invoke(_text); }
                return true;
            case Key.Left: _caret = Math.Max(0, _caret - 1); return true;
            case Key.Right: _caret = Math.Min(_text.Length, _caret + 1); return true;
            case Key.Home: _caret = 0; return true;
            case Key.End: _caret = _text.Length; return true;
            // Only gives up focus; OnEndEdit is raised from OnFocusChanged.
            case Key.Enter: Engine.Current?.Focus(null); return true;
            // V without Control falls through to the default case and counts as a typing key.
            case Key.V when (mods & KeyModifiers.Control) != 0:
                Paste(Engine.Current?.Services.Clipboard.GetText() ?? "");
                return true;
            case Key.Escape: return false;
            default:
                // letters, digits and space arrive as text input; they must not trigger shortcuts too
                bool typed = key is (>= Key.D0 and <= Key.D9) or (>= Key.A and <= Key.Z) or Key.Space;
                return typed && (mods & (KeyModifiers.Control | KeyModifiers.Alt)) == 0;
        }
    }

    private void Paste(string clip)
    {
        var sb = new System.Text.StringBuilder(clip.Length);
        foreach (char ch in clip)
            if (!char.IsControl(ch)) sb.Append(ch);
        string add = sb.ToString();
        // Keeps only what fits: with MaxLength 10 and 8 characters present, a paste of 5 adds 2.
        // The inner Max covers a limit lowered below the current length, where a negative range
        // end would throw.
        if (MaxLength > 0) add = add[..Math.Min(add.Length, Math.Max(0, MaxLength - _text.Length))];
        if (add.Length == 0) return;
        _text = _text.Insert(_caret, add);
        _caret += add.Length;
        OnValueChanged?.Invoke(_text);
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        base.OnDraw(ctx);
        var (x, y, _, h) = ctx.Rect;
        var m = Engine.Current?.TextMeasurer;
        float lineH = m?.Measure("X", FontSize).Height ?? FontSize * 1.2f;
        float ty = y + (h - lineH) / 2;
        if (_text.Length == 0 && !IsFocused)
        {
            if (Placeholder.Length > 0) ctx.Text(Placeholder, x + Padding, ty, FontSize, PlaceholderColor);
            return;
        }
        string shown = Shown;
        if (shown.Length > 0) ctx.Text(shown, x + Padding, ty, FontSize, TextColor);
        // Doubled seconds cut to an integer change parity every half second: 0.3 s gives 0
        // (shown), 0.7 s gives 1 (hidden).
        if (IsFocused && ((int)(Time.unscaledTimeAsDouble * 2) & 1) == 0)
        {
            float cx = x + Padding + (_caret == 0 || m == null ? 0 : CaretX(m));
            ctx.Line(cx, ty, cx, ty + lineH, 3f, TextColor);
        }
    }

    /// <summary>What the field draws: the text, or as many stars when masked.</summary>
    private string Shown
    {
        get
        {
            if (!Masked) return _text;
            // Comparing lengths is enough since the content is all stars. Reusing the instance
            // also lets CaretX recognise unchanged text by reference.
            if (_maskShown.Length != _text.Length) _maskShown = new string('*', _text.Length);
            return _maskShown;
        }
    }

    private string? _caretText;
    private int _caretFor = -1;
    private float _caretWidth;

    private float CaretX(ITextMeasurer m)
    {
        string shown = Shown;
        // Edits create a new string, so a reference check detects them without comparing
        // characters, and the prefix is not measured again on every draw.
        if (!ReferenceEquals(_caretText, shown) || _caretFor != _caret)
        {
            _caretText = shown;
            _caretFor = _caret;
            _caretWidth = m.Measure(shown[.._caret], FontSize).Width;
        }
        return _caretWidth;
    }
}
