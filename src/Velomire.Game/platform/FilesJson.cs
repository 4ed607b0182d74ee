using System.Text.Json.Serialization;

namespace Velomire.Game;

/// <summary>The game's own JSON files, written ahead by the JSON source generator (no reflection, safe to trim).</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, List<LeaderboardEntry>>))]
[JsonSerializable(typeof(OnlineAccount))]
internal sealed partial class FilesJson : JsonSerializerContext;
