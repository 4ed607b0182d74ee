/*
 * Turns the configuration text into checked settings. Load reads the file, Parse makes a JSON
 * object of it, and the constructor reads the values needed at once and validates them. The root
 * object is kept, so other subsystems can later pull their own part through Section. An unreadable
 * file, broken JSON or a root that is no object ends in a ConfigException.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velomire.Game;

/// <summary>
/// The configuration shipped with the build (config/velomire.json). Each subsystem reads its own
/// section; a value that breaks a rule stops the start with a message naming the key.
/// </summary>
public sealed class GameConfig
{
    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = false, ReadCommentHandling = JsonCommentHandling.Skip };

    public GameConfig(JsonObject root)
    {
        // Root has to be set first, because Section reads from it.
        Root = root;
        Classic = Section<ClassicSettings>("classic");
        OrthographicSize = root["screen"]?["orthographicSize"]?.GetValue<float>() ?? 5f;
        Validate();
    }

    public JsonObject Root { get; }
    public ClassicSettings Classic { get; }
    public float OrthographicSize { get; }

    /// <summary>A typed section; missing sections give the type's defaults.</summary>
    public T Section<T>(string name) where T : new()
    {
        var node = Root[name];
        // A section written as null in the JSON arrives here as null too, so it gives defaults
        // just like a missing one.
        if (node is null) return new T();
        try
        {
            // Metadata from ConfigJson is preferred; Options apply only to types it does not know.
            var value = ConfigJson.Default.GetTypeInfo(typeof(T)) is System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info
                ? node.Deserialize(info)
                : node.Deserialize<T>(Options);
            return value ?? new T();
        }
        catch (JsonException e)
        {
            throw new ConfigException($"configuration section \"{name}\" is malformed: {e.Message}");
        }
    }

    private void Validate()
    {
        Classic.Validate("classic");
        if (OrthographicSize <= 0) throw new ConfigException("configuration key \"screen.orthographicSize\" must be greater than 0");
    }

    public static GameConfig Parse(string json)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new ConfigException($"configuration is not valid JSON: {e.Message}"); }
        // An array, a number or the literal null parses without error but is not a JsonObject, so
        // it is refused here.
        return new GameConfig(node as JsonObject ?? throw new ConfigException("configuration must be a JSON object"));
    }

    public static GameConfig Load(string path)
    {
        string text;
        // A missing file or folder raises a subclass of IOException, so it takes this path as
        // well.
        try { text = File.ReadAllText(path); }
        catch (IOException e) { throw new ConfigException($"cannot read configuration {path}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { throw new ConfigException($"cannot read configuration {path}: {e.Message}"); }
        return Parse(text);
    }

    /// <summary>The shipped file next to the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "config", "velomire.json");
}
