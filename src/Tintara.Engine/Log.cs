namespace Tintara.Platform;

/// <summary>
/// The platform log: plain text lines. Switched off at start-up for everybody but developers;
/// errors are still kept in memory so that tests and crash reports can read them.
/// </summary>
public static class Log
{
    private static readonly object s_gate = new();

    /// <summary>When false, <see cref="Info"/> lines are dropped (unless <see cref="KeepOn"/>). Errors are always recorded.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Asked for by the person running the game (a command-line switch): info lines are written
    /// even while the game has the log switched off.</summary>
    public static bool KeepOn { get; set; }

    /// <summary>Where lines go; the console by default. Hosts may redirect it to a file.</summary>
    public static Action<string> Sink { get; set; } = Console.WriteLine;

    /// <summary>Every line written while <see cref="Capture"/> is on (for tests).</summary>
    public static List<string>? Capture { get; set; }

    public static void Info(string message)
    {
        Capture?.Add(message);
        if (!Enabled && !KeepOn) return;
        Write(message);
    }

    public static void Error(string message)
    {
        Capture?.Add(message);
        Write("ERROR " + message);
    }

    public static void Exception(Exception e, string context) => Error(context + ": " + e);

    /// <summary>The longest text from outside (a server reply, a row the server sent) that a line carries.</summary>
    public const int MaxOutsideText = 4096;

    /// <summary>
    /// Text that came from outside the game, made safe for one log line: line breaks, other control
    /// characters and Unicode line separators are written as escapes (\n, \r, \t, \u0007, ...), so a reply
    /// can never start a line of its own that looks like the game's; and it is cut after
    /// <paramref name="max"/> characters, saying how much was left out.
    /// </summary>
    public static string Outside(string? text, int max = MaxOutsideText)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int take = Math.Min(text.Length, max);
        if (take < text.Length && take > 0 && char.IsHighSurrogate(text[take - 1])) take--;
        var sb = new System.Text.StringBuilder(take + 16);
        for (int i = 0; i < take; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029' || char.IsSurrogate(c) && !IsPair(text, i))
                        sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (text.Length > take) sb.Append(" ... (").Append(text.Length - take).Append(" more characters)");
        return sb.ToString();
    }

    private static bool IsPair(string s, int i)
        => char.IsHighSurrogate(s[i]) ? i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])
                                      : i > 0 && char.IsHighSurrogate(s[i - 1]);

    private static void Write(string line)
    {
        lock (s_gate) Sink(line);
    }
}
