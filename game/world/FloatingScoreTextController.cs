// Interim: the owner's full version replaces this file.
using Harbex;

namespace Floeshot.Game.World;

public sealed class FloatingScoreTextController : SceneSingleton<FloatingScoreTextController>
{
    public void ShowAddGF(int count) => Floeshot.Platform.Log.Info("+" + count);
}
