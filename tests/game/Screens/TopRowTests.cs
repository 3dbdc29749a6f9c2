using System.Numerics;
using Floeshot.Game.Screens;
using Floeshot.Game.Tests.Flow;
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

/// <summary>
/// The row at the top of every screen, with the largest numbers a player reaches: the
/// golden-fish counter never covers a title, a close button or the level, and their texts fit
/// their places at full size. The canvas is the same at every window size, so this holds for all.
/// </summary>
public class TopRowTests
{
    const string BusySave = """
        {"format": 1, "values": {
          "\u0421urrentLvl": {"type": "int", "value": 99998},
          "GoldenFishScore": {"type": "int", "value": 9999999},
          "BestScore": {"type": "int", "value": 9999999},
          "SavedPenguins": {"type": "int", "value": 150}}}
        """;

    static readonly FontMetrics Font = FontMetrics.For(Resources.PathOf("Fonts/Comfortaa-Bold.ttf"));

    [Fact]
    public void Every_screen_lays_its_top_out_around_the_counter_at_level_99999_with_9999999_fish()
    {
        using var run = new GameRun(saveFile: BusySave);
        var s = run.Parts.Screens;
        var ui = s.Switcher;
        var faults = new SortedSet<string>();
        void Look(string screen)
        {
            UISystem.Layout();
            foreach (var f in TopFaults(s.GoldenFish)) faults.Add(screen + ": " + f);
        }

        GameRun.Seconds(1f); Look("menu");
        Assert.Equal("9999999", s.GoldenFish._goldenFishCountText!.Text);
        Assert.Equal("LEVEL 99999", s.Menu._currentLevelText!.Text);
        ui.ShowGroup<ShopGroup>(); GameRun.Seconds(0.5f); Look("shop");
        ui.Find<ShopGroup>()!.Hide(null); GameRun.Seconds(0.5f);
        ui.ShowGroup<IcebergGroup>(); GameRun.Seconds(0.5f); Look("icebergs");
        ui.Find<IcebergGroup>()!.Hide(null); GameRun.Seconds(0.5f);
        GameRun.Tap(new Vector2(270, 560)); GameRun.Seconds(1f); Look("play");
        ui.ShowGroupWithFinishAction(typeof(WheelGroup), null); GameRun.Seconds(1f); Look("wheel");
        ui.ShowGroupWithFinishAction(typeof(OpenNewIcebergGroup), null); GameRun.Seconds(1.5f); Look("chest");
        ui.ShowGroupOnly<SuccessFinishGroup>(); GameRun.Seconds(3.5f); Look("level complete");
        run.Score.GoldenFishInSession.Value = 9;
        ui.ShowGroupOnly<UnsuccessFinishGroup>(); GameRun.Seconds(1f); Look("level failed");

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>What is wrong at the top now: anything seen under the counter, and top-row texts that do not fit.</summary>
    static IEnumerable<string> TopFaults(ScoreCrystalGroup counter)
    {
        var pill = counter._goldenFishCountText!.Transform.Parent!.SceneObject.GetComponent<UIPicture>()!.Rect;
        var around = new RectF(pill.X - 6, pill.Y - 6, pill.W + 12, pill.H + 12);
        foreach (var g in UISystem.Drawn)
        {
            if (!g.IsDrawn || g.DrawColor(g.Color).A < 0.1f || g.Rect.W < 1 || g.Rect.H < 1) continue;
            if (g.Rect.Y > pill.Bottom + 8) continue;
            if (Under(g.Transform, counter.Transform)) continue;
            // what spans the canvas is a backdrop or a shade, not a control beside the counter
            if (g.Rect.W >= Screen.LogicalWidth - 40 || g.Rect.H >= Screen.LogicalHeight - 40) continue;
            if (g is UILabel lab && !Fits(lab)) yield return $"'{lab.Text}' does not fit its {lab.Rect.W:0} units";
            if (Overlap(g.Rect, around) > 1f) yield return $"{g.SceneObject.Name} ({g.GetType().Name}) runs under the counter";
        }
        var count = counter._goldenFishCountText!;
        if (!Fits(count)) yield return $"the counter's '{count.Text}' does not fit";
    }

    static bool Fits(UILabel l) =>
        Font.Width(System.Text.RegularExpressions.Regex.Replace(l.Text, "<[^>]*>", ""), l.FontSize) <= l.Rect.W + 0.5f;

    static bool Under(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent) if (ReferenceEquals(p, root)) return true;
        return false;
    }

    static float Overlap(RectF a, RectF b)
    {
        var i = a.Intersect(b);
        return i.W * i.H;
    }
}
