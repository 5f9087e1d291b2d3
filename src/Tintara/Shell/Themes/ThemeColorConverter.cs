using System.Text.Json;
using System.Text.Json.Serialization;
using Tintara.Platform.Rendering;

namespace Tintara.Shell.Themes;

/// <summary>Reads and writes a theme colour as {"r":..,"g":..,"b":..,"a":..} with 0-255 channels.
/// Member names are matched without regard to case; a missing channel reads 0 (alpha 255); values are
/// rounded and clamped to 0-255, so a sloppy configuration still gives a usable colour.</summary>
public sealed class ThemeColorConverter : JsonConverter<Rgba>
{
    public override Rgba Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a colour must be an object");
        double r = 0, g = 0, b = 0, a = 255;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return new Rgba(Channel(r), Channel(g), Channel(b), Channel(a));
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("bad colour");
            string name = reader.GetString() ?? "";
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number) { reader.Skip(); continue; }
            double v = reader.GetDouble();
            switch (name.ToLowerInvariant())
            {
                case "r": r = v; break;
                case "g": g = v; break;
                case "b": b = v; break;
                case "a": a = v; break;
            }
        }
        throw new JsonException("unterminated colour");
    }

    private static byte Channel(double v) => double.IsFinite(v) ? (byte)Math.Clamp(Math.Round(v), 0, 255) : (byte)0;

    public override void Write(Utf8JsonWriter writer, Rgba value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("r", value.R);
        writer.WriteNumber("g", value.G);
        writer.WriteNumber("b", value.B);
        writer.WriteNumber("a", value.A);
        writer.WriteEndObject();
    }
}
