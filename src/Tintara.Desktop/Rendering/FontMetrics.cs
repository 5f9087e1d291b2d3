using Tintara.Platform.Rendering;

namespace Tintara.Desktop.Rendering;

/// <summary>
/// Horizontal advances of a loaded font, kept in managed memory so that measuring and drawing
/// lay text out the same way. A line box is <see cref="LineHeight"/> em tall and the glyphs'
/// em box sits <see cref="GlyphTop"/> em below its top.
/// </summary>
public sealed class FontMetrics : ITextMeasurer
{
    public const float LineHeight = 1.2f;
    public const float GlyphTop = 0.1f;

    private readonly float[] _latin = new float[256];
    private readonly Dictionary<int, float> _other = new();
    private readonly float _fallback;

    /// <param name="baseSize">The pixel size the font was loaded at.</param>
    /// <param name="advances">Advance in base-size pixels per codepoint.</param>
    /// <param name="fallbackCodepoint">Drawn (and measured) for codepoints the font lacks.</param>
    public FontMetrics(int baseSize, IEnumerable<KeyValuePair<int, float>> advances, int fallbackCodepoint = '?')
    {
        if (baseSize <= 0) throw new ArgumentOutOfRangeException(nameof(baseSize));
        BaseSize = baseSize;
        Array.Fill(_latin, float.NaN);
        foreach (var (cp, adv) in advances)
        {
            if (cp >= 0 && cp < 256) _latin[cp] = adv;
            else _other[cp] = adv;
        }
        _fallback = Lookup(fallbackCodepoint, out float f) ? f : baseSize * 0.5f;
    }

    public int BaseSize { get; }

    public bool Has(int codepoint) => Lookup(codepoint, out _);

    /// <summary>Advance of one codepoint at <paramref name="fontSize"/>.</summary>
    public float Advance(int codepoint, float fontSize) =>
        (Lookup(codepoint, out float a) ? a : _fallback) * fontSize / BaseSize;

    public (float Width, float Height) Measure(string text, float fontSize)
    {
        int lines = 1;
        float current = 0f, longest = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n') { lines++; current = 0f; continue; }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(ch, text[++i]);
            current += Advance(cp, fontSize);
            if (current > longest) longest = current;
        }
        return (longest, lines * fontSize * LineHeight);
    }

    private bool Lookup(int cp, out float advance)
    {
        if (cp >= 0 && cp < 256)
        {
            advance = _latin[cp];
            return !float.IsNaN(advance);
        }
        return _other.TryGetValue(cp, out advance);
    }
}
