using SQLite;

namespace Tintara.Data;

/// <summary>One released app version, for the forced-update check.</summary>
[Table("AppVersions")]
public sealed class AppVersions
{
    /// <summary>Dotted version, in the same form as <c>DataGlobals.AppVersion</c>.</summary>
    [PrimaryKey]
    public string ver { get; set; } = "";
    public string title { get; set; } = "";
    public string desc { get; set; } = "";
    public string url { get; set; } = "";
    public string msgText { get; set; } = "";
    public string os { get; set; } = "";
    /// <summary>Greater than 0: this version must be updated; below 0: a possible update target.</summary>
    public int isFUReq { get; set; }
}
