/*
 * Holds the player's saved state as one table row, adding progress, advert, currency and A/B test
 * fields to the inherited ones. A new instance has blank texts and zero numbers until
 * populateDefaultValues overwrites both the inherited and the own fields in memory, without saving
 * them. That method copies the platform, device id and app version from DataGlobals, so those must
 * be set before it runs.
 */
using System.Globalization;
using SQLite;

namespace Tintara.Data;

/// <summary>The single player profile: the one row of the <c>UserProfile</c> table.</summary>
[Table("UserProfile")]
public sealed class UserProfile : BaseProfile
{
    /// <summary>128 "0" characters: the empty score text.</summary>
    public static readonly string ZeroScore = new('0', 128);

    public string loginType { get; set; } = "";
    public int userLevel { get; set; }
    /// <summary>100 = no interstitial or banner adverts, -100 = adverts shown.</summary>
    public int isAddFree { get; set; }
    public int hideMe { get; set; }
    public int adConsent { get; set; }
    /// <summary>The diamond balance.</summary>
    public int stars { get; set; }
    public int bnr { get; set; }
    public int ints { get; set; }
    public int rv { get; set; }
    public string network { get; set; } = "";
    public string campaign { get; set; } = "";
    public string siteId { get; set; } = "";
    /// <summary>
    /// Enrolment happens only while this is exactly "default"; an empty text is not enrolled
    /// either.
    /// </summary>
    public string abTest { get; set; } = "";
    /// <summary>
    /// Test name, underscore and bucket letter, such as "BlocksProb_C", which applyABTest turns
    /// into blocksProbLevel 2.
    /// </summary>
    public string abTestId { get; set; } = "";
    public string adRev { get; set; } = "";
    public string iapRev { get; set; } = "";
    /// <summary>Counts undo uses.</summary>
    public int hammer { get; set; }
    /// <summary>Counts hint uses.</summary>
    public int swap { get; set; }
    /// <summary>Counts reshuffle uses.</summary>
    public int undo { get; set; }
    public int exp { get; set; }
    public int maxExp { get; set; }
    public int installVersion { get; set; }
    public string installDt { get; set; } = "";

    /// <summary>Fills a new profile with the start values of a fresh player.</summary>
    public void populateDefaultValues()
    {
        // Replaces the primary key, so calling this on an already stored profile gives it a new
        // identity.
        userId = Guid.NewGuid().ToString("D");
        emailId = "NA";
        // Unix seconds, so two profiles made within the same second share a name; userId tells
        // them apart.
        firstName = "Guest " + new DateTimeOffset(Tintara.Platform.Clock.UtcNow).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        country = "UnKnown";
        userImgUrl = "";
        countryImgUrl = "";
        facebookId = "";
        currentOS = DataGlobals.os;
        deviceUID = DataGlobals.deviceUID;
        score = ZeroScore;
        maxScore = ZeroScore;
        totScore = ZeroScore;
        savedGame = "";
        blocks = "";
        appVersion = DataGlobals.AppVersionNumeric;
        pushDeviceToken = "";
        fbAccessToken = "";
        isIAPUser = Status.NO;
        drCount = 0;
        lastDRAvailedID = 20010101;
        lastDRAvailedDT = "2001-01-01 00:00:00";
        adFreeSubType = 0;
        adFreeExpiryDt = "2001-01-01";

        loginType = LoginTypes.NA;
        userLevel = 1;
        isAddFree = Status.NO;
        hideMe = Status.NO;
        adConsent = Status.YES;
        stars = 200;
        bnr = 0;
        ints = 0;
        rv = 0;
        network = "";
        campaign = "";
        siteId = "";
        // Opens the profile to enrolment; the "default" id below matches no case in applyABTest,
        // so it has no effect.
        abTest = "default";
        abTestId = "default";
        adRev = "0.0";
        iapRev = "0";
        hammer = 0;
        swap = 0;
        undo = 0;
        exp = 0;
        maxExp = 0;
        // Above 204, setupRemoteConfigs forces the new block abbreviation on, whatever the
        // configuration says.
        installVersion = DataGlobals.AppVersionNumeric;
        installDt = "2001-01-01";
    }
}
