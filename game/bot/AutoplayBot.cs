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

    /// <summary>Setting: the bot fires without looking at the enemies, so levels get lost (the loss screens can be watched).</summary>
    public const string CarelessSetting = "autoplayCareless";
    readonly bool _careless = Harbex.HarbexSettings.GetBool(CarelessSetting, false);

    /// <summary>The main scene it plays, handed over by the scene's builder.</summary>
    internal MainSceneParts? Parts;

    readonly List<Tracked> _tracked = new();
    readonly List<SphereCollider> _scan = new();
    readonly List<SphereCollider> _found = new();
    readonly Stack<Tracked> _spare = new();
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
        var parts = Parts;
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
        var ui = s.Switcher;
        // The shop and the collection open over the level-complete screen when it offers a new
        // penguin or iceberg: a player takes the draw when it can pay, then closes.
        var shop = ui.Find<ShopGroup>();
        if (shop != null && shop.IsActive)
        {
            // the screen beneath waits while this one is up
            Release();
            if (!Ready(shop)) return true;
            var skins = shop._skinController;
            if (skins != null && skins.IsDrawing) return true;
            var buy = skins?._buyNewCharacter;
            if (!_drewThisVisit && buy != null && buy.IsInteractable && buy.SceneObject.ActiveInHierarchy)
            {
                _drewThisVisit = true;
                TapButton(buy);
            }
            else TapButton(FindButton(shop, "IconButton"));
            return true;
        }
        _drewThisVisit = false; // the shop is not up: the next visit may draw again
        var icebergs = ui.Find<IcebergGroup>();
        if (icebergs != null && icebergs.IsActive)
        {
            Release();
            if (Ready(icebergs)) TapIcebergs(icebergs);
            return true;
        }
        _openedAtVisit = -1; // the collection is not up: the next visit may unlock again
        _visitStartedAt = -1f;
        if (Ready(s.Success))
        {
            Release();
            var offer = ActiveButton(s.Success, "OpenNewPenguin") ?? ActiveButton(s.Success, "OpenNewIceberg");
            TapButton(offer ?? FindButton(s.Success, "Button CONTINUE"));
            return true;
        }
        if (Ready(s.Failed))
        {
            Release();
            // A player takes the second chance when it is offered and a video is ready.
            var revive = s.Failed.ReviveButton;
            if (s.Failed._RVPanel is { SceneObject.ActiveSelf: true } && revive != null && revive.IsInteractable) TapButton(revive);
            else if (!WatchingPromotion(s.Failed)) TapButton(FindButton(s.Failed, "Button RESTART"));
            return true;
        }
        var wheel = s.Switcher.Find<WheelGroup>();
        if (wheel != null && Ready(wheel)) { Release(); TapWheel(wheel); return true; }
        var chest = s.Switcher.Find<OpenNewIcebergGroup>();
        if (chest != null && Ready(chest)) { Release(); TapChest(chest); return true; }
        if (s.Menu.IsActive)
        {
            Release();
            if (Ready(s.Menu) && Time.Now - s.Menu._timeShow > s.Menu._timeWaite + 0.05f && !s.Menu.StartTaken) Tap(PlayPoint, s.PlayArea);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Unlocks the next iceberg that has become reachable (which makes it the one played; one a
    /// visit, so every island gets played), collects the award boxes of unlocked icebergs, then
    /// closes the collection.
    /// </summary>
    void TapIcebergs(IcebergGroup icebergs)
    {
        var cells = icebergs._icebergsController?._scrollObjects;
        int opened = 0;
        if (cells != null)
        {
            for (int i = 0; i < cells.Count; i++) if (cells[i].IsOpened) opened++;
            if (_openedAtVisit < 0) { _openedAtVisit = opened; _visitStartedAt = Time.Now; }
            // whatever happens in the list, a visit ends after a while
            if (Time.Now - _visitStartedAt > MaxVisit) cells = null;
        }
        if (cells != null)
        {
            for (int i = 0; i < cells.Count && opened == _openedAtVisit; i++)
            {
                var cell = cells[i];
                if (!cell.IsOpened && cell.CanBeOpened && Lands(cell._buttonToCanOpen))
                {
                    TapButton(cell._buttonToCanOpen);
                    // the new iceberg's award box pops in before it can be collected
                    _readyAt = Time.Now + AwardWatchTime;
                    return;
                }
            }
            for (int i = 0; i < cells.Count; i++)
            {
                var cell = cells[i];
                var get = cell._collectAwardButton;
                if (cell.IsOpened && !cell.ReceivedAward && get != null && get.SceneObject.ActiveInHierarchy && get.Transform.LocalScale.X <= 0.99f) return; // still popping in
                if (cell.IsOpened && !cell.ReceivedAward && get != null && Lands(get))
                {
                    TapButton(get);
                    // a player watches the fish fly into the balance before closing
                    _readyAt = Time.Now + AwardWatchTime;
                    return;
                }
            }
        }
        TapButton(FindButton(icebergs, "IconButton"));
    }

    const float AwardWatchTime = 0.8f;
    int _openedAtVisit = -1;
    float _visitStartedAt = -1f;
    const float MaxVisit = 8f;

    /// <summary>Whether a tap at the button's centre would land on it now (shown, taking taps, not scrolled away).</summary>
    static bool Lands(UIButton? button)
    {
        if (button == null || !button.IsInteractable || !button.SceneObject.ActiveInHierarchy) return false;
        var rect = button.GetComponent<UIRect>();
        if (rect == null) return false;
        var hit = UISystem.HitTest(rect.Rect.Center);
        return hit != null && IsUnder(hit.Transform, button.Transform);
    }

    /// <summary>Seconds a player looks at the promotion panel's video before restarting.</summary>
    const float PromotionWatchTime = 3f;
    float _promotionSeenAt = -1f;

    bool WatchingPromotion(UnsuccessFinishGroup failed)
    {
        var promo = failed._crossPromo;
        if (promo == null || !promo.IsShown) { _promotionSeenAt = -1f; return false; }
        if (_promotionSeenAt < 0f) _promotionSeenAt = Time.Now;
        if (Time.Now - _promotionSeenAt < PromotionWatchTime) return true;
        _promotionSeenAt = -1f;
        return false;
    }

    // One rewarded extra per bonus showing, taken when a video is ready, as a keen player would.
    IGroupUI? _rewardTakenOn;

    /// <summary>Spins; takes one rewarded spin when a video is ready; then "No, thanks".</summary>
    void TapWheel(WheelGroup wheel)
    {
        if (wheel.IsSpinning || Input.BlockedByOverlay) return;
        var spin = wheel._rollIt;
        if (spin != null && spin.IsInteractable && spin.Transform.LocalScale.X > 0.99f) { TapButton(spin); return; }
        var again = wheel._rollAgainRV;
        if (_rewardTakenOn != wheel && again != null && again.SceneObject.ActiveInHierarchy && Harbex.ServiceProvider.Ads is { RVAvailable: true })
        {
            _rewardTakenOn = wheel;
            TapButton(again);
            return;
        }
        var close = wheel._noThanksGroup;
        if (close != null && close.Interactable && close.Alpha > 0.99f) TapButton(close.SceneObject.GetComponentInChildren<UIButton>());
    }

    /// <summary>Opens the chest once its button has popped in; doubles it when a video is ready, else declines.</summary>
    void TapChest(OpenNewIcebergGroup chest)
    {
        if (Input.BlockedByOverlay) return;
        var open = chest._buttonContinue;
        if (!chest.IsOpened)
        {
            if (open != null && open.IsInteractable && open.Transform.LocalScale.X > 0.99f) TapButton(open);
            return;
        }
        var decline = chest._noThanksGroup;
        if (decline == null || !decline.Interactable || decline.Alpha < 0.99f) return;
        var x2 = chest._rvX2Button;
        if (_rewardTakenOn != chest && x2 != null && x2.SceneObject.ActiveInHierarchy && Harbex.ServiceProvider.Ads is { RVAvailable: true })
        {
            _rewardTakenOn = chest;
            TapButton(x2);
            return;
        }
        TapButton(decline.SceneObject.GetComponentInChildren<UIButton>());
    }

    /// <summary>Shown, faded in, and given a moment to be read.</summary>
    bool Ready(IGroupUI group)
    {
        if (!group.IsActive)
        {
            if (_waitingFor == group) _waitingFor = null;
            if (_rewardTakenOn == group) _rewardTakenOn = null;
            return false;
        }
        var alpha = group.GetComponent<UIGroup>();
        if (alpha != null && alpha.Alpha < 0.99f) return false;
        if (_waitingFor != group) { _waitingFor = group; _readyAt = Time.Now + ReadTime; }
        return Time.Now >= _readyAt;
    }

    readonly Dictionary<Component, UIButton?> _buttons = new();
    bool _drewThisVisit;

    // Kept for the look-ups that run every frame a screen is up.
    readonly List<UIButton> _buttonScan = new();

    /// <summary>A button of a screen that is on show and takes taps now, looked up fresh.</summary>
    UIButton? ActiveButton(Component group, string name) => ScanFor(group, name, interactableOnly: true);

    /// <summary>A screen's button by its name, looked up once per screen.</summary>
    UIButton? FindButton(Component group, string name)
    {
        if (_buttons.TryGetValue(group, out var known) && known.Alive()) return known;
        return _buttons[group] = ScanFor(group, name, interactableOnly: false);
    }

    UIButton? ScanFor(Component group, string name, bool interactableOnly)
    {
        var buttons = _buttonScan;
        buttons.Clear();
        if (group.IsAlive) group.SceneObject.CollectInChildren(buttons, false);
        UIButton? found = null;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].SceneObject.Name == name && (!interactableOnly || buttons[i].IsInteractable)) { found = buttons[i]; break; }
        buttons.Clear();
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
        if (!_careless && WouldHit(shooter, parts.Level.Content.GlobalSetting.SpeedShoot)) { Release(); return; }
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
        if (shooter.FlightPath.Count == 0 || _tracked.Count == 0) return false;
        float lead = Time.DeltaTime > 0f ? Time.DeltaTime * 2f : 1f / 30f;
        for (int s = 0; s <= PathSamples; s++)
        {
            float k = s / (float)PathSamples;
            var p = shooter.PointOnFlight(k);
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
            _found.Clear();
            set.SceneObject.CollectInChildren(_found, false);
            for (int i = 0; i < _found.Count; i++) if (_found[i].IsTrigger) _scan.Add(_found[i]);
            _found.Clear();
        }
        // keep what is already learnt about the enemies that are still there
        for (int i = _tracked.Count - 1; i >= 0; i--)
            if (!_scan.Contains(_tracked[i].Collider))
            {
                var gone = _tracked[i];
                _tracked.RemoveAt(i);
                gone.Collider = null!;
                _spare.Push(gone);
            }
        for (int i = 0; i < _scan.Count; i++)
        {
            bool known = false;
            for (int j = 0; j < _tracked.Count; j++) if (_tracked[j].Collider == _scan[i]) { known = true; break; }
            if (!known) _tracked.Add(NewTracked(_scan[i]));
        }
    }

    /// <summary>A record for a newly seen enemy, reusing one of an enemy that is gone; it starts with nothing learnt.</summary>
    Tracked NewTracked(SphereCollider collider)
    {
        if (!_spare.TryPop(out var t)) return new Tracked { Collider = collider };
        t.Collider = collider;
        t.Pivot = default;
        t.LastRotation = default;
        t.Axis = Vector3.UnitY;
        t.Speed = 0f;
        t.HasLast = false;
        return t;
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
