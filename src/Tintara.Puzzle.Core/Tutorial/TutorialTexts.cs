namespace Tintara.Puzzle.Tutorial;

/// <summary>The tutorial's header and instruction lines, by index.</summary>
public static class TutorialTexts
{
    public static readonly string[] headerTexts = ["Let's start!", "Good!", "", "Keep Playing", "Awesome!"];

    public static readonly string[] subTexts =
    [
        "Tap to pick up the left tube",
        "Tap to pour into the right tube",
        "Try this one",
        "Pour in same color tube",
        "Pour SAME COLOR water on top of each other",
    ];

    /// <summary>The texts of <paramref name="index"/>; false (texts unchanged, still faded in) when the index is not in both lists.</summary>
    public static bool tryGet(int index, out string header, out string instruction)
    {
        if (index >= 0 && index < headerTexts.Length && index < subTexts.Length)
        {
            header = headerTexts[index];
            instruction = subTexts[index];
            return true;
        }
        header = instruction = "";
        return false;
    }
}
