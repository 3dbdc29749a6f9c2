/*
 * Builds a self-running 3D scene in code and then animates it without input. Build creates the
 * objects, parents them and hands the ones the show needs to ShowcaseDirector, whose Update
 * compares Time.Now with stored due times. The director launches FlyingPenguin objects, and each
 * calls Hit on landing, which raises the count that drives the igloo's size, its flash colour and
 * the bend of later arcs. The _burst flag splits the loop: while false, penguins fly and the igloo
 * scales; while true, both stop until Restore. Bob, Sway and Spin move scenery independently.
 */
using System.Numerics;
using Floeshot.Game.World;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Showcase;

/// <summary>
/// The whole 3D world in one picture: floes on the sea, an igloo taking penguins and bursting every
/// few seconds, a circling seal, fireworks over the island, light snow and a gently moving camera.
/// </summary>
public static class ShowcaseShowcase
{
    internal static readonly Vector3 CannonAt = new(0, 0.35f, 0.4f);
    /// <summary>
    /// The igloo floe, the seal's orbit and the camera's look point are all placed from this one
    /// value, so moving it moves them together. The floe and orbit take only X and Z and sit at
    /// height 0.
    /// </summary>
    internal static readonly Vector3 TargetAt = new(0.3f, 0.35f, 10f);

    /// <summary>
    /// Showcases.All finds this method through the attribute, so it can stay private, but it must
    /// remain static, return void and take one Scene.
    /// </summary>
    [ShowcaseScene("showcase")]
    static void Build(Scene scene)
    {
        Physics.Water = IceWater.At(0f);
        new WorldLighting().Apply();

        var sun = new SceneObject("Sun");
        var sunLight = sun.AddComponent<SunLight>();
        // Reads the global lighting, so it has to come after the Apply call above.
        sun.Transform.Rotation = MathX.LookRotation(Floeshot.Platform.World.World.Lighting.SunDirection, Vector3.UnitY);

        var sea = new SceneObject("Sea").AddComponent<WaterSurface>();
        sea.Sun = sunLight;

        // camera rig: a gently swaying main view and a lower view it drifts to now and then
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>().FieldOfView = 52f;
        var brain = camObj.AddComponent<CameraBrain>();
        brain.BlendTime = 2.5f; brain.Style = BlendStyle.EaseInOut;

        var look = new SceneObject("Look Point");
        // With the current target this is (0.3, -0.85, 14.5), a point beyond the igloo and below
        // the water line, which both views look at.
        look.Transform.Position = TargetAt + new Vector3(0, -1.2f, 4.5f);
        var main = new SceneObject("View Main");
        main.Transform.Position = new Vector3(0, 8.6f, -9.8f);
        // The director swaps this priority of 10 with the side view's 5 every 9 seconds, so the
        // two values must differ for the view to change.
        var vMain = main.AddComponent<VirtualCamera>(); vMain.Priority = 10; vMain.LookAt = look.Transform; vMain.FieldOfView = 52f;
        main.AddComponent<Sway>().Amplitude = new Vector3(0.7f, 0.25f, 0.3f);
        var side = new SceneObject("View Side");
        side.Transform.Position = new Vector3(2.6f, 7.8f, -9.6f);
        var vSide = side.AddComponent<VirtualCamera>(); vSide.Priority = 5; vSide.LookAt = look.Transform; vSide.FieldOfView = 50f;
        side.AddComponent<Sway>().Amplitude = new Vector3(0.4f, 0.2f, 0.2f);

        // the chain of floes: start (cannon), target igloo, the next igloo, the island
        var start = Floe("Start Platform", new Vector3(0, 0, 0), 2.3f, 0f);
        // A child of the floe, so it bobs along with it; Fire therefore asks for the muzzle
        // position anew at each shot.
        var cannon = new SceneObject("Cannon", start.Transform);
        cannon.Transform.LocalPosition = new Vector3(0, 0.35f, -0.6f);
        cannon.Transform.LocalScale = new Vector3(0.75f);
        cannon.AddComponent<MeshRenderer>().Model = ShowcaseModels.Cannon;
        for (int i = 0; i < 3; i++)
        {
            var waiting = new SceneObject("Waiting Penguin", start.Transform);
            // Gives X of -1.3, -0.85 and -0.4, with the middle penguin 0.3 further back; the yaws
            // below come out as 20, 5 and -10 degrees, so the row looks uneven.
            waiting.Transform.LocalPosition = new Vector3(-1.3f + i * 0.45f, 0.35f, -1.1f + (i == 1 ? -0.3f : 0));
            waiting.Transform.LocalRotation = MathX.FromEuler(0, 20 - i * 15, 0);
            waiting.Transform.LocalScale = new Vector3(0.55f);
            waiting.AddComponent<MeshRenderer>().Model = ShowcaseModels.Penguin;
        }

        var target = Floe("Igloo Platform", new Vector3(TargetAt.X, 0, TargetAt.Z), 2.8f, 12f);
        var igloo = new SceneObject("Igloo", target.Transform);
        igloo.Transform.LocalPosition = new Vector3(0, 0.35f, 0.3f);
        // Cancels the floe's yaw of 12 degrees, so the igloo faces straight along the world axes.
        // The next igloo does the same with 20 against -20.
        igloo.Transform.LocalRotation = MathX.FromEuler(0, -12f, 0);
        var iglooRenderer = igloo.AddComponent<MeshRenderer>();
        iglooRenderer.Model = ShowcaseModels.Igloo;
        var shatter = igloo.AddComponent<MeshShatter>();
        shatter.MaxPieces = 40; shatter.BurstSpeed = 1.5f;
        var iglooBody = igloo.AddComponent<Rigidbody>(); iglooBody.IsKinematic = true;
        // Restore switches on the igloo's sphere colliders by type, so a collider of another shape
        // here would need a change there too.
        var iglooTrigger = igloo.AddComponent<SphereCollider>(); iglooTrigger.Radius = 1.1f; iglooTrigger.Center = new Vector3(0, 0.6f, 0); iglooTrigger.IsTrigger = true;

        var next = Floe("Next Platform", new Vector3(-2.8f, 0, 19f), 2.5f, -20f);
        var igloo2 = new SceneObject("Next Igloo", next.Transform);
        igloo2.Transform.LocalPosition = new Vector3(0, 0.35f, 0.2f);
        igloo2.Transform.LocalRotation = MathX.FromEuler(0, 20f, 0);
        igloo2.AddComponent<MeshRenderer>().Model = ShowcaseModels.Igloo;

        var island = new SceneObject("Island");
        island.Transform.Position = new Vector3(3f, 0, 34f);
        island.Transform.Rotation = MathX.FromEuler(0, 25, 0);
        island.AddComponent<MeshRenderer>().Model = ShowcaseModels.Island;
        island.AddComponent<Bob>().Height = 0.05f;

        // Each entry is position, uniform scale and yaw in degrees.
        foreach (var (p, s, yaw) in new[] { (new Vector3(-16, 0, 48), 1.4f, 20f), (new Vector3(20, 0, 60), 1.8f, -40f), (new Vector3(-30, 0, 80), 2.2f, 70f), (new Vector3(12, 0, 90), 1.6f, 0f) })
        {
            var berg = new SceneObject("Iceberg");
            berg.Transform.Position = p; berg.Transform.LocalScale = new Vector3(s); berg.Transform.Rotation = MathX.FromEuler(0, yaw, 0);
            berg.AddComponent<MeshRenderer>().Model = ShowcaseModels.Berg;
        }

        // a seal circling the target floe
        var orbit = new SceneObject("Seal Orbit");
        orbit.Transform.Position = new Vector3(TargetAt.X, 0, TargetAt.Z);
        orbit.AddComponent<Spin>().DegreesPerSecond = 38f;
        var seal = new SceneObject("Seal", orbit.Transform);
        // The offset from the orbit's centre is the radius of the circle: the parent spins and
        // carries the seal, its wake and its trigger around.
        seal.Transform.LocalPosition = new Vector3(3.6f, -0.05f, 0);
        seal.Transform.LocalScale = new Vector3(0.9f);
        // the game's own seal, face, limbs and all
        Floeshot.Game.World.EnemyModels.Dress(seal, Floeshot.Game.World.EnemyKind.Seal, 0f);
        var sealTrigger = seal.AddComponent<CapsuleCollider>();
        sealTrigger.Radius = 0.45f; sealTrigger.Height = 1.8f; sealTrigger.Center = new Vector3(0, 0.3f, 0); sealTrigger.IsTrigger = true;
        seal.Transform.LocalRotation = MathX.FromEuler(0, 0, 0);
        var sealShadow = seal.AddComponent<BlobShadow>(); sealShadow.Radius = 0.8f; sealShadow.Opacity = 0.25f;
        var wake = new SceneObject("Seal Wake", seal.Transform).AddComponent<ParticleSystem>();
        wake.Transform.LocalPosition = new Vector3(0, 0.15f, -0.6f);
        wake.Settings = ParticlePresets.Wake();
        wake.Play();
        var splash = new SceneObject("Seal Splash", seal.Transform).AddComponent<ParticleSystem>();
        splash.Settings = ParticlePresets.Puff();
        // The splash system is not started here, unlike the wake; it plays only when a penguin
        // enters the seal's trigger.
        seal.AddComponent<SplashOnTouch>().Splash = splash;

        // effects
        var fx = new SceneObject("Burst FX");
        var burst = new SceneObject("Burst", fx.Transform).AddComponent<ParticleSystem>(); burst.Settings = ParticlePresets.Burst();
        var sparks = new SceneObject("Sparks", fx.Transform).AddComponent<ParticleSystem>(); sparks.Settings = ParticlePresets.Sparks();
        var confetti = new SceneObject("Confetti", fx.Transform).AddComponent<ParticleSystem>(); confetti.Settings = ParticlePresets.Confetti();
        var puff = new SceneObject("Cannon Puff", fx.Transform).AddComponent<ParticleSystem>();
        // The cannon's puff gets its own sizes and a burst of 8, while the seal's splash keeps the
        // preset's values.
        var small = ParticlePresets.Puff(); small.SizeMin = 0.12f; small.SizeMax = 0.22f; small.SizeEnd = 1.8f; small.BurstCount = 8;
        puff.Settings = small;
        var fireworks = new SceneObject("Fireworks").AddComponent<ParticleSystem>(); fireworks.Settings = ParticlePresets.Fireworks(3);
        fireworks.Transform.Position = island.Transform.Position + new Vector3(0, 3, 0);
        // Parented to the camera object so that the snowfall stays in view while the camera sways
        // and blends.
        var snowObj = new SceneObject("Snow", camObj.Transform);
        snowObj.Transform.LocalPosition = new Vector3(0, 2, 16);
        var snow = snowObj.AddComponent<ParticleSystem>(); snow.Settings = ParticlePresets.Snow(new Vector3(18, 1, 16));
        snow.Play();

        var director = new SceneObject("Showcase Director").AddComponent<ShowcaseDirector>();
        director.Igloo = igloo; director.Renderer = iglooRenderer; director.Shatter = shatter; director.Brain = brain;
        director.Burst = burst; director.Sparks = sparks; director.Confetti = confetti; director.Puff = puff; director.Fireworks = fireworks;
        director.Views = new[] { vMain, vSide };
        director.Cannon = cannon.Transform;
        // Entry 0 matches the look applied at the top of Build, because the director starts at
        // index 0 without applying it and moves to entry 1 first.
        director.Weathers = new[] { new WorldLighting(), Windy() };
        Log.Info($"WorldShowcase: built '{scene.Name}'");
    }

    /// <summary>A cooler, greyer look with a paler sun and closer fog.</summary>
    static WorldLighting Windy()
    {
        // Fields not set here keep the defaults of WorldLighting.
        var w = new WorldLighting
        {
            SunDirection = Vector3.Normalize(new Vector3(0.5f, -0.8f, 0.3f)), SunColor = Color.Hex("#EAF2FF"), SunIntensity = 0.85f,
            AmbientSky = Color.Hex("#C4D6E6"), AmbientGround = Color.Hex("#5E7F9C"),
            FogColor = Color.Hex("#DCE8F2"), FogStart = 22f, FogEnd = 110f, SkyTop = Color.Hex("#8FB8DA"), SkyHorizon = Color.Hex("#DCE8F2"),
        };
        w.Water.Deep = Color.Hex("#0D4373"); w.Water.Light = Color.Hex("#2A7DB5"); w.Water.Crest = Color.Hex("#A9DDF2");
        w.Water.WaveHeight = 0.32f; w.Water.WaveSpeed = 1.6f;
        return w;
    }

    /// <summary>
    /// Builds a floe as an unscaled root with the stretched mesh and the collider as separate
    /// children. Props are parented to the root, so the radius does not distort them.
    /// </summary>
    static SceneObject Floe(string name, Vector3 at, float radius, float yaw)
    {
        var root = new SceneObject(name);
        root.Transform.Position = at;
        root.Transform.Rotation = MathX.FromEuler(0, yaw, 0);
        var body = new SceneObject(name + " Body", root.Transform);
        body.Transform.LocalScale = new Vector3(radius, 1f, radius);
        body.AddComponent<MeshRenderer>().Model = ShowcaseModels.Floe;
        // the solid top that chunks land on (a child, so the floe's scale stays out of the pieces)
        var top = new SceneObject(name + " Top", root.Transform);
        // Centre 0.15 plus half the box height of 0.4 / 2 puts the solid surface at 0.35, the
        // height at which the cannon, penguins and igloos stand. Change these together.
        top.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        top.AddComponent<BoxCollider>().Size = new Vector3(radius * 1.5f, 0.4f, radius * 1.5f);
        root.AddComponent<Bob>().Height = 0.06f;
        return root;
    }

    /// <summary>Bobs an object on the swell.</summary>
    sealed class Bob : Component
    {
        public float Height = 0.06f;
        float _phase, _baseY;
        /// <summary>
        /// The rest height is captured once, so the object must be placed before Start runs. The
        /// phase comes from the world position so that floes do not move in step: the start floe
        /// gets 0, the igloo floe 0.21 + 3 = 3.21.
        /// </summary>
        protected override void Start() { _baseY = Transform.LocalPosition.Y; _phase = Transform.Position.X * 0.7f + Transform.Position.Z * 0.3f; }
        protected override void Update()
        {
            float t = Time.Now + _phase;
            var p = Transform.LocalPosition;
            // Height is computed from the stored base and not added to the last frame, so it
            // cannot drift. X and Z are read back, which leaves them free for other code to
            // change.
            Transform.LocalPosition = new Vector3(p.X, _baseY + MathF.Sin(t * 1.3f) * Height, p.Z);
            var e = Transform.LocalEulerAngles;
            // Pitch stays within 1.2 degrees and roll within 1.4; yaw is read back so the heading
            // given at build time survives.
            Transform.LocalRotation = MathX.FromEuler(MathF.Sin(t * 0.9f) * 1.2f, e.Y, MathF.Cos(t * 1.1f) * 1.4f);
        }
    }

    /// <summary>Drifts a camera view around its start position.</summary>
    sealed class Sway : Component
    {
        public Vector3 Amplitude = new(0.5f, 0.2f, 0.2f);
        Vector3 _start;
        /// <summary>
        /// World position, taken once; Update overwrites the position from it every frame, so
        /// moving the object later has no lasting effect.
        /// </summary>
        protected override void Start() => _start = Transform.Position;
        protected override void Update()
        {
            float t = Time.Now;
            Transform.Position = _start + new Vector3(MathF.Sin(t * 0.35f) * Amplitude.X, MathF.Sin(t * 0.5f + 1f) * Amplitude.Y, MathF.Cos(t * 0.3f) * Amplitude.Z);
        }
    }

    /// <summary>Turns an object about the vertical axis.</summary>
    sealed class Spin : Component
    {
        public float DegreesPerSecond = 30f;
        /// <summary>
        /// Scaling by the frame time keeps the speed independent of frame rate: at 38 degrees per
        /// second a lap takes about 9.5 seconds.
        /// </summary>
        protected override void Update() => Transform.LocalRotation = MathX.FromEuler(0, DegreesPerSecond * Time.DeltaTime, 0) * Transform.LocalRotation;
    }

    /// <summary>A puff of spray when a penguin touches the seal.</summary>
    sealed class SplashOnTouch : Component
    {
        public ParticleSystem? Splash;
        public int Touches;
        protected override void OnTriggerEnter(Collider other)
        {
            // Igloo pieces and other colliders can enter the trigger too, so the tag set in Fire
            // decides what counts.
            if (!other.SceneObject.CompareTag("Penguin")) return;
            Touches++;
            Splash?.PlayAt(other.Transform.Position);
        }
    }

    /// <summary>A penguin flying a fixed arc (a kinematic body moved by code, so triggers see it).</summary>
    sealed class FlyingPenguin : Component
    {
        /// <summary>
        /// The three points of a quadratic curve. It starts at From and ends at To, but only bends
        /// toward Control: halfway along, it has covered half of Control's offset from the
        /// midpoint.
        /// </summary>
        public Vector3 From, Control, To;
        public float Duration = 0.9f;
        public Action? Arrived;
        float _t;
        protected override void Update()
        {
            // Progress from 0 to 1, left unclamped so the arrival test below can see it pass 1;
            // the clamped copy keeps the last position exactly on To.
            _t += Time.DeltaTime / Duration;
            float t = MathX.Clamp01(_t), u = 1f - t;
            var p = u * u * From + 2f * u * t * Control + t * t * To;
            // The derivative of the curve, which is the direction of flight.
            var d = 2f * u * (Control - From) + 2f * t * (To - Control);
            Transform.Position = p;
            // A near-zero direction has no heading, so the last rotation is kept. The extra 50
            // degrees tips the model relative to its path.
            if (d.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(d, Vector3.UnitY) * MathX.FromEuler(50, 0, 0);
            // Shrinks from 0.55 at launch to 0.385 on arrival.
            Transform.LocalScale = new Vector3(0.55f * (1f - 0.3f * t));
            if (_t >= 1f)
            {
                Arrived?.Invoke();
                SceneObject.Destroy(SceneObject);
            }
        }
    }

    /// <summary>Runs the show: penguins fly, the igloo flashes and squashes, bursts, comes back; fireworks go off.</summary>
    sealed class ShowcaseDirector : Component
    {
        public SceneObject? Igloo;
        public MeshRenderer? Renderer;
        public MeshShatter? Shatter;
        public CameraBrain? Brain;
        public ParticleSystem? Burst, Sparks, Confetti, Puff, Fireworks;
        public VirtualCamera[] Views = Array.Empty<VirtualCamera>();
        public Transform? Cannon;
        public WorldLighting[] Weathers = Array.Empty<WorldLighting>();
        int _weather;
        /// <summary>
        /// This and the other due times are compared with Time.Now, not counted down.
        /// </summary>
        float _nextWeather = 14f;

        static readonly Color[] Flash = { Color.Hex("#FFD23F"), Color.Hex("#4CC9F0"), Color.Hex("#FF4D5E"), Color.Hex("#3DDC84") };
        /// <summary>
        /// Progress of the igloo's pop-in after Restore; 1 means finished, so the first igloo
        /// appears at full size.
        /// </summary>
        float _pop = 1f;
        float _nextShot = 0.3f, _nextFirework = 1.2f, _nextView = 9f, _burstAt = 2.8f, _restoreAt = -1f, _squash;
        int _hits;
        bool _burst;
        readonly List<Rigidbody> _pieces = new();

        protected override void Update()
        {
            float now = Time.Now, dt = Time.DeltaTime;
            // The next shot is timed from now and not from the missed due time, so a long frame
            // gives one shot instead of a volley. Shots start at 0.3 s and the first burst comes
            // at 2.8 s, which leaves time for about six landings.
            if (!_burst && now >= _nextShot) { _nextShot = now + 0.32f; Fire(); }
            // DoBurst sets _restoreAt 3.2 seconds ahead, so the Restore check on the next line
            // cannot pass in the same frame.
            if (!_burst && now >= _burstAt) DoBurst();
            if (_burst && now >= _restoreAt) Restore();
            if (now >= _nextFirework && Fireworks != null)
            {
                _nextFirework = now + 2.2f;
                Fireworks.PlayAt(Fireworks.Transform.Position + new Vector3(Rand.Range(-3f, 3f), 0, Rand.Range(-2f, 2f)));
            }
            if (now >= _nextWeather && Weathers.Length > 1)
            {
                _nextWeather = now + 14f;
                _weather = (_weather + 1) % Weathers.Length;
                Weathers[_weather].Apply();
            }
            if (now >= _nextView && Views.Length > 1)
            {
                _nextView = now + 9f;
                (Views[0].Priority, Views[1].Priority) = (Views[1].Priority, Views[0].Priority);
            }
            if (Renderer != null && Igloo != null && !_burst)
            {
                // squash on each hit (the flash is a colour tween)
                _squash = MathF.Max(0f, _squash - dt * 5f);
                _pop = MathF.Min(1f, _pop + dt * 2.5f);
                // Grows from 0.4 at the start through 0.95 halfway to about 1.03 at three
                // quarters, then settles at 1, which gives a small overshoot.
                float pop = _pop >= 1f ? 1f : 1f + 0.25f * MathF.Sin(_pop * MathF.PI) - (1f - _pop) * 0.6f;
                // Each hit adds 6 percent, so six hits give 1.36. Restore sets the count back to
                // zero.
                float grow = (1f + 0.06f * _hits) * pop;
                // At full squash the igloo is 12 percent wider and 16 percent lower.
                Igloo.Transform.LocalScale = new Vector3(grow * (1f + 0.12f * _squash), grow * (1f - 0.16f * _squash), grow * (1f + 0.12f * _squash));
            }
        }

        void Fire()
        {
            if (Cannon == null || Igloo == null) return;
            var mouth = Cannon.TransformPoint(new Vector3(0, 1.3f, 0.8f));
            // The landing point is fixed at launch, so the igloo's bobbing during the flight is
            // not followed.
            var to = Igloo.Transform.Position + new Vector3(0, 0.9f, -0.2f);
            var pen = new SceneObject("Penguin") { Tag = "Penguin" };
            pen.Transform.Position = mouth;
            pen.Transform.LocalScale = new Vector3(0.55f);
            pen.AddComponent<MeshRenderer>().Model = ShowcaseModels.Penguin;
            pen.AddComponent<SphereCollider>().Radius = 0.4f;
            pen.AddComponent<Rigidbody>().IsKinematic = true;
            var shadow = pen.AddComponent<BlobShadow>(); shadow.Radius = 0.45f;
            var fly = pen.AddComponent<FlyingPenguin>();
            // alternate arcs bend either side, one of them passes over the seal's circle
            float side = (_hits % 3 - 1) * 2.4f;
            // A control point 4.2 above the midpoint lifts the middle of the flight by 2.1.
            fly.From = mouth; fly.To = to; fly.Control = (mouth + to) * 0.5f + new Vector3(side, 4.2f, 0);
            fly.Duration = 0.85f;
            fly.Arrived = Hit;
            Puff?.PlayAt(mouth);
        }

        void Hit()
        {
            // Penguins still in the air when the igloo bursts land here and are ignored. They take
            // 0.85 seconds and the igloo is gone for 3.2, so none counts toward the next one.
            if (_burst || Renderer?.Material == null) return;
            _hits++;
            _squash = 1f;
            // flash: a quick tween to a bright colour, then a slower one back to the snow white
            var mat = Renderer.Material;
            // Hits come about 0.32 seconds apart while a flash lasts 0.57, so the previous tween
            // is still running and would fight the new one over the colour.
            Tweens.KillAll(mat, false);
            mat.TweenColor(Flash[_hits % Flash.Length], 0.07f).SetEase(Ease.Linear)
                .OnComplete(() => mat.TweenColor(Color.White, 0.5f).SetEase(Ease.Linear));
        }

        void DoBurst()
        {
            // Returns with _burst still false, so Update tries again on the next frame.
            if (Igloo == null || Shatter == null) return;
            _burst = true;
            var p = Igloo.Transform.Position;
            // Ends any flash before shattering, so the material is white and no tween goes on
            // changing it during the burst.
            if (Renderer?.Material != null) { Tweens.KillAll(Renderer.Material, false); Renderer.Material.Color = Color.White; }
            _pieces.Clear();
            _pieces.AddRange(Shatter.Shatter(p + new Vector3(0, 1, 0)));
            foreach (var b in _pieces) b.AddExplosionForce(30f, p, 15f, 0f);
            Burst?.PlayAt(p + new Vector3(0, 1, 0));
            Sparks?.PlayAt(p + new Vector3(0, 1.2f, 0));
            Confetti?.PlayAt(p + new Vector3(0, 0.8f, 0));
            Brain?.Shake(0.35f, 0.22f);
            _restoreAt = Time.Now + 3.2f;
        }

        void Restore()
        {
            // Some pieces may already have been destroyed, so only the living ones are removed.
            foreach (var b in _pieces) if (b.Alive()) SceneObject.Destroy(b.SceneObject);
            _pieces.Clear();
            _burst = false;
            _hits = 0;
            if (Renderer != null) Renderer.Enabled = true;
            if (Igloo != null) foreach (var c in Igloo.Components) if (c is SphereCollider s) s.Enabled = true;
            // Starts the pop-in from its small size on the next scaling step.
            _pop = 0f;
            // The overdue shot timer lets firing resume at once, giving a cycle of 3.2 + 4.2 = 7.4
            // seconds.
            _burstAt = Time.Now + 4.2f;
        }
    }
}
