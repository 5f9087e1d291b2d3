using System.Text.Json.Serialization;

namespace Tintara.Shell.Themes;

/// <summary>The theme list's JSON reader, made at build time: the start reads the configured themes before the first
/// picture, and a reader built by reflection at run time costs that start its first use of the serializer.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(ColorThemes))]
internal sealed partial class ThemeJson : JsonSerializerContext;
