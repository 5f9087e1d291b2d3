/*
 * Reads analytics events back from the sink's files so that tests can check what was stored.
 * ReadAll parses each line of each file in a folder as one JSON object. The two methods for this
 * run first flush the analytics, then keep only the lines that carry the open sink's session id,
 * since the folder may hold other sessions too.
 */
using System.Text.Json;
using Tintara.Analytics;

namespace Tintara.Tests.Analytics;

/// <summary>One stored event, read back from the sink file.</summary>
internal sealed record StoredLine(long Seq, string Service, string Event, Dictionary<string, string> Params,
    Dictionary<string, string> User, List<string> Violations, string Session)
{
    /// <summary>
    /// Strict on purpose of checking the format: a blank line or a missing property throws. Only
    /// "violations" may be absent, which gives an empty list.
    /// </summary>
    public static List<StoredLine> ReadAll(string folder)
    {
        var lines = new List<StoredLine>();
        foreach (string file in EventSink.AllFiles(folder))
        {
            foreach (string line in File.ReadLines(file))
            {
                // The document is disposed after each line, so all values are copied into strings,
                // lists and dictionaries before that.
                using var doc = JsonDocument.Parse(line);
                var r = doc.RootElement;
                lines.Add(new StoredLine(
                    r.GetProperty("seq").GetInt64(), r.GetProperty("service").GetString()!, r.GetProperty("event").GetString()!,
                    Map(r.GetProperty("params")), Map(r.GetProperty("user")),
                    r.TryGetProperty("violations", out var v) ? v.EnumerateArray().Select(x => x.GetString()!).ToList() : new List<string>(),
                    r.GetProperty("session").GetString()!));
            }
        }
        return lines;
    }

    /// <summary>What the open sink of this run has written, after writing what waits.</summary>
    public static List<StoredLine> OfThisRun()
    {
        GameAnalytics.Flush();
        var sink = GameAnalytics.Sink ?? throw new InvalidOperationException("the analytics sink is not open");
        return ReadAll(Path.GetDirectoryName(sink.FilePath)!).Where(l => l.Session == sink.SessionId).ToList();
    }

    /// <summary>As <see cref="OfThisRun"/>; nothing when the sink has written no file yet.</summary>
    public static List<StoredLine> OfThisRunOrEmpty()
    {
        GameAnalytics.Flush();
        var sink = GameAnalytics.Sink ?? throw new InvalidOperationException("the analytics sink is not open");
        var folder = Path.GetDirectoryName(sink.FilePath)!;
        return Directory.Exists(folder) ? ReadAll(folder).Where(l => l.Session == sink.SessionId).ToList() : new List<StoredLine>();
    }

    /// <summary>
    /// Throws on a repeated name or on a value such as a number, so parameters must be stored as
    /// strings.
    /// </summary>
    private static Dictionary<string, string> Map(JsonElement e) => e.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
}
