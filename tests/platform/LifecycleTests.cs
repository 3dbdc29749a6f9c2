/*
 * Checks when the engine calls the methods of a component, how scene loads treat objects, and how
 * transforms and rotations combine. Probe adds its id and the method name to the static Calls
 * list, and tests compare that list, clearing it between steps to look at one phase alone. The
 * list is shared, which works because xUnit runs the tests of one class one after another and the
 * constructor empties it first.
 */
using System.Collections;
using Xunit;

namespace Floeshot.Platform.Tests;

public class LifecycleTests : IDisposable
{
    static readonly List<string> Calls = new();

    sealed class Probe : Component
    {
        /// <summary>
        /// On an active object Awake and OnEnable run inside AddComponent, before a caller can set
        /// this, so they are logged as "p". Another id shows up there only if the object is still
        /// inactive or staged when it is set.
        /// </summary>
        public string Id = "p";
        protected internal override void Awake() => Calls.Add(Id + ":Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ":OnEnable");
        protected internal override void Start() => Calls.Add(Id + ":Start");
        protected internal override void Update() => Calls.Add(Id + ":Update");
        protected internal override void LateUpdate() => Calls.Add(Id + ":LateUpdate");
        protected internal override void FixedUpdate() => Calls.Add(Id + ":FixedUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + ":OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ":OnDestroy");
        protected internal override void OnApplicationPause(bool p) => Calls.Add(Id + ":Pause" + p);
        protected internal override void OnApplicationFocus(bool f) => Calls.Add(Id + ":Focus" + f);
        protected internal override void OnApplicationQuit() => Calls.Add(Id + ":Quit");
    }

    /// <summary>
    /// With frames of 0.02 s, each frame in the order test holds exactly one FixedUpdate.
    /// </summary>
    public LifecycleTests() { Calls.Clear(); TestEngine.Start(frameSeconds: 0.02f); }
    public void Dispose() => TestEngine.Stop();

    [Fact]
    public void Moments_run_in_the_engines_order()
    {
        var o = new SceneObject("a");
        o.AddComponent<Probe>();
        Assert.Equal(new[] { "p:Awake", "p:OnEnable" }, Calls);
        Calls.Clear();
        TestEngine.Frames(1);
        // Start waits for the first frame and comes right before the first Update. FixedUpdate
        // runs after LateUpdate in this engine.
        Assert.Equal(new[] { "p:Start", "p:Update", "p:LateUpdate", "p:FixedUpdate" }, Calls);
        Calls.Clear();
        SceneObject.Destroy(o);
        Assert.Empty(Calls); // deferred to the end of the frame
        TestEngine.Frames(1);
        // A destroyed object still gets its full frame; OnDisable and then OnDestroy follow at the
        // end.
        Assert.Equal(new[] { "p:Update", "p:LateUpdate", "p:FixedUpdate", "p:OnDisable", "p:OnDestroy" }, Calls);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Inactive_objects_wake_only_when_activated_and_children_follow_parents()
    {
        var parent = new SceneObject("parent");
        // The parent is switched off before the child exists, so adding the component wakes
        // nothing and the id can still be changed.
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent<Probe>().Id = "c";
        Assert.Empty(Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, Calls);
        Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c:OnDisable" }, Calls);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and stays on; ActiveInHierarchy also depends on
        // the parents.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Start_waits_for_a_disabled_component_to_be_enabled()
    {
        var o = new SceneObject("a");
        var p = o.AddComponent<Probe>();
        // Awake has already run, but Start has not, as no frame has passed yet. It stays pending
        // while the component is disabled.
        p.Enabled = false;
        TestEngine.Frames(2);
        Assert.DoesNotContain("p:Start", Calls);
        p.Enabled = true;
        TestEngine.Frames(1);
        Assert.Contains("p:Start", Calls);
    }

    [Fact]
    public void Pause_focus_and_quit_reach_every_component()
    {
        new SceneObject("a").AddComponent<Probe>();
        Calls.Clear();
        TestEngine.Backend.IsFocused = false;
        TestEngine.Frames(1);
        Assert.Contains("p:FocusFalse", Calls);
        Assert.Contains("p:PauseTrue", Calls);
        Calls.Clear();
        Engine.Shutdown();
        // Quit has to come first, while the objects still exist; OnDestroy follows during the same
        // shutdown.
        Assert.Equal("p:Quit", Calls[0]);
        Assert.Contains("p:OnDestroy", Calls);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        // Both components share a single frame, so the Update of the good one shows that the throw
        // did not end the loop.
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Probe>();
        using var rec = new LogRecorder();
        TestEngine.Frames(1);
        Assert.True(rec.Contains(LogLevel.Error, "Thrower.Update threw"));
        Assert.Contains("p:Update", Calls);
    }

    sealed class Thrower : Component { protected internal override void Update() => throw new InvalidOperationException("boom"); }

    [Fact]
    public void Persistent_objects_survive_a_scene_load()
    {
        Engine.Scenes.Register("Other", s => _ = new SceneObject("fresh"));
        var keep = new SceneObject("keep");
        keep.DontDestroyOnLoad();
        var drop = new SceneObject("drop");
        // The load is carried out by the next frame, which destroys "drop", keeps the object
        // marked as persistent and runs the function registered for "Other".
        Engine.Scenes.LoadScene("Other");
        TestEngine.Frames(1);
        Assert.False(keep.IsDestroyed);
        Assert.True(drop.IsDestroyed);
        Assert.NotNull(SceneObject.Find("fresh"));
        Assert.Equal("Other", Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Background_load_holds_at_point_nine_until_activation_is_allowed()
    {
        // The id is set after AddComponent and still appears in the Awake entry, because objects
        // of a background load wake only on activation.
        Engine.Scenes.Register("Main", s => new SceneObject("mainObj").AddComponent<Probe>().Id = "m");
        var op = Engine.Scenes.LoadSceneAsync("Main");
        op.AllowSceneActivation = false;
        TestEngine.Frames(10);
        // Progress stays at 0.9 however many frames pass; the last step is the activation itself,
        // done in the first frame after it is allowed.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.DoesNotContain("m:Awake", Calls); // staged objects are not awake yet
        op.AllowSceneActivation = true;
        TestEngine.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Contains("m:Awake", Calls);
        Assert.Equal("Main", Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Transforms_compose_parent_and_child()
    {
        var p = new SceneObject("p");
        p.Transform.Position = new(10, 0, 0);
        // A turn of 90 degrees around Y points the parent's forward axis along world X, so the
        // child lands at 10 + 1 = 11 and Z is 0.
        p.Transform.LocalEulerAngles = new(0, 90, 0);
        var c = new SceneObject("c", p.Transform);
        c.Transform.LocalPosition = new(0, 0, 1); // one unit forward of the parent
        var w = c.Transform.Position;
        Assert.Equal(11f, w.X, 4);
        Assert.Equal(0f, w.Z, 4);
        // Leaving the parent keeps the place and rotation in the world, so the child now holds the
        // 90 degrees itself.
        c.Transform.SetParent(null);
        Assert.Equal(11f, c.Transform.Position.X, 4);
        Assert.Equal(90f, c.Transform.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 135, 0)]
    [InlineData(10, 200, 45)]
    [InlineData(350, 10, 300)]
    public void Euler_helpers_round_trip(float x, float y, float z)
    {
        // The rotations are compared, not the angles, since different angles can describe the same
        // turn, such as 350 and -10. The absolute value is needed because a quaternion and its
        // negative are the same rotation.
        var back = MathX.ToEuler(MathX.FromEuler(x, y, z));
        var q1 = MathX.FromEuler(x, y, z);
        var q2 = MathX.FromEuler(back);
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(q1, q2)) > 0.9999f, $"{back}");
    }
}
