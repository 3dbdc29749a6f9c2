using System.Collections;
using System.Globalization;
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Game.World;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Harbex;
using Velmora.Audio;

namespace Floeshot.Game.Level;

/// <summary>
/// Runs one level from the moment it is built to its finish or its loss: builds the platforms,
/// sets up each stage, reacts to up-sizes and bursts, moves the cannon on, runs the finish
/// sequence and handles a loss. Keeps and pays out the level's golden-fish award.
/// </summary>
public sealed class LevelController : Component
{
    // The waits of the level's timelines, named for what they wait for (one of each, reused).
    static readonly WaitForSeconds CannonMovesOn = new(1.5f);
    static readonly WaitForSeconds EnemiesFollowTheStage = new(0.25f);
    static readonly WaitForSeconds BurstClears = new(0.25f);
    static readonly WaitForSeconds PenguinsStepOut = new(0.45f);
    static readonly WaitForSeconds AwardSettles = new(1f);
    static readonly WaitForSeconds PlatformBehindSinks = new(1f);
    static readonly WaitForSeconds CelebrationStarts = new(1f);
    static readonly WaitForSeconds FireworksBurn = new(2f);
    static readonly WaitForSeconds CameraLeavesFinish = new(0.8f);
    static readonly WaitForSeconds NextScreenSettles = new(0.5f);
    static readonly WaitForSeconds FishReachesCounter = new(0.7f);

    internal LevelGenerator _lvlGenerator = null!;
    // The enemies, camera, fireworks, rating offer and stage dots are optional: a scene links
    // those it has (a test or a showcase may have none), and the level plays without them.
    internal EnemiesController? _enemiesController;
    internal List<Platform> _platformsInLvl = new();
    internal PlayerController _playerController = null!;
    internal CameraController? _cameraController;
    internal ShootController _shootController = null!;
    internal int _indexCurrentPlatform;
    internal LevelAsset? _level;
    internal GlobalSettingAsset _globalSetting = new();
    internal int _lvlAwards;
    /// <summary>The main controller's score, or the one a test or showcase hands the level.</summary>
    internal ScoreController _scoreController = null!;
    internal EnemiesPlatform? _currentEnemiesPlatform;
    internal List<EnemiesPlatform> _enemiesPlatforms = new();
    internal ParticleSystem _afterDestroyPlatform = null!;
    /// <summary>The flash, splash and camera kick of a burst, on top of its powder.</summary>
    internal IglooBurst _iglooBurst = null!;
    internal FireworkController? _fireworkController;
    internal int _lvlNumber;
    public RateMe? rateMe;
    internal LevelIndicator? _circleLevelndicator;
    internal float _multiplier = 1f;
    /// <summary>Shows the name of the current enemy set's template (a debug aid on screen).</summary>
    internal string _nameOfEnemyText = "";
    /// <summary>The label that shows it, when the scene has one.</summary>
    internal UILabel? _nameOfEnemyLabel;

    /// <summary>False when the level is lost, true at the end of the finish sequence.</summary>
    public static event Action<bool>? FinishSession;

    bool _subscribed;
    bool _lost;
    bool _finishing;
    bool _bursting;
    bool _inSession;
    int _sessionId;
    // Each stage runs the same timelines again: each is made once and played again, so a stage
    // change makes no iterator or routine. The argument of the stage's and the enemies' is
    // whether the stage is the first of a new level.
    RoutineLoop<bool>? _stageLoop, _enemyLoop;
    RoutineLoop? _afterDestroyLoop, _cameraDelayLoop;
    RoutineLoop? _finishLoop;
    /// <summary>One credit timeline per golden fish still to be paid, with its amount; finished ones are played again.</summary>
    readonly List<RoutineLoop<int>> _credits = new();
    readonly List<Penguin> _platformPenguins = new();
    readonly List<Vector3> _path = new();
    readonly List<Vector3> _wayStart = new(), _wayFinish = new();
    // more than a stream ever has out at once (in the air, loaded, shrinking on arrival)
    const int PenguinsPerPlatform = 32;
    // made ahead at a level build: tween cores per kind, and the "+N" labels of the finish's catches
    const int TweenSparesPerKind = 64;
    const int CatchLabelsAhead = 12;
    Func<Template, SceneObject>? _standingPenguin;

    public int IndexCurrentPlatform => _indexCurrentPlatform;
    public LevelAsset? Level => _level;
    public int LvlNumber => _lvlNumber;
    public float Multiplier => _multiplier;
    public int LvlAwards => _lvlAwards;
    public IReadOnlyList<Platform> PlatformsInLvl => _platformsInLvl;
    public EnemiesPlatform? CurrentEnemiesPlatform => _currentEnemiesPlatform;
    public bool IsLost => _lost;
    public bool IsFinishing => _finishing;
    public bool IsBursting => _bursting;
    /// <summary>The player has started this level (a revive continues the same session).</summary>
    public bool InSession => _inSession;
    public Platform? Target => _indexCurrentPlatform + 1 < _platformsInLvl.Count ? _platformsInLvl[_indexCurrentPlatform + 1] : null;
    public Platform? CurrentPlatform => _indexCurrentPlatform < _platformsInLvl.Count ? _platformsInLvl[_indexCurrentPlatform] : null;

    // The parts the level's builder hands it and the score it pays into, checked once, at the first use.
    bool? _wired;
    bool Wired => _wired ??= CheckWiring();

    bool CheckWiring()
    {
        TakeScore();
        return Wiring.Check(this, (nameof(_lvlGenerator), _lvlGenerator), (nameof(_playerController), _playerController),
            (nameof(_shootController), _shootController), (nameof(_afterDestroyPlatform), _afterDestroyPlatform),
            (nameof(_iglooBurst), _iglooBurst), (nameof(_scoreController), _scoreController));
    }

    void TakeScore() => _scoreController = MainController.CurrentScore ?? _scoreController;

    public void Initialize()
    {
        TakeScore();
        if (!Wired) return;
        _shootController._scoreController = _scoreController;
        _cameraController?.Initialize();
        if (!_subscribed)
        {
            // subscribed once, however often the level is initialized
            _subscribed = true;
            Platform.PlatformStartDestroy += ChangeStage;
            Platform.UpSized += OnUpSized;
            SuccessFinishGroup.DoubleCoins += DoubleCoins;
            GoldenFish.Hit += OnHitGF;
            FloatingEnemy.FindPengiuns += Lose;
            Enemy.FindPengiuns += Lose;
            _playerController.ChangedPenguin += OnChangedPenguin;
        }
        _cameraController?.ChangeFinishCamera();
    }

    protected override void OnDestroy()
    {
        // Class-wide events outlive this object: a scene reload or a second test must not call it.
        Platform.UpSized -= OnUpSized;
        Platform.PlatformStartDestroy -= ChangeStage;
        SuccessFinishGroup.DoubleCoins -= DoubleCoins;
        GoldenFish.Hit -= OnHitGF;
        FloatingEnemy.FindPengiuns -= Lose;
        Enemy.FindPengiuns -= Lose;
        // a level that was never wired has no player to leave
        if (_playerController != null) _playerController.ChangedPenguin -= OnChangedPenguin;
        _subscribed = false;
    }

    // ---- the multiplier and the awards ----

    /// <summary>⌊(index + 1)^0.6⌋ × 0.1 + 0.9, all in single precision.</summary>
    public static float MultiplierFor(int lvlNumber)
    {
        float p = MathF.Pow(lvlNumber + 1, 0.6f);
        return MathF.Floor(p) * 0.1f + 0.9f;
    }

    /// <summary>A float factor times a whole number, in single precision, truncated towards zero.</summary>
    public static int Times(float factor, int whole)
    {
        float product = factor * whole;
        return (int)product;
    }

    /// <summary>The golden fish one igloo burst pays.</summary>
    public static int StageAward(float multiplier, int totalAwards, int entries) =>
        entries <= 0 ? 0 : Times(multiplier, totalAwards) / entries;

    void AddMultiplierValue() => _multiplier = MultiplierFor(_lvlNumber);

    void PreparingLvl(LevelAsset level)
    {
        StopLevelRoutines();
        OnReset();
        AddMultiplierValue();
        _indexCurrentPlatform = 0;
        _scoreController.SetOrdinaryAwards(Times(_multiplier, level.TotalAwards));
        _lvlAwards = 0;
        _lost = false;
        _finishing = false;
        _bursting = false;
        _inSession = false;
        _sessionId++;
    }

    /// <summary>A rebuilt level must not be driven by the routines of the level it replaces (those not made yet never ran).</summary>
    void StopLevelRoutines()
    {
        _stageLoop?.Stop(); _enemyLoop?.Stop(); _afterDestroyLoop?.Stop(); _cameraDelayLoop?.Stop();
        _finishLoop?.Stop();
        for (int i = 0; i < _credits.Count; i++) _credits[i].Stop();
    }

    void OnReset()
    {
        // the level's enemy sets go back to their pools, for the stages of the next build
        for (int i = 0; i < _enemiesPlatforms.Count; i++)
        {
            var set = _enemiesPlatforms[i];
            if (!set.Alive()) continue;
            if (_enemiesController != null) _enemiesController.Release(set);
            else SceneObject.Destroy(set.SceneObject);
        }
        _enemiesPlatforms.Clear();
        _currentEnemiesPlatform = null;
    }

    // ---- building ----

    public void InitializeLvl(LevelAsset currentLvl, int numberLvl)
    {
        if (numberLvl < 0)
        {
            Log.Warning($"LevelController: level index {numberLvl} is below 0; playing the first level.");
            numberLvl = 0;
        }
        _level = currentLvl;
        _lvlNumber = numberLvl;
        if (!Wired) return;
        PreparingLvl(currentLvl);
        if (numberLvl >= 10)
        {
            _platformsInLvl = _lvlGenerator.GenerateRandomly(CameraController.IndexCurrentIsland);
            _level = _lvlGenerator.CurrentLevel ?? currentLvl;
            // The guaranteed award is the drawn pattern's own, as on every restart of this level,
            // not that of the hand-made asset the session handed in.
            _scoreController.SetOrdinaryAwards(Times(_multiplier, _level.TotalAwards));
            SelectionEnemiesForLevel();
        }
        else
        {
            // hand-made levels name their enemy sets; they are looked up once
            _level.ResolveEnemies(_enemiesController);
            _platformsInLvl = _lvlGenerator.GerenerateLvl(_level, CameraController.IndexCurrentIsland);
        }
        FinishBuilding();
    }

    public void RestartLevel()
    {
        if (!Wired) return;
        if (_level == null) { Log.Error("LevelController: no level to restart."); return; }
        PreparingLvl(_level);
        _platformsInLvl = _lvlGenerator.GerenerateLvl(_level, CameraController.IndexCurrentIsland);
        FinishBuilding();
    }

    void FinishBuilding()
    {
        if (_level == null) return;
        _shootController.DisappearBullets();
        _cameraController?.InitializeLvl(_platformsInLvl);
        int count = _platformsInLvl.Count;
        if (count < 2)
        {
            Log.Error($"LevelController: level {_lvlNumber + 1} has {count} platforms; it cannot be played.");
            return;
        }
        var assets = _level.Platforms;
        for (int i = 1; i <= count - 2; i++)
            if (i - 1 < assets.Length) _platformsInLvl[i].Initialize(assets[i - 1], null);
        if (assets.Length > 0) _platformsInLvl[count - 1].Initialize(assets[^1], null);
        _platformsInLvl[0].QuickUp();
        // the penguins of a stage are parented to the platform they fly from and stand on
        for (int i = 0; i < count; i++)
        {
            var p = _platformsInLvl[i];
            p.PlatformTransform.ReserveChildren(PenguinsPerPlatform);
            p.PenguinsInsideIgloo?.ReserveRoom(); // the start and finish platforms have none
        }
        ReserveEnemies();
        // penguins in flight, igloo shakes and enemies' endless shakes peak in the busiest stages
        Tweens.Reserve(values: TweenSparesPerKind, paths: PenguinsPerPlatform, shakes: TweenSparesPerKind, sequences: 8);
        if (FloatingScoreTextController.HasInstance) FloatingScoreTextController.Instance!.Reserve(CatchLabelsAhead);
        RunStage(true);
    }

    void SelectionEnemiesForLevel()
    {
        int count = _platformsInLvl.Count;
        if (_level == null || _enemiesController == null || _indexCurrentPlatform + 2 >= count) return;
        for (int s = 0; s <= count - 3; s++)
        {
            var size = _platformsInLvl[s + 1].PlatformSize;
            int difficulty = s < _level.PlatformsDifficulty.Length ? _level.PlatformsDifficulty[s] : 1;
            _level.SetEnemy(_enemiesController.GetEnemyType(size, difficulty), s);
        }
    }

    /// <summary>Builds now, while the level loads, the enemy sets its stages will take.</summary>
    void ReserveEnemies()
    {
        if (_level == null || _enemiesController == null) return;
        int stages = _platformsInLvl.Count - 2;
        for (int s = 0; s < stages; s++)
        {
            var template = _level.GetEnemy(s);
            if (template == null) continue;
            int uses = 0;
            for (int k = 0; k < stages; k++) if (_level.GetEnemy(k) == template) uses++;
            _enemiesController.Reserve(template, uses);
        }
    }

    public int GetCountPlatformsInLevel() => _platformsInLvl.Count - 2;

    // ---- stages ----

    void RunStage(bool isInit)
    {
        _stageLoop ??= new RoutineLoop<bool>(this, GenerateStageLoop);
        _stageLoop.Run(isInit);
    }

    void RunEnemies(bool isInit)
    {
        _enemyLoop ??= new RoutineLoop<bool>(this, GenerateEnemiesLoop);
        _enemyLoop.Run(isInit);
    }

    /// <summary>Sets up the stage: the first of a level at once, a later one after the cannon has moved on.</summary>
    IEnumerator GenerateStageLoop(RoutineLoop<bool> run)
    {
        while (true)
        {
            bool isInit = run.Args;
            var current = CurrentPlatform;
            var target = Target;
            if (current != null && target != null)
            {
                if (isInit)
                {
                    target.QuickUp();
                    RunEnemies(true);
                    _playerController.Initialize(current.Transform.Position, target.Transform.Rotation);
                    _playerController.SnapCannon();
                }
                else
                {
                    target.MovingUp();
                    RunEnemies(false);
                }

                if (target.IsFinishPlatform)
                {
                    var gf = target.GetComponent<FinalGFController>() ?? target.GetComponentInChildren<FinalGFController>(true);
                    gf?.StartStage();
                }

                var penguin = _playerController.GetPenguin();
                // a new level: the cannon's spare penguins are built now, not during the first stages
                if (isInit && penguin != null) _shootController.ReserveSpares(penguin);
                if (penguin != null)
                {
                    var inside = current.PenguinsInsideIgloo ?? current.GetComponent<PenguinsInsideIglooController>();
                    _shootController.InitializeStage(current.PlatformTransform, target, _playerController.GetStartPosition(), penguin,
                        _playerController.GetAngle(), PenguinsOf(inside, _platformPenguins));
                }

                current.SetPositionWayObject(_playerController.GetStartPosition(),
                    Quaternion.Concatenate(target.Transform.Rotation, MathX.FromEuler(0f, 180f, 0f)));

                if (!isInit) yield return CannonMovesOn;

                // the shoot controller keeps this list as its flight path: it is refilled in place, each stage
                AssemblePath(current.GetStartWayPosition(_wayStart), target.GetFinishPoint(_wayFinish), _path);
                _shootController.StartShoot(_path);
                _bursting = false;
                if (!isInit) _shootController.StartShooting(false);
            }
            yield return Routine.EndOfRun;
        }
    }

    /// <summary>The penguins standing on the platform, into <paramref name="into"/>; none without a controller.</summary>
    static List<Penguin>? PenguinsOf(PenguinsInsideIglooController? inside, List<Penguin> into)
    {
        if (inside == null) return null;
        var objs = inside.GetBullets();
        into.Clear();
        for (int i = 0; i < objs.Length; i++)
        {
            if (!objs[i].Alive()) continue;
            var p = objs[i].GetComponent<Penguin>();
            if (p != null) into.Add(p);
        }
        return into;
    }

    /// <summary>s0 … s(k−1), f0, sk, f1 … fm: the first finish point goes before the last start point.</summary>
    public static List<Vector3> AssemblePath(List<Vector3> start, List<Vector3> finish)
    {
        var path = new List<Vector3>(start.Count + finish.Count);
        AssemblePath(start, finish, path);
        return path;
    }

    /// <summary>As above, into a list the caller keeps.</summary>
    public static void AssemblePath(List<Vector3> start, List<Vector3> finish, List<Vector3> path)
    {
        path.Clear();
        if (finish.Count == 0)
        {
            Log.Error("LevelController: the target has no finish points; no flight path.");
            return;
        }
        if (start.Count == 0) { path.AddRange(finish); return; }
        for (int i = 0; i < start.Count - 1; i++) path.Add(start[i]);
        path.Add(finish[0]);
        path.Add(start[^1]);
        for (int i = 1; i < finish.Count; i++) path.Add(finish[i]);
    }

    /// <summary>Places the next platform's enemy set: on the next frame for a new level, 0.25 s on at a stage change.</summary>
    IEnumerator GenerateEnemiesLoop(RoutineLoop<bool> run)
    {
        while (true)
        {
            bool isInit = run.Args;
            yield return isInit ? null : EnemiesFollowTheStage;
            if (_level != null)
            {
                if (_indexCurrentPlatform + 2 < _platformsInLvl.Count)
                {
                    var template = _level.GetEnemy(_indexCurrentPlatform);
                    var target = _platformsInLvl[_indexCurrentPlatform + 1];
                    _nameOfEnemyText = template != null ? template.Name : "";
                    if (_nameOfEnemyLabel.Alive()) _nameOfEnemyLabel!.Text = _nameOfEnemyText;
                    EnemiesPlatform? set = null;
                    if (template != null && _enemiesController != null)
                        set = _enemiesController.GenerateEnemy(template, target.Transform.Position, target.Transform.Rotation, isInit);
                    _currentEnemiesPlatform = set;
                    if (set != null) _enemiesPlatforms.Add(set);
                }
                else
                {
                    _currentEnemiesPlatform = null;
                }
            }
            yield return Routine.EndOfRun;
        }
    }

    public void StartSession()
    {
        if (!Wired) return;
        _inSession = true;
        var shown = _lvlGenerator.CurrentLevel;
        if (shown != null) _circleLevelndicator?.StartLevel(shown);
        _shootController.StartShooting(true);
    }

    public void Revive()
    {
        if (!Wired) return;
        _lost = false;
        _shootController.Revive();
    }

    public void OnUpSized()
    {
        if (_lost || !Wired) return;
        if (_currentEnemiesPlatform.Alive()) _currentEnemiesPlatform!.UpSize();
        _scoreController.IncreaseSessionScore(_globalSetting.ScoreForUpsize);
        _shootController.ChangeStage();
    }

    public void ChangeStage()
    {
        if (_lost || _platformsInLvl.Count == 0 || !Wired) return;
        _bursting = true;
        _indexCurrentPlatform += 1;
        _shootController.Clear();
        _circleLevelndicator?.ChangeStage();
        int count = _platformsInLvl.Count;
        if (_indexCurrentPlatform >= count - 1)
        {
            _finishing = true;
            if (_level != null && _level.RateUsAfterFinish && rateMe != null) OfferRatingThenFinish(rateMe);
            else RunFinish();
            return;
        }
        _afterDestroyLoop ??= new RoutineLoop(this, AfterDestroyLoop);
        _afterDestroyLoop.Run();
        if (_currentEnemiesPlatform.Alive()) _currentEnemiesPlatform!.UpSize();
    }

    // Apart from ChangeStage: the compiler makes a lambda's captures on entry to the method that
    // holds it, so kept inline this would cost every stage change an object.
    void OfferRatingThenFinish(RateMe offer)
    {
        int session = _sessionId;
        offer.ShowOffer(true, () => { if (session == _sessionId) RunFinish(); });
    }

    /// <summary>The conquered platform bursts: effects and award, the cannon moves on, then the next stage.</summary>
    IEnumerator AfterDestroyLoop()
    {
        while (true)
        {
            var burst = CurrentPlatform;
            _cameraController?.MoveDown();
            if (burst != null) PlayBurstEffect(burst.PlatformTransform.Position);
            ShakeView(0.35f, 0.3f);
            if (Stored.Get(GlobalConstants.VibrationOn, true)) Haptics.Impact();
            _scoreController.IncreaseSessionScore(_globalSetting.ScoreForUpsize);
            int award = _level != null ? StageAward(_multiplier, _level.TotalAwards, _level.Platforms.Length) : 0;
            _lvlAwards += award;
            yield return BurstClears;
            // the igloo has just shattered: the flash, the splash, the kick and its award rising from it
            if (burst != null) ShowBurst(burst, award);

            var target = Target;
            if (burst != null && target != null)
            {
                _playerController.Initialize(burst.Transform.Position, target.Transform.Rotation);
                var penguin = _playerController.GetPenguin();
                var inside = burst.PenguinsInsideIgloo;
                if (inside != null) inside._makePenguin = _standingPenguin ??= _shootController.StandingPenguin;
                if (penguin != null) burst.OnPenguinsInside(_playerController.GetAngle(), penguin);
            }
            yield return PenguinsStepOut;

            AudioController.PlaySound("Igloo Explode3", StreamGroup.FX, 0.8f);
            _scoreController.IncreaseGFScore(award, true);
            yield return AwardSettles;

            _cameraController?.ChangeStage();
            RunStage(false);
            _cameraDelayLoop ??= new RoutineLoop(this, DelayMovingCameraLoop);
            _cameraDelayLoop.Run();
            yield return Routine.EndOfRun;
        }
    }

    void ShowBurst(Platform burst, int award)
    {
        var igloo = burst._igloo != null ? burst._igloo.Transform : burst.PlatformTransform;
        var at = igloo.Position;
        _iglooBurst.Play(at, igloo.LossyScale.X);
        if (award > 0 && FloatingScoreTextController.HasInstance)
            FloatingScoreTextController.Instance!.ShowAddGF(award, at + new Vector3(0f, IglooBurst.FlashHeight, 0f));
    }

    void PlayBurstEffect(Vector3 at)
    {
        _afterDestroyPlatform.Transform.Position = at;
        _afterDestroyPlatform.Play();
    }

    static void ShakeView(float duration, float strength)
    {
        var cam = Camera.Main;
        var brain = cam != null ? cam.GetComponent<CameraBrain>() : null;
        brain?.Shake(duration, strength);
    }

    IEnumerator DelayMovingCameraLoop()
    {
        while (true)
        {
            yield return PlatformBehindSinks;
            int behind = _indexCurrentPlatform - 1;
            if (behind >= 0 && behind < _platformsInLvl.Count) _platformsInLvl[behind].MoveDown();
            _circleLevelndicator?.SelectStage();
            yield return Routine.EndOfRun;
        }
    }

    void RunFinish()
    {
        _finishLoop ??= new RoutineLoop(this, FinishLoop);
        _finishLoop.Run();
    }

    /// <summary>The finish: celebration, the award settled, the camera out, then the next screen.</summary>
    IEnumerator FinishLoop()
    {
        while (true)
        {
            int count = _platformsInLvl.Count;
            var finish = count > 0 ? _platformsInLvl[count - 1] : null;
            var gf = finish != null ? finish.GetComponent<FinalGFController>() ?? finish.GetComponentInChildren<FinalGFController>(true) : null;
            gf?.StopGenerate();
            AudioController.PlaySound("Finish_Level_celebrations", StreamGroup.FX, 1f);
            _cameraController?.ChangeStage();
            yield return CelebrationStarts;

            var p = _lvlGenerator.GetPositionOfIceberg(CameraController.IndexCurrentIsland);
            _fireworkController?.ShowInPosition(p);
            PlayBurstEffect(p);
            if (_lvlAwards < 0) _lvlAwards = 0;
            _scoreController.ChangeLvlAwards(_lvlAwards);
            int ordinary = _scoreController.OrdinaryLvlAward.Value;
            if (_lvlAwards < ordinary)
            {
                _scoreController.IncreaseGFScore(ordinary - _lvlAwards, true);
                _lvlAwards = ordinary;
                _scoreController.ChangeLvlAwards(_lvlAwards);
            }
            yield return FireworksBurn;

            if (count >= 2) _platformsInLvl[count - 2].MoveDown();
            _cameraController?.ChangeStage();
            yield return CameraLeavesFinish;

            _scoreController.CheckBestScore();
            _scoreController.IncreasePenguinSavedScore(Times(_multiplier, _level?.PenguinSaved ?? 0));
            if (SessionController.HasInstance) SessionController.Instance!.CheckInFinish();
            else Log.Error("LevelController: no session controller to show the next screen.");
            FinishSession?.Invoke(true);
            yield return NextScreenSettles;
            yield return Routine.EndOfRun;
        }
    }

    // ---- loss ----

    /// <summary>
    /// A penguin touched an enemy. Handled once per session: later contacts, contacts during a
    /// burst or the finish, and anything before the player has started the level do nothing.
    /// </summary>
    public void Lose(string name)
    {
        if (!_inSession || _lost || _finishing || _bursting || _level == null) return;
        _lost = true;

        var defeat = DefeatParameters(name);
        var payload = new Dictionary<string, object>(defeat.Length);
        foreach (var (k, v) in defeat) payload[k] = v;
        ServiceProvider.Analytics?.SendEvent("Level_defeat", payload);
        AudioController.PlaySound("Lose_sound" + Rand.Range(1, 4).ToString(CultureInfo.InvariantCulture), StreamGroup.FX, 0.3f);
        _shootController.DisappearBullets();
        _scoreController.CheckBestScore();
        FinishSession?.Invoke(false);
        if (UIController.HasInstance) UIController.Instance!.ShowGroupOnly<UnsuccessFinishGroup>();
        else Log.Warning("LevelController: no screen switcher for the level-failed screen.");
    }

    /// <summary>
    /// The player leaves the level from the pause screen: play stops where it is, nothing is sent,
    /// and the level counts as neither won nor lost. False when no level is in play (not started,
    /// lost, or in its finish, where the win is already on its way).
    /// </summary>
    public bool Abandon()
    {
        if (!_inSession || _lost || _finishing || _level == null) return false;
        _inSession = false;
        _shootController?.DisappearBullets();
        return true;
    }

    /// <summary>The parameters of "Level_defeat", in the order sent, all as text.</summary>
    public (string Key, string Value)[] DefeatParameters(string? name)
    {
        var current = CurrentPlatform;
        return new[]
        {
            ("level_id", (_lvlNumber + 1).ToString(CultureInfo.InvariantCulture)),
            ("total_platforms", GetCountPlatformsInLevel().ToString(CultureInfo.InvariantCulture)),
            ("platform_lost", (_indexCurrentPlatform + 1).ToString(CultureInfo.InvariantCulture)),
            ("platform_type", (current != null ? current.PlatformSize : PlatformSize.small).ToString()),
            ("enemy_prefab", name ?? ""),
        };
    }

    public void OnChangedPenguin()
    {
        var p = _playerController.GetPenguin();
        if (p != null) _shootController.ChangeBullet(p);
    }

    public void OnHitGF()
    {
        if (_lost) return;
        int a = Times(_multiplier, 2);
        if (FloatingScoreTextController.HasInstance) FloatingScoreTextController.Instance!.ShowAddGF(a, GoldenFish.LastCatchPoint);
        RoutineLoop<int>? credit = null;
        for (int i = 0; i < _credits.Count && credit == null; i++)
            if (!_credits[i].IsRunning) credit = _credits[i];
        if (credit == null)
        {
            credit = new RoutineLoop<int>(this, CreditLoop);
            _credits.Add(credit);
        }
        credit.Run(a);
    }

    /// <summary>A golden fish's award reaches the score 0.7 s after the hit.</summary>
    IEnumerator CreditLoop(RoutineLoop<int> run)
    {
        while (true)
        {
            int a = run.Args;
            yield return FishReachesCounter;
            _scoreController.IncreaseGFScore(a, true);
            _lvlAwards += a;
            yield return Routine.EndOfRun;
        }
    }

    public void DoubleCoins()
    {
        bool doubleAward = !RemoteConfigDataController.HasInstance || RemoteConfigDataController.Instance!.DoubleOrTriple();
        int k = doubleAward ? 1 : 2;
        _scoreController.IncreaseGFScore(_lvlAwards * k, true);
    }
}
