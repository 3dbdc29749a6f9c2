using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Level.Models;

/// <summary>One skin: its name, body colour, accessory and the accessory's colour.</summary>
public readonly record struct PenguinSkin(string Name, Color Body, PenguinAccessory Accessory, Color AccessoryColor);
