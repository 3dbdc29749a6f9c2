// Interim: the owner's full version replaces this file.
using Harbex;

namespace Floeshot.Game.Flow;

/// <summary>The main scene's controller.</summary>
public sealed class MainController : SceneSingleton<MainController>
{
    public static event Action? ChangeColorToWhite;

    public static void ChangeColorScoreToWhite() => ChangeColorToWhite?.Invoke();
}
