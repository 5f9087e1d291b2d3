using System.Text.Json;

namespace Tintara.Online;

/// <summary>The reply envelope of the game server.</summary>
public sealed class QuabResponse
{
    /// <summary>100 when the operation succeeded; anything else when it did not.</summary>
    public int status { get; set; }
    public string statusMsg { get; set; } = "";
    public int errorCode { get; set; }
    public string errorMsg { get; set; } = "";
    public int http_status { get; set; }
    /// <summary>The result: an array or an object, or a string holding JSON text (undefined when absent).</summary>
    public JsonElement data { get; set; }

    /// <summary>
    /// Parses a reply body. Null when the body is empty or the JSON literal null; throws
    /// <see cref="JsonException"/> or <see cref="FormatException"/> when it is not an envelope
    /// (not JSON, not an object, or a field of the wrong kind).
    /// </summary>
    public static QuabResponse? Parse(string body)
    {
        if (string.IsNullOrWhiteSpace(body)) return null;
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the reply is not a JSON object but " + root.ValueKind);
        var r = new QuabResponse();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "status": r.status = WireJson.ReadInt(p.Value, "status"); break;
                case "statusMsg": r.statusMsg = WireJson.ReadText(p.Value); break;
                case "errorCode": r.errorCode = WireJson.ReadIntOrZero(p.Value); break;
                case "errorMsg": r.errorMsg = WireJson.ReadText(p.Value); break;
                case "http_status": r.http_status = WireJson.ReadIntOrZero(p.Value); break;
                case "data": r.data = p.Value.Clone(); break;
            }
        }
        return r;
    }

    /// <summary><see cref="data"/> as JSON: a string that holds JSON text is parsed; undefined when absent.</summary>
    public JsonElement DataJson()
    {
        if (data.ValueKind == JsonValueKind.String)
        {
            string text = data.GetString() ?? "";
            if (string.IsNullOrWhiteSpace(text)) return default;
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.Clone();
        }
        return data;
    }

    /// <summary><see cref="data"/> as text for logs.</summary>
    public string DataText() => data.ValueKind switch
    {
        JsonValueKind.Undefined => "",
        JsonValueKind.String => data.GetString() ?? "",
        _ => data.GetRawText(),
    };
}
