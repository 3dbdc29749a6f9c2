/*
 * Describes one enemy set, from which EnemySets.CreateTemplates makes a template; a blank name or
 * unknown size gets the set skipped there, while a difficulty outside 1 to 3 only warns.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Floeshot.Game.Level;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

public sealed class EnemySetData
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("size")] public string Size { get; set; } = "small";
    [JsonPropertyName("difficulty")] public int Difficulty { get; set; } = 1;
    [JsonPropertyName("part")] public int Part { get; set; }
    [JsonPropertyName("parts")] public List<EnemyPartData> Parts { get; set; } = new();
}
