using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Floeshot.Game.Level;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>A free-floating enemy: rolls a wheel of the given radius every <see cref="Speed"/> seconds.</summary>
public sealed class FloatingEnemyData
{
    [JsonPropertyName("kind")] public string Kind { get; set; } = "orca";
    [JsonPropertyName("speed")] public float Speed { get; set; } = 3f;
    [JsonPropertyName("x")] public float X { get; set; }
    [JsonPropertyName("z")] public float Z { get; set; }
    [JsonPropertyName("angle")] public float Angle { get; set; }
    [JsonPropertyName("wheel")] public float Wheel { get; set; } = 1.2f;
}
