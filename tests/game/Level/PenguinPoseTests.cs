/*
 * Checks how PenguinPose turns a penguin's model while the penguin waits and while it flies. The
 * pose turns the model and leaves the penguin object's own transform to game code, so the tests
 * move the object, step frames and then read the model's directions. The camera position is the
 * reference for both poses.
 */
using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Xunit;

namespace Floeshot.Game.Tests.Level;

public sealed class PenguinPoseTests : IDisposable
{
    readonly LevelFixture _f = new();
    readonly Transform _camera;

    public PenguinPoseTests()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // Behind and above the scene, so a penguin near the origin has the camera towards negative
        // Z.
        cam.Transform.Position = new Vector3(0f, 6f, -10f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 4f));
        _camera = cam.Transform;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The pose component sits on the model, so its transform is the one that turns.
    /// </summary>
    static Transform ModelOf(SceneObject penguin) => penguin.GetComponentInChildren<PenguinPose>()!.Transform;

    /// <summary>
    /// Drops the height so that angles are compared on the ground plane; a purely vertical vector
    /// would have no direction left to normalize.
    /// </summary>
    static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    [Fact]
    public void A_waiting_penguin_turns_three_quarter_to_the_camera_and_looks_up_while_shots_fly()
    {
        var penguin = PenguinModels.Create(0);
        penguin.Transform.Position = new Vector3(1f, 0.45f, 0f);
        TestEngine.Seconds(1.2f);

        // its object faces the target, away from the camera; its model turns to the camera, not square on
        var model = ModelOf(penguin);
        float facing = Vector3.Dot(Flat(model.Forward), Flat(_camera.Position - penguin.Transform.Position));
        // The dot product of unit vectors is the cosine of their angle, which falls as the angle
        // grows, so cos 45° is the lower bound: about 0.71 to 0.98.
        Assert.InRange(facing, MathF.Cos(45f * MathX.Deg2Rad), MathF.Cos(10f * MathX.Deg2Rad));
        Assert.Equal(new Vector3(1f, 0.45f, 0f), penguin.Transform.Position);
        // The object itself must not have turned; only the model did.
        Assert.Equal(Quaternion.Identity, penguin.Transform.Rotation);

        // The resting tilt is the baseline that both later checks compare with.
        float level = model.Forward.Y;
        var asset = _f.MakeLevel(40, 5, 1);
        // Replaces the one-hit igloo with one that takes three hits.
        asset._platforms[0] = new PlatformAsset { Name = "small", upsizes = new[] { 3 }, _platforms = PlatformModels.TemplatesFor("small") };
        _f.Level.InitializeLvl(asset, 0);
        TestEngine.Frames(2);
        _f.Level.StartSession();
        // The counter is static, so the check compares with its value now and not with zero.
        int fired = ShootController.FiredCount;
        LevelFixture.Finger(true);
        TestEngine.Seconds(0.3f);
        Assert.True(ShootController.FiredCount > fired);
        Assert.True(model.Forward.Y > level + 0.2f, $"the face turns up to the shots ({level:F2} → {model.Forward.Y:F2})");
        LevelFixture.Finger(false);
        TestEngine.Seconds(1.5f);
        Assert.True(model.Forward.Y < level + 0.1f, "and back once they stop");
    }

    [Fact]
    public void A_penguin_in_flight_shows_its_belly_to_the_camera_and_settles_head_first_on_its_path()
    {
        var penguin = PenguinModels.Create(0);
        penguin.Transform.Position = new Vector3(0f, 1f, 0f);
        TestEngine.Frames(2);
        // Switches from the waiting pose to the flight pose; the movement itself is done by the
        // loop.
        penguin.GetComponent<Penguin>()!.SetInFlight(true);
        var model = ModelOf(penguin);
        for (int i = 0; i < 40; i++)
        {
            // away from the camera and a little up, as a shot goes
            penguin.Transform.Position += new Vector3(0f, 0.02f, 0.12f);
            TestEngine.Frames(1);
            var toCamera = Vector3.Normalize(_camera.Position - penguin.Transform.Position);
            // 0.9 allows about 26° between the model's front and the camera, checked on every
            // frame, the first one included.
            Assert.True(Vector3.Dot(model.Forward, toCamera) > 0.9f, "belly and face to the camera all the way");
        }
        // With the belly to the camera, the model's up axis is what points along the path.
        var head = model.Up;
        Assert.True(head.Z > 0.2f && head.Y > 0.5f, $"the spin has settled head first, got {head}");
        // its middle stays on the object, which flies the path
        var middle = model.Position + Vector3.Transform(new Vector3(0f, 0.45f, 0f), model.Rotation);
        Assert.True(Vector3.Distance(middle, penguin.Transform.Position) < 1e-3f);
    }
}
