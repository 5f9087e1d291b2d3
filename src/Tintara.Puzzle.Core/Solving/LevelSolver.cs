namespace Tintara.Puzzle.Solving;

/// <summary>One pour: the top run of tube <see cref="From"/> into tube <see cref="To"/> (board indices).</summary>
public readonly record struct Pour(int From, int To);

public enum SolveStatus
{
    /// <summary>A solution was found and replayed to a settled board.</summary>
    Solved,
    /// <summary>Every reachable board was visited and none is settled.</summary>
    Unsolvable,
    /// <summary>The search stopped at its state budget without an answer.</summary>
    GaveUp,
}

public sealed record SolveResult(SolveStatus Status, IReadOnlyList<Pour> Pours, int StatesExpanded)
{
    public int Length => Pours.Count;
}

/// <summary>
/// Solves boards with the game's pour rule and without power-ups: a pour moves the source's top run of one
/// colour, as far as the target has free places, onto an empty tube or the same colour; the board is solved
/// when every tube is empty, holds one segment, or is full of one colour.
/// <para>The search is A* over boards in which tube order does not matter. With weight 1 it returns a shortest
/// solution; with a larger weight it trades length for speed (the generator's mode). Pours that cannot change
/// the board up to tube order are never tried: a one-colour tube into an empty tube, and any pour into a second
/// empty tube. An instance reuses its buffers, so keep one per thread.</para>
/// </summary>
public sealed class LevelSolver
{
    private readonly Dictionary<StateKey, int> _index = new();
    private readonly PriorityQueue<int, long> _open = new();
    private int[] _tubes = new int[1 << 14];
    private int[] _parent = new int[1 << 10];
    private int[] _g = new int[1 << 10];
    private int[] _moveFrom = new int[1 << 10];  // tube codes, not indices: tube positions differ between
    private int[] _moveTo = new int[1 << 10];    // boards that are equal up to tube order
    private int _count;

    /// <summary>Total boards expanded by this instance over all calls (for throughput figures).</summary>
    public long TotalExpanded { get; private set; }

    /// <summary>Finds a shortest solution (weight 1).</summary>
    public SolveResult SolveShortest(IReadOnlyList<IReadOnlyList<int>> tubes, int maxStates = 500_000)
        => Solve(tubes, weight: 1, maxStates);

    /// <summary>Solves <paramref name="tubes"/> (each listed bottom to top). <paramref name="weight"/> 1 gives
    /// a shortest solution; 2 or 3 is much faster on big boards and a little longer.</summary>
    public SolveResult Solve(IReadOnlyList<IReadOnlyList<int>> tubes, int weight, int maxStates)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(weight, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxStates, 1);
        int n = tubes.Count;
        if (n == 0 || n > StateKey.MaxTubes)
            throw new ArgumentOutOfRangeException(nameof(tubes), n, $"a board has 1..{StateKey.MaxTubes} tubes");
        var start = new int[n];
        for (int i = 0; i < n; i++) start[i] = TubeCode.FromSegments(tubes[i]);
        return Solve(start, weight, maxStates);
    }

    internal SolveResult Solve(int[] start, int weight, int maxStates)
    {
        int n = start.Length;
        _index.Clear();
        _open.Clear();
        _count = 0;
        // The bottom-colour term keeps the estimate a lower bound when no settled board can spread a colour one
        // segment a tube: every colour has exactly four segments and there are fewer than colours + 3 tubes.
        bool exact = weight == 1 && !EveryColourInOneTubeWhenSettled(start);

        Span<int> scratch = stackalloc int[StateKey.MaxTubes];
        Span<int> cur = stackalloc int[n];
        Span<int> child = stackalloc int[n];

        int root = AddNode(start, -1, 0, 0, 0);
        _index[StateKey.From(start, scratch)] = root;
        _open.Enqueue(root, Priority(Heuristic(start, exact) * weight, 0));
        int expanded = 0;

        while (_open.TryDequeue(out int node, out long priority))
        {
            int g = _g[node];
            if (GOf(priority) != g) continue; // a stale entry: this board was reached more cheaply later
            _tubes.AsSpan(node * n, n).CopyTo(cur);
            if (IsSolved(cur)) return Finish(start, node, expanded);
            if (expanded >= maxStates) return new SolveResult(SolveStatus.GaveUp, [], expanded);
            expanded++;
            TotalExpanded++;

            for (int s = 0; s < n; s++)
            {
                int src = cur[s];
                int srcCount = TubeCode.Count(src);
                if (srcCount == 0) continue;
                int run = TubeCode.TopRun(src);
                bool oneColour = run == srcCount;
                bool triedEmpty = false;
                for (int d = 0; d < n; d++)
                {
                    if (d == s) continue;
                    int dst = cur[d];
                    if (!AllowsPacked(src, dst)) continue;
                    if (TubeCode.Count(dst) == 0)
                    {
                        if (oneColour || triedEmpty) continue;
                        triedEmpty = true;
                    }

                    cur.CopyTo(child);
                    PourPacked(src, dst, out child[s], out child[d]);

                    int cg = g + 1;
                    var key = StateKey.From(child, scratch);
                    if (_index.TryGetValue(key, out int known))
                    {
                        if (_g[known] <= cg) continue;
                        _g[known] = cg;
                        _parent[known] = node;
                        _moveFrom[known] = src;
                        _moveTo[known] = dst;
                        _open.Enqueue(known, Priority(cg + weight * Heuristic(child, exact), cg));
                        continue;
                    }
                    int id = AddNode(child, node, cg, src, dst);
                    _index.Add(key, id);
                    _open.Enqueue(id, Priority(cg + weight * Heuristic(child, exact), cg));
                }
            }
        }
        return new SolveResult(SolveStatus.Unsolvable, [], expanded);
    }

    // Lower f first; on equal f the deeper board first, which heads for the goal.
    private static long Priority(int f, int g) => ((long)f << 20) | (uint)(0xFFFFF - g);

    private static int GOf(long priority) => 0xFFFFF - (int)(priority & 0xFFFFF);

    /// <summary>A lower bound on the pours left: every run above a tube's bottom run has to move at least once
    /// (a pour removes at most one run from its source and never adds one). Unless <paramref name="exact"/> is
    /// set, it adds one pour for each extra tube whose bottom run shares a colour with another tube's bottom run;
    /// a pour lowers that sum by at most one too, so it stays a lower bound whenever every settled board holds
    /// each colour in a single tube.</summary>
    internal static int Heuristic(ReadOnlySpan<int> tubes, bool exact)
    {
        int h = 0, bottoms = 0, nonEmpty = 0;
        foreach (int t in tubes)
        {
            int runs = TubeCode.Runs(t);
            if (runs == 0) continue;
            h += runs - 1;
            nonEmpty++;
            bottoms |= 1 << TubeCode.Bottom(t);
        }
        return exact ? h : h + nonEmpty - TubeCode.Bits(bottoms);
    }

    private static bool EveryColourInOneTubeWhenSettled(int[] tubes)
    {
        Span<int> counts = stackalloc int[TubeCode.MaxColorId + 1];
        counts.Clear();
        foreach (int t in tubes)
            for (int i = 0; i < TubeCode.Count(t); i++) counts[TubeCode.ColorAt(t, i)]++;
        int colours = 0;
        foreach (int c in counts)
        {
            if (c == 0) continue;
            if (c != TubeCode.Capacity) return false;
            colours++;
        }
        return tubes.Length < colours + 3;
    }

    internal static bool IsSolved(ReadOnlySpan<int> tubes)
    {
        foreach (int t in tubes)
            if (!TubeCode.IsSettled(t)) return false;
        return true;
    }

    private int AddNode(ReadOnlySpan<int> tubes, int parent, int g, int from, int to)
    {
        int n = tubes.Length;
        if (_count == _parent.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _parent, size);
            Array.Resize(ref _g, size);
            Array.Resize(ref _moveFrom, size);
            Array.Resize(ref _moveTo, size);
        }
        if ((_count + 1) * n > _tubes.Length) Array.Resize(ref _tubes, Math.Max(_tubes.Length * 2, (_count + 1) * n));
        tubes.CopyTo(_tubes.AsSpan(_count * n, n));
        _parent[_count] = parent;
        _g[_count] = g;
        _moveFrom[_count] = from;
        _moveTo[_count] = to;
        return _count++;
    }

    /// <summary>Turns the chain of boards into pours on the real board and replays them with the game's pour rule
    /// (<see cref="GameRule"/>); the replay must end settled, so a returned solution is checked by the game's own
    /// code, not trusted.</summary>
    private SolveResult Finish(int[] start, int goal, int expanded)
    {
        var chain = new List<int>();
        for (int v = goal; _parent[v] >= 0; v = _parent[v]) chain.Add(v);
        chain.Reverse();

        var codes = (int[])start.Clone();
        var game = GameRule.Board(codes.Select(TubeCode.ToSegments).ToArray());
        var pours = new List<Pour>(chain.Count);
        foreach (int v in chain)
        {
            int from = Array.IndexOf(codes, _moveFrom[v]);
            int to = -1;
            for (int i = 0; i < codes.Length && to < 0; i++)
                if (i != from && codes[i] == _moveTo[v]) to = i;
            if (from < 0 || to < 0 || !TryPourPacked(codes, from, to) || !GameRule.TryPour(game, from, to))
                throw new InvalidOperationException("solver chain does not replay on the board");
            pours.Add(new Pour(from, to));
        }
        if (!GameRule.IsSolved(game)) throw new InvalidOperationException("solver chain does not end settled");
        return new SolveResult(SolveStatus.Solved, pours, expanded);
    }

    /// <summary>The search's form of the game's pour, on packed tubes, for a pour the caller has checked is allowed:
    /// the source's top run, as far as the target has free places. Held to <see cref="GameRule"/> by a test.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static void PourPacked(int src, int dst, out int newSrc, out int newDst)
    {
        int top = TubeCode.Top(src);
        int moved = Math.Min(TubeCode.TopRun(src), TubeCode.FreePlaces(dst));
        newSrc = TubeCode.Pop(src, moved);
        newDst = TubeCode.PushRun(dst, top, moved);
    }

    /// <summary>Whether the search allows the pour on packed tubes. Held to <see cref="GameRule"/> by a test.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static bool AllowsPacked(int src, int dst)
        => TubeCode.Count(src) != 0 && TubeCode.Count(dst) != TubeCode.Capacity
           && (TubeCode.Count(dst) == 0 || TubeCode.Top(dst) == TubeCode.Top(src));

    private static bool TryPourPacked(int[] board, int from, int to)
    {
        if (from == to || !AllowsPacked(board[from], board[to])) return false;
        PourPacked(board[from], board[to], out board[from], out board[to]);
        return true;
    }

    /// <summary>The board after <paramref name="pour"/> under the game's rule, or null when the game refuses the pour
    /// (an empty source, a full target, or a target whose top colour differs).</summary>
    public static int[][]? TryApply(IReadOnlyList<IReadOnlyList<int>> tubes, Pour pour)
    {
        var board = GameRule.Board(tubes);
        return GameRule.TryPour(board, pour.From, pour.To) ? GameRule.Contents(board) : null;
    }

    /// <summary>The game's completion test: every tube empty, holding one segment, or full of one colour.</summary>
    public static bool IsSolved(IReadOnlyList<IReadOnlyList<int>> tubes) => GameRule.IsSolved(GameRule.Board(tubes));

    /// <summary>Replays <paramref name="pours"/> on <paramref name="tubes"/> with the game's rule and tells
    /// whether every pour was allowed and the board ends settled.</summary>
    public static bool Verify(IReadOnlyList<IReadOnlyList<int>> tubes, IEnumerable<Pour> pours)
    {
        var board = GameRule.Board(tubes);
        foreach (var p in pours)
            if (!GameRule.TryPour(board, p.From, p.To)) return false;
        return GameRule.IsSolved(board);
    }
}
