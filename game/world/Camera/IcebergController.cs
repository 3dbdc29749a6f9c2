/*
 * Keeps one island's open state and runs the flight of its chest after a level. Initialize comes
 * first: it records the chest's resting place and subscribes to SessionStarted, which puts the
 * chest back. ChestMove starts a routine that flies the chest and then shows the screens, and
 * PutChestBack can cut that routine short.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Harbex;
using Velmora.Audio;

namespace Floeshot.Game.World;

/// <summary>One island: whether it is open, and the flight of its bonus chest.</summary>
public sealed class IcebergController : Component
{
    static readonly WaitForSeconds ChestLifts = new(0.3f);


    internal bool _isOpen;
    internal SceneObject? _chestObj;
    internal int _id;
    internal Transform?[] _positionMoveChest = Array.Empty<Transform?>();
    internal Vector3 _chestStartPosition;

    SessionController? _session;
    Routine? _chestRoutine;

    public int ID => _id;
    public bool IsOpen => _isOpen;


    public void Initialize(bool isOpen)
    {
        // Recorded at each call, so call this only while the chest is at rest.
        if (_chestObj != null) _chestStartPosition = _chestObj.Transform.Position;
        if (_session == null && SessionController.HasInstance)
        {
            _session = SessionController.Instance;
            if (_session != null) _session.SessionStarted += PutChestBack;
        }
        // An island that is already open is never closed again by passing false.
        if (!_isOpen) _isOpen = isOpen;
    }

    protected override void OnDestroy()
    {
        if (_session != null) _session.SessionStarted -= PutChestBack;
        _session = null;
    }

    void PutChestBack()
    {
        // The routine is stopped before the tweens are killed; otherwise it could go on to start
        // another move after the reset.
        if (_chestRoutine != null) { StopRoutine(_chestRoutine); _chestRoutine = null; }
        if (_chestObj == null || _chestObj.IsDestroyed) return;
        Tweens.KillAll(_chestObj.Transform);
        _chestObj.Transform.Position = _chestStartPosition;
    }

    public void OpenIceberg()
    {
        if (_isOpen) return;
        StartRoutine(Opening());
    }

    IEnumerator Opening()
    {
        // Set before anything else, so a second OpenIceberg call returns early.
        _isOpen = true;
        Stored.Set(GlobalConstants.UnlockedIcebergKey(_id), 0);
        yield return null;
    }

    public void ChestMove()
    {
        if (_chestObj == null || _chestObj.IsDestroyed)
        {
            // No chest to fly: still lead on to the screens, or the finished level would stall.
            Log.Error($"IcebergController: island {_id} has no chest; showing the screens directly.");
            ShowChestScreens();
            return;
        }
        _chestRoutine = StartRoutine(ChestRoutine());
    }

    IEnumerator ChestRoutine()
    {
        var path = new List<Vector3>(_positionMoveChest.Length);
        for (int i = 0; i < _positionMoveChest.Length; i++)
            if (_positionMoveChest[i] != null) path.Add(_positionMoveChest[i]!.Position);
        AudioController.PlaySound("Chest_movement_and_landing", StreamGroup.FX, 1f);
        yield return ChestLifts;
        var chest = _chestObj!.Transform;
        // With no waypoints the flight is skipped, but the screens still follow.
        if (path.Count > 0)
            yield return chest.TweenPath(path, 0.6f, PathType.CatmullRom, 10, PathMode.SideView, fromCurrent: true);
        // Shown before the last move, so the player does not wait the 2 seconds it takes.
        ShowChestScreens();
        yield return chest.TweenLocalMoveY(50f, 2f);
        _chestRoutine = null;
    }

    static void ShowChestScreens()
    {
        var ui = UIController.Instance;
        // The success screen is opened by the finish action of the chest screen, so the order is
        // chest first, then success.
        if (ui != null)
            ui.ShowGroupWithFinishAction<OpenNewIcebergGroup>(() => ui.ShowGroupOnly<SuccessFinishGroup>());
        else
            Log.Error("IcebergController: no screen switcher to show the chest screen.");
        if (MainController.HasInstance) MainController.Instance!.ChangeColorScoreToWhite();
    }
}
