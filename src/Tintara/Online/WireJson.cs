using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Tintara.Online;

/// <summary>
/// Reading and writing the server's JSON records. Records are plain field bags: reading copies the members
/// whose names match a writable property; numbers may arrive as numbers or as numeric text, date-times as
/// "yyyy-MM-dd HH:mm:ss" (or ISO) text. A member of the wrong kind throws <see cref="FormatException"/>.
/// </summary>
public static class WireJson
{
    /// <summary>True when the text, trimmed, is wrapped in braces or in brackets.</summary>
    public static bool IsJson(string? input)
    {
        if (string.IsNullOrWhiteSpace(input)) return false;
        var s = input.AsSpan().Trim();
        return (s[0] == '{' && s[^1] == '}') || (s[0] == '[' && s[^1] == ']');
    }

    private static readonly string[] s_dateFormats =
    {
        "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd HH:mm:ss.FFFFFFF", "yyyy-MM-ddTHH:mm:ss", "yyyy-MM-ddTHH:mm:ss.FFFFFFF",
        "yyyy-MM-ddTHH:mm:ssK", "yyyy-MM-ddTHH:mm:ss.FFFFFFFK", "yyyy-MM-dd",
    };

    /// <summary>A scalar's text form: strings as they are, numbers and booleans as written, null as empty;
    /// objects and arrays as their JSON text.</summary>
    public static string ReadText(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        _ => v.GetRawText(),
    };

    /// <summary>A whole number given as a number or as numeric text; anything else throws.</summary>
    public static int ReadInt(JsonElement v, string name)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                if (v.TryGetInt32(out int n)) return n;
                if (v.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
                break;
            case JsonValueKind.String:
                if (int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) return n;
                break;
            case JsonValueKind.Null:
                return 0;
        }
        throw new FormatException("'" + name + "' is not a whole number: " + Trim(v.GetRawText()));
    }

    public static int ReadIntOrZero(JsonElement v)
    {
        try { return ReadInt(v, ""); }
        catch (FormatException) { return 0; }
    }

    private static long ReadLong(JsonElement v, string name)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n)) return n;
        if (v.ValueKind == JsonValueKind.String && long.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) return n;
        if (v.ValueKind == JsonValueKind.Null) return 0;
        throw new FormatException("'" + name + "' is not a whole number: " + Trim(v.GetRawText()));
    }

    private static double ReadDouble(JsonElement v, string name)
    {
        if (v.ValueKind == JsonValueKind.Number) return v.GetDouble();
        if (v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return d;
        if (v.ValueKind == JsonValueKind.Null) return 0;
        throw new FormatException("'" + name + "' is not a number: " + Trim(v.GetRawText()));
    }

    /// <summary>A date-time given as text; empty or null reads as <see cref="DateTime.MinValue"/>.</summary>
    public static DateTime ReadDate(JsonElement v, string name)
    {
        if (v.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined) return DateTime.MinValue;
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = (v.GetString() ?? "").Trim();
            if (s.Length == 0) return DateTime.MinValue;
            if (DateTime.TryParseExact(s, s_dateFormats, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var d))
                return d.Kind == DateTimeKind.Utc ? d.ToLocalTime() : d;
        }
        throw new FormatException("'" + name + "' is not a date-time: " + Trim(v.GetRawText()));
    }

    /// <summary>Reads a date-time text ("yyyy-MM-dd HH:mm:ss" or ISO); null when it is not one.</summary>
    public static DateTime? ParseDate(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        return DateTime.TryParseExact(text.Trim(), s_dateFormats, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var d)
            ? (d.Kind == DateTimeKind.Utc ? d.ToLocalTime() : d)
            : null;
    }

    /// <summary>Copies the members of a JSON object onto a new record of type <typeparamref name="T"/>.</summary>
    public static T ReadRecord<T>(JsonElement obj) where T : new()
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new FormatException("expected a JSON object, got " + obj.ValueKind);
        var record = new T();
        var props = Props<T>.ByName;
        foreach (var member in obj.EnumerateObject())
        {
            if (!props.TryGetValue(member.Name, out var prop)) continue;
            prop.SetValue(record, ReadValue(member.Value, prop.PropertyType, member.Name));
        }
        return record;
    }

    /// <summary>A JSON array of records (null reads as an empty list).</summary>
    public static List<T> ReadList<T>(JsonElement arr) where T : new()
    {
        var list = new List<T>();
        if (arr.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined) return list;
        if (arr.ValueKind != JsonValueKind.Array) throw new FormatException("expected a JSON array, got " + arr.ValueKind);
        foreach (var item in arr.EnumerateArray()) list.Add(ReadRecord<T>(item));
        return list;
    }

    private static object? ReadValue(JsonElement v, Type t, string name)
    {
        if (t == typeof(string)) return ReadText(v);
        if (t == typeof(int)) return ReadInt(v, name);
        if (t == typeof(long)) return ReadLong(v, name);
        if (t == typeof(double)) return ReadDouble(v, name);
        if (t == typeof(float)) return (float)ReadDouble(v, name);
        if (t == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            string s = ReadText(v);
            if (bool.TryParse(s, out bool b)) return b;
            throw new FormatException("'" + name + "' is not true or false");
        }
        if (t == typeof(DateTime)) return ReadDate(v, name);
        throw new FormatException("'" + name + "' has a type the reader does not know: " + t.Name);
    }

    /// <summary>Writes a record's readable properties as a JSON object (date-times as "yyyy-MM-dd HH:mm:ss").</summary>
    public static void WriteRecord<T>(Utf8JsonWriter w, T record, Func<string, bool>? include = null, Action<Utf8JsonWriter>? extra = null)
    {
        w.WriteStartObject();
        foreach (var prop in Props<T>.Ordered)
        {
            if (include != null && !include(prop.Name)) continue;
            object? value = prop.GetValue(record);
            w.WritePropertyName(prop.Name);
            switch (value)
            {
                case null: w.WriteNullValue(); break;
                case string s: w.WriteStringValue(s); break;
                case int i: w.WriteNumberValue(i); break;
                case long l: w.WriteNumberValue(l); break;
                case double d: w.WriteNumberValue(d); break;
                case float f: w.WriteNumberValue(f); break;
                case bool b: w.WriteBooleanValue(b); break;
                case DateTime dt: w.WriteStringValue(dt.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)); break;
                default: w.WriteStringValue(value.ToString()); break;
            }
        }
        extra?.Invoke(w);
        w.WriteEndObject();
    }

    /// <summary>Builds compact JSON text with a writer.</summary>
    public static string Build(Action<Utf8JsonWriter> write)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            write(w);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Compact JSON text of an element.</summary>
    public static string Compact(JsonElement v) => Build(w => v.WriteTo(w));

    private static string Trim(string s) => s.Length > 80 ? s[..80] + "…" : s;

    private static class Props<T>
    {
        public static readonly PropertyInfo[] Ordered = OrderedProps(typeof(T));
        public static readonly Dictionary<string, PropertyInfo> ByName =
            Ordered.Where(p => p.CanWrite).ToDictionary(p => p.Name, StringComparer.Ordinal);
    }

    /// <summary>Public instance properties, base class members first, in declaration order.</summary>
    private static PropertyInfo[] OrderedProps(Type t)
    {
        var chain = new List<Type>();
        for (var c = t; c != null && c != typeof(object); c = c.BaseType) chain.Insert(0, c);
        return chain.SelectMany(c => c.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            .Where(p => p.CanRead && p.GetIndexParameters().Length == 0)
            .ToArray();
    }
}
