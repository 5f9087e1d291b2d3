/*
 * Chooses font files by asking fontconfig's fc-match program first and then walking fixed lists of
 * paths. The main font search returns a single path, while the fallback search yields candidates
 * one by one for the characters it is given. Both pass each candidate through the same check of
 * extension and existence, so a path may still name a file that fails to parse. Nothing is cached:
 * a search that reaches the fontconfig query starts a new process, except on Windows, where the
 * lists alone decide.
 */
using System.Diagnostics;
using Tintara.Platform;

namespace Tintara.Desktop.Rendering;

/// <summary>Finds a bold sans-serif TrueType font on this machine.</summary>
public static class SystemFont
{
    /// <summary>
    /// Order is preference: the first path that exists wins.
    /// </summary>
    public static readonly string[] WellKnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    };

    /// <summary>The font file to load, or null when there is none (the built-in font is used then).</summary>
    public static string? Find()
    {
        string? viaFontconfig = AskFontconfig();
        // fc-match answers with its closest match, which can be a format such as .ttc; that answer
        // is dropped here and the list decides.
        if (IsUsable(viaFontconfig)) return viaFontconfig;
        foreach (var path in WellKnownPaths)
            if (IsUsable(path)) return path;
        return null;
    }

    /// <summary>Fonts tried, in order, for letters the main font lacks: bold sans-serif files of wide coverage.</summary>
    public static readonly string[] FallbackPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    };

    /// <summary>Font files to take <paramref name="missing"/> from: fontconfig's best bold sans-serif for those
    /// characters first, then <see cref="FallbackPaths"/>.</summary>
    public static IEnumerable<string> FallbacksFor(IReadOnlyCollection<int> missing)
    {
        // As an iterator, this body runs only when the caller enumerates, and fc-match runs again
        // on each enumeration.
        if (missing.Count == 0) yield break;
        // Code points become space-separated lowercase hex, so 1046 and 20013 give "416 4e2d".
        // Only the first 200 are sent, which bounds the argument's length.
        var charset = string.Join(" ", missing.Take(200).Select(c => c.ToString("x", System.Globalization.CultureInfo.InvariantCulture)));
        if (AskFontconfig("sans-serif:bold:charset=" + charset) is { } picked && IsUsable(picked)) yield return picked;
        foreach (var path in FallbackPaths)
            if (IsUsable(path)) yield return path;
    }

    public static bool IsUsable(string? path) =>
        !string.IsNullOrEmpty(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
        && File.Exists(path);

    private static string? AskFontconfig(string pattern = "sans-serif:bold")
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            // ArgumentList passes the pattern as one argument, so the spaces in a charset need no
            // quoting.
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Reading starts before the wait, so fc-match cannot stall on a full output pipe.
            var output = p.StandardOutput.ReadToEndAsync();
            // Waits at most three seconds, then gives up as if fontconfig had no answer.
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            string file = output.Result.Trim();
            return p.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed; callers then
            // just see null.
            Log.Info("font: fontconfig not available (" + e.Message + ")");
            return null;
        }
    }
}
