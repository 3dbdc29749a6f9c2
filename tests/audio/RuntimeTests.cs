/*
 * Covers the support code under the audio library: the coroutine runner with its single agent, the
 * persistent service container, and the exception wrapper used for log messages. Routines are
 * started with a wait and a callback, then simulated frames are run and the callbacks counted. A
 * routine is bound to the current scene unless bindOnScene is false.
 */
using System.Globalization;
using Floeshot.Platform;
using Harbex;
using Velmora.Audio.Localization;
using Xunit;

namespace Velmora.Audio.Tests;

public class RuntimeTests : AudioTestBase
{
    [Fact]
    public void A_second_runner_is_destroyed_and_the_agent_stays()
    {
        CoroutineHandler.CheckAgent();
        var agent = CoroutineHandler.agent;
        Assert.NotNull(agent);
        var extra = ServiceContainer.AddComponent<CoroutineHandler>();
        // The duplicate is gone after one frame, while the agent stays the same object.
        TestEngine.Frames(1);
        Assert.False(extra.IsAlive);
        Assert.Same(agent, CoroutineHandler.agent);
        // Stopping a null routine must be harmless.
        CoroutineHandler.Stop(null);
    }

    [Fact]
    public void Scene_routines_end_with_the_scene_and_persistent_ones_go_on()
    {
        int scene = 0, persistent = 0, repeating = 0;
        CoroutineHandler.Start(new WaitForSeconds(0.5f), () => scene++);
        CoroutineHandler.Start(new WaitForSeconds(0.5f), () => persistent++, bindOnScene: false);
        var rep = CoroutineHandler.Start(new WaitForSeconds(0.2f), () => repeating++, bindOnScene: false, repeating: true);
        Engine.Scenes.Register("Other", static _ => { });
        // The scene changes before any wait is over, so the bound routine is dropped before its
        // callback can run.
        Engine.Scenes.LoadSceneImmediate("Other");
        Assert.Null(CoroutineHandler.coroutinesOnScene);
        TestEngine.Seconds(1f);
        Assert.Equal(0, scene);
        Assert.Equal(1, persistent);
        // One second at 0.2 s per round gives five calls, and the count must stay at five after
        // Stop.
        Assert.Equal(5, repeating);
        CoroutineHandler.Stop(rep);
        TestEngine.Seconds(1f);
        Assert.Equal(5, repeating);
    }

    [Fact]
    public void The_container_cannot_be_destroyed_through_the_agent_and_callback_errors_are_caught()
    {
        AgentObject<CoroutineHandler>.Destroy(ServiceContainer.container);
        Assert.True(Logs.Contains(LogLevel.Error, "It is impossible to destroy a service container!"));
        TestEngine.Frames(1);
        Assert.True(ServiceContainer.container.IsPersistent);

        // A null wait is accepted and the callback still runs within two frames. Its exception
        // ends up in the log, and the agent must live on for other routines.
        CoroutineHandler.Start(null!, () => throw new InvalidOperationException("bad"), bindOnScene: false);
        TestEngine.Frames(2);
        Assert.True(Logs.Contains(LogLevel.Error, "CoroutineHandler.Wait InvalidOperationException - bad"));
        Assert.True(CoroutineHandler.agent.Alive());
    }

    [Fact]
    public void Caught_exceptions_keep_the_original_trace_and_data()
    {
        Exception inner;
        // The exception is really thrown, because one that is only constructed has no stack trace
        // to keep.
        try { throw new FormatException("odd") { Data = { ["k"] = 1 } }; }
        catch (Exception e) { inner = e; }
        var c = new CatchedException("Audio On Stop", inner);
        // The message is built from the title, the exception's type name and its own message.
        Assert.Equal("Audio On Stop FormatException - odd", c.Message);
        Assert.EndsWith("\n^^^", c.StackTrace);
        Assert.StartsWith(inner.StackTrace!, c.StackTrace);
        Assert.Equal(1, c.Data["k"]);
    }
}
