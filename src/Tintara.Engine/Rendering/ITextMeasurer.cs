namespace Tintara.Platform.Rendering;

/// <summary>Measures text the way the host's font will draw it, in canvas units.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of <paramref name="text"/> (one or more lines) at <paramref name="fontSize"/>.</summary>
    (float Width, float Height) Measure(string text, float fontSize);
}

/// <summary>A font-free estimate, used headless and as a fallback: each character is 0.55 em wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public (float Width, float Height) Measure(string text, float fontSize)
    {
        int lines = 1, longest = 0, current = 0;
        foreach (char ch in text)
        {
            if (ch == '\n') { lines++; current = 0; continue; }
            current++;
            if (current > longest) longest = current;
        }
        return (longest * fontSize * 0.55f, lines * fontSize * 1.2f);
    }
}
