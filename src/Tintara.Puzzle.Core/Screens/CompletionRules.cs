using System.Numerics;

namespace Tintara.Puzzle.Screens;

/// <summary>
/// The arithmetic of the level-completion screen, without any display: the congratulation word for a
/// level, the multiplier under the needle, and the count-up of the video bonus.
/// </summary>
public static class CompletionRules
{
    /// <summary>The diamonds a solved level gives before any video bonus.</summary>
    public const int LevelReward = 20;

    /// <summary>Multipliers of the seven markers of the bar, left to right.</summary>
    public static readonly int[] RewardsX = { 2, 3, 4, 5, 4, 3, 2 };

    /// <summary>The multiplier shown before the needle was measured.</summary>
    public const int DefaultMultiplier = 5;

    /// <summary>Seconds the needle takes from the last marker to the first, and back.</summary>
    public const float SweepLeftSeconds = 1.6f, SweepRightSeconds = 1.5f;

    /// <summary>Seconds the stopped needle takes to slide onto the chosen marker.</summary>
    public const float SnapSeconds = 0.2f;

    /// <summary>Steps of the count-up and the seconds between two steps.</summary>
    public const int CountUpSteps = 10;
    public const float CountUpStepSeconds = 0.12f;

    /// <summary>The congratulation words by index; level n below the list's length shows entry n.</summary>
    public static readonly string[] Msgs1 =
    {
        "", "Great", "Neat", "Well Done", "WoW", "Gifted", "Exciting", "Superb", "Amazing", "Impressive",
        "Wonderful", "Awesome", "Excellent", "Splendid", "Satisfying", "Perfect", "Skilled", "Elegant",
        "Fantastic", "Stunning", "Terrific", "Brilliant",
    };

    /// <summary>
    /// The word for a level: its own entry below level 22; from level 22 on an entry drawn uniformly from
    /// 0 to 20 inclusive (so the empty entry can come up and the last one cannot).
    /// </summary>
    public static string congratulationFor(int levelNo, Random random)
    {
        if (levelNo >= 0 && levelNo < Msgs1.Length) return Msgs1[levelNo];
        return Msgs1[random.Next(0, Msgs1.Length - 1)];
    }

    /// <summary>
    /// The marker nearest the needle by straight-line distance, comparing from the first marker on; a later
    /// marker wins when it is nearer or as near, so on a tie the later marker counts.
    /// </summary>
    public static int nearestMarker(Vector2 needle, ReadOnlySpan<Vector2> markers)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < markers.Length; i++)
        {
            float d = Vector2.Distance(needle, markers[i]);
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The diamonds the video adds on top of the reward already paid at completion.</summary>
    public static int extraDiamonds(int userStars, int multiplier) => userStars * (multiplier - 1);

    /// <summary>The amount the reward text shows after <paramref name="step"/> steps of the count-up (0 = "+20").</summary>
    public static int countUpValue(int userStars, int multiplier, int step)
    {
        int total = multiplier * userStars;
        if (step <= 0) return userStars;
        if (step >= CountUpSteps) return total;
        int addStar = total / CountUpSteps;
        return Math.Min(userStars + addStar * step, total);
    }
}
