namespace Tintara.Data;

/// <summary>A discount eligibility condition, carried as a JSON list in tag5 of configuration type 122.</summary>
public sealed class IAPDiscSqls
{
    public string id { get; set; } = "";
    public string title { get; set; } = "";
    public string sqlOrder { get; set; } = "";
    public string sqlText { get; set; } = "";
    public int status { get; set; }
}
