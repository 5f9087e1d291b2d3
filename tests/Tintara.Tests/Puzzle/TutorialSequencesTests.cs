using System.Numerics;
using Tintara.Platform;
using Tintara.Puzzle.Board;
using Tintara.Puzzle.Tutorial;
using Xunit;
using Xunit.Abstractions;

namespace Tintara.Tests.Puzzle;

/// <summary>
/// Explores tap sequences through the tutorial levels as they ship (quick taps during pours and taps on a settled
/// board, wherever the mask lets a tap through) and checks that none strands the player: on every settled board of
/// an unfinished lesson the hand points at a tube that a tap reaches, and following the hand from there solves the level.
/// </summary>
public sealed class TutorialSequencesTests
{
    private readonly ITestOutputHelper _out;
    public TutorialSequencesTests(ITestOutputHelper output) => _out = output;

    private const string Level1 = "[[0,0],[0,0]]";
    private const string Level2 = "[[0,0],[1,1],[0,0,1,1]]";
    private const int MaxTaps = 6;
    private const double Quick = 0.3, Settled = 4.0;

    private readonly record struct Tap(int tube, bool quick);

    private static BoardFixture Replay(int level, IEnumerable<Tap> taps)
    {
        var b = new BoardFixture(level == 1 ? Level1 : Level2, level, configure: _ =>
            Tintara.Shell.Globals.prefs.SetInt(TutorialFlow.StateKey, level == 1 ? (int)TutorialState.Step0 : (int)TutorialState.Step1));
        b.Seconds(1.2);                                  // the first cut-out has shrunk
        foreach (var t in taps)
        {
            b.Click(t.tube);
            b.Seconds(t.quick ? Quick : Settled);
        }
        return b;
    }

    private static bool IsSettled(BoardFixture b) => !b.core.pourAnimController.isAnyAnimRunning() && b.core.heldTapCount == 0;

    private static string Key(BoardFixture b)
    {
        var t = b.core.tutorialManager;
        return string.Join("/", b.tubes.Select(x => string.Join(",", BoardFixture.Colours(x))))
            + " sel " + (b.core.firstSelectedTube?.tubeId ?? -1) + " " + t.CurrentState + " " + t.flow.mask.kind + t.flow.mask.tubeIndex
            + " hand " + (t.handLoopRunning ? HandTube(b) : -1) + " run " + b.core.pourAnimController.runningCount + " held " + b.core.heldTapCount
            + " solved " + b.core.levelCompleted;
    }

    private static int HandTube(BoardFixture b)
    {
        var target = b.core.tutorialManager.handTargetPosition;
        for (int i = 0; i < b.tubes.Count; i++)
            if (Vector3.Distance(b.T(i).orgPos + TutorialManager.tubeOffsetPos, target) < 0.5f) return i;
        return -1;
    }

    private static bool Reaches(BoardFixture b, int tube)
    {
        var v = b.V(tube);
        for (var hit = Engine.Current!.HitTest(v.tapPoint); hit != null; hit = hit.Parent)
            if (hit == v) return true;
        return false;
    }

    /// <summary>Why the lesson strands the player on this settled board, or null when the hand leads on.</summary>
    private static string? Strands(int level, List<Tap> path)
    {
        using var b = Replay(level, path);
        for (int step = 0; step < 8; step++)
        {
            if (b.core.levelCompleted) return null;
            var t = b.core.tutorialManager;
            if (!t.isActive) return null;                 // the lesson is over: the board is the player's
            if (!t.handLoopRunning) return "no hand is shown";
            int h = HandTube(b);
            if (h < 0) return "the hand points at no tube";
            if (!Reaches(b, h)) return "the hand points at tube " + h + ", which no tap reaches";
            b.Click(h);
            b.Seconds(Settled);
        }
        return b.core.levelCompleted ? null : "following the hand does not solve the level";
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void No_tap_sequence_strands_the_tutorial(int level)
    {
        using (var probe = Replay(level, Array.Empty<Tap>())) Assert.True(probe.core.tutorialManager.isActive);
        var seen = new HashSet<string>();
        var queue = new Queue<List<Tap>>();
        queue.Enqueue(new List<Tap>());
        var problems = new List<string>();
        int tubes = level == 1 ? 2 : 3;
        while (queue.Count > 0)
        {
            var path = queue.Dequeue();
            string key;
            bool settled, open;
            using (var b = Replay(level, path))
            {
                key = Key(b);
                settled = IsSettled(b);
                open = !b.core.levelCompleted && b.core.tutorialManager.isActive;
            }
            if (!seen.Add(key)) continue;
            if (settled && open && Strands(level, path) is { } why)
                problems.Add(string.Join(" ", path.Select(p => (p.tube + 1) + (p.quick ? "q" : ""))) + ": " + why + " [" + key + "]");
            if (!open || path.Count >= MaxTaps) continue;
            for (int t = 0; t < tubes; t++)
                foreach (bool quick in new[] { false, true })
                    queue.Enqueue(new List<Tap>(path) { new(t, quick) });
        }
        _out.WriteLine(seen.Count + " boards seen");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
