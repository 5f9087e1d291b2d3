namespace Tintara.Shell;

/// <summary>Small helpers used across the game.</summary>
public static partial class Utillites
{
    /// <summary>True when the text, trimmed, is wrapped in braces or in brackets.</summary>
    public static bool IsJson(string? input) => Online.WireJson.IsJson(input);

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC.</summary>
    public static long GetUnixTimestamp() => new DateTimeOffset(Tintara.Platform.Clock.UtcNow).ToUnixTimeSeconds();
}
