using Tintara.Platform.Rendering;

namespace Tintara.Desktop.Rendering;

/// <summary>The measurer lent to the game: it measures with the font in use, which changes when the player
/// picks a language whose letters the loaded atlas lacks.</summary>
public sealed class SwitchableMeasurer : ITextMeasurer
{
    public SwitchableMeasurer(ITextMeasurer inner) => Inner = inner;

    public ITextMeasurer Inner { get; set; }

    public (float Width, float Height) Measure(string text, float fontSize) => Inner.Measure(text, fontSize);
}
