using System.Globalization;
using Spectre.Console;
using Tintara.Puzzle.Palette;

namespace Tintara.Content;

/// <summary>
/// <c>palette-check</c>: the closest pair of liquid colours as seen with normal colour vision and with each
/// common colour-vision deficiency (ΔE*ab), and the pairs closer than <see cref="Threshold"/> — the colours
/// such players tell apart only by their symbols.
/// </summary>
public static class PaletteCheck
{
    public const double Threshold = 10.0;

    public static int Run()
    {
        var colors = LiquidPalette.colors;
        var table = new Table().AddColumn("Vision").AddColumn("Closest pair").AddColumn(new TableColumn("ΔE").RightAligned())
            .AddColumn(new TableColumn("Pairs under " + Threshold.ToString(CultureInfo.InvariantCulture)).RightAligned());
        foreach (var deficiency in Enum.GetValues<ColorDeficiency>())
        {
            var (a, b, d) = ColorVision.ClosestPair(colors, deficiency);
            int close = 0;
            for (int i = 0; i < colors.Length; i++)
                for (int j = i + 1; j < colors.Length; j++)
                    if (ColorVision.Distance(colors[i], colors[j], deficiency) < Threshold) close++;
            table.AddRow(deficiency == ColorDeficiency.None ? "normal" : deficiency.ToString().ToLowerInvariant(),
                colors[a].name + " / " + colors[b].name, d.ToString("0.0", CultureInfo.InvariantCulture), close.ToString(CultureInfo.InvariantCulture));
        }
        AnsiConsole.Write(table);
        return 0;
    }
}
