/*
 * Prints a summary of stored analytics events: totals, counts per event and per day, and how many
 * installations reached the tutorial and the first levels. SummaryCommand.Run resolves the
 * argument to a list of files and streams their lines into Summary.Of, which parses and counts
 * them in one pass. Run then writes the counts as tables to the writer it was given. Lines that
 * cannot be parsed are counted and skipped, so one bad line does not stop the summary.
 */
using System.Globalization;
using Spectre.Console;
using Tintara.Analytics.Summary;

// The returned number is the exit code of the process: 0 for a summary or for help, 1 when nothing
// exists at the target, 2 for too many arguments.
return SummaryCommand.Run(args, Console.Out);

namespace Tintara.Analytics.Summary
{
    /// <summary>One stored event, as much of it as the summary needs.</summary>
    public sealed record StoredEvent(string Service, string Name, DateOnly Day, string Install);

    /// <summary>Counts of a sink: events per service and name, per day, and how many installations reached each
    /// step of the tutorial and of the first levels.</summary>
    public sealed class Summary
    {
        public const int FirstLevels = 10;

        /// <summary>
        /// Sorted by service and then by name, which is the order of the rows in the printed table.
        /// </summary>
        public readonly SortedDictionary<(string Service, string Name), int> PerName = new();
        public readonly SortedDictionary<DateOnly, int> PerDay = new();
        /// <summary>
        /// A list and not a dictionary, because the steps are printed in the order they are added.
        /// </summary>
        public readonly List<(string Step, int Installs)> Funnel = new();
        /// <summary>
        /// Lines counts the non-empty lines including the unreadable ones, so the number of counted
        /// events is Lines minus Unreadable.
        /// </summary>
        public int Lines, Unreadable, Installs;

        public static Summary Of(IEnumerable<string> lines)
        {
            var s = new Summary();
            // Maps an event name to the installations that sent it. The service is left out of the
            // key, so the same event sent to two services counts an installation once.
            var reached = new Dictionary<string, HashSet<string>>();
            var installs = new HashSet<string>();
            foreach (string line in lines)
            {
                // Only a truly empty line is passed over; a line of spaces goes on to Parse and
                // counts as unreadable.
                if (line.Length == 0) continue;
                s.Lines++;
                var e = Parse(line);
                if (e == null)
                {
                    s.Unreadable++;
                    continue;
                }
                // Events without an install id carry an empty string, so together they add one
                // installation to the count.
                installs.Add(e.Install);
                var key = (e.Service, e.Name);
                s.PerName[key] = s.PerName.GetValueOrDefault(key) + 1;
                s.PerDay[e.Day] = s.PerDay.GetValueOrDefault(e.Day) + 1;
                if (!reached.TryGetValue(e.Name, out var set)) reached[e.Name] = set = new HashSet<string>();
                set.Add(e.Install);
            }
            s.Installs = installs.Count;
            // An event that did not occur has no set and gives 0, so its step still appears in the
            // table.
            int Reached(string name) => reached.TryGetValue(name, out var set) ? set.Count : 0;
            s.Funnel.Add(("installations", installs.Count));
            s.Funnel.Add(("tutorial begun", Reached("tutorial_begin")));
            s.Funnel.Add(("tutorial skipped", Reached("Tutorial Skip")));
            // Each level is counted by itself and does not require the earlier ones. If three
            // installations finished level 1 and one of them finished level 2, the rows read 3 and
            // 1.
            for (int level = 1; level <= FirstLevels; level++)
                s.Funnel.Add(("level " + level.ToString(CultureInfo.InvariantCulture) + " completed", Reached("LevelComplete_" + level.ToString(CultureInfo.InvariantCulture))));
            return s;
        }

        /// <summary>One line of the sink, or null when it is not one.</summary>
        public static StoredEvent? Parse(string line)
        {
            // Gives null for the ways a line can fail: broken JSON, a missing service, event or
            // time, a value that is not text, or a time that does not parse. Other exceptions pass
            // through to the caller.
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(line);
                var r = doc.RootElement;
                string service = r.GetProperty("service").GetString() ?? "";
                string name = r.GetProperty("event").GetString() ?? "";
                // The install id may be absent, unlike the other three properties, whose absence
                // makes the line unreadable.
                string install = r.TryGetProperty("install", out var i) ? i.GetString() ?? "" : "";
                // Brings the time to UTC before the day is taken, and reads a time without an
                // offset as UTC. An event at 23:30 with offset -02:00 is 01:30 UTC and counts for
                // the following day.
                var time = DateTime.Parse(r.GetProperty("time").GetString() ?? "", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                return new StoredEvent(service, name, DateOnly.FromDateTime(time), install);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                return null;
            }
        }
    }

    public static class SummaryCommand
    {
        /// <summary><c>[FILE-OR-FOLDER]</c>: a sink file, or a folder whose event files are read in the order written
        /// (default: the game's analytics folder of the default data folder).</summary>
        public static int Run(string[] args, TextWriter output)
        {
            if (args.Length > 1 || (args.Length == 1 && args[0] is "-h" or "--help"))
            {
                output.WriteLine("usage: Tintara.Analytics.Summary [FILE.jsonl | FOLDER]   (default: the game's analytics folder)");
                // One argument can only get here by being a help switch, so asking for help
                // succeeds and too many arguments give 2.
                return args.Length == 1 ? 0 : 2;
            }
            string target = args.Length == 1 ? args[0] : DefaultFolder();
            List<string> files;
            // A file is read whatever its extension; only a folder goes through
            // EventSink.AllFiles.
            if (File.Exists(target)) files = new List<string> { target };
            else if (Directory.Exists(target)) files = EventSink.AllFiles(target);
            else
            {
                output.WriteLine("no events at " + target);
                return 1;
            }
            // The lines are read lazily, one file after another, so the files are not held in
            // memory as a whole. A file that cannot be opened throws here, not where the list is
            // made.
            var summary = Summary.Of(files.SelectMany(File.ReadLines));
            // Bound to the given writer and not to the global console, so a caller can capture the
            // whole output.
            var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(output) });
            console.MarkupLineInterpolated($"[bold]{summary.Lines}[/] events from [bold]{summary.Installs}[/] installation(s) in {files.Count} file(s){(summary.Unreadable > 0 ? $", {summary.Unreadable} unreadable" : "")}");

            var names = new Table().Title("Events").AddColumn("Service").AddColumn("Event").AddColumn(new TableColumn("Count").RightAligned());
            // AddRow reads its text as markup, so the names from the file are escaped; a name such
            // as "a[b]" would otherwise be taken for a style tag.
            foreach (var ((service, name), count) in summary.PerName) names.AddRow(Markup.Escape(service), Markup.Escape(name), count.ToString(CultureInfo.InvariantCulture));
            console.Write(names);

            var days = new Table().Title("Per day (UTC)").AddColumn("Day").AddColumn(new TableColumn("Events").RightAligned());
            foreach (var (day, count) in summary.PerDay) days.AddRow(day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture));
            console.Write(days);

            var funnel = new Table().Title("Tutorial and first levels").AddColumn("Step").AddColumn(new TableColumn("Installations").RightAligned());
            // The step names are fixed texts without brackets and go in unescaped.
            foreach (var (step, installs) in summary.Funnel) funnel.AddRow(step, installs.ToString(CultureInfo.InvariantCulture));
            console.Write(funnel);
            return 0;
        }

        private static string DefaultFolder()
            => Path.Combine(Tintara.Platform.Storage.DataFolder.Resolve(null), GameAnalytics.FolderName);
    }
}
