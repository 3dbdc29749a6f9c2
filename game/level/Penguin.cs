using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Level;

/// <summary>On every fired penguin: knows its blob shadow.</summary>
public sealed class Penguin : Component
{
    internal SceneObject? _fakeShadow;
    /// <summary>The template the cannon made it from (null for penguins that came off a platform), and its scale then.</summary>
    internal Template? _template;
    internal Vector3 _baseScale = Vector3.One;

    /// <summary>
    /// The layer a penguin is on while it flies. Enemies touch only this layer, so a penguin waiting
    /// in the cannon, standing on a floe or at rest in an igloo can never lose the level.
    /// </summary>
    public const int FlightLayer = 10;
    /// <summary>The layer of a penguin on the ground (loaded, standing, arrived).</summary>
    public const int RestLayer = 0;

    public bool InFlight => SceneObject.Layer == FlightLayer;

    /// <summary>Puts the penguin and everything under it on the flight layer, or back on the ground.</summary>
    public void SetInFlight(bool flying) => SetLayer(Transform, flying ? FlightLayer : RestLayer);

    static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    public void DisableShadow()
    {
        if (_fakeShadow.Alive()) _fakeShadow!.SetActive(false);
    }

    public void EnableShadow()
    {
        if (_fakeShadow.Alive()) _fakeShadow!.SetActive(true);
    }
}
