/*
 * Checks that a scene singleton keeps its first instance, removes later ones and forgets a
 * destroyed one, and that game controllers follow the same rule. Small nested subclasses stand in
 * for real singletons, and a TestWorld supplies the engine and the logs. Destruction is checked
 * after stepping a frame. Two checks of the maths helpers and one storage key share the class.
 */
using Floeshot.Platform;
using Xunit;

namespace Harbex.Tests;

public class SceneSingletonTests : IDisposable
{
    sealed class Solo : SceneSingleton<Solo>
    {
        public static int Inits;
        protected override void Init() => Inits++;
    }

    sealed class Other : SceneSingleton<Other> { }

    readonly TestWorld _world = new();

    /// <summary>
    /// The counter is static and outlives the test object that xUnit builds for each test, so it
    /// starts from zero here.
    /// </summary>
    public SceneSingletonTests() { Solo.Inits = 0; }
    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_second_instance_destroys_its_own_object_and_the_first_stays()
    {
        var first = new SceneObject("a").AddComponent<Solo>();
        var dupObject = new SceneObject("b");
        dupObject.AddComponent<Solo>();
        // Still 1 straight after the second AddComponent: the duplicate never reaches Init, even
        // before its object is gone.
        Assert.Equal(1, Solo.Inits);
        TestWorld.Frames(1);
        Assert.True(dupObject.IsDestroyed);
        Assert.Same(first, Solo.Instance);
        Assert.True(Solo.HasInstance);
    }

    [Fact]
    public void HasInstance_never_searches_or_logs_while_Instance_logs_when_there_is_none()
    {
        // HasInstance and the empty log come first, because reading Instance below writes the
        // error.
        Assert.False(Other.HasInstance);
        Assert.Equal(0, _world.Logs.Count(LogLevel.Error));
        Assert.Null(Other.Instance);
        Assert.True(_world.Logs.Contains(LogLevel.Error, "[SceneSingleton] You are trying to get not created instance of Other"));
    }

    [Fact]
    public void CreateInstance_makes_a_named_persistent_object_once_and_destruction_clears_it()
    {
        var a = Solo.CreateInstance(true);
        Assert.Equal("Solo", a.SceneObject.Name);
        Assert.True(a.SceneObject.IsPersistent);
        Assert.Same(a, Solo.CreateInstance(true));
        Assert.Equal(1, Solo.Inits);
        Assert.Equal(0, _world.Logs.Count(LogLevel.Error));

        SceneObject.Destroy(a.SceneObject);
        TestWorld.Frames(1);
        Assert.False(Solo.HasInstance);
        // Creation works again after destruction, and the argument alone decides whether the new
        // object is persistent.
        var b = Solo.CreateInstance(false);
        Assert.NotSame(a, b);
        Assert.False(b.SceneObject.IsPersistent);
    }

    sealed class PauseController : GameControllerBase<PauseController>
    {
        public override void PauseGame() { }
        public override void ResumeGame() { }
    }

    [Fact]
    public void A_second_game_controller_logs_and_removes_itself()
    {
        var first = new SceneObject("gc1").AddComponent<PauseController>();
        var second = new SceneObject("gc2");
        second.AddComponent<PauseController>();
        TestWorld.Frames(1);
        Assert.True(_world.Logs.Contains(LogLevel.Error, "You are trying to create more than one instance of GameController"));
        Assert.True(second.IsDestroyed);
        Assert.Same(first, PauseController.Instance);
        Assert.True(first.SceneObject.IsPersistent);
    }

    /// <summary>
    /// The value is clamped to the first range, then mapped linearly to the second: 0.45 is half of
    /// 0 to 0.9 and gives 0.25 of 0 to 0.5, while 1.3 is cut to 1 and gives 0.45.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 0f, 1f, 0f, 0.45f, 0.45f)]
    [InlineData(0.45f, 0f, 0.9f, 0f, 0.5f, 0.25f)]
    [InlineData(-2f, 0f, 1f, 0f, 0.45f, 0f)]
    [InlineData(0.9f, 0f, 1f, 0f, 0.45f, 0.405f)]
    public void RescaleValue_clamps_then_maps(float v, float a, float b, float c, float d, float expected) =>
        Assert.Equal(expected, MathHelpers.RescaleValue(v, a, b, c, d), 5);

    [Fact]
    public void The_level_key_starts_with_the_cyrillic_es()
    {
        // This letter looks like a Latin C but is a different character, so a key typed with the
        // Latin one would not match.
        Assert.Equal('\u0421', GlobalConstants.\u0421urrentLvl[0]);
        Assert.Equal("urrentLvl", GlobalConstants.\u0421urrentLvl[1..]);
        Assert.Equal(0.5f, MathHelpers.NormalizeValue(5f, 0f, 10f));
    }
}
