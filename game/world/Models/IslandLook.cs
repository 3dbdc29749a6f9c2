using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>How one island looks: its hills, pines, rocks, where its chest sits, its colours and its landmark.</summary>
public sealed record IslandLook(
    string Name, int Seed, int Hills, int Pines, int Rocks, float PeakHeight, float Radius,
    Color Accent, bool Crystals, IslandLandmark Landmark, IslandPalette Palette);
