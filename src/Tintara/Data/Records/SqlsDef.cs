using SQLite;

namespace Tintara.Data;

/// <summary>One server-delivered maintenance statement.</summary>
[Table("SqlsDef")]
public sealed class SqlsDef
{
    [PrimaryKey]
    public string id { get; set; } = "";
    public string title { get; set; } = "";
    /// <summary>Run order, compared as text.</summary>
    public string sqlOrder { get; set; } = "";
    public string sqlText { get; set; } = "";
    public int status { get; set; }
    public string updatedAt { get; set; } = "";
}
