using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velomire.Game.Config;

/// <summary>
/// The configuration sections read by generated code: the same rules as the reflection reader
/// (properties only, names as written), without the reflection work that slowed the game's start.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(ClassicSettings))]
[JsonSerializable(typeof(ArcadeSettings))]
[JsonSerializable(typeof(AdsSettings))]
[JsonSerializable(typeof(PrizeSettings))]
[JsonSerializable(typeof(LinkSettings))]
internal sealed partial class ConfigJson : JsonSerializerContext;
