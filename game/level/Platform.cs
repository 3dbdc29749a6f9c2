// Interim: the owner's full version replaces this file.
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Level;

/// <summary>A platform of a level: its camera view, igloo, path points and body.</summary>
public sealed class Platform : Component
{
    public VirtualCamera? _virtualCamera;
    public SceneObject? _igloo;
    public SceneObject? _wayObject;
    public Transform[] _wayPosition = Array.Empty<Transform>();
    public Transform[] _finishPoint = Array.Empty<Transform>();
    public SceneObject? _platform;
    public bool _isFinishPlatform;
    public PlatformSize _platformSize;
    public float _maxSize = 1f;
    public Transform? _shakeObj;
    public Transform? _pointToLook;

    public VirtualCamera? VirtualCamera => _virtualCamera;
    public Transform? PointToLook => _pointToLook;
    public Transform PlatformTransform => (_platform ?? SceneObject).Transform;
}
