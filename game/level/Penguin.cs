using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Level;

/// <summary>On every fired penguin: knows its blob shadow.</summary>
public sealed class Penguin : Component
{
    public SceneObject? _fakeShadow;
    /// <summary>The template the cannon made it from (null for penguins that came off a platform), and its scale then.</summary>
    internal Template? _template;
    internal Vector3 _baseScale = Vector3.One;

    public void DisableShadow()
    {
        if (_fakeShadow.Alive()) _fakeShadow!.SetActive(false);
    }

    public void EnableShadow()
    {
        if (_fakeShadow.Alive()) _fakeShadow!.SetActive(true);
    }
}
