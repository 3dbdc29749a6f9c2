/*
 * Selects where a particle starts and which way it flies.
 */
using System.Numerics;

namespace Floeshot.Platform.World;

public enum ParticleShape { Point, Sphere, Cone, Box }
