namespace Tintara.Data;

/// <summary>A configured reward, carried as a JSON list in tag1 of configuration type 105.</summary>
public sealed class RewardDef
{
    /// <summary>Reward kind (<see cref="RewardTypes"/>), the key of the list.</summary>
    public int type { get; set; }
    /// <summary>Diamonds granted.</summary>
    public int hints { get; set; }
    public int pauses { get; set; }
    public int status { get; set; }
    /// <summary>Message shown; the amount is substituted into it.</summary>
    public string msg { get; set; } = "";
}
