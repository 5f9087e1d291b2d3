namespace Tintara.Data;

/// <summary>The row shape of "PRAGMA user_version".</summary>
public sealed class DatabaseVersion
{
    public int user_version { get; set; }
}
