using System.Text;
using Tintara.Platform.Rendering;

namespace Tintara.Platform.UI;

public enum HAlign : byte { Left, Center, Right }
public enum VAlign : byte { Top, Middle, Bottom }

/// <summary>
/// Text laid out in the node's rect: aligned horizontally and vertically, optionally wrapped to the rect's
/// width and shrunk to fit. Layout is cached and only redone when the text, size or font size change, so
/// drawing an unchanged text allocates nothing. Texts do not block taps by default.
/// </summary>
public class TextNode : Node
{
    private string _text = "";
    private float _fontSize = 48f;
    // layout cache
    private string? _laidText;
    private float _laidSize, _laidWidth, _laidHeight, _laidFont;
    private bool _laidWrap, _laidShrink;
    private string _lines = "";
    private float _drawFont, _textW, _textH;
    private string[] _lineArr = Array.Empty<string>();
    private float[] _lineW = Array.Empty<float>();

    public HAlign HAlign = HAlign.Center;
    public VAlign VAlign = VAlign.Middle;
    /// <summary>Break lines at spaces so they fit the rect's width.</summary>
    public bool Wrap;
    /// <summary>Lower the font size (down to <see cref="MinFontSize"/>) until the text fits the rect.</summary>
    public bool ShrinkToFit;
    public float MinFontSize = 12f;

    public TextNode(string name = "Text", Node? parent = null, string text = "", float fontSize = 48f) : base(name, parent)
    {
        _text = text;
        _fontSize = fontSize;
    }

    public string Text { get => _text; set => _text = value ?? ""; }
    public float FontSize { get => _fontSize; set => _fontSize = value; }

    /// <summary>The font size actually drawn (after shrinking).</summary>
    public float DrawnFontSize { get { EnsureLayout(); return _drawFont; } }
    /// <summary>The text as drawn, with the line breaks of wrapping.</summary>
    public string DrawnText { get { EnsureLayout(); return _lines; } }
    public (float Width, float Height) TextSize { get { EnsureLayout(); return (_textW, _textH); } }

    private string[]? _oneLine;
    private float[]? _oneLineW;

    private static ITextMeasurer Measurer => Engine.Current?.TextMeasurer ?? s_fallback;
    private static readonly ITextMeasurer s_fallback = new ApproximateTextMeasurer();

    private void EnsureLayout()
    {
        if (ReferenceEquals(_laidText, _text) && _laidFont == _fontSize && _laidWidth == Size.X && _laidHeight == Size.Y
            && _laidWrap == Wrap && _laidShrink == ShrinkToFit && _laidSize == MinFontSize)
            return;
        _laidText = _text; _laidFont = _fontSize; _laidWidth = Size.X; _laidHeight = Size.Y;
        _laidWrap = Wrap; _laidShrink = ShrinkToFit; _laidSize = MinFontSize;

        var m = Measurer;
        float font = _fontSize;
        while (true)
        {
            _lines = Wrap && Size.X > 0 ? WrapText(_text, font, Size.X, m) : _text;
            (_textW, _textH) = m.Measure(_lines, font);
            bool fits = (Size.X <= 0 || _textW <= Size.X + 0.01f) && (Size.Y <= 0 || _textH <= Size.Y + 0.01f);
            if (!ShrinkToFit || fits || font <= MinFontSize) break;
            font = MathF.Max(MinFontSize, font - MathF.Max(1f, font * 0.05f));
        }
        _drawFont = font;
        if (_lines.IndexOf('\n') < 0)
        {
            // one line (the common case, and every text that changes while shown): no new arrays
            _lineArr = _oneLine ??= new string[1];
            _lineArr[0] = _lines;
            _lineW = _oneLineW ??= new float[1];
        }
        else
        {
            _lineArr = _lines.Split('\n');
            _lineW = new float[_lineArr.Length];
        }
        for (int i = 0; i < _lineArr.Length; i++) _lineW[i] = m.Measure(_lineArr[i], font).Width;
    }

    private static string WrapText(string text, float font, float width, ITextMeasurer m)
    {
        var sb = new StringBuilder(text.Length + 8);
        foreach (var paragraph in text.Split('\n'))
        {
            if (sb.Length > 0) sb.Append('\n');
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && m.Measure(candidate, font).Width > width)
                {
                    sb.Append(line).Append('\n');
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            sb.Append(line);
        }
        return sb.ToString();
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        if (_text.Length == 0) return;
        EnsureLayout();
        var (x, y, w, h) = ctx.Rect;
        float ty = VAlign switch { VAlign.Top => y, VAlign.Bottom => y + h - _textH, _ => y + (h - _textH) / 2 };
        if (_lineArr.Length <= 1 || HAlign == HAlign.Left)
        {
            ctx.Text(_lines, LineX(x, w, _textW), ty, _drawFont, Color);
            return;
        }
        // each line aligned on its own
        float lineH = _textH / _lineArr.Length;
        for (int i = 0; i < _lineArr.Length; i++)
            if (_lineArr[i].Length > 0) ctx.Text(_lineArr[i], LineX(x, w, _lineW[i]), ty + i * lineH, _drawFont, Color);
    }

    private float LineX(float x, float w, float lineWidth) => HAlign switch
    {
        HAlign.Left => x,
        HAlign.Right => x + w - lineWidth,
        _ => x + (w - lineWidth) / 2,
    };
}
