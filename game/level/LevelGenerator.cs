/*
 * Turns a LevelAsset into a row of placed Platform objects ordered from start to finish.
 * GenerateRandomly first rewrites a pattern asset in place (type, platform kinds, difficulties)
 * and hands it to GerenerateLvl, which can also be called directly with a ready level.
 * GerenerateLvl drops the previous level, walks the entries from the finish outwards and reverses
 * the list at the end. Clear and TintFloes rely on that order: they skip the last element because
 * it is the island's own finish platform. The small-level streak is kept between calls, so a type
 * choice can depend on earlier ones.
 */
using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Level;

/// <summary>
/// Places a level's platforms in the world, growing it backwards from the island's finish
/// platform, and makes random levels from the five patterns by the tuned chances.
/// </summary>
public sealed class LevelGenerator : Component
{
    /// <summary>
    /// Number of type choices after a streak starts that take the small branch of SelectType; the
    /// choice that starts it is not counted.
    /// </summary>
    public const int SmallStreakLength = 4;

    internal Template? _startPlatform;
    internal SceneObject[] _finishPlatform = Array.Empty<SceneObject>();
    internal float _distanceBeetwenPlatform = 11f;
    /// <summary>
    /// Start first, finish last. Once a finish platform is found, GerenerateLvl returns this same
    /// list object, so the next Clear also empties the list a caller still holds.
    /// </summary>
    internal List<Platform> _platformsInLvl = new();
    internal LevelAsset? _currentLevel;
    internal LevelAsset[] _randomPaternLvl = Array.Empty<LevelAsset>();
    internal PlatformAsset[] _platformsAssets = Array.Empty<PlatformAsset>();
    internal bool _smallLevel;
    internal int _countSmallLevelLeft;
    internal int _countPlatform;

    /// <summary>The built-in tuning, used when no tuning-data controller is in the scene.</summary>
    static readonly float[] DefaultLevelChances = { 0.125f, 0.375f, 0.625f, 0.875f };
    static readonly float[] DefaultDifficultyChances = { 0.6f, 0.95f };
    static readonly float[] DefaultPenguinsSaved = { 50f, 50f, 50f, 50f, 50f };

    public LevelAsset? CurrentLevel => _currentLevel;
    public IReadOnlyList<Platform> PlatformsInLvl => _platformsInLvl;

    /// <summary>
    /// Entries 0 to n - 2 become new platforms, the finish platform stands in for the last entry
    /// and the start platform is added, so n entries give n + 1 platforms when no template is
    /// missing. With n = 4 the placing order is finish, entry 2, 1, 0, start.
    /// </summary>
    public List<Platform> GerenerateLvl(LevelAsset level, int indexIsland)
    {
        _currentLevel = level;
        int n = level._platforms.Length;
        _countPlatform = n;
        Clear();

        var finish = FinishPlatformOf(indexIsland);
        var result = new List<Platform>(n + 1);
        if (finish == null) return result;
        result.Add(finish);
        // Entry n - 2 is read below, so fewer than two entries would index before the array. The
        // list then holds the finish platform alone, which Clear leaves standing.
        if (n < 2)
        {
            Log.Error($"LevelGenerator: level '{level.Name}' has {n} platform entries; it needs at least two.");
            _platformsInLvl = result;
            return result;
        }

        var step = Vector3.UnitZ * _distanceBeetwenPlatform;
        float yaw = Rand.Range(-45f, 45f);
        // The first step from the finish runs straight along Z; after that each platform's own yaw
        // sets the direction to the next one.
        var pos = finish.Transform.Position + Vector3.UnitZ * _distanceBeetwenPlatform;
        var rot = MathX.FromEuler(0f, yaw, 0f);
        var last = Place(level._platforms[n - 2].GetRandomPlatform(), pos, rot);
        if (last != null) result.Add(last);
        _countPlatform -= 1;
        var next = pos + Vector3.Transform(step, rot);

        // Index -1 stands for the start platform, so with n = 2 the loop runs once and places only
        // that.
        for (int i = n - 3; i >= -1; i--)
        {
            // The yaw is drawn afresh and not added to the previous one, so each step gains at
            // least 11 · cos 45° ≈ 7.8 along Z at the default distance and the row cannot turn
            // back on itself.
            float y = Rand.Range(-45f, 45f);
            var r = MathX.FromEuler(0f, y, 0f);
            var template = i == -1 ? _startPlatform : level._platforms[i].GetRandomPlatform();
            if (i == -1 && template == null) Log.Error("LevelGenerator: no start platform template.");
            var placed = Place(template, next, r);
            if (placed != null) result.Add(placed);
            // The position moves on even when nothing was placed, so a missing template leaves a
            // gap and does not pull later platforms closer.
            next += Vector3.Transform(step, r);
        }

        result.Reverse();
        _platformsInLvl = result;
        TintFloes(result, indexIsland);
        return result;
    }

    /// <summary>The level's floes take the island's ice colour (the finish platform is the island's own).</summary>
    static void TintFloes(List<Platform> platforms, int indexIsland)
    {
        var floe = Floeshot.Game.World.IslandModels.PaletteOf(indexIsland).Floe;
        for (int i = 0; i < platforms.Count - 1; i++)
        {
            var r = platforms[i]._platformRenderer;
            if (r == null) continue;
            for (int k = 0; k < r.Materials.Length; k++) r.Materials[k].Color = floe;
        }
    }

    static Platform? Place(Template? template, Vector3 position, Quaternion rotation)
    {
        if (template == null) return null;
        var obj = SceneObject.Instantiate(template);
        obj.Transform.SetPositionAndRotation(position, rotation);
        var p = obj.GetComponent<Platform>();
        if (p == null)
        {
            Log.Error($"LevelGenerator: model '{template.Name}' carries no Platform.");
            // Left alive, the instance would stay in the scene outside _platformsInLvl, where
            // Clear could not reach it.
            SceneObject.Destroy(obj);
        }
        return p;
    }

    Platform? FinishPlatformOf(int indexIsland)
    {
        if (_finishPlatform.Length == 0)
        {
            Log.Error("LevelGenerator: no finish platforms set up.");
            return null;
        }
        if (indexIsland < 0 || indexIsland >= _finishPlatform.Length)
        {
            Log.Error($"LevelGenerator: island {indexIsland} has no finish platform; using island 0.");
            indexIsland = 0;
        }
        var obj = _finishPlatform[indexIsland];
        var p = obj.Alive() ? obj.GetComponent<Platform>() : null;
        if (p == null) Log.Error($"LevelGenerator: the finish platform of island {indexIsland} carries no Platform.");
        return p;
    }

    /// <summary>Destroys the previous level's platforms but its finish platform; switches the finish views off.</summary>
    void Clear()
    {
        for (int i = 0; i < _platformsInLvl.Count - 1; i++)
            if (_platformsInLvl[i].Alive()) SceneObject.Destroy(_platformsInLvl[i].SceneObject);
        _platformsInLvl.Clear();
        for (int i = 0; i < _finishPlatform.Length; i++)
        {
            var p = _finishPlatform[i].Alive() ? _finishPlatform[i].GetComponent<Platform>() : null;
            if (p?.VirtualCamera != null) p.VirtualCamera.Enabled = false;
        }
    }

    /// <summary>
    /// The pattern must be filled before GerenerateLvl reads its _platforms. It is one of the
    /// _randomPaternLvl assets and not a copy, so its contents last only until the same pattern is
    /// drawn again.
    /// </summary>
    public List<Platform> GenerateRandomly(int indexIceberg)
    {
        var pattern = SelectRandomlyTypeOfLvl();
        SelectPlatformsInLevel(pattern);
        SelectDifficultyPlatform(pattern);
        _currentLevel = pattern;
        return GerenerateLvl(pattern, indexIceberg);
    }

    public Vector3 GetPositionOfIceberg(int indexIceberg)
    {
        var p = FinishPlatformOf(indexIceberg);
        return p != null ? p.PlatformTransform.Position : Vector3.Zero;
    }

    // ---- random levels ----

    static float[] Tuned(Func<RemoteConfigDataController, float[]?> get, float[] fallback, int minimum, string name)
    {
        float[]? list = null;
        if (RemoteConfigDataController.HasInstance) list = get(RemoteConfigDataController.Instance!);
        // This length check lets later code index the list directly, such as d[0] and d[1] in
        // SelectDifficultyPlatform. Without a controller the fallback is used silently.
        if (list == null || list.Length < minimum)
        {
            if (RemoteConfigDataController.HasInstance)
                Log.Error($"LevelGenerator: \"{name}\" needs at least {minimum} entries; using the built-in values.");
            return fallback;
        }
        return list;
    }

    public LevelAsset SelectRandomlyTypeOfLvl() =>
        SelectRandomlyTypeOfLvl(
            Tuned(static c => c.GetChancesLvl(), DefaultLevelChances, 1, "ConfigLevelChance"),
            Tuned(static c => c.GetAwardPenguinSavedOnLevel(), DefaultPenguinsSaved, 5, "ConfigBasicPenguinSavedOnLevel"));

    /// <summary>The type choice with the lists given: cumulative thresholds and penguins saved per type.</summary>
    public LevelAsset SelectRandomlyTypeOfLvl(float[] chances, float[] saved)
    {
        int type = SelectType(chances, Rand.Value);
        // The pattern index is clamped to the patterns present, while saved is looked up by the
        // unclamped type: with three patterns, type 4 uses pattern 2 and saved[4].
        var pattern = _randomPaternLvl[Math.Clamp(type, 0, _randomPaternLvl.Length - 1)];
        if (type < saved.Length) pattern.PenguinSaved = (int)saved[type];
        else Log.Error($"LevelGenerator: no penguins-saved value for level type {type}.");
        return pattern;
    }

    /// <summary>The level type for the drawn value; runs the small-level streak.</summary>
    public int SelectType(float[] chances, float v)
    {
        // The count goes down before the choice, so after a start at 4 the next four calls come
        // through here; the fourth clears the flag but still returns from this branch.
        if (_smallLevel)
        {
            _countSmallLevelLeft -= 1;
            if (_countSmallLevelLeft <= 0) _smallLevel = false;
            if (chances.Length > 0 && v <= chances[0]) return 0;
            return Rand.Range(0, 2);
        }
        for (int i = 0; i < chances.Length && i < _randomPaternLvl.Length; i++)
        {
            // Thresholds are cumulative. With the built-in list a draw of 0.5 passes 0.125 and
            // 0.375 and stops at 0.625, giving type 2, which also starts a streak; 0.9 passes all
            // four and falls through to type 4.
            if (v <= chances[i])
            {
                if (i >= 2) StartSmallStreak();
                return i;
            }
        }
        StartSmallStreak();
        return 4;
    }

    void StartSmallStreak()
    {
        _smallLevel = true;
        _countSmallLevelLeft = SmallStreakLength;
    }

    public void SelectPlatformsInLevel(LevelAsset level)
    {
        if (_platformsAssets.Length < 3)
        {
            Log.Error("LevelGenerator: random levels need three platform kinds.");
            return;
        }
        // The last entry is left as it is because GerenerateLvl uses the finish platform in its
        // place.
        for (int i = 0; i < level._platforms.Length - 1; i++)
        {
            float v = Rand.Value;
            // Cumulative again: up to 0.4 gives kind 0, up to 0.9 kind 1 and the rest kind 2, so
            // 0.7 picks kind 1.
            level._platforms[i] = v <= 0.4f ? _platformsAssets[0] : v <= 0.9f ? _platformsAssets[1] : _platformsAssets[2];
        }
    }

    public void SelectDifficultyPlatform(LevelAsset level) =>
        SelectDifficultyPlatform(level, Tuned(static c => c.GetDifficultyChancesLvl(), DefaultDifficultyChances, 2, "ConfigLevelDifficultyChance"));

    /// <summary>
    /// Writes 1, 2 or 3 into the asset's own array, with at most one 3 per level. The list d must
    /// hold at least two thresholds in rising order.
    /// </summary>
    public static void SelectDifficultyPlatform(LevelAsset level, float[] d)
    {
        bool hardGiven = false;
        var diff = level._platformsDifficulty;
        for (int i = 0; i < diff.Length; i++)
        {
            float v = Rand.Value;
            int k = v <= d[0] ? 1 : v <= d[1] ? 2 : 3;
            if (k == 3)
            {
                // A later 3 is drawn again as 1 or 2, so the single 3 stays with the lowest index
                // that drew it.
                if (hardGiven) k = Rand.Value > 0.5f ? 2 : 1;
                else hardGiven = true;
            }
            diff[i] = k;
        }
    }
}
