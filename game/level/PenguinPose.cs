using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Level;

/// <summary>
/// How a penguin carries itself, on its model (the penguin object itself belongs to the shooting
/// and the tweens): while it waits it turns its face three-quarter to the camera, waddles, hops now
/// and then and looks up at every shot; in flight it turns its white belly and face to the camera
/// and spins like a pinwheel that settles head first before it dives into the igloo. Only the look
/// changes: where the penguin is, and what it touches, stay with the object.
/// </summary>
public sealed class PenguinPose : Component
{
    /// <summary>Where the model sits under the penguin's centre (feet at −0.45).</summary>
    public static readonly Vector3 Offset = new(0f, -0.45f, 0f);

    const float TurnRate = 9f, HopEvery = 2.6f, HopTime = 0.34f, HopHeight = 0.16f;
    const float LookUpHold = 0.45f, LookUpDegrees = 22f;
    const float SpinDegrees = 540f, SpinSettle = 0.14f;

    static int _made;

    Penguin? _penguin;
    Vector3 _lastRoot;
    bool _hasLast, _flown, _hasYaw;
    float _time, _flightTime, _lookUp, _sinceShot = 99f, _phase, _side, _yaw;
    int _seenShots;
    Vector3 _flightDir = Vector3.UnitZ;

    protected override void OnEnable()
    {
        _hasLast = false;
        _hasYaw = false;
        _flown = false;
        _lookUp = 0f;
        _sinceShot = 99f;
        _seenShots = ShootController.FiredCount;
    }

    protected override void Start()
    {
        _penguin = GetComponentInParent<Penguin>();
        // a phase from the order penguins are made in: neighbours never hop in step, runs repeat,
        // and nothing is drawn from the shared generator, which the levels depend on
        uint h = (uint)++_made * 2654435761u;
        _phase = (h >> 8) % 1000 / 1000f;
        _side = (h & 1) == 0 ? 1f : -1f;
    }

    protected override void LateUpdate()
    {
        var root = Transform.Parent;
        if (root == null) return;
        float dt = Time.DeltaTime;
        _time += dt;
        var at = root.Position;
        var moved = _hasLast ? at - _lastRoot : Vector3.Zero;
        _lastRoot = at;
        _hasLast = true;

        var cam = Camera.Main;
        var eye = cam != null ? cam.Transform.Position : at + new Vector3(0f, 4f, -8f);
        bool flying = _penguin != null && _penguin.InFlight;
        if (flying && !_flown) { _flown = true; _flightTime = 0f; }
        // once fired it keeps its flight pose until it is put away, so a landing never snaps upright
        if (_flown) Fly(root, at, eye, moved, dt);
        else Wait(root, at, eye, moved, dt);
    }

    void Fly(Transform root, Vector3 at, Vector3 eye, Vector3 moved, float dt)
    {
        _flightTime += dt;
        if (moved.LengthSquared() > 1e-8f) _flightDir = Vector3.Normalize(moved);
        var toEye = eye - at;
        toEye = toEye.LengthSquared() > 1e-6f ? Vector3.Normalize(toEye) : -Vector3.UnitZ;
        // head along the flight as the camera sees it, belly and face to the camera
        var head = _flightDir - toEye * Vector3.Dot(_flightDir, toEye);
        if (head.LengthSquared() < 1e-6f) head = Vector3.UnitY - toEye * toEye.Y;
        head = Vector3.Normalize(head);
        float spin = SpinDegrees * MathF.Exp(-_flightTime / SpinSettle) * _side * MathX.Deg2Rad;
        head = Vector3.Transform(head, Quaternion.CreateFromAxisAngle(toEye, spin));
        var world = MathX.LookRotation(toEye, head);
        SetLocal(root, world, Vector3.Zero, Vector3.One, aroundFeet: false);
    }

    void Wait(Transform root, Vector3 at, Vector3 eye, Vector3 moved, float dt)
    {
        // every shot turns the heads up after it; a stream of shots keeps them up, watching
        if (ShootController.FiredCount != _seenShots)
        {
            _seenShots = ShootController.FiredCount;
            _sinceShot = 0f;
        }
        else _sinceShot += dt;
        float wanted = _sinceShot < LookUpHold ? 1f : 0f;
        _lookUp += (wanted - _lookUp) * (1f - MathF.Exp(-(wanted > _lookUp ? 14f : 5f) * dt));

        // three-quarter to the camera: the face towards it, the body turned a little aside
        var flat = new Vector3(eye.X - at.X, 0f, eye.Z - at.Z);
        float yaw = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg + 28f * _side : 0f;
        bool still = moved.LengthSquared() < 1e-6f;

        // the hop: up and down in HopTime, squashed as it takes off and lands
        float lift = 0f, squash = 0f;
        float cycle = (_time / HopEvery + _phase) % 1f * HopEvery;
        if (still && cycle < HopTime)
        {
            float k = cycle / HopTime;
            lift = MathF.Sin(k * MathF.PI) * HopHeight;
            squash = k < 0.15f ? -(1f - k / 0.15f) * 0.12f : k > 0.85f ? -((k - 0.85f) / 0.15f) * 0.12f : 0.06f;
        }
        // a waddle from foot to foot, and a shuffle of the feet on the spot
        float waddle = MathF.Sin((_time * 2.2f + _phase) * MathF.Tau) * 5f;
        float shuffle = MathF.Sin((_time * 0.45f + _phase * 3f) * MathF.Tau) * 9f;
        float look = _lookUp * LookUpDegrees;

        // only the turn to the camera is eased; the waddle and the look up are quick on their own
        if (!_hasYaw) { _yaw = yaw; _hasYaw = true; }
        else _yaw += MathX.DeltaAngle(_yaw, yaw) * (1f - MathF.Exp(-TurnRate * dt));
        var world = MathX.FromEuler(-look, _yaw + shuffle, waddle);
        SetLocal(root, world, new Vector3(0f, lift, 0f), new Vector3(1f - squash * 0.5f, 1f + squash, 1f - squash * 0.5f), aroundFeet: true);
    }

    /// <summary>
    /// Places the model in the root's space: a standing penguin leans and waddles on its feet, a
    /// flying one turns about its middle; lifted along the world's up and squashed from its feet.
    /// </summary>
    void SetLocal(Transform root, Quaternion world, Vector3 lift, Vector3 scale, bool aroundFeet)
    {
        var inverse = Quaternion.Inverse(root.Rotation);
        var local = inverse * world;
        Transform.LocalRotation = local;
        Transform.LocalPosition = (aroundFeet ? Offset : Vector3.Transform(Offset, local)) + Vector3.Transform(lift, inverse);
        Transform.LocalScale = scale;
    }
}
