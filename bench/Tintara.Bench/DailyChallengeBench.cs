using BenchmarkDotNet.Attributes;
using Tintara.Puzzle.Daily;

namespace Tintara.Bench;

/// <summary>Generating and proving the day's challenge as the game does when the challenge is opened: a new solver,
/// the date in, the board and its par out. One date per weekday (Monday 2026-12-21, the smallest board, to Sunday
/// 2026-12-27, the largest), and the slowest Saturday and Sunday of 2026-2030 found by sweeping every date
/// (2027-04-24 and 2029-07-01: their first draws run out of the proof budget and are dealt again). Run it on one
/// core: <c>taskset -c 2 dotnet run -c Release --project bench/Tintara.Bench -- --filter '*DailyChallenge*'</c>.</summary>
[MemoryDiagnoser]
public class DailyChallengeBench
{
    [Params("2026-12-21", "2026-12-22", "2026-12-23", "2026-12-24", "2026-12-25", "2026-12-26", "2026-12-27", "2027-04-24", "2029-07-01")]
    public string Date { get; set; } = "";

    private DateOnly _date;

    [GlobalSetup]
    public void Setup()
    {
        if (!DailyChallenge.TryParseDay(Date, out _date)) throw new ArgumentException(Date);
        var level = DailyChallenge.For(_date);
        Console.WriteLine($"// {Date} ({_date.DayOfWeek}): {level.Colors} colours, {level.Tubes} tubes, par {level.Par}");
    }

    [Benchmark]
    public int GenerateAndProve() => DailyChallenge.For(_date).Par;
}
