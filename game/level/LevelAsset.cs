using Floeshot.Game.World;

namespace Floeshot.Game.Level;

/// <summary>
/// One level: its igloo platforms in play order followed by the finish platform's entry, the
/// awards, and the enemy set around each igloo platform. Hand-made levels and the random
/// patterns are both of this type; the patterns are rewritten each time they are chosen.
/// </summary>
public sealed class LevelAsset
{
    public string Name = "";
    internal PlatformAsset[] _platforms = Array.Empty<PlatformAsset>();
    internal bool _rateUsAfterFinish;
    internal int _totalAwards;
    internal int _penguinSaved;
    internal int[] _platformsDifficulty = Array.Empty<int>();
    internal bool _haveSpecialEnemies;
    internal EnemiesPlatform?[] _enemiesSets = Array.Empty<EnemiesPlatform?>();
    /// <summary>
    /// The enemy sets as the content names them, one per igloo platform: a template's name,
    /// "key:SD" (a set drawn once for size S and difficulty D), or none. Resolved once.
    /// </summary>
    internal string?[] _enemyNames = Array.Empty<string?>();
    bool _enemiesResolved;

    public PlatformAsset[] Platforms => _platforms;
    public bool RateUsAfterFinish => _rateUsAfterFinish;
    public int TotalAwards => _totalAwards;
    public int PenguinSaved { get => _penguinSaved; set => _penguinSaved = value; }
    public int[] PlatformsDifficulty => _platformsDifficulty;
    public bool HaveSpecialEnemies => _haveSpecialEnemies;

    /// <summary>The enemy set of a stage; none when the stage has none or the index is outside the list.</summary>
    public EnemiesPlatform? GetEnemy(int indexStage) =>
        indexStage >= 0 && indexStage < _enemiesSets.Length ? _enemiesSets[indexStage] : null;

    /// <summary>Stores the set of a stage, unless the asset keeps its own enemies.</summary>
    public void SetEnemy(EnemiesPlatform? enemy, int indexStage)
    {
        if (_haveSpecialEnemies) return;
        if (indexStage < 0) return;
        if (indexStage >= _enemiesSets.Length) Array.Resize(ref _enemiesSets, indexStage + 1);
        _enemiesSets[indexStage] = enemy;
    }

    /// <summary>Turns the content's enemy names into templates, once; unknown names leave the stage without enemies.</summary>
    public void ResolveEnemies(EnemiesController? enemies)
    {
        if (_enemiesResolved || _enemyNames.Length == 0) return;
        if (enemies == null) return;
        _enemiesResolved = true;
        if (_enemiesSets.Length < _enemyNames.Length) Array.Resize(ref _enemiesSets, _enemyNames.Length);
        for (int i = 0; i < _enemyNames.Length; i++)
        {
            var n = _enemyNames[i];
            if (string.IsNullOrEmpty(n)) continue;
            EnemiesPlatform? t = null;
            if (n.StartsWith("key:", StringComparison.Ordinal) && n.Length == 6
                && n[4] >= '0' && n[4] <= '2' && n[5] >= '1' && n[5] <= '3')
                t = enemies.GetEnemyType((PlatformSize)(n[4] - '0'), n[5] - '0');
            else
                t = enemies.FindTemplate(n);
            if (t == null) Floeshot.Platform.Log.Warning($"LevelAsset: '{Name}' names enemy set \"{n}\" which the scene does not have; stage {i + 1} has no enemies.");
            _enemiesSets[i] = t;
        }
    }

    public override string ToString() => Name;
}
