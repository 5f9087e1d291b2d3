using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tintara.Server.Content;

namespace Tintara.Server.Console;

/// <summary>
/// An edit of a configuration row or a product from the console's form. Each field keeps its kind: a number
/// stays a whole number, a tag that holds JSON stays JSON, text stays text. A field whose submitted text is
/// the one the form showed keeps its stored value exactly, so that saving an untouched form changes nothing
/// (and bumps no <c>updatedAt</c>).
/// </summary>
public static class RowEdit
{
    private static readonly string[] s_config = { "title", "status", "tag1", "tag2", "tag3", "tag4", "tag5", "actDt", "minVersion", "os", "dt", "isDel" };
    private static readonly string[] s_product = { "name", "tag", "price", "localPrice", "img", "qty", "discQty", "status", "type", "iapOrder", "isDiscAvailable", "isDiscActive" };

    public static string[] Fields(string kind) => kind == ContentStore.Config ? s_config : s_product;

    private static readonly JsonSerializerOptions s_pretty = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A field as the form shows it: JSON indented, other values as their text.</summary>
    public static string Display(JsonNode? v) => v?.GetValueKind() is JsonValueKind.Object or JsonValueKind.Array ? v.ToJsonString(s_pretty) : ConsoleLimits.TagText(v);

    public sealed record Change(string Field, string Old, string New);

    /// <summary>The stored row changed by the form (without <c>updatedAt</c>), the fields that changed, and why it
    /// cannot be stored when it cannot.</summary>
    public static (JsonObject Body, List<Change> Changes, string? Why) Apply(string kind, JsonObject stored, IFormCollection form)
    {
        var body = (JsonObject)stored.DeepClone();
        body.Remove("updatedAt");
        var changes = new List<Change>();
        foreach (var f in Fields(kind))
        {
            if (!body.ContainsKey(f) || !form.TryGetValue(f, out var sentValues)) continue;
            // browsers send the line ends of a text area as CR LF
            string sent = sentValues.ToString().Replace("\r\n", "\n");
            var old = body[f];
            if (sent == Display(old).Replace("\r\n", "\n")) continue;
            JsonNode? value;
            switch (old?.GetValueKind())
            {
                case JsonValueKind.Number:
                    if (!int.TryParse(sent.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return (body, changes, f + " must be a whole number");
                    value = JsonValue.Create(n);
                    break;
                case JsonValueKind.Object or JsonValueKind.Array:
                    try { value = JsonNode.Parse(sent); }
                    catch (JsonException e) { return (body, changes, f + " must stay JSON: " + e.Message); }
                    if (value?.GetValueKind() is not (JsonValueKind.Object or JsonValueKind.Array)) return (body, changes, f + " must stay a JSON object or list");
                    break;
                default:
                    value = JsonValue.Create(sent);
                    break;
            }
            if (value?.ToJsonString() == old?.ToJsonString()) continue;
            changes.Add(new Change(f, ConsoleLimits.TagText(old), ConsoleLimits.TagText(value)));
            body[f] = value;
        }
        return (body, changes, null);
    }
}
