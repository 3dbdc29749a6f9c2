// Interim: the owner's full version replaces this file.
using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.World;

public sealed class FireworkController : Component
{
    public void ShowInPosition(Vector3 positionToShow) => Transform.Position = new Vector3(positionToShow.X, Transform.Position.Y, positionToShow.Z);
}
