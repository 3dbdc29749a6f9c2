/*
 * Steps through the game's screens in an endless loop over a backdrop. Build prepares the screen
 * set and hands it to a Cycle component, whose routine shows one group at a time.
 */
using System.Collections;
using Floeshot.Game.Screens;
using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>The game's screens one after another over the sky, to check their looks.</summary>
public static class ScreensShowcase
{
    [ShowcaseScene("screens")]
    static void Build(Scene s)
    {
        new SceneObject("Backdrop").AddComponent<Flow.MainBackdrop>();
        var set = GameScreens.Build();
        set.Switcher.Initialize();
        set.Switcher.Find<ScoreCrystalGroup>()?.Show(null);
        new SceneObject("Cycle").AddComponent<Cycle>().Set = set;
    }

    sealed class Cycle : Component
    {
        /// <summary>
        /// Assigned just after AddComponent returns, so the routine must not run before then.
        /// </summary>
        public ScreenSet Set = null!;
        static readonly Type[] Order =
            { typeof(MainMenuGroup), typeof(SettingsGroup), typeof(UnsuccessFinishGroup), typeof(SuccessFinishGroup), typeof(ShopGroup), typeof(IcebergGroup), typeof(WheelGroup), typeof(SessionScoreGroup) };

        protected override void Start() => StartRoutine(Run());

        IEnumerator Run()
        {
            var wait = new WaitForSeconds(1.5f);
            for (int i = 0; ; i++)
            {
                // The remainder wraps the index: with eight entries, i = 8 shows the main menu
                // again, after 12 seconds.
                Set.Switcher.ShowGroupOnly(Order[i % Order.Length]);
                yield return wait;
            }
        }
    }
}
