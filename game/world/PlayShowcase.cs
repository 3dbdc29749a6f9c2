using System.Globalization;
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>
/// The world and level play together: a level built on the first island, the world's enemies,
/// cameras, fish and fireworks, with a finger held in bursts. FLOESHOT_LEVEL picks the level.
/// </summary>
public static class PlayShowcase
{
    [ShowcaseScene("world-play")]
    static void Build(Scene scene)
    {
        ShowcaseServices.Open("floeshot-world-play");
        var world = WorldBuilder.Build();
        world.Weather.Initialize();
        Floeshot.Platform.World.Physics.WaterLevel = -0.2f;
        var content = LevelContent.Load();
        var rig = LevelSceneBuilder.Build(content, world.FinishPlatforms, world.Enemies, world.Camera, world.Fireworks);
        // hand-made levels name their enemy sets by key; turn the names into templates once
        foreach (var asset in content.Levels) asset.ResolveEnemies(world.Enemies);
        var score = new ScoreController();
        rig.Level._scoreController = score;
        rig.Shooter._scoreController = score;
        var driver = new SceneObject("Play driver").AddComponent<PlayDriver>();
        driver.Rig = rig;
        driver.Score = score;
        int level = int.TryParse(Environment.GetEnvironmentVariable("FLOESHOT_LEVEL"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 4;
        driver.LevelIndex = Math.Clamp(level, 0, Math.Max(0, content.Levels.Length - 1));
    }

    sealed class PlayDriver : Component
    {
        public LevelRig Rig = null!;
        public ScoreController Score = null!;
        public int LevelIndex;
        float _t;
        bool _started;

        protected override void Start()
        {
            Rig.Level.Initialize();
            if (Rig.Content.Levels.Length == 0) return;
            Rig.Level.InitializeLvl(Rig.Content.Levels[LevelIndex], LevelIndex);
        }

        protected override void Update()
        {
            _t += Time.DeltaTime;
            if (!_started && _t > 0.8f)
            {
                _started = true;
                Rig.Level.StartSession();
            }
            if (!_started) return;
            bool hold = (_t % 1.6f) < 1.3f && !Rig.Level.IsFinishing;
            Input.Simulate(hold, new Vector2(270f, 600f));
        }
    }
}
