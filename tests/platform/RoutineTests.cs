using System.Collections;
using Xunit;

namespace Floeshot.Platform.Tests;

public class RoutineTests : IDisposable
{
    sealed class Host : Component { }

    public RoutineTests() => TestEngine.Start(frameSeconds: 0.1f);
    public void Dispose() => TestEngine.Stop();

    static IEnumerator Marks(List<string> log, object wait, string tag)
    {
        log.Add(tag + ":begin");
        yield return wait;
        log.Add(tag + ":end");
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_while_real_time_waits_run()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.StartRoutine(Marks(log, new WaitForSeconds(0.5f), "game"));
        host.StartRoutine(Marks(log, new WaitForSecondsRealtime(0.5f), "real"));
        Time.TimeScale = 0;
        TestEngine.Frames(10);
        Assert.Contains("real:end", log);
        Assert.DoesNotContain("game:end", log);
        Time.TimeScale = 1;
        TestEngine.Frames(6);
        Assert.Contains("game:end", log);
    }

    [Fact]
    public void Nested_routines_next_frame_and_end_of_frame()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add("outer");
            yield return Marks(log, null!, "inner");
            log.Add("after-inner:" + Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            log.Add("eof:" + Time.FrameCount);
            var other = host.StartRoutine(Marks(log, new WaitForSeconds(0.25f), "other"));
            yield return other;
            log.Add("after-other");
        }
        host.StartRoutine(Outer());
        Assert.Equal(new[] { "outer", "inner:begin" }, log);
        TestEngine.Frames(1);
        Assert.Equal("after-inner:1", log[3]);
        Assert.Equal("eof:1", log[4]);
        TestEngine.Frames(4);
        Assert.Equal("after-other", log[^1]);
    }

    [Fact]
    public void Stopping_and_deactivating_end_routines()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var r = host.StartRoutine(Forever());
        TestEngine.Frames(3);
        host.StopRoutine(r);
        int at = ticks;
        TestEngine.Frames(3);
        Assert.Equal(at, ticks);
        host.StartRoutine(Forever());
        host.SceneObject.SetActive(false);
        at = ticks;
        TestEngine.Frames(3);
        Assert.Equal(at, ticks);
    }
}
