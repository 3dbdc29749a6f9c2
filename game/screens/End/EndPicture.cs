using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens.End;

/// <summary>The pictures the end screens draw: penguins in several colours and the two offer pictures.</summary>
public enum EndPicture { PenguinBlue, PenguinPink, PenguinGreen, PenguinGold, PenguinSad, Iceberg, NewSkin }
