using SQLite;

namespace Tintara.Data;

/// <summary>The fields every profile shape shares. <see cref="UserProfile"/> extends it.</summary>
public class BaseProfile
{
    /// <summary>Host of the profile-picture service; configuration may override it.</summary>
    public static string GraphHost { get; set; } = "https://graph.facebook.com";

    [PrimaryKey]
    public string userId { get; set; } = "";
    public string emailId { get; set; } = "";
    public string firstName { get; set; } = "";
    public string country { get; set; } = "";
    public string userImgUrl { get; set; } = "";
    public string countryImgUrl { get; set; } = "";
    public string facebookId { get; set; } = "";
    public string currentOS { get; set; } = "";
    public string deviceUID { get; set; } = "";
    public string score { get; set; } = "";
    /// <summary>Highest completed level, decimal digits left-padded with "0" to 128 characters.</summary>
    public string maxScore { get; set; } = "";
    public string totScore { get; set; } = "";
    public string savedGame { get; set; } = "";
    public string blocks { get; set; } = "";
    public int appVersion { get; set; }
    public string pushDeviceToken { get; set; } = "";
    /// <summary>Kept in memory only; the stored row always holds it empty.</summary>
    public string fbAccessToken { get; set; } = "";
    public int isIAPUser { get; set; }
    public int drCount { get; set; }
    public int lastDRAvailedID { get; set; }
    public string lastDRAvailedDT { get; set; } = "";
    public int adFreeSubType { get; set; }
    /// <summary>Date "yyyy-MM-dd" after which the ad-free state ends.</summary>
    public string adFreeExpiryDt { get; set; } = "";

    /// <summary>The profile picture address of the linked Facebook account, or empty.</summary>
    public string getImageUrl()
    {
        if (string.IsNullOrEmpty(facebookId)) return "";
        return GraphHost.TrimEnd('/') + "/" + Uri.EscapeDataString(facebookId) + "/picture?type=large";
    }
}
