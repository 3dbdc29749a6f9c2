/*
 * Groups the enemies of one part: Enemies end up in the part's _enemies array, while Floating ones
 * are only built under it.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Floeshot.Game.Level;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

public sealed class EnemyPartData
{
    [JsonPropertyName("enemies")] public List<EnemyData> Enemies { get; set; } = new();
    [JsonPropertyName("floating")] public List<FloatingEnemyData> Floating { get; set; } = new();
}
