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
        GameScenes.Register(Engine.Scenes);
        Engine.Scenes.LoadSceneImmediate("controls");
        TestEngine.Frames(3);
        Assert.Equal(0, rec.Count(LogLevel.Error));
        var names = new HashSet<string>();
        foreach (var g in UISystem.Drawn) names.Add(g.SceneObject.Name);
        foreach (var n in new[] { "Button PLAY", "Button FADE", "Slider", "ScrollView", "TextInput", "ToastPanel", "Ring" })
            Assert.Contains(n, names);
    }
}
