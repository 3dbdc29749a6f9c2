/*
 * Checks what the player sees in passing: score labels, the flash of a hit, fireworks and the
 * swing of enemy limbs. The constructor starts an engine at 60 frames per second and sets up a
 * tagged main camera, which the label and firework tests measure against. Each test then builds
 * its own objects, moves time on and reads positions, colours or angles at chosen moments.
 */
using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Game.Level.Models;
using Floeshot.Game.World;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Xunit;

namespace Floeshot.Game.Tests.World;

using Platform = Floeshot.Game.Level.Platform;

/// <summary>How a hit, a burst, a catch and the fireworks show, and how enemies move.</summary>
public sealed class PresentationTests : IDisposable
{
    readonly Transform _camera;

    public PresentationTests()
    {
        TestEngine.Start(frameSeconds: 1f / 60f);
        Log.ConsoleLevel = LogLevel.Error;
        // The tag is there for Camera.Main, through which the tests below find this camera.
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 6f, -10f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 4f));
        _camera = cam.Transform;
    }

    public void Dispose() => TestEngine.Stop();

    [Fact]
    public void A_label_shown_at_a_world_point_rises_from_it_and_ends_at_the_counter()
    {
        var controller = WorldBuilder.BuildFloatingScoreText(new Vector2(180f, -420f));
        var point = new Vector3(0f, 1f, 4f);
        var label = controller.ShowAddGF(13, point)!;
        var onScreen = Camera.Main!.WorldToScreen(point);
        var start = label.GetRect!.AnchoredPosition;
        // Anchored positions count from the middle of the 540 by 960 screen, so half of each side
        // is taken off: the pixel (270, 480) would give (0, 0).
        Assert.Equal(onScreen.X - 270f, start.X, 1);
        Assert.Equal(onScreen.Y - 480f, start.Y, 1);
        Assert.Equal("+13", label.AddScore!.Text);
        TestEngine.Seconds(FloatingGFText.RiseSeconds);
        Assert.True(Vector2.Distance(label.GetRect.AnchoredPosition, start + FloatingGFText.Rise) < 4f, "it rises first");
        // Stops two frames before the end of the label's life, when it is almost at the counter
        // but still showing.
        TestEngine.Seconds(FloatingGFText.LifeSeconds - FloatingGFText.RiseSeconds - 1f / 30f);
        Assert.True(Vector2.Distance(label.GetRect.AnchoredPosition, new Vector2(180f, -420f)) < 30f, "then reaches the counter");
        TestEngine.Seconds(0.2f);
        Assert.False(label.IsShowing);

        // shown again for a plain catch, it starts where a new label does
        var again = controller.ShowAddGF(2)!;
        // The same label is used again, so the place where its last flight ended must be cleared.
        Assert.Same(label, again);
        Assert.Equal(new Vector2(0f, -170f), again.GetRect!.AnchoredPosition);

        // behind the camera there is no point on the screen: the usual start
        var behind = controller.ShowAddGF(4, _camera.Position - _camera.Forward * 5f)!;
        Assert.Equal(new Vector2(0f, -170f), behind.GetRect!.AnchoredPosition);
    }

    [Fact]
    public void A_hit_flash_glows_while_it_lasts_and_leaves_the_snow_lit_as_before()
    {
        var obj = PlatformModels.CreateIglooPlatform("P", PlatformSize.small, new PlatformModels.Look(2f, 1, 0.5f, 0.8f, 0.1f));
        var p = obj.GetComponent<Platform>()!;
        p.Initialize(new PlatformAsset { upsizes = new[] { 5 } }, null);
        p.QuickUp();
        TestEngine.Frames(1);
        p._colorsIgloo = new ColorAsset(Color.Hex("#FF3D8B")); // after its first frame, which takes the level's colours
        var mat = p._igloo!.GetComponent<MeshRenderer>()!.Material!;
        // Taken before the hit, as the colour the snow has to return to.
        var snow = mat.Color;
        Assert.Equal(0f, mat.Emission);
        p.Hit();
        // Early in the flash, when the glow must have reached at least nine tenths of FlashGlow.
        // The further 0.6 seconds below are enough for it to die away.
        TestEngine.Seconds(0.07f);
        Assert.True(mat.Emission > Platform.FlashGlow * 0.9f, $"a full flash glows ({mat.Emission:F2})");
        TestEngine.Seconds(0.6f);
        Assert.Equal(snow, mat.Color);
        Assert.Equal(0f, mat.Emission, 3);
    }

    [Fact]
    public void Fireworks_stand_on_the_side_of_the_island_that_faces_the_camera()
    {
        var fireworks = WorldBuilder.Build().Fireworks;
        var eye = Camera.Main!.Transform.Position;
        var shells = fireworks._fireworkObject!.Transform;
        // Noted before the move, because ShowInPosition may take only X and Z from the island and
        // must leave the shells at their own height.
        float height = shells.Position.Y;
        var island = new Vector3(20f, 0f, 30f);
        fireworks.ShowInPosition(island);
        Assert.Equal(new Vector3(island.X, height, island.Z), shells.Position);
        // Measured on the ground plane, so the height of shells and camera cannot decide which is
        // nearer.
        float islandToCamera = Vector3.Distance(Flat3(island), Flat3(eye));
        foreach (var ps in fireworks._particleSystems)
            Assert.True(Vector3.Distance(Flat3(ps!.Transform.Position), Flat3(eye)) < islandToCamera, "every shell is nearer the camera than the island");
    }

    static Vector3 Flat3(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void Enemy_limbs_swing_either_way_within_their_reach_and_come_back()
    {
        var set = new EnemySetData { Name = "Look", Size = "small" };
        var part = new EnemyPartData();
        // Speed zero keeps the bodies from circling, so the movement measured is that of the limbs
        // alone.
        foreach (var kind in new[] { "seal", "orca", "shark" }) part.Enemies.Add(new EnemyData { Kind = kind, Speed = 0f });
        part.Enemies.Add(new EnemyData { Kind = "gull", Turn = "flying", Speed = 0f });
        set.Parts.Add(part);
        var root = EnemySets.Build(set, PlatformSize.small, 3f);
        // The set is built without a controller, so it is initialized here by hand, with the quick
        // rise.
        root.GetComponent<EnemiesPlatform>()!.Initialize(true);
        TestEngine.Frames(1);
        var swings = root.GetComponentsInChildren<EnemySwing>(true);
        Assert.True(swings.Count >= 5, "every kind has a part of its own that moves");
        var most = new float[swings.Count];
        // Ten seconds, time for a slow limb to swing out as well.
        for (int f = 0; f < 600; f++)
        {
            TestEngine.Frames(1);
            for (int i = 0; i < swings.Count; i++)
            {
                // Turn away from the rest pose, from twice the arc cosine of the quaternion's W:
                // 0.966 gives about 30°. The absolute value is needed because q and -q are the
                // same rotation, and the clamp keeps rounding above 1 from giving NaN.
                float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Identity, swings[i].Transform.LocalRotation)), 0f, 1f)) * MathX.Rad2Deg;
                Assert.True(angle <= swings[i].Degrees + 0.5f, $"{swings[i].Name} swings {angle:F1}° past its {swings[i].Degrees}°");
                most[i] = MathF.Max(most[i], angle);
            }
        }
        // Staying within reach would also be true of a limb that never moves, so each must get
        // past half of its reach at least once.
        for (int i = 0; i < swings.Count; i++) Assert.True(most[i] > swings[i].Degrees * 0.5f, $"{swings[i].Name} hardly moves");
    }
}
