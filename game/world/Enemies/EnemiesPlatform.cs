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

    public EnemiesPart?[] _enemiesParts = Array.Empty<EnemiesPart?>();
    public int _indexCurrentEnemiesPart;
    public PlatformSize _platformSize;
    public int _difficulty;
    /// <summary>The template's own root object, the thing that is copied.</summary>
    public SceneObject? _platform;
    /// <summary>How a copy of <see cref="_platform"/> is built (our objects are made from factories).</summary>
    public Template? _template;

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
}
