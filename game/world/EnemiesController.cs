// Interim: the owner's full version replaces this file.
using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Platform;

namespace Floeshot.Game.World;

public sealed class EnemiesController : Component
{
    public List<EnemiesPlatform> _platforms = new();

    /// <summary>
    /// Both values must match exactly: no nearby difficulty is tried, the first match in list order
    /// wins over duplicates, and null means no entry fits.
    /// </summary>
    public EnemiesPlatform? GetEnemyType(PlatformSize platformSize, int difficulty)
    {
        for (int i = 0; i < _platforms.Count; i++)
            if (_platforms[i]._platformSize == platformSize && _platforms[i]._difficulty == difficulty) return _platforms[i];
        return null;
    }

    public EnemiesPlatform? FindTemplate(string name)
    {
        for (int i = 0; i < _platforms.Count; i++) if (_platforms[i].Name == name) return _platforms[i];
        return null;
    }

    /// <summary>
    /// A missing platform or template gives null before anything is created. Otherwise the copy
    /// takes the platform's name plus " (copy)", so FindTemplate's exact comparison tells it from
    /// its source.
    /// </summary>
    public EnemiesPlatform? GenerateEnemy(EnemiesPlatform? platform, Vector3 position, Quaternion rotation, bool quickMoveUp)
    {
        if (platform?._template == null) return null;
        var obj = platform._template.Create();
        obj.Name = platform.Name + " (copy)";
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj.GetComponent<EnemiesPlatform>();
    }
}
