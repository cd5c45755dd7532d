using System.Text.Json;
using System.Text.Json.Serialization;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The content files' readers, made at build time: no reflection over the content types when the game starts.
/// Comments and trailing commas allowed, unknown fields refused, enums by name only.
/// </summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    Converters = [typeof(NamedEnum<UNLOCKTYPE>), typeof(NamedEnum<Wave>), typeof(NamedEnum<MISSIONTYPE>)])]
[JsonSerializable(typeof(RanksFile))]
[JsonSerializable(typeof(CatsFile))]
[JsonSerializable(typeof(MapsDef))]
[JsonSerializable(typeof(MatchContent))]
[JsonSerializable(typeof(RewardContent))]
[JsonSerializable(typeof(ShopContent))]
[JsonSerializable(typeof(AdContent))]
[JsonSerializable(typeof(MissionContent))]
// Two content files have a nested Row; each gets its own name here.
[JsonSerializable(typeof(RewardContent.Row), TypeInfoPropertyName = "RewardRow")]
[JsonSerializable(typeof(IReadOnlyList<RewardContent.Row>), TypeInfoPropertyName = "RewardRows")]
[JsonSerializable(typeof(MissionContent.Row), TypeInfoPropertyName = "MissionRow")]
[JsonSerializable(typeof(IReadOnlyList<MissionContent.Row>), TypeInfoPropertyName = "MissionRows")]
sealed partial class ContentJson : JsonSerializerContext
{
}

/// <summary>An enum read by its name only: a number in a content file is a mistake, not a value.</summary>
sealed class NamedEnum<T> : JsonStringEnumConverter<T> where T : struct, Enum
{
    public NamedEnum() : base(namingPolicy: null, allowIntegerValues: false) { }
}
