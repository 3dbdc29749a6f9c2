using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>
/// Root of an enemy set: the template kept with the scene, and every copy placed around a
/// platform. Only one of its parts is shown; the others stay down.
/// </summary>
public sealed class EnemiesPlatform : Component
{
    /// <summary>Appended to a template's name by every copy, and cut off again to name the set.</summary>
    public const string CopyMark = " (copy)";

    internal EnemiesPart?[] _enemiesParts = Array.Empty<EnemiesPart?>();
    internal int _indexCurrentEnemiesPart;
    internal PlatformSize _platformSize;
    internal int _difficulty;
    /// <summary>The template's own root object, the thing that is copied.</summary>
    internal SceneObject? _platform;
    /// <summary>How a copy of <see cref="_platform"/> is built (our objects are made from factories).</summary>
    internal Template? _template;

    public PlatformSize GetPlatformSize => _platformSize;
    public int Difficulty => _difficulty;
    public SceneObject? Platform => _platform;

    /// <summary>The template's name: the object's name without the copy mark.</summary>
    public string SetName => StripCopyMark(Name);

    public EnemiesPart? CurrentPart =>
        _indexCurrentEnemiesPart >= 0 && _indexCurrentEnemiesPart < _enemiesParts.Length ? _enemiesParts[_indexCurrentEnemiesPart] : null;

    public static string StripCopyMark(string name) =>
        name.Length >= CopyMark.Length && name.EndsWith(CopyMark, StringComparison.Ordinal) ? name[..^CopyMark.Length] : name;

    /// <summary>Builds a fresh copy of this template; its name carries the copy mark.</summary>
    public EnemiesPlatform? CreateCopy()
    {
        if (_template == null)
        {
            Log.Error($"EnemiesPlatform: template '{Name}' has nothing to copy from.");
            return null;
        }
        var obj = _template.Create();
        obj.Name = (_platform != null ? _platform.Name : Name) + CopyMark;
        var copy = obj.GetComponent<EnemiesPlatform>();
        if (copy == null)
        {
            Log.Error($"EnemiesPlatform: the copy of '{Name}' carries no EnemiesPlatform.");
            SceneObject.Destroy(obj);
            return null;
        }
        copy._platform = obj;
        copy._template = _template;
        return copy;
    }

    public void Initialize(bool quickMoveUp)
    {
        for (int i = 0; i < _enemiesParts.Length; i++)
            if (_enemiesParts[i].Alive()) _enemiesParts[i]!.SceneObject.SetActive(false);
        ShowEnemies(quickMoveUp);
    }

    public void ShowEnemies(bool quickMoveUp)
    {
        var part = CurrentPart;
        if (part.Alive()) part!.MoveUP(quickMoveUp);
    }

    /// <summary>The platform grew or the stage changed: the shown part sinks away.</summary>
    public void UpSize()
    {
        var part = CurrentPart;
        if (part.Alive()) part!.Disappear();
    }

    // ---- reuse ----

    /// <summary>The template a pooled copy was made from (null for templates and unpooled copies).</summary>
    internal EnemiesPlatform? _source;
    /// <summary>In its template's pool, waiting for a stage.</summary>
    internal bool _pooled;

    // the copy as built, put back when it returns to the pool
    Transform[] _poseOf = Array.Empty<Transform>();
    Vector3[] _posePosition = Array.Empty<Vector3>();
    Quaternion[] _poseRotation = Array.Empty<Quaternion>();
    Vector3[] _poseScale = Array.Empty<Vector3>();
    bool[] _poseActive = Array.Empty<bool>();
    Enemy[] _allEnemies = Array.Empty<Enemy>();
    float[] _enemySpeeds = Array.Empty<float>();
    FloatingEnemy[] _floating = Array.Empty<FloatingEnemy>();
    EnemyBob[] _bobs = Array.Empty<EnemyBob>();

    /// <summary>Notes the freshly built state of this copy (once, before it is first shown).</summary>
    internal void RecordBuiltState()
    {
        var all = new List<Transform>();
        Collect(Transform, all);
        _poseOf = all.ToArray();
        int n = _poseOf.Length;
        _posePosition = new Vector3[n];
        _poseRotation = new Quaternion[n];
        _poseScale = new Vector3[n];
        _poseActive = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var t = _poseOf[i];
            _posePosition[i] = t.LocalPosition;
            _poseRotation[i] = t.LocalRotation;
            _poseScale[i] = t.LocalScale;
            _poseActive[i] = t.SceneObject.ActiveSelf;
        }
        _allEnemies = GetComponentsInChildren<Enemy>(true).ToArray();
        _enemySpeeds = new float[_allEnemies.Length];
        for (int i = 0; i < _allEnemies.Length; i++) _enemySpeeds[i] = _allEnemies[i].speed;
        _floating = GetComponentsInChildren<FloatingEnemy>(true).ToArray();
        _bobs = GetComponentsInChildren<EnemyBob>(true).ToArray();
        for (int i = 0; i < _enemiesParts.Length; i++) _enemiesParts[i]?.Prepare();
    }

    static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>
    /// Back to the state it was built in, hidden: no motion left running, every piece where it
    /// was made, the turning speeds as the content gives them.
    /// </summary>
    internal void ResetForReuse()
    {
        SceneObject.SetActive(false);
        for (int i = 0; i < _enemiesParts.Length; i++)
            if (_enemiesParts[i].Alive()) _enemiesParts[i]!.ResetForReuse();
        for (int i = 0; i < _allEnemies.Length; i++)
        {
            var e = _allEnemies[i];
            if (!e.Alive()) continue;
            e.StopRotation();
            e.ResetForReuse();
            e.speed = _enemySpeeds[i];
        }
        for (int i = 0; i < _floating.Length; i++) if (_floating[i].Alive()) _floating[i].ResetForReuse();
        for (int i = 0; i < _bobs.Length; i++) if (_bobs[i].Alive()) _bobs[i].ResetForReuse();
        // the root is placed again when it is taken; its own active flag is the pool's
        for (int i = 1; i < _poseOf.Length; i++)
        {
            var t = _poseOf[i];
            if (t.SceneObject.IsDestroyed) continue;
            t.LocalPosition = _posePosition[i];
            t.LocalRotation = _poseRotation[i];
            t.LocalScale = _poseScale[i];
            if (t.SceneObject.ActiveSelf != _poseActive[i]) t.SceneObject.SetActive(_poseActive[i]);
        }
    }

    /// <summary>Out of the pool for a stage: shown again, with the frame it came back in.</summary>
    internal void TakeFromPool()
    {
        SceneObject.SetActive(true);
        long frame = Time.FrameCount;
        for (int i = 0; i < _enemiesParts.Length; i++)
            if (_enemiesParts[i].Alive()) _enemiesParts[i]!._reusedFrame = frame;
    }
}
