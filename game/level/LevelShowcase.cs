/*
 * Registers two showcase scenes: a display of penguins, cannon and igloo, and a level that plays
 * itself. BuildLevel makes the world first, because the level builder needs its finish platforms,
 * enemies, camera and fireworks, and then shares one ScoreController among level, shooter and
 * driver. ShowcaseDriver takes over from there: Start sets the level up, and Update starts the
 * session after a short wait, feeds simulated touches and restarts the level after a finish.
 */
using System.Globalization;
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Level;

/// <summary>
/// A showcase of level play: one hand-made level on a sunny sea, the cannon firing in bursts
/// while a finger is held, igloos growing and bursting, the cannon riding on. The penguin skins
/// stand in a row on the start platform so their looks can be checked side by side.
/// </summary>
public static class LevelShowcase
{
    [ShowcaseScene("level")]
    static void Build(Scene s) => BuildLevel(s, ShowcaseLevel);

    /// <summary>
    /// The variable counts levels from 1 and the result is an index from 0, so "2" gives 1. Unset
    /// or unreadable text gives index 3, the fourth level; BuildLevel clamps the range.
    /// </summary>
    static int ShowcaseLevel => int.TryParse(Environment.GetEnvironmentVariable("FLOESHOT_LEVEL"), out var l) ? l - 1 : 3;

    [ShowcaseScene("penguins")]
    static void BuildPenguins(Scene s)
    {
        SetUpWorld(out var camObj);
        camObj.Transform.Position = new Vector3(1.5f, 3.6f, -7.8f);
        camObj.Transform.LookAt(new Vector3(0f, 0.3f, 0.6f));
        var floe = new SceneObject("Floe");
        floe.AddComponent<MeshRenderer>().Model = IceModels.Floe(4.6f, 99);
        floe.Transform.Position = new Vector3(0f, 0.1f - IceModels.FloeTop, 0.3f);
        for (int i = 0; i < PenguinModels.SkinCount; i++)
        {
            var p = PenguinModels.Create(i);
            // Rows of four, with odd rows shifted by 0.3 so that penguins behind show between
            // those in front. Skin 5 is row 1, column 1: x = -0.5 · 1.15 + 0.3 = -0.275, z = 0.4,
            // yaw 174°.
            int row = i / 4, col = i % 4;
            p.Transform.Position = new Vector3((col - 1.5f) * 1.15f + (row % 2) * 0.3f, 0.55f, row * 1.3f - 0.9f);
            p.Transform.Rotation = MathX.FromEuler(0f, 180f + (col - 1.5f) * 12f, 0f);
        }
        var cannon = PlatformModels.CreateCannon();
        cannon.Transform.Position = new Vector3(2.9f, 1.25f, 0.4f);
        cannon.Transform.Rotation = MathX.FromEuler(0f, 200f, 0f);
        var igloo = new SceneObject("Igloo");
        igloo.AddComponent<MeshRenderer>().Model = IceModels.Igloo;
        igloo.Transform.Position = new Vector3(-2.9f, 0f, 1.2f);
        igloo.Transform.Rotation = MathX.FromEuler(0f, 200f, 0f);
        igloo.Transform.LocalScale = new Vector3(0.8f);
    }

    internal static void SetUpWorld(out SceneObject camObj)
    {
        camObj = new SceneObject("Main camera");
        camObj.AddComponent<Camera>().FieldOfView = 52f;
        var brain = camObj.AddComponent<CameraBrain>();
        brain.BlendTime = 1.2f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.FromEuler(50f, -30f, 0f);
        var light = sun.AddComponent<SunLight>();
        var water = new SceneObject("Sea").AddComponent<WaterSurface>();
        water.Sun = light;
        Floeshot.Platform.World.Physics.WaterLevel = -0.2f;
    }

    static void BuildLevel(Scene s, int levelIndex)
    {
        ShowcaseServices.Open("floeshot-level");
        var world = Floeshot.Game.World.WorldBuilder.Build();
        var content = LevelContent.Load();
        var rig = LevelSceneBuilder.Build(content, world.FinishPlatforms, world.Enemies, world.Camera, world.Fireworks);
        var score = new ScoreController();
        rig.Level._scoreController = score;
        rig.Shooter._scoreController = score;
        var driver = new SceneObject("Showcase driver").AddComponent<ShowcaseDriver>();
        // The fields are filled only after AddComponent, so this relies on Start, which reads Rig,
        // running later.
        driver.Rig = rig;
        driver.Score = score;
        // The inner Max keeps the upper bound at 0 when there are no levels; Start then returns
        // before indexing.
        driver.LevelIndex = Math.Clamp(levelIndex, 0, Math.Max(0, content.Levels.Length - 1));
    }

    /// <summary>
    /// Plays a showcase level: builds it, holds the finger in bursts as a player would and, with
    /// <see cref="Replay"/>, builds it again 6 s after the finish; <see cref="Hud"/> draws a plain
    /// score, fish and charge display where the game's screens are not built.
    /// </summary>
    internal sealed class ShowcaseDriver : Component
    {
        public LevelRig Rig = null!;
        public ScoreController Score = null!;
        public int LevelIndex;
        public float StartAfter = 0.6f;
        public bool Hud = true, Replay = true;
        float _t;
        bool _started;

        protected override void Start()
        {
            Rig.Level.Initialize();
            if (Rig.Content.Levels.Length == 0) return;
            Rig.Level.InitializeLvl(Rig.Content.Levels[LevelIndex], LevelIndex);
            if (Hud) Engine.AddRenderPass(50, DrawHud);
        }

        /// <summary>
        /// Tests the same flag as Start, so Hud must keep its value between the two or the pass
        /// stays registered.
        /// </summary>
        protected override void OnDestroy() { if (Hud) Engine.RemoveRenderPass(DrawHud); }

        protected override void Update()
        {
            _t += Time.DeltaTime;
            if (!_started && _t > StartAfter)
            {
                _started = true;
                Rig.Level.StartSession();
            }
            if (!_started) return;
            // hold for a burst, lift briefly, as a player would
            bool hold = (_t % 1.6f) < 1.3f && !Rig.Level.IsFinishing;
            Input.Simulate(hold, new Vector2(270f, 600f));
            if (!Replay) return;
            // A negative _finishAt means no finish seen yet, so only the first finishing frame is
            // recorded and the 6 s run from there.
            if (Rig.Level.IsFinishing && _t > 0 && Rig.Level.LvlAwards >= 0 && _finishAt < 0) _finishAt = _t;
            if (_finishAt > 0 && _t - _finishAt > 6f)
            {
                // Clearing all three values makes the next round wait StartAfter again, start its
                // own session and record its own finish.
                _finishAt = -1f;
                Rig.Level.InitializeLvl(Rig.Content.Levels[LevelIndex], LevelIndex);
                _started = false;
                _t = 0f;
            }
        }

        float _finishAt = -1f;

        void DrawHud()
        {
            var ink = Color.Hex("#0D3B66");
            Draw2D.TextCentered(Score.SessionScore.Value.ToString(CultureInfo.InvariantCulture), 270f, 70f, 56f, Color.White, 3f);
            Draw2D.RoundedRectShadowed(404f, 30f, 116f, 44f, 22f, Color.White.WithAlpha(0.92f), 4f, ink.WithAlpha(0.35f));
            Draw2D.Circle(428f, 52f, 13f, Color.Hex("#FFD23F"));
            Draw2D.Text(Score.GoldenFishScore.Value.ToString(CultureInfo.InvariantCulture), 448f, 36f, 28f, ink);
            var slider = Rig.Shooter._countPenguinsSlider;
            float w = 300f, x = 120f, y = 900f;
            Draw2D.RoundedRect(x, y, w, 18f, 9f, ink.WithAlpha(0.45f));
            // The fill is never narrower than the bar's height of 18, which leaves room for both
            // rounded ends of radius 9; a value of 0.5 gives 150.
            Draw2D.RoundedRect(x, y, MathF.Max(18f, w * MathX.Clamp01(slider.Value)), 18f, 9f, Color.Hex("#3DDC84"));
            Draw2D.TextCentered("Level " + (LevelIndex + 1).ToString(CultureInfo.InvariantCulture), 270f, 130f, 26f, Color.White, 3f);
        }
    }
}
