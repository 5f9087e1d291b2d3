/*
 * Tests the file side of analytics on its own, without a running game. Lines are appended to an
 * EventSink, which keeps them in memory until Flush writes them as one JSON object per line, and
 * StoredLine reads the folder back. A new sink on the same folder stands for the next start of the
 * program and has to carry on from what the file holds. The last test checks the naming and size
 * limits, which need no file.
 */
using Tintara.Analytics;
using Tintara.Platform;
using Xunit;

namespace Tintara.Tests.Analytics;

public sealed class EventSinkTests : IDisposable
{
    /// <summary>
    /// Only the path is chosen here; the folder is not created, so the sink has to create it. The
    /// GUID keeps tests that run at the same time apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tintara-sink-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder raises an IOException too, so tests that wrote nothing also end
        // quietly.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static AnalyticsLine Line(string name, params (string, string)[] parameters)
        => new(AnalyticsServices.Engine, name, parameters.Select(p => new KeyValuePair<string, string>(p.Item1, p.Item2)).ToList(),
            new[] { new KeyValuePair<string, string>("userId", "u-1") }, null);

    [Fact]
    public void Lines_are_written_in_batches_with_their_fields_and_the_sequence_goes_on_across_runs()
    {
        var sink = new EventSink(_dir, "install-1", "session-1");
        sink.Append(Line("LevelComplete", ("level", "3")));
        sink.Append(Line("Game_Over"));
        Assert.False(File.Exists(sink.FilePath));                // nothing before the batch is written
        Assert.True(sink.Flush());

        var second = new EventSink(_dir, "install-1", "session-2");
        second.Append(Line("Theme_702"));
        second.Flush();

        var lines = StoredLine.ReadAll(_dir);
        Assert.Equal(new long[] { 1, 2, 3 }, lines.Select(l => l.Seq));
        Assert.Equal(new[] { "session-1", "session-1", "session-2" }, lines.Select(l => l.Session));
        Assert.Equal("3", lines[0].Params["level"]);
        Assert.Equal("u-1", lines[0].User["userId"]);
        var raw = File.ReadLines(sink.FilePath).First();
        Assert.Contains("\"v\":1", raw);
        Assert.Contains("\"install\":\"install-1\"", raw);
        // Time is written in UTC with exactly three digits of milliseconds, so times in the files
        // have a fixed width.
        Assert.Matches("\"time\":\"\\d{4}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d\\.\\d{3}Z\"", raw);
    }

    [Fact]
    public void A_line_cut_off_by_a_kill_is_removed_and_the_lines_before_it_stay()
    {
        var sink = new EventSink(_dir, "i", "s1");
        sink.Append(Line("one"));
        sink.Append(Line("two"));
        sink.Flush();
        // The torn line has no line break at its end; if it stayed, the next line would be glued
        // to it and both would be unreadable.
        File.AppendAllText(sink.FilePath, "{\"v\":1,\"seq\":3,\"time\":\"2026-");   // the process died mid-write

        var next = new EventSink(_dir, "i", "s2");
        next.Append(Line("three"));
        next.Flush();

        var lines = StoredLine.ReadAll(_dir);
        Assert.Equal(new[] { "one", "two", "three" }, lines.Select(l => l.Event));
        // The torn line had claimed number 3 but was never complete, so the next whole line after
        // 2 takes that number again.
        Assert.Equal(3, lines[^1].Seq);
        Assert.EndsWith("\n", File.ReadAllText(sink.FilePath));
    }

    [Fact]
    public void A_full_file_is_set_aside_and_only_the_newest_set_aside_files_are_kept()
    {
        // Two set-aside files and the current one, at about 600 bytes each, hold roughly 1800
        // bytes. Twenty lines with a 40 character value plus all their other fields do not fit, so
        // the oldest must be dropped.
        var sink = new EventSink(_dir, "i", "s", maxFileBytes: 600, keepFiles: 2);
        for (int i = 0; i < 20; i++)
        {
            sink.Append(Line("event_" + i, ("n", new string('x', 40))));
            sink.Flush();
        }
        Assert.Equal(2, EventSink.RotatedFiles(_dir).Count);
        Assert.True(new FileInfo(sink.FilePath).Length <= 600);
        // Set-aside files are read before the current one, which makes event_19 the last line and
        // keeps the numbers rising.
        var kept = StoredLine.ReadAll(_dir);
        Assert.Equal("event_19", kept[^1].Event);
        Assert.Equal(kept.Select(l => l.Seq).OrderBy(x => x), kept.Select(l => l.Seq));   // in the order written
        Assert.True(kept.Count < 20);
    }

    [Fact]
    public void A_sink_that_cannot_write_keeps_its_batch_and_never_throws()
    {
        // A file at the folder's path makes creating the folder fail, so no flush can succeed.
        File.WriteAllText(_dir, "a file where the folder should be");
        try
        {
            var logged = new List<string>();
            Log.Capture = logged;
            var sink = new EventSink(_dir, "i", "s");
            sink.Append(Line("lost_for_now"));
            Assert.False(sink.Flush());
            Assert.False(sink.Flush());
            // Two failed flushes keep the one line waiting and write a single log message: a
            // lasting failure does not fill the log.
            Assert.Equal(1, sink.Pending);
            Assert.Single(logged, l => l.StartsWith("Analytics", StringComparison.Ordinal));
        }
        finally
        {
            // Log.Capture is static and would go on collecting for later tests. The file is
            // deleted here because Dispose removes only a directory.
            Log.Capture = null;
            File.Delete(_dir);
        }
    }

    [Theory]
    [InlineData("LevelComplete_12", 0, 0, "")]
    [InlineData("Tutorial Skip", 0, 0, "holds characters other than letters, digits and underscore")]
    [InlineData("1st_event", 0, 0, "does not start with a letter")]
    [InlineData("firebase_custom", 0, 0, "reserved prefix firebase_")]
    [InlineData("an_event_name_that_is_longer_than_forty_c", 0, 0, "longer than 40 characters")]
    [InlineData("ok", 26, 0, "more than 25 parameters")]
    [InlineData("ok", 1, 101, "longer than 100 characters")]
    [InlineData("ok", 25, 100, "")]
    public void Names_and_values_are_checked_against_the_service_limits(string name, int parameters, int valueLength, string violation)
    {
        // Builds parameters with distinct names p0, p1 and so on, each with a value of the given
        // length. The cases sit on both sides of the limits: 25 parameters of 100 characters pass,
        // 26 parameters or 101 characters do not, and the long name has 41 characters.
        var p = Enumerable.Range(0, parameters).Select(i => new KeyValuePair<string, string>("p" + i, new string('v', valueLength))).ToList();
        var found = AnalyticsLimits.Check(name, p);
        if (violation.Length == 0) Assert.Empty(found);
        else Assert.Contains(found, v => v.Contains(violation, StringComparison.Ordinal));
    }
}
