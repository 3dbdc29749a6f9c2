using System.Text.Json;

namespace Floeshot.Game.Promo;

/// <summary>Reads {"Items": [ ... ]} into an array of records.</summary>
public static class JsonHelper
{
    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    public sealed class Wrapper<T>
    {
        public T[]? Items { get; set; }
    }

    /// <summary>The records of the "Items" array; throws <see cref="JsonException"/> on text that is not such an object.</summary>
    public static T[] FromJson<T>(string json)
    {
        var w = JsonSerializer.Deserialize<Wrapper<T>>(json, Options) ?? throw new JsonException("empty catalogue");
        return w.Items ?? Array.Empty<T>();
    }
}
