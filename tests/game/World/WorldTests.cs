/*
 * Drives the finish fish, fireworks, catch labels, cameras, islands and weather inside a running
 * engine, without playing a level. A case builds a small scene by hand, filling the underscored
 * fields directly, then steps time with TestEngine.Frames or TestEngine.Seconds and checks what
 * the components have become. Most of the waits are chosen to fall just before or just after a
 * moment in the tested timing, so a changed delay or duration in the game shows up here. The
 * helpers Point, Arc, Generator, Stage, Preset and Weather hold the shared scene set-up. Logged
 * errors are checked through _log, and handlers put on static events come off in a finally block
 * so they can't outlive their case.
 */
using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Game.Screens;
using Floeshot.Game.World;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Harbex;
using Xunit;
using LevelPlatform = Floeshot.Game.Level.Platform;

namespace Floeshot.Game.Tests.World;

/// <summary>
/// xUnit makes a new instance for each case, each InlineData row included, so the constructor and
/// Dispose bracket every one of them with its own engine run, log recorder and storage folder.
/// </summary>
public sealed class WorldTests : IDisposable
{
    readonly LogRecorder _log;
    /// <summary>
    /// The random part gives each case its own folder, so a key stored by one case, such as an
    /// opened island, isn't there when another begins.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "floeshot-world-" + Guid.NewGuid().ToString("N"));

    public WorldTests()
    {
        // The engine runs before any scene object is made, and the data path is set before
        // StorageModule.Initialize so that storage starts out in the temporary folder.
        TestEngine.Start();
        Log.ConsoleLevel = LogLevel.Error;
        _log = new LogRecorder();
        Directory.CreateDirectory(_data);
        Application.PersistentDataPath = _data;
        StorageModule.Initialize();
    }

    /// <summary>
    /// The engine stops before the folder is deleted. An IOException from the delete is swallowed,
    /// so a leftover folder doesn't fail a case; other exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        TestEngine.Stop();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    // ---- golden fish ----

    static Transform Point(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>
    /// Three points make one leap: up from y -0.5 at fromX, over 2.5 at x 0, and down to -0.5 at
    /// toX. The order of fromX and toX therefore sets the direction of travel, which the side test
    /// relies on.
    /// </summary>
    static Trajectory Arc(string name, float fromX, float toX)
    {
        var t = new SceneObject(name).AddComponent<Trajectory>();
        t._position = new[] { Point(name + "0", new Vector3(fromX, -0.5f, 0)), Point(name + "1", new Vector3(0, 2.5f, 0)), Point(name + "2", new Vector3(toX, -0.5f, 0)) };
        return t;
    }

    /// <summary>
    /// The flag isn't simply toggled: the rows starting with false and the row starting with true
    /// must all end with true, because what sets it is reaching the far end at z 5.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    [InlineData(false, 3)]
    public void The_start_points_walk_the_whole_depth_range_and_remember_the_direction(bool startDown, int seed)
    {
        Rand.InitState(seed);
        var left = new List<Vector3>(); var right = new List<Vector3>();
        bool down = startDown;
        FinalGFController.BuildStartPoints(new Vector3(-4, 0.5f, 2f), new Vector3(4, 0.5f, 5f), ref down, left, right);
        Assert.NotEmpty(left.Concat(right));
        foreach (var p in left) Assert.Equal(-4f, p.X);
        foreach (var p in right) Assert.Equal(4f, p.X);
        // The points are split over two lists, which loses the order of the walk between them, so
        // the furthest one is found by its Z.
        var last = left.Concat(right).MaxBy(p => p.Z);
        Assert.True(last.Z >= 5f, "the walk ends at or beyond the far end");
        Assert.True(down, "reaching the far end turns the walk");
        Assert.All(left.Concat(right), p => Assert.Equal(0.5f, p.Y));
    }

    /// <summary>
    /// Builds a finish whose zone runs from nearZ to farZ, with the sides at x -5 and 5. Turning a
    /// side's leaps off leaves it an empty trajectory array, so its fish have to use the other
    /// side. Nothing leaps until the caller runs StartStage.
    /// </summary>
    FinalGFController Generator(float nearZ, float farZ, bool leftLeaps = true, bool rightLeaps = true)
    {
        var gf = new SceneObject("Finish").AddComponent<FinalGFController>();
        gf._gfObject = FinishPlatformBuilder.GoldenFishTemplate;
        gf._positionLeft = Point("Left", new Vector3(-5, 0, nearZ));
        gf._positionRight = Point("Right", new Vector3(5, 0, farZ));
        // Equal minimum and maximum speeds take the chance out of the leap time, so the fixed
        // waits in the tests hold whatever the random draw.
        gf._minSpeedGF = 1f; gf._maxSpeedGF = 1f; gf._delay = 0.25f;
        gf._leftTrajectories = leftLeaps ? new[] { Arc("L", -5, 5) } : Array.Empty<Trajectory>();
        gf._rightTrajectories = rightLeaps ? new[] { Arc("R", 5, -5) } : Array.Empty<Trajectory>();
        return gf;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(11)]
    public void A_side_without_start_points_hands_its_fish_to_the_other_side(int seed)
    {
        Rand.InitState(seed);
        // a zone of 0.15 gets exactly one point, so one side stays empty whatever the draw
        var gf = Generator(2f, 2.15f);
        int started = 0;
        Action onStart = () => started++;
        FinalGFController.StartCatchFish += onStart;
        try
        {
            // The handler is attached first, as StartStage may raise the event itself. It must
            // come once per stage, not once per fish.
            gf.StartStage();
            TestEngine.Seconds(1.3f);
        }
        finally { FinalGFController.StartCatchFish -= onStart; }
        Assert.Equal(1, started);
        Assert.Equal(1, gf._leftPosition.Count + gf._rightPosition.Count);
        // The two counts add up to one, so this single test tells which side holds the point: if
        // it isn't left, it's right.
        bool fromLeft = gf._leftPosition.Count == 1;
        Assert.True(gf.Leaping.Count >= 3, $"fish keep coming ({gf.Leaping.Count})");
        Assert.True(gf.IsGenerating);
        Assert.Equal(0, _log.Count(LogLevel.Error));
        // every fish leaps from the side that has the point: left fish travel towards +x, right fish towards −x
        var before = gf.Leaping.ToDictionary(f => f, f => f.Transform.Position.X);
        TestEngine.Frames(1);
        // A fish that is gone after the step has no position to compare and is passed over.
        foreach (var (fish, x) in before)
            if (!fish.IsDestroyed) Assert.Equal(fromLeft, fish.Transform.Position.X > x);
    }

    [Fact]
    public void A_side_without_leaps_also_falls_back_and_stopping_lets_the_fish_finish()
    {
        var gf = Generator(2f, 5f, leftLeaps: false);
        gf.StartStage();
        TestEngine.Seconds(0.6f);
        Assert.NotEmpty(gf.Leaping);
        gf.StopGenerate();
        // The count at the stop is the upper limit from here on, since only landings may change
        // it. The 0.3 s that follow are longer than the 0.25 s delay, so a generator still at work
        // would have had time to send another fish.
        int inAir = gf.Leaping.Count;
        TestEngine.Seconds(0.3f);
        Assert.True(gf.Leaping.Count <= inAir, "no new fish after the stop");
        // Together with the 0.3 s above this makes 1.5 s after the stop, enough for a fish that
        // leapt just before it to land.
        TestEngine.Seconds(1.2f);
        Assert.Empty(gf.Leaping);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void Fireworks_go_off_a_tenth_apart_and_a_later_show_runs_the_same_way()
    {
        var obj = new SceneObject("Fireworks");
        var fw = obj.AddComponent<FireworkController>();
        fw._fireworkObject = new SceneObject("Shells");
        // The height of 7 belongs to the shells and must survive a show: ShowInPosition takes over
        // only x and z, so (3, 0, -2) puts them at (3, 7, -2).
        fw._fireworkObject.Transform.Position = new Vector3(0f, 7f, 0f);
        fw._particleSystems = new ParticleSystem?[3];
        for (int i = 0; i < 3; i++)
        {
            var ps = new SceneObject("Shell" + i, fw._fireworkObject.Transform).AddComponent<ParticleSystem>();
            ps.Settings = ParticlePresets.Burst();
            // A fixed five-second life keeps each shell playing through all the checks of a show,
            // so IsPlaying tells whether it was started and not whether it has already burnt out.
            ps.Settings.LifetimeMin = ps.Settings.LifetimeMax = 5f;
            fw._particleSystems[i] = ps;
        }
        TestEngine.Frames(1);
        for (int show = 0; show < 2; show++)
        {
            // The five-second shells outlast the first show, so without this stop they would still
            // count as playing and the second round would prove nothing.
            foreach (var ps in fw._particleSystems) ps!.Stop(clear: true);
            fw.ShowInPosition(new Vector3(3f, 0f, -2f + show));
            Assert.Equal(new Vector3(3f, 7f, -2f + show), fw._fireworkObject.Transform.Position);
            Assert.True(fw._particleSystems[0]!.IsPlaying, "the first goes off at once");
            Assert.False(fw._particleSystems[1]!.IsPlaying);
            // At 0.12 s the second shell, due at 0.1 s, has gone off and the third, due at 0.2 s,
            // has not. The next wait reaches 0.22 s and passes the third.
            TestEngine.Seconds(0.12f);
            Assert.True(fw._particleSystems[1]!.IsPlaying);
            Assert.False(fw._particleSystems[2]!.IsPlaying);
            TestEngine.Seconds(0.1f);
            Assert.True(fw._particleSystems[2]!.IsPlaying);
            // the sound fades 0.1 s + 1.5 s after the last effect
            TestEngine.Seconds(1.5f);
            // The clock stands at 1.72 s here. The last effect at 0.2 s plus 0.1 s and 1.5 s puts
            // the end at 1.8 s, so the show is still on now and over after the next wait, at 1.87
            // s.
            Assert.True(fw.IsShowing);
            TestEngine.Seconds(0.15f);
            Assert.False(fw.IsShowing);
        }
    }

    [Fact]
    public void Landed_fish_leap_again_for_another_finish_and_land_back_with_it()
    {
        var a = Generator(2f, 5f);
        a.StartStage();
        TestEngine.Seconds(0.1f);
        var fromA = a.Leaping[0];
        a.StopGenerate();
        // The frame limit keeps a fish that never lands from hanging the run; the check below
        // fails instead.
        for (int i = 0; i < 240 && a.Leaping.Count > 0; i++) TestEngine.Frames(1);
        Assert.Empty(a.Leaping);
        // The spare fish are shared between finishes: the count read here from a is compared below
        // with the one read from b.
        int spare = a.SpareCount;
        Assert.True(spare >= 1);

        var b = Generator(2f, 5f);
        b.StartStage();
        // No time has passed since StartStage, so the first fish leaps within that call, and it is
        // the landed one taken from the spares and not a new one.
        Assert.Contains(fromA, b.Leaping);
        Assert.Equal(spare - 1, b.SpareCount);
        // Stopping at once keeps b from drawing a second fish, so the spare count can come back to
        // exactly its old value.
        b.StopGenerate();
        for (int i = 0; i < 240 && b.Leaping.Count > 0; i++) TestEngine.Frames(1);
        // it lands with the finish it leapt for, and waits for the next leap
        Assert.Empty(b.Leaping);
        Assert.False(fromA.ActiveInHierarchy);
        Assert.False(fromA.IsDestroyed);
        Assert.Equal(spare, b.SpareCount);
    }

    /// <summary>
    /// A catch switches the collider off and shrinks the fish to nothing, so a fish used again must
    /// have its collider, its scale and its caught flag restored, or it would leap unseen and
    /// uncatchable.
    /// </summary>
    [Fact]
    public void A_caught_fish_that_has_landed_leaps_again_catchable_and_at_its_size()
    {
        var gf = Generator(2f, 5f);
        gf.StartStage();
        TestEngine.Seconds(0.1f);
        var first = gf.Leaping[0];
        // The scale is read before the catch, as the catch shrinks it.
        var size = first.Transform.LocalScale;
        var penguin = new SceneObject("Penguin") { Tag = GoldenFish.PenguinTag }.AddComponent<SphereCollider>();
        var fish = first.GetComponent<GoldenFish>()!;
        fish.Catch(penguin);
        // Generation is still running, so the hidden fish may soon leap again. The loop ends on
        // the frame it hides, which lets the checks below see it while it waits among the spares.
        for (int i = 0; i < 120 && first.ActiveInHierarchy; i++) TestEngine.Frames(1);
        // its leap has ended: hidden and kept, not destroyed
        Assert.False(first.ActiveInHierarchy);
        Assert.False(first.IsDestroyed);
        Assert.DoesNotContain(first, gf.Leaping);
        Assert.True(gf.SpareCount >= 1);
        for (int i = 0; i < 120 && !first.ActiveInHierarchy; i++) TestEngine.Frames(1);
        // the first fish to land is the first to leap again
        Assert.True(first.ActiveInHierarchy);
        Assert.Contains(first, gf.Leaping);
        Assert.False(fish.IsCaught);
        Assert.True(fish._collider!.Enabled);
        Assert.Equal(size, first.Transform.LocalScale);
    }

    [Fact]
    public void A_fish_is_caught_once_and_only_by_a_penguin()
    {
        // The fish comes straight from the template with no finish behind it, so only its own
        // catch rules are at work.
        var fish = FinishPlatformBuilder.GoldenFishTemplate.Create().GetComponent<GoldenFish>()!;
        int hits = 0;
        Action onHit = () => hits++;
        GoldenFish.Hit += onHit;
        try
        {
            var rock = new SceneObject("Rock").AddComponent<SphereCollider>();
            fish.Catch(rock);
            Assert.Equal(0, hits);
            var penguin = new SceneObject("Penguin") { Tag = GoldenFish.PenguinTag }.AddComponent<SphereCollider>();
            fish.Catch(penguin);
            // The second touch by the same penguin must add no hit: the total stays at one and the
            // collider is off.
            fish.Catch(penguin);
            Assert.Equal(1, hits);
            Assert.False(fish._collider!.Enabled);
            TestEngine.Seconds(0.3f);
            Assert.Equal(Vector3.Zero, fish.Transform.LocalScale);
        }
        finally { GoldenFish.Hit -= onHit; }
    }

    [Fact]
    public void A_catch_label_shows_its_amount_flies_off_and_is_gone_after_1_3_seconds()
    {
        var controller = WorldBuilder.BuildFloatingScoreText(new Vector2(150f, -400f));
        var label = controller.ShowAddGF(6)!;
        // Position and colour are noted before the label moves or fades, to be compared when the
        // same label is shown a second time.
        var start = label.GetRect!.AnchoredPosition;
        var colour = label.AddScore!.Color;
        Assert.Equal("+6", label.AddScore!.Text);
        Assert.Same(controller.Transform, label.Transform.Parent);
        // The first label is followed along its 1.3 s: still opaque at 0.65 s, partly faded at
        // 1.15 s, hidden at 1.35 s. The second one, shown at 0.65 s, is then only 0.7 s old and
        // must still be up.
        TestEngine.Seconds(0.65f);
        Assert.Equal(1f, label.AddScore.Color.A);
        var later = controller.ShowAddGF(4)!;
        TestEngine.Seconds(0.5f);
        Assert.True(label.AddScore.Color.A < 1f);
        Assert.True(label.SceneObject.ActiveInHierarchy);
        TestEngine.Seconds(0.2f);
        Assert.False(label.IsShowing);
        Assert.False(label.SceneObject.ActiveInHierarchy);
        Assert.True(later.IsShowing);
        Assert.Equal(1, controller.SpareCount);

        // shown again for the next catch: the new amount, from the start, in full colour, over the label still flying
        var again = controller.ShowAddGF(3)!;
        Assert.Same(label, again);
        TestEngine.Frames(1);
        Assert.Equal("+3", label.AddScore.Text);
        Assert.True(label.SceneObject.ActiveInHierarchy);
        Assert.Equal(colour, label.AddScore.Color);
        // The 20 units leave room for the movement of the one frame that has passed.
        Assert.True(Vector2.Distance(start, label.GetRect.AnchoredPosition) < 20f, "it starts where a new label does");
        Assert.True(label.Transform.GetSiblingIndex() > later.Transform.GetSiblingIndex());
        // The reused label is now 1.35 s old and the later one 2.05 s, so both are past their 1.3
        // s and back among the spares.
        TestEngine.Seconds(1.35f);
        Assert.False(label.IsShowing);
        Assert.False(later.IsShowing);
        Assert.Equal(2, controller.SpareCount);
    }

    [Fact]
    public void Labels_made_ahead_wait_hidden_and_serve_the_first_catches()
    {
        var controller = WorldBuilder.BuildFloatingScoreText(new Vector2(150f, -400f));
        controller.Reserve(3);
        controller.Reserve(3); // tops up, makes no more
        Assert.Equal(3, controller.SpareCount);
        Assert.Equal(3, controller.Transform.ChildCount);
        // Passing true brings in the inactive labels. Without them the list could be empty, and
        // Assert.All passes on an empty list.
        Assert.All(controller.GetComponentsInChildren<FloatingGFText>(true), l => Assert.False(l.SceneObject.ActiveSelf));

        var label = controller.ShowAddGF(5)!;
        TestEngine.Frames(1);
        Assert.Equal(2, controller.SpareCount);
        // The child count staying at three shows that the catch took a waiting label and made no
        // new one.
        Assert.Equal(3, controller.Transform.ChildCount);
        Assert.True(label.IsShowing);
        Assert.Equal("+5", label.AddScore!.Text);
        TestEngine.Seconds(1.4f);
        Assert.Equal(3, controller.SpareCount);
    }

    [Fact]
    public void A_burst_of_twelve_pops_them_in_turn_waits_then_flies_them_to_the_target_and_hides()
    {
        var screen = Floeshot.Game.Screens.Ui.Screen("Burst screen");
        var burstObj = new SceneObject("Burst", screen.Transform);
        burstObj.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        for (int i = 0; i < 12; i++)
        {
            var pic = new SceneObject("Fish" + i, burstObj.Transform);
            pic.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
            pic.AddComponent<UIPicture>().Shape = UIShape.Circle;
            pic.SetActive(false);
        }
        var target = new SceneObject("Counter", screen.Transform);
        target.AddComponent<UIRect>().Place(new Vector2(1f, 0f), new Vector2(-60, 60), new Vector2(40, 40));
        // The object is switched off while the component is added, so the burst can't start before
        // its target is set; switching it on sets it going.
        burstObj.SetActive(false);
        var burst = burstObj.AddComponent<CandyBurst>();
        burst.endWaypoint = target.Transform;
        burstObj.SetActive(true); // starts itself

        // The test never fills candies, so the burst has gathered its twelve pictures from its
        // children by itself.
        Assert.Equal(12, burst.candies.Length);
        TestEngine.Seconds(0.3f);
        int shown = burst.candies.Count(c => c.SceneObject.ActiveSelf);
        // Halfway through the 0.6 s of popping about six of the twelve should be up; the range
        // allows for the frame steps.
        Assert.InRange(shown, 5, 8);
        // This reaches 0.7 s, after the last pop at 0.6 s and before the flights begin at 1.2 s,
        // so all the pictures are up and still around the point.
        TestEngine.Seconds(0.4f);
        Assert.All(burst.candies, c => Assert.True(c.SceneObject.ActiveSelf));
        var spread = burst.candies.Select(c => c.SceneObject.GetComponent<UIRect>()!.AnchoredPosition).ToArray();
        Assert.True(spread.Distinct().Count() > 6, "pictures spread out around the point");
        Assert.All(spread, p => Assert.InRange(MathF.Abs(p.X), 0f, 250f));

        // 0.6 s of popping, 0.6 s of waiting, then 12 flights 0.03 s apart of 0.4 s each, 0.81 s, reset
        TestEngine.Seconds(0.6f + 12 * 0.03f + 0.4f + 0.81f + 0.1f);
        // About 2.97 s have passed, against an expected end at 2.77 s.
        Assert.False(burstObj.ActiveSelf);
        Assert.All(burst.candies, c => Assert.Equal(Vector3.Zero, c.LocalScale));
        Assert.False(burst.IsBusy);
    }

    // ---- camera ----

    static LevelPlatform Stage(int i)
    {
        var root = new SceneObject("Platform" + i);
        root.Transform.Position = new Vector3(0, 0, i * -11f);
        var p = root.AddComponent<LevelPlatform>();
        p._platform = new SceneObject("Body", root.Transform);
        var cam = new SceneObject("Cam", root.Transform).AddComponent<VirtualCamera>();
        // The camera starts switched off, so finding it enabled later proves that InitializeLvl
        // did it.
        cam.Enabled = false;
        p._virtualCamera = cam;
        var look = new SceneObject("Look", root.Transform);
        p._pointToLook = look.Transform;
        return p;
    }

    /// <summary>
    /// Camera i gets priority 10 - i, except the last, which gets 10 - n. With four stages that is
    /// 10, 9, 8 and then 6 instead of 7.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 10, 9, 8, 6 })]
    [InlineData(2, new[] { 10, 8 })]
    [InlineData(6, new[] { 10, 9, 8, 7, 6, 4 })]
    public void Stage_cameras_step_down_in_priority_and_the_last_sits_one_lower(int n, int[] priorities)
    {
        var controller = new SceneObject("Cameras").AddComponent<CameraController>();
        var platforms = new List<LevelPlatform>();
        for (int i = 0; i < n; i++) platforms.Add(Stage(i));
        controller.InitializeLvl(platforms);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(priorities[i], platforms[i].VirtualCamera!.Priority);
            Assert.True(platforms[i].VirtualCamera!.Enabled);
            if (i < n - 1) Assert.Same(platforms[i + 1].PointToLook, platforms[i].VirtualCamera!.LookAt);
        }
        Assert.Same(platforms[0].VirtualCamera, VirtualCamera.Highest());

        // each stage change hands the view to the next platform's camera
        for (int s = 1; s < n; s++)
        {
            // A stage change switches off the camera of the stage just left. As priorities fall
            // along the level, the next platform's camera is then the highest enabled one.
            controller.ChangeStage();
            Assert.Equal(s, controller.CurrentStage);
            Assert.False(platforms[s - 1].VirtualCamera!.Enabled);
            Assert.Same(platforms[s].VirtualCamera, VirtualCamera.Highest());
        }
        // The last stage can still be left: this call switches off the final camera, leaves none
        // enabled and moves the index to n.
        controller.ChangeStage();
        Assert.Null(VirtualCamera.Highest());
        controller.ChangeStage(); // past the end: refused with an error, index unchanged
        Assert.Equal(n, controller.CurrentStage);
        Assert.True(_log.Contains(LogLevel.Error, "CameraController: ChangeStage past the last platform"));
    }

    [Fact]
    public void The_finish_camera_follows_the_stored_island_and_the_fly_off_raises_the_nose()
    {
        var controller = new SceneObject("Cameras").AddComponent<CameraController>();
        var finish = new VirtualCamera[3];
        for (int i = 0; i < 3; i++) finish[i] = new SceneObject("Finish" + i).AddComponent<VirtualCamera>();
        controller._finishLvlCameras = finish;
        // The stored id is used directly as an index into the finish cameras, so 2 enables the
        // third and switches off the others.
        StorageModule.SetValue(GlobalConstants.ActiveIcebergId, 2);
        Assert.Equal(2, CameraController.IndexCurrentIsland);
        controller.ChangeFinishCamera();
        Assert.Equal(new[] { false, false, true }, finish.Select(f => f.Enabled).ToArray());

        var platforms = new List<LevelPlatform> { Stage(0), Stage(1) };
        controller.InitializeLvl(platforms);
        var cam = platforms[0].VirtualCamera!;
        var start = cam.Transform.Position;
        // The forward direction is taken before the move because the camera tilts on the way, and
        // the ten units are measured along the old heading.
        var forward = cam.Transform.Forward;
        controller.MoveDown();
        Assert.Null(cam.LookAt);
        TestEngine.Seconds(1.6f);
        Assert.True(Vector3.Distance(start + forward * 10f, cam.Transform.Position) < 0.01f);
        // Angles are read as 0 to 360, so 325 stands for a pitch of -35 degrees.
        Assert.Equal(325f, cam.Transform.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void Opening_an_island_runs_the_callers_step_then_relays_its_id_a_frame_later()
    {
        var controller = new SceneObject("Cameras").AddComponent<CameraController>();
        controller.Initialize();
        var order = new List<string>();
        Action<int> onOpen = id => order.Add("open " + id);
        CameraController.OpenIceberg += onOpen;
        try
        {
            controller.OnOpenNewIcebergs(3, () => order.Add("after move"));
            // Nothing may run inside the call itself; both the caller's step and the event wait
            // for later frames, and the step must come first.
            Assert.Empty(order);
            TestEngine.Frames(2);
            Assert.Equal(new[] { "after move", "open 3" }, order);
            Assert.Equal(3, controller._indexCurrentIsland);
        }
        finally { CameraController.OpenIceberg -= onOpen; }
    }

    [Fact]
    public void An_island_opens_once_and_stores_its_key()
    {
        var island = new SceneObject("Island").AddComponent<IcebergController>();
        island._id = 4;
        island.Initialize(false);
        Assert.False(island.IsOpen);
        island.OpenIceberg();
        TestEngine.Frames(1);
        Assert.True(island.IsOpen);
        Assert.True(StorageModule.HasKey("UnlockedIceberg4"));
        // The argument is false again, yet the island stays open: the stored key decides once it
        // exists.
        island.Initialize(false);
        Assert.True(island.IsOpen);
    }

    [Fact]
    public void The_chest_hops_to_its_landing_shows_the_chest_screen_flies_off_and_comes_back_next_session()
    {
        var ui = new SceneObject("UI").AddComponent<UIController>();
        var chestScreen = ChestScreen.Build(Ui.Screen("Screens"));
        // The island is given no reference to the chest screen, so the screen has to be registered
        // with the UI controller to be found and shown.
        ui.uiGroupElemnts.Add(chestScreen);
        var session = new SceneObject("Session").AddComponent<Floeshot.Game.Flow.SessionController>();

        var island = new SceneObject("Island").AddComponent<IcebergController>();
        var chest = new SceneObject("Chest", island.Transform);
        chest.Transform.Position = new Vector3(0, 4, 0);
        island._chestObj = chest;
        var landing = Point("Landing", new Vector3(2, 0.4f, 6));
        island._positionMoveChest = new[] { Point("Apex", new Vector3(1, 7, 3)), landing };
        island.Initialize(true);

        island.ChestMove();
        // The chest waits before its hop: after 0.25 s it hasn't moved. By 0.95 s it has landed
        // and the screen is up.
        TestEngine.Seconds(0.25f);
        Assert.Equal(new Vector3(0, 4, 0), chest.Transform.Position);
        Assert.False(chestScreen.IsActive);
        TestEngine.Seconds(0.7f);
        // landed on the spot (and already lifting straight up)
        var p = chest.Transform.Position;
        // Only x and z are compared with the landing point, since the chest may already be rising
        // from it.
        Assert.True(new Vector2(p.X - landing.Position.X, p.Z - landing.Position.Z).Length() < 0.05f, $"chest at {p}");
        Assert.True(p.Y >= landing.Position.Y);
        Assert.True(chestScreen.IsActive);
        TestEngine.Seconds(2.1f);
        Assert.Equal(50f, chest.Transform.LocalPosition.Y, 2);

        // A new session puts the chest back where it stood when the island was initialized,
        // undoing the fly-off.
        session.StartSession();
        Assert.Equal(new Vector3(0, 4, 0), chest.Transform.Position);
    }

    // ---- weather ----

    static Template Preset(string name, params string[] music) => new(name, () =>
    {
        var o = new SceneObject(name);
        var p = o.AddComponent<WeatherPreset>();
        p._ambientSound = music;
        // Preset B gets another deep colour than the rest, so the water shows which preset it took
        // its material from.
        p._waterMaterial = new WaterMaterial { Deep = Color.Hex(name == "B" ? "#112233" : "#0B4F8A") };
        p._light = new SceneObject(name + " sun", o.Transform).AddComponent<SunLight>();
        return o;
    });

    WeatherController Weather(params Template[] presets)
    {
        var waterRoot = new SceneObject("Water");
        new SceneObject("Sea", waterRoot.Transform).AddComponent<WaterSurface>();
        var w = new SceneObject("Weather").AddComponent<WeatherController>();
        w._water = waterRoot.GetComponentInChildren<WaterSurface>();
        w._presets = presets;
        // The first preset is made live before Initialize, as a placed scene would have it. With
        // no presets there is no live one, and the caller may set its own.
        if (presets.Length > 0) w._currentPreset = presets[0].Create().GetComponent<WeatherPreset>();
        w.Initialize();
        return w;
    }

    [Fact]
    public void Two_presets_alternate_and_the_new_one_takes_over_the_water()
    {
        var w = Weather(Preset("A", "music_calm"), Preset("B", "music_windy"));
        var first = w.CurrentPreset!;
        Assert.True(first.IsActive);
        Assert.Single(w._waterMeshRenderers);
        for (int i = 1; i <= 4; i++)
        {
            var old = w.CurrentPreset!;
            w.SetRandomPreset();
            TestEngine.Frames(1);
            // With two presets the current one is never drawn again, so the index runs 1, 0, 1, 0
            // however the random draw falls.
            Assert.Equal(i % 2, w.CurrentPresetIndex);
            Assert.False(old.IsActive);
            Assert.True(old.SceneObject.IsDestroyed);
            Assert.True(w.CurrentPreset!.IsActive);
            Assert.Equal(w.CurrentPreset.GetWaterMaterial!.Deep, w._waterMeshRenderers[0].Material.Deep);
            Assert.Same(w.CurrentPreset.GetLight, w._water!.Sun);
        }
    }

    [Fact]
    public void One_preset_is_made_anew_and_none_leaves_the_live_one()
    {
        var w = Weather(Preset("Only", "music_calm"));
        var first = w.CurrentPreset;
        w.SetRandomPreset();
        // The only preset has nothing to alternate with, so the index stays 0 while a new instance
        // replaces the old one.
        Assert.NotSame(first, w.CurrentPreset);
        Assert.Equal(0, w.CurrentPresetIndex);

        var empty = Weather();
        empty._currentPreset = new SceneObject("Placed").AddComponent<WeatherPreset>();
        var live = empty._currentPreset;
        empty.SetRandomPreset();
        Assert.Same(live, empty.CurrentPreset);
        Assert.True(_log.Contains(LogLevel.Error, "WeatherController: _presets are empty!"));
    }

    [Fact]
    public void A_music_routine_whose_clip_is_missing_waits_frame_by_frame()
    {
        var w = Weather(Preset("Silent", "no_such_track"));
        // were the routine to spin on the missing clip, these frames would never return
        TestEngine.Frames(30);
        Assert.True(w.CurrentPreset!.IsActive);
        Assert.False(w.CurrentPreset.CurrentTrack.IsPlaying());
        // a few rounds of misses are retried frame by frame, then it rests instead of flooding the log
        Assert.True(_log.Contains(LogLevel.Warning, "WeatherPreset: none of the music"));
        // The count is taken after the 30 frames, when the retries are over, and must not grow
        // during the next two seconds of rest.
        int errors = _log.Count(LogLevel.Error);
        TestEngine.Seconds(2f);
        Assert.Equal(errors, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_shipped_presets_name_packaged_sounds_at_the_volumes_they_are_mastered_for()
    {
        var presets = WeatherPresets.Load();
        Assert.True(presets.Count >= 3);
        // sounds.json lists the device volume (play volume x group multiplier) each file is mastered for
        using var index = System.Text.Json.JsonDocument.Parse(Resources.ReadText("Sounds/sounds.json")!);
        // Sounds without a playsAt entry are left out here, so a preset naming one of them fails
        // on the lookup below.
        var playsAt = index.RootElement.GetProperty("sounds").EnumerateArray()
            .Where(s => s.TryGetProperty("playsAt", out _))
            .ToDictionary(s => s.GetProperty("name").GetString()!, s => s.GetProperty("playsAt").GetSingle());
        float Multiplier(Velmora.Audio.StreamGroup g) => Velmora.Audio.AudioControllerBase.groups[(int)g].group_settings.volume_multiplier;
        foreach (var p in presets)
        {
            Assert.NotEmpty(p.Music);
            foreach (var name in p.Music.Concat(p.Ambience))
                Assert.True(Resources.Exists("Sounds/" + name + ".wav") || Resources.Exists("Sounds/" + name + ".ogg"), name);
            // Play volume times group multiplier must equal the listed value to three decimals, so
            // changing a preset's volume or a group's multiplier means updating playsAt as well.
            foreach (var name in p.Music)
                Assert.Equal(playsAt[name], p.MusicVolume * Multiplier(Velmora.Audio.StreamGroup.MUSIC), 3);
            foreach (var name in p.Ambience)
                Assert.Equal(playsAt[name], p.AmbienceVolume * Multiplier(Velmora.Audio.StreamGroup.FX), 3);
        }
    }

    [Fact]
    public void A_preset_volume_out_of_range_is_logged_and_the_default_plays()
    {
        // One volume is out of range and the other valid, to show that only the bad one falls back
        // to its default while 0.5 is kept.
        var data = WeatherPresets.Parse("""{"presets": [{"name": "loud", "music": ["m"], "musicVolume": 7, "ambienceVolume": 0.5}]}""")!;
        var preset = WeatherPresets.Create(data[0]).GetComponent<WeatherPreset>()!;
        Assert.Equal((WeatherPreset.DefaultMusicVolume, 0.5f), (preset._musicVolume, preset._otherSoundVolume));
        Assert.True(_log.Contains(LogLevel.Error, "WeatherPresets: preset 'loud' has a bad musicVolume 7"));
    }
}
