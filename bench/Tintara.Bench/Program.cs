using BenchmarkDotNet.Running;

// Runs the benchmark classes of this assembly: `dotnet run -c Release -- --filter '*EngineFrame*'`
// (add `--job short` for a quick look). Without arguments it asks which to run.
// `-- leaderboard-probe` prints the leaderboard's slowest frames and its allocation per scrolling frame instead.
if (args.Length > 0 && args[0] == "leaderboard-probe") return Tintara.Bench.LeaderboardProbe.Run();
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program { }
