using SQLite;

namespace Tintara.Data;

/// <summary>A milestone row kept from the number-block game; copied on upgrade and reset, read by nothing.</summary>
[Table("MilestoneDef")]
public sealed class MilestoneDef
{
    [PrimaryKey]
    public int blockExp { get; set; }
    public int offers { get; set; }
    public int availed { get; set; }
    public int reward { get; set; }
    public int duCost { get; set; }
    public string offerMsg { get; set; } = "";
    public int status { get; set; }
}
