namespace Tintara.Data;

/// <summary>A level-end advert rule, carried as a JSON list in tag1 of configuration type 115.</summary>
public sealed class LEAD
{
    public int id { get; set; }
    public int fromLevel { get; set; }
    public int toLevel { get; set; }
    public int minLevel { get; set; }
    public int maxLevel { get; set; }
    public int minTime { get; set; }
    public string adType { get; set; } = "";
}
