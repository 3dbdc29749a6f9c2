/*
 * Runs routines, reusable loops and stepped timelines on a test engine with a fixed frame time and
 * compares their logs, most of them stamped with the frame number. A body runs up to its first
 * wait when it is started, and after that only as frames or steps go by. The loop and timeline
 * tests also count how many bodies were made, which shows when a finished body is used again and
 * when a fresh one is needed.
 */
using System.Collections;
using Xunit;

namespace Floeshot.Platform.Tests;

public class RoutineTests : IDisposable
{
    sealed class Host : Component { }

    /// <summary>
    /// At 0.1 s a frame a wait of 0.25 s ends on the third frame (0.3 s), which is where the frame
    /// numbers expected below come from.
    /// </summary>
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
        // The game wait has used none of its 0.5 s during the ten frozen frames, so it needs five
        // more, with one to spare for rounding.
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
            // A bare IEnumerator that is yielded runs as an inner routine; its null wait lasts one
            // frame, and the outer body goes on in the same frame the inner one ends.
            yield return Marks(log, null!, "inner");
            log.Add("after-inner:" + Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            log.Add("eof:" + Time.FrameCount);
            var other = host.StartRoutine(Marks(log, new WaitForSeconds(0.25f), "other"));
            yield return other;
            log.Add("after-other");
        }
        host.StartRoutine(Outer());
        // StartRoutine runs the body up to its first real wait before it returns, so both lines
        // are there with no frame run.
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

    /// <summary>A looping body for <see cref="RoutineLoop"/>: counts how often it was made and logs each run.</summary>
    sealed class Looper
    {
        public int Made;
        public readonly List<string> Log = new();
        public readonly WaitForSeconds Wait = new(0.25f);

        public IEnumerator Make()
        {
            // The number is handed to the body so that each log line tells which body wrote it,
            // and a reused body shows up under its old number.
            Made++;
            return Body(Made);
        }

        IEnumerator Body(int made)
        {
            while (true)
            {
                Log.Add($"body{made}:begin@{Time.FrameCount}");
                yield return Wait;
                Log.Add($"body{made}:end@{Time.FrameCount}");
                // Ends the run but leaves the enumerator parked here; the next run resumes after
                // this line and loops to the top.
                yield return Routine.EndOfRun;
            }
        }
    }

    [Fact]
    public void A_loop_runs_again_on_its_own_routine_and_body_with_the_same_timing()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var l = new Looper();
        var loop = new RoutineLoop(host, l.Make);
        var first = loop.Run();
        Assert.True(loop.IsRunning);
        TestEngine.Frames(3);
        Assert.True(first.IsDone);
        Assert.False(loop.IsRunning);

        var second = loop.Run();
        TestEngine.Frames(3);
        Assert.Same(first, second);
        Assert.Equal(1, l.Made);
        Assert.Equal(new[] { "body1:begin@0", "body1:end@3", "body1:begin@3", "body1:end@6" }, l.Log);
        // A body parked at EndOfRun is not counted as a running routine.
        Assert.Equal(0, Engine.RunningRoutineCount);
    }

    [Fact]
    public void A_loop_stopped_midway_or_asked_again_while_running_starts_a_fresh_body()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var l = new Looper();
        var loop = new RoutineLoop(host, l.Make);
        loop.Run();
        TestEngine.Frames(1);
        loop.Stop();
        TestEngine.Frames(1);
        loop.Run(); // from the top, not from the middle of the stopped run
        TestEngine.Frames(1);
        var running = loop.Current;
        loop.Run(); // the run still going keeps going on its own
        TestEngine.Frames(3);
        // The first body was stopped midway and the second was still busy when Run was called, so
        // neither could be used again and three were made. body2 began at frame 2 and ends at 5,
        // body3 began at 3 and ends at 6.
        Assert.Equal(3, l.Made);
        Assert.True(running!.IsDone);
        Assert.Equal(new[] { "body1:begin@0", "body2:begin@2", "body3:begin@3", "body2:end@5", "body3:end@6" }, l.Log);

        // the owner going inactive stops a run midway as well
        loop.Run(); // body3 again: its last run came to its end
        host.SceneObject.SetActive(false);
        host.SceneObject.SetActive(true);
        // body3 was cut off in its wait, so it can't be reused and body4 starts, still at frame 6.
        loop.Run();
        TestEngine.Frames(3);
        Assert.Equal(4, l.Made);
        Assert.Equal(new[] { "body3:begin@6", "body4:begin@6", "body4:end@9" }, l.Log.Skip(5));
    }

    [Fact]
    public void A_loop_with_arguments_hands_each_run_its_own_even_when_runs_overlap()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        var wait = new WaitForSeconds(0.25f);
        int made = 0;
        IEnumerator Body(RoutineLoop<int> run)
        {
            made++;
            while (true)
            {
                // Read on each pass, since a reused body gets new arguments, and kept in a local
                // for use after the wait.
                int amount = run.Args;
                yield return wait;
                log.Add(amount + "@" + Time.FrameCount);
                yield return Routine.EndOfRun;
            }
        }
        var loop = new RoutineLoop<int>(host, Body);
        loop.Run(2);
        TestEngine.Frames(4);
        loop.Run(5);
        TestEngine.Frames(1);
        loop.Run(7); // the run of 5 still waits and keeps its amount
        TestEngine.Frames(4);
        Assert.Equal(new[] { "2@3", "5@7", "7@8" }, log);
        // The runs of 2 and 5 share the first body; 7 came while it was waiting and needed a
        // second.
        Assert.Equal(2, made);
        Assert.False(loop.IsRunning);
    }

    [Fact]
    public void A_prepared_loop_runs_on_the_body_and_routine_made_ahead_from_the_top()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var l = new Looper();
        var loop = new RoutineLoop(host, l.Make);
        loop.Prepare();
        var ahead = loop.Current;
        Assert.Equal(1, l.Made);
        Assert.False(loop.IsRunning);
        Assert.Same(ahead, loop.Run());
        TestEngine.Frames(3);
        Assert.Equal(1, l.Made);
        Assert.Equal(new[] { "body1:begin@0", "body1:end@3" }, l.Log);
    }

    [Fact]
    public void A_stepped_timeline_waits_as_a_routine_does_on_its_owners_steps_and_plays_its_body_again()
    {
        var log = new List<string>();
        var wait = new WaitForSeconds(0.25f);
        int made = 0;
        IEnumerator Body(SteppedTimeline<string> run)
        {
            made++;
            while (true)
            {
                string name = run.Args;
                log.Add(name + ":begin@" + Time.FrameCount);
                yield return null;
                log.Add(name + ":next@" + Time.FrameCount);
                yield return wait;
                log.Add(name + ":end@" + Time.FrameCount);
                yield return Routine.EndOfRun;
            }
        }
        var timeline = new SteppedTimeline<string>(Body);
        timeline.Play("a");
        // Play already ran to the first yield at frame 0. Step 1 passes the null wait, and the
        // 0.25 s from there are over at step 4; steps 5 and 6 find nothing to do.
        for (int i = 0; i < 6; i++) { TestEngine.Frames(1); timeline.Step(); }
        Assert.False(timeline.IsRunning);
        timeline.Play("b");
        TestEngine.Frames(1);
        timeline.Step();
        timeline.Stop(); // midway: the next run starts a fresh body
        timeline.Play("c");
        Assert.Equal(new[] { "a:begin@0", "a:next@1", "a:end@4", "b:begin@6", "b:next@7", "c:begin@7" }, log);
        // a and b share a body, as a reached EndOfRun; b was stopped midway, so c got a new one.
        Assert.Equal(2, made);
        // steps are the owner's: without them nothing moves
        TestEngine.Frames(5);
        Assert.Equal(6, log.Count);
    }
}
