using System.Text.Json;
using Tintara.Puzzle.Animation;
using Tintara.Puzzle.Model;
using Tintara.Puzzle.Rules;

namespace Tintara.Server.Checking;

/// <summary>What one step of a solution did to the board.</summary>
public enum StepKind { Pour = 0, Undo = 1, ExtraTube = 2, Reshuffle = 3 }

/// <summary>One step as the game records it: a pour (from, to), an undo, an extra tube, or a reshuffle of one tube
/// with the arrangement it produced (bottom colour first).</summary>
public readonly record struct Step(StepKind Kind, int From = -1, int To = -1, int[]? Arrangement = null);

/// <summary>The outcome of a replay: whether the steps solve the board, and what they took.</summary>
public readonly record struct ReplayResult(bool Solved, string? Why, int Pours, int PowerUps, double AnimationSeconds)
{
    public static ReplayResult Refused(string why) => new(false, why, 0, 0, 0);
}

/// <summary>
/// A solution of a level or a daily board: the sequence of what changed the board, in the game's wire form, a JSON
/// array of steps — [0,from,to] a pour, [1] an undo, [2] an extra tube, [3,tube,c1,c2,…] a reshuffle of that tube
/// with the colours it produced. <see cref="Replay"/> plays it with the game's own tube model and rules.
/// </summary>
public static class Solution
{
    /// <summary>More steps than any play of a board takes.</summary>
    public const int MaxSteps = 2_000;

    /// <summary>Reads a steps array; null with <paramref name="why"/> when it is not one.</summary>
    public static Step[]? Read(JsonElement steps, out string? why)
    {
        why = null;
        if (steps.ValueKind != JsonValueKind.Array) { why = "steps is not an array"; return null; }
        int n = steps.GetArrayLength();
        if (n == 0) { why = "no steps"; return null; }
        if (n > MaxSteps) { why = "too many steps"; return null; }
        var list = new Step[n];
        int i = 0;
        Span<int> v = stackalloc int[2 + Tube.Capacity];
        foreach (var s in steps.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.Array || s.GetArrayLength() is 0 or > 2 + Tube.Capacity) { why = "step " + i + " is not a short array"; return null; }
            int k = 0;
            foreach (var x in s.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out int num) || num is < 0 or > 1000) { why = "step " + i + " holds something other than small whole numbers"; return null; }
                v[k++] = num;
            }
            switch ((StepKind)v[0])
            {
                case StepKind.Pour when k == 3: list[i] = new Step(StepKind.Pour, v[1], v[2]); break;
                case StepKind.Undo when k == 1: list[i] = new Step(StepKind.Undo); break;
                case StepKind.ExtraTube when k == 1: list[i] = new Step(StepKind.ExtraTube); break;
                case StepKind.Reshuffle when k >= 2: list[i] = new Step(StepKind.Reshuffle, v[1], -1, v[2..k].ToArray()); break;
                default: why = "step " + i + " is not a known step"; return null;
            }
            i++;
        }
        return list;
    }

    /// <summary>
    /// Plays <paramref name="steps"/> on the board <paramref name="tubes"/> (each tube bottom colour first) with the
    /// game's rules: a pour must be one the game allows and pushes an undo record; an undo pours the newest record's
    /// destination back (the game's undo); an extra tube adds an empty one up to the largest board; a reshuffle must
    /// be what the reshuffle rule can produce from that tube (two segments swapped, more shuffled: the same colours).
    /// The board must be solved by the last step, a pour, and not before it (the game ends the level there).
    /// <see cref="ReplayResult.AnimationSeconds"/> is the least time the pours take to animate: each pour and undo
    /// starts once the earlier ones on its two tubes have ended.
    /// </summary>
    public static ReplayResult Replay(IReadOnlyList<int[]> tubes, ReadOnlySpan<Step> steps)
    {
        if (tubes.Count is 0 or > LevelParser.MaxTubes) return ReplayResult.Refused("the board is not playable");
        var board = new List<Tube>(LevelParser.MaxTubes);
        Span<double> busyUntil = stackalloc double[LevelParser.MaxTubes];
        busyUntil.Clear();
        for (int i = 0; i < tubes.Count; i++)
        {
            var t = new Tube();
            t.initTube(tubes[i], i);
            board.Add(t);
        }
        if (IsSolved(board)) return ReplayResult.Refused("the board is solved before any step");
        var undo = new List<undoDef>(Math.Min(steps.Length, 256));
        int pours = 0, powerUps = 0;
        double end = 0;
        Span<int> sortedA = stackalloc int[Tube.Capacity], sortedB = stackalloc int[Tube.Capacity];
        for (int i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            switch (s.Kind)
            {
                case StepKind.Pour:
                {
                    if ((uint)s.From >= board.Count || (uint)s.To >= board.Count || s.From == s.To) return ReplayResult.Refused("step " + i + ": no such pair of tubes");
                    var source = board[s.From];
                    var target = board[s.To];
                    if (MoveRules.checkMove(source, target) != MoveRefusal.None) return ReplayResult.Refused("step " + i + ": the game refuses this pour");
                    int count = MoveRules.movingCount(source, target);
                    undo.Add(new undoDef(s.From, s.To, count));
                    PourOps.pourImmediately(source, target, count);
                    pours++;
                    end = Animate(busyUntil, s.From, s.To, count, end);
                    if (IsSolved(board))
                        return i == steps.Length - 1 ? new ReplayResult(true, null, pours, powerUps, end) : ReplayResult.Refused("step " + i + ": the level was already solved");
                    break;
                }
                case StepKind.Undo:
                {
                    if (undo.Count == 0) return ReplayResult.Refused("step " + i + ": nothing to undo");
                    var rec = undo[^1];
                    undo.RemoveAt(undo.Count - 1);
                    var from = board[rec.destIndex];
                    var into = board[rec.sourceIndex];
                    int count = Math.Min(from.getTopRunCount(rec.colorCount), into.getCapacity());
                    if (count <= 0) return ReplayResult.Refused("step " + i + ": the undo cannot move anything");
                    PourOps.pourImmediately(from, into, count);
                    powerUps++;
                    end = Animate(busyUntil, rec.destIndex, rec.sourceIndex, count, end);
                    break;
                }
                case StepKind.ExtraTube:
                {
                    if (board.Count >= LevelParser.MaxTubes) return ReplayResult.Refused("step " + i + ": the board holds no more tubes");
                    var t = new Tube();
                    t.initTube(Array.Empty<int>(), board.Count);
                    board.Add(t);
                    powerUps++;
                    break;
                }
                case StepKind.Reshuffle:
                {
                    if ((uint)s.From >= board.Count) return ReplayResult.Refused("step " + i + ": no such tube");
                    var t = board[s.From];
                    var a = s.Arrangement!;
                    int n = t.count;
                    if (n < 2) return ReplayResult.Refused("step " + i + ": a tube of fewer than two segments is not reshuffled");
                    if (a.Length != n) return ReplayResult.Refused("step " + i + ": the arrangement has another number of segments");
                    for (int k = 0; k < n; k++) { sortedA[k] = t.currentLiquidsList[k].colorId; sortedB[k] = a[k]; }
                    if (n == 2)
                    {
                        if (a[0] != sortedA[1] || a[1] != sortedA[0]) return ReplayResult.Refused("step " + i + ": two segments are swapped by a reshuffle");
                    }
                    else
                    {
                        sortedA[..n].Sort();
                        sortedB[..n].Sort();
                        if (!sortedA[..n].SequenceEqual(sortedB[..n])) return ReplayResult.Refused("step " + i + ": a reshuffle keeps the tube's colours");
                    }
                    t.updateTube(a);
                    powerUps++;
                    break;
                }
                default:
                    return ReplayResult.Refused("step " + i + ": not a known step");
            }
        }
        return ReplayResult.Refused("the steps do not solve the board");
    }

    private static double Animate(Span<double> busyUntil, int a, int b, int count, double end)
    {
        double start = Math.Max(busyUntil[a], busyUntil[b]);
        double done = start + PourTables.duration(count);
        busyUntil[a] = busyUntil[b] = done;
        return Math.Max(end, done);
    }

    private static bool IsSolved(List<Tube> board)
    {
        foreach (var t in board)
            if (!t.isAllSameColorsAndCompleteFilled()) return false;
        return true;
    }
}
