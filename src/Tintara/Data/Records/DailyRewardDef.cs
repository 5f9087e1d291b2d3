using SQLite;

namespace Tintara.Data;

/// <summary>One day of a monthly daily-reward calendar.</summary>
[Table("DailyRewardDef")]
public sealed class DailyRewardDef
{
    [PrimaryKey]
    public int id { get; set; }
    public int monthNo { get; set; }
    public string monthText { get; set; } = "";
    public int year { get; set; }
    /// <summary>Day position within the month, from 1.</summary>
    public int itemOrder { get; set; }
    public int itemQty { get; set; }
    public string itemDesc { get; set; } = "";
    public string confMsg { get; set; } = "";
    public int isActive { get; set; }
    public int isAvailed { get; set; }
    /// <summary>Claim time "yyyy-MM-dd HH:mm:ss".</summary>
    public string availedDt { get; set; } = "";
}
