using System.Text;
using System.Text.Json;

namespace Tintara.Platform.Storage;

/// <summary>
/// The preference store kept as one JSON object in a file (e.g. prefs.json in the data folder): numbers are
/// int values, strings are text values. <see cref="Save"/> writes it atomically. A missing file is an empty
/// store; an empty or unreadable file is logged, set aside as "&lt;name&gt;.corrupt-&lt;UTC time&gt;" and replaced by an
/// empty store, and the game goes on.
/// </summary>
public sealed class JsonFileKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;

    public JsonFileKeyValueStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }
    /// <summary>Where a corrupt file was moved when this store was opened (null when none).</summary>
    public string? SetAsidePath { get; private set; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value ?? "";
        _dirty = true;
    }

    public void DeleteKey(string key) { if (_ints.Remove(key) | _strings.Remove(key)) _dirty = true; }
    public void DeleteAll() { _ints.Clear(); _strings.Clear(); _dirty = true; }

    public bool IsDirty => _dirty;

    /// <summary>Writes every value to the file (atomically). A failure is logged and the values stay in memory.</summary>
    public void Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            _dirty = false;
        }
        catch (Exception e) { Log.Exception(e, "saving preferences to " + FilePath); }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in _ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            foreach (var kv in _strings.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        string tmp = AtomicFile.TempPathFor(FilePath);
        try { if (File.Exists(tmp)) File.Delete(tmp); } // a write that never reached its rename
        catch (Exception e) { Log.Exception(e, "removing " + tmp); }

        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(FilePath); }
        catch (Exception e)
        {
            Log.Exception(e, "reading preferences " + FilePath);
            SetAside("unreadable");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int i): _ints[p.Name] = i; break;
                    case JsonValueKind.String: _strings[p.Name] = p.Value.GetString() ?? ""; break;
                    default: Log.Error("preference '" + p.Name + "' has an unusable value and was dropped"); break;
                }
            }
        }
        catch (Exception e)
        {
            Log.Error("The preference file " + FilePath + " is corrupt (" + e.Message + "); starting with defaults");
            _ints.Clear();
            _strings.Clear();
            SetAside("corrupt");
        }
    }

    private void SetAside(string why)
    {
        string stamp = Clock.SystemNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target); n++) target = FilePath + ".corrupt-" + stamp + "-" + n;
        try
        {
            File.Move(FilePath, target);
            SetAsidePath = target;
            Log.Error("The " + why + " preference file was set aside as " + target);
        }
        catch (Exception e) { Log.Exception(e, "setting aside " + FilePath); }
    }
}
