/*
 * Exercises enemy sets from the choice of a template to the contact with a penguin: the
 * controller's shuffled bags, the shipped set data, the static hit events, the turning of enemies
 * and the rise of a part. Bag tests use bare templates made by hand, while tests about bodies and
 * motion load the shipped sets under an inactive holder. Catcher gathers names from both enemy
 * events, and ContactsWith joins template, controller, catcher and physics into one placed set
 * with a collider on it. Tests move time on themselves through Seconds and Frames, so every wait
 * below is chosen against a known rise or turn.
 */
using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Game.Level.Models;
using Floeshot.Game.World;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Xunit;

namespace Floeshot.Game.Tests.World;

public sealed class EnemiesTests : IDisposable
{
    readonly LogRecorder _log;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts its own engine and
    /// recorder. The engine comes first because the tests build scene objects on it, and Dispose
    /// goes in the reverse order.
    /// </summary>
    public EnemiesTests()
    {
        TestEngine.Start();
        Log.ConsoleLevel = LogLevel.Error;
        _log = new LogRecorder();
    }

    public void Dispose()
    {
        _log.Dispose();
        TestEngine.Stop();
    }

    static EnemiesPlatform Template(string name, PlatformSize size, int difficulty)
    {
        var obj = new SceneObject(name);
        // Bare pattern with no parts or enemies below it: the tests that use it look only at
        // identity, name, size and difficulty.
        obj.SetActive(false);
        var ep = obj.AddComponent<EnemiesPlatform>();
        ep._platformSize = size;
        ep._difficulty = difficulty;
        ep._platform = obj;
        return ep;
    }

    static EnemiesController Controller(params EnemiesPlatform[] templates)
    {
        var c = new SceneObject("Enemies").AddComponent<EnemiesController>();
        // The templates join after the component exists. Only the test of the keys calls BuildBags
        // itself; the others go straight to GetEnemyType or GenerateEnemy, which must work without
        // that call.
        c._platforms.AddRange(templates);
        return c;
    }

    [Fact]
    public void Bags_are_keyed_by_size_then_difficulty()
    {
        var a = Template("A", PlatformSize.medium, 2);
        var b = Template("B", PlatformSize.large, 1);
        var c = Controller(a, b);
        c.BuildBags();
        // A key is the number of the size followed by the difficulty: medium is 1 and large is 2,
        // so medium with 2 gives "12" and large with 1 gives "21". The keys are sorted first,
        // since a dictionary promises no order.
        Assert.Equal(new[] { "12", "21" }, c.SortedPlatforms.Keys.OrderBy(k => k).ToArray());
        Assert.Same(a, c.GetEnemyType(PlatformSize.medium, 2));
        Assert.Same(b, c.GetEnemyType(PlatformSize.large, 1));
    }

    [Fact]
    public void A_key_with_one_template_hands_it_out_every_time()
    {
        var only = Template("Only", PlatformSize.small, 1);
        var c = Controller(only, Template("Other", PlatformSize.small, 2));
        // A bag of one is used up by each draw, so five draws also cover going past its end. The
        // second template has the same size but another difficulty and must not slip in.
        for (int i = 0; i < 5; i++) Assert.Same(only, c.GetEnemyType(PlatformSize.small, 1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(99)]
    public void A_bag_hands_out_every_template_once_per_round(int seed)
    {
        // Seeded before the first draw so that a failing order can be repeated; the rule itself
        // must hold for each of the seeds.
        Rand.InitState(seed);
        var t = new[] { Template("X", PlatformSize.large, 3), Template("Y", PlatformSize.large, 3), Template("Z", PlatformSize.large, 3) };
        var c = Controller(t);
        var seen = new List<EnemiesPlatform>();
        for (int round = 0; round < 4; round++)
        {
            // A new set per round allows a repeat across the border of two rounds, as in X Y Z
            // then Z X Y, but not within one round.
            var drawn = new HashSet<EnemiesPlatform>();
            for (int i = 0; i < 3; i++)
            {
                var e = c.GetEnemyType(PlatformSize.large, 3);
                Assert.NotNull(e);
                Assert.True(drawn.Add(e!), $"round {round} handed out {e!.Name} twice");
                seen.Add(e);
            }
            Assert.Equal(3, drawn.Count);
        }
        // The order is reshuffled between rounds: across 4 rounds of 3, not always the same order.
        Assert.Equal(12, seen.Count);
    }

    [Fact]
    public void Shuffling_keeps_every_template_and_resets_the_index()
    {
        // The constructor takes the first entry and the others are put straight into the list. An
        // index of 2 then stands for a bag that is already partly handed out.
        var bag = new EnemiesController.TypeEnemyList(Template("P", PlatformSize.small, 1));
        bag._enemies.Add(Template("Q", PlatformSize.small, 1));
        bag._enemies.Add(Template("R", PlatformSize.small, 1));
        bag._indexEnemy = 2;
        bag.Shuffle();
        Assert.Equal(0, bag._indexEnemy);
        // Sorted because the order after a shuffle is random; what counts is that no template is
        // lost or doubled.
        Assert.Equal(new[] { "P", "Q", "R" }, bag._enemies.Select(e => e.Name).OrderBy(n => n).ToArray());
    }

    [Fact]
    public void A_key_without_sets_gives_none_with_an_error()
    {
        var c = Controller(Template("A", PlatformSize.small, 1));
        Assert.Null(c.GetEnemyType(PlatformSize.large, 3));
        // Large is 2 and the difficulty is 3, so the message has to quote the key "23". The null
        // result alone would not tell which set is lacking.
        Assert.True(_log.Contains(LogLevel.Error, "\"23\""));
    }

    [Fact]
    public void The_shipped_sets_cover_all_nine_keys_with_two_or_more_each_and_every_turning_kind()
    {
        var file = EnemySets.Load();
        Assert.NotNull(file);
        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        var templates = EnemySets.CreateTemplates(file!, holder.Transform);
        // The keys are every size combined with the difficulties 1 to 3. Two templates per key are
        // the least that let a bag vary what it hands out.
        foreach (PlatformSize size in Enum.GetValues<PlatformSize>())
            for (int d = 1; d <= 3; d++)
                Assert.True(templates.Count(t => t.GetPlatformSize == size && t.Difficulty == d) >= 2, $"key {(int)size}{d}");

        var kinds = new HashSet<Type>();
        foreach (var t in templates)
        {
            // Kinds are read from copies and not from the templates, so an enemy component lost in
            // copying would fail the test too.
            var copy = t.CreateCopy()!;
            // Noted by exact type, so a derived enemy does not count for its base class.
            foreach (var e in copy.SceneObject.GetComponentsInChildren<Component>(true))
                if (e is Enemy or FloatingEnemy) kinds.Add(e.GetType());
        }
        Assert.Contains(typeof(RotationAroundEnemy), kinds);
        Assert.Contains(typeof(RotationAroundFlyingEnemy), kinds);
        Assert.Contains(typeof(RotationAroundDiffSpeedEnemy), kinds);
        Assert.Contains(typeof(FloatingEnemy), kinds);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    // ---- contact ----

    sealed class Catcher : IDisposable
    {
        public readonly List<string> Names = new();
        readonly Action<string> _onHit;
        /// <summary>
        /// The same delegate goes onto both static events and Dispose takes it off both. Static
        /// events outlive a test, so a catcher left subscribed would go on collecting names from
        /// later ones.
        /// </summary>
        public Catcher() { _onHit = Names.Add; Enemy.FindPengiuns += _onHit; FloatingEnemy.FindPengiuns += _onHit; }
        public void Dispose() { Enemy.FindPengiuns -= _onHit; FloatingEnemy.FindPengiuns -= _onHit; }
    }

    /// <summary>
    /// Carries the tag but no body and no special layer, because its users call OnContact directly
    /// instead of going through physics.
    /// </summary>
    static SphereCollider Penguin()
    {
        var p = new SceneObject("Penguin") { Tag = "Penguin" };
        return p.AddComponent<SphereCollider>();
    }

    /// <summary>
    /// The cases are a name that ends in the mark, one too short to hold it, a long one without it
    /// and an empty one. Only the first may be shortened.
    /// </summary>
    [Theory]
    [InlineData("SealPair (copy)", "SealPair")]
    [InlineData("Ab", "Ab")]
    [InlineData("NoMarkButLong", "NoMarkButLong")]
    [InlineData("", "")]
    public void A_contact_names_the_set_without_its_copy_mark(string setName, string reported)
    {
        using var catcher = new Catcher();
        var set = new SceneObject(setName);
        set.AddComponent<EnemiesPlatform>();
        // The enemy sits two levels below the set, so the search for the set's name has to climb
        // past the part.
        var part = new SceneObject("Part", set.Transform);
        var enemy = new SceneObject("Seal", part.Transform).AddComponent<RotationAroundEnemy>();
        enemy.OnContact(Penguin());
        Assert.Equal(new[] { reported }, catcher.Names);
    }

    [Fact]
    public void A_contact_outside_any_set_still_loses_with_the_enemy_name()
    {
        using var catcher = new Catcher();
        // One enemy for each event: the orca is a FloatingEnemy and the gull is an Enemy. With no
        // EnemiesPlatform above them they report their own names.
        var loner = new SceneObject("StrayOrca").AddComponent<FloatingEnemy>();
        loner.OnContact(Penguin());
        var flyer = new SceneObject("StrayGull").AddComponent<RotationAroundFlyingEnemy>();
        flyer.OnContact(Penguin());
        Assert.Equal(new[] { "StrayOrca", "StrayGull" }, catcher.Names);
    }

    [Fact]
    public void A_placed_copy_reports_its_template_name_through_the_physics_contact()
    {
        // The type is written in full because Penguin alone means the helper method inside this
        // class.
        Assert.Equal(new[] { "SealLone" }, ContactsWith(Floeshot.Game.Level.Penguin.FlightLayer));
    }

    [Fact]
    public void No_ring_or_wheel_of_the_shipped_sets_sweeps_over_the_cannons_platform()
    {
        var file = EnemySets.Load()!;
        // the previous platform's nearest edge, for the largest floe of any kind
        float largest = 0f;
        foreach (var looks in PlatformModels.Looks.Values)
            foreach (var look in looks) largest = MathF.Max(largest, look.Radius);
        // Takes the worst case, the largest floe of any kind standing at the platform distance, so
        // a set that passes fits whichever platform comes before it.
        float edge = PlatformModels.Distance - largest;
        foreach (var set in file.Sets)
        {
            Assert.True(EnemySets.TryParseSize(set.Size, out var size));
            float ring = file.RingRadius[size.ToString()];
            foreach (var part in set.Parts)
            {
                foreach (var e in part.Enemies)
                {
                    var kind = EnemySets.ParseKind(e.Kind);
                    // Ring multiplies the ring radius of the size, and zero or less means the
                    // plain ring: for a radius of 2, Ring 1.5 gives a circle of 3 and Ring 0 gives
                    // 2. The scaled hit radius is added because the outer side of the body counts,
                    // not its centre.
                    float reach = ring * (e.Ring > 0 ? e.Ring : 1f) + EnemyModels.HitRadius(kind) * EnemySets.BodyScale;
                    Assert.True(reach < edge, $"{set.Name}: a {e.Kind} reaches {reach:0.00} of {edge:0.00}");
                }
                foreach (var f in part.Floating)
                {
                    // A floating enemy has a place instead of a ring, so its distance is measured
                    // flat from the centre: X 3 and Z 4 give 5. Height plays no part.
                    float reach = MathF.Sqrt(f.X * f.X + f.Z * f.Z) + EnemyModels.HitRadius(EnemySets.ParseKind(f.Kind)) * EnemySets.BodyScale;
                    Assert.True(reach < edge, $"{set.Name}: a floating {f.Kind} reaches {reach:0.00} of {edge:0.00}");
                }
            }
        }
    }

    [Theory]
    [InlineData("OrcaWhirl")]    // a scheduled pair overtakes a shark on a wider ring
    [InlineData("GullSquadron")] // two gulls looping the same circle in opposite senses
    [InlineData("Maelstrom")]
    public void Enemies_of_a_set_whose_paths_cross_report_nothing_to_each_other(string name)
    {
        using var catcher = new Catcher();
        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        var controller = Controller(EnemySets.CreateTemplates(EnemySets.Load()!, holder.Transform).ToArray());
        controller.GenerateEnemy(controller.FindTemplate(name)!, Vector3.Zero, Quaternion.Identity, true);
        // Long enough for enemies of different speeds or directions to meet on their rings; a
        // contact between two of them would add a name.
        TestEngine.Seconds(12f);
        Assert.Empty(catcher.Names);
    }

    [Theory]
    [InlineData(Floeshot.Game.Level.Penguin.RestLayer)] // waiting in the cannon, standing on a floe, at home
    [InlineData(Enemy.EnemyLayer)]                       // another enemy whose ring crosses this one
    [InlineData(PlatformModels.GroundLayer)]
    public void Only_a_penguin_in_flight_reaches_an_enemy(int layer)
    {
        // Same collider at the same spot as in the flight test, so the layer alone makes the
        // difference between a report and silence.
        Assert.Empty(ContactsWith(layer));
    }

    /// <summary>Puts a collider on the given layer right on a placed SealLone and returns the names reported.</summary>
    List<string> ContactsWith(int layer)
    {
        // Subscribed before the set is placed, so a contact at any moment from then on is caught.
        using var catcher = new Catcher();
        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        var templates = EnemySets.CreateTemplates(EnemySets.Load()!, holder.Transform);
        var controller = Controller(templates.ToArray());
        var template = controller.FindTemplate("SealLone")!;
        var copy = controller.GenerateEnemy(template, Vector3.Zero, Quaternion.Identity, true)!;
        Assert.Equal("SealLone" + EnemiesPlatform.CopyMark, copy.SceneObject.Name);
        // A quick rise takes about 0.2 seconds, so the part is up before the penguin is put on it.
        TestEngine.Seconds(0.5f);

        var enemy = copy.SceneObject.GetComponentInChildren<RotationAroundEnemy>()!;
        var hit = enemy.GetComponent<SphereCollider>()!;
        var penguin = new SceneObject("Penguin") { Tag = "Penguin", Layer = layer };
        var body = penguin.AddComponent<Rigidbody>();
        // Kinematic, so gravity and pushes do not carry the body away from the enemy before the
        // physics steps have run.
        body.IsKinematic = true;
        penguin.AddComponent<SphereCollider>().Radius = 0.3f;
        // The collider's centre is local to the enemy; TransformPoint turns it into the world
        // position where the overlap is certain.
        penguin.Transform.Position = enemy.Transform.TransformPoint(hit.Center);
        TestEngine.Frames(3);
        return new List<string>(catcher.Names);
    }

    // ---- turning ----

    static T Turner<T>(float speed) where T : Enemy, new()
    {
        var e = new SceneObject(typeof(T).Name).AddComponent<T>();
        e.speed = speed;
        return e;
    }

    [Fact]
    public void A_speed_of_zero_does_not_turn()
    {
        var around = Turner<RotationAroundEnemy>(0f);
        var flyer = Turner<RotationAroundFlyingEnemy>(0f);
        // Turning is asked for outright, so the stillness that follows comes from the zero speed
        // and not from a start that was left out.
        around.Rotation();
        flyer.Rotation();
        TestEngine.Seconds(1f);
        Assert.False(around.IsTurning);
        Assert.False(flyer.IsTurning);
        Assert.Equal(Quaternion.Identity, around.Transform.LocalRotation);
        Assert.Equal(Quaternion.Identity, flyer.Transform.LocalRotation);
    }

    /// <summary>
    /// Signed angle in degrees from a to b about the X axis, between -180 and 180. The cross
    /// product along X gives the sine part and the dot product the cosine part: from up (Y) to
    /// forward (Z) is +90.
    /// </summary>
    static float Angle(Vector3 a, Vector3 b) => MathF.Atan2(Vector3.Dot(Vector3.Cross(a, b), Vector3.UnitX), Vector3.Dot(a, b)) * MathX.Rad2Deg;

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void A_flyer_turns_over_at_the_absolute_speed_in_the_speeds_direction(float speed)
    {
        var flyer = Turner<RotationAroundFlyingEnemy>(speed);
        flyer.Rotation();
        TestEngine.Seconds(0.5f);
        var up = flyer.Transform.TransformDirection(Vector3.UnitY);
        // a quarter of a second at 90°/s would be 22.5°; half a second gives 45° either way round
        float turned = Angle(Vector3.UnitY, up);
        Assert.InRange(MathF.Abs(turned), 40f, 50f);
        Assert.Equal(MathF.Sign(speed), MathF.Sign(turned));
        Assert.True(flyer.IsTurning);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(-60f)]
    public void Circling_enemies_turn_either_way_at_the_same_rate(float speed)
    {
        var e = Turner<RotationAroundEnemy>(speed);
        e.Rotation();
        e.Rotation(); // the end of a rise calls it again: the turn must not double
        TestEngine.Seconds(1f);
        // DeltaAngle folds the reading into the range around zero, so 300 becomes -60 and its sign
        // can be compared with that of the speed.
        float yaw = MathX.DeltaAngle(0f, e.Transform.LocalEulerAngles.Y);
        // One second at 60° per second gives 60°; a doubled turn would give 120° and fall outside.
        Assert.InRange(MathF.Abs(yaw), 55f, 65f);
        Assert.Equal(MathF.Sign(speed), MathF.Sign(yaw));
        e.StopRotation();
        var stopped = e.Transform.LocalRotation;
        TestEngine.Seconds(0.5f);
        Assert.Equal(stopped, e.Transform.LocalRotation);
    }

    [Fact]
    public void A_scheduled_enemy_follows_its_speeds_and_stops_with_its_part()
    {
        var part = new SceneObject("Part").AddComponent<EnemiesPart>();
        var e = new SceneObject("Orca", part.Transform).AddComponent<RotationAroundDiffSpeedEnemy>();
        // The empty slot before the enemy means that code walking this list has to step over null.
        part._enemies = new Enemy?[] { null, e };
        e.times = new[] { 1f, 1f };
        e.speeds = new[] { 90f, 0f };
        // One frame lets the new components start before turning is asked for.
        TestEngine.Frames(1);
        e.Rotation();
        TestEngine.Seconds(0.5f);
        Assert.Equal(90f, e.speed, 3);
        float before = e.newRoration.Y;
        TestEngine.Seconds(0.5f);
        // The second half second still belongs to the first entry, so 90° per second adds about
        // 45°.
        Assert.InRange(e.newRoration.Y - before, 40f, 50f);
        e.StopRotation();
        float stopped = e.newRoration.Y;
        TestEngine.Seconds(0.5f);
        Assert.Equal(stopped, e.newRoration.Y);
    }

    [Theory]
    [InlineData(true, 0.2f)]
    [InlineData(false, 0.5f)]
    public void A_part_rises_to_its_height_in_the_asked_time(bool quick, float seconds)
    {
        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        var templates = EnemySets.CreateTemplates(EnemySets.Load()!, holder.Transform);
        var set = Controller(templates.ToArray()).GenerateEnemy(templates[0], new Vector3(0, 0, 5), Quaternion.Identity, quick)!;
        var part = set.CurrentPart!;
        Assert.True(part.SceneObject.ActiveSelf);
        // Looks 0.05 seconds before and after the due time: a quick part must still be rising at
        // 0.15 and be up at 0.25, a slow one at 0.45 and 0.55.
        TestEngine.Seconds(seconds - 0.05f);
        Assert.False(part.IsRisen);
        TestEngine.Seconds(0.1f);
        Assert.True(part.IsRisen);
        Assert.Equal(EnemiesPart.RisenHeight, part.Transform.Position.Y, 3);

        // Ends the turn of the current part, which must then sink fully and be switched off. The
        // part was fetched before this call, so the checks stay on it whatever CurrentPart returns
        // afterwards.
        set.UpSize();
        TestEngine.Seconds(1.1f);
        Assert.False(part.SceneObject.ActiveSelf);
        Assert.Equal(EnemiesPart.SunkHeight, part.Transform.Position.Y, 3);
    }
}
