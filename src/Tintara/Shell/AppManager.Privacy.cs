namespace Tintara.Shell;

public sealed partial class AppManager
{
    /// <summary>The stored setting that marks a player in a region with a right to refuse the sale of data.</summary>
    public const string CCPAKey = "CCPA";

    private static string[]? s_privacyCountries;

    /// <summary>True when privacy rules apply to this player: the "CCPA" setting is stored, or the ad
    /// network reported that its consent rules apply, or the profile's country is one of
    /// <see cref="Texts.euCountriesList"/> (exact names).</summary>
    public bool isPrivacyApplied() => PrivacyRulesApply();

    /// <summary>The rule behind <see cref="isPrivacyApplied"/>, usable before the singleton exists.</summary>
    public static bool PrivacyRulesApply()
    {
        if (Globals.prefs.HasKey(CCPAKey)) return true;
        if (Globals.isMaxConsentApply) return true;
        string? country = Globals.userProfile?.country;
        if (string.IsNullOrEmpty(country)) return false;
        s_privacyCountries ??= Texts.euCountriesList.Split(',');
        return Array.IndexOf(s_privacyCountries, country) >= 0;
    }
}
