using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Level.Models;

/// <summary>The accessory that tells a skin apart at a glance.</summary>
public enum PenguinAccessory { Hat, Scarf, Glasses, Crown, Headphones, Bow, Helmet, Flower, Cap, Mask, Antlers, Halo }
