using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>How one island looks: its hills, pines, rocks and where its chest sits.</summary>
public sealed record IslandLook(
    string Name, int Seed, int Hills, int Pines, int Rocks, float PeakHeight, float Radius,
    Color Accent, bool Crystals);
