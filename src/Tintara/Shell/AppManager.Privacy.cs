using Tintara.Data;

namespace Tintara.Shell;

public sealed partial class AppManager
{
    /// <summary>Countries whose players see the privacy notice.</summary>
    public static readonly string[] PrivacyCountries =
        ("Pakistan,Austria,Belgium,Bulgaria,Croatia,Cyprus,Czech Republic,Denmark,Estonia,Finland,France,Germany,Greece,"
         + "Hungary,Ireland,Italy,Latvia,Lithuania,Luxembourg,Malta,Netherlands,Poland,Portugal,Romania,Slovak Republic,"
         + "Slovenia,Spain,Sweden,United Kingdom").Split(',');

    /// <summary>True when privacy rules apply to this player: "CCPA" is stored, the ad network reported that its
    /// consent rules apply, or the profile's country is one of <see cref="PrivacyCountries"/>.</summary>
    public bool isPrivacyApplied()
    {
        if (Globals.prefs.HasKey("CCPA")) return true;
        if (Globals.isMaxConsentApply) return true;
        string country = Globals.userProfile?.country ?? "";
        return Array.IndexOf(PrivacyCountries, country) >= 0;
    }
}
