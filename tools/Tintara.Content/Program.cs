using System.Globalization;
using Spectre.Console;
using Tintara.Content;
using Tintara.Content.Levels;

return ContentTool.Run(args);

namespace Tintara.Content
{
    /// <summary>The content tool's command line: <c>build-db [--out FILE] [--seed N] [--threads N] [--chart FILE.png]</c>.</summary>
    public static class ContentTool
    {
        public const int DefaultSeed = 20250101;
        public const int LevelCount = 5000;

        public static int Run(string[] args)
        {
            if (args.Length == 0 || args[0] is "-h" or "--help" || args[0] != "build-db")
            {
                PrintUsage();
                return args.Length == 0 || args[0] is "-h" or "--help" ? 0 : 2;
            }
            var options = BuildDbOptions.Parse(args.AsSpan(1).ToArray(), out string? error);
            if (options == null)
            {
                AnsiConsole.MarkupLineInterpolated($"[red]{error}[/]");
                PrintUsage();
                return 2;
            }
            try
            {
                return BuildDb(options);
            }
            catch (NotImplementedException e)
            {
                AnsiConsole.MarkupLineInterpolated($"[red]Cannot build the levels: {e.Message}[/]");
                return 1;
            }
        }

        private static void PrintUsage()
        {
            Console.WriteLine("usage: Tintara.Content build-db [--out assets/db.sqlite] [--seed N] [--threads N] [--chart FILE.png]");
        }

        private static int BuildDb(BuildDbOptions o)
        {
            IReadOnlyList<GeneratedLevel> generated = Array.Empty<GeneratedLevel>();
            AnsiConsole.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
                .Start(ctx =>
                {
                    var gen = ctx.AddTask("Generating and proving levels", maxValue: LevelCount);
                    generated = LevelSetGenerator.Generate(LevelCount, o.Seed, o.Threads, new DirectProgress(n => gen.Value = n));
                    gen.Value = LevelCount;
                    var write = ctx.AddTask("Writing the database", maxValue: generated.Count);
                    var rows = generated.Select(SeedDatabaseBuilder.ToGameLevel).ToList();
                    SeedDatabaseBuilder.Build(o.Out, rows, new DirectProgress(n => write.Value = n));
                    write.Value = generated.Count;
                });

            var table = new Table().AddColumn("Table").AddColumn(new TableColumn("Rows").RightAligned());
            foreach (var (name, count) in SeedDatabaseBuilder.Summarise(o.Out))
                table.AddRow(name, count.ToString(CultureInfo.InvariantCulture));
            AnsiConsole.Write(table);

            if (generated.Count > 0)
            {
                var levels = new Table().AddColumn("Levels").AddColumn("Colours").AddColumn("Tubes").AddColumn("Solution length (avg)");
                foreach (var block in LevelBlocks(generated))
                    levels.AddRow(block.Range, block.Colors, block.Tubes, block.Solution);
                AnsiConsole.Write(levels);
            }

            if (o.Chart != null)
            {
                if (ChartHook.TryDraw(generated, o.Chart)) AnsiConsole.MarkupLineInterpolated($"Chart written to [green]{o.Chart}[/]");
                else AnsiConsole.MarkupLine("[yellow]No difficulty chart drawer in this build; chart skipped.[/]");
            }
            byte[] bytes = File.ReadAllBytes(o.Out);
            string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));
            AnsiConsole.MarkupLineInterpolated($"Wrote [green]{o.Out}[/] ({bytes.Length} bytes, sha256 {hash[..16]}…)");
            return 0;
        }

        private static IEnumerable<(string Range, string Colors, string Tubes, string Solution)> LevelBlocks(IReadOnlyList<GeneratedLevel> all)
        {
            const int size = 500;
            for (int i = 0; i < all.Count; i += size)
            {
                var b = all.Skip(i).Take(size).ToList();
                yield return ($"{b[0].LevelNo}-{b[^1].LevelNo}",
                    $"{b.Min(l => l.Colors)}-{b.Max(l => l.Colors)}",
                    $"{b.Min(l => l.Tubes)}-{b.Max(l => l.Tubes)}",
                    b.Average(l => l.SolutionLength).ToString("0.0", CultureInfo.InvariantCulture));
            }
        }

        /// <summary>Reports progress on the calling thread, at once (no synchronisation context).</summary>
        private sealed class DirectProgress(Action<int> report) : IProgress<int>
        {
            public void Report(int value) => report(value);
        }
    }

    /// <summary>Options of <c>build-db</c>.</summary>
    public sealed record BuildDbOptions(string Out, int Seed, int Threads, string? Chart)
    {
        public static BuildDbOptions? Parse(string[] args, out string? error)
        {
            string output = Path.Combine("assets", "db.sqlite");
            int seed = ContentTool.DefaultSeed;
            int threads = Environment.ProcessorCount;
            string? chart = null;
            error = null;
            for (int i = 0; i < args.Length; i++)
            {
                string? Next() => i + 1 < args.Length ? args[++i] : null;
                switch (args[i])
                {
                    case "--out":
                        output = Next() ?? "";
                        if (output.Length == 0) { error = "--out needs a file"; return null; }
                        break;
                    case "--seed":
                        if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out seed)) { error = "--seed needs a whole number"; return null; }
                        break;
                    case "--threads":
                        if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out threads) || threads < 1) { error = "--threads needs a number of at least 1"; return null; }
                        break;
                    case "--chart":
                        chart = Next();
                        if (string.IsNullOrEmpty(chart)) { error = "--chart needs a file"; return null; }
                        break;
                    default:
                        error = "unknown option " + args[i];
                        return null;
                }
            }
            return new BuildDbOptions(output, seed, threads, chart);
        }
    }
}
