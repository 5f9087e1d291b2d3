namespace Tintara.Puzzle.Tutorial;

/// <summary>The tutorial's progress; stored as an int under "TutorialState".</summary>
public enum TutorialState
{
    /// <summary>Not yet loaded from storage (in memory only).</summary>
    None = -1,
    /// <summary>Level 1: pick up the left tube and pour it.</summary>
    Step0 = 0,
    /// <summary>Level 2, first pour.</summary>
    Step1 = 1,
    /// <summary>Level 2, second pour.</summary>
    Step2 = 2,
    /// <summary>Treated as finished when met.</summary>
    Step3 = 3,
    /// <summary>The tutorial is over.</summary>
    Phase1Finished = 10,
    /// <summary>Never written.</summary>
    Finished = 100,
}
