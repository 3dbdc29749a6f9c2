// Interim: the owner's full version replaces this file.
using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.World;

// The level's Platform class, not the engine's namespace.
using Platform = Floeshot.Game.Level.Platform;

public sealed class CameraController : SceneSingleton<CameraController>
{
    public List<Platform> _platforms = new();
    public int _currentStage;

    public static int IndexCurrentIsland => StorageModule.IsInitialized ? StorageModule.GetValue("ActiveIcebergId", 0) : 0;

    public void Initialize() { }

    /// <summary>
    /// Puts each platform's camera on the platform after it and starts the count at stage 0. The
    /// caller's list is kept, not copied, so later changes to it show here.
    /// </summary>
    public void InitializeLvl(List<Platform> platforms)
    {
        _platforms = platforms;
        int n = platforms.Count;
        for (int i = 0; i < n; i++)
        {
            var cam = platforms[i].VirtualCamera;
            if (cam == null) continue;
            // Priorities fall along the route: four platforms get 10, 9, 8 and, for the last, 10 −
            // 4 = 6. The last has no successor, so its LookAt is left alone.
            cam.Priority = i <= n - 2 ? 10 - i : 10 - n;
            if (i <= n - 2) cam.LookAt = platforms[i + 1].PointToLook;
            cam.Enabled = true;
        }
        _currentStage = 0;
    }

    /// <summary>
    /// Past the last platform nothing is switched off, but the stage still counts up.
    /// </summary>
    public void ChangeStage()
    {
        if (_currentStage < _platforms.Count && _platforms[_currentStage].VirtualCamera != null)
            _platforms[_currentStage].VirtualCamera!.Enabled = false;
        _currentStage++;
    }

    public void MoveDown() { }

    public void ChangeFinishCamera() { }
}
