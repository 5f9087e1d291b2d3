namespace Tintara.Puzzle.Tutorial;

/// <summary>Where the tutorial keeps its state between runs.</summary>
public interface ITutorialStateStore
{
    /// <summary>The stored state number, or null when none was ever stored.</summary>
    int? ReadState();

    /// <summary>Stores the state number and makes it last.</summary>
    void WriteState(int state);
}
