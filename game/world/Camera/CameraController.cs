using System.Collections;
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Harbex;

namespace Floeshot.Game.World;

/// <summary>
/// Orders the platforms' virtual cameras for a level and steps from one to the next as stages are
/// won; knows the current island and relays the opening of a newly unlocked one.
/// </summary>
public sealed class CameraController : SceneSingleton<CameraController>
{

    internal List<Level.Platform> _platforms = new();
    internal int _currentStage;
    internal int _indexCurrentIsland;
    /// <summary>One finish camera per island, by island index.</summary>
    internal VirtualCamera?[] _finishLvlCameras = Array.Empty<VirtualCamera?>();

    /// <summary>Asks for the island with this index to be opened.</summary>
    public static event Action<int>? OpenIceberg;

    bool _subscribed;

    /// <summary>The island being played, read from storage at every call.</summary>
    public static int IndexCurrentIsland => Stored.Get(GlobalConstants.ActiveIcebergId, 0);

    public int CurrentStage => _currentStage;

    public void Initialize()
    {
        _indexCurrentIsland = IndexCurrentIsland;
        if (!_subscribed)
        {
            _subscribed = true;
            SkinIceberg.OpenNewIceberg += OnOpenNewIcebergs;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed) SkinIceberg.OpenNewIceberg -= OnOpenNewIcebergs;
        _subscribed = false;
        base.OnDestroy();
    }

    /// <summary>Stage cameras get priorities 10, 9, … and each looks at the next platform; the last one sits one lower.</summary>
    public void InitializeLvl(List<Level.Platform> platforms)
    {
        _platforms = platforms;
        int n = platforms.Count;
        for (int i = 0; i <= n - 2; i++)
        {
            var cam = platforms[i].VirtualCamera;
            if (cam == null) continue;
            cam.Priority = 10 - i;
            cam.LookAt = platforms[i + 1].PointToLook;
            cam.Enabled = true;
        }
        if (n > 0)
        {
            var last = platforms[n - 1].VirtualCamera;
            if (last != null)
            {
                last.Priority = 10 - n;
                last.Enabled = true;
            }
        }
        _currentStage = 0;
    }

    public void ChangeStage()
    {
        if (_currentStage < 0 || _currentStage >= _platforms.Count)
        {
            Log.Error($"CameraController: ChangeStage past the last platform (stage {_currentStage} of {_platforms.Count}).");
            return;
        }
        var cam = _platforms[_currentStage].VirtualCamera;
        if (cam != null) cam.Enabled = false;
        _currentStage++;
    }

    /// <summary>The live stage camera flies off forward with its nose up while the igloo bursts.</summary>
    public void MoveDown()
    {
        if (_currentStage < 0 || _currentStage >= _platforms.Count) return;
        var c = _platforms[_currentStage].VirtualCamera;
        if (c == null) return;
        var t = c.Transform;
        var target = t.Position + t.Forward * 10f;
        c.LookAt = null;
        var angles = t.LocalEulerAngles;
        t.TweenLocalRotation(angles - new System.Numerics.Vector3(35f, 0f, 0f), 1.5f, RotateMode.Fast).SetEase(Ease.InOutQuart);
        t.TweenPosition(target, 1.5f).SetEase(Ease.InOutQuart);
    }

    public void ChangeFinishCamera()
    {
        for (int i = 0; i < _finishLvlCameras.Length; i++)
            if (_finishLvlCameras[i] != null) _finishLvlCameras[i]!.Enabled = false;
        int island = IndexCurrentIsland;
        if (island >= 0 && island < _finishLvlCameras.Length && _finishLvlCameras[island] != null)
            _finishLvlCameras[island]!.Enabled = true;
        else
            Log.Error($"CameraController: no finish camera for island {island}.");
    }

    /// <summary>The opening relay: makes the island current, runs the caller's step a frame later, then asks for the opening.</summary>
    public void OnOpenNewIcebergs(int idIceberg, Action? afterMoveCamera)
    {
        if (!IsAlive) return;
        StartRoutine(OpenRelay(idIceberg, afterMoveCamera));
    }

    IEnumerator OpenRelay(int idIceberg, Action? afterMoveCamera)
    {
        _indexCurrentIsland = idIceberg;
        yield return null;
        afterMoveCamera?.Invoke();
        OpenIceberg?.Invoke(_indexCurrentIsland);
    }
}
