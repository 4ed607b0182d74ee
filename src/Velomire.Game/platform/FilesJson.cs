using System.Text.Json.Serialization;
using Velomire.Game.Platform.Online;

namespace Velomire.Game.Platform;

/// <summary>The game's own JSON files, written ahead by the JSON source generator (no reflection, safe to trim).</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, List<LeaderboardEntry>>))]
[JsonSerializable(typeof(OnlineAccount))]
internal sealed partial class FilesJson : JsonSerializerContext;
