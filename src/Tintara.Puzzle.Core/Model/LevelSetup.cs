namespace Tintara.Puzzle.Model;

/// <summary>
/// The result of reading a level text: on success the content of every tube of the board in board order
/// (defined tubes first, at most four colours each, then the extra empty tubes); on failure a message for
/// the player and a diagnostic for the log, and no tubes.
/// </summary>
public sealed class LevelSetup
{
    /// <summary>What the player is told when a level cannot be set up.</summary>
    public const string LoadFailedMessage = "This level could not be loaded.";

    private static readonly int[][] s_none = Array.Empty<int[]>();

    private LevelSetup(bool ok, int[][] tubes, int definedTubes, string playerMessage, string diagnostic)
    {
        IsOk = ok;
        Tubes = tubes;
        DefinedTubes = definedTubes;
        PlayerMessage = playerMessage;
        Diagnostic = diagnostic;
    }

    public bool IsOk { get; }

    /// <summary>Every tube of the board, bottom colour first; empty arrays for empty tubes. Empty on failure.</summary>
    public IReadOnlyList<int[]> Tubes { get; }

    /// <summary>The number of tubes of the level text (without the extra tubes).</summary>
    public int DefinedTubes { get; }

    /// <summary>The number of tubes on the board.</summary>
    public int TubeCount => Tubes.Count;

    /// <summary>Empty on success.</summary>
    public string PlayerMessage { get; }

    /// <summary>Why the level could not be set up; empty on success.</summary>
    public string Diagnostic { get; }

    internal static LevelSetup Success(int[][] tubes, int defined) => new(true, tubes, defined, "", "");

    internal static LevelSetup Failure(string diagnostic) => new(false, s_none, 0, LoadFailedMessage, diagnostic);
}
