using SQLite;

namespace Tintara.Data;

/// <summary>One purchasable product of the shop.</summary>
[Table("IAPProductDef")]
public sealed class IAPProductDef
{
    [PrimaryKey]
    public string productId { get; set; } = "";
    public string name { get; set; } = "";
    /// <summary>Badge text shown on the product; empty for none.</summary>
    public string tag { get; set; } = "";
    public string price { get; set; } = "";
    public string img { get; set; } = "";
    public int qty { get; set; }
    public int discQty { get; set; }
    public int status { get; set; }
    /// <summary>One of <see cref="IAPProductType"/>.</summary>
    public int type { get; set; }
    public int iapOrder { get; set; }
    public int isDiscAvailable { get; set; }
    public int isDiscActive { get; set; }
    /// <summary>Store-localised price; every product query fills it with <see cref="price"/>.</summary>
    public string localPrice { get; set; } = "";
}
