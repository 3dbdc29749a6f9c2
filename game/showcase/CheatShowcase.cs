/*
 * Builds a gradient sky and the debug panel, passing null for both of the panel's arguments, then
 * activates the panel's object directly so that it is open from the start.
 */
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>The debug panel open over a plain sky: <c>--scene cheat</c>.</summary>
public static class CheatShowcase
{
    [ShowcaseScene("cheat")]
    static void Build(Scene s)
    {
        var sky = Ui.Screen("Sky").SceneObject.AddComponent<UIPicture>();
        sky.Color = Palette.SkyTop;
        sky.GradientBottom = Palette.SkyHorizon;
        sky.RaycastTarget = false;
        var zone = CheatPanel.Build(null, null);
        zone.Cheat!.SceneObject.SetActive(true);
    }
}
