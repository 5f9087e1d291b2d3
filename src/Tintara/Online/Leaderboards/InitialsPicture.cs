using System.Globalization;
using System.Text;
using Tintara.Platform.Rendering;
using Tintara.Shell.Art;

namespace Tintara.Online.Leaderboards;

/// <summary>
/// The picture of an account of the desktop identity provider: up to two initials of its name in white on a
/// square tile whose colour follows from the account id, drawn with a small stroke font (A–Z, 0–9; other
/// first letters draw a person).
/// </summary>
public static class InitialsPicture
{
    public const int Size = 128;

    private static readonly Rgba[] s_colors =
    {
        new(231, 76, 60), new(230, 126, 34), new(241, 176, 0), new(39, 174, 96), new(22, 160, 133),
        new(41, 128, 185), new(52, 73, 214), new(142, 68, 173), new(214, 48, 132), new(120, 144, 156),
    };

    /// <summary>The initials drawn for a name: the first letters of its first two words, upper case, Latin letters
    /// and digits only (accents dropped); "Guest 1234" gives "G"; empty when none is drawable.</summary>
    public static string Initials(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "";
        var sb = new StringBuilder(2);
        foreach (var word in name.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            char c = Plain(word);
            if (c == '\0') continue;
            if (char.IsDigit(c) && sb.Length > 0) break; // "Guest 1234": no number after the name
            sb.Append(c);
            if (sb.Length == 2) break;
        }
        return sb.ToString();
    }

    // Latin letters with marks and their base letters (normalisation is not available in every globalisation mode)
    private const string Marked = "ÀÁÂÃÄÅĀĂĄÇĆĈĊČĎĐÈÉÊËĒĔĖĘĚĜĞĠĢĤĦÌÍÎÏĨĪĬĮİĴĶĹĻĽĿŁÑŃŅŇÒÓÔÕÖØŌŎŐŔŖŘŚŜŞŠŢŤŦÙÚÛÜŨŪŬŮŰŲŴÝŸŶŹŻŽ";
    private const string Bases = "AAAAAAAAACCCCCDDEEEEEEEEEGGGGHHIIIIIIIIIJKLLLLLNNNNOOOOOOOOORRRSSSSTTTUUUUUUUUUUWYYYZZZ";

    private static char Plain(string word)
    {
        foreach (char ch in word)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(ch) == UnicodeCategory.NonSpacingMark) continue;
            char u = char.ToUpperInvariant(ch);
            if (u is (>= 'A' and <= 'Z') or (>= '0' and <= '9')) return u;
            int m = Marked.IndexOf(u);
            return m >= 0 ? Bases[m] : '\0';
        }
        return '\0';
    }

    /// <summary>The badge colour of an account id (stable across runs).</summary>
    public static Rgba ColorOf(string id)
    {
        uint h = 2166136261;
        foreach (char c in id) h = (h ^ c) * 16777619;
        return s_colors[h % (uint)s_colors.Length];
    }

    /// <summary>Draws the picture of the account <paramref name="id"/> named <paramref name="name"/>.</summary>
    public static TextureAsset Draw(string id, string? name)
    {
        var r = new Raster(Size, Size);
        var bg = ColorOf(id);
        r.Color = bg;
        r.FillRect(0, 0, Size, Size);
        r.Color = new Rgba(255, 255, 255, 34);
        r.FillCircle(Size * 0.2f, Size * 0.12f, Size * 0.55f);
        r.Color = Rgba.White;
        string initials = Initials(name);
        if (initials.Length == 0)
        {
            r.FillCircle(Size / 2f, Size * 0.38f, Size * 0.15f);
            r.FillEllipse(Size / 2f, Size * 0.8f, Size * 0.28f, Size * 0.2f);
        }
        else
        {
            float gh = Size * 0.42f, gw = gh * 0.62f, gap = gh * 0.2f;
            float total = initials.Length * gw + (initials.Length - 1) * gap;
            float x = (Size - total) / 2f, y = (Size - gh) / 2f;
            foreach (char c in initials)
            {
                DrawGlyph(r, c, x, y, gw, gh, gh * 0.14f);
                x += gw + gap;
            }
        }
        return r.ToTexture();
    }

    // strokes in a 4 x 6 box, y down; each string is one polyline "x,y x,y ..."
    private static readonly Dictionary<char, string[]> s_glyphs = new()
    {
        ['A'] = new[] { "0,6 2,0 4,6", "0.7,4 3.3,4" },
        ['B'] = new[] { "0,0 0,6 2.8,6 4,4.9 4,4.1 2.8,3 0,3", "0,0 2.6,0 3.6,0.9 3.6,2.1 2.6,3" },
        ['C'] = new[] { "4,0.9 3,0 1,0 0,1.2 0,4.8 1,6 3,6 4,5.1" },
        ['D'] = new[] { "0,0 0,6 2.4,6 4,4.6 4,1.4 2.4,0 0,0" },
        ['E'] = new[] { "4,0 0,0 0,6 4,6", "0,3 3,3" },
        ['F'] = new[] { "4,0 0,0 0,6", "0,3 3,3" },
        ['G'] = new[] { "4,0.9 3,0 1,0 0,1.2 0,4.8 1,6 3,6 4,5 4,3.4 2.4,3.4" },
        ['H'] = new[] { "0,0 0,6", "4,0 4,6", "0,3 4,3" },
        ['I'] = new[] { "2,0 2,6", "0.8,0 3.2,0", "0.8,6 3.2,6" },
        ['J'] = new[] { "4,0 4,4.8 3,6 1,6 0,4.8" },
        ['K'] = new[] { "0,0 0,6", "4,0 0,3.4", "1.3,2.6 4,6" },
        ['L'] = new[] { "0,0 0,6 4,6" },
        ['M'] = new[] { "0,6 0,0 2,3.6 4,0 4,6" },
        ['N'] = new[] { "0,6 0,0 4,6 4,0" },
        ['O'] = new[] { "1,0 3,0 4,1.2 4,4.8 3,6 1,6 0,4.8 0,1.2 1,0" },
        ['P'] = new[] { "0,6 0,0 3,0 4,0.9 4,2.4 3,3.3 0,3.3" },
        ['Q'] = new[] { "1,0 3,0 4,1.2 4,4.8 3,6 1,6 0,4.8 0,1.2 1,0", "2.5,4.5 4,6.2" },
        ['R'] = new[] { "0,6 0,0 3,0 4,0.9 4,2.4 3,3.3 0,3.3", "2.2,3.3 4,6" },
        ['S'] = new[] { "4,0.8 3,0 1,0 0,0.9 0,2.2 1,3 3,3 4,3.8 4,5.1 3,6 1,6 0,5.2" },
        ['T'] = new[] { "0,0 4,0", "2,0 2,6" },
        ['U'] = new[] { "0,0 0,4.8 1,6 3,6 4,4.8 4,0" },
        ['V'] = new[] { "0,0 2,6 4,0" },
        ['W'] = new[] { "0,0 0.9,6 2,2.4 3.1,6 4,0" },
        ['X'] = new[] { "0,0 4,6", "4,0 0,6" },
        ['Y'] = new[] { "0,0 2,3 4,0", "2,3 2,6" },
        ['Z'] = new[] { "0,0 4,0 0,6 4,6" },
        ['0'] = new[] { "1,0 3,0 4,1.2 4,4.8 3,6 1,6 0,4.8 0,1.2 1,0" },
        ['1'] = new[] { "0.8,1.2 2.2,0 2.2,6", "0.8,6 3.6,6" },
        ['2'] = new[] { "0,1 1,0 3,0 4,1 4,2.2 0,6 4,6" },
        ['3'] = new[] { "0,0.8 1,0 3,0 4,0.9 4,2.1 3,3 1.6,3", "3,3 4,3.9 4,5.1 3,6 1,6 0,5.2" },
        ['4'] = new[] { "3,6 3,0 0,4.2 4,4.2" },
        ['5'] = new[] { "4,0 0.3,0 0,2.8 2.8,2.6 4,3.6 4,5 3,6 1,6 0,5.2" },
        ['6'] = new[] { "3.8,0.6 2.8,0 1.2,0 0,1.4 0,4.8 1,6 3,6 4,4.9 4,3.6 3,2.8 1,2.8 0,3.6" },
        ['7'] = new[] { "0,0 4,0 1.4,6" },
        ['8'] = new[] { "1,3 0,2.1 0,0.9 1,0 3,0 4,0.9 4,2.1 3,3 1,3 0,3.9 0,5.1 1,6 3,6 4,5.1 4,3.9 3,3" },
        ['9'] = new[] { "4,2.4 3,3.2 1,3.2 0,2.4 0,1 1,0 3,0 4,1 4,4.8 3,6 1,6 0.2,5.4" },
    };

    private static void DrawGlyph(Raster r, char c, float x, float y, float w, float h, float stroke)
    {
        if (!s_glyphs.TryGetValue(c, out var lines)) return;
        var pts = new List<(float X, float Y)>(16);
        foreach (var line in lines)
        {
            pts.Clear();
            foreach (var pair in line.Split(' '))
            {
                var xy = pair.Split(',');
                float gx = float.Parse(xy[0], CultureInfo.InvariantCulture), gy = float.Parse(xy[1], CultureInfo.InvariantCulture);
                pts.Add((x + gx / 4f * w, y + gy / 6f * h));
            }
            r.Polyline(pts, stroke);
            // round joints and ends
            foreach (var p in pts) r.FillCircle(p.X, p.Y, stroke / 2f);
        }
    }
}
