using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>One played sound as the journal keeps it.</summary>
public readonly record struct PlayedSound(string Name, string Group, float Volume, double RealTime, double GameTime, bool Audible);
