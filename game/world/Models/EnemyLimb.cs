using System.Numerics;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>
/// A moving part of an enemy (a wing, a tail, a head): its model, built around its joint, where the
/// joint sits on the body, and how it swings about <see cref="Axis"/> (degrees either way, swings a second).
/// </summary>
public readonly record struct EnemyLimb(string Name, Model Model, Vector3 Joint, Vector3 Axis, float Degrees, float Hertz, float Phase = 0f);
