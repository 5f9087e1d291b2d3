using BenchmarkDotNet.Running;

// Runs the benchmark classes of this assembly: `dotnet run -c Release -- --filter '*EngineFrame*'`
// (add `--job short` for a quick look). Without arguments it asks which to run.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
