/*
 * Runs the content tool's command line: the first argument picks a command and the returned number
 * becomes the process exit code. For build-db, Run has BuildDbOptions.Parse check the options,
 * then BuildDb generates the levels, writes the database, prints summaries and optionally draws a
 * chart. Exit code 0 means done or help shown, 2 means unusable arguments, and 1 means level
 * generation met something not implemented.
 */
using System.Globalization;
using Spectre.Console;
using Tintara.Content;
using Tintara.Content.Levels;
using Tintara.Puzzle.Solving;

return ContentTool.Run(args);

namespace Tintara.Content
{
    /// <summary>The content tool's command line: <c>build-db [--out FILE] [--seed N] [--threads N] [--chart FILE.png]</c>,
    /// <c>art-review --out DIR</c>.</summary>
    public static class ContentTool
    {
        public const int DefaultSeed = 20250101;
        /// <summary>
        /// Also the full length of the generation progress bar. With the report's default block
        /// size of 500, 5000 levels make ten rows in the block table.
        /// </summary>
        public const int LevelCount = 5000;

        public static int Run(string[] args)
        {
            if (args.Length > 0 && args[0] == "build-flags") return BuildFlags(args.AsSpan(1).ToArray());
            if (args.Length > 0 && args[0] == "art-review") return ArtReview.Run(args[1..]);
            if (args.Length > 0 && args[0] == "palette-check") return PaletteCheck.Run();
            // Past this check args[0] is certain to be build-db. No arguments or a help switch is
            // a request for usage and exits with 0, while an unknown command prints the same text
            // but exits with 2.
            if (args.Length == 0 || args[0] is "-h" or "--help" || args[0] != "build-db")
            {
                PrintUsage();
                return args.Length == 0 || args[0] is "-h" or "--help" ? 0 : 2;
            }
            var options = BuildDbOptions.Parse(args.AsSpan(1).ToArray(), out string? error);
            if (options == null)
            {
                // The interpolated form escapes the inserted value, so square brackets typed in an
                // option are printed and not parsed as markup.
                AnsiConsole.MarkupLineInterpolated($"[red]{error}[/]");
                PrintUsage();
                return 2;
            }
            // NotImplementedException alone becomes a short message and exit code 1; other
            // exceptions, such as a failed file write, leave Run.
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
            Console.WriteLine("       Tintara.Content art-review --out DIR    (icons, wallpapers and sounds for review)");
            Console.WriteLine("       Tintara.Content palette-check           (the liquid colours under colour-vision deficiencies)");
            Console.WriteLine("       Tintara.Content build-flags --source DIR-OF-xx.png [--out assets/flags]");
        }

        /// <summary><c>build-flags --source DIR [--out assets/flags]</c>: the flag atlas from one PNG per country code.</summary>
        private static int BuildFlags(string[] args)
        {
            string? source = null, outDir = Path.Combine("assets", "flags");
            for (int i = 0; i < args.Length; i++)
            {
                // The bounds check makes an option without a value fall through to the usage text,
                // and ++i steps over the value so that it isn't read as an option.
                if (args[i] == "--source" && i + 1 < args.Length) source = args[++i];
                else if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
                else { PrintUsage(); return 2; }
            }
            if (source == null || !Directory.Exists(source))
            {
                AnsiConsole.MarkupLine("[red]build-flags needs --source, a folder of flag pictures named by code (xx.png)[/]");
                return 2;
            }
            // Build returns the codes without a picture. They are listed for the user but don't
            // change the exit code.
            var missing = Flags.FlagAtlasBuilder.Build(source, outDir);
            AnsiConsole.WriteLine("Flag atlas written to " + outDir + "; " + (missing.Count == 0 ? "every code has its flag" : "no picture for: " + string.Join(", ", missing)));
            return 0;
        }

        private static int BuildDb(BuildDbOptions o)
        {
            // Filled inside the progress callback and used again after it for the report and
            // chart. The empty start value is needed because the compiler can't tell that the
            // callback runs.
            IReadOnlyList<GeneratedLevel> generated = Array.Empty<GeneratedLevel>();
            AnsiConsole.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
                .Start(ctx =>
                {
                    var gen = ctx.AddTask("Generating and proving levels", maxValue: LevelCount);
                    generated = LevelSetGenerator.Generate(LevelCount, o.Seed, o.Threads, new DirectProgress(n => gen.Value = n));
                    // Fills the bar whatever the last reported number was.
                    gen.Value = LevelCount;
                    var write = ctx.AddTask("Writing the database", maxValue: generated.Count);
                    var rows = generated.Select(SeedDatabaseBuilder.ToGameLevel).ToList();
                    // Build works in a temporary file beside the target and moves it over at the
                    // end, so a failure during the build leaves an existing database in place.
                    SeedDatabaseBuilder.Build(o.Out, rows, new DirectProgress(n => write.Value = n));
                    write.Value = generated.Count;
                });

            var table = new Table().AddColumn("Table").AddColumn(new TableColumn("Rows").RightAligned());
            // The counts are queried from the finished file, so they show what was stored and not
            // what was meant to be written.
            foreach (var (name, count) in SeedDatabaseBuilder.Summarise(o.Out))
                table.AddRow(name, count.ToString(CultureInfo.InvariantCulture));
            AnsiConsole.Write(table);

            var report = LevelSetReport.Of(generated);
            var levels = new Table().AddColumn("Levels").AddColumn(new TableColumn("Colours").RightAligned())
                .AddColumn(new TableColumn("Tubes").RightAligned()).AddColumn(new TableColumn("Pours").RightAligned());
            foreach (var b in report.Blocks)
                levels.AddRow(string.Create(CultureInfo.InvariantCulture, $"{b.FirstLevel}-{b.LastLevel}"),
                    b.Colors.ToString("0.0", CultureInfo.InvariantCulture), b.Tubes.ToString("0.0", CultureInfo.InvariantCulture),
                    b.SolutionLength.ToString("0.0", CultureInfo.InvariantCulture));
            AnsiConsole.Write(levels);
            // Each ToLines call starts the iterator afresh. First takes the totals line and
            // Skip(1).First() the solution length line; the rest is left out because the table
            // above already shows the blocks.
            AnsiConsole.WriteLine(report.ToLines().First());
            AnsiConsole.WriteLine(report.ToLines().Skip(1).First());

            if (o.Chart != null)
            {
                // GetFullPath gives a bare file name such as chart.png the current directory as
                // its parent, so there is a folder to create.
                string? dir = Path.GetDirectoryName(Path.GetFullPath(o.Chart));
                if (dir != null) Directory.CreateDirectory(dir);
                File.WriteAllBytes(o.Chart, DifficultyChart.RenderPng(generated));
                AnsiConsole.MarkupLineInterpolated($"Chart written to [green]{o.Chart}[/]");
            }
            // Read after Build has closed and moved the file, so the size and hash cover the final
            // bytes. Equal input gives equal bytes, so the printed 16 hex digits, 8 of the hash's
            // 32 bytes, let two builds be compared quickly.
            byte[] bytes = File.ReadAllBytes(o.Out);
            string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));
            AnsiConsole.MarkupLineInterpolated($"Wrote [green]{o.Out}[/] ({bytes.Length} bytes, sha256 {hash[..16]}…)");
            return 0;
        }

        /// <summary>Reports progress on the calling thread, at once (no synchronisation context).</summary>
        private sealed class DirectProgress(Action<int> report) : IProgress<int>
        {
            /// <summary>
            /// Progress&lt;T&gt; would post the call to be run later, so an old value could arrive
            /// after the bar had been set to full.
            /// </summary>
            public void Report(int value) => report(value);
        }
    }

    /// <summary>Options of <c>build-db</c>.</summary>
    public sealed record BuildDbOptions(string Out, int Seed, int Threads, string? Chart)
    {
        /// <summary>
        /// Returns either options with a null error, or null with the error text set. Options may
        /// come in any order, and a repeated one overrides the earlier value.
        /// </summary>
        public static BuildDbOptions? Parse(string[] args, out string? error)
        {
            string output = Path.Combine("assets", "db.sqlite");
            int seed = ContentTool.DefaultSeed;
            int threads = Environment.ProcessorCount;
            string? chart = null;
            error = null;
            for (int i = 0; i < args.Length; i++)
            {
                // Takes the following argument and moves the loop's own index past it: for "--seed
                // 7", i goes from the option to the 7, and the loop then continues after it. At
                // the end of the array it returns null and leaves i alone.
                string? Next() => i + 1 < args.Length ? args[++i] : null;
                switch (args[i])
                {
                    case "--out":
                        output = Next() ?? "";
                        if (output.Length == 0) { error = "--out needs a file"; return null; }
                        break;
                    case "--seed":
                        // TryParse returns false for null, so a missing value, a non-number and a
                        // number outside the int range share one message. Negative seeds are
                        // accepted.
                        if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out seed)) { error = "--seed needs a whole number"; return null; }
                        break;
                    case "--threads":
                        if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out threads) || threads < 1) { error = "--threads needs a number of at least 1"; return null; }
                        break;
                    case "--chart":
                        chart = Next();
                        if (string.IsNullOrEmpty(chart)) { error = "--chart needs a file"; return null; }
                        break;
                    // A stray value lands here too: in "--seed 7 8" the 8 is reported as an
                    // unknown option.
                    default:
                        error = "unknown option " + args[i];
                        return null;
                }
            }
            return new BuildDbOptions(output, seed, threads, chart);
        }
    }
}
