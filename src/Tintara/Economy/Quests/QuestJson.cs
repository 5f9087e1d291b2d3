using System.Text.Json.Serialization;

namespace Tintara.Economy.Quests;

/// <summary>The stored quest set's JSON reader and writer, made at build time (the start reads or writes the set
/// before the first picture; reading ignores the case of member names).</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(DailyQuest))]
internal sealed partial class QuestJson : JsonSerializerContext;
