using SQLite;

namespace Tintara.Data;

/// <summary>One remotely controlled feature or setting, addressed by its feature type number.</summary>
[Table("FeaturesConfig")]
public sealed class FeaturesConfig
{
    [PrimaryKey]
    public int type { get; set; }
    public string title { get; set; } = "";
    /// <summary>Greater than 0 means the feature is on.</summary>
    public int status { get; set; }
    public string tag1 { get; set; } = "";
    public string tag2 { get; set; } = "";
    public string tag3 { get; set; } = "";
    public string tag4 { get; set; } = "";
    public string tag5 { get; set; } = "";
    /// <summary>When this feature's interval-driven action last ran; <see cref="DateTime.MinValue"/> means never.</summary>
    public DateTime dt { get; set; }
    public int isDel { get; set; }
    /// <summary>Server time of the row's last change, "yyyy-MM-dd HH:mm:ss".</summary>
    public string updatedAt { get; set; } = "";
    public string createdAt { get; set; } = "";
    public long ts { get; set; }
    /// <summary>The feature is available only after this moment.</summary>
    public DateTime actDt { get; set; }
    /// <summary>Lowest numeric app version that may see the row.</summary>
    public int minVersion { get; set; }
    /// <summary>"android", "ios" or empty.</summary>
    public string os { get; set; } = "";
}
