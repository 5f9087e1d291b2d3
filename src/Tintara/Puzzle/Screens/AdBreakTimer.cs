namespace Tintara.Puzzle.Screens;

/// <summary>
/// Counts play time towards the next ad break. The game screen wakes it every <see cref="WakeSeconds"/> of
/// game time until the board is solved; each wake adds the wall-clock time since the last one (unless the
/// app is in the background or a break is already waiting), and every <see cref="BreakSeconds"/> of counted
/// play it asks the ad layer whether a break is due. A yes leaves <see cref="doShowAdbreak"/> set, and the
/// counter stands still until the break is shown or the app comes back from the background.
/// </summary>
public sealed class AdBreakTimer
{
    public const float WakeSeconds = 2f;
    public const double BreakSeconds = 15.0;
    public const string Placement = "AdBreak";

    /// <summary>The board was solved; the timer stops.</summary>
    public bool gameCompleted;
    /// <summary>Wall-clock time of the last counted wake.</summary>
    public DateTime lastTime;
    /// <summary>Seconds of play counted towards the next break.</summary>
    public double adBreakTimeCounter;
    /// <summary>The app is in the background.</summary>
    public bool isPaused;
    /// <summary>A break is due and waiting to be shown.</summary>
    public bool doShowAdbreak;

    /// <summary>How many times the ad layer was asked (read by tests and diagnostics).</summary>
    public int questionsAsked { get; private set; }

    /// <summary>One wake of the loop. <paramref name="isBreakDue"/> is the ad layer's pacing test for
    /// <see cref="Placement"/>; without an ad layer it is null and no break ever becomes due.</summary>
    public void wake(DateTime now, Func<string, bool>? isBreakDue)
    {
        if (gameCompleted) return;
        if (!isPaused && !doShowAdbreak)
        {
            double seconds = (now - lastTime).TotalSeconds;
            if (seconds > 0) adBreakTimeCounter += seconds;
            lastTime = now;
        }
        if (adBreakTimeCounter >= BreakSeconds)
        {
            adBreakTimeCounter = 0;
            questionsAsked++;
            if (isBreakDue != null && isBreakDue(Placement)) doShowAdbreak = true;
        }
    }

    /// <summary>The app went to the background.</summary>
    public void gamePaused() => isPaused = true;

    /// <summary>The app came back: nothing of the time away counts, and a waiting break is dropped.</summary>
    public void gameResume(DateTime now)
    {
        isPaused = false;
        doShowAdbreak = false;
        lastTime = now;
        adBreakTimeCounter = 0;
    }

    /// <summary>The waiting break is being shown: the count starts again.</summary>
    public void breakShown(DateTime now)
    {
        doShowAdbreak = false;
        adBreakTimeCounter = 0;
        lastTime = now;
    }
}
