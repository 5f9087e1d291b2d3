namespace Tintara.Data;

/// <summary>One gift box of the daily gift.</summary>
public sealed class DailyGift
{
    public int type { get; set; }
    public int itemQty { get; set; }
}
