/*
 * Holds one enemy entry from the JSON, which EnemySets.BuildEnemy turns into a pivot with a body;
 * a key missing from the JSON keeps the default given here.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Floeshot.Game.Level;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>One enemy of a set, as the content file describes it.</summary>
public sealed class EnemyData
{
    [JsonPropertyName("kind")] public string Kind { get; set; } = "seal";
    /// <summary>around, flying or schedule.</summary>
    [JsonPropertyName("turn")] public string Turn { get; set; } = "around";
    [JsonPropertyName("speed")] public float Speed { get; set; }
    [JsonPropertyName("angle")] public float Angle { get; set; }
    /// <summary>
    /// A factor on the set's ring radius, not a distance; zero or less counts as 1.
    /// </summary>
    [JsonPropertyName("ring")] public float Ring { get; set; } = 1f;
    [JsonPropertyName("height")] public float Height { get; set; } = 2.6f;
    [JsonPropertyName("times")] public float[]? Times { get; set; }
    [JsonPropertyName("speeds")] public float[]? Speeds { get; set; }
}
