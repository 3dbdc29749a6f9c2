using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Bot;

/// <summary>
/// Plays the game as a person would, through the pointer only: taps the main menu's play area,
/// holds the finger while no enemy would meet a penguin fired now and lifts it when one would,
/// and taps through the screens by their buttons.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>Where the finger rests while firing: open sea in the middle of the screen, under no control.</summary>
    public static readonly Vector2 HoldPoint = new(270f, 600f);
    /// <summary>Where the menu's play area is tapped.</summary>
    public static readonly Vector2 PlayPoint = new(270f, 560f);

    const float PenguinRadius = 0.3f;
    /// <summary>Extra room kept between a penguin and an enemy, for the error of the forecast.</summary>
    const float Margin = 0.75f;
    const int PathSamples = 24;
    /// <summary>How long after a screen has finished fading in the bot taps it, like a player reading it.</summary>
    const float ReadTime = 0.4f;

    static bool _enabled;

    /// <summary>Adds the bot to every main scene built from now on.</summary>
    public static void Enable()
    {
        if (_enabled) return;
        _enabled = true;
        FlowScenes.BuildingMain += static _ => new SceneObject("AutoplayBot").AddComponent<AutoplayBot>();
    }

    readonly List<Tracked> _tracked = new();
    readonly List<SphereCollider> _scan = new();
    Vector3[] _path = Array.Empty<Vector3>();
    EnemiesSet _set;
    float _rescanAt;
    int _tapPhase;           // 0 idle, 1 pressed (release next frame)
    Vector2 _tapAt;
    float _nextTapAt;
    float _readyAt = -1f;
    IGroupUI? _waitingFor;

    public bool Holding { get; private set; }
    public int Taps { get; private set; }
    public int Releases { get; private set; }

    struct EnemiesSet { public Floeshot.Game.World.EnemiesPlatform? Platform; }

    sealed class Tracked
    {
        public SphereCollider Collider = null!;
        public Vector3 Pivot;
        public Quaternion LastRotation;
        public Vector3 Axis = Vector3.UnitY;
        public float Speed;      // radians per second about Axis
        public bool HasLast;
    }

    protected override void Update()
    {
        var parts = MainScene.Current;
        if (parts == null) return;

        // a tap is a press for one frame and a release the next, so the click lands
        if (_tapPhase == 1)
        {
            Input.Simulate(false, _tapAt);
            _tapPhase = 0;
            _nextTapAt = Time.Now + 0.3f;
            return;
        }

        Track(parts.Level.Level);
        if (TapScreens(parts)) return;
        Play(parts);
    }

    // ------------------------------------------------------------------ screens

    bool TapScreens(MainSceneParts parts)
    {
        var rate = parts.Screens.Rate;
        if (rate.IsShown)
        {
            Release();
            var later = rate._laterText;
            if (later != null && later.Color.A > 0.9f) TapButton(later.GetComponent<UIButton>());
            return true;
        }

        var s = parts.Screens;
        if (Ready(s.Success)) { Release(); TapButton(FindButton(s.Success, "Button CONTINUE")); return true; }
        if (Ready(s.Failed)) { Release(); TapButton(FindButton(s.Failed, "Button RESTART")); return true; }
        var wheel = s.Switcher.Find<WheelGroup>();
        if (wheel != null && Ready(wheel)) { Release(); TapButton(FindButton(wheel, "Button COLLECT")); return true; }
        if (s.Menu.IsActive)
        {
            Release();
            if (Ready(s.Menu) && Time.Now - s.Menu._timeShow > s.Menu._timeWaite + 0.05f && !s.Menu.StartTaken) Tap(PlayPoint, s.PlayArea);
            return true;
        }
        return false;
    }

    /// <summary>Shown, faded in, and given a moment to be read.</summary>
    bool Ready(IGroupUI group)
    {
        if (!group.IsActive) { if (_waitingFor == group) _waitingFor = null; return false; }
        var alpha = group.GetComponent<UIGroup>();
        if (alpha != null && alpha.Alpha < 0.99f) return false;
        if (_waitingFor != group) { _waitingFor = group; _readyAt = Time.Now + ReadTime; }
        return Time.Now >= _readyAt;
    }

    readonly Dictionary<Component, UIButton?> _buttons = new();

    /// <summary>A screen's button by its name, looked up once per screen.</summary>
    UIButton? FindButton(Component group, string name)
    {
        if (_buttons.TryGetValue(group, out var known) && known.Alive()) return known;
        UIButton? found = null;
        var buttons = group.GetComponentsInChildren<UIButton>();
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].SceneObject.Name == name) { found = buttons[i]; break; }
        _buttons[group] = found;
        return found;
    }

    void TapButton(UIButton? button)
    {
        if (button == null || !button.IsInteractable) return;
        var rect = button.GetComponent<UIRect>();
        if (rect == null) return;
        Tap(rect.Rect.Center, button);
    }

    /// <summary>Presses where the control is, if the pointer would really land on it.</summary>
    void Tap(Vector2 at, UIButton target)
    {
        if (Time.Now < _nextTapAt) return;
        var hit = UISystem.HitTest(at);
        if (hit == null || !IsUnder(hit.Transform, target.Transform)) return;
        _tapAt = at;
        Input.Simulate(true, at);
        _tapPhase = 1;
        Taps++;
        Harness.Add("botTaps");
    }

    static bool IsUnder(Transform? t, Transform root)
    {
        for (; t != null; t = t.Parent) if (t == root) return true;
        return false;
    }

    // ------------------------------------------------------------------ playing

    void Play(MainSceneParts parts)
    {
        var level = parts.Level.Level;
        var shooter = parts.Level.Shooter;
        if (level.IsLost || level.IsFinishing || !shooter.CanShoot) { Release(); return; }
        if (WouldHit(shooter, parts.Level.Content.GlobalSetting.SpeedShoot)) { Release(); return; }
        Holding = true;
        Input.Simulate(true, HoldPoint);
    }

    void Release()
    {
        if (Holding) { Releases++; Harness.Add("botReleases"); }
        Holding = false;
        if (_tapPhase == 0) Input.Simulate(false, HoldPoint);
    }

    /// <summary>Would a penguin fired now meet any enemy on its way, given how the enemies turn?</summary>
    bool WouldHit(ShootController shooter, float flightTime)
    {
        var way = shooter._way;
        if (way.Count == 0 || _tracked.Count == 0) return false;
        if (_path.Length != way.Count) _path = new Vector3[way.Count];
        for (int i = 0; i < way.Count; i++) _path[i] = way[i];
        float lead = Time.DeltaTime > 0f ? Time.DeltaTime * 2f : 1f / 30f;
        for (int s = 0; s <= PathSamples; s++)
        {
            float k = s / (float)PathSamples;
            var p = LevelTweens.EvaluateBezierPath(_path, k);
            float t = lead + k * flightTime;
            for (int i = 0; i < _tracked.Count; i++)
            {
                var e = _tracked[i];
                if (!e.Collider.Alive() || !e.Collider.IsActiveAndEnabled) continue;
                var at = Forecast(e, t);
                float reach = e.Collider.Radius * MaxAbs(e.Collider.Transform.LossyScale) + PenguinRadius + Margin;
                if (Vector3.DistanceSquared(at, p) < reach * reach) return true;
            }
        }
        return false;
    }

    static Vector3 Forecast(Tracked e, float t)
    {
        var now = e.Collider.Transform.TransformPoint(e.Collider.Center);
        if (MathF.Abs(e.Speed) < 1e-4f) return now;
        var turn = Quaternion.CreateFromAxisAngle(e.Axis, e.Speed * t);
        return e.Pivot + Vector3.Transform(now - e.Pivot, turn);
    }

    /// <summary>Follows the enemies of the current stage and learns how fast each one turns.</summary>
    void Track(LevelController level)
    {
        var set = level.CurrentEnemiesPlatform;
        if (!set.Alive()) set = null;
        if (set != _set.Platform || Time.Now >= _rescanAt)
        {
            _set.Platform = set;
            _rescanAt = Time.Now + 1f;
            Rescan(set);
        }
        float dt = Time.DeltaTime;
        for (int i = 0; i < _tracked.Count; i++)
        {
            var e = _tracked[i];
            if (!e.Collider.Alive()) continue;
            var pivotT = e.Collider.Transform;
            e.Pivot = pivotT.Position;
            var q = pivotT.Rotation;
            if (e.HasLast && dt > 0f)
            {
                var dq = q * Quaternion.Inverse(e.LastRotation);
                if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
                float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
                if (angle > 1e-5f && sin > 1e-6f)
                {
                    e.Axis = new Vector3(dq.X, dq.Y, dq.Z) / sin;
                    e.Speed = angle / dt;
                }
                else e.Speed = 0f;
            }
            e.LastRotation = q;
            e.HasLast = true;
        }
    }

    void Rescan(Floeshot.Game.World.EnemiesPlatform? set)
    {
        _scan.Clear();
        if (set != null)
        {
            var found = set.GetComponentsInChildren<SphereCollider>();
            for (int i = 0; i < found.Count; i++) if (found[i].IsTrigger) _scan.Add(found[i]);
        }
        // keep what is already learnt about the enemies that are still there
        for (int i = _tracked.Count - 1; i >= 0; i--)
            if (!_scan.Contains(_tracked[i].Collider)) _tracked.RemoveAt(i);
        for (int i = 0; i < _scan.Count; i++)
        {
            bool known = false;
            for (int j = 0; j < _tracked.Count; j++) if (_tracked[j].Collider == _scan[i]) { known = true; break; }
            if (!known) _tracked.Add(new Tracked { Collider = _scan[i] });
        }
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
