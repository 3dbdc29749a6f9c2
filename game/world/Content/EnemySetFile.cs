/*
 * Maps the root of the enemy JSON: the sets, and ring radii keyed by the exact lower-case size
 * name, such as "small".
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Floeshot.Game.Level;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

public sealed class EnemySetFile
{
    [JsonPropertyName("ringRadius")] public Dictionary<string, float> RingRadius { get; set; } = new();
    [JsonPropertyName("sets")] public List<EnemySetData> Sets { get; set; } = new();
}
