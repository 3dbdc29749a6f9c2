using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Xunit;

namespace Floeshot.Game.Tests.Level;

public class SmallPartsTests : IDisposable
{
    public SmallPartsTests() { TestEngine.Start(frameSeconds: 0.02f); Log.ConsoleLevel = LogLevel.Error; }
    public void Dispose() => TestEngine.Stop();

    [Fact]
    public void A_moving_platform_turns_once_per_speed_seconds_at_constant_speed_and_contacts_change_nothing()
    {
        var obj = new SceneObject("Turner");
        var mp = obj.AddComponent<MovingPlatform>();
        mp.speed = 4f;
        var trigger = obj.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        int contacts = 0;
        Action count = () => contacts++;
        MovingPlatform.FindPengiuns += count;
        try
        {
            TestEngine.Frames(1);
            float a0 = obj.Transform.LocalEulerAngles.Y;
            TestEngine.Seconds(1f);
            Assert.Equal(a0 + 90f, obj.Transform.LocalEulerAngles.Y, 1);
            TestEngine.Seconds(1f);
            Assert.Equal(a0 + 180f, obj.Transform.LocalEulerAngles.Y, 1);
            TestEngine.Seconds(2.5f); // past the end of the first turn, no pause
            Assert.Equal(a0 + 45f, obj.Transform.LocalEulerAngles.Y, 1);

            var penguin = new SceneObject("Penguin") { Tag = "Penguin" };
            var body = penguin.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            penguin.AddComponent<SphereCollider>().IsTrigger = true;
            TestEngine.Frames(3);
            Assert.Equal(1, contacts);
        }
        finally { MovingPlatform.FindPengiuns -= count; }
    }

    [Fact]
    public void A_trajectory_gives_its_points_at_the_asked_depth()
    {
        var holder = new SceneObject("Path");
        var t = holder.AddComponent<Trajectory>();
        var a = new SceneObject("a", holder.Transform); a.Transform.Position = new Vector3(1, 2, 3);
        var b = new SceneObject("b", holder.Transform); b.Transform.Position = new Vector3(4, 5, 6);
        t._position = new[] { a.Transform, b.Transform };
        Assert.Equal(new[] { new Vector3(1, 2, -7), new Vector3(4, 5, -7) }, t.GetTrajectory(-7f));
    }

    [Fact]
    public void A_platform_kind_without_models_gives_none()
    {
        var kind = new PlatformAsset { Name = "empty" };
        int errors = Log.ErrorCount;
        Assert.Null(kind.GetRandomPlatform());
        Assert.Equal(errors + 1, Log.ErrorCount);
    }
}
