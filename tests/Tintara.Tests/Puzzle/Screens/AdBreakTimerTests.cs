/*
 * Feeds AdBreakTimer made-up clock times, so minutes of play are checked without waiting. Each
 * test sets lastTime to a fixed start and then calls wake with later times; the count grows by the
 * gap since the last call. The callback handed to wake answers whether a break is due, and its
 * answer decides if the count starts again or stops.
 */
using Tintara.Puzzle.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

public class AdBreakTimerTests
{
    private static readonly DateTime Start = new(2026, 5, 1, 12, 0, 0);

    [Fact]
    public void The_question_comes_after_15_s_of_play_and_again_15_s_later_while_the_answer_is_no()
    {
        var timer = new AdBreakTimer { lastTime = Start };
        var asked = new List<double>();
        // Wakes come at 2, 4 ... 32 s. The 15 s are first passed at 16 s, and the no restarts the
        // count there, so the second question falls at 32 s and not at 30 s.
        for (int wake = 1; wake <= 16; wake++)
            timer.wake(Start.AddSeconds(wake * 2), p => { asked.Add(wake * 2); Assert.Equal("AdBreak", p); return false; });
        Assert.Equal(new double[] { 16, 32 }, asked);
        Assert.False(timer.doShowAdbreak);
    }

    [Fact]
    public void A_due_break_stops_the_count_until_the_app_returns()
    {
        var timer = new AdBreakTimer { lastTime = Start };
        for (int wake = 1; wake <= 8; wake++) timer.wake(Start.AddSeconds(wake * 2), _ => true);
        Assert.True(timer.doShowAdbreak);
        // The callback would say yes again, so a count of 0 and a single question show that a
        // pending break holds the timer.
        for (int wake = 9; wake <= 30; wake++) timer.wake(Start.AddSeconds(wake * 2), _ => true);
        Assert.Equal(0, timer.adBreakTimeCounter);
        Assert.Equal(1, timer.questionsAsked);

        timer.gameResume(Start.AddSeconds(61));
        Assert.False(timer.doShowAdbreak);
        // Counted from the resume at 61 s, not from the last wake at 60 s: 63 - 61 = 2.
        timer.wake(Start.AddSeconds(63), _ => false);
        Assert.Equal(2, timer.adBreakTimeCounter, 3);
    }

    [Fact]
    public void Time_in_the_background_does_not_count()
    {
        var timer = new AdBreakTimer { lastTime = Start };
        timer.wake(Start.AddSeconds(10), null);
        timer.gamePaused();
        timer.wake(Start.AddSeconds(70), null);
        Assert.Equal(10, timer.adBreakTimeCounter, 3);
        timer.gameResume(Start.AddSeconds(70));
        Assert.Equal(0, timer.adBreakTimeCounter);
        timer.wake(Start.AddSeconds(72), null);
        Assert.Equal(2, timer.adBreakTimeCounter, 3);
    }

    [Fact]
    public void A_solved_board_stops_the_timer()
    {
        var timer = new AdBreakTimer { lastTime = Start, gameCompleted = true };
        timer.wake(Start.AddSeconds(30), _ => true);
        Assert.Equal(0, timer.adBreakTimeCounter);
        Assert.Equal(0, timer.questionsAsked);
    }
}
