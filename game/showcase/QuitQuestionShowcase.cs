using Floeshot.Game.Screens;
using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>The main menu with the quit question open over it: <c>--scene quit-question</c>. Esc and the keys work as in the game.</summary>
public static class QuitQuestionShowcase
{
    [ShowcaseScene("quit-question")]
    static void Build(Scene s)
    {
        new SceneObject("Backdrop").AddComponent<Flow.MainBackdrop>();
        var set = GameScreens.Build();
        var keys = DesktopKeys.Place(set, null);
        set.Switcher.Initialize();
        set.Switcher.ShowGroupOnly<MainMenuGroup>();
        set.Switcher.Find<ScoreCrystalGroup>()?.Show(null);
        keys._quit!.Show(null);
    }
}
