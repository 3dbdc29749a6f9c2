using System.Collections;
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Platform;
using Harbex;
using Velmora.Audio;

namespace Floeshot.Game.Level;

/// <summary>
/// Fires penguins from the cannon while the finger is held: one every DelayBetweenShoot seconds
/// until the target igloo has all it needs at its current size. Each flies the stage's path in
/// SpeedShoot seconds and hits the target on arrival. Also runs the charge sound and the
/// fired-share slider.
/// </summary>
public sealed class ShootController : Component
{
    const int PlatformAmmoCount = 6;

    internal bool _canShoot;
    internal bool _startTouch;
    internal List<Vector3> _way = new();
    internal Template? _bullet;
    internal Platform? _nextPlatform;
    internal Transform? _currentPlatform;
    internal Quaternion _angle = Quaternion.Identity;
    internal Vector3 _instancePosition;
    internal float _timeLastShoot = float.NegativeInfinity;
    internal float _timePlaySoundLastShoot = float.NegativeInfinity;
    internal Penguin? _currentBullet;
    internal int _countBullet;
    internal GlobalSettingAsset _globalSetting = new();
    internal ScoreController? _scoreController;
    internal readonly List<SceneObject> _bullets = new();
    internal PlayingSound _accumulatorSound;
    internal List<Penguin>? _bulletFromPlatform;
    /// <summary>The fired share, 0..1, as the display shows it.</summary>
    internal ShootSlider _countPenguinsSlider = new();
    /// <summary>The on-screen slider that mirrors the fired share, when the scene has one.</summary>
    internal UISlider? _sliderView;
    /// <summary>The puff at the cannon's mouth on each shot.</summary>
    internal Floeshot.Platform.World.ParticleSystem? _shotPuff;

    bool _subscribed;
    const int MaxSpare = 48;
    readonly Stack<Penguin> _spare = new();
    Template? _spareOf;
    readonly List<Penguin> _platformBullets = new();
    static readonly string[] ShotSounds = { "shoot1", "shoot2", "shoot3", "shoot4", "shoot5", "shoot6" };
    // the slider's tween accessors, made once: a shot retargets the slider without a new closure
    Func<float>? _sliderGet;
    Action<float>? _sliderSet;


    public int CountBullet => _countBullet;
    public bool CanShoot => _canShoot;
    public bool StartTouch => _startTouch;
    /// <summary>The share of the current size's hits fired, as the size bar shows it (0..1).</summary>
    public float SizeProgress => _countPenguinsSlider.Value;
    public Penguin? CurrentBullet => _currentBullet;
    public IReadOnlyList<SceneObject> LiveBullets => _bullets;
    /// <summary>Penguins fired in total since start (for the harness and the bot).</summary>
    public static int FiredCount { get; private set; }

    static ShootController() { Engine.Resetting += static () => FiredCount = 0; }

    protected override void Start()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            Platform.PlatformStartDestroy += StopShooting;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Platform.PlatformStartDestroy -= StopShooting;
        _subscribed = false;
        Tweens.KillAll(_countPenguinsSlider);
    }

    protected override void Update()
    {
        StepFlights();
        StepShooting();
        // after the shooting, where the charge's routines used to resume later in the same frame
        StepCharge();
    }

    void StepShooting()
    {
        // Nothing fires under the pause screen; a finger lifted there still ends the charge.
        if (Time.GamePaused)
        {
            if (Input.PointerEnded) FinishAccumulate(false);
            return;
        }
        if (_canShoot && Input.PointerBegan)
        {
            StartAccumulate();
            _startTouch = true;
        }
        if (_startTouch && Input.PointerHeld && Time.Now - _timeLastShoot >= _globalSetting.DelayBetweenShoot)
        {
            _countBullet -= 1;
            ChangeProcentSlider();
            _timeLastShoot = Time.Now;
            CheckBullet();
            if (_currentBullet != null)
            {
                // A reload is off the live list while it waits; once fired it must vanish at a loss too.
                if (!_bullets.Contains(_currentBullet.SceneObject)) _bullets.Add(_currentBullet.SceneObject);
                Shoot(_currentBullet);
            }
            _currentBullet = null;
            if (_countBullet > 0)
            {
                SelectBullet();
                return;
            }
            _canShoot = false;
            _startTouch = false;
            FinishAccumulate(false);
            return;
        }
        if (Input.PointerEnded) FinishAccumulate(false);
    }

    // ---- stage set-up ----

    public void InitializeStage(Transform currentPlatform, Platform nextPlatform, Vector3 instancePosition, Template bullet, Quaternion angle, IReadOnlyList<Penguin>? bulletFromPlatform)
    {
        DestroyLive();
        _bullet = bullet;
        _nextPlatform = nextPlatform;
        _currentPlatform = currentPlatform;
        _angle = angle;
        _instancePosition = instancePosition;
        _bulletFromPlatform = null;
        if (bulletFromPlatform != null)
        {
            _platformBullets.Clear();
            for (int i = 0; i < bulletFromPlatform.Count; i++) _platformBullets.Add(bulletFromPlatform[i]);
            _bulletFromPlatform = _platformBullets;
        }
        _currentBullet = InstanceBullet(true, addToLive: true);
    }

    public void StartShoot(List<Vector3> way)
    {
        _way = way;
        _countBullet = _nextPlatform != null ? _nextPlatform.HitsToFinish : 0;
        ChangeProcentSlider();
    }

    public void StartShooting(bool startTouch)
    {
        _canShoot = true;
        _startTouch = startTouch;
    }

    /// <summary>The target grew a size: reload for the new size; a new touch is needed.</summary>
    public void ChangeStage()
    {
        _countBullet = _nextPlatform != null ? _nextPlatform.HitsToFinish : 0;
        ChangeProcentSlider();
        // The reload is not entered in the live list (a loss right after leaves it on the cannon).
        var reload = InstanceBullet(true, addToLive: false);
        if (reload != null) _currentBullet = reload;
        _canShoot = true;
        _startTouch = false;
    }

    public void StopShooting()
    {
        _canShoot = false;
        _startTouch = false;
        FinishAccumulate(false);
    }

    public void Clear()
    {
        _nextPlatform = null;
        _currentPlatform = null;
    }

    /// <summary>The level is lost or the skin changed: everything stops and vanishes.</summary>
    public void DisappearBullets()
    {
        _canShoot = false;
        _startTouch = false;
        FinishAccumulate(true);
        StopAllRoutines();
        StopFlights();
        _charge?.Stop();
        _charging = false;
        _stopPending = false;
        DestroyLive();
    }

    public void Revive()
    {
        _countBullet = _nextPlatform != null ? _nextPlatform.HitsLeft() : 0;
        ChangeProcentSlider();
        _canShoot = true;
        _startTouch = false;
    }

    public void ChangeBullet(Template newBullet)
    {
        // a new look: its spares are built now, at the change, rather than at the next stages' shots
        if (newBullet != _bullet) ReserveSpares(newBullet);
        if (_bullets.Count > 0)
        {
            DisappearBullets();
            _bullet = newBullet;
            _currentBullet = InstanceBullet(false, addToLive: true);
        }
        else
        {
            _bullet = newBullet;
        }
    }

    void DestroyLive()
    {
        for (int i = 0; i < _bullets.Count; i++)
            if (_bullets[i].Alive()) SceneObject.Destroy(_bullets[i]);
        _bullets.Clear();
    }

    // ---- loading ----

    void CheckBullet()
    {
        if (_currentBullet.Alive()) return;
        _currentBullet = null;
        if (_countBullet > PlatformAmmoCount) _currentBullet = InstanceBullet(true, addToLive: true);
        else SelectBullet();
    }

    void SelectBullet()
    {
        if (_countBullet <= PlatformAmmoCount && _bulletFromPlatform != null)
        {
            while (_bulletFromPlatform.Count > 0)
            {
                var p = _bulletFromPlatform[0];
                _bulletFromPlatform.RemoveAt(0);
                if (!p.Alive()) continue;
                _currentBullet = p;
                Tweens.KillAll(p.Transform);
                p.Transform.TweenPosition(_instancePosition, 0.1f);
                _bullets.Add(p.SceneObject);
                return;
            }
        }
        _currentBullet = InstanceBullet(true, addToLive: true);
    }

    Penguin? InstanceBullet(bool withMoving, bool addToLive)
    {
        if (_bullet == null)
        {
            Log.Error("ShootController: no penguin template to load.");
            return null;
        }
        var penguin = TakeSpare();
        SceneObject obj;
        if (penguin != null) obj = penguin.SceneObject;
        else
        {
            obj = SceneObject.Instantiate(_bullet);
            penguin = obj.GetComponent<Penguin>() ?? obj.AddComponent<Penguin>();
            penguin._template = _bullet;
            penguin._baseScale = obj.Transform.LocalScale;
        }
        obj.Transform.SetPositionAndRotation(_instancePosition, _angle);
        if (_currentPlatform != null && !_currentPlatform.SceneObject.IsDestroyed) obj.Transform.SetParent(_currentPlatform, true);
        if (addToLive) _bullets.Add(obj);
        if (withMoving)
        {
            obj.Transform.Position = _instancePosition - obj.Transform.Forward * 4f;
            obj.Transform.TweenPosition(_instancePosition, 0.1f);
        }
        return penguin;
    }

    // ---- flight ----

    // A penguin in the air is a timeline stepped from Update (its hit comes before the next shot
    // of the frame), one per penguin out, taken from a pool: a shot makes no iterator or routine.
    static readonly WaitForSeconds ShadowStaysOn = new(0.1f);
    readonly List<SteppedTimeline<Penguin>> _flights = new();
    readonly Stack<SteppedTimeline<Penguin>> _spareFlights = new();

    /// <summary>Penguins in the air (for tests).</summary>
    public int FlightCount => _flights.Count;

    void Shoot(Penguin bullet)
    {
        FiredCount++;
        var flight = _spareFlights.Count > 0 ? _spareFlights.Pop() : new SteppedTimeline<Penguin>(FlightTimeline, nameof(ShootController));
        _flights.Add(flight);
        flight.Play(bullet);
    }

    void StepFlights()
    {
        // a step may end the level (a hit bursts the target, a loss clears the list), so the count is re-read each time
        for (int i = 0; i < _flights.Count; i++)
        {
            var f = _flights[i];
            f.Step();
            if (i >= _flights.Count) break;
            if (f.IsRunning) continue;
            _flights.RemoveAt(i);
            _spareFlights.Push(f);
            i--;
        }
    }

    void StopFlights()
    {
        for (int i = 0; i < _flights.Count; i++)
        {
            _flights[i].Stop();
            _spareFlights.Push(_flights[i]);
        }
        _flights.Clear();
    }

    /// <summary>
    /// One penguin's flight: launched the frame after the shot, its shadow off a moment later, the
    /// hit when the flight time is up, then it shrinks away and waits as a spare.
    /// </summary>
    IEnumerator FlightTimeline(SteppedTimeline<Penguin> run)
    {
        var inTheAir = new WaitForSeconds(0f);
        var shrinking = new WaitWhileTweening();
        while (true)
        {
            var bullet = run.Args;
            yield return null;
            if (!bullet.Alive()) { yield return Routine.EndOfRun; continue; }
            var t = bullet.Transform;
            var e = t.LocalEulerAngles;
            Tweens.KillAll(t);
            t.LocalEulerAngles = new Vector3(e.X, e.Y, 0f);
            t.TweenLocalRotation(new Vector3(90f, e.Y, 0f), 0.2f);
            var ws = t.LossyScale;
            var targetWorld = ws - new Vector3(0.25f);
            var parentScale = t.Parent != null ? t.Parent.LossyScale : Vector3.One;
            t.TweenScale(Div(targetWorld, parentScale), _globalSetting.SpeedShoot);
            if (Stored.Get(GlobalConstants.VibrationOn, true)) Haptics.Selection();
            PlayShotSound();
            if (_shotPuff != null) _shotPuff.PlayAt(_instancePosition);
            // the path tween copies the points, so the live list is passed as it stands at the shot
            if (_way.Count > 0) t.TweenPath(_way, _globalSetting.SpeedShoot, PathType.CubicBezier, 10, PathMode.Full3D).SetEase(Ease.Linear);
            bullet.SetInFlight(true);
            yield return ShadowStaysOn;

            if (!bullet.Alive()) { yield return Routine.EndOfRun; continue; }
            bullet.DisableShadow();
            inTheAir.Seconds = MathF.Max(0f, _globalSetting.SpeedShoot - 0.1f);
            yield return inTheAir;

            if (!bullet.Alive()) { yield return Routine.EndOfRun; continue; }
            _bullets.Remove(bullet.SceneObject);
            // home: from here on it is a penguin at rest, which no enemy can touch
            bullet.SetInFlight(false);
            _scoreController?.IncreaseSessionScore(_globalSetting.ScoreForOnePenguin);
            if (_nextPlatform != null) _nextPlatform.Hit();
            if (!bullet.Alive()) { yield return Routine.EndOfRun; continue; }
            t.TweenScale(Vector3.Zero, 0.1f);
            shrinking.Target = t;
            yield return shrinking;

            if (bullet.Alive()) Spend(bullet);
            yield return Routine.EndOfRun;
        }
    }

    // ---- spare penguins ----

    /// <summary>A penguin that has landed hides and waits for the next reload of the same look, so a shot builds nothing.</summary>
    void Spend(Penguin bullet)
    {
        var obj = bullet.SceneObject;
        obj.SetActive(false);
        if (bullet._template == null || bullet._template != _bullet || _spare.Count >= MaxSpare) return;
        if (_spareOf != _bullet) { DropSpares(); _spareOf = _bullet; }
        // off the platform, so it outlives the platform's burst
        obj.Transform.SetParent(null, true);
        _spare.Push(bullet);
    }

    /// <summary>
    /// Builds spare penguins of the look, while a level loads, up to as many as a stage has out at
    /// once: those in the air and shrinking, the loaded one, and a platform's standing group.
    /// </summary>
    public void ReserveSpares(Template bullet)
    {
        float gap = MathF.Max(_globalSetting.DelayBetweenShoot, 1f / 60f);
        int wanted = (int)MathF.Ceiling((_globalSetting.SpeedShoot + 0.1f) / gap) + 2 + PlatformAmmoCount;
        wanted = Math.Min(wanted, MaxSpare);
        if (_spareOf != bullet) { DropSpares(); _spareOf = bullet; }
        while (_spare.Count < wanted)
        {
            var obj = SceneObject.Instantiate(bullet);
            var penguin = obj.GetComponent<Penguin>() ?? obj.AddComponent<Penguin>();
            penguin._template = bullet;
            penguin._baseScale = obj.Transform.LocalScale;
            obj.SetActive(false);
            _spare.Push(penguin);
        }
    }

    /// <summary>
    /// A penguin to stand on a conquered platform: a spare of that look when one waits, else a new
    /// one. Either joins the spares once it has been fired and has landed.
    /// </summary>
    public SceneObject StandingPenguin(Template template)
    {
        var spare = template == _bullet ? TakeSpare() : null;
        if (spare != null) return spare.SceneObject;
        var obj = SceneObject.Instantiate(template);
        var penguin = obj.GetComponent<Penguin>();
        if (penguin != null && penguin._template == null)
        {
            penguin._template = template;
            penguin._baseScale = obj.Transform.LocalScale;
        }
        return obj;
    }

    Penguin? TakeSpare()
    {
        if (_spareOf != _bullet) { DropSpares(); return null; }
        while (_spare.Count > 0)
        {
            var p = _spare.Pop();
            if (!p.Alive()) continue;
            var t = p.Transform;
            Tweens.KillAll(t);
            t.LocalScale = p._baseScale;
            p.EnableShadow();
            p.SceneObject.SetActive(true);
            return p;
        }
        return null;
    }

    void DropSpares()
    {
        while (_spare.Count > 0)
        {
            var p = _spare.Pop();
            if (p.Alive()) SceneObject.Destroy(p.SceneObject);
        }
        _spareOf = null;
    }

    /// <summary>Landed penguins kept for reuse (for tests).</summary>
    public int SpareCount => _spare.Count;

    static Vector3 Div(Vector3 a, Vector3 b) => new(
        MathF.Abs(b.X) < 1e-6f ? a.X : a.X / b.X,
        MathF.Abs(b.Y) < 1e-6f ? a.Y : a.Y / b.Y,
        MathF.Abs(b.Z) < 1e-6f ? a.Z : a.Z / b.Z);

    void PlayShotSound()
    {
        if (Time.Now - _timePlaySoundLastShoot < _globalSetting.DelayBetweenShoot + 0.3f) return;
        _timePlaySoundLastShoot = Time.Now;
        AudioController.PlaySound(ShotSounds[Rand.Range(1, 7) - 1], StreamGroup.FX, 0.8f);
    }

    // ---- slider ----

    void ChangeProcentSlider()
    {
        Tweens.KillAll(_countPenguinsSlider);
        int hits = _nextPlatform != null ? _nextPlatform.HitsToFinish : 0;
        float target = hits > 0 ? ((hits - _countBullet) * 100 / hits) / 100f : 0f;
        var slider = _countPenguinsSlider;
        _sliderGet ??= () => _countPenguinsSlider.Value;
        _sliderSet ??= SetSliderValue;
        Tween.To(slider, _sliderGet, _sliderSet, target, 0.25f).SetEase(Ease.Linear);
        slider.Target = target;
    }

    void SetSliderValue(float v)
    {
        _countPenguinsSlider.Value = v;
        var view = _sliderView;
        if (view != null && view.IsAlive) view.SetWithoutNotify(v);
    }

    // ---- charge sound ----

    // The charge: the rising sound SpeedShoot seconds into a touch, the full charge looping 1.9 s
    // later, until the touch has ended SpeedShoot + 0.15 s ago (a new touch before then keeps it
    // going). A timeline stepped from Update after the shooting, made at the first charge; its
    // delays are taken from the settings then, and kept.
    static readonly WaitForSeconds ChargeRises = new(1.9f);
    SteppedTimeline? _charge;
    ChargeWait? _chargeWait;
    bool _charging;
    bool _stopPending;
    double _stopAt;
    float? _chargeDelay, _stopDelay;

    /// <summary>Waits out a step of the charge, or less when the touch's end has stopped it meanwhile.</summary>
    sealed class ChargeWait : IWait
    {
        readonly ShootController _owner;
        public double StepEndsAt;
        public ChargeWait(ShootController owner) { _owner = owner; }
        public bool StepDue => Time.GameTime >= StepEndsAt;
        public bool KeepWaiting => !StepDue && !_owner.StopDue;
    }

    bool StopDue => _stopPending && Time.GameTime >= _stopAt;

    // going inactive ends the charge, as it ends any routine (the sound is left as it is)
    protected override void OnDisable()
    {
        _charge?.Stop();
        _charging = false;
        _stopPending = false;
    }

    void StartAccumulate()
    {
        if (_charging)
        {
            _stopPending = false;
            return;
        }
        _chargeDelay ??= _globalSetting.SpeedShoot;
        _chargeWait ??= new ChargeWait(this);
        _charge ??= new SteppedTimeline(ChargeTimeline, nameof(ShootController));
        _charging = true;
        _charge.Play();
    }

    IEnumerator ChargeTimeline()
    {
        var wait = _chargeWait!;
        while (true)
        {
            wait.StepEndsAt = Time.GameTime + _chargeDelay!.Value;
            yield return wait;
            if (wait.StepDue)
            {
                _accumulatorSound = AudioController.PlaySound("accumulation_new", StreamGroup.FX, 1f);
                wait.StepEndsAt = Time.GameTime + ChargeRises.Seconds;
                if (!StopDue) yield return wait;
                if (wait.StepDue)
                {
                    _accumulatorSound.Stop();
                    _accumulatorSound = AudioController.PlaySound("accumulation_final", StreamGroup.FX, 1f, loop: true);
                    wait.StepEndsAt = double.PositiveInfinity;
                    if (!StopDue) yield return wait;
                }
            }
            _stopPending = false;
            StopCharge();
            yield return Routine.EndOfRun;
        }
    }

    void StepCharge() => _charge?.Step();

    void FinishAccumulate(bool quick)
    {
        if (!_charging) return;
        if (quick)
        {
            _charge?.Stop();
            _stopPending = false;
            StopCharge();
            return;
        }
        _stopDelay ??= _globalSetting.SpeedShoot + 0.15f;
        _stopPending = true;
        _stopAt = Time.GameTime + _stopDelay.Value;
    }

    void StopCharge()
    {
        _charging = false;
        _accumulatorSound.Stop(0.1f);
        _accumulatorSound = default;
    }

    /// <summary>The current flight path (anchor, control, control, anchor, …).</summary>
    public IReadOnlyList<Vector3> FlightPath => _way;

    /// <summary>
    /// Where a penguin is about <paramref name="k"/> (0..1) of the way along the current flight,
    /// for a player bot judging whether an enemy would cross the path. The pieces are taken with
    /// equal shares of the flight, so this is close to, not exactly, the tween's constant speed.
    /// </summary>
    public Vector3 PointOnFlight(float k) => _way.Count == 0 ? _instancePosition : BezierPoint(_way, k);

    /// <summary>
    /// A point about k (0..1) of the way along a cubic Bézier chain as the path tween reads it,
    /// each piece taking an equal share (close to, not exactly, the tween's constant speed).
    /// </summary>
    static Vector3 BezierPoint(List<Vector3> p, float k)
    {
        if (p.Count == 1) return p[0];
        k = Math.Clamp(k, 0f, 1f);
        int pieces = (p.Count - 1 + 2) / 3;
        float s = k * pieces;
        int i = Math.Min((int)s, pieces - 1);
        float u = s - i, v = 1 - u;
        int b = i * 3;
        int left = p.Count - 1 - b;
        if (left >= 3) return v * v * v * p[b] + 3 * v * v * u * p[b + 1] + 3 * v * u * u * p[b + 2] + u * u * u * p[b + 3];
        if (left == 2) return v * v * p[b] + 2 * v * u * p[b + 1] + u * u * p[b + 2];
        return Vector3.Lerp(p[b], p[b + 1], u);
    }

    /// <summary>Whether the charge routine runs (for tests and the bot).</summary>
    public bool IsCharging => _charging;
}
