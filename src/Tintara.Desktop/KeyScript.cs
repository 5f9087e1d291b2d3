using System.Globalization;
using Tintara.Platform.Input;

namespace Tintara.Desktop;

/// <summary>
/// Key presses given on the command line (<c>--keys 30:1,45:2,300:Enter</c>): at each frame number the key
/// reaches the game exactly as if it had been pressed, so a screenshot run can show a screen that only
/// play leads to (a poured tube, the completion screen, an open dialog).
/// </summary>
public sealed class KeyScript
{
    private readonly (int Frame, Key Key, KeyModifiers Mods)[] _presses;

    private KeyScript((int, Key, KeyModifiers)[] presses) => _presses = presses;

    public IReadOnlyList<(int Frame, Key Key, KeyModifiers Mods)> Presses => _presses;

    /// <summary>Reads "FRAME:KEY" entries separated by commas. KEY is a digit, a letter or a key name
    /// (Enter, Escape, Space, Left, ...), optionally after "Ctrl+". Null with <paramref name="error"/> when unreadable.</summary>
    public static KeyScript? Parse(string text, out string? error)
    {
        var list = new List<(int, Key, KeyModifiers)>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = part.IndexOf(':');
            if (colon <= 0 || !int.TryParse(part.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            {
                error = $"--keys needs FRAME:KEY entries such as 30:1,45:Enter, not '{part}'";
                return null;
            }
            string name = part[(colon + 1)..];
            var mods = KeyModifiers.None;
            if (name.StartsWith("Ctrl+", StringComparison.OrdinalIgnoreCase)) { mods = KeyModifiers.Control; name = name[5..]; }
            if (name.Length == 1 && char.IsAsciiDigit(name[0])) name = "D" + name;
            if (!Enum.TryParse(name, ignoreCase: true, out Key key) || key == Key.None || !Enum.IsDefined(key))
            {
                error = $"--keys does not know the key '{part[(colon + 1)..]}'";
                return null;
            }
            list.Add((frame, key, mods));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        error = null;
        return new KeyScript(list.ToArray());
    }

    /// <summary>Presses, on <paramref name="game"/>, every key due at <paramref name="frame"/>.</summary>
    public void Play(int frame, Platform.Hosting.IHostedGame game)
    {
        foreach (var p in _presses)
            if (p.Frame == frame) game.KeyDown(p.Key, p.Mods);
    }
}
