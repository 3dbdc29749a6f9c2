using System.Globalization;
using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>
/// Hands out enemy-set templates per platform size and difficulty from shuffle bags, so every
/// set of a key is seen once before any comes again, and places copies of them in the level.
/// </summary>
public sealed class EnemiesController : Component
{
    /// <summary>A shuffle bag of the templates of one size-and-difficulty key.</summary>
    [Serializable]
    public sealed class TypeEnemyList
    {
        internal List<EnemiesPlatform> _enemies = new();
        internal int _indexEnemy;

        public TypeEnemyList() { }
        public TypeEnemyList(EnemiesPlatform first) { _enemies.Add(first); }

        public int Count => _enemies.Count;

        /// <summary>Draws the templates one by one, uniformly from those left, into a new order.</summary>
        public void Shuffle()
        {
            var left = new List<EnemiesPlatform>(_enemies);
            var order = new List<EnemiesPlatform>(left.Count);
            for (int n = _enemies.Count; n > 0; n--)
            {
                int i = Rand.Range(0, left.Count);
                order.Add(left[i]);
                left.RemoveAt(i);
            }
            _enemies = order;
            _indexEnemy = 0;
        }

        public EnemiesPlatform? GetEnemy()
        {
            if (_enemies.Count == 0) return null;
            if (_indexEnemy < 0 || _indexEnemy >= _enemies.Count) _indexEnemy = 0;
            var taken = _enemies[_indexEnemy];
            _indexEnemy++;
            if (_indexEnemy >= _enemies.Count) Shuffle();
            return taken;
        }
    }

    /// <summary>Every enemy-set template of the game, set up with the scene.</summary>
    internal List<EnemiesPlatform> _platforms = new();
    readonly Dictionary<string, TypeEnemyList> _sortedPlatfroms = new();
    bool _bagsBuilt;

    public IReadOnlyList<EnemiesPlatform> Platforms => _platforms;
    public IReadOnlyDictionary<string, TypeEnemyList> SortedPlatforms => _sortedPlatfroms;

    public static string KeyOf(PlatformSize size, int difficulty) =>
        ((int)size).ToString(CultureInfo.InvariantCulture) + difficulty.ToString(CultureInfo.InvariantCulture);

    protected override void Start() => BuildBags();

    /// <summary>Builds the bags once; also runs on the first request if that comes before the first frame.</summary>
    public void BuildBags()
    {
        if (_bagsBuilt) return;
        _bagsBuilt = true;
        for (int i = 0; i < _platforms.Count; i++)
        {
            var template = _platforms[i];
            if (template == null) continue;
            var key = KeyOf(template.GetPlatformSize, template.Difficulty);
            if (_sortedPlatfroms.TryGetValue(key, out var bag)) bag._enemies.Add(template);
            else _sortedPlatfroms.Add(key, new TypeEnemyList(template));
        }
        foreach (var bag in _sortedPlatfroms.Values) bag.Shuffle();
    }

    /// <summary>The next template of the key; none (with an error) when the level data asks for a key without sets.</summary>
    public EnemiesPlatform? GetEnemyType(PlatformSize platformSize, int difficulty)
    {
        BuildBags();
        var key = KeyOf(platformSize, difficulty);
        if (_sortedPlatfroms.TryGetValue(key, out var bag))
        {
            var t = bag.GetEnemy();
            if (t != null) return t;
        }
        Log.Error($"EnemiesController: no enemy set for key \"{key}\" (size {platformSize}, difficulty {difficulty}); the stage gets no enemies.");
        return null;
    }

    /// <summary>A template by its name, for level data that names its sets.</summary>
    public EnemiesPlatform? FindTemplate(string name)
    {
        for (int i = 0; i < _platforms.Count; i++)
            if (_platforms[i] != null && _platforms[i].SetName == name) return _platforms[i];
        return null;
    }

    /// <summary>
    /// Places a copy of the template at the given pose and lets its enemies rise: one from the
    /// template's pool when one waits there, else a new one.
    /// </summary>
    public EnemiesPlatform? GenerateEnemy(EnemiesPlatform? platform, Vector3 position, Quaternion rotation, bool quickMoveUp)
    {
        if (platform == null)
        {
            Log.Error("EnemiesController: GenerateEnemy was given no template.");
            return null;
        }
        var copy = TakeSpare(platform) ?? MakeCopy(platform);
        if (copy == null) return null;
        copy.Transform.SetPositionAndRotation(position, rotation);
        copy.Initialize(quickMoveUp);
        return copy;
    }

    // ---- the pools: copies of each template, built once and used again ----

    readonly Dictionary<EnemiesPlatform, List<EnemiesPlatform>> _spares = new();

    /// <summary>Copies of the template waiting in its pool (for tests).</summary>
    public int SpareCount(EnemiesPlatform template) => _spares.TryGetValue(template, out var l) ? l.Count : 0;

    List<EnemiesPlatform> SparesOf(EnemiesPlatform template)
    {
        if (!_spares.TryGetValue(template, out var list))
        {
            list = new List<EnemiesPlatform>(2);
            _spares.Add(template, list);
        }
        return list;
    }

    static EnemiesPlatform? MakeCopy(EnemiesPlatform template)
    {
        var copy = template.CreateCopy();
        if (copy == null) return null;
        copy._source = template;
        copy.RecordBuiltState();
        return copy;
    }

    EnemiesPlatform? TakeSpare(EnemiesPlatform template)
    {
        if (!_spares.TryGetValue(template, out var list)) return null;
        while (list.Count > 0)
        {
            var copy = list[^1];
            list.RemoveAt(list.Count - 1);
            if (!copy.Alive()) continue;
            copy._pooled = false;
            copy.TakeFromPool();
            return copy;
        }
        return null;
    }

    /// <summary>Builds copies until <paramref name="count"/> of the template wait in its pool (a level build asks for what its stages take).</summary>
    public void Reserve(EnemiesPlatform? template, int count)
    {
        if (template == null) return;
        var list = SparesOf(template);
        for (int i = list.Count - 1; i >= 0; i--) if (!list[i].Alive()) list.RemoveAt(i);
        while (list.Count < count)
        {
            var copy = MakeCopy(template);
            if (copy == null) return;
            copy.SceneObject.SetActive(false);
            copy._pooled = true;
            list.Add(copy);
        }
    }

    /// <summary>
    /// One copy of every template into its pool: the models of every kind and the code that
    /// builds and shows a set are ready before the first level that takes them.
    /// </summary>
    public void ReserveOneOfEach()
    {
        for (int i = 0; i < _platforms.Count; i++) Reserve(_platforms[i], 1);
    }

    /// <summary>
    /// A copy whose stage is over goes back to its template's pool, reset to how it was built;
    /// a copy that belongs to no pool is destroyed.
    /// </summary>
    public void Release(EnemiesPlatform? copy)
    {
        if (!copy.Alive() || copy!._pooled) return;
        var template = copy._source;
        if (template == null || !template.Alive())
        {
            SceneObject.Destroy(copy.SceneObject);
            return;
        }
        copy.ResetForReuse();
        copy._pooled = true;
        SparesOf(template).Add(copy);
    }
}
