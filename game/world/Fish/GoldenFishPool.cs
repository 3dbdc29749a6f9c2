using System.Collections;
using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>
/// Landed golden fish waiting to leap again, shared by every finish of the world: first landed,
/// first to leap again. Kept per fish template; dropped with the engine run.
/// </summary>
public static class GoldenFishPool
{
    public const int MaxSpare = 24;
    static readonly Dictionary<Template, Queue<SceneObject>> Spare = new();

    static GoldenFishPool() { Engine.Resetting += Spare.Clear; }

    public static SceneObject? Take(Template template)
    {
        if (!Spare.TryGetValue(template, out var queue)) return null;
        while (queue.Count > 0)
        {
            var fish = queue.Dequeue();
            if (!fish.Alive()) continue;
            fish.GetComponent<GoldenFish>()?.ResetForLeap();
            fish.SetActive(true);
            return fish;
        }
        return null;
    }

    /// <summary>Hides a landed fish and keeps it; false when the pool is full (the caller destroys it).</summary>
    public static bool Return(Template template, SceneObject fish)
    {
        if (!Spare.TryGetValue(template, out var queue)) Spare[template] = queue = new Queue<SceneObject>(MaxSpare);
        if (queue.Count >= MaxSpare) return false;
        fish.SetActive(false);
        queue.Enqueue(fish);
        return true;
    }

    /// <summary>Makes spare fish until this many wait.</summary>
    public static void Prewarm(Template template, int count)
    {
        while (Count(template) < count)
            if (!Return(template, FinalGFController.NewFish(template))) break;
    }

    public static int Count(Template template)
    {
        if (!Spare.TryGetValue(template, out var queue)) return 0;
        int n = 0;
        foreach (var f in queue) if (f.Alive()) n++;
        return n;
    }
}
