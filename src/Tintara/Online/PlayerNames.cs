namespace Tintara.Online;

/// <summary>The rule for a player's name as the game shows and sends it, one for every screen that reads or
/// takes a name (the boards' rows, the profile, the nickname dialog, the account service's replies).</summary>
public static class PlayerNames
{
    /// <summary>Longest name kept; longer ones are cut (a board row shows it shrunk anyway).</summary>
    public const int MaxLength = 40;

    /// <summary>A name fit to show: control characters, lone surrogates and direction marks dropped, trimmed, cut
    /// to <see cref="MaxLength"/>.</summary>
    public static string Clean(string name)
    {
        var sb = new System.Text.StringBuilder(Math.Min(name.Length, MaxLength));
        foreach (char c in name)
        {
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u200B' or '\u200E' or '\u200F' or '\u202A' or '\u202B' or '\u202C' or '\u202D' or '\u202E') continue;
            sb.Append(c);
            if (sb.Length >= MaxLength) break;
        }
        return sb.ToString().Trim();
    }
}
