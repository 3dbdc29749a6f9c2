using System.Collections;
using System.Numerics;
using Floeshot.Game.World;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Velmora.Audio;

namespace Floeshot.Game.Level;

/// <summary>
/// On the root of every platform of a level (start, igloo and an island's finish platform).
/// Counts the penguins that reach its igloo, grows the igloo size by size and bursts it after the
/// last; tells the game through class-wide events. Also carries the flight-path points, its
/// camera view and the body's rise, idle bob and drop.
/// </summary>
public sealed class Platform : Component
{
    static readonly WaitForSeconds IglooCracks = new(0.2f);
    static readonly WaitForSeconds EchoFollows = new(0.2f);
    static readonly WaitForSeconds PiecesSink = new(4f);

    internal VirtualCamera? _virtualCamera;
    internal SceneObject? _igloo;
    internal int _amountHitsToFinish;
    internal SceneObject? _wayObject;
    internal Transform[] _wayPosition = Array.Empty<Transform>();
    internal Transform[] _finishPoint = Array.Empty<Transform>();
    internal bool _isDestroyed;
    internal Collider? _iglooCollider;
    internal Rigidbody? _iglooRg;
    internal SceneObject? _platform;
    internal bool _isFinishPlatform;
    internal PlatformAsset? _platformSetting;
    internal float _addSizeToUpsize = 0.12f;
    internal int[] _upSizesSetting = Array.Empty<int>();
    internal int _currentIndexUpsize;
    internal PlatformSize _platformSize;
    internal ColorAsset _colorsIgloo = new(Color.Hex("#FFD23F"), Color.Hex("#6FD0F5"), Color.Hex("#FF8A00"), Color.Hex("#3DDC84"));
    internal Material? _iglooMaterial;
    internal Color _startColorIgloo = Color.White;
    internal MeshRenderer? _platformRenderer;
    internal ProceduralTexture[] _textures = Array.Empty<ProceduralTexture>();
    internal PenguinsInsideIglooController? _penguinsInsideIgloo;
    internal float _maxSize = 1f;
    internal float _addToSize;
    internal Transform? _shakeObj;
    internal Transform? _pointToLook;
    internal SceneObject? _enemy;

    /// <summary>The igloo has changed to its next size.</summary>
    public static event Action? UpSized;
    /// <summary>The burst begins (first step of the burst routine).</summary>
    public static event Action? PlatformStartDestroy;
    /// <summary>The burst has ended.</summary>
    public static event Action? PlatformDestroyed;

    public VirtualCamera? VirtualCamera => _virtualCamera;
    public int HitsToFinish => _amountHitsToFinish;
    public Transform PlatformTransform => (_platform ?? SceneObject).Transform;
    public bool IsFinishPlatform => _isFinishPlatform;
    public PlatformSize PlatformSize => _platformSize;
    public Transform? PointToLook => _pointToLook;
    public SceneObject? Enemy => _enemy;
    public SceneObject GetSceneObject => SceneObject;
    public PenguinsInsideIglooController? PenguinsInsideIgloo => _penguinsInsideIgloo;
    public bool BurstStarted => _isDestroyed;
    public int CurrentIndexUpsize => _currentIndexUpsize;

    protected override void Start()
    {
        if (LevelSceneBuilder.PlatformColors != null) _colorsIgloo = LevelSceneBuilder.PlatformColors;
        if (_isFinishPlatform) return;
        if (_platformRenderer != null && _platformRenderer.Materials.Length > 1 && _textures.Length > 0)
            _platformRenderer.Materials[1].Texture = _textures[Rand.Range(0, _textures.Length)];
        PlatformTransform.ShakeRotation(3f, new Vector3(1.2f, 1.2f, 2.3f), 1, 27f, false, false).SetLoops(-1, LoopType.Restart);
    }

    public void Initialize(PlatformAsset platformSetting, SceneObject? enemy)
    {
        _platformSetting = platformSetting;
        _currentIndexUpsize = 0;
        _isDestroyed = false;
        var ups = platformSetting.upsizes;
        if (ups == null || ups.Length == 0 || ups[0] < 1)
        {
            Log.Error($"Platform: '{platformSetting.Name}' needs at least one size of at least one hit; using one hit.");
            ups = new[] { 1 };
        }
        _upSizesSetting = (int[])ups.Clone();
        _amountHitsToFinish = _upSizesSetting[0];
        if (enemy != null) _enemy = enemy;
        if (_igloo != null)
        {
            _addToSize = (_maxSize - _igloo.Transform.LocalScale.X) / _amountHitsToFinish;
            _iglooRg = _igloo.GetComponent<Rigidbody>();
            _iglooCollider = _igloo.GetComponent<Collider>();
            var renderer = _igloo.GetComponent<MeshRenderer>();
            _iglooMaterial = renderer?.Material;
            if (_iglooMaterial != null)
            {
                _startColorIgloo = _iglooMaterial.Color;
                FlashFor(_iglooMaterial); // made with the level, not at its first hit
            }
        }
    }

    /// <summary>One penguin reached the igloo.</summary>
    public void Hit()
    {
        if (_isDestroyed) return;
        if (_upSizesSetting.Length == 0 || _currentIndexUpsize >= _upSizesSetting.Length) return;
        _upSizesSetting[_currentIndexUpsize] -= 1;

        if (_igloo != null)
        {
            var igloo = _igloo.Transform;
            Tweens.KillAll(igloo, true);
            if (_iglooMaterial != null)
            {
                var mat = _iglooMaterial;
                Tweens.KillAll(mat);
                var flash = FlashFor(mat);
                // Reduced motion: a soft tint that fades in, not a bright flash.
                var to = _colorsIgloo.GetRandomColor();
                if (Motion.Reduced) to = Color.Lerp(_startColorIgloo, to, 0.35f);
                Tween.To(mat, flash.Get, flash.Set, to, Motion.Reduced ? 0.18f : 0.07f).SetEase(Ease.Linear).OnComplete(flash.Back);
            }
            var shakeStrength = new Vector3(0.15f, 0f, 0.15f);
            if (!_isFinishPlatform)
            {
                igloo.TweenScale(igloo.LocalScale + new Vector3(_addToSize), 0.1f);
                if (_shakeObj != null) _shakeObj.ShakeScale(0.15f, shakeStrength, 3, 90f, false, true);
            }
            else
            {
                igloo.ShakeScale(0.15f, shakeStrength, 3, 90f, false, true);
            }
        }

        if (_upSizesSetting[_currentIndexUpsize] > 0) return;
        _currentIndexUpsize += 1;
        if (_currentIndexUpsize < _upSizesSetting.Length)
        {
            if (_isFinishPlatform) FinishUpSize();
            else BeginUpSize();
        }
        else
        {
            BeginBurst();
        }
    }

    /// <summary>How much a full hit flash glows (0 lit, 1 its colour as is).</summary>
    public const float FlashGlow = 0.6f;

    /// <summary>The hit flash's tween accessors for one igloo material, made once rather than per hit.</summary>
    sealed class Flash
    {
        public readonly Material Material;
        public readonly Func<Color> Get;
        public readonly Action<Color> Set;
        public readonly Action Back;

        public Flash(Platform owner, Material mat)
        {
            Material = mat;
            Get = () => mat.Color;
            Set = c =>
            {
                mat.Color = c;
                // the further from the snow's own colour, the more the flash glows, so the sun and
                // the sky light never wash a bright flash out into a pastel
                var s = owner._startColorIgloo;
                float away = MathF.Max(MathF.Abs(c.R - s.R), MathF.Max(MathF.Abs(c.G - s.G), MathF.Abs(c.B - s.B)));
                mat.Emission = MathF.Min(FlashGlow, away * 0.9f);
            };
            Back = () => Tween.To(mat, Get, Set, owner._startColorIgloo, 0.5f).SetEase(Ease.Linear);
        }
    }

    Flash? _flash;

    Flash FlashFor(Material mat)
    {
        if (_flash == null || _flash.Material != mat) _flash = new Flash(this, mat);
        return _flash;
    }

    public int HitsLeft() =>
        _currentIndexUpsize >= 0 && _currentIndexUpsize < _upSizesSetting.Length ? _upSizesSetting[_currentIndexUpsize] : 0;

    // ---- the timelines of a size change and a burst ----
    // Each is made once with the platform and played again, so a hit or a burst starts nothing new.

    readonly RoutineLoop<Tween> _growTimeline;
    readonly RoutineLoop _burstTimeline, _echoTimeline, _debrisTimeline;
    readonly List<Rigidbody> _bodies = new(32);
    readonly List<Rigidbody> _pieces = new(32);
    readonly List<int> _pieceGenerations = new(32);

    public Platform()
    {
        _bobAfterRise = () => StartBob(PlatformTransform);
        // made with the level, so a platform's first size change and burst make nothing in play
        _growTimeline = new RoutineLoop<Tween>(this, GrowTimeline);
        _burstTimeline = new RoutineLoop(this, BurstTimeline);
        _echoTimeline = new RoutineLoop(this, EchoTimeline);
        _debrisTimeline = new RoutineLoop(this, DebrisTimeline);
        _growTimeline.Prepare();
        _burstTimeline.Prepare();
        _echoTimeline.Prepare();
        _debrisTimeline.Prepare();
    }

    void BeginUpSize()
    {
        if (_igloo == null) { FinishUpSize(); return; }
        var igloo = _igloo.Transform;
        // a grow still waiting has its tween completed here: it counts its size next frame
        Tweens.KillAll(igloo, true);
        var grow = igloo.TweenScale(igloo.LocalScale + new Vector3(_addSizeToUpsize), 0.1f).SetEase(Ease.InOutQuart);
        if (!grow.IsActive) { FinishUpSize(); return; }
        _growTimeline.Run(grow);
    }

    /// <summary>The new size counts once the igloo has grown to it (or its growing was cut short).</summary>
    IEnumerator GrowTimeline(RoutineLoop<Tween> run)
    {
        var grown = new WaitForTween();
        while (true)
        {
            grown.Tween = run.Args;
            yield return grown;
            FinishUpSize();
            yield return Routine.EndOfRun;
        }
    }

    void FinishUpSize()
    {
        _amountHitsToFinish = _upSizesSetting[_currentIndexUpsize];
        UpSized?.Invoke();
    }

    void BeginBurst()
    {
        // pieces whose removal went with the platform switched off are no longer this burst's
        if (!_debrisTimeline.IsRunning) { _pieces.Clear(); _pieceGenerations.Clear(); }
        _burstTimeline.Run();
    }

    /// <summary>
    /// The burst: the stage changes, the igloo cracks and shatters, its pieces are pushed out the
    /// next frame and the burst ends the frame after; the echo and the pieces' removal follow.
    /// </summary>
    IEnumerator BurstTimeline()
    {
        while (true)
        {
            PlatformStartDestroy?.Invoke();
            yield return IglooCracks;
            _isDestroyed = !_isFinishPlatform;
            if (!_isFinishPlatform)
            {
                var p = Shatter();
                yield return null;
                PushPieces(p);
            }
            yield return null;
            PlatformDestroyed?.Invoke();
            yield return Routine.EndOfRun;
        }
    }

    Vector3 Shatter()
    {
        var p = _igloo != null ? _igloo.Transform.Position : PlatformTransform.Position;
        if (_igloo != null)
        {
            if (_iglooRg != null) { _iglooRg.IsKinematic = false; }
            if (_iglooCollider != null) _iglooCollider.Enabled = true;
            Tweens.KillAll(_igloo.Transform, true);
            // the chunks take the igloo's own snow colour, not a flash caught half-way
            if (_iglooMaterial != null) { Tweens.KillAll(_iglooMaterial); _iglooMaterial.Color = _startColorIgloo; _iglooMaterial.Emission = 0f; }
            var shatter = _igloo.GetComponent<MeshShatter>();
            if (shatter != null) shatter.Shatter(p + new Vector3(0, 1, 0));
            else Log.Warning($"Platform: '{Name}' has an igloo that cannot shatter.");
            if (_iglooRg != null) { _iglooRg.IsKinematic = true; _iglooRg.Sleep(); }
        }
        AudioController.PlaySound("Igloo explode1", StreamGroup.FX, 0.6f);
        _echoTimeline.Run();
        return p;
    }

    IEnumerator EchoTimeline()
    {
        while (true)
        {
            yield return EchoFollows;
            AudioController.PlaySound("Igloo explode2", StreamGroup.FX, 0.6f);
            yield return Routine.EndOfRun;
        }
    }

    void PushPieces(Vector3 p)
    {
        _bodies.Clear();
        SceneObject.CollectInChildren(_bodies, false);
        // a platform bursts once; should a second burst come, the first one's pieces go now
        if (_debrisTimeline.IsRunning)
        {
            _debrisTimeline.Stop();
            RemovePieces();
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b == _iglooRg) continue;
            b.AddExplosionForce(30f, p, 15f, 0f);
            _pieces.Add(b);
            var piece = b.GetComponent<ShatterPiece>();
            _pieceGenerations.Add(piece != null ? piece.Generation : 0);
        }
        _bodies.Clear();
        for (int i = 0; i < _pieces.Count; i++)
        {
            var c = _pieces[i].Alive() ? _pieces[i].GetComponent<Collider>() : null;
            if (c != null) c.Enabled = false;
        }
        _debrisTimeline.Run();
    }

    /// <summary>The pieces go 4 s after their push: back to the shatter pool, or destroyed when they are not its.</summary>
    IEnumerator DebrisTimeline()
    {
        while (true)
        {
            yield return PiecesSink;
            RemovePieces();
            yield return Routine.EndOfRun;
        }
    }

    void RemovePieces()
    {
        for (int i = 0; i < _pieces.Count; i++)
            if (_pieces[i].Alive()) MeshShatter.Release(_pieces[i], _pieceGenerations[i]);
        _pieces.Clear();
        _pieceGenerations.Clear();
    }

    public void QuickUp()
    {
        var body = PlatformTransform;
        body.LocalPosition = Vector3.Zero;
        StartBob(body);
    }

    readonly Action _bobAfterRise;

    public void MovingUp()
    {
        // the callback is made with the platform (at the level build), not at its rise
        PlatformTransform.TweenLocalMoveY(0f, 1f).SetEase(Ease.InOutBack).OnComplete(_bobAfterRise);
    }

    static void StartBob(Transform body) =>
        body.ShakePosition(3f, new Vector3(0.02f, 0.025f, 0.02f), 1, 90f, false, false).SetLoops(-1, LoopType.Restart);

    public void MoveDown()
    {
        var body = PlatformTransform;
        Tweens.KillAll(body);
        body.LocalPosition = new Vector3(0f, -15f, 0f);
    }

    public void SetPositionWayObject(Vector3 newPosition, Quaternion angle)
    {
        if (_wayObject != null) _wayObject.Transform.SetPositionAndRotation(newPosition, angle);
        if (_virtualCamera != null)
        {
            var cam = _virtualCamera.Transform;
            cam.Position -= Vector3.Transform(new Vector3(0f, 0f, 2.4f), angle);
        }
    }

    public List<Vector3> GetStartWayPosition() => GetStartWayPosition(new List<Vector3>(_wayPosition.Length));

    /// <summary>The way points into a list the caller keeps (cleared first); returns it.</summary>
    public List<Vector3> GetStartWayPosition(List<Vector3> into)
    {
        into.Clear();
        for (int i = 0; i < _wayPosition.Length; i++) into.Add(_wayPosition[i].Position);
        return into;
    }

    public List<Vector3> GetFinishPoint() => GetFinishPoint(new List<Vector3>(_finishPoint.Length));

    /// <summary>The finish points into a list the caller keeps (cleared first); returns it.</summary>
    public List<Vector3> GetFinishPoint(List<Vector3> into)
    {
        into.Clear();
        for (int i = 0; i < _finishPoint.Length; i++) into.Add(_finishPoint[i].Position);
        return into;
    }

    public void OnPenguinsInside(Quaternion angle, Template penguin)
    {
        if (_penguinsInsideIgloo != null) _penguinsInsideIgloo.OpenPenguins(angle, penguin);
    }
}
