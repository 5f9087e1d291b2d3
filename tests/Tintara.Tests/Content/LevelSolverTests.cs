/*
 * Checks the solver's answers on hand-written and random boards, and the pour and win rules it
 * rests on. Boards are written as text, one list per tube with the top segment last, and Board
 * parses them. Where the shortest length matters, the result is compared with Oracle, a separate
 * breadth-first search that shares no code with the solver, and the returned pours are replayed
 * through Verify. Other tests cover the weighted search, the state budget and input outside the
 * allowed range.
 */
using Tintara.Content.Levels;
using Tintara.Puzzle.Solving;
using Xunit;

namespace Tintara.Tests.Content;

public class LevelSolverTests
{
    private static int[][] Board(string text) => LevelText.Parse(text);

    [Theory]
    [InlineData("[[],[],[]]")]
    [InlineData("[[1,1,1,1],[2,2,2,2],[]]")]
    [InlineData("[[3],[3],[3],[3]]")]           // one colour spread one a tube is settled
    [InlineData("[[0,0,0,0,1],[]]")]            // a fifth number is ignored
    public void Already_solved_board_needs_no_pour(string text)
    {
        var result = new LevelSolver().SolveShortest(Board(text));
        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.Empty(result.Pours);
    }

    [Theory]
    [InlineData("[[0,1],[1,0],[]]")]            // two of each colour cannot end in 1 or 4 with three tubes
    [InlineData("[[0,1,0,1],[1,0,1,0]]")]       // no free place anywhere
    [InlineData("[[0,0,0],[0,1]]")]             // no pour settles both tubes
    public void Reports_unsolvable_boards(string text)
    {
        var result = new LevelSolver().SolveShortest(Board(text));
        Assert.Equal(SolveStatus.Unsolvable, result.Status);
        // Oracle returns null after running out of new boards, which confirms by exhaustion that
        // the solver was right to say Unsolvable.
        Assert.Null(Oracle.ShortestLength(Board(text)));
    }

    /// <summary>
    /// In [[0,1],[1,0],[],[]] the two pours are 0 into 2 and 1 into 3. They leave one segment in
    /// each of the four tubes, which counts as solved without gathering either colour.
    /// </summary>
    [Theory]
    [InlineData("[[0,0],[0,0]]", 1)]
    [InlineData("[[0],[0,0,0]]", 1)]
    [InlineData("[[0,0],[1,1],[0,0,1,1]]", 2)]
    [InlineData("[[0,1],[1,0],[],[]]", 2)]
    [InlineData("[[0,1,0,1],[1,0,1,0],[],[]]", 7)]
    public void Finds_a_shortest_solution(string text, int shortest)
    {
        var tubes = Board(text);
        var result = new LevelSolver().SolveShortest(tubes);
        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.Equal(shortest, result.Length);
        Assert.Equal(shortest, Oracle.ShortestLength(tubes));
        Assert.True(LevelSolver.Verify(tubes, result.Pours));
    }

    /// <summary>Random small boards against a plain breadth-first search that tries every pour: the solver's
    /// pruning and tube-order folding must never lose a solution or make one longer.</summary>
    [Theory]
    [InlineData(1, 2, 2)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 1)]
    [InlineData(4, 4, 1)]
    [InlineData(5, 4, 2)]
    [InlineData(6, 2, 3)]   // enough tubes to settle a colour one segment a tube
    public void Matches_breadth_first_search_on_random_boards(int seed, int colours, int empties)
    {
        // The fixed seed makes the same twelve boards come up on each run, so a failure can be
        // repeated. The solver is reused between rounds, so leftovers from an earlier search would
        // show up too.
        var rng = new Random(seed);
        var solver = new LevelSolver();
        for (int round = 0; round < 12; round++)
        {
            // Dividing by 4 yields four segments of each colour, and sorting by random keys
            // shuffles them. They are then cut into full tubes, followed by the empty ones.
            var segments = Enumerable.Range(0, colours * 4).Select(i => i / 4).OrderBy(_ => rng.Next()).ToArray();
            var tubes = Enumerable.Range(0, colours).Select(t => segments.Skip(t * 4).Take(4).ToArray())
                .Concat(Enumerable.Range(0, empties).Select(_ => Array.Empty<int>())).ToArray();
            var result = solver.SolveShortest(tubes);
            int? expected = Oracle.ShortestLength(tubes);
            if (expected is null)
                Assert.Equal(SolveStatus.Unsolvable, result.Status);
            else
            {
                Assert.Equal(SolveStatus.Solved, result.Status);
                Assert.Equal(expected, result.Length);
                Assert.True(LevelSolver.Verify(tubes, result.Pours));
            }
        }
    }

    [Fact]
    public void Fast_mode_solutions_replay_and_are_no_shorter_than_the_shortest()
    {
        var tubes = Board("[[5,3,1,5],[3,1,1,5],[3,5,3,1],[],[]]");
        var solver = new LevelSolver();
        var fast = solver.Solve(tubes, weight: 2, maxStates: 100_000);
        var shortest = solver.SolveShortest(tubes);
        Assert.Equal(SolveStatus.Solved, fast.Status);
        Assert.True(LevelSolver.Verify(tubes, fast.Pours));
        // Weight 2 need not find the fewest pours, so the shortest length serves as a lower bound
        // here and not as the expected value.
        Assert.True(fast.Length >= shortest.Length);
    }

    [Fact]
    public void Stops_at_its_state_budget()
    {
        // Eight mixed tubes cannot be sorted within five states. Running out of budget must be
        // told apart from Unsolvable, and no partial list of pours may be returned.
        var tubes = Board("[[0,1,2,3],[4,5,6,7],[1,0,3,2],[5,4,7,6],[2,3,0,1],[6,7,4,5],[3,2,1,0],[7,6,5,4],[],[]]");
        var result = new LevelSolver().Solve(tubes, weight: 1, maxStates: 5);
        Assert.Equal(SolveStatus.GaveUp, result.Status);
        Assert.Empty(result.Pours);
    }

    [Theory]
    [InlineData("[[0,0],[1,1]]", 0, 1, false)]        // colours differ
    [InlineData("[[0,0,0,0],[0]]", 1, 0, false)]      // target full
    [InlineData("[[],[0]]", 0, 1, false)]             // empty source
    [InlineData("[[1,3,3,3],[3,3]]", 0, 1, true)]     // moves two of the three, as far as there is room
    public void A_pour_moves_the_top_run_as_far_as_there_is_room_onto_an_empty_tube_or_the_same_colour(string text, int from, int to, bool allowed)
    {
        var after = LevelSolver.TryApply(Board(text), new Pour(from, to));
        Assert.Equal(allowed, after is not null);
        if (after is not null)
        {
            // These tubes belong to the one allowed row: the target has two free places, so two of
            // the three 3s move and one stays. Another allowed row would need its own expected
            // values.
            Assert.Equal([1, 3], after[0]);
            Assert.Equal([3, 3, 3, 3], after[1]);
        }
    }

    [Fact]
    public void A_board_is_solved_when_every_filled_tube_holds_four_of_one_colour()
    {
        // One or four segments of a colour settle a tube; two or three do not, even when they are
        // all alike.
        Assert.True(LevelSolver.IsSolved(Board("[[2],[2],[2],[2],[]]")));
        Assert.False(LevelSolver.IsSolved(Board("[[2],[2,2,2]]")));
        Assert.False(LevelSolver.IsSolved(Board("[[2,2],[2,2]]")));
    }

    /// <summary>
    /// Colours must lie in 0 to 15. The last row has nothing but empty tubes, so it can fail on the
    /// tube count alone. Parsing happens inside the lambda, so an exception thrown there would
    /// count as well.
    /// </summary>
    [Theory]
    [InlineData("[[16]]")]
    [InlineData("[[-1]]")]
    [InlineData("[[],[],[],[],[],[],[],[],[],[],[],[],[],[],[],[],[],[],[]]")]
    public void Rejects_boards_outside_the_game(string text) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new LevelSolver().SolveShortest(Board(text)));

    /// <summary>A deliberately naive shortest-path search over boards as strings, every legal pour tried.</summary>
    private static class Oracle
    {
        public static int? ShortestLength(int[][] start)
        {
            // Tube order is part of the key, so boards that differ only in order are searched
            // separately. That costs time but keeps the oracle free of the folding it is meant to
            // check.
            string Key(List<int>[] b) => string.Join("|", b.Select(t => string.Join(",", t)));
            // Drops a fifth number in a tube, matching the solver's treatment of such input.
            var first = start.Select(t => t.Take(4).ToList()).ToArray();
            var seen = new HashSet<string> { Key(first) };
            var frontier = new List<List<int>[]> { first };
            for (int depth = 0; frontier.Count > 0; depth++)
            {
                // Each pass handles the boards exactly depth pours from the start, so the first
                // settled board found gives the shortest length.
                var next = new List<List<int>[]>();
                foreach (var b in frontier)
                {
                    if (b.All(Settled)) return depth;
                    for (int s = 0; s < b.Length; s++)
                        for (int d = 0; d < b.Length; d++)
                        {
                            if (s == d || b[s].Count == 0 || b[d].Count == 4) continue;
                            int top = b[s][^1];
                            if (b[d].Count > 0 && b[d][^1] != top) continue;
                            // Copies the tubes as well as the array, because b is still needed
                            // unchanged for the remaining pairs.
                            var c = b.Select(t => t.ToList()).ToArray();
                            while (c[s].Count > 0 && c[s][^1] == top && c[d].Count < 4)
                            {
                                c[s].RemoveAt(c[s].Count - 1);
                                c[d].Add(top);
                            }
                            // Boards are marked when found, not when visited, so none enters the
                            // frontier twice and the search must end.
                            if (seen.Add(Key(c))) next.Add(c);
                        }
                }
                frontier = next;
            }
            return null;
        }

        private static bool Settled(List<int> t) =>
            t.Count == 0 || (t.All(c => c == t[0]) && (t.Count == 1 || t.Count == 4));
    }
}
