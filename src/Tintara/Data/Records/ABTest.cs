namespace Tintara.Data;

/// <summary>The A/B test definition built from the configuration row of type 2300.</summary>
public sealed class ABTest
{
    /// <summary>The row's status; 0 when there is no row.</summary>
    public int isActive { get; set; }
    public string ABTestName { get; set; } = "";
    public string Country { get; set; } = "";
}
