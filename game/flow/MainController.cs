// Interim: the owner's full version replaces this file.
using Harbex;

namespace Floeshot.Game.Flow;

public sealed class MainController : SceneSingleton<MainController>
{
    public ScoreController? ScoreController { get; set; }
}
