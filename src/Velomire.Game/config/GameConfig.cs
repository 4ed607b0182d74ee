using System.Text.Json;
using System.Text.Json.Nodes;
using Velomire.Engine;

namespace Velomire.Game.Config;

/// <summary>
/// The configuration shipped with the build (config/velomire.json). Each subsystem reads its own
/// section; a value that breaks a rule stops the start with a message naming the key.
/// </summary>
public sealed class GameConfig
{

    public GameConfig(JsonObject root)
    {
        Root = root;
        Classic = Section<ClassicSettings>("classic");
        OrthographicSize = Number("screen", "orthographicSize", 5f);
        Validate();
    }

    public JsonObject Root { get; }
    public ClassicSettings Classic { get; }
    public float OrthographicSize { get; }

    /// <summary>A typed section; missing sections give the type's defaults.</summary>
    public T Section<T>(string name) where T : new()
    {
        var node = Root[name];
        if (node is null) return new T();
        try
        {
            // Every section is read by generated code, which a trimmed build keeps whole.
            var info = ConfigJson.Default.GetTypeInfo(typeof(T)) as System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>
                ?? throw new InvalidOperationException($"configuration section type {typeof(T).Name} is not in {nameof(ConfigJson)}");
            var value = node.Deserialize(info);
            return value ?? new T();
        }
        catch (JsonException e)
        {
            throw new ConfigException(WrongKind<T>(name, e));
        }
    }

    // The reader's own message names .NET types; the player needs the key and what it should hold.
    private static string WrongKind<T>(string section, JsonException e)
    {
        var path = e.Path ?? "$";
        if (path == "$") return $"configuration section \"{section}\" must be an object of keys and values";
        var key = path.TrimStart('$', '.');
        var end = key.IndexOfAny(['.', '[']);
        var property = end < 0 ? key : key[..end];
        var type = ConfigJson.Default.GetTypeInfo(typeof(T))?.Properties.FirstOrDefault(p => p.Name == property)?.PropertyType;
        // "chances[2]" is one entry of the list.
        if (type is not null && end >= 0 && key[end] == '[') type = type.GetElementType() ?? type;
        var kind = type is null ? "has a value of the wrong kind" : "must be " + Kind(type);
        return $"configuration key \"{section}.{key}\" {kind}";
    }

    private static string Kind(Type type) =>
        type == typeof(int) ? "a whole number"
        : type == typeof(float) || type == typeof(double) ? "a number"
        : type == typeof(bool) ? "true or false"
        : type == typeof(string) ? "text in quotes"
        : type.IsArray ? $"a list of values, each {Kind(type.GetElementType()!)}"
        : "an object of keys and values";

    private float Number(string section, string key, float fallback)
    {
        var node = Root[section];
        if (node is null) return fallback;
        if (node is not JsonObject obj) throw new ConfigException($"configuration section \"{section}\" must be an object of keys and values");
        var value = obj[key];
        if (value is null) return fallback;
        if (value is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d)) return (float)d;
        throw new ConfigException($"configuration key \"{section}.{key}\" must be a number");
    }

    private static void RequireColour(string key, string? value)
    {
        if (!Color.TryParseHtml(value, out _))
            throw new ConfigException($"configuration key \"{key}\" must be a colour written #RRGGBB or #RRGGBBAA, not \"{value}\"");
    }

    private void Validate()
    {
        Classic.Validate("classic");
        if (OrthographicSize <= 0) throw new ConfigException("configuration key \"screen.orthographicSize\" must be greater than 0");
        RequireColour("classic.startColor", Classic.startColor);
        // Every section is read once here, so a value of the wrong kind stops the start rather
        // than the first visit to its screen.
        RequireColour("arcade.startColor", Section<ArcadeSettings>("arcade").startColor);
        _ = Section<AdsSettings>("ads");
        _ = Section<PrizeSettings>("prize");
        _ = Section<LinkSettings>("links");
    }

    public static GameConfig Parse(string json)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new ConfigException($"configuration is not valid JSON: {e.Message}"); }
        return new GameConfig(node as JsonObject ?? throw new ConfigException("configuration must be a JSON object"));
    }

    public static GameConfig Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { throw new ConfigException($"cannot read configuration {path}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { throw new ConfigException($"cannot read configuration {path}: {e.Message}"); }
        return Parse(text);
    }

    /// <summary>The shipped file next to the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "config", "velomire.json");
}
