using SQLite;

namespace Tintara.Economy.Payouts;

/// <summary>One payout the player was given: a claimed reward, a wheel win or a granted purchase. The key
/// names the payout so that it can be given once only ("wheel:2026-03-14", "iap:TX-..."); the row is written
/// in the same transaction as the profile it paid into.</summary>
[Table("EconomyGrant")]
public sealed class EconomyGrant
{
    [PrimaryKey]
    public string grantKey { get; set; } = "";
    /// <summary>What paid: "dr", "gift", "wheel", "quest", "iap", "sysgift".</summary>
    public string kind { get; set; } = "";
    /// <summary>Diamonds paid (0 for an ad-free grant).</summary>
    public int qty { get; set; }
    /// <summary>A detail of the payout (the streak step, the quest type, the product id).</summary>
    public string detail { get; set; } = "";
    /// <summary>Local time of the payout, "yyyy-MM-dd HH:mm:ss".</summary>
    public string grantedAt { get; set; } = "";
}
