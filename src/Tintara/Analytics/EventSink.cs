using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tintara.Platform;

namespace Tintara.Analytics;

/// <summary>One event as the sink stores it.</summary>
public readonly record struct AnalyticsLine(
    string Service,
    string Name,
    IReadOnlyList<KeyValuePair<string, string>>? Parameters,
    IReadOnlyList<KeyValuePair<string, string>>? User,
    IReadOnlyList<string>? Violations);

/// <summary>
/// The local analytics sink: one JSON line per event in <c>events.jsonl</c> of its folder, with the schema
/// version, a sequence number that keeps counting across runs, the UTC time, the session and installation ids,
/// the service the event went to, its name, parameters, the user properties and what it broke of the
/// service's limits. Lines are kept in memory and appended in batches (<see cref="Flush"/>); each batch is one
/// write, and a line cut off by a kill is removed when the sink opens again, so the file only ever holds whole
/// lines. When the file would grow past <see cref="MaxFileBytes"/> it is set aside under a name with its last
/// sequence number and time, and the oldest set-aside files beyond <see cref="KeepFiles"/> are deleted. A write that fails (full disk,
/// no permission) is logged once and the batch is kept for the next try, up to <see cref="MaxPending"/> lines;
/// the game is never stopped by it.
/// </summary>
public sealed class EventSink
{
    public const int SchemaVersion = 1;
    public const string FileName = "events.jsonl";
    public const int MaxPending = 2000;

    private readonly string _folder;
    private readonly string _path;
    private readonly string _installId;
    private readonly string _sessionId;
    private readonly List<byte[]> _pending = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private long _sequence;
    private bool _failureLogged;

    public EventSink(string folder, string installId, string sessionId, long maxFileBytes = 1 << 20, int keepFiles = 5)
    {
        _folder = folder;
        _path = Path.Combine(folder, FileName);
        _installId = installId;
        _sessionId = sessionId;
        MaxFileBytes = maxFileBytes;
        KeepFiles = keepFiles;
        try
        {
            Directory.CreateDirectory(folder);
            _sequence = RepairAndReadLastSequence();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Analytics sink unavailable: " + e.Message);
            _failureLogged = true;
        }
    }

    public long MaxFileBytes { get; }
    public int KeepFiles { get; }
    public string FilePath => _path;
    public string SessionId => _sessionId;

    /// <summary>Lines waiting for the next <see cref="Flush"/>.</summary>
    public int Pending => _pending.Count;

    /// <summary>The sequence number of the last line handed in.</summary>
    public long LastSequence => _sequence;

    /// <summary>Takes one event; it is written by the next <see cref="Flush"/>.</summary>
    public void Append(in AnalyticsLine line)
    {
        _buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("v", SchemaVersion);
            w.WriteNumber("seq", ++_sequence);
            w.WriteString("time", Clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("session", _sessionId);
            w.WriteString("install", _installId);
            w.WriteString("service", line.Service);
            w.WriteString("event", line.Name);
            WriteMap(w, "params", line.Parameters);
            WriteMap(w, "user", line.User);
            if (line.Violations is { Count: > 0 } v)
            {
                w.WriteStartArray("violations");
                foreach (string s in v) w.WriteStringValue(s);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        var bytes = new byte[_buffer.WrittenCount + 1];
        _buffer.WrittenSpan.CopyTo(bytes);
        bytes[^1] = (byte)'\n';
        _pending.Add(bytes);
        if (_pending.Count > MaxPending) _pending.RemoveRange(0, _pending.Count - MaxPending);
    }

    private static void WriteMap(Utf8JsonWriter w, string name, IReadOnlyList<KeyValuePair<string, string>>? map)
    {
        w.WriteStartObject(name);
        if (map != null)
        {
            foreach (var (k, value) in map) w.WriteString(k, value);
        }
        w.WriteEndObject();
    }

    /// <summary>Appends the waiting lines in one write. Returns false (and keeps them) when the write failed.</summary>
    public bool Flush()
    {
        if (_pending.Count == 0) return true;
        try
        {
            Directory.CreateDirectory(_folder);
            int size = 0;
            foreach (var b in _pending) size += b.Length;
            RotateIfNeeded(size);
            var batch = new byte[size];
            int at = 0;
            foreach (var b in _pending)
            {
                b.CopyTo(batch, at);
                at += b.Length;
            }
            using (var f = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                f.Write(batch);
                f.Flush();                           // written through to the system: a killed process loses nothing written
            }
            _pending.Clear();
            _failureLogged = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failureLogged) Log.Error("Analytics events not written: " + e.Message);
            _failureLogged = true;
            return false;
        }
    }

    private void RotateIfNeeded(int incoming)
    {
        var info = new FileInfo(_path);
        if (!info.Exists || info.Length == 0 || info.Length + incoming <= MaxFileBytes) return;
        string stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);
        // named by the last sequence number it holds (zero-padded, so that names sort in the order written)
        string aside = Path.Combine(_folder, "events-" + (_sequence - _pending.Count).ToString("D12", CultureInfo.InvariantCulture) + "-" + stamp + ".jsonl");
        File.Move(_path, aside, overwrite: true);
        var old = RotatedFiles(_folder);
        for (int i = 0; i < old.Count - KeepFiles; i++) File.Delete(old[i]);
    }

    /// <summary>The set-aside files of a sink folder, oldest first.</summary>
    public static List<string> RotatedFiles(string folder)
    {
        if (!Directory.Exists(folder)) return new List<string>();
        var files = Directory.GetFiles(folder, "events-*.jsonl").ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>Every file of a sink folder in the order written (set-aside files first, the live file last).</summary>
    public static List<string> AllFiles(string folder)
    {
        var files = RotatedFiles(folder);
        string live = Path.Combine(folder, FileName);
        if (File.Exists(live)) files.Add(live);
        return files;
    }

    /// <summary>Cuts a last line that a kill left incomplete, and reads the sequence number to go on from.</summary>
    private long RepairAndReadLastSequence()
    {
        var files = AllFiles(_folder);
        for (int i = files.Count - 1; i >= 0; i--)
        {
            string? last = LastWholeLine(files[i], repair: files[i] == _path);
            if (last == null) continue;
            try
            {
                using var doc = JsonDocument.Parse(last);
                if (doc.RootElement.TryGetProperty("seq", out var seq) && seq.TryGetInt64(out long n)) return n;
            }
            catch (JsonException)
            {
                // an unreadable line: look further back
            }
        }
        return 0;
    }

    private static string? LastWholeLine(string path, bool repair)
    {
        using var f = new FileStream(path, FileMode.Open, repair ? FileAccess.ReadWrite : FileAccess.Read, FileShare.Read);
        long length = f.Length;
        if (length == 0) return null;
        const int Window = 64 * 1024;
        long start = Math.Max(0, length - Window);
        var tail = new byte[length - start];
        f.Position = start;
        f.ReadExactly(tail);
        int end = tail.Length;
        if (tail[end - 1] != (byte)'\n')
        {
            int lastNewline = Array.LastIndexOf(tail, (byte)'\n');
            long keep = lastNewline < 0 ? start : start + lastNewline + 1;
            if (repair)
            {
                f.SetLength(keep);
                Log.Error("Analytics sink: an incomplete last line was removed (" + (length - keep) + " bytes)");
            }
            if (lastNewline < 0) return null;
            end = lastNewline + 1;
        }
        int lineEnd = end - 1;                                   // the newline closing the last whole line
        int lineStart = lineEnd == 0 ? 0 : Array.LastIndexOf(tail, (byte)'\n', lineEnd - 1) + 1;
        return Encoding.UTF8.GetString(tail, lineStart, lineEnd - lineStart);
    }
}
