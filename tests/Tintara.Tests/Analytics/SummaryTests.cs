/*
 * Checks the report that is built from stored event files. Write produces real sink files for two
 * made-up installations, Summary.Of reads their lines, and SummaryCommand.Run does the same from a
 * folder path and returns an exit code. Expected numbers can be counted by hand from the two event
 * lists in the test.
 */
using Tintara.Analytics;
using Tintara.Analytics.Summary;
using Xunit;

namespace Tintara.Tests.Analytics;

public sealed class SummaryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tintara-summary-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each call opens its own sink under another install id, but in the same folder, so one file
    /// ends up holding several installations.
    /// </summary>
    private void Write(string install, params string[] events)
    {
        var sink = new EventSink(_dir, install, "s-" + install);
        foreach (string e in events) sink.Append(new AnalyticsLine(AnalyticsServices.Engine, e, null, null, null));
        sink.Flush();
    }

    [Fact]
    public void The_summary_counts_events_per_name_and_how_far_installations_got()
    {
        Write("a", "tutorial_begin", "LevelComplete_1", "LevelComplete_2", "LevelComplete_3");
        Write("b", "tutorial_begin", "Tutorial Skip", "LevelComplete_1");
        // One line that is no event checks that reading counts it and goes on instead of stopping.
        File.AppendAllText(Path.Combine(_dir, EventSink.FileName), "not an event\n");

        var s = Summary.Of(EventSink.AllFiles(_dir).SelectMany(File.ReadLines));

        // 4 lines from "a", 3 from "b" and the stray one make 8. The stray line is left out of the
        // daily counts, which add up to 7.
        Assert.Equal((8, 1, 2), (s.Lines, s.Unreadable, s.Installs));
        Assert.Equal(2, s.PerName[(AnalyticsServices.Engine, "LevelComplete_1")]);
        Assert.Equal(7, s.PerDay.Values.Sum());
        var funnel = s.Funnel.ToDictionary(f => f.Step, f => f.Installs);
        // The funnel counts installations, not events: both finished level 1, only "a" went on to
        // 2 and 3, and level 4 appears with 0 although nobody reached it.
        Assert.Equal((2, 2, 1, 2, 1, 1, 0), (funnel["installations"], funnel["tutorial begun"], funnel["tutorial skipped"],
            funnel["level 1 completed"], funnel["level 2 completed"], funnel["level 3 completed"], funnel["level 4 completed"]));

        var output = new StringWriter();
        Assert.Equal(0, SummaryCommand.Run(new[] { _dir }, output));
        Assert.Contains("LevelComplete_1", output.ToString());
        // A folder that does not exist gives exit code 1, against 0 for a readable one.
        Assert.Equal(1, SummaryCommand.Run(new[] { Path.Combine(_dir, "missing") }, new StringWriter()));
    }
}
