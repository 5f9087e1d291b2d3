namespace Tintara.Analytics;

/// <summary>
/// The naming limits of the mobile analytics service the game reports to: event and parameter names of 1 to
/// 40 characters (letters, digits and underscore, starting with a letter), at most 25 parameters, values of
/// at most 100 characters, and no name with a prefix the service keeps for itself. An event that breaks a
/// limit is still recorded, as it was sent, with the list of what it broke.
/// </summary>
public static class AnalyticsLimits
{
    public const int MaxNameLength = 40;
    public const int MaxParameters = 25;
    public const int MaxValueLength = 100;

    /// <summary>Prefixes the service keeps for its own names.</summary>
    public static readonly string[] ReservedPrefixes = { "firebase_", "google_", "ga_" };

    /// <summary>What <paramref name="name"/> and its parameters break; empty when nothing.</summary>
    public static List<string> Check(string name, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        var violations = new List<string>();
        CheckName("event name", name, violations);
        if (parameters == null) return violations;
        if (parameters.Count > MaxParameters)
            violations.Add("more than " + MaxParameters + " parameters (" + parameters.Count + ")");
        foreach (var (key, value) in parameters)
        {
            CheckName("parameter name '" + key + "'", key, violations);
            if (value.Length > MaxValueLength)
                violations.Add("value of '" + key + "' longer than " + MaxValueLength + " characters (" + value.Length + ")");
        }
        return violations;
    }

    private static void CheckName(string what, string name, List<string> violations)
    {
        if (name.Length == 0)
        {
            violations.Add(what + " is empty");
            return;
        }
        if (name.Length > MaxNameLength) violations.Add(what + " longer than " + MaxNameLength + " characters (" + name.Length + ")");
        if (!char.IsAsciiLetter(name[0])) violations.Add(what + " does not start with a letter");
        foreach (char c in name)
        {
            if (char.IsAsciiLetterOrDigit(c) || c == '_') continue;
            violations.Add(what + " holds characters other than letters, digits and underscore");
            break;
        }
        foreach (string prefix in ReservedPrefixes)
        {
            if (name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) violations.Add(what + " uses the reserved prefix " + prefix);
        }
    }
}
