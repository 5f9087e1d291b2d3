using System.Collections.Concurrent;
using Tintara.Puzzle.Daily;
using Tintara.Puzzle.Solving;

namespace Tintara.Server.Checking;

/// <summary>The daily challenge's boards, made from the date with the game's own generator (the game makes the same
/// board from the same date), kept for the days that take results.</summary>
public sealed class DailyBoards
{
    private readonly ConcurrentDictionary<DateOnly, Lazy<int[][]>> _boards = new();

    /// <summary>The board of <paramref name="day"/>, each tube bottom colour first (empty tubes included).</summary>
    public IReadOnlyList<int[]> Board(DateOnly day)
    {
        if (_boards.Count > 64)
            foreach (var old in _boards.Keys.OrderBy(d => d).Take(_boards.Count - 48)) _boards.TryRemove(old, out _);
        return _boards.GetOrAdd(day, d => new Lazy<int[][]>(() => LevelText.Parse(DailyChallenge.For(d).LevelText))).Value;
    }
}
