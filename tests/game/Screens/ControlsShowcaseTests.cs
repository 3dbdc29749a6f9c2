/*
 * Loads the controls scene and checks it in two ways: that its elements are drawn without logged
 * errors, and that simulated taps on fixed points work the buttons, the popup and the list. Taps
 * that start an animation are followed by enough engine time for it, and later steps build on the
 * state earlier ones leave. The points are tied to the page's layout, so moving a control means
 * changing its point.
 */
using System.Numerics;
using Floeshot.Platform;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

public class ControlsShowcaseTests : IDisposable
{
    public ControlsShowcaseTests() { TestEngine.Start(); }
    public void Dispose() => TestEngine.Stop();

    [Fact]
    public void The_controls_page_builds_and_lays_out_without_errors()
    {
        using var rec = new LogRecorder();
        new GameComposition().Register(Engine.Scenes);
        Engine.Scenes.LoadSceneImmediate("controls");
        TestEngine.Frames(3);
        Assert.Equal(0, rec.Count(LogLevel.Error));
        var names = new HashSet<string>();
        foreach (var g in UISystem.Drawn) names.Add(g.SceneObject.Name);
        foreach (var n in new[] { "Button PLAY", "Button FADE", "Slider", "ScrollView", "TextInput", "ToastPanel", "Ring" })
            Assert.Contains(n, names);
    }

    [Fact]
    public void The_controls_page_answers_the_mouse()
    {
        new GameComposition().Register(Engine.Scenes);
        Engine.Scenes.LoadSceneImmediate("controls");
        TestEngine.Frames(2);
        var labels = Engine.Scenes.FindObjectsOfType<UILabel>();
        // Searches by the current text in a list taken once: labels created later are not found,
        // and a miss gives null. The counter is therefore looked up before the tap changes its
        // 1250.
        UILabel Find(string text) => labels.Find(l => l.Text == text)!;
        var counter = Find("1250");

        Tap(new Vector2(235, 306));                          // the star button: +25 fish
        Assert.Equal("1275", counter.Text);
        Assert.Equal("+25 fish", Find("+25 fish").Text);

        var toast = SceneObject.Find("Toast")!.GetComponent<UIGroup>()!;
        TestEngine.Seconds(1f);
        Assert.Equal(1f, toast.Alpha);
        Tap(new Vector2(455, 418));                          // FADE
        TestEngine.Seconds(0.6f);
        Assert.Equal(0f, toast.Alpha);

        // SHOP opens a screen group through the switcher; its LATER button closes it again.
        Tap(new Vector2(300, 226));
        TestEngine.Seconds(0.5f);
        var popup = SceneObject.Find("Popup")!;
        Assert.Equal(1f, popup.GetComponent<UIGroup>()!.Alpha);
        Tap(new Vector2(300, 226));                          // under the backdrop now: nothing happens
        Assert.Equal("+25 fish", Find("+25 fish").Text);
        Tap(new Vector2(370, 606));                          // LATER
        TestEngine.Seconds(0.5f);
        Assert.False(popup.GetComponent<UICanvas>()!.Enabled);

        var list = Engine.Scenes.FindObjectsOfType<UIScrollView>()[0];
        Tap(new Vector2(460, 820));                          // the fifth cell, at the right edge
        TestEngine.Seconds(0.3f);
        Assert.True(list.NormalizedPosition.X > 0.2f, list.NormalizedPosition.ToString());
    }

    /// <summary>
    /// Button down and button up each get a frame, so the page sees both states; the last call
    /// passes null in place of a button state.
    /// </summary>
    static void Tap(Vector2 p)
    {
        Input.Simulate(true, p); TestEngine.Frames(1);
        Input.Simulate(false, p); TestEngine.Frames(1);
        Input.Simulate(null, p);
    }
}
